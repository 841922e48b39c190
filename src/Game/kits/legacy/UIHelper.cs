/*
 * Turns template and atlas names into UI objects, taking batches, fonts and atlas rectangles from
 * the legacy manager and sizes from the current screen. A composition or button is built by
 * finding its template by name, scaling the template's pixel insets by ScreenFactor and passing
 * the results to the constructor. Buttons build their looks through the overlay and composition
 * factories and are then registered with the manager; the other objects are handed to the caller
 * unregistered. Without a manager the factories return null, so callers must check the result.
 */
using Ravix.Core;
using Asserts = Ravix.Core.Asserts;
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// Builds overlays, nine-slice compositions, texts and buttons from named templates through the legacy UI
/// manager, scaled to the screen. One factory at a time, reached through <see cref="Instance"/>.
/// </summary>
public sealed class UIHelper : Behaviour
{
    /// <summary>
    /// Decides how a button template's look names are read: as atlas cuts in the template's batch,
    /// or as names of composition templates.
    /// </summary>
    public enum ButtonType { Overlays = 0, Compositions = 1 }

    public sealed class CompositionTemplate
    {
        public string name = "";
        public string batchName = "";
        /// <summary>The atlas cut the composition is cut from.</summary>
        public string overlay = "";
        /// <summary>The stretchable centre of the image, texels.</summary>
        public Rect coreRect;
        public bool stretchOverlays = true;
    }

    public sealed class ButtonTemplate
    {
        public string name = "";
        /// <summary>
        /// Read only for the Overlays type; a composition look brings the batch of its own
        /// template.
        /// </summary>
        public string batchName = "";
        public ButtonType type = ButtonType.Overlays;
        public Button.Autoresize autoResize = Button.Autoresize.Fixed;
        public string font = "";
        public BitmapFontText.TextAlign textAlign = BitmapFontText.TextAlign.MiddleCenter;
        /// <summary>Left, top, right, bottom pixels between the button's edges and its label.</summary>
        public Vec4 textPadding;
        /// <summary>
        /// One name per button state. An empty name gives that state no element of its own.
        /// </summary>
        public string normal = "", mouseOver = "", pressed = "", disabled = "";
    }

    /// <summary>
    /// Held per thread, so a helper is found only from the thread that ran its OnCreate.
    /// </summary>
    [ThreadStatic] private static UIHelper? instance;

    public float standardDpi = 326f;
    /// <summary>
    /// Longer screen side, in pixels, at which template insets are used unscaled; zero or less
    /// switches the scaling off.
    /// </summary>
    public float standardScreenMaxSize = 960f;
    public CompositionTemplate[] compTemplates = Array.Empty<CompositionTemplate>();
    public ButtonTemplate[] btnTemplates = Array.Empty<ButtonTemplate>();

    /// <summary>
    /// A destroyed helper reads as null even while the field still refers to it, so a new one can
    /// register.
    /// </summary>
    public static UIHelper? Instance => instance is { IsDestroyed: false } live ? live : null;

    protected override void OnCreate()
    {
        Asserts.Assert(Instance is null, "a second UI helper");
        instance = this;
    }

    protected override void OnDestroyed()
    {
        Asserts.Assert(ReferenceEquals(instance, this), "UI helper registration");
        // Clears the slot only if it still holds this helper, so another one's registration
        // survives.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static UIManager_OLD? Manager
    {
        get
        {
            var m = UIManager_OLD.Instance;
            if (m is null) Log.Once("legacy-ui.helper-no-manager", "Legacy UI: the UI helper needs a legacy UI manager in the scene");
            return m;
        }
    }

    /// <summary>
    /// The manager's custom rectangle wins when in use; otherwise the whole screen, with each side
    /// at least 1 pixel even if the reported size is zero.
    /// </summary>
    private static Rect ScreenRect => UIManager_OLD.UsesCustomScreenRect
        ? UIManager_OLD.CustomScreenRect
        : new Rect(0, 0, System.Math.Max(1, Screen.Width), System.Math.Max(1, Screen.Height));

    private static bool ScalesToFit(UIManager_OLD m) => m.multipleResBehavior == UIManager_OLD.MultipleResolutionsBehavior.ScaleToFit;

    /// <summary>Width and height of an atlas rectangle on this screen: scaled by the device scaling under scale-to-fit.</summary>
    private static Vec2 ScaledSize(UIManager_OLD m, Rect imageRect)
    {
        if (!ScalesToFit(m)) return new Vec2(imageRect.Width, imageRect.Height);
        m.GetDeviceSimScaling(out float sx, out float sy);
        return new Vec2(imageRect.Width * sx, imageRect.Height * sy);
    }

    /// <summary>How much larger than the standard screen this one is; template insets are multiplied by it.</summary>
    private float ScreenFactor(UIManager_OLD m)
    {
        // Compares longer sides: 1920 against a standard of 960 gives 2, so a 10 pixel inset
        // becomes 20. Under scale-to-fit the manager's simulated device size is measured instead
        // of the screen.
        float size = ScalesToFit(m) ? m.GetDeviceSimScreenMaxSize() : MathF.Max(UIManager_OLD.screenWidth, UIManager_OLD.screenHeight);
        return standardScreenMaxSize > 0f ? size / standardScreenMaxSize : 1f;
    }

    public Overlay? CreateOverlay(string batchName, string name)
    {
        if (Manager is not { } m || m.GetBatch(batchName) is not { } batch) return null;
        var image = m.GetOverlayRect(batchName, name);
        // No position is given here, so the overlay takes it from the cut's own place in the
        // atlas, passed through UIRect and back. Only the size goes through ScaledSize.
        var at = UIRect.FromPixels(image, ScreenRect).ToPixels(ScreenRect);
        var size = ScaledSize(m, image);
        return new Overlay(batch, RavixMatrix4x4.identity, new Rect(at.X, at.Y, size.X, size.Y), image, Color.White);
    }

    public Overlay? CreateOverlay(string batchName, string name, float x, float y)
    {
        if (Manager is not { } m || m.GetBatch(batchName) is not { } batch) return null;
        var image = m.GetOverlayRect(batchName, name);
        // The position is given in screen fractions, while the size still comes from the cut.
        var at = new UIVector2(x, y).ToPixels(ScreenRect);
        var size = ScaledSize(m, image);
        return new Overlay(batch, RavixMatrix4x4.identity, new Rect(at.X, at.Y, size.X, size.Y), image, Color.White);
    }

    public Overlay? CreateOverlay(string batchName, string name, Rect screenRect)
    {
        if (Manager is not { } m || m.GetBatch(batchName) is not { } batch) return null;
        // The caller's rectangle is used as it stands, with no device scaling; the cut is
        // stretched or shrunk to it.
        return new Overlay(batch, RavixMatrix4x4.identity, screenRect, m.GetOverlayRect(batchName, name), Color.White);
    }

    public Composition? CreateComposition(string templateName, Rect screenRect)
    {
        if (Manager is not { } m) return null;
        if (FindCompositionTemplate(templateName) is not { } t)
        {
            Log.Once("legacy-ui.comp-template." + templateName, $"Legacy UI: no composition template '{templateName}'");
            return null;
        }
        if (m.GetBatch(t.batchName) is not { } batch) return null;
        float f = ScreenFactor(m);
        var c = t.coreRect;
        // Each edge is rounded by itself, so the core lies on whole pixels. With a factor of 1.5,
        // edges at 5 and 15 become 7.5 and 22.5 and round to the even numbers 8 and 22, a width of
        // 14 and not 15.
        var core = Rect.MinMax(MathF.Round(c.XMin * f), MathF.Round(c.YMin * f), MathF.Round(c.XMax * f), MathF.Round(c.YMax * f));
        return new Composition(batch, RavixMatrix4x4.identity, core, screenRect, m.GetOverlayRect(t.batchName, t.overlay), t.stretchOverlays, Color.White);
    }

    public BitmapFontText? CreateText(string font, string text) => CreateText(font, BitmapFontText.TextAlign.UpLeft, text);

    public BitmapFontText? CreateText(string font, BitmapFontText.TextAlign align, string text) => Text(font, align, null, text, false);

    public BitmapFontText? CreateText(string font, BitmapFontText.TextAlign align, Rect screenRect, string text) => Text(font, align, screenRect, text, false);

    public BitmapFontText? CreateText(string font, BitmapFontText.TextAlign align, Rect screenRect, string text, bool multiline) =>
        Text(font, align, screenRect, text, multiline);

    /// <summary>
    /// Shared by the CreateText overloads. A null rectangle leaves the text's own default in place,
    /// and the string is assigned last, once alignment, rectangle and line mode are set.
    /// </summary>
    private static BitmapFontText? Text(string font, BitmapFontText.TextAlign align, Rect? screenRect, string text, bool multiline)
    {
        if (Manager is not { } m) return null;
        var t = new BitmapFontText(m.GetFont(font)) { Align = align };
        if (screenRect is { } r) t.ScreenRect = r;
        if (multiline) t.MultiLine = true;
        t.Text = text;
        return t;
    }

    /// <summary>A button from a template over a screen rectangle, registered with the manager; none for an unknown template.</summary>
    public Button? CreateButton(string templateName, Rect screenRect, string text)
    {
        if (Manager is not { } m) return null;
        if (FindButtonTemplate(templateName) is not { } t)
        {
            Log.Once("legacy-ui.btn-template." + templateName, $"Legacy UI: no button template '{templateName}'");
            return null;
        }
        // Builds the element for one state over the full button rectangle. An empty name, a
        // missing batch or an unknown composition template gives null, and the button is still
        // created with the looks that were found.
        UIElement? Look(string name)
        {
            if (string.IsNullOrEmpty(name)) return null;
            return t.type == ButtonType.Overlays ? CreateOverlay(t.batchName, name, screenRect) : CreateComposition(name, screenRect);
        }
        float f = ScreenFactor(m);
        var p = t.textPadding;
        var padding = new Vec4(MathF.Round(p.X * f), MathF.Round(p.Y * f), MathF.Round(p.Z * f), MathF.Round(p.W * f));
        var button = new Button(Look(t.normal), Look(t.mouseOver), Look(t.pressed), Look(t.disabled), padding);
        // An empty font name leaves the button's font as constructed. Font, alignment and resize
        // mode are set before the label.
        if (!string.IsNullOrEmpty(t.font)) button.Font = m.GetFont(t.font);
        button.TextAlign = t.textAlign;
        button.AutoResize = t.autoResize;
        if (!string.IsNullOrEmpty(text)) button.Text = text;
        // The manager routes the pointer only to buttons in its list, so this registration is what
        // makes the button respond.
        return m.AddButton(button);
    }

    /// <summary>A button of an overlay template the size of its normal cut, at a position in screen fractions.</summary>
    public Button? CreateButton(string templateName, float x, float y, string text)
    {
        // Composition templates have no single cut to take a size from, so they return null here,
        // as does an unknown template, and neither is logged.
        if (Manager is not { } m || FindButtonTemplate(templateName) is not { type: ButtonType.Overlays } t) return null;
        var image = m.GetOverlayRect(t.batchName, t.normal);
        var at = new UIVector2(x, y).ToPixels(ScreenRect);
        // Under scale-to-fit with scaling 2 by 2, a normal cut of 100 by 40 gives a button of 200
        // by 80. The other looks are fitted to the same rectangle.
        var size = ScaledSize(m, image);
        return CreateButton(templateName, new Rect(at.X, at.Y, size.X, size.Y), text);
    }

    public CompositionTemplate? FindCompositionTemplate(string name)
    {
        // The match is exact and case-sensitive, and the first template wins if a name is
        // repeated.
        foreach (var t in compTemplates) if (t.name == name) return t;
        return null;
    }

    public ButtonTemplate? FindButtonTemplate(string name)
    {
        foreach (var t in btnTemplates) if (t.name == name) return t;
        return null;
    }
}
