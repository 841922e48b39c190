using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>A word a timer label shows, looked up by key when the label refreshes.</summary>
public delegate string TextProvider();

/// <summary>
/// A countdown label whose due time lives in a plain preference. It shows the time left (refreshing once per
/// <see cref="updateDelay"/> of unscaled time, the text written only when it changes) and sends
/// "GainSomethingByTime" to its own object when the time is up. The due time is stored in UTC, round-trip form, so a
/// culture change cannot break it; a missing or unreadable due time counts as due now.
/// </summary>
public class SubTimer : Behaviour
{
    public List<UITextField> timeText = new();
    public UiText? timeTextUI;
    public object? timeTextGui;
    public List<UiText> timeTextMesh = new();
    public string prefString = "";
    public string dicKeyType = "";
    public bool initialized;
    public string emptyText = "";
    public bool useTextSystem = true;
    public float updateDelay;
    public bool isDone = true, isbyValue;
    public string text = "{0}";
    public string[] keys = Array.Empty<string>();
    public readonly Dictionary<string, TextProvider> lootWords = new(StringComparer.Ordinal);
    public float lastTime;
    public bool shouldContinuToNextTime;
    public int secondsToGo, minuteToGo = 30, hoursToGo;

    private readonly object?[] words = new object?[4];
    private string shown = "";

    public TimeSpan Period => new(hoursToGo, minuteToGo, secondsToGo);

    protected override void OnCreate() => Initialize();

    public void Initialize()
    {
        if (initialized) return;
        if (dicKeyType.Length > 0) lootWords[dicKeyType] = CountdownText;
        initialized = true;
    }

    protected override void OnFrame()
    {
        if (updateDelay <= 0f) return;
        float now = (float)Time.RealTime;
        if (now < lastTime + updateDelay) return;
        lastTime = now;
        UpdateLabel();
    }

    /// <summary>Builds the label from the registered words and writes it where it changed.</summary>
    public void UpdateLabel()
    {
        int count = Math.Min(keys.Length, words.Length);
        for (int i = 0; i < count; i++) words[i] = lootWords.TryGetValue(keys[i], out var provider) ? provider() : emptyText;
        string label = count switch
        {
            0 => text,
            1 => string.Format(CultureInfo.InvariantCulture, text, words[0]),
            _ => string.Format(CultureInfo.InvariantCulture, text, words),
        };
        if (label == shown) return;
        shown = label;
        foreach (var field in timeText) field.text = label;
        for (int i = 0; i < timeTextMesh.Count; i++) timeTextMesh[i].Text = label;
        if (timeTextUI != null) timeTextUI.Text = label;
    }

    public void StartNextTime() => WriteDue(Now + Period);

    public void FinishTime() => WriteDue(Now + TimeSpan.FromSeconds(1));

    public void UpdateStuff() => Send("GainSomethingByTime", ReceiverRule.Optional);

    /// <summary>The countdown word: days from one day on, total hours from one hour on, else minutes and seconds.</summary>
    public string CountdownText()
    {
        var remaining = ReadDue() - Now;
        if (remaining <= TimeSpan.Zero)
        {
            if (shouldContinuToNextTime) StartNextTime();
            UpdateStuff();
            return emptyText;
        }
        if (!useTextSystem) return "";
        return Format(remaining);
    }

    public static string Format(TimeSpan remaining)
    {
        if (remaining.TotalDays >= 1) return ((int)remaining.TotalDays).ToString(CultureInfo.InvariantCulture) + " Days";
        if (remaining.TotalHours >= 1)
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", remaining.Minutes, remaining.Seconds);
    }

    /// <summary>The guarded clock of the game when it exists, else the device clock, in UTC.</summary>
    public static DateTime Now
    {
        get
        {
            if (DateTimeManager.Instance is { } clock)
            {
                clock.GetDate(out var now, out _);
                return now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : DateTime.SpecifyKind(now, DateTimeKind.Utc);
            }
            return Clock.UtcNow;
        }
    }

    /// <summary>The stored due time: round-trip UTC, else the older local form once, else now (due).</summary>
    public DateTime ReadDue()
    {
        string stored = Prefs.GetString(prefString, "");
        if (DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var due) && due.Kind == DateTimeKind.Utc)
            return due;
        if (stored.Length > 0 && DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var local))
        {
            var utc = local.ToUniversalTime();
            Prefs.SetString(prefString, utc.ToString("o", CultureInfo.InvariantCulture));
            return utc;
        }
        return Now;
    }

    private void WriteDue(DateTime dueUtc) => Prefs.SetString(prefString, dueUtc.ToString("o", CultureInfo.InvariantCulture));
}
