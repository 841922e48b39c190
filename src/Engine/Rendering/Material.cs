namespace Engine;

/// <summary>How a material's colour combines with what is already drawn.</summary>
public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>Which variant of the built-in shading a material uses.</summary>
public enum MaterialKind
{
    /// <summary>Meshes: texture x colour x vertex colour, optionally lit.</summary>
    Standard,
    /// <summary>Sprites and particle quads: never lit, drawn double-sided.</summary>
    Sprite,
    /// <summary>Text from a font atlas: the atlas alpha times the colour.</summary>
    Text,
    /// <summary>The camera background: a gradient from "_GroundColor" through "_HorizonColor" to Color, or MainTexture.</summary>
    Sky,
    /// <summary>
    /// Screen overlays: unlit, double-sided, texture "_Image" (else MainTexture) x colour x vertex colour, alpha
    /// blended, no depth test or write; its "_Transform" moves the vertices before the object's transform, not the uvs.
    /// </summary>
    Overlay,
}

/// <summary>
/// Surface settings for the one built-in shader: texture x colour x vertex colour, unlit or lit by one directional
/// light plus ambient. Named properties carry anything else (a "_Transform" matrix transforms the uvs).
/// </summary>
public sealed partial class Material
{
    public const int QueueBackground = 1000, QueueGeometry = 2000, QueueAlphaTest = 2450, QueueTransparent = 3000, QueueOverlay = 4000;

    private Dictionary<string, float>? floats;
    private Dictionary<string, Color>? colors;
    private Dictionary<string, Vec4>? vectors;
    private Dictionary<string, Texture?>? textures;
    private Dictionary<string, Mat4>? matrices;
    private int renderQueue = -1;

    public string Name { get; set; } = "";
    public MaterialKind Kind { get; set; }
    public BlendMode Blend { get; set; }
    /// <summary>Lit by the main directional light and the ambient colour (Standard kind only).</summary>
    public bool Lit { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vec2 MainTextureOffset { get; set; } = Vec2.Zero;
    public Vec2 MainTextureScale { get; set; } = Vec2.One;
    private Mat4 uvTransform = Mat4.Identity;

    /// <summary>Applied to the uvs before offset and scale; identity unless "_Transform" is set (never for overlays).</summary>
    public Mat4 UvTransform { get => Kind == MaterialKind.Overlay ? Mat4.Identity : uvTransform; private set => uvTransform = value; }

    /// <summary>Applied to the vertices before the object's local-to-world: an overlay's "_Transform", else identity.</summary>
    public Mat4 VertexTransform => Kind == MaterialKind.Overlay && matrices is not null && matrices.TryGetValue("_Transform", out var m) ? m : Mat4.Identity;

    /// <summary>The texture a draw samples: an overlay's "_Image" when set, else MainTexture.</summary>
    public Texture2D? DrawTexture => Kind == MaterialKind.Overlay && textures is not null && textures.TryGetValue("_Image", out var t) && t is Texture2D image ? image : MainTexture;

    public Material(string name = "") { Name = name; }

    public Material(MaterialKind kind, BlendMode blend, bool lit, string name = "")
    {
        Name = name; Kind = kind; Blend = blend; Lit = lit;
    }

    /// <summary>A copy of every setting and property.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Kind = source.Kind; Blend = source.Blend; Lit = source.Lit; Color = source.Color;
        MainTexture = source.MainTexture; MainTextureOffset = source.MainTextureOffset; MainTextureScale = source.MainTextureScale;
        uvTransform = source.uvTransform;
        renderQueue = source.renderQueue;
        if (source.floats is not null) floats = new(source.floats);
        if (source.colors is not null) colors = new(source.colors);
        if (source.vectors is not null) vectors = new(source.vectors);
        if (source.textures is not null) textures = new(source.textures);
        if (source.matrices is not null) matrices = new(source.matrices);
        Program = source.Program;
        if (source.tags is not null) tags = new(source.tags);
    }

    /// <summary>Lit, opaque, white.</summary>
    public static Material CreateLit(Color color) => new(MaterialKind.Standard, BlendMode.Opaque, true, "Lit") { Color = color };
    public static Material CreateUnlit(Color color, BlendMode blend = BlendMode.Opaque) => new(MaterialKind.Standard, blend, false, "Unlit") { Color = color };
    public static Material CreateSprite(BlendMode blend = BlendMode.Alpha) => new(MaterialKind.Sprite, blend, false, "Sprite");
    public static Material CreateText() => new(MaterialKind.Text, BlendMode.Alpha, false, "Text");
    public static Material CreateOverlay() => new(MaterialKind.Overlay, BlendMode.Alpha, false, "Overlay");

    /// <summary>A sky gradient: <paramref name="top"/> overhead, <paramref name="horizon"/> at eye level, <paramref name="ground"/> below.</summary>
    public static Material CreateSky(Color top, Color horizon, Color ground)
    {
        var m = new Material(MaterialKind.Sky, BlendMode.Opaque, false, "Sky") { Color = top };
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_GroundColor", ground);
        return m;
    }

    // Shared defaults used when a drawable has no material. Treat them as read-only.
    public static Material DefaultLit { get; } = CreateLit(Color.White);
    public static Material DefaultSprite { get; } = CreateSprite();
    public static Material DefaultText { get; } = CreateText();

    /// <summary>Draw order class: below 2500 is opaque (depth-buffered), above is sorted back to front. -1 reads as the blend's default.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : Blend == BlendMode.Opaque && Kind is not (MaterialKind.Sprite or MaterialKind.Text or MaterialKind.Overlay) ? QueueGeometry : QueueTransparent;
        set => renderQueue = value < 0 ? -1 : value;
    }

    public bool IsTransparent => RenderQueue > 2500;

    public bool HasProperty(string name) =>
        name is "_Color" or "_MainTex" or "_Transform" ||
        (floats?.ContainsKey(name) ?? false) || (colors?.ContainsKey(name) ?? false) || (vectors?.ContainsKey(name) ?? false) ||
        (textures?.ContainsKey(name) ?? false) || (matrices?.ContainsKey(name) ?? false);

    public void SetFloat(string name, float value) => (floats ??= new())[name] = value;
    public float GetFloat(string name) => floats is not null && floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        if (name == "_Color") { Color = value; return; }
        (colors ??= new())[name] = value;
    }

    public Color GetColor(string name)
    {
        if (name == "_Color") return Color;
        return colors is not null && colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public void SetVector(string name, Vec4 value) => (vectors ??= new())[name] = value;
    public Vec4 GetVector(string name) => vectors is not null && vectors.TryGetValue(name, out var v) ? v : Vec4.Zero;

    /// <summary>Sets a texture property; "_MainTex" with a picture sets <see cref="MainTexture"/>.</summary>
    public void SetTexture(string name, Texture? value)
    {
        if (name == "_MainTex")
        {
            if (value is Texture2D or null) { MainTexture = (Texture2D?)value; textures?.Remove(name); return; }
            MainTexture = null;
        }
        (textures ??= new())[name] = value;
    }

    public Texture? GetTexture(string name)
    {
        if (name == "_MainTex" && MainTexture is not null) return MainTexture;
        return textures is not null && textures.TryGetValue(name, out var t) ? t : null;
    }

    public void SetMatrix(string name, Mat4 value)
    {
        if (name == "_Transform") UvTransform = value;
        (matrices ??= new())[name] = value;
    }

    public Mat4 GetMatrix(string name) => matrices is not null && matrices.TryGetValue(name, out var m) ? m : Mat4.Identity;

    public void SetTextureOffset(string name, Vec2 offset) { if (name == "_MainTex") MainTextureOffset = offset; else SetVector(name + "_ST_Offset", new Vec4(offset.X, offset.Y, 0, 0)); }
    public void SetTextureScale(string name, Vec2 scale) { if (name == "_MainTex") MainTextureScale = scale; else SetVector(name + "_ST_Scale", new Vec4(scale.X, scale.Y, 0, 0)); }

    /// <summary>The colour "_HorizonColor" etc. when set, otherwise <paramref name="fallback"/>.</summary>
    internal Color ColorOr(string name, Color fallback) => colors is not null && colors.TryGetValue(name, out var c) ? c : fallback;

    public override string ToString() => Name;
}
