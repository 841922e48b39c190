using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The games service (sign-in, leaderboard, achievements). The desktop has no network identity: a sign-in request
/// answers "not signed in" on the next frame without asking the platform, so the caller's failure branch runs.
/// A service that can sign in (tests) is set through <see cref="Service"/> with <see cref="SignInAvailable"/>.
/// </summary>
public class JGameServices : Behaviour
{
    [ThreadStatic] public static JGameServices? instance;
    [ThreadStatic] private static bool toldNotAvailable;

    public bool isInitialize;
    public string PlusUrl = "";

    /// <summary>Whether sign-in reaches the games service; off on the desktop.</summary>
    public bool SignInAvailable { get; set; }
    /// <summary>The games service; the platform's by default.</summary>
    public IGamesService? Service { get; set; }
    /// <summary>Told of each sign-in answer (the caller's continuation); the failure branch by default does nothing.</summary>
    public Action<bool>? SignInAnswered { get; set; }

    private IGamesService? Games => Service ?? Platform.Services.Get<IGamesService>();

    protected override void OnCreate()
    {
        toldNotAvailable = false;
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SignIn()
    {
        if (!SignInAvailable)
        {
            if (!toldNotAvailable) { toldNotAvailable = true; EngineLog.Info("Sign-in: not available"); }
            ServiceNotice.NotAvailable("The games-service sign-in");
            CallLater(nameof(AnswerNotSignedIn), 0f);
            return;
        }
        if (!isInitialize)
        {
            isInitialize = true;
            CallLater(nameof(SignIn), 1f);
            return;
        }
        Games?.SignIn(ok =>
        {
            if (ok) JAllCalls.instance?.CallBackSignInGoogle();
            SignInAnswered?.Invoke(ok);
        });
    }

    public void AnswerNotSignedIn() => SignInAnswered?.Invoke(false);

    public bool IsConnected() => SignInAvailable && (Games?.IsSignedIn ?? false);

    public void SubmitScore(int score)
    {
        if (!IsConnected()) return;
        if (score < 0) { EngineLog.Info("Games service: a negative score was not sent"); return; }
        Games?.ReportScore(JAds.googleLeaderBoardAndroidID, score);
    }

    public void UnlockAchivements(int index)
    {
        if (!IsConnected() || index < 0 || index >= JAds.googleAchievementIDs.Length) return;
        Games?.ReportAchievement(JAds.googleAchievementIDs[index], 100.0);
    }

    public void ShowLeaderBoard() => Games?.ShowLeaderboards();
    public void ShowAchivements() => Games?.ShowAchievements();

    public void SignOut() { }
    public void ResetAllAchivements() { }
    public void ShowGPlus() { }
    public void HideGplus() { }
    public void SetGPlus(float x, float y) { }
    public void SignInInteractivity() { }
}
