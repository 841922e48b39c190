namespace Torvan;

/// <summary>
/// Receives the third rewarded-video network's event texts. Only an approved reward pays ("REWARDAPPROVED", the
/// "INFO" form included), and only through the facade's one-video-one-payment rule; display and load events pay
/// nothing. Native code may not call this on its own initiative (it is not on the allow-list).
/// </summary>
public class JRewardVideoHandler : Behaviour
{
    [ThreadStatic] public static JRewardVideoHandler? instance;

    public bool isLoaded;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ShowRewardedAdApplovin() => JAllCalls.instance?.ShowRewardedAdGoolge();

    public bool ShowInterstitailAdAppLovin() => false;

    public void onAppLovinEventReceived(string eventText)
    {
        if (!(eventText ?? "").Contains("REWARDAPPROVED", StringComparison.Ordinal)) return;
        JVideoAds.instance?.GiveSomeReward();
    }
}
