/*
 * Steps a game run in a host, then prints the draw lists of one moment to the console. Run waits
 * for gameplay, lets it play on, then walks the cameras and hands each one's opaque and
 * transparent items to Dump. Dump finds a bounding box per item, ScreenArea turns it into a pixel
 * area, and Dump prints that as a fraction of the camera's own rectangle.
 */
using System.Globalization;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>
/// Lists what each camera of a run frame draws, in the order it draws, with each draw's share of the screen (the
/// screen box of its bounds, an upper bound of what it paints): where the fill goes. "Game.Bench draws [eu as ny us]".
/// </summary>
public static class DrawProbe
{
    public static void Run(IReadOnlyList<string> args)
    {
        string location = args.Count > 0 ? args[0] : "eu";
        using var host = RunFrameTimes.AutoPlayHost(location);
        Scenes.Load(PreloaderScene.Name);
        // The wait gives up after 3000 steps, and the listing then goes ahead whether or not
        // gameplay has started.
        for (int i = 0; i < 3000 && TorvanGameplay.Instance?.Gameplaystarted != true; i++) host.Step();
        host.Step(600);
        var reg = EngineContext.Current.Render;
        Console.WriteLine($"screen {reg.ScreenWidth}x{reg.ScreenHeight}");
        foreach (var cam in reg.CamerasToDraw())
        {
            var list = reg.BuildDrawList(cam);
            Console.WriteLine($"camera {cam.Name} depth {cam.Depth} clear {cam.ClearMode} rect {cam.PixelRect} target {cam.TargetTexture is not null} opaque {list.Opaque.Length} transparent {list.Transparent.Length}");
            Dump("O", cam, list, list.Opaque);
            Dump("T", cam, list, list.Transparent);
        }
        var canvas = reg.BuildCanvasDrawList();
        Console.WriteLine($"canvas batches {canvas.Batches.Length}");
    }

    private static void Dump(string pass, Camera cam, DrawList list, ReadOnlySpan<DrawItem> items)
    {
        // Shares are relative to this camera's rectangle, so 1.00 means the box fills the camera's
        // view.
        float screen = cam.PixelRect.Width * cam.PixelRect.Height;
        foreach (ref readonly var it in items)
        {
            float area;
            string what;
            if (it.Kind == DrawItemKind.Mesh && it.Mesh is { } m)
            {
                area = ScreenArea(cam, it.LocalToWorld, m.Bounds);
                what = $"mesh {m.Name} v{m.VertexCount}";
            }
            else
            {
                var b = new Bounds();
                var q = list.QuadVertices.Slice(it.QuadStart * 4, it.QuadCount * 4);
                // Starting from the first vertex keeps the world origin out of the box; it needs
                // at least one quad.
                b.SetMinMax(q[0].Position, q[0].Position);
                foreach (var v in q) b.Encapsulate(v.Position);
                area = ScreenArea(cam, Mat4.Identity, b);
                what = $"quads {it.QuadCount}";
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {pass} {area / screen,6:F2} {it.Source?.Name} mat {it.Material.Name} blend {it.Material.Blend} tex {it.Texture?.Name} {what}"));
        }
    }

    private static float ScreenArea(Camera cam, Mat4 m, Bounds b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            // Bits 0, 1 and 2 of c pick the X, Y and Z side, so c = 5 gives max X, min Y, max Z.
            var p = new Vec3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(m.MultiplyPoint(p));
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        var r = cam.PixelRect;
        // A box wholly outside collapses to zero: with a rectangle from 0 to 960, edges at 1000
        // and 1200 both become 960.
        x0 = Math.Clamp(x0, r.XMin, r.XMax); x1 = Math.Clamp(x1, r.XMin, r.XMax);
        y0 = Math.Clamp(y0, r.YMin, r.YMax); y1 = Math.Clamp(y1, r.YMin, r.YMax);
        return (x1 - x0) * (y1 - y0);
    }
}
