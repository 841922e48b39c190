/*
 * Times the overlay drawing layer by calling its parts directly, without stepping host frames.
 * Setup creates a camera with the layer, one batch of 256 overlays, a bitmap text and a scroller
 * whose rows live in that same batch. The benchmarks then rewrite overlay data and flush it, swap
 * the text, or advance the scroller and pass its offset to the layer. The layer must be
 * initialised before batches and fonts are attached to it.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Math;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>The legacy overlay UI's per-frame paths: batch flushes, a text change and a scroller step; each allocates nothing.</summary>
[MemoryDiagnoser]
public class LegacyUiBench
{
    private HeadlessHost host = null!;
    private OverlaysLayer layer = null!;
    private OverlaysBatch batch = null!;
    private BitmapFontText text = null!;
    private Scroller scroller = null!;
    private readonly int[] slots = new int[256];
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        var cam = World.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        layer = cam.AddComponent<OverlaysLayer>();
        layer.baseMaterial = Material.CreateSprite();
        layer.overlaysLayerMask = 1 << 6;
        layer.Initialize(false);
        var art = LegacyGalleryArt.Make();
        batch = layer.AddBatch(256, art.Atlas, RavixMatrix4x4.identity);
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = batch.AddOverlay(RavixMatrix4x4.identity, new Rect(i, i, 10, 10), new Rect(0, 0, 8, 8), Color.White);
            // Depths cycle through 3200 to 3203, so neighbouring slots never share one.
            batch.SetDepth(slots[i], 3200 + i % 4);
        }
        // Flushing during setup keeps the first upload of the whole batch out of the timings.
        batch.Flush();
        batch.Flush();

        var font = LegacyGalleryFont.Make(World.CreateObject("font"));
        font.Initialize(layer);
        text = new BitmapFontText(font) { Text = "The quick brown fox jumps over a lazy do" };

        scroller = new Scroller("list", new Rect(0, 0, 100, 200));
        // Twelve rows at a pitch of 40 reach down to 476, well past the 200 high view, so there is
        // something to scroll.
        for (int i = 0; i < 12; i++)
            scroller.AddElement("row" + i, new Overlay(batch, RavixMatrix4x4.identity, new Rect(0, i * 40, 100, 36), default, Color.White));
        scroller.Update(0f, false);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FlushEveryFlag()
    {
        // Positions, texture coordinates, colours and visibility are all rewritten before a single
        // flush, in contrast to the colour-only case.
        for (int i = 0; i < slots.Length; i++)
        {
            batch.FillVertices(slots[i], RavixMatrix4x4.identity, new Rect(i, i, 10, 10), batch.PixelRect);
            batch.FillUVs(slots[i], new Rect(0, 0, 8, 8));
            batch.FillColors(slots[i], Color.White);
            batch.SetVisibility(slots[i], true);
        }
        batch.Flush();
    }

    [Benchmark]
    public void FlushColoursOnly()
    {
        for (int i = 0; i < slots.Length; i++) batch.FillColors(slots[i], Color.White);
        batch.Flush();
    }

    [Benchmark]
    public void TextSet()
    {
        // Alternating makes each call a real text change. Both strings have 40 characters, so the
        // length stays constant.
        flip = !flip;
        text.Text = flip ? "Pack my box with five dozen liquor jugs!" : "The quick brown fox jumps over a lazy do";
    }

    [Benchmark]
    public void ScrollerFling()
    {
        // The velocity is set again on each call, so every step starts at the same speed and moves
        // by about 6.7 units at most.
        scroller.OffsetVelocity = new Vec2(0, -400);
        scroller.Update(1f / 60f, false);
        layer.SetScissorRectOffset("list", scroller.Offset);
    }
}
