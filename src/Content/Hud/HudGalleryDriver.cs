/*
 * Runs a fixed list of HUD reactions on a timer. The constructor fills the list, the first frame
 * opens the page and sets two rank rows, and later frames drain the turbo bar and run the next
 * entry once its wait is over. Without a page the timer stands still. The two release handlers are
 * reached both from the last entry and from the scene's buttons.
 */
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

    /// <summary>
    /// Stays null when the manager or the page is not found; OnFrame then returns at once.
    /// </summary>
    private UIIngamePage? page;
    private float next = 0.5f;
    private int step;
    private float turbo = 1f;

    /// <summary>
    /// Shared by the side panel step and the missions row, so both work on the same 12.7 of 25.
    /// </summary>
    private static readonly TorvanSingleRunMissions.DriverMission Sample = SampleMission(12.7f, 25, done: false);

    /// <summary>A coin mission outside the mission manager, with the given progress.</summary>
    public static TorvanSingleRunMissions.DriverMission SampleMission(float counter, int goal, bool done, int category = 14)
    {
        var m = new TorvanSingleRunMissions.DriverMission("gallery_coins", (TorvanSingleRunMissions.MissionCategory)category,
            TorvanSingleRunMissions.MissionUnit.Times, new[] { "Collect " }, new[] { " coins in one run" }, "Collect", "coins in one run",
            TorvanSingleRunMissions.MissionType.CollectCoins, true, new[] { goal, 0, goal }, null, null, new TorvanSingleRunMissions.CatalogueTexts(), 0);
        m.description = "Collect " + goal + " coins in one run";
        m.counter = counter;
        m.checkCounter = goal;
        m.done = done;
        m.goalUnitIngame = " coins";
        return m;
    }

    private readonly Action[] steps;

    public HudGalleryDriver()
    {
        // Built here because the delegates use the instance, which a field initialiser cannot. The
        // seventh entry launches the time-stopped badge and the tenth removes it, about three
        // seconds later, so keep their order.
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
        // A full bar of 1 empties in six seconds: a frame of 0.06 s takes off 0.01.
        if (turbo > 0f && page.TurboFillWidth > 0f) { turbo -= Time.Delta / 6f; page.OnTurboBarUpdate(turbo); }
        next -= Time.Delta;
        if (next > 0f || step >= steps.Length) return;
        // The overshoot is dropped, so a long frame plays one step and not several.
        next = StepSeconds;
        // The index rises before the delegate runs, so a step that throws is not repeated and the
        // log counts from 1.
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
