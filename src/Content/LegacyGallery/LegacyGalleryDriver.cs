using System.Globalization;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// Lays out the legacy gallery's overlays on the 960 x 640 screen at its first frame and logs what a check needs:
/// the batches in drawing order and the clip region of the list.
/// </summary>
public sealed class LegacyGalleryDriver : Behaviour
{
    public const int ScreenWidth = 960, ScreenHeight = 640;
    private static readonly Rect ListRect = new(600, 120, 300, 300);

    public OverlaysLayer layer = null!;
    public UIAtlas atlas = null!;

    private Overlay? walker;
    private int walkFrame = -1;
    private bool sizeNoted;

    protected override void OnFirstFrame()
    {
        var id = RavixMatrix4x4.identity;
        var batch = layer.AddBatch(atlas.capacity, atlas.atlas, id);

        var panel = new Composition(batch, id, new Rect(12, 12, 24, 24), new Rect(24, 24, 220, 150), atlas.GetCut("panel"), true, Color.White);
        var tiled = new Composition(batch, id, new Rect(2, 2, 28, 28), new Rect(260, 24, 284, 200), atlas.GetCut("tile"), false, Color.White);
        var bar = new Composition(batch, id, new Rect(12, 0, 40, 24), new Rect(24, 190, 220, 24), atlas.GetCut("bar"), true, Color.White);
        int x = 24;
        foreach (var state in new[] { "btn_n", "btn_o", "btn_p", "btn_d" })
        {
            Add(batch, state, new Rect(x, 240, 96, 48));
            x += 108;
        }
        for (int row = 0; row < 12; row++)
        {
            var r = new Overlay(batch, id, new Rect(ListRect.X, ListRect.Y - 30 + row * 40, ListRect.Width, 36), atlas.GetCut("row"), Color.White);
            r.SetScissorRect("list", ListRect);
        }
        walker = new Overlay(batch, id, new Rect(24, 320, 64, 64), atlas.GetCut("walk1"), Color.White);
        layer.FlushAll();

        var line = new System.Text.StringBuilder("Legacy gallery: batches");
        foreach (var b in layer.Batches)
            line.Append(' ').Append(b.Image?.Name ?? "none").Append(':').Append(b.BaseDepth.ToString(CultureInfo.InvariantCulture));
        Log.Info(line.ToString());
        int mask = layer.GetScissorRectFlag("list");
        int clipLayer = mask > 0 ? System.Numerics.BitOperations.TrailingZeroCount((uint)mask) : -1;
        Log.Info($"Legacy gallery: clip region list layer {clipLayer} mask {mask}");
        Log.Info($"Legacy gallery: compositions panel {panel.Pieces.Count}, panel_tiled {tiled.Pieces.Count}, bar {bar.Pieces.Count}");
    }

    private void Add(OverlaysBatch batch, string cut, Rect rect) =>
        _ = new Overlay(batch, RavixMatrix4x4.identity, rect, atlas.GetCut(cut), Color.White);

    protected override void OnFrame()
    {
        if (walker is null) return;
        double t = Time.GameTime;
        int frame = (int)(t * 8) % 4;
        if (frame != walkFrame)
        {
            walkFrame = frame;
            walker.ImageRect = atlas.GetCut(WalkCuts[frame]);
        }
        float along = (float)(Math.Sin(t * 0.8) * 0.5 + 0.5) * 360f;
        walker.ScreenRect = new Rect(24 + along, 320, 64, 64);
        if (!sizeNoted && (Screen.Width != ScreenWidth || Screen.Height != ScreenHeight))
        {
            sizeNoted = true;
            Log.Info($"Legacy gallery: screen size changed; layout kept for {ScreenWidth}x{ScreenHeight}");
        }
    }

    private static readonly string[] WalkCuts = { "walk1", "walk2", "walk3", "walk4" };
}
