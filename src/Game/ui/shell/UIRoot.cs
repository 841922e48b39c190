using System.Collections;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The UI root on the object "UI": registers the flyer templates, plays the ready, go and time-out flyers and
/// leads a finished run into the save-me offer. It also hands the UI's page and popup to the game services.
/// </summary>
public partial class UIRoot : Behaviour
{
    public const string StartPageName = "StartPage";
    public const string PausePopupName = "PausePopup";
    public const string SaveMePopupName = "SaveMePopup";
    public const string GaragePageName = "GaragePage";
    public const float PostRunDelay = 1.2f;

    [ThreadStatic] private static UIRoot? instance;

    public UIFlyer?[] flyers = Array.Empty<UIFlyer?>();
    public int flyerPoolSize = 5;
    /// <summary>The digit-group separator of every shown number; the language's "num_separator" text at start.</summary>
    [NotContent] public string separator = NumberTexts.DefaultSeparator;

    private PlayerKinematics? player;
    private Func<SceneObject?>? activePage, frontPopup, managerObject;

    private UISharedData? sharedData;

    public static UIRoot? Instance => instance;
    public PlayerKinematics? Player => player;
    /// <summary>The run's shared counters (distance, score, checkpoints), kept on the interface's own object.</summary>
    public UISharedData? SharedData => sharedData ??= GetComponent<UISharedData>();
    [NotContent] public bool IsMissionPageFromIngameFlag;

    private static UIManager? Manager => UIManager.Instance;

    protected override void OnCreate()
    {
        instance = this;
        if (TorvanDataLoader.Instance?.GetLocaleString("num_separator") is { Length: > 0 } languageSeparator && languageSeparator != "num_separator")
            separator = languageSeparator;
        NumberTexts.UseSeparator(separator);
        var m = Manager;
        if (m != null)
        {
            var parent = m.Transform;
            if (!ReferenceEquals(Transform.Parent, parent)) Transform.SetParent(parent, false);
            foreach (var f in flyers)
                if (f != null) m.RegisterFlyerTemplate(f, flyerPoolSize);
        }
        activePage = () => Manager?.ActivePage?.SceneObject;
        // The quit question stands over the popup stack without joining it; to the services it is the popup in
        // front all the same (the promotion tile, drawn over the whole interface, hides for it).
        frontPopup = () => exitPage is { ActiveInHierarchy: true } ? exitPage : Manager?.FrontPopup?.SceneObject;
        managerObject = () => Manager?.SceneObject;
        ServiceLinks.ActivePage = activePage;
        ServiceLinks.FrontPopup = frontPopup;
        ServiceLinks.UIManagerObject = managerObject;
        LinkServices();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ServiceLinks.ActivePage == activePage) ServiceLinks.ActivePage = null;
        if (ServiceLinks.FrontPopup == frontPopup) ServiceLinks.FrontPopup = null;
        if (ServiceLinks.UIManagerObject == managerObject) ServiceLinks.UIManagerObject = null;
        UnlinkServices();
    }

    private static TorvanGameplay? Gameplay => TorvanGameplay.Instance;
    private static SceneObject? GameplayManagers => World.FindByTag(TorvanGameplay.GameplayManagersTag);
    private static SceneObject? Sounds => World.FindByTag(TorvanGameplay.SoundsTag);

    /// <summary>Plays the simple flyer with a text, where the in-run page puts its flyers.</summary>
    public UIFlyer? PlayTextFlyer(string text)
    {
        var flyer = Manager?.PlayFlyer(TorvanGameplay.SimpleFlyerName, FlyerOffset(), Quat.Identity);
        if (flyer == null) return null;
        var field = flyer.SceneObject.GetComponentInChildren<UITextField>(true);
        if (field != null) field.text = text;
        return flyer;
    }

    private static Vec3 FlyerOffset()
    {
        var m = Manager;
        var page = m?.ActivePageName == TorvanGameplay.IngamePageName ? m.ActivePage?.GetComponent<UIIngamePage>() : null;
        return page != null ? page.flyerOffset : Vec3.Zero;
    }

    public void OnReadyEnded(UIFlyer flyer)
    {
        flyer.onEnd.RemoveTarget(SceneObject, nameof(OnReadyEnded));
        Sounds?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Go);
        var go = PlayTextFlyer(TorvanGameplay.Localized("go"));
        go?.onEnd.AddTarget(SceneObject, nameof(OnGoEnded));
    }

    public void OnGoEnded(UIFlyer flyer)
    {
        flyer.onEnd.RemoveTarget(SceneObject, nameof(OnGoEnded));
        World.FindByTag(TorvanGameplay.PlayerTag)?.Send(GameplayMessages.RaceStarted, ReceiverRule.Optional);
        GameplayManagers?.Send(GameplayMessages.RaceStarted, ReceiverRule.Optional);
        TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.Initial);
    }

    public void OnCheckpointEnter()
    {
        SharedData?.IncCheckpointDistance();
        Manager?.GetPage(TorvanGameplay.IngamePageName)?.GetComponent<UIIngamePage>()?.StartProgressBarAnimation();
        var managers = GameplayManagers;
        managers?.Send(GameplayMessages.OnChangeVehicleSpawnData);
        managers?.Send(GameplayMessages.OnUpdateGameplayTime, false);
        World.FindByTag(TorvanGameplay.PlayerTag)?.Send(GameplayMessages.OnCheckpointEnter);
        var root = LevelRoot.Instance;
        if (root != null)
        {
            root.Root.Broadcast(GameplayMessages.OnGenericMissionEvent, TorvanSingleRunMissions.MissionType.CheckpointPassed, ReceiverRule.Optional);
            if (player != null && player.TurboOn)
                root.Root.Broadcast(GameplayMessages.OnGenericMissionEvent, TorvanSingleRunMissions.MissionType.CheckpointPassedInTurbo, ReceiverRule.Optional);
        }
        Sounds?.Send(GameplayMessages.PlayCheckpointSound);
        Sounds?.Send(GameplayMessages.StopEndingTimeSound);
    }

    public void OnChangePlayerCar() => player = World.FindByTag(TorvanGameplay.PlayerTag)?.GetComponent<PlayerKinematics>();

    public void LaunchTimeOutFlyer()
    {
        var flyer = PlayTextFlyer(TorvanGameplay.Localized("timeout"));
        if (flyer != null) flyer.onEnd.AddTarget(SceneObject, nameof(OnTimeOutEnded));
        else GoToRewardSequence();
    }

    public void OnTimeOutEnded(UIFlyer flyer)
    {
        flyer.onEnd.RemoveTarget(SceneObject, nameof(OnTimeOutEnded));
        GoToRewardSequence();
    }

    /// <summary>The post-run sequence: a short wait, the final camera, then the save-me offer.</summary>
    public void GoToRewardSequence()
    {
        StopSequence(nameof(PostRun));
        StartSequence(PostRun(), nameof(PostRun));
    }

    private IEnumerator PostRun()
    {
        yield return Wait.Seconds(PostRunDelay);
        World.FindByTag(TorvanGameplay.MainCameraTag)?.Send(GameplayMessages.OnFinalCameraEvent, ReceiverRule.Optional);
        World.FindFirst<TorvanSingleRunMissions>()?.SceneObject.Send(GameplayMessages.OnEndSession, ReceiverRule.Optional);
        Manager?.PushPopup(SaveMePopupName, false);
    }

    /// <summary>
    /// Leaves a run for the garage: the popup in front goes, the text flyers stop without their end calls, the run
    /// goes off-game, a pending save-me offer is cancelled and the garage comes in.
    /// </summary>
    public void QuitFromGame()
    {
        var m = Manager;
        m?.PopPopup();
        StopTextFlyers(m);
        Gameplay?.ChangeState(TorvanGameplay.GameplayStates.Offgame);
        StopGoingRewardIfNecessary();
        if (m != null)
        {
            string target = m.GetPage(GaragePageName) != null ? GaragePageName : StartPageName;
            m.GoToPage(target);
            TorvanUITransitionManager.Instance?.OnPageChanged(target, TorvanUITransitionManager.InGamePage);
        }
        GameplayManagers?.Send(GameplayMessages.ResetEnvironment);
    }

    /// <summary>The save-me offer that the end of a run is waiting to open does not open.</summary>
    public void StopGoingRewardIfNecessary() => StopSequence(nameof(PostRun));

    /// <summary>Stops every "SimpleFlyer" still playing, without calling what waits on its end.</summary>
    public static void StopTextFlyers(UIManager? m)
    {
        var list = m?.GetActiveFlyers(TorvanGameplay.SimpleFlyerName);
        if (list == null) return;
        for (var f = list.Head; f is not null;)
        {
            var next = f.Next;
            f.onEnd.RemoveAllTargets();
            f.Stop();
            f = next;
        }
    }

    /// <summary>Shows or hides the in-run page's object; showing it enters the page again.</summary>
    public void ShowHudPage(bool show)
    {
        var page = Manager?.GetPage(TorvanGameplay.IngamePageName);
        if (page != null) page.SceneObject.SetActive(show);
    }

}
