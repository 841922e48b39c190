/*
 * Builds the sign-in scene as three boxes stacked at the centre of one canvas, of which the
 * privacy box alone starts active. Register files Build under the page's scene name; Build wires
 * the buttons to methods of the SignInPage component on the canvas root, then hands that component
 * the boxes and the hidden quit question through its fields.
 */
namespace Torvan.Content;

/// <summary>The scene "SignInPage": the privacy panel, then the sign-in panel, and a loading note.</summary>
public static class SignInScene
{
    public const string Name = SignInPage.SceneName;

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        StartupCanvas.AddCamera(b);
        var canvas = StartupCanvas.AddCanvas(b, "SignInCanvas");
        var root = canvas.SceneObject;
        // Added before the panels because each button needs it as its click target; its panel
        // fields stay unset until the end of Build.
        var page = root.AddComponent<SignInPage>();

        var privacy = StartupCanvas.Box(root, "privacyPage", Vec2.Zero, new Vec2(640, 440));
        StartupCanvas.Panel(privacy, "Panel", Vec2.Zero, new Vec2(640, 440), StartupCanvas.PanelColour);
        StartupCanvas.Label(privacy, "Title", new Vec2(0, 170), new Vec2(580, 40), StartupCanvas.T("privacy_title"), 28, StartupCanvas.TextColour);
        // Label wraps the text to 580 units but does not check its height: the box spans y 30 to
        // 130 and the link buttons start at y 2, so a longer translation needs checking here.
        StartupCanvas.Label(privacy, "Body", new Vec2(0, 80), new Vec2(580, 100),
            StartupCanvas.T("privacy_text"),
            16, StartupCanvas.TextColour);
        StartupCanvas.Button(privacy, "Terms", new Vec2(-140, -20), new Vec2(240, 44), StartupCanvas.T("privacy_terms"), StartupCanvas.LinkColour, page, nameof(SignInPage.TermsOfUse));
        StartupCanvas.Button(privacy, "Privacy", new Vec2(140, -20), new Vec2(240, 44), StartupCanvas.T("privacy_policy"), StartupCanvas.LinkColour, page, nameof(SignInPage.PrivacyPolicy));
        // ButtonColour also makes Button pick the dark label text; the LinkColour buttons get the
        // light one.
        StartupCanvas.Button(privacy, "Accept", new Vec2(0, -110), new Vec2(260, 60), StartupCanvas.T("privacy_accept"), StartupCanvas.ButtonColour, page, nameof(SignInPage.Continue));
        StartupCanvas.Button(privacy, "Close", new Vec2(280, 180), new Vec2(48, 48), "X", StartupCanvas.LinkColour, page, nameof(SignInPage.Close));

        var signIn = StartupCanvas.Box(root, "signInPage", Vec2.Zero, new Vec2(560, 360));
        StartupCanvas.Panel(signIn, "Panel", Vec2.Zero, new Vec2(560, 360), StartupCanvas.PanelColour);
        StartupCanvas.Label(signIn, "Title", new Vec2(0, 130), new Vec2(500, 40), StartupCanvas.T("sign_in_title"), 28, StartupCanvas.TextColour);
        StartupCanvas.Button(signIn, "SignIn", new Vec2(0, 20), new Vec2(320, 60), StartupCanvas.T("sign_in_games_service"), StartupCanvas.LinkColour, page, nameof(SignInPage.onSigIn));
        StartupCanvas.Button(signIn, "Guest", new Vec2(0, -80), new Vec2(320, 60), StartupCanvas.T("sign_in_guest"), StartupCanvas.ButtonColour, page, nameof(SignInPage.OnGuest));
        // Hides the panel with its title and buttons, since it shares its centre with the privacy
        // box.
        signIn.SetActive(false);

        var loading = StartupCanvas.Box(root, "loadingObj", Vec2.Zero, new Vec2(400, 60));
        StartupCanvas.Label(loading, "Text", Vec2.Zero, new Vec2(400, 60), StartupCanvas.T("loading"), 24, StartupCanvas.TextColour);
        loading.SetActive(false);

        var quit = StartupCanvas.QuitQuestion(root, page, nameof(SignInPage.QuitConfirmed), nameof(SignInPage.QuitCancelled));

        page.privacyPage = privacy;
        page.quitConfirm = quit;
        page.signInPage = signIn;
        page.loadingObj = loading;
    }
}
