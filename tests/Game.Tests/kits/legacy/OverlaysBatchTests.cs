/*
 * Checks how overlay quads are stored in batches, written to meshes and clipped to regions.
 * OverlayHost sets up the engine, a camera and an OverlaysLayer, and the tests ask that layer for
 * batches. AddOverlay returns a slot in a batch, later calls change the quad in that slot, and
 * Flush writes the changes to one of two meshes used in turn. Clip regions have batches of their
 * own on separate render layers, and overlays move between these and the unclipped batch.
 */
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

/// <summary>A headless engine with a main camera carrying an overlay layer on render layer 6.</summary>
public sealed class OverlayHost : IDisposable
{
    /// <summary>
    /// True only when this object made the host itself. A host passed in belongs to the caller, and
    /// Dispose leaves it running.
    /// </summary>
    private readonly bool ownsHost;
    public HeadlessHost Host { get; }
    public OverlaysLayer Layer { get; }
    public Texture2D Texture { get; } = new(64, 32) { Name = "tex" };

    public OverlayHost() : this(new HeadlessHost()) => ownsHost = true;

    public OverlayHost(HeadlessHost host)
    {
        Host = host;
        // World is reached through static calls, so this host's context has to be current before
        // the camera is created.
        Host.Context.MakeCurrent();
        var cam = World.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        Layer = cam.AddComponent<OverlaysLayer>();
        Layer.baseMaterial = Material.CreateOverlay();
        Layer.overlaysLayerMask = 1 << 6;
        // Initialize comes last, once the material and the layer mask are set for it to work with.
        Layer.Initialize(true);
    }

    public void Dispose() { if (ownsHost) Host.Dispose(); }
}

public sealed class OverlaysBatchTests
{
    private static readonly RavixMatrix4x4 Id = RavixMatrix4x4.identity;

    [Fact]
    public void A_full_batch_doubles_and_hands_out_its_highest_new_slot()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        for (int i = 0; i < 4; i++) b.AddOverlay(Id, new Rect(0, 0, 10, 10), new Rect(0, 0, 8, 8), Color.White);
        // The four slots are taken, so the capacity doubles to 8. The new slots are 4 to 7 and the
        // highest is handed out first.
        int fifth = b.AddOverlay(Id, new Rect(0, 0, 10, 10), new Rect(0, 0, 8, 8), Color.White);
        Assert.Equal(8, b.Capacity);
        Assert.Equal(7, fifth);
        Assert.Contains(Log.Lines, l => l.Contains("capacity <<= 1 for batch tex"));
    }

    /// <summary>
    /// Doubling zero gives zero, so such a batch could never grow. It has to start from 1, and the
    /// second overlay then doubles it to 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_capacity_below_one_still_grows(int capacity)
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(capacity, h.Texture, Id);
        b.AddOverlay(Id, default, default, Color.White);
        b.AddOverlay(Id, default, default, Color.White);
        Assert.Equal(2, b.Capacity);
        Assert.Equal(2, b.UsedIndices.Count);
    }

    [Fact]
    public void Later_batches_draw_under_earlier_ones_and_an_insert_takes_the_middle_depth()
    {
        using var h = new OverlayHost();
        var a = h.Layer.AddBatch(4, h.Texture, Id);
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        var c = h.Layer.AddBatch(4, h.Texture, Id);
        var mid = h.Layer.InsertBatch(4, h.Texture, Id, 1);
        var front = h.Layer.InsertBatch(4, h.Texture, Id, 0);
        Assert.Equal(new[] { 3200, 3100, 3000 }, new[] { a.BaseDepth, b.BaseDepth, c.BaseDepth });
        // Index 1 falls between the batches at 3200 and 3100, whose middle is 3150. Batches added
        // at the end are 100 apart, which leaves room for this.
        Assert.Equal(3150, mid.BaseDepth);
        Assert.Equal(3100, front.BaseDepth);
        // The depth is added to the sprite render queue, and a higher queue is drawn later, so the
        // first batch ends up on top.
        Assert.Equal(Material.CreateSprite().RenderQueue + 3200, a.Renderer.SharedMaterials[0]!.RenderQueue);
    }

    [Fact]
    public void A_hidden_quad_keeps_its_slot_and_leaves_zeros_at_the_end_of_its_sub_mesh()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        int first = b.AddOverlay(Id, new Rect(0, 0, 10, 10), default, Color.White);
        int second = b.AddOverlay(Id, new Rect(10, 0, 10, 10), default, Color.White);
        b.SetVisibility(first, false);
        b.Flush();
        var tris = b.IndicesOf(0);
        // Both slots keep their six indices, which makes 12. The visible quad moves to the front,
        // and a slot s uses the vertices 4s to 4s + 3, so slot 2 would give 8, 9, 10, 10, 11, 8.
        Assert.Equal(12, tris.Length);
        Assert.Equal(new[] { 4 * second, 4 * second + 1, 4 * second + 2, 4 * second + 2, 4 * second + 3, 4 * second }, tris[..6]);
        // Triangles with three equal indices have no area and draw nothing, so the index count
        // need not change when a quad is hidden.
        Assert.All(tris[6..], t => Assert.Equal(0, t));
        Assert.Contains(first, b.UsedIndices);
    }

    [Fact]
    public void Depths_get_their_own_sub_mesh_and_the_last_removal_disables_the_renderer()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        int q = b.AddOverlay(Id, new Rect(0, 0, 10, 10), default, Color.White);
        // A depth other than the batch's own 3200 opens a second sub-mesh. The first one stays in
        // place with no indices, as its only quad has moved out.
        b.SetDepth(q, 3205);
        b.Flush();
        Assert.Equal(2, b.SubMeshCount);
        Assert.Equal(1, b.SubMeshOfSlot(q));
        Assert.Empty(b.IndicesOf(0));
        Assert.Equal(6, b.IndicesOf(1).Length);
        Assert.True(b.Renderer.Enabled);
        b.RemoveOverlay(q);
        b.Flush();
        Assert.False(b.Renderer.Enabled);
    }

    [Fact]
    public void The_two_meshes_alternate_and_each_takes_every_change()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        int q = b.AddOverlay(Id, new Rect(0, 0, 10, 10), default, Color.White);
        b.Flush();
        var first = b.CurrentMesh;
        // One flush updates only one of the two meshes, so the batch stays dirty until the second
        // flush has brought the other up to date.
        Assert.True(b.IsDirty);
        b.Flush();
        Assert.NotSame(first, b.CurrentMesh);
        Assert.False(b.IsDirty);
        b.FillColors(q, new Color(1, 0, 0, 1));
        Assert.True(b.IsDirty);
        // The third flush comes round to the first mesh again, which must pick up a colour set
        // since it was last written.
        b.Flush();
        Assert.Same(first, b.CurrentMesh);
        Assert.Equal(new Color(1, 0, 0, 1), first.Colors[4 * q]);
    }

    [Fact]
    public void Corners_map_pixels_to_the_overlay_camera_and_texels_inset_half_a_texel()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        var pixels = new Rect(0, 0, 200, 100);
        int q = b.AddOverlay(Id, default, new Rect(0, 0, 32, 16), Color.White);
        // In a 200 by 100 pixel area 100 pixels make one unit and the centre is the origin: x =
        // (px - 100) / 100 and y = (50 - py) / 100. Pixel (0, 0) thus lands on (-1, 0.5) and (100,
        // 50) on (0, 0).
        b.FillVertices(q, Id, new Rect(0, 0, 100, 50), pixels);
        var topLeft = b.Vertex(4 * q);
        var bottomRight = b.Vertex(4 * q + 2);
        Assert.Equal(-1f, topLeft.X, 4);
        Assert.Equal(0.5f, topLeft.Y, 4);
        Assert.Equal(0f, bottomRight.X, 4);
        Assert.Equal(0f, bottomRight.Y, 4);
        // Without OpenGL the corners shift left and up by half a pixel, 0.5 / 100 = 0.005. The
        // quad has to be filled again for the switch to take effect.
        b.IsOpenGL = false;
        b.FillVertices(q, Id, new Rect(0, 0, 100, 50), pixels);
        Assert.Equal(-1f - 0.005f, b.Vertex(4 * q).X, 4);
        Assert.Equal(0.5f + 0.005f, b.Vertex(4 * q).Y, 4);
        // The texture is 64 by 32, so half a texel is 1/128 across and 1/64 down. V runs upwards,
        // which puts the top edge of the image at 1 - 1/64.
        Assert.Equal(1f / 128f, b.UvAt(4 * q).X, 5);
        Assert.Equal(1f - 1f / 64f, b.UvAt(4 * q).Y, 5);
    }

    [Fact]
    public void Non_finite_numbers_are_stored_as_zero_and_colours_clamp()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        // The bad numbers sit in x, width and green. In the colour 2 becomes 1, NaN becomes 0 and
        // -1 becomes 0, leaving opaque red.
        int q = b.AddOverlay(Id, new Rect(float.NaN, 0, float.PositiveInfinity, 10), default, new Color(2, float.NaN, -1, 1));
        Assert.All(Enumerable.Range(0, 4), k => Assert.True(float.IsFinite(b.Vertex(4 * q + k).X)));
        Assert.Equal(new Color(1, 0, 0, 1), b.ColorAt(4 * q));
    }
}

public sealed class ClipRegionTests
{
    private static readonly RavixMatrix4x4 Id = RavixMatrix4x4.identity;

    [Fact]
    public void Regions_take_layers_from_17_up_and_a_released_one_frees_its_layer_at_the_end_of_the_frame()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        var first = h.Layer.AddScissorRectRef(b, "one", new Rect(0, 0, 100, 100));
        h.Layer.AddScissorRectRef(b, "two", new Rect(0, 0, 100, 100));
        Assert.Equal(1 << 17, h.Layer.GetScissorRectFlag("one"));
        Assert.Equal(1 << 18, h.Layer.GetScissorRectFlag("two"));
        Assert.NotSame(b, first);
        Assert.Same(b, h.Layer.ReleaseScissorRectRef(b, "one"));
        // A release alone leaves the region in place until this clean-up runs. It is called
        // directly here instead of waiting for the frame to end, and only then is layer 17 free
        // for "three", while "two" keeps 18.
        h.Layer.ClearScissorRects();
        Assert.Equal(-1, h.Layer.GetScissorRectFlag("one"));
        h.Layer.AddScissorRectRef(b, "three", new Rect(0, 0, 100, 100));
        Assert.Equal(1 << 17, h.Layer.GetScissorRectFlag("three"));
    }

    [Fact]
    public void Releasing_for_a_texture_without_an_unclipped_batch_gives_none()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        var clipped = h.Layer.AddScissorRectRef(b, "r", new Rect(0, 0, 10, 10))!;
        // A release hands back the unclipped batch with the same texture. That batch is now gone,
        // so callers must be ready for null.
        h.Layer.RemoveBatch(b);
        Assert.Null(h.Layer.ReleaseScissorRectRef(clipped, "r"));
    }

    [Fact]
    public void A_clipped_overlay_moves_to_the_region_batch_and_back()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        var o = new Overlay(b, Id, new Rect(10, 10, 20, 20), new Rect(0, 0, 8, 8), Color.White);
        // Setting the region moves the quad: it gives up its slot in the old batch and takes one
        // in the region's batch on layer 17. Removing the region does the reverse.
        o.SetScissorRect("list", new Rect(0, 0, 100, 100));
        Assert.NotSame(b, o.Batch);
        Assert.Equal(17, o.Batch!.SceneObject.Layer);
        Assert.Empty(b.UsedIndices);
        o.RemoveScissorRect();
        Assert.Same(b, o.Batch);
        Assert.Single(b.UsedIndices);
        // Negative depths are clamped to 0.
        o.Depth = -5;
        Assert.Equal(0, o.Depth);
    }

    [Fact]
    public void A_region_without_area_has_its_camera_disabled()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(4, h.Texture, Id);
        h.Layer.AddScissorRectRef(b, "flat", new Rect(0, 0, 100, 0));
        Assert.False(h.Layer.ScissorRects["flat"].camera.Enabled);
    }
}

public sealed class OverlaysBatchChannelTests
{
    [Fact]
    public void A_colours_only_change_marks_only_the_colours_of_the_next_mesh()
    {
        using var h = new OverlayHost();
        var b = h.Layer.AddBatch(8, h.Texture, RavixMatrix4x4.identity);
        int slot = b.AddOverlay(RavixMatrix4x4.identity, new Rect(0, 0, 10, 10), new Rect(0, 0, 8, 8), Color.White);
        // Two flushes, one for each mesh, write the new quad to both. Taking the marks each time
        // leaves neither mesh with old changes that would show up in the checks below.
        for (int i = 0; i < 2; i++)
        {
            b.Flush();
            b.CurrentMesh.TakeChangedChannels();
        }
        b.FillColors(slot, Color.Red);
        b.Flush();
        Assert.True(b.CurrentMesh.Dynamic);
        // Taking returns the marks and clears them. Positions, texture coordinates and triangles
        // are absent, so a change of colour does not cause them to be sent again.
        Assert.Equal(MeshChannels.Colors, b.CurrentMesh.TakeChangedChannels());
        b.FillVertices(slot, RavixMatrix4x4.identity, new Rect(5, 5, 10, 10), b.PixelRect);
        b.Flush();
        // The other mesh still owes the colours too; the triangles stay as they were.
        Assert.Equal(MeshChannels.Positions | MeshChannels.Colors, b.CurrentMesh.ChangedChannels);
    }

    [Fact]
    public void A_batch_material_is_an_overlay_with_its_image_and_transform()
    {
        using var h = new OverlayHost();
        var shift = RavixMatrix4x4.TRS(new RavixVector3(0.25f, 0, 0), RavixQuaternion.identity, RavixVector3.one);
        var b = h.Layer.AddBatch(8, h.Texture, shift);
        var material = b.Renderer.SharedMaterials[0]!;
        Assert.Same(h.Texture, material.DrawTexture);
        // The batch's transform is carried by the material as its vertex transform, so it must
        // equal the matrix given to AddBatch.
        Assert.Equal((Mat4)shift, material.VertexTransform);
    }
}
