using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The ads canvas in its least form: the four objects the advert controller wakes, and the promotion requests,
/// which show nothing until the promotion views exist (one line on the first request).
/// </summary>
public class JAdsHandler : Behaviour
{
    [ThreadStatic] public static JAdsHandler? instance;

    public SceneObject? inApp;
    public SceneObject? adsParent;
    public SceneObject? gameServices;
    public SceneObject? notifcation;

    private bool told;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ShowCBannerAds() => NotYet();
    public void ShowCBigAds() => NotYet();
    public void ShowMoreGame() => NotYet();
    public void HideAll() => NotYet();
    public void ShowExitPage() => NotYet();
    public void ShowExitPage2() => NotYet();
    public void ShowFreeCredit() => NotYet();

    private void NotYet()
    {
        if (told) return;
        told = true;
        EngineLog.Info("Ads canvas: promotion views are not part of this build");
    }
}
