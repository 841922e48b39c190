/*
 * Builds draw lists from small scenes and checks their order, what is culled, the quads that a
 * draw source adds and the allocations of a repeated build. BuildDrawList sorts what one camera
 * sees into opaque and transparent draws; BuildCanvasDrawList does the canvas part and takes no
 * camera. The two helpers make the camera and the sprites in the current world, so a test has to
 * create its TestEngine before it calls them.
 */
namespace Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// The unrotated camera at z -10 looks along +z, so an object's distance is its z plus 10 and a
    /// greater z is farther away.
    /// </summary>
    private static Camera LookingForward()
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vec3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// A 4 x 4 texture at 4 pixels per unit gives a quad of 1 x 1 world units, centred on the
    /// position.
    /// </summary>
    private static SpriteDrawable Sprite(string name, Vec3 position, int layer = 0, int order = 0)
    {
        var tex = new Texture2D(4, 4);
        var s = World.CreateObject(name).AddComponent<SpriteDrawable>();
        // The namespace is needed here: inside this class the plain name Sprite means the helper
        // method.
        s.Sprite = Engine.Sprite.Create(tex, 4);
        s.Transform.Position = position;
        s.SortingLayer = layer;
        s.SortingOrder = order;
        return s;
    }

    [Fact]
    public void TransparentDrawsSortByLayerThenOrderThenDistanceBackToFront()
    {
        using var e = new TestEngine();
        var cam = LookingForward();
        var near = Sprite("near", new Vec3(0, 0, 0));
        var far = Sprite("far", new Vec3(0, 0, 20));
        var nearHighOrder = Sprite("nearHighOrder", new Vec3(0, 0, -5), order: 3);
        var farHighLayer = Sprite("farHighLayer", new Vec3(0, 0, 40), layer: 1);
        var middle = Sprite("middle", new Vec3(0, 0, 10));
        var box = World.CreateObject("box").AddComponent<MeshDrawable>();
        box.Mesh = MeshBuilder.Box();

        // Within layer 0 and order 0 the distances 30, 20 and 10 give far, middle, near.
        // nearHighOrder follows them through its order of 3, and farHighLayer comes last although
        // it is 50 away and its order is 0, because the layer is compared first.
        var list = e.Ctx.Render.BuildDrawList(cam);

        var order = new List<string>();
        foreach (var item in list.Transparent) order.Add(item.Source!.Name);
        Assert.Equal(new[] { "far", "middle", "near", "nearHighOrder", "farHighLayer" }, order);
        Assert.Equal(1, list.Opaque.Length);
        Assert.Same(box, list.Opaque[0].Source);
    }

    [Fact]
    public void CullingMaskAndViewVolumeLeaveDrawsOut()
    {
        using var e = new TestEngine();
        var cam = LookingForward();
        cam.CullingMask = ~Layers.MaskOf(Layers.UI);
        var seen = Sprite("seen", Vec3.Zero);
        var masked = Sprite("masked", Vec3.Zero);
        masked.SceneObject.Layer = Layers.UI;
        // This one lies 20 units behind the camera, and the next 2010 in front of it, past the far
        // plane. Each sprite but "seen" breaks just one condition, so the single draw left proves
        // every condition on its own.
        Sprite("behind", new Vec3(0, 0, -30));
        Sprite("beyondFar", new Vec3(0, 0, 2000));
        var disabled = Sprite("disabled", Vec3.Zero);
        disabled.Enabled = false;

        var list = e.Ctx.Render.BuildDrawList(cam);

        Assert.Equal(1, list.Transparent.Length);
        Assert.Same(seen, list.Transparent[0].Source);
    }

    private sealed class Billboards : IDrawSource
    {
        public void CollectDraws(Camera camera, DrawList list)
        {
            // AddQuads hands back the vertices to be filled in place, four to a quad, so the loop
            // writes 8 for the 2 quads asked for.
            var q = list.AddQuads(2, Material.DefaultSprite, null, new Vec3(0, 0, 5), sortingOrder: 7);
            for (int i = 0; i < q.Length; i++) q[i] = new QuadVertex(new Vec3(i, 0, 5), Vec2.Zero, Color.White);
        }
    }

    [Fact]
    public void DrawSourcesAddQuadsToEachCamerasList()
    {
        using var e = new TestEngine();
        var cam = LookingForward();
        var source = new Billboards();
        e.Ctx.Render.AddSource(source);

        var list = e.Ctx.Render.BuildDrawList(cam);
        Assert.Equal(1, list.Transparent.Length);
        Assert.Equal(2, list.Transparent[0].QuadCount);
        Assert.Equal(8, list.QuadVertices.Length);
        Assert.Equal(7, list.Transparent[0].SortingOrder);

        e.Ctx.Render.RemoveSource(source);
        // The scene holds no drawable, so a count of zero shows that the list is built anew on
        // each call and keeps nothing from the removed source.
        Assert.Equal(0, e.Ctx.Render.BuildDrawList(cam).Transparent.Length);
    }

    [Fact]
    public void BuildingTheSameFrameAgainAllocatesNothing()
    {
        using var e = new TestEngine();
        e.Ctx.Render.SetScreenSize(960, 640);
        var cam = LookingForward();
        // The mix of sprites, meshes, text and a canvas image takes the measured builds through
        // sorting, both passes and the canvas list.
        for (int i = 0; i < 50; i++) Sprite("s" + i, new Vec3(i % 7, i % 5, i));
        for (int i = 0; i < 20; i++)
        {
            var m = World.CreateObject("m" + i).AddComponent<MeshDrawable>();
            m.Mesh = MeshBuilder.Box();
            m.Transform.Position = new Vec3(i, 0, 3);
        }
        var text = World.CreateObject("t").AddComponent<TextDrawable>();
        text.Text = "Score 1234";
        var canvas = World.CreateObject("canvas").AddComponent<Canvas>();
        var img = World.CreateObject("img", canvas.Transform);
        img.AddComponent<UiRect>();
        img.AddComponent<Image>();

        var r = e.Ctx.Render;
        // Two unmeasured rounds let the reused buffers grow to the size this scene needs; without
        // them that growth would count as allocation.
        r.BuildDrawList(cam); r.BuildCanvasDrawList();
        r.BuildDrawList(cam); r.BuildCanvasDrawList();
        // The least of a few attempts: a one-off allocation of the runtime (a lazy type set-up) is not the frame's.
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 10; i++) { r.BuildDrawList(cam); r.BuildCanvasDrawList(); }
        }));
    }

    [Fact]
    public void BoundsAreKeptWhileInactive()
    {
        using var e = new TestEngine();
        var s = Sprite("s", new Vec3(5, 0, 0));
        s.Transform.LocalScale = new Vec3(2, 1, 1);
        s.SceneObject.SetActive(false);
        // The object was switched off before its bounds were first read, so they have to follow
        // the position and scale without the object being active.
        Bounds b = s.Bounds;
        Assert.Equal(new Vec3(5, 0, 0), b.Center);
        Assert.Equal(new Vec3(2, 1, 0), b.Size); // a 4-pixel sprite at 4 pixels per unit, scaled x2 in x
    }
}
