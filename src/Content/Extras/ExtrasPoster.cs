using System.Globalization;
using System.Text;
using Ravix.Core;

namespace Torvan.Content;

/// <summary>
/// Builds the gallery's poster on the image canvas at start: one op of each kind over its own square of flat
/// colour, shown on a panel; the centre of each square is logged as a probe.
/// </summary>
public sealed class ExtrasPoster : Behaviour
{
    public const int Width = 256, Height = 128, Square = 48;
    public static readonly Color Background = new(0.5f, 0.5f, 0.5f, 1f);

    [NotContent] public Texture2D? poster;

    /// <summary>The ops in kind order, each over its own square; the sources are flat pictures.</summary>
    public static BlitOp[] Ops()
    {
        (BlitOpType type, Color colour)[] kinds =
        {
            (BlitOpType.Copy, new Color(0.9f, 0.1f, 0.1f, 1f)),
            (BlitOpType.Blend, new Color(0.1f, 0.2f, 0.9f, 0.5f)),
            (BlitOpType.Multiply, new Color(1f, 1f, 0.2f, 1f)),
            (BlitOpType.Add, new Color(0.1f, 0.4f, 0.1f, 1f)),
            (BlitOpType.CopyAlpha, new Color(0f, 0f, 0f, 0.25f)),
        };
        var ops = new BlitOp[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var flat = Texture2D.CreateSolid(kinds[i].colour, "PosterSource" + i);
            ops[i] = new BlitOp(kinds[i].type, flat, new Rect(0, 0, flat.Width, flat.Height), new Rect(4 + i * 50, 40, Square, Square));
        }
        return ops;
    }

    protected override void OnCreate()
    {
        var ops = Ops();
        poster = Ravix.Core.Image.CreateTexture(Width, Height, Background, ops, TextureFormat.RGBA32, false, false);
        poster.Name = "Poster";
        var d = GetComponent<MeshDrawable>();
        if (d != null) d.SharedMaterial = new Material(MaterialKind.Standard, BlendMode.Opaque, false, "ExtrasPoster") { MainTexture = poster };
        var line = new StringBuilder("Image: poster ").Append(Width).Append('x').Append(Height).Append(" probes");
        foreach (var op in ops)
        {
            int x = (int)op.destRect.Center.X, yFromTop = (int)op.destRect.Center.Y;
            Color32 c = poster.GetPixel(x, Height - 1 - yFromTop);
            line.Append(CultureInfo.InvariantCulture, $" RGBA({c.R},{c.G},{c.B},{c.A})");
        }
        Log.Info(line.ToString());
    }
}
