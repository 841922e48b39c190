using System.Globalization;

namespace Torvan;

/// <summary>
/// Rewarded videos: one video in flight at a time, and one payment per video. A request registers its flight
/// before the video starts; the end of the video (paid or not) clears it, so a second press, a reopened popup or a
/// repeated result starts or pays nothing. A flight older than two minutes is dropped and its late result pays
/// nothing. The coin service's videos ("Service", "FreeCoins") take the same path with their own kind.
/// </summary>
public partial class JAllCalls
{
    public const double FlightTimeoutSeconds = 120;
    public const string ServiceKind = "Service";
    public const string FreeCoinsKind = "FreeCoins";
    public const int VideoCoins = 500;
    public const int VideoGems = 5;

    private string rewardTypeValue = "";
    private string chainPlayerId = "";
    public int watchCount;

    private bool inFlight;
    private double flightStart;
    private string? flightKind;

    /// <summary>The serial of the current (or last) video flight; a wrapper checks it when its result arrives.</summary>
    public int FlightSerial { get; private set; }
    public bool VideoInFlight { get { DropStale(); return inFlight; } }

    /// <summary>
    /// What the next finished video pays. Choosing "Mode" starts a fresh count (the start page counts the tier's
    /// earlier videos); choosing "Player" keeps the count only while the chain in progress is for the same car.
    /// </summary>
    public string rewardType
    {
        get => rewardTypeValue;
        set
        {
            value ??= "";
            if (value == "Mode") watchCount = 0;
            else if (value == "Player")
            {
                string id = currentPlayerId ?? "";
                if (rewardTypeValue != "Player" || chainPlayerId != id) watchCount = 0;
                chainPlayerId = id;
            }
            rewardTypeValue = value;
        }
    }

    /// <summary>Starts a rewarded video for the current <see cref="rewardType"/>; ignored while one is in flight.</summary>
    public void GiveRewards()
    {
        if (!BeginFlight()) return;
        var controller = JAdController.instance;
        if (controller is null || !controller.TryGiveRewards()) OnRewardedVideoEnded(RewardedVideoResult.NotReady);
    }

    /// <summary>Registers a video flight; false (one line) while another is in flight.</summary>
    public bool BeginFlight(string? kind = null)
    {
        DropStale();
        if (inFlight)
        {
            Line("Reward: a video is already in flight; the request is ignored");
            return false;
        }
        inFlight = true;
        flightStart = Time.RealTime;
        flightKind = kind;
        FlightSerial++;
        return true;
    }

    /// <summary>The reward dispatch: pays the flight's kind once, or nothing when no video is in flight.</summary>
    public void PlayerJustWatchedVideoSuccessfully()
    {
        DropStale();
        if (!inFlight)
        {
            Line("Reward: " + KindName(null) + " not paid (no video in flight)");
            return;
        }
        string? kind = flightKind;
        inFlight = false;
        flightKind = null;
        paidSerial = FlightSerial;
        if (kind is not null)
        {
            Line("Reward: " + kind + " paid" + (kind == FreeCoinsKind && TorvanCoinsService.Instance is { } coins
                ? " " + coins.FreeCoinsReward.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins" : ""));
            TorvanCoinsService.Instance?.onCoinsServiceReward("");
            return;
        }
        Dispatch(rewardTypeValue);
    }

    private int paidSerial;

    /// <summary>Every end of a rewarded video, reported by the wrappers after the reward of a finished one.</summary>
    public void OnRewardedVideoEnded(RewardedVideoResult result)
    {
        DropStale();
        if (!inFlight)
        {
            if (result == RewardedVideoResult.Finished && paidSerial == FlightSerial) return;
            Line("Reward: a video result (" + result + ") with no video in flight was ignored");
            return;
        }
        EndUnpaid(result.ToString());
    }

    /// <summary>A result that arrived for a flight that is no longer current: nothing is paid.</summary>
    public void OnLateVideoResult(RewardedVideoResult result) =>
        Line("Reward: a late video result (" + result + ") was ignored");

    private void EndUnpaid(string why)
    {
        string? kind = flightKind;
        inFlight = false;
        flightKind = null;
        Line("Reward: " + KindName(kind) + " not paid (" + why + ")");
        if (kind is not null) CallLater(nameof(CloseServiceVideo), 0f);
    }

    private void DropStale()
    {
        if (inFlight && Time.RealTime - flightStart > FlightTimeoutSeconds) EndUnpaid("dropped after 120 s");
    }

    private string KindName(string? kind) => kind ?? (rewardTypeValue.Length == 0 ? "none" : rewardTypeValue);

    // ---- the coin service's videos ----

    /// <summary>The coin service asks for a video ("Service" or "FreeCoins"); its callback is already stored.</summary>
    public void PlayServiceVideo(string kind)
    {
        if (!BeginFlight(kind == FreeCoinsKind ? FreeCoinsKind : ServiceKind))
        {
            CallLater(nameof(CloseServiceVideo), 0f);
            return;
        }
        var controller = JAdController.instance;
        if (controller is null || !controller.TryGiveRewards()) OnRewardedVideoEnded(RewardedVideoResult.NotReady);
    }

    public void CloseServiceVideo() => TorvanCoinsService.Instance?.onCoinsServiceCloseWithoutReward("");

    /// <summary>Whether a rewarded video could start now: videos on, nothing in flight, the substitute ready.</summary>
    public bool RewardedVideoAvailable()
    {
        var helper = AdsDataHelper.instance;
        if (helper is null || !helper.showRewardedVideo || VideoInFlight) return false;
        return JGoogleAds.instance is { } google && google.IsRewardedVideoReady;
    }

    // ---- what a finished video pays ----

    private void Dispatch(string type)
    {
        switch (type)
        {
            case "Coins": PayCurrency(PriceData.CurrencyType.FirstCurrency, VideoCoins, "Successfully Get 500 Coins"); break;
            case "Gems": PayCurrency(PriceData.CurrencyType.SecondCurrency, VideoGems, "Successfully Get 5 Gems"); break;
            case "Player": PayPlayer(); break;
            case "Mode": PayMode(); break;
            case "Turbo":
                if (callBackObj != null && World.Exists(callBackObj)) callBackObj.Send("OnCallBackVideo", ReceiverRule.Optional);
                callBackObj = null;
                break;
            default:
                Line("Reward: a finished video with no reward type paid nothing");
                return;
        }
        Line("Reward: " + type + " paid");
    }

    private void PayCurrency(PriceData.CurrencyType currency, int amount, string toast)
    {
        PlayerPersistentData.Instance.IncrementCurrency(currency, amount);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
        ToastMessage(toast);
    }

    private void PayPlayer()
    {
        if (watchCount >= 2)
        {
            ServiceLinks.ClosePopup?.Invoke(null);
            CallLater(nameof(UnlockedNewCar), 1f);
            watchCount = 0;
            rewardTypeValue = "";
            return;
        }
        string key = WatchKey(currentPlayerId ?? "");
        Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);
        watchCount++;
        CallLater(nameof(GiveRewards), 1.5f);
    }

    private void PayMode()
    {
        if (watchCount < GameManager.lastCatchWatchCount - 1)
        {
            watchCount++;
            string key = WatchKey("Mode" + currentModeClick.ToString(CultureInfo.InvariantCulture));
            Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);
            // The tile counts the video at once: "4 X VIDEO" after the first of five.
            JTireItem.CheckAllLocks();
            CallLater(nameof(GiveRewards), 1.5f);
            return;
        }
        watchCount = 0;
        rewardTypeValue = "";
        if (World.FindFirst<UIStartPage>() is { } startPage && startPage.SceneObject.ActiveInHierarchy) startPage.UnlockMode(tierId);
        else Line("Reward: the videos for location " + tierId.ToString(CultureInfo.InvariantCulture) + " are done; no start page to open it");
    }

    /// <summary>
    /// The videos that unlock a location: the chain is set for that tier and the number it still needs, and its
    /// first video starts at once when one is ready. Without a ready video the please-wait popup offers a retry.
    /// </summary>
    public void StartModeChain(int tier, int videosNeeded)
    {
        currentModeClick = tier;
        tierId = tier;
        GameManager.lastCatchWatchCount = videosNeeded;
        rewardType = "Mode";
        Line("Reward: location " + tier.ToString(CultureInfo.InvariantCulture) + " needs " + videosNeeded.ToString(CultureInfo.InvariantCulture) + " videos");
        if (RewardedVideoAvailable()) GiveRewards();
        else UIButtonsColorModified.OpenPleaseWait();
    }

    /// <summary>The end of a "Player" chain; the garage gives the shown car where it exists.</summary>
    public void UnlockedNewCar() => Line("Unlokc Car Call");

    private static string WatchKey(string item) => GameManager.IsAlreadyWatchKey + item;
}
