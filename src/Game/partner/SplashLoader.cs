using System.Collections;

namespace Torvan;

/// <summary>
/// The first scene's behaviour: a full-screen splash picture for 4 s, then "Menu" when the sign-in credit was
/// already granted, else "SignInPage". Keeps the partner layer's root alive across scene loads.
/// </summary>
public class SplashLoader : Behaviour
{
    public const string SceneName = "splash";
    public const float SplashSeconds = 4f;

    /// <summary>The splash picture, stretched over the screen.</summary>
    public Image? bg;
    /// <summary>The partner layer's root object, kept across loads.</summary>
    public SceneObject? adsParents;

    protected override void OnCreate()
    {
        bg?.SceneObject.GetComponent<UiRect>()?.Stretch();
        if (adsParents != null) World.KeepAcrossLoads(adsParents);
        StartSequence(Route(), nameof(Route));
    }

    private IEnumerator Route()
    {
        yield return Wait.Seconds(SplashSeconds);
        string next = SignInPage.IsSignInCreditGranted() ? MainPage.SceneName : SignInPage.SceneName;
        StartupLog.SceneChange(SceneName, next);
        Scenes.Load(next);
    }
}
