namespace Torvan;

/// <summary>
/// The rewarded-video side of the coin service. Its videos are the partner layer's rewarded videos: a video is
/// available when videos are enabled in the configuration and the partner layer could start one now; the end of
/// a video arrives as a message by name (from the partner layer, or the platform's video service). Each
/// selection gets one result: the pending callback is cleared before it runs, so a repeated or unmatched end
/// message grants nothing.
/// </summary>
public partial class TorvanCoinsService
{
    public const string RewardMessage = "onCoinsServiceReward";
    public const string CloseMessage = "onCoinsServiceCloseWithoutReward";
    /// <summary>Coins of the free-coins offer when the configuration gives no video reward.</summary>
    public const int DefaultFreeCoinsReward = 250;
    /// <summary>Setting that enables the debug keys F9 (reward) and F10 (closed without reward).</summary>
    public const string DebugKeysSetting = "DebugKeys";

    public enum WatchVideoPlacement
    {
        MainMenuVideoAdsPlacement, IncentivisePopupVideoAdsPlacement, NotEnoughCoinsVideoAdsPlacement,
        ShopCoinsVideoAdsPlacement, SaveMeAdsPlacement,
    }

    public enum VideoType { FreeCoins, SaveMe, Booster, FreeFuel }

    private Action<bool>? coinsRewardCallback;

    [NotContent] public bool Videos_ReachedMaxPerDay = true;
    [NotContent] public bool BoosterVideos_ReachedMaxPerDay = true;
    [NotContent] public bool FreeFuelVideos_ReachedMaxPerDay = true;
    [NotContent] public bool FreeSaveMeVideos_ReachedMaxPerDay = true;
    [NotContent] public int TodaysRemainingVideos;

    /// <summary>The one free-coins amount: what the popup shows, what "$coins$" reads and what the reward pays.</summary>
    public int FreeCoinsReward => coinsRewardPerVideo > 0 ? coinsRewardPerVideo : DefaultFreeCoinsReward;

    /// <summary>True while a selection waits for its video result.</summary>
    public bool HasPendingCallback => coinsRewardCallback is not null;

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
        if (Platform.Services.TryGet<INativeMessages>(out var native))
        {
            native.AllowMethod(RewardMessage);
            native.AllowMethod(CloseMessage);
        }
    }

    protected override void OnFrame()
    {
        if (!EngineContext.Current.Settings.GetBool(DebugKeysSetting, false)) return;
        if (Input.KeyDown(Key.F9)) DeliverVideoResult(true);
        else if (Input.KeyDown(Key.F10)) DeliverVideoResult(false);
    }

    /// <summary>
    /// Debug and test hook: the local video substitute delivers an end message by name to this object, at the
    /// next results point of a frame, as the platform would.
    /// </summary>
    public bool DeliverVideoResult(bool reward)
    {
        var local = Platform.Services.Substitutes;
        if (local is null) return false;
        return local.NativeMessages.Deliver(SceneObject.Name, reward ? RewardMessage : CloseMessage, "");
    }

    public void Init() { }
    public void OnTranslationsReady() { }

    private bool VideoAvailable => videoAdsEnabled && (ServiceLinks.RewardedVideoAvailable?.Invoke() ?? false);

    public bool AreServiceVideoAdsAvailable() => VideoAvailable;
    public bool IsVideoAdAvailable() => VideoAvailable;
    public bool IsBoosterVideoAvailable() => VideoAvailable;
    public bool IsFreeFuelVideoAvailable() => VideoAvailable;
    public bool IsFreeSaveMeVideoAvailable() => VideoAvailable;

    /// <summary>The free-coins offer was chosen: its reward waits for the video's result.</summary>
    public void OnFreeCoinsSelected()
    {
        coinsRewardCallback = FreeCoinsRewardCallback;
        ServiceLinks.PlayRewardedVideo?.Invoke(JAllCalls.FreeCoinsKind);
    }

    /// <summary>Keeps the callback for the next video result and asks the partner layer for the video.</summary>
    public void WatchVideoForCallback(Action<bool> callback)
    {
        coinsRewardCallback = callback;
        ServiceLinks.PlayRewardedVideo?.Invoke(JAllCalls.ServiceKind);
    }

    public void onCoinsServiceReward(string param) => RunPending(true);

    public void onCoinsServiceCloseWithoutReward(string param) => RunPending(false);

    private void RunPending(bool watched)
    {
        var callback = coinsRewardCallback;
        if (callback is null)
        {
            Log.Info("Coins service: a video result without a pending selection was ignored");
            return;
        }
        coinsRewardCallback = null;
        callback(watched);
    }

    private void FreeCoinsRewardCallback(bool success)
    {
        if (!success) return;
        PlayerPersistentData.Instance.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, FreeCoinsReward);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
    }
}
