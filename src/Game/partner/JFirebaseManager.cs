/*
 * Connects the game to push, analytics and remote-value services, each looked up when needed and
 * skipped if absent. OnCreate keeps the object across scene loads and schedules the push and
 * remote setup one second later, so RemoteValue holds its starting 3 until a fetch answers. The
 * analytics methods can be called without waiting for that setup.
 */
using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The app-services wrapper: push messages, analytics events, remote values. The dependency checks answer
/// "available" at once; <see cref="instance"/> is set last. Events carry a running count as "percent".
/// </summary>
public class JFirebaseManager : Behaviour
{
    public const string RemoteKey = "propertyname_int";
    public const int MaxShownChars = 64;

    [ThreadStatic] public static JFirebaseManager? instance;

    public readonly Dictionary<string, object> defaults = new(StringComparer.Ordinal);
    public int errorCount, inAppFailureCount;
    public int RemoteValue { get; private set; } = 3;

    protected override void OnCreate()
    {
        World.KeepAcrossLoads(SceneObject);
        CallLater(nameof(EnableMessaging), 1f);
        CallLater(nameof(SetRemoteDefaultValues), 1f);
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void EnableMessaging()
    {
        if (Platform.Services.Get<IPush>() is not { } push)
        {
            EngineLog.Info("Push: not available");
            return;
        }
        // Assignment replaces any handler set earlier. The token handler is empty, so a device
        // token is received and dropped.
        push.Received = OnMessageReceived;
        push.TokenReceived = _ => { };
    }

    public void OnMessageReceived(PushMessage message)
    {
        // A message without a "from" entry is logged under its title. The message has no effect
        // beyond this log line.
        string sender = message.Data.TryGetValue("from", out var from) ? from : message.Title;
        EngineLog.Info("Received a new message from: " + TorvanDataLoader.Printable(sender, MaxShownChars));
    }

    public void SetRemoteDefaultValues()
    {
        defaults[RemoteKey] = 3;
        var remote = Platform.Services.Get<IRemoteValues>();
        remote?.Fetch(status =>
        {
            EngineLog.Info(status == RemoteFetchStatus.Faulted ? "Faild." : "Completed.");
            // The value is read after a faulted fetch as well, with 3 as the fallback. Clamping
            // before the cast keeps a large number from wrapping: 3000000000 becomes 2147483647.
            RemoteValue = (int)Math.Clamp(remote.Get(RemoteKey, 3L), int.MinValue, int.MaxValue);
        });
    }

    /// <summary>
    /// The count is raised before sending, so the first error carries "1".
    /// </summary>
    public void AnalyticEventError(string error) => Event(error, ++errorCount);
    public void AnalyticEventInAppFailure(string error) => Event(error, ++inAppFailureCount);
    public void AnalyticEventClaimReward(string reward) => Event(reward, ++inAppFailureCount);
    /// <summary>
    /// Here "percent" is the progress itself, not a count. The invariant culture writes 0.5 as
    /// "0.5" even where the system uses a decimal comma.
    /// </summary>
    public void AnalyticEventProgress(float progress) =>
        Platform.Services.Get<IAnalytics>()?.LogEvent("progress", new Dictionary<string, string> { ["percent"] = progress.ToString(CultureInfo.InvariantCulture) });

    private static void Event(string name, int count) =>
        Platform.Services.Get<IAnalytics>()?.LogEvent(TorvanDataLoader.Printable(name, MaxShownChars),
            new Dictionary<string, string> { ["percent"] = count.ToString(CultureInfo.InvariantCulture) });
}
