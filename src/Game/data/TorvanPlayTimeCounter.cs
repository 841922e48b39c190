/*
 * Measures play time by adding up differences of the real-time clock when a value is needed, not
 * by ticking each frame. SessionBegin reloads the stored total and sets a fresh baseline, reads
 * fold the time since that baseline into the total and the session time, and SessionEnd stores the
 * total. The first frame and the pause and quit callbacks drive this, with sessionGuard keeping
 * begin and end paired.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Total real time played across launches (plain preference "total_play_time") and the current session's time.
/// Time in the background is not counted.
/// </summary>
[RunOrder(CreationOrder.PlayTimeCounter)]
public class TorvanPlayTimeCounter : Manager<TorvanPlayTimeCounter>
{
    public const bool LOGS_ARE_ENABLED = false;
    public const string kPlayTimeKey = "total_play_time";

    [NotContent] public bool worldSessionGuard;
    [NotContent] public float lastRecordedWorldRealTimeSinceStartup;
    [NotContent] public float currentSessionWorldTime;
    [NotContent] public float currentSessionTime;
    [NotContent] public bool sessionGuard;
    [NotContent] public float lastRecordedPlayTime;
    [NotContent] public float lastRecordedRealtimeSinceStartup;
    /// <summary>
    /// When true, GetPlayTime and SessionBegin also store the total. OnCreate resets it, so set it
    /// after creation.
    /// </summary>
    [NotContent] public bool saveOnRead;

    public static TorvanPlayTimeCounter? Instance => Get();

    private static float Now => (float)Time.RealTime;

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
        worldSessionGuard = false;
        sessionGuard = false;
        lastRecordedWorldRealTimeSinceStartup = Now;
        saveOnRead = false;
    }

    protected override void OnFirstFrame()
    {
        currentSessionTime = 0f;
        if (!sessionGuard) SessionBegin();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) { if (sessionGuard) SessionEnd(); }
        else if (!sessionGuard) SessionBegin();
    }

    protected override void OnAppQuit()
    {
        if (sessionGuard) SessionEnd();
    }

    public float GetPlayTime()
    {
        UpdatePlayTimeData();
        if (saveOnRead) SavePlayTime();
        return lastRecordedPlayTime;
    }

    public float GetSessionTime()
    {
        UpdatePlayTimeData();
        return currentSessionTime;
    }

    public void SetSaveOnRead(bool value) => saveOnRead = value;

    public void OverridePlayTime(float seconds)
    {
        lastRecordedPlayTime = seconds;
        // Moving the baseline keeps time from before the override from being added on top of the
        // new total.
        lastRecordedRealtimeSinceStartup = Now;
    }

    public void SavePlayTime()
    {
        Prefs.SetFloat(kPlayTimeKey, lastRecordedPlayTime);
        Prefs.Save();
    }

    public void Log(string text) { }

    private void UpdatePlayTimeData()
    {
        float now = Now;
        // With a baseline of 100 and now at 103.5, 3.5 seconds go to both totals, and the baseline
        // moves to 103.5 so the span is not counted twice.
        float d = now - lastRecordedRealtimeSinceStartup;
        currentSessionTime += d;
        lastRecordedPlayTime += d;
        lastRecordedRealtimeSinceStartup = now;
    }

    private void SessionBegin()
    {
        sessionGuard = true;
        lastRecordedPlayTime = Prefs.GetFloat(kPlayTimeKey, 0f);
        currentSessionTime = 0f;
        // Must come before UpdatePlayTimeData: a baseline left from before a pause would count the
        // background time.
        lastRecordedRealtimeSinceStartup = Now;
        UpdatePlayTimeData();
        if (saveOnRead) SavePlayTime();
    }

    private void SessionEnd()
    {
        UpdatePlayTimeData();
        SavePlayTime();
        UpdatePlayTimeData();
        sessionGuard = false;
    }
}
