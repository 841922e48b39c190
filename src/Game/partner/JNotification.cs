using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// Short toasts and scheduled local notifications on two channels ("game_reward", "game_engagement").
/// Notifications are allowed only when the advert settings switch them on; toasts always show.
/// </summary>
public class JNotification : Behaviour
{
    public const string rewardID = "game_reward";
    public const string engageMentID = "game_engagement";
    public const string NotificationSetKey = "IsNotificationSet";
    public const int MaxToastChars = 120;
    public static readonly TimeSpan MaxOffset = TimeSpan.FromDays(30);

    [ThreadStatic] public static JNotification? instance;

    public bool isInitialize;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows a toast; an empty text shows nothing, a long one is cut.</summary>
    public void ToastMessage(string msg)
    {
        if (string.IsNullOrEmpty(msg)) return;
        if (msg.Length > MaxToastChars) msg = msg.Substring(0, MaxToastChars);
        EngineLog.Info("Toast: " + TorvanDataLoader.Printable(msg, MaxToastChars));
        Platform.Services.Get<IToast>()?.Show(msg);
    }

    private static DateTime LocalNow => Clock.UtcNow.ToLocalTime();

    private static bool Allowed => AdsDataHelper.instance is { showNotification: true };

    public void InitializeNotification()
    {
        if (isInitialize || !Allowed) return;
        isInitialize = true;
        EngineLog.Info("Notifications: channels game_reward, game_engagement");
    }

    public void SetNotification(float hours, float minute, float seconds, string title, string msg, string notificationId)
    {
        if (!Allowed) return;
        InitializeNotification();
        var offset = Offset(hours, 3600) + Offset(minute, 60) + Offset(seconds, 1);
        if (offset > MaxOffset) offset = MaxOffset;
        SendNotification(title, msg, LocalNow + offset, notificationId);
    }

    public void SetEngagementNotification()
    {
        if (!Allowed) return;
        InitializeNotification();
        if (Prefs.GetInt(NotificationSetKey, 0) != 0) return;
        Prefs.SetInt(NotificationSetKey, 1);
        Schedule(2, "More Levels!", "More Levels to Finish", LocalNow.AddHours(1), engageMentID);
        Schedule(3, "Get More Reward!", "Play now to get more rewards", LocalNow.AddHours(3), engageMentID);
    }

    /// <summary>
    /// Schedules one notification: the daily reward has id 1 (a new one replaces the old), any other channel id 4;
    /// an empty channel files it under "game_reward".
    /// </summary>
    public void SendNotification(string title, string body, DateTime deliveryLocal, string channelId)
    {
        string channel = string.IsNullOrEmpty(channelId) ? rewardID : channelId;
        Schedule(channel == rewardID ? 1 : 4, title, body, deliveryLocal, channel);
    }

    private static void Schedule(int id, string title, string body, DateTime deliveryLocal, string channel)
    {
        if (string.IsNullOrEmpty(title) || string.IsNullOrEmpty(body))
        {
            EngineLog.Warn("Notifications: a notification without a title or text was not scheduled");
            return;
        }
        Platform.Services.Get<INotifications>()?.Schedule(id, title, body, channel, deliveryLocal.ToUniversalTime());
    }

    private static TimeSpan Offset(float amount, double unitSeconds)
    {
        if (!float.IsFinite(amount) || amount <= 0) return TimeSpan.Zero;
        double s = Math.Min(amount * unitSeconds, MaxOffset.TotalSeconds);
        return TimeSpan.FromSeconds(s);
    }
}
