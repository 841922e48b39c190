namespace Engine;

// Every callback below runs at phase 4 of a frame after the call, on the main thread, exactly once per request.

// ---- adverts ----

public enum RewardedVideoResult { Finished, Skipped, Failed, NotReady }
public enum InterstitialResult { Closed, Failed, NotReady }

public interface IAdverts
{
    IBannerAdvert Banner { get; }
    IInterstitialAdvert Interstitial { get; }
    IRewardedVideoAdvert RewardedVideo { get; }
}

public interface IBannerAdvert
{
    bool IsShowing { get; }
    void Show();
    void Hide();
}

public interface IInterstitialAdvert
{
    bool IsReady { get; }
    /// <summary>Shows an interstitial for a named place in the game; <paramref name="closed"/> reports how it ended.</summary>
    void Show(string place, Action<InterstitialResult>? closed = null);
}

public interface IRewardedVideoAdvert
{
    bool IsReady { get; }
    void Show(Action<RewardedVideoResult> done);
}

// ---- store ----

public enum PurchaseStatus { Complete, Cancelled, Declined, Failed }

public sealed record StoreProduct(string Id, string Title, string LocalPrice);

/// <summary>The outcome of a purchase. A complete purchase carries the token to <see cref="IStore.Confirm"/> once credited.</summary>
public sealed record PurchaseResult(PurchaseStatus Status, string ProductId, string Token, string Reason)
{
    public bool IsComplete => Status == PurchaseStatus.Complete;
}

public interface IStore
{
    bool IsInitialised { get; }
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? FindProduct(string id);
    /// <summary>
    /// Readies the store. Afterwards every purchase still pending (not confirmed) is delivered again to
    /// <see cref="PendingPurchase"/>, also ones from an earlier run.
    /// </summary>
    void Initialise(Action<bool>? done = null);
    /// <summary>Receives the pending purchases delivered again after <see cref="Initialise"/>; read at delivery time.</summary>
    Action<PurchaseResult>? PendingPurchase { get; set; }
    void Purchase(string productId, Action<PurchaseResult> done);
    /// <summary>The game has credited the purchase: it stops being pending.</summary>
    void Confirm(string token);
    /// <summary>Purchases complete but not yet confirmed.</summary>
    IReadOnlyList<PurchaseResult> Pending { get; }
}

// ---- games service ----

public interface IGamesService
{
    bool IsSignedIn { get; }
    void SignIn(Action<bool>? done = null);
    void ReportScore(string leaderboard, long score, Action<bool>? done = null);
    /// <summary>Reports progress (0..100) on an achievement; 100 unlocks it.</summary>
    void ReportAchievement(string achievement, double progress, Action<bool>? done = null);
    void ShowLeaderboards();
    void ShowAchievements();
}

// ---- analytics, remote values, push ----

public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
}

public enum RemoteFetchStatus { Succeeded, Faulted }

public interface IRemoteValues
{
    /// <summary>Fetches the remote values; on a fault the defaults passed to Get apply.</summary>
    void Fetch(Action<RemoteFetchStatus>? done = null);
    RemoteFetchStatus? LastFetch { get; }
    string Get(string key, string fallback);
    long Get(string key, long fallback);
    double Get(string key, double fallback);
    bool Get(string key, bool fallback);
}

public sealed record PushMessage(string Title, string Body, IReadOnlyDictionary<string, string> Data);

public interface IPush
{
    /// <summary>Receives pushed messages; read at delivery time.</summary>
    Action<PushMessage>? Received { get; set; }
    /// <summary>Receives the device's push token once known.</summary>
    Action<string>? TokenReceived { get; set; }
}

// ---- notifications, toast, share ----

public sealed record ScheduledNotification(int Id, string Title, string Body, string Channel, DateTime TimeUtc);

public interface INotifications
{
    void Schedule(int id, string title, string body, string channel, DateTime timeUtc);
    void Cancel(int id);
    void CancelAll();
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}

public interface IToast
{
    /// <summary>Shows a short text on top of the game for two seconds.</summary>
    void Show(string text);
}

public interface IShare
{
    /// <summary>Offers a text (and an optional picture in the data folder) for sharing; <paramref name="done"/> reports success.</summary>
    void Share(string caption, string text, string? picturePath = null, Action<bool>? done = null);
}

// ---- host page, trusted time, coins video, native messages ----

public interface IHostPage
{
    /// <summary>The address of the page hosting the game; null when there is none.</summary>
    string? PageAddress { get; }
    void Call(string function, params string[] args);
    /// <summary>Receives notices from the page as (id, payload); read at delivery time.</summary>
    Action<string, string>? Notice { get; set; }
    /// <summary>Receives each notice's whole text, before <see cref="Notice"/> (so "ping" and "ping\n" differ).</summary>
    Action<string>? NoticeText { get; set; }
}

public sealed record TrustedTimeResult(bool Succeeded, DateTime Utc, string Error);

public interface ITrustedTime
{
    void Request(Action<TrustedTimeResult> done);
}

public enum CoinsVideoResult { Reward, ClosedWithoutReward, NotAvailable }

public interface ICoinsVideo
{
    bool IsAvailable { get; }
    /// <summary>Told whenever availability changes; read at delivery time.</summary>
    Action<bool>? AvailabilityChanged { get; set; }
    void Show(Action<CoinsVideoResult> done);
}

public interface INativeMessages
{
    /// <summary>
    /// Sends a message to native code, which may answer by sending <paramref name="method"/> with a text to the object
    /// named <paramref name="objectName"/>.
    /// </summary>
    void PostNativeMessage(string objectName, string method, string text);
    /// <summary>Allows native code to call <paramref name="method"/> on its own initiative; other method names are refused.</summary>
    void AllowMethod(string method);
}
