namespace Torvan.Content;

/// <summary>The first scene: the splash wordmark over the whole screen, the first-run defaults and the partner's root.</summary>
public static class SplashScene
{
    public const string Name = SplashLoader.SceneName;

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        StartupCanvas.AddCamera(b);
        var partnerRoot = b.CreateObject(PartnerContent.RootName);
        PartnerContent.Fill(partnerRoot);

        var canvas = StartupCanvas.AddCanvas(b, "SplashCanvas");
        var bgObject = canvas.SceneObject.CreateChild("bg");
        bgObject.AddComponent<UiRect>().Stretch();
        var bg = bgObject.AddComponent<Image>();
        bg.Texture = SplashArt.Backdrop();
        bg.RaycastTarget = false;
        StartupCanvas.Label(bgObject, "Wordmark", new Vec2(0, 30), new Vec2(800, 140), App.ProductName.ToUpperInvariant(), 96,
                            new Color(1f, 0.78f, 0.18f, 1f));
        StartupCanvas.Label(bgObject, "Tagline", new Vec2(0, -70), new Vec2(800, 40), "highway racing", 26, StartupCanvas.TextColour);

        // Defaults before the route: the splash's loader reads them when it decides where to go.
        var splash = b.CreateObject("Splash");
        splash.AddComponent<PrefSetUpManager>();
        var loader = splash.AddComponent<SplashLoader>();
        loader.bg = bg;
        loader.adsParents = partnerRoot;
    }
}

/// <summary>The splash backdrop: a dark vertical gradient with a road band, drawn once at load.</summary>
internal static class SplashArt
{
    public static Texture2D Backdrop()
    {
        const int w = 96, h = 64;
        var t = new Texture2D(w, h) { Name = "splash_bg" };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float k = y / (float)(h - 1);
            var c = new Color(0.05f + 0.10f * k, 0.06f + 0.12f * k, 0.12f + 0.22f * k, 1f);
            if (y >= 10 && y < 18) c = new Color(0.22f, 0.23f, 0.26f, 1f);
            if (y == 14 && x % 12 < 6) c = new Color(0.95f, 0.85f, 0.3f, 1f);
            t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}
