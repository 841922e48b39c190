/*
 * Checks the legacy UI manager's fades, name registries and survival across scene loads, and
 * supplies ManagerHost, the scene the other UI tests build on. ManagerHost creates the overlay
 * layer, time manager and atlases, configures the manager while its object is inactive, then
 * activates it and steps once. Later changes are driven through Frame or Host.Step. The scene-load
 * test builds its own scenes instead, because there the manager has to outlive the layer it
 * started on.
 */
using Ravix.Core;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

/// <summary>A headless scene with a time manager, a camera's overlay layer, one atlas and the legacy UI manager.</summary>
public sealed class ManagerHost : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public OverlayHost Overlays { get; }
    public UIManager_OLD Manager { get; }
    public UIAtlas Atlas { get; }

    /// <summary>
    /// An empty name list gives one atlas called "atlas". The configure callback runs before
    /// activation, so it can choose the device and resolution behaviour that decide which atlases
    /// get registered.
    /// </summary>
    public ManagerHost(Action<UIManager_OLD>? configure = null, params string[] atlasNames)
    {
        Overlays = new OverlayHost(Host);
        World.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        var atlases = new List<UIAtlas>();
        foreach (var name in atlasNames.Length == 0 ? new[] { "atlas" } : atlasNames)
        {
            var a = World.CreateObject(name).AddComponent<UIAtlas>();
            a.atlas = Overlays.Texture;
            a.capacity = 16;
            a.cuts = new[] { new UIAtlas.CutData("btn", new Rect(0, 0, 8, 8)), new UIAtlas.CutData("walk1", new Rect(8, 0, 8, 8)),
                             new UIAtlas.CutData("walk2", new Rect(16, 0, 8, 8)), new UIAtlas.CutData("walk3", new Rect(24, 0, 8, 8)),
                             new UIAtlas.CutData("walk", new Rect(32, 0, 8, 8)) };
            atlases.Add(a);
        }
        Atlas = atlases[0];
        var o = World.CreateObject("UIManager");
        // The object stays inactive until _batches and the settings are in place; otherwise the
        // manager could start up without them.
        o.SetActive(false);
        Manager = o.AddComponent<UIManager_OLD>();
        Manager._batches = atlases.ToArray();
        configure?.Invoke(Manager);
        o.SetActive(true);
        Host.Step();
    }

    /// <summary>
    /// The lookup goes through GetBatch, so it gives null when the manager did not register the
    /// first atlas or when the lookup adds a device suffix to its name.
    /// </summary>
    public OverlaysBatch Batch => Manager.GetBatch(Atlas.Name)!;

    /// <summary>The pointer at pixels from the top left.</summary>
    public void Frame(float x, float y, bool held, int frames = 1)
    {
        // The host measures y from the bottom and the UI from the top: on a 640-pixel-high screen,
        // y = 120 becomes 520.
        Host.PointerPosition = new Vec2(x, Host.ScreenHeight - y);
        Host.PointerHeld = held;
        Host.Step(frames);
    }

    /// <summary>
    /// Makes one overlay per button state, all at the same place but each with its own 8-pixel cut,
    /// and returns the button with the list its events are recorded in.
    /// </summary>
    public (Button Button, List<string> Events) AddButton(Rect rect, string name = "b")
    {
        Overlay Look(int i) => new(Batch, RavixMatrix4x4.identity, rect, new Rect(i * 8, 0, 8, 8), Color.White);
        var b = Manager.AddButton(Look(0), Look(1), Look(2), Look(3));
        return (b, ButtonTests.Record(b));
    }

    public void Dispose() => Host.Dispose();
}

public sealed class UIManagerFadeTests
{
    [Fact]
    public void A_fade_out_from_half_dark_takes_half_its_duration_and_a_fade_in_hides_the_quad()
    {
        using var h = new ManagerHost();
        var fade = h.Manager.FadeOverlay!;
        Assert.False(fade.Visibility);
        Assert.Equal(UIManager_OLD.FadeBatchName, h.Manager.GetBatch("Fade")!.Name);

        h.Manager.StartFadeOut(0.5f, null);
        // The frame count caps the wait, so a fade that never ends fails the checks below instead
        // of hanging the run.
        h.Host.RunUntil(() => !h.Manager.IsFading, 60);
        Assert.Equal(1f, fade.Color.A);
        h.Manager.StartFadeIn(2f, null);
        h.Host.Step(30);
        // Thirty frames at 60 per second are 0.5 s, a quarter of the 2 s fade, so alpha falls from
        // 1 to about 0.75.
        Assert.InRange(fade.Color.A, 0.70f, 0.80f);

        int outs = 0;
        double started = Time.RealTime;
        h.Manager.StartFadeIn(2f, null); // restarts from the current alpha
        float from = fade.Color.A;
        // Replaces the running fade-in and starts from the alpha it had reached. From about 0.75,
        // only a quarter of the way is left, so it takes (1 - 0.75) * 2 = 0.5 s rather than 2 s.
        h.Manager.StartFadeOut(2f, () => outs++);
        Assert.True(h.Host.RunUntil(() => outs > 0, 200));
        Assert.Equal((1f - from) * 2f, (float)(Time.RealTime - started), 1);
        Assert.Equal(1f, fade.Color.A);
        Assert.True(fade.Visibility);
        // Further frames must not call the completion handler again.
        h.Host.Step(5);
        Assert.Equal(1, outs);

        int ins = 0;
        h.Manager.StartFadeIn(0.25f, () => ins++);
        Assert.True(h.Host.RunUntil(() => ins > 0, 60));
        Assert.Equal(0f, fade.Color.A);
        // At alpha 0 the quad is hidden, not merely transparent; after a fade-out it stays visible
        // to keep the screen dark.
        Assert.False(fade.Visibility);
    }

    /// <summary>
    /// NaN needs its own case because a check such as duration &lt;= 0 is false for it, and
    /// dividing by it would turn the alpha into NaN.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_without_a_duration_ends_next_frame_at_its_end_value(float duration)
    {
        using var h = new ManagerHost();
        int done = 0;
        h.Manager.StartFadeOut(duration, () => done++);
        h.Host.Step();
        Assert.Equal(1, done);
        Assert.Equal(1f, h.Manager.FadeOverlay!.Color.A);
    }
}

public sealed class UIManagerRegistryTests
{
    [Theory]
    [InlineData(UIManager_OLD.MultipleResolutionsBehavior.ScaleToFit, UIManager_OLD.DeviceSim.iPhoneRetina, "hud@x2", true)]
    [InlineData(UIManager_OLD.MultipleResolutionsBehavior.ScaleToFit, UIManager_OLD.DeviceSim.iPad, "hud@x2", false)]
    [InlineData(UIManager_OLD.MultipleResolutionsBehavior.None, UIManager_OLD.DeviceSim.iPhoneRetina, "hud@x2", false)]
    [InlineData(UIManager_OLD.MultipleResolutionsBehavior.None, UIManager_OLD.DeviceSim.None, "hud", true)]
    [InlineData(UIManager_OLD.MultipleResolutionsBehavior.ScaleToFit, UIManager_OLD.DeviceSim.iPadRetina, "hud", false)]
    [InlineData(UIManager_OLD.MultipleResolutionsBehavior.None, UIManager_OLD.DeviceSim.None, "@hud", true)]
    public void A_scene_atlas_is_registered_only_for_the_wanted_suffix(UIManager_OLD.MultipleResolutionsBehavior behavior,
        UIManager_OLD.DeviceSim device, string atlasName, bool registered)
    {
        using var h = new ManagerHost(m => { m.multipleResBehavior = behavior; m.deviceSim = device; }, atlasName);
        Assert.Equal(registered, h.Manager.Batches.ContainsKey(atlasName));
    }

    [Fact]
    public void Lookups_by_name_take_the_device_suffix_under_scale_to_fit()
    {
        using var h = new ManagerHost(m => { m.multipleResBehavior = UIManager_OLD.MultipleResolutionsBehavior.ScaleToFit; m.deviceSim = UIManager_OLD.DeviceSim.iPad; },
            "buttons@ipad");
        Assert.Equal("buttons@ipad", h.Manager.GetResourceName("buttons"));
        Assert.Same(h.Manager.Batches["buttons@ipad"], h.Manager.GetBatch("buttons"));
        // Callers pass the bare name; one that already carries the suffix finds nothing.
        Assert.Null(h.Manager.GetBatch("buttons@ipad"));
        Assert.Equal(new Rect(0, 0, 8, 8), h.Manager.GetOverlayRect("buttons", "btn"));
        h.Manager.GetDeviceSimScaling(out float sx, out float sy);
        // The factors are the standard 960 x 640 over the device's 1024 x 768, about 0.94 and
        // 0.83, so the two axes differ.
        Assert.Equal(960f / 1024f, sx, 4);
        Assert.Equal(640f / 768f, sy, 4);
        Assert.Equal(1024f, h.Manager.GetDeviceSimScreenMaxSize());
    }

    [Fact]
    public void Repeated_names_and_unknown_fonts_and_holders_throw_and_unknown_batches_and_cuts_give_nothing()
    {
        using var h = new ManagerHost();
        // ManagerHost has already registered "atlas" from the scene, so a batch added by code
        // shares the same set of names.
        Assert.Throws<InvalidOperationException>(() => h.Manager.RegisterBatch("atlas", 4, h.Overlays.Texture));
        h.Manager.RegisterPopupsHolder("dialogs");
        Assert.Throws<InvalidOperationException>(() => h.Manager.RegisterPopupsHolder("dialogs"));
        Assert.Throws<KeyNotFoundException>(() => h.Manager.GetPopupHolder("menus"));
        Assert.Throws<KeyNotFoundException>(() => h.Manager.GetFont("nope"));
        var font = World.CreateObject("font").AddComponent<BitmapFont>();
        h.Manager.RegisterFont("f", font);
        Assert.Same(font, h.Manager.GetFont("f"));
        Assert.Throws<InvalidOperationException>(() => h.Manager.RegisterFont("f", font));
        Assert.Null(h.Manager.GetBatch("nope"));
        // GetOverlayRect answers an unknown cut with a default rectangle, so HasOverlayRect is the
        // way to tell that a cut is missing.
        Assert.False(h.Manager.HasOverlayRect("atlas", "nope"));
        Assert.Equal(default, h.Manager.GetOverlayRect("atlas", "nope"));
    }

    [Fact]
    public void A_batch_whose_texture_resource_is_missing_draws_white_with_one_line()
    {
        using var h = new ManagerHost();
        // The overload with a string looks the texture up as a resource. A failed lookup still
        // gives a usable batch, with the white texture standing in and a single log line.
        var batch = h.Manager.RegisterBatch("ghost", 4, "no_such_texture")!;
        Assert.Same(Texture2D.White, batch.Image);
        Assert.Single(Log.Lines, l => l.Contains("batch 'ghost' has no texture"));
    }

    [Fact]
    public void An_animation_takes_numbered_cuts_or_its_single_base_cut()
    {
        using var h = new ManagerHost();
        // The numbers are inclusive and appended to the base name: 1 to 3 gives walk1, walk2 and
        // walk3.
        Assert.Equal(new[] { new Rect(8, 0, 8, 8), new Rect(16, 0, 8, 8), new Rect(24, 0, 8, 8) },
            h.Manager.CreateUIAnimation("walk", "atlas", "walk", 1, 3).frames);
        // The range 0 to -1 holds no number, so the cut "walk" itself becomes the only frame.
        Assert.Equal(new[] { new Rect(32, 0, 8, 8) }, h.Manager.CreateUIAnimation("still", "atlas", "walk", 0, -1).frames);
    }

    [Fact]
    public void Destroying_the_manager_removes_its_batches_and_its_clock_and_frees_the_instance()
    {
        using var h = new ManagerHost();
        // Fetched before the destroy, because the clock is needed for comparison once the manager
        // is gone.
        var clock = h.Manager.TimeSource!;
        Assert.Contains(clock, TimeManager.Instance!.Sources);
        World.Destroy(h.Manager.SceneObject);
        // The checks come after a step, which lets the destruction run through. The built-in fade
        // batch has to go as well, since the layer must end up empty.
        h.Host.Step();
        Assert.Null(UIManager_OLD.Instance);
        Assert.Empty(h.Overlays.Layer.Batches);
        Assert.DoesNotContain(clock, TimeManager.Instance!.Sources);
    }
}

public sealed class UIManagerSceneLoadTests
{
    /// <summary>
    /// Adds a camera with the overlay layer that a manager in the scene attaches its batches to;
    /// the mask selects layer 6 alone.
    /// </summary>
    private static OverlaysLayer Layer(SceneBuilder b)
    {
        var cam = b.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        var layer = cam.AddComponent<OverlaysLayer>();
        layer.baseMaterial = Material.CreateSprite();
        layer.overlaysLayerMask = 1 << 6;
        return layer;
    }

    [Fact]
    public void A_kept_manager_hands_its_batches_to_the_next_scenes_overlay_layer()
    {
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        var texture = new Texture2D(8, 8) { Name = "tex" };
        Scenes.Register("legacy_one", b =>
        {
            Layer(b);
            var ui = b.CreateObject("UIManager");
            ui.AddComponent<UIManager_OLD>();
        });
        // The second scene has a layer but no manager, so only the kept one can fill it.
        Scenes.Register("legacy_two", b => Layer(b));
        Scenes.Load("legacy_one");
        host.Step(2);
        var manager = UIManager_OLD.Instance!;
        // Must come before the next load, which would otherwise destroy the manager along with the
        // first scene.
        World.KeepAcrossLoads(manager.SceneObject);
        var hud = manager.RegisterBatch("hud", 8, texture)!;
        _ = new Overlay(hud, RavixMatrix4x4.identity, new Rect(0, 0, 10, 10), new Rect(0, 0, 8, 8), Color.White);
        var first = manager.GetOverlaysLayer()!;
        Assert.Equal(new[] { "Fade", "hud" }, first.Batches.Select(b => b.Name));

        Scenes.Load("legacy_two");
        host.Step(3);
        var second = manager.GetOverlaysLayer()!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The kept overlay camera's batches are adopted last child first, each keeping its depth.
        Assert.Equal(new[] { "hud", "Fade" }, second.Batches.Select(b => b.Name));
        // The same batch object has to survive the move, so that references held by callers stay
        // valid.
        Assert.Same(hud, manager.GetBatch("hud"));
        Assert.Equal(3100, hud.BaseDepth);
        // The layer camera now hangs under the second layer, so it no longer depends on the
        // destroyed one.
        Assert.Same(second.Transform, second.LayerCamera!.Transform.Parent);
        Assert.True(hud.Renderer.Enabled);
    }
}
