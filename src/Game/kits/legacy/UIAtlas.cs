namespace Ravix.UI;

/// <summary>Names rectangles of one texture (texels, origin top left) and how many quads its batch reserves.</summary>
public sealed class UIAtlas : Behaviour
{
    public struct CutData
    {
        public string name;
        public Rect rect;
        public CutData(string name, Rect rect) { this.name = name; this.rect = rect; }
    }

    public Texture2D? atlas;
    public int capacity = 256;
    public CutData[] cuts = Array.Empty<CutData>();

    /// <summary>The named cut; an unknown name gives the zero rectangle (logged once).</summary>
    public Rect GetCut(string name)
    {
        foreach (var c in cuts)
            if (c.name == name) return c.rect;
        Log.Once("legacy-ui.cut." + Name + "." + name, $"Atlas '{Name}' has no cut '{name}'");
        return default;
    }
}
