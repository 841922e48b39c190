using Ravix.UI;

namespace Torvan.Tests.UI;

/// <summary>
/// What the UI camera draws in one frame, read from its draw list: every text and every picture as a rectangle in
/// design pixels from the middle of the window, in draw order. <see cref="TextFaults"/> lists what a player would
/// see wrong with the texts in front: a text past its panel or button, past the window, two texts on each other,
/// or a text under a picture of its own screen.
/// </summary>
internal sealed class DrawnUi
{
    /// <summary>A drawn text: its field (none for a bare drawable), what it shows and where its glyphs are.</summary>
    public sealed record Text(UITextField? Field, SceneObject Owner, string Shown, Rect Ink, int Order, float Alpha, bool Clipped);

    /// <summary>A drawn picture: the object that owns it (the nine-slice for a nine-slice's pieces) and its area.</summary>
    public sealed record Box(SceneObject Owner, Rect Area, int Order, float Alpha);

    /// <summary>How far (design pixels) a text may reach past its box, or into another text, before it counts.</summary>
    public const float Slack = 1.5f;

    public List<Text> Texts { get; } = new();
    public List<Box> Boxes { get; } = new();
    /// <summary>The window in design pixels from its middle.</summary>
    public Rect View { get; private set; }

    private readonly float unitsToPixels;

    private DrawnUi(float unitsToPixels) => this.unitsToPixels = unitsToPixels;

    /// <summary>Reads the UI camera's draw list of this frame.</summary>
    public static DrawnUi Take(HeadlessHost host)
    {
        var ui = UIManager.Instance!;
        var camera = ui.UICamera!;
        float ppu = ui.pixelsPerUnit;
        var drawn = new DrawnUi(ppu);
        float halfHeight = camera.OrthographicSize, halfWidth = halfHeight * camera.Aspect;
        drawn.View = Rect.MinMax(-halfWidth * ppu, -halfHeight * ppu, halfWidth * ppu, halfHeight * ppu);

        var fields = new Dictionary<TextDrawable, UITextField>(ReferenceEqualityComparer.Instance);
        for (var t = ui.TextFields.Head; t is not null; t = t.Next)
            if (t.TextMesh is { } mesh) fields[mesh] = t;
        var slices = new Dictionary<Drawable, UINineSlice>(ReferenceEqualityComparer.Instance);
        for (var n = ui.NineSlices.Head; n is not null; n = n.Next)
            foreach (var piece in n.SliceRenderers)
                if (piece is not null) slices[piece] = n;

        var list = host.Context.Render.BuildDrawList(camera);
        var view = list.View;
        var items = list.Transparent;
        var vertices = list.QuadVertices;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Kind != DrawItemKind.Quads || item.Source is null || item.QuadCount == 0) continue;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, alpha = 0f;
            for (int v = item.QuadStart * 4; v < (item.QuadStart + item.QuadCount) * 4; v++)
            {
                var p = view.MultiplyPoint3x4(vertices[v].Position);
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
                alpha = MathF.Max(alpha, vertices[v].Color.A);
            }
            var area = Rect.MinMax(x0 * ppu, y0 * ppu, x1 * ppu, y1 * ppu);
            bool clipped = false;
            if (item.Clipped)
            {
                var clip = drawn.ScreenToDesign(item.Clip, camera);
                clipped = area.XMin < clip.XMin - Slack || area.XMax > clip.XMax + Slack || area.YMin < clip.YMin - Slack || area.YMax > clip.YMax + Slack;
                area = Intersect(area, clip);
                if (area.Width <= 0f || area.Height <= 0f) continue;
            }
            if (item.Source is TextDrawable text)
            {
                fields.TryGetValue(text, out var field);
                drawn.Texts.Add(new Text(field, field?.SceneObject ?? text.SceneObject, text.Text, area, i, alpha * text.Color.A, clipped));
            }
            else
            {
                var owner = slices.TryGetValue(item.Source, out var nine) ? nine.SceneObject : item.Source.SceneObject;
                drawn.Boxes.Add(new Box(owner, area, i, alpha));
            }
        }
        return drawn;
    }

    private Rect ScreenToDesign(Rect pixels, Camera camera)
    {
        float w = camera.PixelWidth, h = camera.PixelHeight;
        return Rect.MinMax(View.XMin + pixels.XMin / w * View.Width, View.YMin + pixels.YMin / h * View.Height,
                           View.XMin + pixels.XMax / w * View.Width, View.YMin + pixels.YMax / h * View.Height);
    }

    private static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMax(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Min(a.XMax, b.XMax), MathF.Min(a.YMax, b.YMax));

    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - Slack && inner.XMax <= outer.XMax + Slack && inner.YMin >= outer.YMin - Slack && inner.YMax <= outer.YMax + Slack;

    private static bool Overlap(Rect a, Rect b)
    {
        var i = Intersect(a, b);
        return i.Width > Slack && i.Height > Slack;
    }

    private static string At(Rect r) => FormattableString.Invariant($"[{r.XMin:F0}..{r.XMax:F0} x {r.YMin:F0}..{r.YMax:F0}]");

    /// <summary>The object's path under the UI, for messages.</summary>
    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null && t.SceneObject.GetComponent<UIManager>() is null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names.Skip(names.Count > 1 && names[0] == "UI" ? 1 : 0));
    }

    /// <summary>Whether a picture shades the whole window (a popup's dim, a page's backdrop): what lies under it is behind.</summary>
    private bool Screens(Box b) => b.Alpha >= 0.25f && b.Area.Width >= View.Width * 0.95f && b.Area.Height >= View.Height * 0.95f;

    /// <summary>
    /// The popup in front (the quit question counts as one), or null when a page is in front. Only its texts are
    /// read: what lies behind a popup is the business of the popup's dim.
    /// </summary>
    public static SceneObject? FrontPopup()
    {
        var ui = UIManager.Instance!;
        if (UIRoot.Instance?.exitPage is { ActiveInHierarchy: true } exit) return exit;
        return ui.FrontPopup?.SceneObject;
    }

    private static bool Under(SceneObject o, SceneObject? root) => root is null || o.Transform == root.Transform || o.Transform.IsChildOf(root.Transform);

    /// <summary>The texts a player reads: of the screen in front, before no picture that shades the whole window, seen, not empty.</summary>
    public List<Text> FrontTexts()
    {
        var popup = FrontPopup();
        int front = Boxes.Where(Screens).Select(b => b.Order).DefaultIfEmpty(-1).Max();
        return Texts.Where(t => t.Order > front && Under(t.Owner, popup) && t.Alpha > 0.1f && t.Shown.Trim().Length > 0 && Overlap(t.Ink, View)).ToList();
    }

    /// <summary>Whether the popup in front draws a picture that shades the whole window (its dim).</summary>
    public bool FrontPopupShadesWindow()
    {
        var popup = FrontPopup();
        return popup is not null && Boxes.Any(b => Screens(b) && Under(b.Owner, popup));
    }

    /// <summary>
    /// What is drawn after the first whole-window shade of the popup in front (its dim) without belonging to that
    /// popup: pictures and texts of the screens behind it that stay bright over it. Empty when it draws no dim.
    /// </summary>
    public List<SceneObject> DrawnOverFrontDim()
    {
        var popup = FrontPopup();
        var dim = popup is null ? null : Boxes.Where(b => Screens(b) && Under(b.Owner, popup)).MinBy(b => b.Order);
        if (dim is null) return new List<SceneObject>();
        return Boxes.Where(b => b.Order > dim.Order && b.Alpha > 0.1f).Select(b => b.Owner)
            .Concat(Texts.Where(t => t.Order > dim.Order && t.Alpha > 0.1f && t.Shown.Trim().Length > 0).Select(t => t.Owner))
            .Where(o => !Under(o, popup)).Distinct().ToList();
    }

    /// <summary>Texts of the popup in front that its own dim (or another whole-window shade) is drawn over.</summary>
    private List<Text> ShadedTexts()
    {
        var popup = FrontPopup();
        if (popup is null) return new List<Text>();
        int front = Boxes.Where(Screens).Select(b => b.Order).DefaultIfEmpty(-1).Max();
        return Texts.Where(t => t.Order < front && Under(t.Owner, popup) && t.Alpha > 0.1f && t.Shown.Trim().Length > 0 && Overlap(t.Ink, View)).ToList();
    }

    private List<Box> FrontBoxes()
    {
        var popup = FrontPopup();
        int front = Boxes.Where(Screens).Select(b => b.Order).DefaultIfEmpty(-1).Max();
        return Boxes.Where(b => b.Order > front && Under(b.Owner, popup) && b.Alpha > 0.1f && !Screens(b)).ToList();
    }

    /// <summary>
    /// The picture that holds a text: the nearest ancestor level that has a picture under the text's middle, drawn
    /// before it, among that ancestor and its children; of several there, the largest. Null: the window holds it.
    /// </summary>
    public Box? HolderOf(Text text, IReadOnlyList<Box> boxes)
    {
        var middle = text.Ink.Center;
        Transform? below = text.Owner.Transform;
        for (var level = below.Parent; level is not null && level.SceneObject.GetComponent<UIManager>() is null; below = level, level = level.Parent)
        {
            Box? best = null;
            foreach (var b in boxes)
            {
                if (b.Order >= text.Order || !b.Area.Contains(middle)) continue;
                var owner = b.Owner.Transform;
                bool family = owner == level || (owner.Parent == level && owner != below);
                if (!family) continue;
                if (best is null || b.Area.Width * b.Area.Height > best.Area.Width * best.Area.Height) best = b;
            }
            if (best is not null) return best;
        }
        return null;
    }

    /// <summary>Every fault of the front texts, one line each.</summary>
    public List<string> TextFaults()
    {
        var faults = new List<string>();
        var all = FrontTexts();
        // An outline fits wherever its text fits: only the text is checked.
        var texts = all.Where(t => !all.Any(o => IsOutlineOf(t, o))).ToList();
        var boxes = FrontBoxes();
        foreach (var t in texts)
        {
            string name = $"'{t.Shown.Replace("\n", "|")}' ({PathOf(t.Owner)}) at {At(t.Ink)}";
            if (!Inside(t.Ink, View)) faults.Add($"{name} leaves the window {At(View)}");
            if (t.Clipped && !InScrollingList(t.Owner)) faults.Add($"{name} is cut by its list's edge");
            var holder = HolderOf(t, boxes);
            if (holder is not null && !Inside(t.Ink, holder.Area))
                faults.Add($"{name} runs past its box {PathOf(holder.Owner)} {At(holder.Area)}");
            foreach (var b in boxes)
            {
                if (b.Order <= t.Order || b.Alpha < 0.75f) continue;
                var covered = Intersect(t.Ink, b.Area);
                if (covered.Width > Slack && covered.Height > Slack && covered.Width * covered.Height > 0.2f * t.Ink.Width * t.Ink.Height)
                    faults.Add($"{name} is covered by {PathOf(b.Owner)} {At(b.Area)}");
            }
        }
        faults.AddRange(ShadedTexts().Select(t => $"'{t.Shown.Replace("\n", "|")}' ({PathOf(t.Owner)}) at {At(t.Ink)} is drawn under its popup's dim"));
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                Text a = texts[i], b = texts[j];
                // The same words drawn twice on one place (a toggle's faces) read as one.
                if (!Overlap(a.Ink, b.Ink) || a.Shown == b.Shown && Inside(a.Ink, b.Ink) && Inside(b.Ink, a.Ink)) continue;
                faults.Add($"'{a.Shown.Replace("\n", "|")}' ({PathOf(a.Owner)}) overlaps '{b.Shown.Replace("\n", "|")}' ({PathOf(b.Owner)}) at {At(Intersect(a.Ink, b.Ink))}");
            }
        return faults;
    }

    /// <summary>
    /// What reads wrong in <paramref name="language"/>: a word that none of the language's built-in texts has (a text
    /// left in English), and a number of four or more digits without the language's digit-group separator.
    /// </summary>
    public List<string> LanguageFaults(string language)
    {
        var faults = new List<string>();
        var words = LanguageWords(language);
        foreach (var t in FrontTexts())
        {
            string shown = t.Shown.Replace("\n", " ");
            if (System.Text.RegularExpressions.Regex.IsMatch(shown, @"\d{4}"))
                faults.Add($"'{shown}' ({PathOf(t.Owner)}) writes a number without its digit groups");
            if (language == "en") continue;
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(shown, @"\p{L}{3,}"))
                if (!words.Contains(m.Value.ToLowerInvariant()) && !string.Equals(m.Value, App.ProductName, StringComparison.OrdinalIgnoreCase))
                {
                    faults.Add($"'{shown}' ({PathOf(t.Owner)}) is not in the language {language}: '{m.Value}'");
                    break;
                }
        }
        return faults;
    }

    private static readonly Dictionary<string, HashSet<string>> wordsByLanguage = new();

    /// <summary>Every word of the language's built-in texts, in lower case.</summary>
    public static HashSet<string> LanguageWords(string language)
    {
        lock (wordsByLanguage)
        {
            if (wordsByLanguage.TryGetValue(language, out var known)) return known;
            var tables = LocaleParser.Parse(Torvan.Content.BuiltInData.Localization, out _)!;
            var words = new HashSet<string>(StringComparer.Ordinal);
            foreach (var text in tables.strings[language].Values)
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, @"\p{L}+"))
                    words.Add(m.Value.ToLowerInvariant());
            return wordsByLanguage[language] = words;
        }
    }

    /// <summary>Whether the text is in a list longer than its area, whose lines come and go at its edges as it scrolls.</summary>
    private static bool InScrollingList(SceneObject o)
    {
        var scroller = o.GetComponentInParent<UIScroller>();
        if (scroller is null) return false;
        Rect total = scroller.TotalArea, area = scroller.ScrollArea;
        return total.Width > area.Width + 0.01f || total.Height > area.Height + 0.01f;
    }

    /// <summary>An outline is a copy of its text drawn under it, on a child of the text's object.</summary>
    private static bool IsOutlineOf(Text outline, Text text) =>
        outline.Owner.Transform.Parent == text.Owner.Transform && outline.Shown == text.Shown;
}
