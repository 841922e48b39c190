/*
 * Loads the gallery scene and compares the draw lists built for its cameras. The overlay camera
 * must list the atlas and both font pages, while the clip camera of the "list" region lists the
 * scrolled rows.
 */
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Legacy;

public sealed class LegacyGallerySceneTests
{
    [Fact]
    public void The_overlay_camera_draws_the_atlas_and_both_font_pages_and_the_list_draws_only_on_its_clip_camera()
    {
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        LegacyGalleryScene.Register();
        Scenes.Load(LegacyGalleryScene.Name);
        host.Step(4);

        var layer = World.FindFirst<OverlaysLayer>()!;
        var overlayCamera = layer.LayerCamera!;
        var drawn = host.Context.Render.BuildDrawList(overlayCamera).Transparent.ToArray()
            .Select(i => i.Material.MainTexture?.Name).ToHashSet();
        Assert.Contains("gallery_atlas", drawn);
        Assert.Contains("gallery_font_1", drawn);
        Assert.Contains("gallery_font_2", drawn);
        // The main camera must leave out the overlay layer, or the overlays would be drawn a
        // second time.
        Assert.Equal(0, layer.Camera.CullingMask & (1 << LegacyGalleryScene.OverlaysLayerIndex));

        var clip = layer.ScissorRects["list"];
        var rows = host.Context.Render.BuildDrawList(clip.camera).Transparent.ToArray();
        Assert.NotEmpty(rows);
        // Each item listed for the clip camera comes from an object on the region's own render
        // layer.
        Assert.All(rows, r => Assert.Equal(clip.layer, r.Source!.SceneObject.Layer));
        Assert.Equal(17, clip.layer);
    }
}
