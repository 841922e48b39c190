using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The mobile-ads network's wrapper over the platform's adverts: the top banner, the interstitial, the
/// skip-video interstitial and the shared rewarded video. A load request completes on the next frame, loaded when
/// the platform has an advert ready, else failed; a shown advert is used up, so the next show starts a new load.
/// A closed rewarded video starts its next load at once, so the next press finds one ready.
/// </summary>
public class JGoogleAds : Behaviour
{
    [ThreadStatic] public static JGoogleAds? instance;

    public string appId = "";
    public string bannerId = "";
    public string interstitialAdUnitId = "";
    public string rewardedUnitId = "";
    public bool isInterstitialAdLoading;
    public bool isRewardedVideoLoading;
    public bool isSkipVideoAdLoading;

    private bool interstitialLoaded, skipVideoLoaded, rewardedLoaded, bannerRequested;
    private long interstitialDue = -1, skipVideoDue = -1, rewardedDue = -1;

    public bool IsRewardedVideoReady => rewardedLoaded;

    private static IAdverts? Adverts => Platform.Services.Get<IAdverts>();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFrame()
    {
        long frame = Time.FrameCount;
        if (interstitialDue >= 0 && frame >= interstitialDue)
        {
            interstitialDue = -1;
            interstitialLoaded = Adverts?.Interstitial.IsReady ?? false;
            if (interstitialLoaded) HandleOnIntAdLoaded(); else HandleOnIntAdFailedToLoad();
        }
        if (skipVideoDue >= 0 && frame >= skipVideoDue)
        {
            skipVideoDue = -1;
            skipVideoLoaded = Adverts?.Interstitial.IsReady ?? false;
            if (skipVideoLoaded) HandleOnAdLoadedVideo(); else HandleOnAdFailedToLoadVideo();
        }
        if (rewardedDue >= 0 && frame >= rewardedDue)
        {
            rewardedDue = -1;
            rewardedLoaded = Adverts?.RewardedVideo.IsReady ?? false;
            if (rewardedLoaded) HandleRewardBasedVideoLoaded(); else HandleRewardBasedVideoFailedToLoad("no video ready");
        }
    }

    public void InitializeAll()
    {
        appId = JAds.googleAndroidAppId;
        interstitialAdUnitId = JAds.googleAndroidInterestitialId;
        rewardedUnitId = JAds.googleAndroidRewardedVideoId;
        InitializeInterstisial();
        InitializeRewardedVideo();
    }

    // ---- interstitials ----

    public void InitializeInterstisial()
    {
        interstitialLoaded = false;
        isInterstitialAdLoading = true;
        interstitialDue = Time.FrameCount + 1;
    }

    /// <summary>Shows the loaded interstitial at a place (true), or starts a load unless one is in flight (false).</summary>
    public bool ShowInterstitialAd(string place = "direct")
    {
        var adverts = Adverts;
        if (interstitialLoaded && adverts != null)
        {
            interstitialLoaded = false;
            LogInterstitial(place, "interstitial");
            adverts.Interstitial.Show(place, _ => HandleOnIntAdClosed());
            return true;
        }
        if (!isInterstitialAdLoading) InitializeInterstisial();
        return false;
    }

    /// <summary>One line per interstitial handed to a network: where it shows and which placement.</summary>
    public static void LogInterstitial(string where, string placement) =>
        EngineLog.Info("Ads: interstitial at " + (string.IsNullOrEmpty(where) ? "direct" : where) + " (placement " + placement + ")");

    public void InitializeSkipVideo()
    {
        skipVideoLoaded = false;
        isSkipVideoAdLoading = true;
        skipVideoDue = Time.FrameCount + 1;
    }

    public bool ShowSkipVideo()
    {
        var adverts = Adverts;
        if (skipVideoLoaded && adverts != null)
        {
            skipVideoLoaded = false;
            LogInterstitial(JAllCalls.instance?.LastPageKey ?? "direct", "skipvideo");
            adverts.Interstitial.Show("skipvideo", _ => HandleOnAdClosedVideo());
            return true;
        }
        if (!isSkipVideoAdLoading) InitializeSkipVideo();
        return false;
    }

    // ---- rewarded video ----

    public void InitializeRewardedVideo()
    {
        rewardedUnitId = JAds.googleAndroidRewardedVideoId;
        rewardedLoaded = false;
        isRewardedVideoLoading = true;
        rewardedDue = Time.FrameCount + 1;
    }

    /// <summary>
    /// Shows the loaded rewarded video; with none loaded it starts a load (unless one is in flight) and the
    /// request ends as not shown, so the caller's failure branch runs.
    /// </summary>
    public void ShowRewardedVideoAd()
    {
        var adverts = Adverts;
        var calls = JAllCalls.instance;
        if (!rewardedLoaded || adverts is null)
        {
            if (!isRewardedVideoLoading) InitializeRewardedVideo();
            calls?.OnRewardedVideoEnded(RewardedVideoResult.NotReady);
            return;
        }
        rewardedLoaded = false;
        int serial = calls?.FlightSerial ?? 0;
        EngineLog.Info("Video: rewarded shown (substitute)");
        adverts.RewardedVideo.Show(result => OnRewardedResult(result, serial));
    }

    private void OnRewardedResult(RewardedVideoResult result, int serial)
    {
        var calls = JAllCalls.instance;
        if (calls != null && (calls.FlightSerial != serial || !calls.VideoInFlight))
        {
            calls.OnLateVideoResult(result);
            HandleRewardBasedVideoClosed();
            return;
        }
        if (result == RewardedVideoResult.Finished) HandleRewardBasedVideoRewarded();
        HandleRewardBasedVideoClosed();
        calls?.OnRewardedVideoEnded(result);
    }

    // ---- banner ----

    public void RequestBanner()
    {
        bannerId = JAds.googleAndroidBannerId;
        bannerRequested = true;
        Adverts?.Banner.Show();
        HandleOnBannerAdLoaded();
    }

    public void ShowBanner()
    {
        if (bannerRequested) Adverts?.Banner.Show();
        else RequestBanner();
    }

    public void HideBanner()
    {
        if (bannerRequested) Adverts?.Banner.Hide();
    }

    public void CreateBanner() { }
    public void LoadRewardedVideo() { }

    // ---- handlers ----

    public void HandleOnIntAdLoaded() => isInterstitialAdLoading = false;
    public void HandleOnIntAdFailedToLoad() => isInterstitialAdLoading = false;
    public void HandleOnIntAdClosed() { interstitialLoaded = false; isInterstitialAdLoading = false; }
    public void HandleOnAdLoadedVideo() => isSkipVideoAdLoading = false;
    public void HandleOnAdFailedToLoadVideo() => isSkipVideoAdLoading = false;
    public void HandleOnAdClosedVideo() { skipVideoLoaded = false; isSkipVideoAdLoading = false; }

    public void HandleRewardBasedVideoLoaded()
    {
        isRewardedVideoLoading = false;
        EngineLog.Info("HandleRewardBasedVideoLoaded event received");
    }

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        isRewardedVideoLoading = false;
        EngineLog.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    }

    public void HandleRewardBasedVideoRewarded() => JVideoAds.instance?.GiveSomeReward();

    public void HandleRewardBasedVideoClosed()
    {
        EngineLog.Info("HandleRewardBasedVideoClosed event received");
        if (!isRewardedVideoLoading) InitializeRewardedVideo();
    }

    public void HandleOnBannerAdLoaded() => EngineLog.Info("HandleAdLoaded event received");
}
