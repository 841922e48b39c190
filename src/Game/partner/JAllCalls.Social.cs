/*
 * Sends players out of the game to share, rate or open the channel, and credits coins for some of
 * those trips. A trip is remembered in two fields of the shared class state: freeCreditType says
 * what was left for, and nativeOutTime when. Both must be set before the share sheet or address
 * opens, because OnAppFocus reads them on the way back and hands over to ShareReturn or
 * ChannelReturn. The credit rests on elapsed game time and stored flags; no result from the share
 * sheet or channel is consulted.
 */
namespace Torvan;

/// <summary>
/// The games service, sharing, rating and the channel page. The share and channel credits are decided when the
/// game regains focus: a return within 3 s of leaving asks the player to try again first.
/// </summary>
public partial class JAllCalls
{
    public const float QuickReturnSeconds = 3f;
    public const int SignInCredit = 250;

    // ---- games service ----

    public void SignInGoogle() => JGameServices.instance?.SignIn();
    public bool IsConnectedWithGoogle() => JGameServices.instance?.IsConnected() ?? false;
    public void ShowLeaderboard() => JGameServices.instance?.ShowLeaderBoard();
    public void ShowAchivements() => JGameServices.instance?.ShowAchivements();
    public void SubmitScore(int score) => JGameServices.instance?.SubmitScore(score);
    public void UnlockAchivments(int n) => JGameServices.instance?.UnlockAchivements(n);

    /// <summary>After a successful sign-in: the one-time credit, then the sign-in page goes on.</summary>
    public void CallBackSignInGoogle()
    {
        if (!IsSignInGoogleCreditGet())
        {
            // The flag is stored before the coins are added, so a repeated callback finds it set
            // and skips the credit. The page below is still told on each call.
            SetIsSignInGoogleCreditGet(True);
            ToastMessage("Successfully Get 250 Coins for Sign In");
            GameData.SetCoins(GameData.GetCoins() + SignInCredit);
            SignInPage.onSignIn = true;
        }
        SignInPage.instance?.OnCallBackSignWithGoogle();
    }

    // ---- share, rate, channel ----

    public void Share() => JFacebook.instance?.OnShareNative();
    public void OnWhatsAppShare() => JFacebook.instance?.OnShareNative();
    public void LikeFBPage() => OpenAddress(JAds.facebookPage);
    public void OnRate() => OpenAddress("market://details?id=" + App.Identifier);
    public void OnYoutubeSubscribeClick() => LeaveForChannel("YouTube");
    public void OnYoutubeSubscribeBy() => LeaveForChannel("YouTubeBy");

    public void WhatsAppNormalShareToGetCoins() => ShareForCoins(IsWhatsAppNormalCreditGet(), "WhatsAppNormal");
    public void WhatsAppGroupShareToGetCoins() => ShareForCoins(IsWhatsAppGroupCreditGet(), "WhatsAppGroup");

    /// <summary>
    /// The paid flag is tested before leaving, so a rewarded player gets a toast and no trip
    /// starts. The type must match a case label in OnAppFocus, or the return pays nothing.
    /// </summary>
    private void ShareForCoins(bool alreadyPaid, string type)
    {
        if (alreadyPaid) { ToastMessage("Already Rewarded for sharing"); return; }
        freeCreditType = type;
        nativeOutTime = (float)Time.GameTime;
        OnWhatsAppShare();
    }

    private void LeaveForChannel(string type)
    {
        freeCreditType = type;
        nativeOutTime = (float)Time.GameTime;
        OpenAddress(JAds.youTubeSubUrl);
    }

    /// <summary>Only http and https addresses open; store addresses are journalled; anything else is refused.</summary>
    public static void OpenAddress(string address)
    {
        // The scheme test ignores case. An empty address matches neither scheme and ends in the
        // refusal line; null is not accepted, since StartsWith would throw.
        if (address.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            App.OpenUrl(address);
        else if (address.StartsWith("market://", StringComparison.OrdinalIgnoreCase))
            Platform.Journal.Add("app.open market address=" + TorvanDataLoader.Printable(address, 64));
        else
            Line("Partner: an address that is not http or https was refused");
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) return;
        float t = (float)Time.GameTime;
        // The limit is strict: leaving at 100 and returning at 102.9 is quick, returning at 103 is
        // not.
        bool quick = t < nativeOutTime + QuickReturnSeconds;
        switch (freeCreditType)
        {
            case "WhatsAppGroup": ShareReturn(quick, ref whatsAppGCount, WhatsAppGroupKey, 1000, "Successfully Rewarded 1000 Coins", t); break;
            case "WhatsAppNormal": ShareReturn(quick, ref whatsAppNCount, WhatsAppNormalKey, 200, "Successfully Rewarded 200 Coins", t); break;
            case "YouTube":
            case "YouTubeBy": ChannelReturn(quick, t); break;
        }
        // Ends the trip, so a later focus gain with no new departure matches no case and pays
        // nothing.
        freeCreditType = "";
    }

    /// <summary>
    /// The counter is passed by reference so group and normal shares keep separate tallies. With
    /// count 0, a first return after 2 s shows the toast and leaves count 1; a second one after 2 s
    /// pays.
    /// </summary>
    private void ShareReturn(bool quick, ref int count, string key, int coins, string toast, float t)
    {
        if (quick)
        {
            if (count <= 0) ToastMessage("Must Share With Group, Try Again");
            else PayShare(key, coins, toast);
            count++;
            return;
        }
        nativeOutTime = t;
        PayShare(key, coins, toast);
    }

    private void PayShare(string key, int coins, string toast)
    {
        Prefs.SetString(key, True);
        // A 200 coin share with a vipBonus of 2 adds 400.
        GameData.SetCoins(GameData.GetCoins() + coins * GameData.vipBonus);
        ToastMessage(toast);
    }

    private void ChannelReturn(bool quick, float t)
    {
        if (quick)
        {
            if (subscriptionCount >= 1) { SetSubscriptionOnOverCount(); subscriptionCount = 0; }
            subscriptionCount++;
            ToastMessage("Must subscribe to channel, Try Again");
            return;
        }
        nativeOutTime = t;
        // JFreeCredit tests and sets this same flag, so a subscription paid on that page is not
        // paid again here.
        if (IsSubscribeChannel()) return;
        GameData.SetCoins(GameData.GetCoins() + 1000 * GameData.vipBonus);
        ToastMessage("You just rewarded 1,000 coins for subscribing our channel");
        SetIsSubscribeChannelTo(True);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
    }
}
