/*
 * Lays out the menu once per call of Build, which Register files under the page's scene name.
 * Camera and canvas come first, then the panels and two sound sources as children of the canvas
 * root, where the MainPage component sits. Play, the loading note and the quit question start
 * inactive and both sources disabled; their references go into the page's fields.
 */
namespace Torvan.Content;

/// <summary>The scene "Menu": the partner's menu with its music, the click sound, Play, which loads the game, and the quit question.</summary>
public static class MenuScene
{
    public const string Name = MainPage.SceneName;

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        StartupCanvas.AddCamera(b);
        var backdrop = b.CreateObject("Backdrop");
        backdrop.AddComponent<TimeScaller>();
        backdrop.AddComponent<ChangeMat>();
        var canvas = StartupCanvas.AddCanvas(b, "MenuCanvas");
        var root = canvas.SceneObject;
        var page = root.AddComponent<MainPage>();

        StartupCanvas.Label(root, "Title", new Vec2(0, 160), new Vec2(800, 100), App.ProductName.ToUpperInvariant(), 72,
                            new Color(1f, 0.78f, 0.18f, 1f));
        // The click is bound by method name, so nameof keeps it in step when OnLoadGame is
        // renamed.
        var play = StartupCanvas.Button(root, "Play", new Vec2(0, -40), new Vec2(280, 80), StartupCanvas.T("label_play"), StartupCanvas.ButtonColour, page, nameof(MainPage.OnLoadGame));
        play.SceneObject.SetActive(false);

        var loading = StartupCanvas.Box(root, "loadingPage", new Vec2(0, -180), new Vec2(400, 60));
        StartupCanvas.Label(loading, "Text", Vec2.Zero, new Vec2(400, 60), StartupCanvas.T("loading"), 24, StartupCanvas.TextColour);
        loading.SetActive(false);

        // Comes after the title, Play and loading boxes because its shade has to lie over them.
        page.quitConfirm = StartupCanvas.QuitQuestion(root, page, nameof(MainPage.QuitConfirmed), nameof(MainPage.QuitCancelled));

        page.playBtn = play.SceneObject;
        page.loadingPage = loading;
        // Reading the clip runs SoundLibrary's static initialisers if nothing has yet, which
        // starts the background making of its effects.
        page.bgSource = DisabledSource(root, "bgSource", SoundLibrary.OffgameMusic, loop: true);
        page.clickSource = DisabledSource(root, "clickSource", SoundLibrary.Click, loop: false);
    }

    /// <summary>A source that plays as soon as it is enabled.</summary>
    private static SoundSource DisabledSource(SceneObject parent, string name, SoundClip clip, bool loop)
    {
        var source = parent.CreateChild(name).AddComponent<SoundSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnActivate = true;
        source.Enabled = false;
        return source;
    }
}
