using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The currency bar ("CurrencyBar"): coins, diamonds and the fuel elements with the time to the next refill (or
/// the freeze's time left). Texts are rewritten only when the shown value changes.
/// </summary>
public partial class UICurrencyBarItem : Behaviour
{
    public const int MaxVisibleFuel = 20;

    public UITextField? coinsText;
    public UITextField? diamondsText;
    public UITextField? fuelTimerText;
    /// <summary>"+n": the units held beyond the row's elements, shown only while there are such units.</summary>
    public UITextField? tfFuelValue;
    /// <summary>The fuel elements, each with a "full" child shown while that unit is there.</summary>
    public List<SceneObject> fuelElements = new();

    private int shownCoins = -1, shownDiamonds = -1, shownFuel = -1;
    private long shownSeconds = long.MinValue;
    private bool shownFreeze;

    protected override void OnActivated() => UpdateCurrencies();

    /// <summary>Forces a refresh of every shown value.</summary>
    public void UpdateCurrencies()
    {
        shownCoins = shownDiamonds = shownFuel = -1;
        shownSeconds = long.MinValue;
        Refresh();
    }

    /// <summary>Redraws the fuel elements and the refill label (a fuel copy landing on the bar).</summary>
    public void SetFuelValue()
    {
        shownFuel = -1;
        shownSeconds = long.MinValue;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var data = PlayerPersistentData.Instance;
        int coins = (int)data.Coins, diamonds = data.Diamonds;
        if (coins != shownCoins && coinsText != null) coinsText.text = UIRoot.FormatTextNumber(coins);
        shownCoins = coins;
        if (diamonds != shownDiamonds && diamondsText != null) diamondsText.text = UIRoot.FormatTextNumber(diamonds);
        shownDiamonds = diamonds;

        var fuelManager = TorvanFuelManager.Instance;
        if (fuelManager == null) return;
        int fuel = fuelManager.Fuel;
        if (fuel != shownFuel)
        {
            shownFuel = fuel;
            for (int i = 0; i < fuelElements.Count; i++)
                fuelElements[i].Transform.Find("full")?.SceneObject.SetActive(i < fuel);
            ShowFuelBeyondTheRow(fuel);
        }
        bool freeze = fuelManager.IsFuelFreezeActive();
        double left = freeze ? fuelManager.FuelFreezeTimer.TotalSeconds : fuel >= fuelManager.maxFuel ? -1 : fuelManager.RemainingFuelTimerNextSlot;
        long seconds = (long)Math.Ceiling(left);
        if (seconds == shownSeconds && freeze == shownFreeze) return;
        shownSeconds = seconds;
        shownFreeze = freeze;
        if (fuelTimerText == null) return;
        if (freeze && seconds < 0) fuelTimerText.SceneObject.SetActive(false);
        else
        {
            fuelTimerText.SceneObject.SetActive(true);
            fuelTimerText.text = left < 0 && !freeze ? "" : freeze ? FormatFreeze(seconds) : FormatMinutes(seconds);
        }
    }

    private void ShowFuelBeyondTheRow(int fuel)
    {
        if (tfFuelValue == null) return;
        int beyond = fuel - fuelElements.Count;
        tfFuelValue.SceneObject.SetActive(beyond > 0);
        if (beyond > 0) tfFuelValue.text = "+" + UIRoot.FormatTextNumber(beyond);
    }

    /// <summary>"mm:ss"; a negative time shows "00:00".</summary>
    public static string FormatMinutes(long seconds)
    {
        if (seconds < 0) return "00:00";
        return (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Total hours, then ":mm:ss" ("26:03:00" for a day, two hours and three minutes); negative shows "00:00".</summary>
    public static string FormatFreeze(long seconds)
    {
        if (seconds < 0) return "00:00";
        long hours = seconds / 3600;
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + ((seconds / 60) % 60).ToString("00", CultureInfo.InvariantCulture)
               + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
