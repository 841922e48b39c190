namespace Torvan;

/// <summary>The sign-in page in its least form: the first sign-in credit's flag and the page's continuation.</summary>
public class SignInPage : Behaviour
{
    [ThreadStatic] private static SignInPage? current;

    /// <summary>Raised with the first sign-in credit; the currency refresh lowers it and credits the wallet.</summary>
    [ThreadStatic] public static bool onSignIn;

    public static SignInPage? instance => current != null && World.Exists(current) ? current : null;

    protected override void OnCreate() => current = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    public void OnCallBackSignWithGoogle() { }
}
