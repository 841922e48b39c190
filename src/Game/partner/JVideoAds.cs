namespace Torvan;

/// <summary>The second video-ad network as the wrapper needs it: a support test, initialisation and placements.</summary>
public interface IVideoAdNetwork
{
    bool IsSupported { get; }
    void Initialize(string gameId);
    bool IsReady(string placement);
    void Show(string placement, Action<RewardedVideoResult> result);
}

/// <summary>The desktop has no second video network: it supports nothing, so every request falls back.</summary>
public sealed class NoVideoAdNetwork : IVideoAdNetwork
{
    public bool IsSupported => false;
    public void Initialize(string gameId) { }
    public bool IsReady(string placement) => false;
    public void Show(string placement, Action<RewardedVideoResult> result) => result(RewardedVideoResult.NotReady);
}

/// <summary>
/// The second video-ad network's wrapper (placements "display", "video" and "rewardedVideo"), and the one path
/// every finished rewarded video takes to the facade (<see cref="GiveSomeReward"/>). A rewarded request that this
/// network cannot serve goes to the mobile-ads network.
/// </summary>
public class JVideoAds : Behaviour
{
    public const string DisplayPlacement = "display";
    public const string VideoPlacement = "video";

    [ThreadStatic] public static JVideoAds? instance;

    public string zoneId = "rewardedVideo";
    public string zoneIdNonRewarded = "video";
    public string gameId = "";
    public bool isInitialized;
    public bool isRewarded;

    /// <summary>The network behind the wrapper; none on the desktop.</summary>
    public IVideoAdNetwork Network { get; set; } = new NoVideoAdNetwork();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Initialize()
    {
        gameId = JAds.videoNetworkAndroidId;
        if (!Network.IsSupported) return;
        isInitialized = true;
        Network.Initialize(gameId);
    }

    public bool isReadyAds() => Network.IsReady(zoneId);

    public bool ShowInterstialAd() => ShowPlacement(DisplayPlacement);

    public bool ShowInterstialVideoAd() => ShowPlacement(VideoPlacement);

    private bool ShowPlacement(string placement)
    {
        if (!isInitialized) { Initialize(); return false; }
        isRewarded = false;
        if (!Network.IsReady(placement)) return false;
        JGoogleAds.LogInterstitial(JAllCalls.instance?.LastPageKey ?? "direct", "video network " + placement);
        Network.Show(placement, HandleShowResultsJustAds);
        return true;
    }

    /// <summary>The rewarded placement without a reward; an interstitial when it is not ready.</summary>
    public void ShowAds()
    {
        if (!isInitialized) { Initialize(); return; }
        isRewarded = false;
        if (isReadyAds())
        {
            JGoogleAds.LogInterstitial(JAllCalls.instance?.LastPageKey ?? "direct", "video network " + zoneId);
            Network.Show(zoneId, HandleShowResultsJustAds);
        }
        else JAllCalls.instance?.ShowDirectAds();
    }

    /// <summary>The rewarded video: this network first, the mobile-ads network as its fallback.</summary>
    public void GiveRewardsByVideoNetwork()
    {
        if (!isInitialized) Initialize();
        if (isInitialized && isReadyAds())
        {
            isRewarded = true;
            int serial = JAllCalls.instance?.FlightSerial ?? 0;
            Network.Show(zoneId, result => HandleShowResults(result, serial));
            return;
        }
        var calls = JAllCalls.instance;
        if (calls != null) calls.ShowRewardedAdGoolge();
    }

    public void GiveRewards()
    {
        isRewarded = true;
        GiveRewardsByVideoNetwork();
    }

    public void HandleShowResults(RewardedVideoResult result, int serial)
    {
        var calls = JAllCalls.instance;
        if (calls != null && (calls.FlightSerial != serial || !calls.VideoInFlight)) { calls.OnLateVideoResult(result); return; }
        if (result == RewardedVideoResult.Finished) GiveSomeReward();
        calls?.OnRewardedVideoEnded(result);
    }

    private void HandleShowResultsJustAds(RewardedVideoResult result) { }

    public void GiveSomeReward() => JAllCalls.instance?.PlayerJustWatchedVideoSuccessfully();
}
