using Ravix.UI;

namespace Torvan;

/// <summary>
/// The garage ("GaragePage") in its least form: its Play checks the fuel (the out-of-fuel popups when none is
/// left), loads the location chosen on the start page and opens the booster page with that location's first car
/// at the start; the back key returns to the start page.
/// </summary>
public partial class UIGaragePage : Behaviour
{
    private bool playing;

    public int CurrentSetIndex => 0;

    protected override void OnCreate() => SceneObject.GetComponent<UIPage>()?.onEnter.AddTarget(SceneObject, nameof(OnPageEnter));

    public void OnPageEnter(UIPage page) => playing = false;

    private static int Tier
    {
        get
        {
            var ui = UIManager.Instance;
            return ui?.GetPage(UIRoot.StartPageName)?.GetComponent<UIStartPage>()?.SelectedTier ?? 0;
        }
    }

    public void OnPlayReleased(UIButton b)
    {
        if (playing || TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        if (!RunStart.OpenFuelPopupIfEmpty()) StartPlay();
    }

    /// <summary>A restart from the pause: the same location and car again.</summary>
    public void RestartSession()
    {
        playing = false;
        StartPlay();
    }

    public void StartPlay()
    {
        var transitions = TorvanUITransitionManager.Instance;
        if (playing || (transitions != null && transitions.isInTransition)) return;
        playing = true;
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);
        transitions?.OnPageExiting(UIRoot.GaragePageName, TorvanUITransitionManager.InGamePage);
        StartSequence(RunStart.LoadLevel(Tier), nameof(RunStart.LoadLevel));
    }

    /// <summary>"LevelLoaded" from the run controller: the run starts.</summary>
    public void LevelLoaded()
    {
        UIRoot.Instance?.SetupBackground(TorvanGameplay.EnvironmentFromIdx(Tier));
        if (PlayerPersistentData.Instance.FirstTimePlaying)
        {
            PlayerPersistentData.Instance.SaveFirstTimePlayed();
            StartSequence(RunStart.StartPlayImmediatly(Tier), nameof(RunStart.StartPlayImmediatly));
            return;
        }
        RunStart.PlaceCarAndOpenBoosterPage(Tier, UIRoot.GaragePageName);
    }

    public void OnBackButtonAction()
    {
        if (TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        StartSequence(Navigation.GoTo(UIRoot.GaragePageName, UIRoot.StartPageName), nameof(Navigation.GoTo));
    }
}
