using System.Text;

namespace Ravix.Core;

/// <summary>
/// Turns native messages ("name|argument") into registered callbacks. Only senders registered in-process (the
/// platform substitutes and tests) can deliver; there is no outside transport and it is not a named-message handler.
/// </summary>
public class ObjCDispatcher : Behaviour
{
    public const string ObjectName = "__objcdispatcher";
    public const int MaxMessageLength = 4096;

    [ThreadStatic] private static ObjCDispatcher? instance;
    [ThreadStatic] private static HashSet<object>? senders;
    private readonly Dictionary<string, Action<string?>> events = new();

    /// <summary>The dispatcher; made (on its own kept object) when none is registered.</summary>
    public static ObjCDispatcher Instance
    {
        get
        {
            if (instance != null) return instance;
            var o = World.CreateObject(ObjectName);
            o.AddComponent<ObjCDispatcher>();
            World.KeepAcrossLoads(o);
            Asserts.Assert(instance != null, "dispatcher registration");
            return instance!;
        }
    }

    public static bool Exists => instance != null;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void RegisterEvent(string name, Action<string?> callback)
    {
        if (string.IsNullOrEmpty(name) || callback is null) return;
        events[name] = callback;
    }

    public void RemoveEvent(string name) { if (name is not null) events.Remove(name); }

    /// <summary>Allows an in-process sender (a platform substitute or a test) to deliver native messages.</summary>
    public static void RegisterNativeSender(object sender) => (senders ??= new HashSet<object>(ReferenceEqualityComparer.Instance)).Add(sender);
    public static void UnregisterNativeSender(object sender) => senders?.Remove(sender);

    /// <summary>Delivers "name|argument" from a registered sender; anything else is ignored.</summary>
    public bool Dispatch(object sender, string message)
    {
        if (sender is null || senders is null || !senders.Contains(sender))
        {
            Log.Warn("Native message from an unknown sender ignored");
            return false;
        }
        if (message is null) return false;
        if (message.Length > MaxMessageLength)
        {
            Log.Warn("Native message dropped: longer than " + MaxMessageLength + " characters");
            return false;
        }
        int bar = message.IndexOf('|');
        string name = bar < 0 ? message : message[..bar];
        string? arg = bar < 0 ? null : message[(bar + 1)..];
        if (!events.TryGetValue(name, out var cb)) return false;
        try { cb(arg); }
        catch (Exception e) { Log.Exception(e, "native event " + name); }
        return true;
    }
}

/// <summary>Platform utilities of the phone build, with the values this platform gives.</summary>
public static class iOSUtils
{
    public static string GetAppVersion() => App.Version;
    public static DateTime GetNetworkDate() => Clock.UtcNow.ToLocalTime();
    public static double GetNetworkTimeOffset() => 0;
    public static bool IsNetworkDateValid => true;

    /// <summary>Replaces each full-width yen sign with a space and a yen sign.</summary>
    public static string _YenHack(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        byte[] src = Encoding.UTF8.GetBytes(text);
        var dst = new List<byte>(src.Length);
        for (int i = 0; i < src.Length; i++)
        {
            if (i + 2 < src.Length && src[i] == 0xEF && src[i + 1] == 0xBF && src[i + 2] == 0xA5)
            {
                dst.Add(0x20); dst.Add(0xC2); dst.Add(0xA5);
                i += 2;
            }
            else dst.Add(src[i]);
        }
        return Encoding.UTF8.GetString(dst.ToArray());
    }
}

/// <summary>The outside analytics binding: every call does nothing, unless a test switches the recorder on.</summary>
public static class FlurryBinding
{
    public sealed record Entry(string Call, string EventName, IReadOnlyDictionary<string, string>? Parameters, bool Timed);

    /// <summary>When not null, each call is recorded here (tests); nothing is ever sent.</summary>
    [ThreadStatic] public static List<Entry>? Recorder;

    public static void logEvent(string eventName) => Record("logEvent", eventName, null, false);
    public static void logEvent(string eventName, Dictionary<string, string> parameters) => Record("logEvent", eventName, parameters, false);
    public static void logEvent(string eventName, bool isTimed) => Record("logEvent", eventName, null, isTimed);
    public static void logEvent(string eventName, Dictionary<string, string> parameters, bool isTimed) => Record("logEvent", eventName, parameters, isTimed);
    public static void endTimedEvent(string eventName) => Record("endTimedEvent", eventName, null, false);
    public static void endTimedEvent(string eventName, Dictionary<string, string> parameters) => Record("endTimedEvent", eventName, parameters, false);

    private static void Record(string call, string name, Dictionary<string, string>? p, bool timed) =>
        Recorder?.Add(new Entry(call, name, p is null ? null : new Dictionary<string, string>(p), timed));
}
