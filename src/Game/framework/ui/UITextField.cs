using System.Text;
using Ravix.Core;
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// One text of the 2D UI in a box (width, height, pivot) with a nine-position anchor: word wrapping into the box
/// width, shrinking to fit, and resizing of the button it labels. The glyphs are drawn by a text drawable on a hidden
/// root object that follows this object. Texts are shown as written: no markup is read.
/// </summary>
public class UITextField : IntrusiveListNode<UITextField>
{
    public enum ApplyTypes { APPLY_ON_CHANGE = 0, ALWAYS_APPLY = 1 }

    /// <summary>Characters after which a word ends for wrapping.</summary>
    public static readonly char[] lineEndingChars = { '\n', '\t', ' ', '.', ',', ';', ':', '-' };

    /// <summary>
    /// The text shown. A field whose characters were set with <see cref="SetText(ReadOnlySpan{char})"/> makes the
    /// string only when this is read.
    /// </summary>
    public string text
    {
        get => textString ??= new string(textChars, 0, textLength);
        set
        {
            value ??= "";
            if (textString is not null ? string.Equals(value, textString, StringComparison.Ordinal) : value.AsSpan().SequenceEqual(TextSpan))
            {
                textString ??= value;
                return;
            }
            textString = value;
            textVersion++;
        }
    }

    /// <summary>The characters of <see cref="text"/>, without making a string of them.</summary>
    public ReadOnlySpan<char> TextSpan => textString is not null ? textString.AsSpan() : textChars.AsSpan(0, textLength);

    /// <summary>
    /// Shows <paramref name="value"/>, copied into a buffer this field keeps: a counter that changes every refresh
    /// writes its digits here and no string is made.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan)) return;
        if (textChars.Length < value.Length) textChars = new char[System.Math.Max(value.Length, System.Math.Max(16, textChars.Length * 2))];
        value.CopyTo(textChars);
        textLength = value.Length;
        textString = null;
        textVersion++;
    }

    /// <summary>Shows what <paramref name="source"/> shows, by its characters when it holds no string.</summary>
    public void SetText(UITextField source)
    {
        if (source.textString is not null) text = source.textString;
        else SetText(source.TextSpan);
    }

    public Font? font;
    public Material? material;
    public FontStyle style = FontStyle.Normal;
    public int size = 8;
    public float scaling = 0.5f;
    public float lineSpacing = 1f;
    public Color color = Color.White;
    /// <summary>0 upper left ... 8 lower right: where the text sits in its box, and how its lines align.</summary>
    public int alignment;
    public bool wordWrap;
    /// <summary>Follow changes of <see cref="text"/> and of the object's placement after each frame.</summary>
    public bool dynamic;
    public bool scaleToFit;
    public float width = 1f, height = 1f;
    public Vec2 pivot;
    /// <summary>Resize the button on the parent object around the text.</summary>
    public bool resizeButton;
    public int sortingLayerID, sortingOrder;
    public ApplyTypes ApplyParametersType = ApplyTypes.APPLY_ON_CHANGE;
    /// <summary>Invoked with the text field after it resized its button.</summary>
    public Signal onResize = Signal.Create<UITextField>();

    private SceneObject? textGO;
    private Transform? textTr;
    private TextDrawable? textMesh;
    private Dictionary<char, float>? charSize;
    private UIButton? parentButton;
    private UINineSlice[] buttonNineSlices = Array.Empty<UINineSlice>();
    private StringBuilder? textBuilder, wordBuilder;
    private bool awakeCalled;
    // The text is a string, or (textString null) the first textLength characters of textChars.
    [Content] private string? textString = "";
    [Content] private char[] textChars = Array.Empty<char>();
    [Content] private int textLength;
    // Counts the changes of the text; the mesh shows the one it was last built from.
    [Content] private int textVersion;
    private int shownVersion = -1;

    public SceneObject? TextObject => textGO;
    public TextDrawable? TextMesh => textMesh;
    /// <summary>What the text drawable shows (the wrapped text when wrapping).</summary>
    public string ShownText => textMesh is not null ? textMesh.Text : "";

    private float BaseCharacterSize
    {
        get
        {
            var m = UIManager.Instance;
            float ppu = m != null ? m.pixelsPerUnit : 320f;
            return scaling * size / ppu;
        }
    }

    // ------------------------------------------------------------------ lifecycle

    protected override void OnCreate()
    {
        CreateTextMesh();
        if (textGO is not null) textGO.SetActive(Enabled && SceneObject.ActiveInHierarchy);
        awakeCalled = true;
    }

    protected override void OnActivated()
    {
        if (textGO is not null && !textGO.IsDestroyed)
        {
            textGO.SetActive(true);
            if (scaleToFit && textMesh is not null)
            {
                textMesh.CharacterSize = BaseCharacterSize;
                textMesh.CharacterSize = GetCharacterSize();
            }
        }
        else CreateTextMesh();
        var m = UIManager.Instance;
        if (m != null) m.AddTextField(this);
        else UIManager.LogMissing(this);
    }

    protected override void OnDeactivated()
    {
        var m = UIManager.Instance;
        if (m != null) m.RemoveTextField(this);
        if (textGO is not null && !textGO.IsDestroyed) textGO.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (textGO is not null && !textGO.IsDestroyed) World.DestroyNow(textGO);
        textGO = null;
        textTr = null;
        textMesh = null;
    }

    // ------------------------------------------------------------------ operations

    public void ApplyParameters() => ApplyParameters(false);

    /// <summary>Builds the text again from the fields; <paramref name="fontChanged"/> measures every character again.</summary>
    public void ApplyParameters(bool fontChanged)
    {
        if (!awakeCalled) return;
        if (fontChanged) charSize = null;
        CreateTextMesh();
        // Hidden with its object: a field that is not shown keeps its text hidden too.
        if (textGO is not null) textGO.SetActive(Enabled && SceneObject.ActiveInHierarchy);
    }

    public void CreateTextMesh()
    {
        if (font is null) return;
        if (textGO is null || textGO.IsDestroyed)
        {
            textGO = World.CreateObject(SceneObject.Name + "_text");
            textTr = textGO.Transform;
            textMesh = textGO.AddComponent<TextDrawable>();
            textMesh.SortsWith = Transform;
        }
        var tm = textMesh!;
        textGO.Layer = SceneObject.Layer;
        tm.SharedMaterial = material;
        tm.SortingLayer = sortingLayerID;
        tm.SortingOrder = sortingOrder;
        if (alignment is >= 0 and <= 8)
        {
            tm.Anchor = (TextAnchor)alignment;
            int col = alignment % 3;
            tm.Alignment = col == 0 ? TextAlignment.Left : col == 1 ? TextAlignment.Center : TextAlignment.Right;
        }
        tm.CharacterSize = BaseCharacterSize;
        tm.LineSpacing = lineSpacing;
        tm.Color = color;
        tm.Font = font;
        tm.FontSize = size;
        tm.FontStyle = style;
        tm.RichText = false;
        if (charSize is null) InitCharSize();
        if (wordWrap && TextSpan.Length > 0) FitToWidth(width);
        else ShowUnwrapped(tm);
        if (scaleToFit) tm.CharacterSize = GetCharacterSize();
        PlaceText();
        if (resizeButton) ResizeButton();
        shownVersion = textVersion;
    }

    private void ShowUnwrapped(TextDrawable mesh)
    {
        if (textString is not null) mesh.Text = textString;
        else mesh.SetText(TextSpan);
    }

    /// <summary>After each frame: re-applies parameters when asked to, and follows text and placement changes when dynamic.</summary>
    public void UpdateText()
    {
        if (ApplyParametersType == ApplyTypes.ALWAYS_APPLY && awakeCalled && textMesh is not null)
        {
            if (scaleToFit) textMesh.CharacterSize = BaseCharacterSize;
            textMesh.CharacterSize = GetCharacterSize();
            textMesh.Color = color;
            textMesh.FontSize = size;
            textMesh.LineSpacing = lineSpacing;
        }
        if (textGO is null)
        {
            CreateTextMesh();
            if (textGO is not null) textGO.SetActive(Enabled && SceneObject.ActiveInHierarchy);
        }
        if (textGO is null || textMesh is null) return;
        // A colour set or animated after creation (the time warning's pulse, a state tint) is what is drawn.
        if (textMesh.Color != color) textMesh.Color = color;
        if (!dynamic) return;

        if (textVersion != shownVersion)
        {
            if (scaleToFit) textMesh.CharacterSize = BaseCharacterSize;
            if (wordWrap && TextSpan.Length > 0) FitToWidth(width);
            else ShowUnwrapped(textMesh);
            if (scaleToFit) textMesh.CharacterSize = GetCharacterSize();
            shownVersion = textVersion;
        }
        PlaceText();
        if (resizeButton) ResizeButton();
    }

    // ------------------------------------------------------------------ measuring and wrapping

    private float MeasureWidth(string s)
    {
        var tm = textMesh!;
        tm.Text = s;
        return tm.Size.X;
    }

    private void InitCharSize()
    {
        charSize = new Dictionary<char, float>();
        float a = MeasureWidth("a");
        charSize['a'] = a;
        charSize[' '] = MeasureWidth("a a") - 2f * a;
    }

    private float CharWidth(char c)
    {
        charSize ??= new Dictionary<char, float>();
        if (charSize.TryGetValue(c, out float w) && w >= float.Epsilon) return w;
        w = MeasureWidth(c.ToString());
        charSize[c] = w;
        return w;
    }

    private static bool IsLineEnding(char c) => Array.IndexOf(lineEndingChars, c) >= 0;

    /// <summary>Wraps <see cref="text"/> into lines no wider than <paramref name="wantedWidth"/>; words are never split.</summary>
    public void FitToWidth(float wantedWidth)
    {
        if (textMesh is null) return;
        textBuilder ??= new StringBuilder();
        wordBuilder ??= new StringBuilder();
        textBuilder.Clear();
        string s = text ?? "";
        int start = 0;
        while (start <= s.Length)
        {
            int nl = s.IndexOf('\n', start);
            int end = nl < 0 ? s.Length : nl;
            WrapLine(wantedWidth, s, start, end - 1);
            if (nl < 0) break;
            start = nl + 1;
        }
        int len = textBuilder.Length;
        if (len > 0 && textBuilder[len - 1] == '\n') len--;
        textMesh.Text = textBuilder.ToString(0, len);
    }

    /// <summary>Appends one source line, broken into lines no wider than <paramref name="w"/>, to the text builder.</summary>
    public void WrapLine(float w, string s, int lineStartIndex, int lineEndIndex)
    {
        if (lineEndIndex < lineStartIndex) return;
        textBuilder ??= new StringBuilder();
        wordBuilder ??= new StringBuilder();
        string src = text ?? "";
        float lineWidth = 0f, wordWidth = 0f;
        wordBuilder.Clear();
        for (int i = lineStartIndex; i <= lineEndIndex && i < src.Length; i++)
        {
            char c = src[i];
            float cw = CharWidth(c);
            if (i == lineEndIndex || IsLineEnding(c))
            {
                wordBuilder.Append(c);
                float total = c == ' ' ? wordWidth : wordWidth + cw;
                if (lineWidth + total <= w)
                {
                    lineWidth += total;
                    if (c == ' ')
                    {
                        if (lineWidth + cw <= w) lineWidth += cw;
                        else wordBuilder.Length--;
                    }
                    textBuilder.Append(wordBuilder);
                }
                else
                {
                    lineWidth = wordWidth + cw;
                    int tl = textBuilder.Length;
                    if (tl > 0 && textBuilder[tl - 1] != '\n') textBuilder.Append('\n');
                    if (wordBuilder.Length > 0 && wordBuilder[0] == ' ') textBuilder.Append(wordBuilder, 1, wordBuilder.Length - 1);
                    else textBuilder.Append(wordBuilder);
                }
                wordBuilder.Clear();
                wordWidth = 0f;
            }
            else
            {
                wordBuilder.Append(c);
                wordWidth += cw;
            }
        }
        textBuilder.Append('\n');
    }

    /// <summary>The character size that fits the text into its box when <see cref="scaleToFit"/> is set (never above the base).</summary>
    public float GetCharacterSize()
    {
        float baseSize = BaseCharacterSize;
        if (!scaleToFit || textTr is null) return baseSize;
        var rot = textTr.Rotation;
        textTr.Rotation = Quat.Identity;
        var r = GetTextBounds();
        float factor = MathF.Min(1f, MathF.Min(width / r.Width, height / r.Height));
        textTr.Rotation = rot;
        // An empty text or an empty box gives no usable factor.
        if (!float.IsFinite(factor) || !(factor > 0f)) factor = 1f;
        return baseSize * factor;
    }

    /// <summary>Puts the text object on this field's anchor point with this field's rotation and world scale.</summary>
    public void PlaceText()
    {
        if (textTr is null) return;
        int col = alignment is >= 0 and <= 8 ? alignment % 3 : 0;
        int row = alignment is >= 0 and <= 8 ? alignment / 3 : 0;
        float x = -pivot.X + (col == 0 ? 0f : col == 1 ? width / 2f : width);
        float y = -pivot.Y + (row == 0 ? height : row == 1 ? height / 2f : 0f);
        var t = Transform;
        textTr.Position = t.TransformPoint(new Vec3(x, y, 0f));
        textTr.Rotation = t.Rotation;
        textTr.LocalScale = t.LossyScale;
    }

    /// <summary>The text's rectangle: the drawn bounds' centre, and their size undone by the text object's scale.</summary>
    public Rect GetTextBounds()
    {
        if (textMesh is null || textTr is null) return new Rect(Transform.Position.X, Transform.Position.Y, 0f, 0f);
        var b = textMesh.Bounds;
        Vec3 sc = textTr.LossyScale;
        float sx = MathF.Abs(sc.X) > 0.001f ? b.Size.X / sc.X : 0f;
        float sy = MathF.Abs(sc.Y) > 0.001f ? b.Size.Y / sc.Y : 0f;
        sx = MathF.Abs(sx);
        sy = MathF.Abs(sy);
        return new Rect(b.Center.X - sx / 2f, b.Center.Y - sy / 2f, sx, sy);
    }

    /// <summary>The text drawable's world bounds; without one a box of size zero at this field's position.</summary>
    public Bounds GetRendererBounds() => textMesh is not null ? textMesh.Bounds : new Bounds(Transform.Position, Vec3.Zero);

    public Vec2 GetTextSize()
    {
        var b = GetRendererBounds();
        return new Vec2(b.Size.X, b.Size.Y);
    }

    /// <summary>Fits the button on the parent object (its collider and nine-slice frames) around the text.</summary>
    public void ResizeButton()
    {
        var parent = Transform.Parent;
        var b = parent is not null ? parent.SceneObject.GetComponent<UIButton>() : null;
        if (b is null || textTr is null) return;
        if (!ReferenceEquals(b, parentButton))
        {
            parentButton = b;
            buttonNineSlices = b.GetComponentsInChildren<UINineSlice>(true);
        }
        var bt = b.Transform;
        var bRot = bt.Rotation;
        var tRot = textTr.Rotation;
        bt.Rotation = Quat.Identity;
        textTr.Rotation = Quat.Identity;

        float ml = 0f, mr = 0f, mb = 0f, mt = 0f;
        for (int i = 0; i < buttonNineSlices.Length; i++)
        {
            var n = buttonNineSlices[i];
            if (n == null || n.sprite is null) continue;
            var core = n.coreRect;
            float W = n.sprite.Rect.Width, H = n.sprite.Rect.Height;
            ml = MathF.Max(ml, core.XMin);
            mr = MathF.Max(mr, W - core.XMax);
            mb = MathF.Max(mb, core.YMin);
            mt = MathF.Max(mt, H - core.YMax);
        }

        var t = GetTextBounds();
        if (t.Width < RavixMath.Epsilon && t.Height < RavixMath.Epsilon)
        {
            bt.Rotation = bRot;
            textTr.Rotation = tRot;
            return;
        }

        var m = UIManager.Instance;
        float ppu = m != null ? m.pixelsPerUnit : 320f;
        float x0 = t.XMin * ppu, x1 = t.XMax * ppu, y0 = t.YMin * ppu, y1 = t.YMax * ppu;
        x0 -= ml + b.resizeOffset.left;
        x1 += mr + b.resizeOffset.right;
        y0 -= mb + b.resizeOffset.bottom;
        y1 += mt + b.resizeOffset.top;
        if (b.minSize.X > x1 - x0) { float d = (b.minSize.X - (x1 - x0)) / 2f; x0 -= d; x1 += d; }
        if (b.minSize.Y > y1 - y0) { float d = (b.minSize.Y - (y1 - y0)) / 2f; y0 -= d; y1 += d; }
        x0 /= ppu; x1 /= ppu; y0 /= ppu; y1 /= ppu;
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, w = x1 - x0, h = y1 - y0;

        if (b.Collider is BoxCollider2D box)
        {
            Vec3 local = bt.InverseTransformPoint(new Vec3(cx, cy, bt.Position.Z));
            box.Offset = new Vec2(local.X, local.Y);
            box.Size = new Vec2(w, h);
        }
        for (int i = 0; i < buttonNineSlices.Length; i++)
        {
            var n = buttonNineSlices[i];
            if (n == null) continue;
            Vec3 local = n.Transform.InverseTransformPoint(new Vec3(cx, cy, n.Transform.Position.Z));
            n.pivot = new Vec2(-local.X + w / 2f, -local.Y + h / 2f);
            n.width = w;
            n.height = h;
        }

        bt.Rotation = bRot;
        textTr.Rotation = tRot;
        onResize.Invoke(this);
    }
}
