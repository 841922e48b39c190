using Ravix.Core;

namespace Torvan;

/// <summary>
/// Two more kinds of copy: fuel units flying to the currency bar's fuel icon (each arrival redraws the fuel shown),
/// and stars that fly to the level bar for show only, counting nothing into any field. No screen starts either
/// today; they share the pools' rules and the shared delay with the other kinds.
/// </summary>
public partial class UIExpAnimation
{
    /// <summary>Fuel copies fly to the fuel icon; the caller has already given the fuel (the bar shows it on arrival).</summary>
    public void StartFuelsAnimation(int fuelsToAdd, SceneObject? startPositionObj, float fuelsCoeff, float delay)
    {
        FUELS_COEFF = fuelsCoeff;
        Delay = delay;
        m_fGeneralTimer = m_fUpdateTimer = Now;
        Begin(fuels, fuelsToAdd, startPositionObj, fuelsCoeff);
    }

    /// <summary>Stars fly to the level bar and add nothing; the shared timers and the star coefficient stay as they are.</summary>
    public void StartExpAnimationFake(int starsToDisplay, SceneObject? startPositionObj, float expCoeff, float delay)
    {
        Delay = delay;
        Begin(fakeStars, starsToDisplay, startPositionObj, expCoeff);
    }

    private UICurrencyBarItem? currencyBar;

    /// <summary>A fuel copy landed: the currency bar redraws its fuel elements and labels.</summary>
    private void FuelArrived()
    {
        currencyBar ??= Transform.Find("CurrencyBar")?.SceneObject.GetComponent<UICurrencyBarItem>();
        currencyBar?.SetFuelValue();
    }
}
