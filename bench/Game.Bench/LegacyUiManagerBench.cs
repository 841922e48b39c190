/*
 * Times whole frames of the older UI in two separate headless worlds. The routing world holds a
 * grid of buttons under one manager, and its benchmark moves the pointer before each step. The
 * gallery world loads a registered scene, waits for its browse state and settles, so its benchmark
 * measures an idle frame. Each benchmark makes its own host current first, as setup leaves the
 * gallery selected.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Core;
using Ravix.Math;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>
/// The legacy UI manager's frame: its button pass over 64 buttons with the pointer moving, and the legacy gallery's
/// frame at rest (manager, overlay flushes, immediate-mode pass and controller). Each allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class LegacyUiManagerBench
{
    private HeadlessHost routing = null!, gallery = null!;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        routing = new HeadlessHost();
        routing.Context.MakeCurrent();
        var cam = World.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        var layer = cam.AddComponent<OverlaysLayer>();
        layer.baseMaterial = Material.CreateSprite();
        layer.overlaysLayerMask = 1 << 6;
        World.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        var manager = World.CreateObject("UIManager").AddComponent<UIManager_OLD>();
        var art = LegacyGalleryArt.Make();
        var batch = manager.RegisterBatch("atlas", 256, art.Atlas)!;
        for (int i = 0; i < 64; i++)
        {
            // Eight columns by eight rows: i = 10 is column 2, row 1, at (200, 60). The grid spans
            // 800 x 480 with gaps of 10.
            var rect = new Rect(i % 8 * 100, i / 8 * 60, 90, 50);
            // Each state takes the next 48 wide tile of the atlas row, so states 0 to 3 start at
            // 0, 48, 96 and 144.
            Overlay Look(int state) => new(batch, RavixMatrix4x4.identity, rect, new Rect(state * 48, 48, 48, 32), Color.White);
            manager.AddButton(Look(0), Look(1), Look(2), Look(3));
        }
        routing.Step(2);

        gallery = new HeadlessHost();
        gallery.Context.MakeCurrent();
        LegacyGalleryScene.Register();
        Scenes.Load(LegacyGalleryScene.Name);
        gallery.RunUntil(() => World.FindByName("LegacyState_Browse") is not null, 240);
        gallery.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        routing.Dispose();
        gallery.Dispose();
    }

    [Benchmark]
    public void PointerRoutingFrame()
    {
        routing.Context.MakeCurrent();
        // The pointer advances 37 units a frame and wraps at the grid's width. Its height wraps at
        // 480, so x = 500 puts it 20 below the top.
        x = (x + 37) % 800;
        routing.PointerPosition = new Vec2(x, routing.ScreenHeight - x % 480);
        routing.Step();
    }

    [Benchmark]
    public void GalleryFrameAtRest()
    {
        gallery.Context.MakeCurrent();
        gallery.Step();
    }
}
