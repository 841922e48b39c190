/*
 * Builds the share text and hands it to the platform's share service, with a picture if one is
 * set. OnShareNative is the working path, and PostMsg leads to it too; the sign-in and friends
 * methods are empty.
 */
namespace Torvan;

/// <summary>The share wrapper: the platform's share sheet with the game's name, store address and a line of praise.</summary>
public partial class JFacebook : Behaviour
{
    public const string ShareStoreUrlSetting = "ShareStoreUrl";
    public const string DefaultShareStoreUrl = "https://store.invalid/details?id=";
    public const string Praise = "Try this awesome game,  I am Enjoying a lot playing this game with friends ";

    [ThreadStatic] public static JFacebook? instance;

    /// <summary>A picture file to attach; unset on the desktop (text only).</summary>
    public string? icon;
    public string status = "Ready";
    public string lastResponse = "";

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The application id is appended directly to the configured address, so the setting must end
    /// exactly where the id belongs. The last fallback covers a setting that comes back null.
    /// </summary>
    public static string ShareText() =>
        (EngineContext.Current.Settings.Get(ShareStoreUrlSetting, DefaultShareStoreUrl) ?? DefaultShareStoreUrl) + App.Identifier + "\n" + Praise;

    public void OnShareNative()
    {
        var share = Platform.Services.Get<IShare>();
        if (share is null) return;
        string caption = App.ProductName, text = ShareText();
        if (icon is null) { share.Share(caption, text); return; }
        // If sharing with the picture reports failure, the same caption and text are sent once
        // more without it; that second attempt has no callback.
        share.Share(caption, text, icon, ok => { if (!ok) share.Share(caption, text); });
    }

    public void PostMsg() => OnShareNative();
    public object? UserProfileImage => null;

    public void OnInit() { }
    public void SignIn() { }
    public void SignOut() { }
    public void LoadUserData() { }
    public void GetFriendsList() { }
    public void PostWithAuthCheck() { }
}
