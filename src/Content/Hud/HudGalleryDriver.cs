using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The HUD gallery's driver: shows the HUD page without a run and, once a second, plays the next of its
/// reactions (bolts, turbo bar, combo, flyers, saved time, time-stopped badge, hints, mission panel and stamp).
/// </summary>
public sealed class HudGalleryDriver : Behaviour
{
    public const float StepSeconds = 1f;

    public UIIngameMissionsAnimation? missions;
    public UIIngameRanks? ranks;

    private UIIngamePage? page;
    private float next = 0.5f;
    private int step;
    private float turbo = 1f;

    private static readonly TorvanSingleRunMissions.DriverMission Sample = new()
    {
        description = "Collect 25 coins in one run", category = (TorvanSingleRunMissions.MissionCategory)14,
        checkCounter = 25, counter = 12.7f, descriptionShortPrefix = "Collect", descriptionShortPostfix = "coins in one run",
    };

    private readonly Action[] steps;

    public HudGalleryDriver()
    {
        steps = new Action[]
        {
            () => { for (int i = 1; i <= 3; i++) page!.OnTurboBonusCollected(i); },
            () => { page!.OnTurboActive(true); turbo = 1f; },
            () => { UIRoot.Instance?.GetComponent<UISharedData>()?.IncreaseScoreMultiplier(); page!.OnScoreMultiplierChange(); },
            () => page!.OnPoliceDestroyed(),
            () => page!.OnLiveNews(2f),
            () => page!.OnTimeSaved(14),
            () => page!.OnLaunchTimeStoppedFlyer(),
            () => page!.ActivateSpecialPowerText(true, TruckBehaviour.TrasformType.Tank),
            () => { page!.CurrentMission = Sample; page.UpdateMissionLateralPanel(); },
            () => { page!.OnDestroyTimeStoppedFlyer(); page.StartMissionPassedAnimation(); },
            () => { OnRowReleased(null!); OnSwapReleased(null!); },
        };
    }

    protected override void OnFirstFrame()
    {
        var ui = UIManager.Instance;
        ui?.GoToPage(TorvanGameplay.IngamePageName);
        page = ui?.ActivePage?.GetComponent<UIIngamePage>();
        ranks?.SetRank(UIIngameRanks.Position.Focus, 4, "Marta", 2345, null);
        ranks?.SetRank(UIIngameRanks.Position.Enter, 3, "Jonas", 2410, null);
        Log.Info("hud_gallery: HUD shown");
    }

    protected override void OnFrame()
    {
        if (page == null) return;
        if (turbo > 0f && page.TurboFillWidth > 0f) { turbo -= Time.Delta / 6f; page.OnTurboBarUpdate(turbo); }
        next -= Time.Delta;
        if (next > 0f || step >= steps.Length) return;
        next = StepSeconds;
        steps[step++]();
        Log.Info("hud_gallery: step " + step.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void OnRowReleased(UIButton button)
    {
        if (missions == null) return;
        missions.InitializeWith(Sample);
        missions.StartIngameMissionAnimation();
    }

    public void OnSwapReleased(UIButton button) => ranks?.PlayTransitionAnimation();
}
