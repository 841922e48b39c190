/*
 * Gives screens one object to call, and passes each request to the partner object that handles it
 * through null-conditional calls. OnCreate publishes the object as instance and plugs the
 * rewarded-video methods into ServiceLinks, so code using those links depends on this object being
 * alive; OnDestroyed withdraws them. Timed adverts run as a sequence started by ShowAdAt. One-time
 * credits are recorded as text flags in Prefs, read and written through the static helpers, while
 * the fields describing a trip out of the game live in memory.
 */
using System.Collections;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The one door from the game's screens into the partner layer: adverts at named places, rewarded videos and
/// what they pay, the promotion views, the games service, sharing, rating, the channel page, the store and toasts.
/// Every operation does nothing when the service object it forwards to is absent.
/// </summary>
public partial class JAllCalls : Behaviour
{
    public const string SignInCreditKey = "IsSignInGoogleCreditGet";
    public const string FacebookCreditKey = "IsSignInFacebookCreditGet";
    public const string SubscribeKey = "IsSubscribeChannel";
    public const string WhatsAppNormalKey = "IsWhatsAppNormalCreditGet";
    public const string WhatsAppGroupKey = "IsWhatsAppGroupCreditGet";
    /// <summary>
    /// Flags are compared with this exact lower-case text, so a stored "True" or "1" reads as not
    /// set.
    /// </summary>
    public const string True = "true";

    /// <summary>
    /// Thread-static: another thread sees null here, even while the object exists on the thread
    /// that created it.
    /// </summary>
    [ThreadStatic] public static JAllCalls? instance;
    [ThreadStatic] public static int currentModeClick;
    [ThreadStatic] public static string? currentPlayerId;
    [ThreadStatic] public static int tierId;

    public bool isInitializeStore;
    /// <summary>
    /// Counts of quick returns per kind of trip. They are not saved, so a new object starts again
    /// from zero.
    /// </summary>
    public int whatsAppNCount, whatsAppGCount, subscriptionCount;
    /// <summary>
    /// The kind of trip in progress; empty means none, and OnAppFocus empties it again after
    /// handling a return.
    /// </summary>
    public string freeCreditType = "";
    public float nativeOutTime;
    public SceneObject? callBackObj;

    /// <summary>The page key of the last timed advert request (the place its interstitial is shown at).</summary>
    public string? LastPageKey { get; private set; }

    private readonly Rng pageDelay = Rng.CreateIndependent();

    protected override void OnCreate()
    {
        // These are assigned here because an initializer on a thread-static field runs on one
        // thread only; other threads would start with 0 or null.
        currentModeClick = 2;
        currentPlayerId = "";
        tierId = 0;
        instance = this;
        ServiceLinks.PlayRewardedVideo = PlayServiceVideo;
        ServiceLinks.RewardedVideoAvailable = RewardedVideoAvailable;
    }

    protected override void OnDestroyed()
    {
        // If a newer object has already taken over instance, destroying the old one must leave the
        // newer one's links in place.
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        ServiceLinks.PlayRewardedVideo = null;
        ServiceLinks.RewardedVideoAvailable = null;
    }

    // ---- adverts and promotion ----

    public void ShowAdAt(string key, float min, float max) => StartSequence(ShowAd(key, min, max), nameof(ShowAd));

    /// <summary>
    /// Calling this directly only builds the enumerator; nothing waits or shows until a sequence
    /// runs it, which ShowAdAt arranges.
    /// </summary>
    public IEnumerator ShowAd(string key, float min, float max)
    {
        // With min 1 and max 3 the wait is drawn from that range; with 2 and 2, or a max below
        // min, it is min itself.
        float wait = max > min ? pageDelay.Range(min, max) : min;
        yield return Wait.Seconds(wait);
        // Set after the wait, so during the delay it still names the previous place. It is updated
        // even when no advert controller exists.
        LastPageKey = key;
        JAdController.instance?.ShowAd(key);
    }

    public void ShowDirectAds() => JAdController.instance?.ShowDirectAds();
    public void ShowLoadingAds() => JAdController.instance?.ShowLoadingAds();
    public void ShowRewardedAdGoolge() => JAdController.instance?.ShowRewardedAdGoolge();
    public void ShowBanner() => JAdController.instance?.ShowBanner();
    public void HideBanner() => JAdController.instance?.HideBanner();
    /// <summary>
    /// The flag is static, but it counts only while a controller exists; without one the answer is
    /// false.
    /// </summary>
    public bool IsAdsDisable() => JAdController.instance != null && JAdController.IsAdsdisable;

    public void ShowCSmallBanner() => JAdsHandler.instance?.ShowCBannerAds();
    public void ShowBigAd() => JAdsHandler.instance?.ShowCBigAds();
    public void ShowMoreGames() => JAdsHandler.instance?.ShowMoreGame();
    public void HideAll() => JAdsHandler.instance?.HideAll();
    public void ShowExitPage() => JAdsHandler.instance?.ShowExitPage();
    public void ShowExitPage2() => JAdsHandler.instance?.ShowExitPage2();
    public void ShowFreeCredit() => JAdsHandler.instance?.ShowFreeCredit();

    // ---- toasts ----

    public void ToastMessage(string text) => JNotification.instance?.ToastMessage(text);

    // ---- plain preference flags ----

    public static bool IsSignInGoogleCreditGet() => Prefs.GetString(SignInCreditKey, "") == True;
    /// <summary>
    /// A missing key reads as an empty text and so as not paid. The setters accept any text and
    /// store null as empty, which clears the flag; pass True to set it.
    /// </summary>
    public static void SetIsSignInGoogleCreditGet(string value) => Prefs.SetString(SignInCreditKey, value ?? "");
    public static bool IsSignInFacebookCreditGet() => Prefs.GetString(FacebookCreditKey, "") == True;
    public static void SetIsSignInFacebookCreditGet(string value) => Prefs.SetString(FacebookCreditKey, value ?? "");
    public static bool IsSubscribeChannel() => Prefs.GetString(SubscribeKey, "") == True;
    public static void SetIsSubscribeChannelTo(string value) => Prefs.SetString(SubscribeKey, value ?? "");
    public static bool IsWhatsAppNormalCreditGet() => Prefs.GetString(WhatsAppNormalKey, "") == True;
    public static void SetIsWhatsAppNormalCreditGet(string value) => Prefs.SetString(WhatsAppNormalKey, value ?? "");
    public static bool IsWhatsAppGroupCreditGet() => Prefs.GetString(WhatsAppGroupKey, "") == True;
    public static void SetIsWhatsAppGroupCreditGet(string value) => Prefs.SetString(WhatsAppGroupKey, value ?? "");
    /// <summary>
    /// Sets the flag that both channel credits test, without adding coins; ChannelReturn calls it
    /// when a quick return follows an earlier one.
    /// </summary>
    public void SetSubscriptionOnOverCount() => SetIsSubscribeChannelTo(True);

    // ---- operations with no effect here ----

    public bool IsConnectedWithFacebook() => false;
    public void InitFacebook() { }
    public void SignInFacebook() { }
    public void SignOutFacebook() { }
    public void GetUserData() { }
    public void LoadFriendsApps() { }
    public void GetFriendList() { }
    public void OnInviteFriends() { }
    public void CallBackOnInviteSucc() { }
    public void CallBackSignInFacebook() { }
    public void SendAnalyticsUserAt(string page) { }
    public void SignOutGoogle() { }
    public void ResetAllAchivements() { }
    public void ShowGPlus() { }
    public void HideGPlus() { }
    public void SetGPlus() { }
    public void SetGPlus(float x, float y) { }

    private static void Line(string text) => EngineLog.Info(text);
}
