namespace Torvan.Content;

/// <summary>Building blocks of the start-up scenes' screen-space panels: a canvas, rectangles, texts and buttons.</summary>
internal static class StartupCanvas
{
    public static readonly Color Backdrop = new(0.06f, 0.07f, 0.11f, 1f);
    public static readonly Color PanelColour = new(0.12f, 0.14f, 0.21f, 0.96f);
    public static readonly Color ButtonColour = new(0.95f, 0.62f, 0.12f, 1f);
    public static readonly Color LinkColour = new(0.25f, 0.45f, 0.85f, 1f);
    public static readonly Color TextColour = new(0.94f, 0.95f, 0.98f, 1f);
    public static readonly Color DarkText = new(0.1f, 0.08f, 0.05f, 1f);

    /// <summary>A plain camera that clears the screen behind the canvas.</summary>
    public static void AddCamera(SceneBuilder b)
    {
        var cam = b.CreateObject("Camera").AddComponent<Camera>();
        cam.ClearMode = CameraClear.Color;
        cam.BackgroundColor = Backdrop;
        cam.CullingMask = 0;
    }

    public static Canvas AddCanvas(SceneBuilder b, string name)
    {
        var o = b.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceWidth = 960f;
        canvas.ReferenceHeight = 640f;
        return canvas;
    }

    /// <summary>A rectangle centred at <paramref name="centre"/> (canvas units from the parent's centre).</summary>
    public static SceneObject Box(SceneObject parent, string name, Vec2 centre, Vec2 size)
    {
        var o = parent.CreateChild(name);
        var rect = o.AddComponent<UiRect>();
        rect.Set(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), centre, size);
        return o;
    }

    public static Image Panel(SceneObject parent, string name, Vec2 centre, Vec2 size, Color colour)
    {
        var image = Box(parent, name, centre, size).AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A centred text; one wider than its box is broken between words into lines that fit.</summary>
    public static UiText Label(SceneObject parent, string name, Vec2 centre, Vec2 size, string text, int fontSize, Color colour)
    {
        var t = Box(parent, name, centre, size).AddComponent<UiText>();
        t.FontSize = fontSize;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = colour;
        t.Text = Wrapped(t, text, size.X);
        return t;
    }

    private static string Wrapped(UiText t, string text, float width)
    {
        t.Text = text;
        if (t.PreferredSize.X <= width) return text;
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            t.Text = longer;
            if (t.PreferredSize.X > width && line.Length > 0)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        lines.Add(line);
        return string.Join("\n", lines);
    }

    private static readonly Lazy<LocaleTables> BuiltInTexts = new(() => LocaleParser.Parse(BuiltInData.Localization, out _) ?? new LocaleTables());

    /// <summary>
    /// The text of a key in the device's language, from the built-in texts: the start-up scenes come before the
    /// game's configuration is read. English when the language has no texts; the key when no language has it.
    /// </summary>
    public static string T(string key)
    {
        var strings = BuiltInTexts.Value.strings;
        if (!strings.TryGetValue(TorvanDataLoader.DeviceLanguage(), out var table) && !strings.TryGetValue("en", out table)) return key;
        return table.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>A button whose click calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    /// <summary>
    /// The quit question of a start-up scene, over everything (its shade takes the taps meant for the panels
    /// below), hidden until asked: "QuitYes" calls <paramref name="yes"/>, "QuitNo" <paramref name="no"/> on
    /// <paramref name="target"/>.
    /// </summary>
    public static SceneObject QuitQuestion(SceneObject parent, Behaviour target, string yes, string no)
    {
        var quit = Box(parent, "quitConfirm", Vec2.Zero, new Vec2(2000, 2000));
        quit.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        Panel(quit, "Panel", Vec2.Zero, new Vec2(480, 240), PanelColour);
        Label(quit, "Question", new Vec2(0, 50), new Vec2(440, 60), "Do you really want to quit?", 22, TextColour);
        Button(quit, "QuitYes", new Vec2(-100, -50), new Vec2(160, 56), "Yes", LinkColour, target, yes);
        Button(quit, "QuitNo", new Vec2(100, -50), new Vec2(160, 56), "No", ButtonColour, target, no);
        quit.SetActive(false);
        return quit;
    }

    public static UiButton Button(SceneObject parent, string name, Vec2 centre, Vec2 size, string label, Color colour,
                                  Component target, string method)
    {
        var o = Box(parent, name, centre, size);
        var face = o.AddComponent<Image>();
        face.Color = colour;
        var button = o.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.AddPersistentListener(target, method);
        var text = Label(o, "Label", Vec2.Zero, size, label, 18, colour == ButtonColour ? DarkText : TextColour);
        text.RaycastTarget = false;
        return button;
    }
}
