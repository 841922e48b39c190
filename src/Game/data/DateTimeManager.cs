using System.Collections;
using Ravix.Core;

namespace Torvan;

/// <summary>
/// The current UTC date for every date rule. A date is "valid" once a web time request has succeeded; this build
/// has no web time source, so every request fails at once and the date comes from the device clock, guarded
/// against jumps while running by an estimate from the monotonic counter.
/// </summary>
[RunOrder(CreationOrder.DateTimeManager)]
public class DateTimeManager : Manager<DateTimeManager>
{
    /// <summary>Milliseconds of <see cref="TickCount"/> per second.</summary>
    public const long ticksPerSecond = 1000;

    /// <summary>Address of a web time source; never contacted in this build.</summary>
    public string requestURL = "";
    /// <summary>Seconds the device clock may differ from the estimate and still be used; also the refresh period.</summary>
    public long trustThreshold = 300;
    /// <summary>Re-anchor the estimate on the device clock after each failed request.</summary>
    public bool resetDateOnRequestFail;

    public static readonly DateTime UTCEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [NotContent] public bool inRequestDateTime;
    [NotContent] public bool stopRequestFlag;
    // The anchor is taken at construction, so a caller that finds this component before its creation callback
    // already reads a valid date.
    [NotContent] public DateTime lastReqDateTime = Clock.UtcNow;
    [NotContent] public bool lastReqSuccessful;
    [NotContent] public long lastReqTicks = Clock.MonotonicMs;
    [NotContent] public float halfRtt;

    public static DateTimeManager? Instance => Get();

    /// <summary>Milliseconds of the monotonic counter: unaffected by time scale, pauses of the game or the device clock.</summary>
    public static long TickCount => Clock.MonotonicMs;

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
        StartSequence(RefreshLoop(), "RefreshLoop");
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused && !inRequestDateTime) RequestDateTime();
    }

    /// <summary>The trusted now; valid only when it rests on a successful time request.</summary>
    public void GetDate(out DateTime now, out bool valid)
    {
        now = TrustedNow(out _, out _);
        valid = lastReqSuccessful;
    }

    /// <summary>
    /// Moves <paramref name="lastDate"/> to the trusted now and gives the whole seconds in between. The result is
    /// true when the clock is confirmed or the incoming date was.
    /// </summary>
    public bool GetDeltaSeconds(ref DateTime lastDate, ref bool lastDateWasValid, out long deltaSeconds)
    {
        bool incoming = lastDateWasValid;
        lastDateWasValid = lastReqSuccessful;
        DateTime now = TrustedNow(out bool deviceUsed, out long elapsedSeconds);
        if (deviceUsed)
            deltaSeconds = (long)(now - lastDate).TotalSeconds;
        else
            deltaSeconds = (long)(lastReqDateTime - lastDate).TotalSeconds + (elapsedSeconds - RoundedHalfRtt);
        lastDate = now;
        return lastReqSuccessful || incoming;
    }

    /// <summary>As <see cref="GetDeltaSeconds"/>; when that is not confirmed, a validation runs and reports later.</summary>
    public void GetDeltaSecondsWithValidation(ref DateTime lastDate, ref bool lastDateWasValid, ref long deltaSeconds, float timeout, Action<bool>? callback)
    {
        if (GetDeltaSeconds(ref lastDate, ref lastDateWasValid, out deltaSeconds))
        {
            callback?.Invoke(true);
            return;
        }
        StartSequence(ValidateDateTime(lastDate, timeout, callback), "ValidateDateTime");
    }

    /// <summary>As <see cref="GetDeltaSeconds"/> on copies; when not confirmed, the answer comes after a time request.</summary>
    public void GetDeltaSecondsAsync(DateTime lastDate, bool lastDateWasValid, long deltaSeconds, Action<DateTime, bool, long> callback)
    {
        if (GetDeltaSeconds(ref lastDate, ref lastDateWasValid, out deltaSeconds))
        {
            callback(lastDate, true, deltaSeconds);
            return;
        }
        StartSequence(GetDateTimeAsync(lastDate, callback), "GetDateTimeAsync");
    }

    /// <summary>A web time source answered with a Unix time stamp in seconds.</summary>
    public void OnRequestSuccess(long unixTimeStamp)
    {
        lastReqDateTime = UTCEpoch.AddSeconds(unixTimeStamp);
        lastReqSuccessful = true;
        lastReqTicks = TickCount;
        inRequestDateTime = false;
    }

    public void OnRequestFailure()
    {
        inRequestDateTime = false;
        if (!resetDateOnRequestFail) return;
        lastReqDateTime = Clock.UtcNow;
        lastReqSuccessful = false;
        lastReqTicks = TickCount;
    }

    /// <summary>Starts a time request; with no web time source it fails at once.</summary>
    public void RequestDateTime()
    {
        inRequestDateTime = true;
        OnRequestFailure();
    }

    private long RoundedHalfRtt => (long)Math.Round(halfRtt, MidpointRounding.ToEven);

    /// <summary>
    /// Raises the floor of the trusted now to a time already trusted (a session's end, kept from an earlier launch):
    /// from here on the trusted now is never earlier than it plus the monotonic time since. A clock set back then
    /// cannot anchor new timers in the past.
    /// </summary>
    public void RecordTrustedTime(DateTime trusted)
    {
        if (trusted <= FloorNow()) return;
        floorDate = trusted;
        floorTicks = TickCount;
    }

    private DateTime floorDate = DateTime.MinValue;
    private long floorTicks;

    private DateTime FloorNow() =>
        floorDate == DateTime.MinValue ? DateTime.MinValue : floorDate.AddSeconds((double)(TickCount - floorTicks) / ticksPerSecond);

    /// <summary>
    /// The device clock while it agrees with the estimate within the threshold, else the estimate; never earlier
    /// than the recorded floor (then <paramref name="deviceUsed"/> is true too: the result is a date of its own,
    /// not the estimate).
    /// </summary>
    private DateTime TrustedNow(out bool deviceUsed, out long elapsedSeconds)
    {
        elapsedSeconds = (TickCount - lastReqTicks) / ticksPerSecond;
        DateTime estimate = lastReqDateTime.AddSeconds(elapsedSeconds - RoundedHalfRtt);
        DateTime device = Clock.UtcNow;
        deviceUsed = MathF.Abs((float)(device - estimate).TotalSeconds) <= trustThreshold;
        DateTime now = deviceUsed ? device : estimate;
        DateTime floor = FloorNow();
        if (now >= floor) return now;
        deviceUsed = true;
        return floor;
    }

    private IEnumerator RefreshLoop()
    {
        while (true)
        {
            RequestDateTime();
            yield return Wait.RealSeconds(trustThreshold);
            while (inRequestDateTime) yield return Wait.RealSeconds(1f);
        }
    }

    private IEnumerator GetDateTimeAsync(DateTime date, Action<DateTime, bool, long> callback)
    {
        DateTime first = date;
        if (!inRequestDateTime) RequestDateTime();
        yield return null;
        while (inRequestDateTime) yield return null;
        bool valid = false;
        bool result = GetDeltaSeconds(ref date, ref valid, out _);
        callback(date, result, (long)(date - first).TotalSeconds);
    }

    private IEnumerator ValidateDateTime(DateTime date, float timeout, Action<bool>? callback)
    {
        double start = Time.RealTime;
        float t = 0f;
        int n = 0;
        while (t < timeout)
        {
            n++;
            double wait = start + n * 0.6 - Time.RealTime;
            if (wait > 0) yield return Wait.RealSeconds((float)wait);
            if (!inRequestDateTime) RequestDateTime();
            while (inRequestDateTime) yield return null;
            t = (float)(Time.RealTime - start);
            if (lastReqSuccessful)
            {
                callback?.Invoke(Math.Abs((date.AddSeconds(t) - lastReqDateTime).TotalSeconds) <= trustThreshold);
                yield break;
            }
        }
        callback?.Invoke(false);
    }
}
