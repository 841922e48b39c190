/*
 * Covers the overlay material kind, the draw state of each kind, and the choice between updating
 * an uploaded mesh in place and uploading it again. The first class follows an overlay from its
 * material properties to the draw item, then asks DrawState for the state of every kind.
 * MeshUploadTests calls MeshUpload.InPlace with the facts of an earlier upload and the channels
 * changed since; those come from Mesh, which gathers them until TakeChangedChannels is called.
 */
namespace Engine.Tests;

public class OverlayMaterialTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    [Fact]
    public void An_overlay_draw_samples_its_image_and_moves_its_vertices_by_its_transform_before_the_objects()
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vec3(0, 0, -10);
        var image = new Texture2D(4, 4) { Name = "image" };
        var overlay = Material.CreateOverlay();
        // Both textures are set, so the draw item shows which one wins: an overlay draws "_Image"
        // and not its main texture.
        overlay.MainTexture = Texture2D.White;
        overlay.SetTexture("_Image", image);
        var shift = Mat4.Translate(new Vec3(2, 0, 0));
        overlay.SetMatrix("_Transform", shift);
        var o = World.CreateObject("quad");
        o.Transform.Position = new Vec3(0, 1, 0);
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Quad();
        d.SharedMaterial = overlay;
        e.Step();

        var item = e.Ctx.Render.BuildDrawList(cam).Transparent.ToArray().Single();
        Assert.Same(image, item.Texture);
        // The mesh's origin goes to (2, 0, 0) by the material's shift and on to (2, 1, 0) by the
        // object's position.
        Assert.Equal(new Vec3(2, 1, 0), item.LocalToWorld.MultiplyPoint3x4(Vec3.Zero));
        // On an overlay "_Transform" moves the vertices, so the uvs must stay as they are.
        Assert.Equal(Mat4.Identity, overlay.UvTransform);
        // The bounds include the shift too, so they enclose the quad where it is drawn.
        Assert.Equal(new Vec3(2, 1, 0), d.Bounds.Center);

        // Other kinds keep "_Transform" on their uvs and their main texture.
        var sprite = Material.CreateSprite();
        sprite.SetTexture("_Image", image);
        sprite.SetMatrix("_Transform", shift);
        Assert.Equal(shift, sprite.UvTransform);
        Assert.Equal(Mat4.Identity, sprite.VertexTransform);
        // No main texture was set on the sprite, and "_Image" does not stand in for it.
        Assert.Null(sprite.DrawTexture);
    }

    [Theory]
    [InlineData(MaterialKind.Standard, false, true, true, true, true)]
    [InlineData(MaterialKind.Standard, true, true, true, true, false)]
    [InlineData(MaterialKind.Sprite, false, false, false, true, false)] // sprites sort with the transparent draws
    [InlineData(MaterialKind.Overlay, false, false, false, false, false)]
    [InlineData(MaterialKind.Overlay, true, false, false, false, false)]
    public void Each_kind_draws_with_its_own_state(MaterialKind kind, bool transparent, bool cull, bool lit, bool depthTest, bool depthWrite)
    {
        // Every row asks for a lit material, so where lit comes out false it is the kind that
        // switches it off.
        var m = new Material(kind, transparent ? BlendMode.Alpha : BlendMode.Opaque, lit: true);
        var state = DrawState.For(m, opaquePass: !m.IsTransparent);
        Assert.Equal((cull, lit, depthTest, depthWrite), (state.Cull, state.Lit, state.DepthTest, state.DepthWrite));
        if (kind == MaterialKind.Overlay)
        {
            // Holds for both overlay rows, also the one created with BlendMode.Opaque: the kind
            // overrides the blend mode.
            Assert.Equal(BlendMode.Alpha, state.Blend);
            Assert.True(m.IsTransparent);
        }
    }
}

public class MeshUploadTests
{
    private static Mesh Quads(int vertices, bool dynamic)
    {
        var m = new Mesh { Dynamic = dynamic, Vertices = new Vec3[vertices] };
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        // Building the mesh marks channels as changed. Taking them here empties the set, so a test
        // sees only its own marks.
        m.TakeChangedChannels();
        return m;
    }

    /// <summary>
    /// The first two rows meet every condition, and each later one breaks something: triangles
    /// changed, 4 vertices uploaded against 8 now, 2 submeshes against 1, or either side not
    /// dynamic. In the last row the counts agree, but 70000 vertices are refused all the same.
    /// </summary>
    [Theory]
    [InlineData(true, 8, 1, 8, true, MeshChannels.Colors, true)]
    [InlineData(true, 8, 1, 8, true, MeshChannels.Positions | MeshChannels.Uvs | MeshChannels.Colors, true)]
    [InlineData(true, 8, 1, 8, true, MeshChannels.Triangles, false)]
    [InlineData(true, 8, 1, 8, true, MeshChannels.Colors | MeshChannels.Triangles, false)]
    [InlineData(true, 4, 1, 8, true, MeshChannels.Colors, false)]
    [InlineData(true, 8, 2, 8, true, MeshChannels.Colors, false)]
    [InlineData(false, 8, 1, 8, true, MeshChannels.Colors, false)]
    [InlineData(true, 8, 1, 8, false, MeshChannels.Colors, false)]
    [InlineData(true, 70000, 1, 70000, true, MeshChannels.Colors, false)]
    public void Only_a_dynamic_mesh_whose_counts_held_and_whose_vertex_arrays_alone_changed_updates_in_place(
        bool uploadedDynamic, int uploadedVertices, int uploadedSubMeshes, int vertices, bool dynamic, MeshChannels changed, bool inPlace)
    {
        var mesh = Quads(vertices, dynamic);
        Assert.Equal(inPlace, MeshUpload.InPlace(uploadedDynamic, uploadedVertices, uploadedSubMeshes, mesh, changed));
    }

    [Fact]
    public void Setters_and_a_plain_mark_mean_every_channel_and_a_named_mark_only_its_own()
    {
        var mesh = Quads(4, true);
        mesh.MarkChanged(MeshChannels.Colors);
        int version = mesh.Version;
        // Taking returns the marked channels and clears them in one go, so a caller must keep the
        // result; a second call would not give it again.
        Assert.Equal(MeshChannels.Colors, mesh.TakeChangedChannels());
        Assert.Equal((MeshChannels)0, mesh.ChangedChannels);
        mesh.Colors = new Color[4];
        // The mesh is dynamic and its counts still match at 4 vertices and 1 submesh, so only the
        // set of channels can make this false: assigning Colors marks the triangles as well.
        Assert.False(MeshUpload.InPlace(true, 4, 1, mesh, mesh.TakeChangedChannels()));
        mesh.MarkChanged();
        Assert.False(MeshUpload.InPlace(true, 4, 1, mesh, mesh.TakeChangedChannels()));
        // Taking the channels does not set the version back; it goes on rising with the changes.
        Assert.True(mesh.Version > version);
    }
}
