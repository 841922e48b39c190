namespace Torvan;

/// <summary>
/// The scene "SignInPage": the privacy panel until the player accepts, then the sign-in panel (games-service
/// sign-in or guest); both ways load "Menu".
/// </summary>
public class SignInPage : Behaviour
{
    public const string SceneName = "SignInPage";
    public const string SignInCreditKey = "IsSignInGoogleCreditGet";
    public const string PrivacyAcceptKey = "IsPrivacyAccept";
    public const string True = "true";

    [ThreadStatic] private static SignInPage? current;

    /// <summary>
    /// Raised with the first sign-in credit; the UI root's currency refresh lowers it and credits the wallet.
    /// It belongs to the launch that raised it: an engine started later on the same thread (tests start many)
    /// finds it lowered, so a credit of an earlier launch is never paid into another launch's wallet.
    /// </summary>
    public static bool onSignIn
    {
        get => signInCredit.Value;
        set => signInCredit.Value = value;
    }

    [ThreadStatic] private static LaunchBound<bool> signInCredit;

    public SceneObject? privacyPage;
    public SceneObject? signInPage;
    public SceneObject? loadingObj;
    /// <summary>The question the privacy panel's close control and the back key ask before the game quits.</summary>
    public SceneObject? quitConfirm;

    private bool leaving;

    /// <summary>The page of the open scene; absent once the scene is gone.</summary>
    public static SignInPage? instance => current != null && World.Exists(current) ? current : null;

    public static bool IsSignInCreditGranted() => Prefs.GetString(SignInCreditKey, "") == True;
    public static bool IsPrivacyAccepted() => Prefs.GetString(PrivacyAcceptKey, "") == True;

    protected override void OnCreate()
    {
        current = this;
        if (IsPrivacyAccepted()) Continue();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Accept control of the privacy panel.</summary>
    public void Continue()
    {
        bool first = !IsPrivacyAccepted();
        Prefs.SetString(PrivacyAcceptKey, True);
        if (first) Prefs.Save();
        privacyPage?.SetActive(false);
        signInPage?.SetActive(true);
        StartupLog.Step("privacy accepted");
    }

    /// <summary>Sign-in control: asks the games service; a failed sign-in goes on as a guest does.</summary>
    public void onSigIn()
    {
        var games = JGameServices.instance;
        if (JAllCalls.instance is not { } calls || games is null) { GoToMenu(); return; }
        games.SignInAnswered = ok => { if (!ok) GoToMenu(); };
        calls.SignInGoogle();
    }

    public void OnGuest() => GoToMenu();

    /// <summary>Called after a successful games-service sign-in.</summary>
    public void OnCallBackSignWithGoogle() => GoToMenu();

    /// <summary>Close control: asks whether to quit; the answer yes quits, no leaves the panel as it was.</summary>
    public void Close()
    {
        if (quitConfirm == null) App.Quit();
        else quitConfirm.SetActive(true);
    }

    public void QuitConfirmed()
    {
        StartupLog.Step("quit from the privacy panel");
        App.Quit();
    }

    public void QuitCancelled() => quitConfirm?.SetActive(false);

    /// <summary>The back key: on either panel it asks whether to quit, on that question it answers no.</summary>
    protected override void OnFrame()
    {
        if (!Input.BackKeyDown || leaving) return;
        if (quitConfirm is { ActiveSelf: true }) QuitCancelled();
        else if (privacyPage is { ActiveSelf: true } || signInPage is { ActiveSelf: true }) Close();
    }

    public void TermsOfUse() => App.OpenUrl(JAds.termsOfUseUrl);

    public void PrivacyPolicy() => App.OpenUrl(JAds.privacyPolicyUrl);

    private void GoToMenu()
    {
        if (leaving) return;
        leaving = true;
        loadingObj?.SetActive(true);
        signInPage?.SetActive(false);
        StartupLog.SceneChange(SceneName, MainPage.SceneName);
        Scenes.Load(MainPage.SceneName);
    }
}
