/*
 * Keeps a column of mission rows that InitializeWith builds, parks off screen and fills, and that
 * StartIngameMissionAnimation then moves. InitializeWith has to run first, because the sequence
 * reads missionRows and rowsToShow, which are set there. It also has to run again before a replay,
 * since a finished row rests on the left and only InitializeWith puts it back on the right.
 * StartSequence does the timing and starts one RowSequence for each filled row.
 */
using System.Collections;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The location's mission as a row that slides in from the right, stays and slides out to the left. A scene or a
/// button calls it; only the first of its three rows is filled.
/// </summary>
public class UIIngameMissionsAnimation : Behaviour
{
    public const float SlideSeconds = 0.45f, BetweenRowsSeconds = 0.5f, StillSeconds = 2.5f;
    public const float RowSpacing = 0.55f, OffScreenX = 15f;

    public SceneObject? missionRef;

    private readonly List<Transform> missionRows = new();
    private UIRoot? uiRoot;
    private TorvanGameplay? gameplayManager;
    private int rowsToShow;

    public int RowsToShow => rowsToShow;
    public IReadOnlyList<Transform> Rows => missionRows;

    /// <summary>Builds the rows on first use and fills the first with the location's mission.</summary>
    public void Initialize() => InitializeWith(TorvanSingleRunMissions.CurrentTierMission);

    /// <summary>The same with a given mission (a gallery or a test shows one without a running mission manager).</summary>
    public void InitializeWith(TorvanSingleRunMissions.DriverMission? mission)
    {
        uiRoot ??= UIRoot.Instance;
        gameplayManager ??= World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanGameplay>();
        // The rows are built once and reused by later calls. Without a missionRef the list stays
        // empty, and the method ends with rowsToShow at 0.
        if (missionRows.Count == 0 && missionRef != null)
        {
            missionRows.Add(missionRef.Transform);
            for (int i = 0; i < 2; i++) missionRows.Add(World.Instantiate(missionRef, Vec3.Zero, Quat.Identity, Transform).Transform);
        }
        for (int i = 0; i < missionRows.Count; i++)
        {
            var row = missionRows[i];
            // The heights are 0.55, 0 and -0.55 for rows 0, 1 and 2, so the middle row sits at the
            // parent's origin.
            row.LocalPosition = new Vec3(0f, RowSpacing * (1 - i), 0f);
            SetRowText(row, "tfDescription", " ");
            row.Find("tfValue")?.SceneObject.SetActive(false);
            row.Find("icon_mission_completed")?.SceneObject.SetActive(false);
            // Comes after the local position, which would otherwise set x back to 0; only the
            // world x changes here, so the row keeps its height.
            row.Position = new Vec3(OffScreenX, row.Position.Y, row.Position.Z);
        }
        rowsToShow = 0;
        Log.Info("Popup Pause: " + (mission?.description ?? "none") + " " + (mission != null) + " " + (mission != null ? 1 : 0));
        if (mission == null || missionRows.Count == 0) return;
        FillRow(missionRows[0], mission);
        rowsToShow = 1;
    }

    /// <summary>Fills a row with a mission: its description and progress, or the completed icon once passed.</summary>
    public static void FillRow(Transform row, TorvanSingleRunMissions.DriverMission mission)
    {
        bool passed = mission.Counter >= mission.checkCounter || mission.JustPassed || mission.Done;
        SetRowText(row, "tfDescription", mission.description);
        // Progress is rounded down, so 12.7 shows as 12; a negative or non-finite counter shows as
        // 0.
        int counter = float.IsFinite(mission.Counter) && mission.Counter > 0f ? (int)MathF.Floor(mission.Counter) : 0;
        SetRowText(row, "tfValue", UIRoot.FormatTextNumber(counter) + "/" + UIRoot.FormatTextNumber(mission.checkCounter));
        row.Find("tfValue")?.SceneObject.SetActive(!passed);
        row.Find("icon_mission_completed")?.SceneObject.SetActive(passed);
        var badge = row.Find("NewsBadge")?.SceneObject;
        if (badge == null) return;
        badge.SetActive(TorvanDailyBonusManager.Instance is { NewsBadgdesActive: true });
        var text = badge.ActiveInHierarchy ? badge.GetComponentInChildren<UITextField>() : null;
        if (text != null) text.text = TorvanGameplay.Localized("mission_new");
    }

    private static void SetRowText(Transform row, string child, string text)
    {
        var field = row.Find(child)?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = text;
    }

    public void StartIngameMissionAnimation()
    {
        if (TorvanTutorialManager.Get() is { WasTutorialActive: true }) return;
        Tweens.StopAll();
        StopSequence(nameof(StartSequence));
        StartSequence(StartSequence(), nameof(StartSequence));
    }

    public void StopIngameMissionAnimation() => Tweens.StopAll();

    private IEnumerator StartSequence()
    {
        var bonus = TorvanDailyBonusManager.Instance;
        if (bonus != null)
        {
            // FillRow has read NewsBadgdesActive by now, so a badge already showing stays, while a
            // row filled later hides its badge unless the flag is set again.
            bonus.ForceActiveMissionsUpdate = false;
            bonus.NewsBadgdesActive = false;
        }
        yield return Wait.Seconds(BetweenRowsSeconds);
        for (int i = 0; i < 3; i++)
        {
            if (rowsToShow > i && i < missionRows.Count) StartSequence(RowSequence(missionRows[i]));
            // The waits run even for rows that are not shown. The last one, 0.45 * 2 + 2.5 = 3.4
            // s, is the length of one row's slide in, stay and slide out.
            yield return Wait.Seconds(i < 2 ? BetweenRowsSeconds : SlideSeconds * 2f + StillSeconds);
        }
    }

    private static IEnumerator RowSequence(Transform row)
    {
        Tweens.Move(row.SceneObject, "x", 0f, SlideSeconds).Ease(Ease.OutBack);
        // The tween runs alongside this sequence, so the wait includes the slide in: 0.45 + 2.5 =
        // 2.95 s from the start until the exit begins.
        yield return Wait.Seconds(SlideSeconds + StillSeconds);
        Tweens.Move(row.SceneObject, "x", -OffScreenX, SlideSeconds).Ease(Ease.InBack);
    }
}
