/*
 * Measures the UI code's frame cost and allocations, first as whole host frames of the gallery
 * scene, then as single widget operations on a small UI built by hand. BenchmarkDotNet calls Setup
 * before the measured calls and Cleanup after them, so building and warming stay out of the
 * figures. The benchmarks reuse the objects Setup stores in fields, and those that change
 * something put it back or start by resetting it.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Core;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>The gallery's steady frame in the headless host, as a player sees it: pointer still, status line on, no flyer playing.</summary>
[MemoryDiagnoser]
public class GalleryFrameBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        UiGalleryScene.Register();
        Scenes.Load(UiGalleryScene.Name);
        host.Step(3);
        host.PointerPosition = new Vec2(5, 5);
        // Six hundred frames after the pointer is placed let loading and hover changes settle, so
        // SteadyFrame starts from rest.
        host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Step();

    /// <summary>
    /// Runs the UI passes directly, without a host step, so the result can be set against
    /// SteadyFrame to see the UI's share.
    /// </summary>
    [Benchmark]
    public void UiManagerPasses()
    {
        var m = UIManager.Instance!;
        m.UpdateScrollers();
        m.UpdateButtons();
        for (var t = m.TextFields.Head; t is not null; t = t.Next) t.UpdateText();
        m.UpdateFlyers();
        for (var n = m.NineSlices.Head; n is not null; n = n.Next) { n.UpdateSlices(); n.LateUpdateSlices(); }
    }
}

/// <summary>Hit testing, scrolling, flyers, texts and registries on a bare UI.</summary>
[MemoryDiagnoser]
public class UiWidgetBench
{
    private HeadlessHost host = null!;
    private UIManager manager = null!;
    private Vec2 centre;
    private UIScroller scroller = null!;
    private UITextField field = null!;
    private SceneObject page = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        World.CreateObject("TimeManager").AddComponent<TimeManager>();
        var root = World.CreateObject("UI");
        root.Layer = Layers.UI;
        manager = root.AddComponent<UIManager>();
        manager.uiLayers = 1 << Layers.UI;
        host.Step();

        for (int i = 0; i < 16; i++)
        {
            var o = root.CreateChild("B" + i);
            o.Layer = Layers.UI;
            // All sixteen buttons share x and y and differ only in depth, from 0.1 to 0.25, so one
            // point covers them all. The input layers repeat 0 to 3, four buttons on each.
            o.Transform.LocalPosition = new Vec3(0, 0, 0.1f + i * 0.01f);
            o.AddComponent<BoxCollider2D>().Size = new Vec2(0.5f, 0.5f);
            o.AddComponent<UIButton>().inputLayer = i % 4;
        }

        var so = root.CreateChild("Scroller");
        so.Layer = Layers.UI;
        // Kept inactive until its fields and content are set, so activation finds a complete
        // scroller.
        so.SetActive(false);
        scroller = so.AddComponent<UIScroller>();
        scroller.scrollArea = new Rect(-1, -0.5f, 2, 1);
        scroller.yDragSets = UIScroller.DragActions.Locked;
        scroller.snapSpacing = new Vec2(0.5f, 0);
        scroller.snapStartXInterval = -4;
        var content = so.CreateChild("Content");
        content.AddComponent<SpriteDrawable>().Sprite = Sprite.Create(new Texture2D(4, 1), 1f);
        so.SetActive(true);

        var fo = root.CreateChild("Text");
        fo.Layer = Layers.UI;
        field = fo.AddComponent<UITextField>();
        field.font = Font.Default;
        field.text = "Steady text";
        field.dynamic = true;
        field.ApplyParameters();

        page = root.CreateChild("Page");
        // Even indices become buttons and odd ones layout widgets, 25 of each, for Registries to
        // toggle.
        for (int i = 0; i < 50; i++)
        {
            var w = page.CreateChild("W" + i);
            w.Layer = Layers.UI;
            if (i % 2 == 0) { w.AddComponent<BoxCollider2D>(); w.AddComponent<UIButton>(); }
            else w.AddComponent<UILayoutAndScaling>();
        }

        var tpl = Templates.Create("BenchFlyer");
        tpl.Layer = Layers.UI;
        tpl.AddComponent<UIFlyer>();
        var player = tpl.AddComponent<ClipPlayer>();
        player.DefaultClip = new Clip("Pop", 1f);
        manager.RegisterFlyerTemplate(tpl.GetComponent<UIFlyer>()!, 5);

        // Projects the world origin, where the buttons are stacked, to the screen point that
        // GetButton16 tests and the pointer rests on.
        var p = manager.UICamera!.WorldToScreenPoint(Vec3.Zero);
        centre = new Vec2(p.X, p.Y);
        host.PointerPosition = centre;
        host.Step(3);
        // Warm every path once.
        GetButton16(); Scroll(); Flyer(); Text(); Registries();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public UIButton? GetButton16() => manager.GetButton(centre);

    [Benchmark]
    public void UpdateButtonsHeld() => manager.UpdateButtons();

    [Benchmark]
    public void UpdateScrollerAtRest() => scroller.UpdateScroller(1f / 60f, false);

    [Benchmark]
    public void Scroll()
    {
        // Resetting the offset gives every call the same start, between the 0.5 multiples -0.5 and
        // -1; thirty steps then cover half a second.
        scroller.Offset = new Vec2(-0.8f, 0);
        for (int i = 0; i < 30; i++) scroller.UpdateScroller(1f / 60f, false);
    }

    [Benchmark]
    public void Flyer()
    {
        var f = manager.PlayFlyer("BenchFlyer", Vec3.Zero, Quat.Identity)!;
        // Stopping at once keeps playing flyers from piling up over many calls.
        f.Stop();
    }

    [Benchmark]
    public void Text() => field.UpdateText();

    [Benchmark]
    public void Registries()
    {
        // Takes all fifty widgets through deactivation and activation, and leaves the page active
        // for the next call.
        page.SetActive(false);
        page.SetActive(true);
    }
}
