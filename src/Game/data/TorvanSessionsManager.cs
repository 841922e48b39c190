/*
 * Opens and closes play sessions from lifecycle callbacks and runs named countdowns that survive
 * restarts. OnCreate loads dates and timers; the first start of a process continues in the clock's
 * callback, while later resumes use a validating clock call, and both lead to StartSessionOnBegin,
 * which stores dates, settles the timers for the time away and raises onSessionBegin. An open
 * session steps the timers each frame, and closing it stores the end date and the timers.
 * sessionGuard marks an open session, sessionHasBegun a completed start, and firstUnpause that no
 * start has completed since Load.
 */
using System.Globalization;
using System.Text;
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Sessions of use and persistent named countdowns. A session begins at start (once the trusted clock has
/// answered) and whenever the game returns from the background; it ends when the game goes to the background or
/// quits. Timers count down by the monotonic counter while a session is open and, across a pause or a restart,
/// by the trusted time that passed.
/// </summary>
[RunOrder(CreationOrder.SessionsManager)]
public class TorvanSessionsManager : Manager<TorvanSessionsManager>
{
    /// <summary>A running countdown; copies are handed out.</summary>
    public struct Timer
    {
        public string id;
        /// <summary>
        /// Decides expiry only on resume; while a session is open, remainingTime decides it.
        /// </summary>
        public DateTime expireDate;
        public TimeSpan elapsedTime;
        public TimeSpan remainingTime;

        public void Print(string prefix)
        {
            var sb = new StringBuilder(prefix);
            sb.Append("\n\tid: ").Append(id)
              .Append("\n\texpire date: ").Append(expireDate.ToString("o", CultureInfo.InvariantCulture))
              .Append("\n\telapsed time: ").Append(elapsedTime.ToString("c", CultureInfo.InvariantCulture))
              .Append("\n\tremaining time: ").Append(remainingTime.ToString("c", CultureInfo.InvariantCulture));
            Log.Info(sb.ToString());
        }
    }

    /// <summary>How long the resume path's clock validation may take, in seconds.</summary>
    public const float ValidationTimeout = 30f;

    [NotContent] public Signal onSessionBegin = Signal.CreateVoid();
    [NotContent] public Signal onSessionEnd = Signal.CreateVoid();
    [NotContent] public Signal onTimerExpired = Signal.Create<Timer>();

    [NotContent] public bool firstLaunch;
    [NotContent] public DateTime currentSessionBegin = new(0, DateTimeKind.Utc);
    [NotContent] public bool currentSessionBeginDateIsValid;
    [NotContent] public DateTime firstSessionBegin = new(0, DateTimeKind.Utc);
    [NotContent] public bool firstSessionDateIsValid;
    [NotContent] public DateTime lastSessionBegin = new(0, DateTimeKind.Utc);
    [NotContent] public bool lastSessionBeginDateIsValid;
    [NotContent] public DateTime lastSessionEnd = new(0, DateTimeKind.Utc);
    [NotContent] public bool lastSessionEndDateIsValid;
    /// <summary>
    /// Feeds the timers in UpdateTimersOnResume. It is forced to 0 on a first launch.
    /// </summary>
    [NotContent] public long secsPassedSinceLastSessionEnd;
    [NotContent] public bool firstUnpause = true;
    [NotContent] public bool sessionGuard;
    /// <summary>
    /// Monotonic counter value, in milliseconds, up to which the timers have been counted down.
    /// </summary>
    [NotContent] public long timersTimestamp;
    [NotContent] public bool sessionHasBegun;
    [NotContent] public int sessionCounter;

    private readonly List<Timer> timers = new();

    public static TorvanSessionsManager? Instance => Get();

    /// <summary>The running timers in slot order (tests and tools).</summary>
    public IReadOnlyList<Timer> Timers => timers;

    public bool SessionIsOpen => sessionGuard;

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
        Load();
    }

    protected override void OnFirstFrame()
    {
        // A resume callback may already have opened the session before the first frame.
        if (!sessionGuard) OnSessionBegin();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) { if (sessionGuard) OnSessionEnd(); }
        else if (!sessionGuard) OnSessionBegin();
    }

    protected override void OnAppQuit()
    {
        // A quit that follows a pause finds the guard already cleared, so the session is not
        // closed twice.
        if (sessionGuard) OnSessionEnd();
    }

    protected override void OnFrame()
    {
        // Both flags are needed: at launch the guard is up before the clock has answered and the
        // time away is settled, and after a session ends sessionHasBegun stays true.
        if (sessionHasBegun && sessionGuard) StepTimers();
    }

    // ---- timers ----

    /// <summary>
    /// Creates or restarts a timer due at now + duration. Without reset a running timer keeps its elapsed time
    /// and its remaining time becomes duration − elapsed.
    /// </summary>
    public void SetTimer(string id, TimeSpan duration, bool resetTime)
    {
        if (string.IsNullOrEmpty(id)) { Log.Warn("SetTimer: a timer needs an id"); return; }
        DateTime expire = TrustedNow(out _).Add(duration);
        int i = IndexOf(id);
        if (i < 0)
        {
            timers.Add(new Timer { id = id, expireDate = expire, elapsedTime = TimeSpan.Zero, remainingTime = duration });
            return;
        }
        var t = timers[i];
        t.expireDate = expire;
        // Without a reset, a timer with 20 s elapsed that is set to 90 s has 70 s remaining. Set
        // to 15 s it gets −5 s and expires at the next step that sees time pass.
        if (resetTime) { t.elapsedTime = TimeSpan.Zero; t.remainingTime = duration; }
        else t.remainingTime = duration - t.elapsedTime;
        timers[i] = t;
    }

    public bool TryGetTimer(string id, out Timer timer)
    {
        int i = IndexOf(id);
        timer = i < 0 ? default : timers[i];
        return i >= 0;
    }

    public bool HasTimer(string id) => IndexOf(id) >= 0;

    /// <summary>Removes the timer; the last one moves into its slot.</summary>
    public bool RemoveTimer(string id)
    {
        int i = IndexOf(id);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    private int IndexOf(string id)
    {
        // Ids are compared exactly, case included; null matches nothing, so lookups and removals
        // with a null id simply report false.
        if (id is null) return -1;
        for (int i = 0; i < timers.Count; i++)
            if (string.Equals(timers[i].id, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void RemoveAt(int i)
    {
        int last = timers.Count - 1;
        // Filling the gap with the last timer avoids shifting the list but changes slot order, so
        // an index must not be kept across a removal. If i is the last slot, it is copied onto
        // itself.
        timers[i] = timers[last];
        timers.RemoveAt(last);
    }

    /// <summary>Counts every timer down by the monotonic time since the last step, last slot first.</summary>
    private void StepTimers()
    {
        long now = DateTimeManager.TickCount;
        long deltaMs = now - timersTimestamp;
        // Moved before the early return, so that a timer added after an idle stretch is not
        // charged for that stretch.
        timersTimestamp = now;
        if (deltaMs <= 0 || timers.Count == 0) return;
        var delta = TimeSpan.FromMilliseconds(deltaMs);
        // Expire moves the last timer into the freed slot, hence the downward loop. With A, B and
        // C, if B expires, C takes slot 1 having already been stepped, and the loop goes on to A.
        for (int i = timers.Count - 1; i >= 0; i--)
        {
            if (i >= timers.Count) continue; // an expiry handler removed timers
            // Timer is a struct, so t is a copy: its new times count only once it is written back
            // to the slot. An expired timer is passed on by value instead.
            var t = timers[i];
            t.elapsedTime += delta;
            t.remainingTime -= delta;
            if (t.remainingTime <= TimeSpan.Zero) Expire(i, t);
            else timers[i] = t;
        }
    }

    /// <summary>Adds the trusted time spent away to every timer and expires those whose date has come.</summary>
    private void UpdateTimersOnResume()
    {
        // The time away is added below from the dates. Restarting the monotonic baseline here
        // keeps the next StepTimers from counting it again.
        timersTimestamp = DateTimeManager.TickCount;
        // A negative span, as when the clock reads earlier than the last session end, becomes
        // zero, so timers never gain time.
        var delta = TimeSpan.FromSeconds(Math.Max(0, secsPassedSinceLastSessionEnd));
        for (int i = timers.Count - 1; i >= 0; i--)
        {
            if (i >= timers.Count) continue;
            var t = timers[i];
            t.elapsedTime += delta;
            t.remainingTime -= delta;
            // Here the date decides. A timer whose remainingTime has dropped to zero or below
            // before its date stays in the list and expires in a following StepTimers.
            if (currentSessionBegin >= t.expireDate) Expire(i, t);
            else timers[i] = t;
        }
    }

    private void Expire(int slot, Timer t)
    {
        t.remainingTime = TimeSpan.Zero;
        // Removed before the signal, so a handler can set a timer with the same id again; it is
        // then added as a new one at the end of the list.
        RemoveAt(slot);
        onTimerExpired.Invoke(t);
    }

    // ---- sessions ----

    public bool IsFirstSession() => firstLaunch;
    public int GetSessionCounter() => sessionCounter;
    public DateTime GetCurrentSessionBegin() => currentSessionBegin;
    public bool IsCurrentSessionBeginValid() => currentSessionBeginDateIsValid;
    public long GetSecondsPassedSinceLastSessionEnd() => secsPassedSinceLastSessionEnd;

    public bool GetDaysPassedSinceFirstSession(out int days)
    {
        DateTime now = TrustedNow(out bool valid);
        // Floor counts whole days and rounds down below zero too: 47 hours give 1, and one hour
        // before the first session gives −1.
        days = (int)Math.Floor((now - firstSessionBegin).TotalDays);
        return valid || firstSessionDateIsValid;
    }

    public bool GetSessionTimeSpan(out TimeSpan span)
    {
        DateTime now = TrustedNow(out bool valid);
        span = now - currentSessionBegin;
        return valid || currentSessionBeginDateIsValid;
    }

    private static DateTime TrustedNow(out bool valid)
    {
        var clock = DateTimeManager.Instance;
        // Without the clock manager the device time is used and reported as not valid.
        if (clock == null) { valid = false; return Clock.UtcNow; }
        clock.GetDate(out var now, out valid);
        return now;
    }

    public void OnSessionBegin()
    {
        Ravix.Core.Asserts.Assert(!sessionGuard, "a session begins while one is open");
        sessionGuard = true;
        firstLaunch = EncryptedPlayerPrefs.GetInt("fl", 1) == 1;
        // The stored default of −1 makes the very first session number 0. The count is flushed at
        // once, before the clock is asked, so a session that never closes properly is still
        // counted.
        sessionCounter = EncryptedPlayerPrefs.GetInt("session_counter_key", -1) + 1;
        EncryptedPlayerPrefs.SetInt("session_counter_key", sessionCounter);
        EncryptedPlayerPrefs.Save();

        if (!firstLaunch)
        {
            // On a resume currentSessionBegin still holds the previous session's start. At launch
            // it does not, and Load has already read lastSessionBegin from the store.
            if (!firstUnpause)
            {
                lastSessionBegin = currentSessionBegin;
                lastSessionBeginDateIsValid = currentSessionBeginDateIsValid;
            }
            // The end of the last session is the base date from which the clock calls below
            // measure the time away.
            currentSessionBegin = lastSessionEnd;
        }

        var clock = DateTimeManager.Instance;
        if (firstUnpause)
        {
            if (clock == null) { OnLaunchClockAnswer(Clock.UtcNow, false, 0); return; }
            // The start is finished in OnLaunchClockAnswer. Until then the session counts as open,
            // but timers stand still and onSessionBegin has not been raised.
            clock.GetDeltaSecondsAsync(currentSessionBegin, currentSessionBeginDateIsValid, secsPassedSinceLastSessionEnd, OnLaunchClockAnswer);
            return;
        }

        if (clock == null)
        {
            currentSessionBegin = Clock.UtcNow;
            currentSessionBeginDateIsValid = false;
            secsPassedSinceLastSessionEnd = (long)(currentSessionBegin - lastSessionEnd).TotalSeconds;
        }
        else
        {
            // The clock works on the three ref values, and StartSessionOnBegin follows as soon as
            // the call returns. SetSessionIsValidFlagsOnBegin is handed over as the callback that
            // can raise the validity flags.
            clock.GetDeltaSecondsWithValidation(ref currentSessionBegin, ref currentSessionBeginDateIsValid,
                ref secsPassedSinceLastSessionEnd, ValidationTimeout, SetSessionIsValidFlagsOnBegin);
        }
        StartSessionOnBegin();
    }

    /// <summary>
    /// A pause and resume before the first answer asks the clock a second time. The first answer
    /// accepted clears firstUnpause through StartSessionOnBegin, so a later one is dropped.
    /// </summary>
    private void OnLaunchClockAnswer(DateTime date, bool valid, long delta)
    {
        if (!sessionGuard || !firstUnpause) return; // the session ended before the clock answered
        currentSessionBegin = date;
        currentSessionBeginDateIsValid = valid;
        secsPassedSinceLastSessionEnd = (long)(date - lastSessionEnd).TotalSeconds;
        SetSessionIsValidFlagsOnBegin(valid);
        StartSessionOnBegin();
    }

    private void SetSessionIsValidFlagsOnBegin(bool valid)
    {
        // Flags only go from false to true here; a negative answer, or a date already marked
        // valid, changes nothing and writes nothing.
        if (currentSessionBeginDateIsValid || !valid) return;
        currentSessionBeginDateIsValid = true;
        if (firstLaunch)
        {
            firstSessionDateIsValid = true;
            EncryptedPlayerPrefs.SetInt("fldv", 1);
        }
        EncryptedPlayerPrefs.SetInt("lsbdv", 1);
        EncryptedPlayerPrefs.Save();
    }

    private void StartSessionOnBegin()
    {
        if (firstLaunch)
        {
            // A first launch has no earlier session end to measure from, so no time away may reach
            // the timers.
            secsPassedSinceLastSessionEnd = 0;
            firstSessionBegin = currentSessionBegin;
            firstSessionDateIsValid = currentSessionBeginDateIsValid;
            EncryptedPlayerPrefs.SetUtcDate("fld", firstSessionBegin);
            EncryptedPlayerPrefs.SetInt("fldv", firstSessionDateIsValid ? 1 : 0);
        }
        EncryptedPlayerPrefs.SetUtcDate("lsbd", currentSessionBegin);
        EncryptedPlayerPrefs.SetInt("lsbdv", currentSessionBeginDateIsValid ? 1 : 0);
        firstUnpause = false;
        EncryptedPlayerPrefs.Save();

        // The order matters to listeners: timers are settled and their expiry signals raised
        // first, then per-frame stepping is allowed, and onSessionBegin comes last, when dates and
        // timers are up to date.
        UpdateTimersOnResume();
        sessionHasBegun = true;
        onSessionBegin.Invoke();
    }

    public void OnSessionEnd()
    {
        // Cleared at the end, not at the start, so a first run that is killed before any session
        // closes counts as a first launch again. The field itself stays true until the next
        // OnSessionBegin reads the key.
        if (firstLaunch) EncryptedPlayerPrefs.SetInt("fl", 0);
        lastSessionBegin = currentSessionBegin;
        lastSessionBeginDateIsValid = currentSessionBeginDateIsValid;

        DateTime now = TrustedNow(out bool valid);
        // The end date never moves backwards (the device clock may have been set back).
        if (now >= lastSessionEnd)
        {
            lastSessionEnd = now;
            lastSessionEndDateIsValid = valid;
        }
        DateTimeManager.Instance?.RecordTrustedTime(lastSessionEnd);
        EncryptedPlayerPrefs.SetUtcDate("lsed", lastSessionEnd);
        EncryptedPlayerPrefs.SetInt("lsedv", lastSessionEndDateIsValid ? 1 : 0);
        // Handlers run while the session still counts as open and before the timers are written,
        // so timers they set or remove here are included in the save.
        onSessionEnd.Invoke();
        SaveTimers();
        EncryptedPlayerPrefs.Save();
        sessionGuard = false;
    }

    // ---- storage ----

    private void Load()
    {
        sessionHasBegun = false;
        firstUnpause = true;
        sessionGuard = false;
        firstSessionBegin = EncryptedPlayerPrefs.GetUtcDate("fld");
        firstSessionDateIsValid = EncryptedPlayerPrefs.GetInt("fldv", 0) == 1;
        lastSessionBegin = EncryptedPlayerPrefs.GetUtcDate("lsbd");
        lastSessionBeginDateIsValid = EncryptedPlayerPrefs.GetInt("lsbdv", 0) == 1;
        lastSessionEnd = EncryptedPlayerPrefs.GetUtcDate("lsed");
        lastSessionEndDateIsValid = EncryptedPlayerPrefs.GetInt("lsedv", 0) == 1;
        DateTimeManager.Instance?.RecordTrustedTime(lastSessionEnd);

        timers.Clear();
        int count = EncryptedPlayerPrefs.GetInt("tc", 0);
        if (count < 0)
        {
            Log.Warn("Saved timers: a negative count was ignored");
            count = 0;
        }
        // A dropped entry leaves no gap: the timers kept take consecutive slots, and the next
        // SaveTimers numbers them anew.
        for (int i = 0; i < count; i++)
        {
            string idx = i.ToString(CultureInfo.InvariantCulture);
            string id = EncryptedPlayerPrefs.GetString("tid" + idx, "");
            if (id.Length == 0 || IndexOf(id) >= 0)
            {
                Log.Warn("Saved timer " + idx + " dropped: " + (id.Length == 0 ? "it has no id" : "its id repeats"));
                continue;
            }
            timers.Add(new Timer
            {
                id = id,
                expireDate = EncryptedPlayerPrefs.GetUtcDate("ted" + idx),
                elapsedTime = TimeSpan.FromMilliseconds(EncryptedPlayerPrefs.GetLong("tet" + idx, 0)),
                remainingTime = TimeSpan.FromMilliseconds(EncryptedPlayerPrefs.GetLong("trt" + idx, 0)),
            });
        }
        timersTimestamp = DateTimeManager.TickCount;
    }

    public void SaveTimers()
    {
        // The count limits what Load reads. If the list shrinks from three timers to one, the old
        // keys for slots 1 and 2 stay in the store but are ignored. Nothing is flushed here;
        // OnSessionEnd does that after the call.
        EncryptedPlayerPrefs.SetInt("tc", timers.Count);
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            string idx = i.ToString(CultureInfo.InvariantCulture);
            EncryptedPlayerPrefs.SetString("tid" + idx, t.id);
            EncryptedPlayerPrefs.SetUtcDate("ted" + idx, t.expireDate);
            EncryptedPlayerPrefs.SetLong("tet" + idx, (long)Math.Floor(t.elapsedTime.TotalMilliseconds));
            EncryptedPlayerPrefs.SetLong("trt" + idx, (long)Math.Floor(t.remainingTime.TotalMilliseconds));
        }
    }
}
