using Ravix.Core;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The "legacy_ui_gallery" check scene: the legacy overlay UI's quads over a slowly turning lit box, drawn by the
/// overlay camera of the main camera's overlay layer, with a list of rows cut by a clip region. Reached only with --scene.
/// </summary>
public static class LegacyGalleryScene
{
    public const string Name = "legacy_ui_gallery";
    public const int OverlaysLayerIndex = 6;

    public static void Register() => Scenes.Register(Name, Build);

    /// <summary>Names the overlay layer and reserves the clip regions' layers so no other content takes them.</summary>
    public static void DefineLayers()
    {
        Layers.Define(OverlaysLayerIndex, "Overlays");
        for (int l = OverlaysLayer.FirstClipLayer; l <= OverlaysLayer.LastClipLayer; l++) Layers.Define(l, "OverlayClip" + l);
    }

    private static UIAtlas Atlas(SceneBuilder b, string name, LegacyGalleryArt art)
    {
        var atlas = b.CreateObject(name).AddComponent<UIAtlas>();
        atlas.atlas = art.Atlas;
        atlas.capacity = 256;
        atlas.cuts = art.Cuts;
        return atlas;
    }

    public static void Build(SceneBuilder b)
    {
        DefineLayers();
        RenderSettings.Ambient = new Color(0.35f, 0.37f, 0.42f);
        b.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;

        var sun = b.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(45f, -35f, 0f);
        sun.AddComponent<Light>();

        var backdrop = b.CreateObject("Backdrop");
        backdrop.Layer = Layers.Default;
        backdrop.Transform.Position = new Vec3(0, 0, 6);
        var box = backdrop.AddComponent<MeshDrawable>();
        box.Mesh = MeshBuilder.Box(2.5f);
        box.SharedMaterial = Material.CreateLit(new Color(0.55f, 0.6f, 0.7f));
        backdrop.AddComponent<LegacyGalleryTurner>();

        var camObject = b.CreateObject("Main Camera");
        camObject.Tag = "MainCamera";
        var cam = camObject.AddComponent<Camera>();
        cam.ClearMode = CameraClear.Color;
        cam.BackgroundColor = new Color(0.16f, 0.19f, 0.24f);
        int clipLayers = 0;
        for (int l = OverlaysLayer.FirstClipLayer; l <= OverlaysLayer.LastClipLayer; l++) clipLayers |= 1 << l;
        cam.CullingMask = Layers.AllMask & ~(1 << OverlaysLayerIndex) & ~clipLayers;
        var layer = camObject.AddComponent<OverlaysLayer>();
        var overlayMaterial = Material.CreateOverlay();
        overlayMaterial.RenderQueue = Material.QueueOverlay;
        layer.baseMaterial = overlayMaterial;
        layer.overlaysLayerMask = 1 << OverlaysLayerIndex;

        var art = LegacyGalleryArt.Make();
        var atlas = Atlas(b, LegacyGalleryArt.AtlasName, art);
        // A copy for a retina screen: this gallery wants no suffix, so the manager skips it.
        var retinaAtlas = Atlas(b, LegacyGalleryArt.AtlasName + "@x2", art);
        var font = LegacyGalleryFont.Make(b.CreateObject(LegacyGalleryFont.FontName));
        Resources.Register(LegacyGalleryFont.FontName, font);

        var ui = b.CreateObject("UIManager");
        var manager = ui.AddComponent<UIManager_OLD>();
        manager._batches = new[] { atlas, retinaAtlas };
        manager.resourceFonts = new[] { LegacyGalleryFont.FontName };
        manager.dontDestroyOnLoad = false;
        var helper = ui.AddComponent<UIHelper>();
        helper.btnTemplates = new[]
        {
            new UIHelper.ButtonTemplate
            {
                name = LegacyGalleryDriver.ButtonTemplate, batchName = LegacyGalleryArt.AtlasName, font = LegacyGalleryFont.FontName,
                normal = "btn_n", mouseOver = "btn_o", pressed = "btn_p", disabled = "btn_d", textPadding = new Vec4(6, 4, 6, 4),
            },
        };
        helper.compTemplates = new[]
        {
            new UIHelper.CompositionTemplate
            {
                name = LegacyGalleryDriver.DialogTemplate, batchName = LegacyGalleryArt.AtlasName, overlay = "panel", coreRect = new Rect(12, 12, 24, 24),
            },
        };

        var driver = b.CreateObject("LegacyGallery").AddComponent<LegacyGalleryDriver>();
        driver.layer = layer;
        driver.atlas = atlas;
    }
}

/// <summary>Turns the backdrop box at 20 degrees a second.</summary>
public sealed class LegacyGalleryTurner : Behaviour
{
    protected override void OnFrame() => Transform.Rotation = Quat.Euler(20f, (float)(Time.GameTime * 20.0), 0f);
}
