/*
 * Runs the free-credits page as a cycle of leaving and returning. The two click methods record the
 * kind of trip and the departure time, then open an address; OnAppFocus passes the time of return
 * to OnReturn, which pays or refuses and then refreshes the buttons through CheckCreditStuff. The
 * trip fields are separate from the same-named ones in JAllCalls, but the subscription flag is
 * shared with it.
 */
using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The free-credits page: the channel subscription and a random channel video, paid when the player comes back to
/// the game after enough time away (into the partner's plain coin counter), and the sign-in tiles, each disabled once
/// its credit was paid. The subscription pays once per install: the flag is checked and set before the credit.
/// </summary>
public class JFreeCredit : Behaviour
{
    public const float SubscribeAwaySeconds = 3f;
    public const float VideoAwaySeconds = 20f;
    public const int SubscribeCoins = 1000;
    public const int VideoCoins = 50;

    [ThreadStatic] public static JFreeCredit? instance;
    /// <summary>
    /// Thread-static, so a handler is raised only by a call on the thread that added it.
    /// </summary>
    [ThreadStatic] private static Action? onSubscribed;

    /// <summary>Raised when the subscription credit is paid.</summary>
    public static event Action OnSubscribed
    {
        // The loop retries if the delegate list changed between the read and the exchange, so no
        // added handler is lost.
        add { Action? seen, next; do { seen = onSubscribed; next = (Action?)Delegate.Combine(seen, value); } while (!ReferenceEquals(Interlocked.CompareExchange(ref onSubscribed, next, seen), seen)); }
        remove { Action? seen, next; do { seen = onSubscribed; next = (Action?)Delegate.Remove(seen, value); } while (!ReferenceEquals(Interlocked.CompareExchange(ref onSubscribed, next, seen), seen)); }
    }

    public UiButton? subscribeYT, signInG, signInF, watchBtn;
    public string[] youTubeVideoUrl = new string[6];
    public string freeCreditType = "";
    public float nativeOutTime;
    public int subscriptionCount;

    private readonly Rng videoPick = Rng.CreateIndependent();

    protected override void OnFirstFrame()
    {
        // Set on the first frame rather than at creation, so instance is still null before then.
        instance = this;
        CheckCreditStuff();
    }

    protected override void OnActivated() => EngineLog.Info("Free credits: page shown");

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void CheckCreditStuff()
    {
        // A button that is not assigned is skipped. The watch button is left alone because the
        // video credit has no paid flag and can be earned again.
        if (signInF != null) signInF.Interactable = !JAllCalls.IsSignInFacebookCreditGet();
        if (signInG != null) signInG.Interactable = !JAllCalls.IsSignInGoogleCreditGet();
        if (subscribeYT != null) subscribeYT.Interactable = !JAllCalls.IsSubscribeChannel();
    }

    public void OnYoutubeSubscribeBy()
    {
        freeCreditType = "YouTubeBy";
        nativeOutTime = (float)Time.GameTime;
        JAllCalls.OpenAddress(JAds.youTubeSubUrl);
    }

    public void WatchYouTubeVideo()
    {
        freeCreditType = "YouTubeVideo";
        nativeOutTime = (float)Time.GameTime;
        // An empty array or an unset entry gives an empty address, which OpenAddress refuses with
        // a log line.
        string address = youTubeVideoUrl.Length == 0 ? "" : youTubeVideoUrl[videoPick.Range(0, youTubeVideoUrl.Length)] ?? "";
        JAllCalls.OpenAddress(address);
    }

    public static void SubscribeSuccessfully() => onSubscribed?.Invoke();

    protected override void OnAppFocus(bool focused)
    {
        if (focused) OnReturn((float)Time.GameTime);
    }

    /// <summary>The player came back at game time <paramref name="t"/>: pays or asks to try again, once per trip.</summary>
    public void OnReturn(float t)
    {
        string type = freeCreditType;
        // Cleared before anything is paid, so a second focus event for the same trip falls to the
        // default case.
        freeCreditType = "";
        switch (type)
        {
            case "YouTube":
            case "YouTubeBy":
                // Only the first quick return is refused. Leaving at 10 and returning at 12 asks
                // again and makes the count 1; another 2 s trip then goes on to the credit.
                if (t < nativeOutTime + SubscribeAwaySeconds && subscriptionCount < 1)
                {
                    subscriptionCount++;
                    Toast("Must subscribe to channel, Try Again");
                    break;
                }
                nativeOutTime = t;
                if (JAllCalls.IsSubscribeChannel()) break;
                // Set before Pay, whose Prefs.Save comes after both the flag and the coins have
                // been written.
                JAllCalls.SetIsSubscribeChannelTo(JAllCalls.True);
                Toast("You just rewarded 1,000 coins for subscribing our channel");
                Pay(SubscribeCoins, "channel subscription");
                SubscribeSuccessfully();
                break;
            case "YouTubeVideo":
                // Exactly 20 s is enough: leaving at 100 pays at 120 but not at 119. Unlike the
                // subscription, a repeated early return is refused each time.
                if (t >= nativeOutTime + VideoAwaySeconds)
                {
                    nativeOutTime = t;
                    Toast("You just rewarded 50 coins for subscribing our channel");
                    Pay(VideoCoins, "channel video");
                }
                else Toast("Must watch a video, Try again");
                break;
            default:
                // No trip was under way, so the buttons are not refreshed.
                return;
        }
        CheckCreditStuff();
    }

    private static void Pay(int coins, string what)
    {
        // The bonus multiplies the base amount, so a 50 coin video with a vipBonus of 2 pays 100,
        // and the log shows that final amount.
        int amount = coins * GameData.vipBonus;
        GameData.SetCoins(GameData.GetCoins() + amount);
        Prefs.Save();
        EngineLog.Info("Free credits: " + what + " paid " + amount.ToString(CultureInfo.InvariantCulture) + " coins");
    }

    private static void Toast(string text) => JNotification.instance?.ToastMessage(text);
}
