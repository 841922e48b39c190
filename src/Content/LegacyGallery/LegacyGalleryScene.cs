/*
 * Assembles the gallery scene from code: light and turning backdrop, the main camera with its
 * overlay layer, the old UI manager with font and atlases, and last the controller and the walker
 * object. Register ties Build to the scene's name, and Build names the layers before it sets up
 * the camera that masks them. BuildLegacyUi puts the font and atlases into Resources, and its
 * templates refer to them, and to each other, by name rather than by reference.
 */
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

    /// <summary>"LegacyUI": the manager with the font and both atlases as children, and the template factory.</summary>
    private static void BuildLegacyUi(SceneBuilder b)
    {
        var ui = b.CreateObject("LegacyUI");
        var art = LegacyGalleryArt.Make();
        // Both copies share one set of art and cuts and differ only in name; each is registered
        // under its own name, so either can be looked up.
        UIAtlas Atlas(string name)
        {
            var atlas = b.CreateObject(name, ui.Transform).AddComponent<UIAtlas>();
            atlas.atlas = art.Atlas;
            atlas.capacity = 256;
            atlas.cuts = art.Cuts;
            Resources.Register(name, atlas);
            return atlas;
        }
        // The "@x2" copy is for a retina screen: this gallery wants no suffix, so the manager skips it.
        var atlases = new[] { Atlas(LegacyGalleryArt.AtlasName), Atlas(LegacyGalleryArt.AtlasName + "@x2") };
        var font = LegacyGalleryFont.Make(b.CreateObject(LegacyGalleryFont.FontName, ui.Transform));
        Resources.Register(LegacyGalleryFont.FontName, font);

        var manager = ui.AddComponent<UIManager_OLD>();
        manager._fonts = new[] { font };
        manager._batches = atlases;
        manager.multipleResBehavior = UIManager_OLD.MultipleResolutionsBehavior.None;
        manager.deviceSim = UIManager_OLD.DeviceSim.None;
        manager.dontDestroyOnLoad = true;

        var helper = ui.AddComponent<UIHelper>();
        // MinMax takes two corners, not a corner and a size: the panel's 12 to 36 is a core 24
        // wide and 24 high.
        UIHelper.CompositionTemplate Comp(string name, string cut, Rect core, bool stretch = true) =>
            new() { name = name, batchName = LegacyGalleryArt.AtlasName, overlay = cut, coreRect = core, stretchOverlays = stretch };
        // One core, 32 by 16, serves all four button looks, so a change of state swaps the picture
        // and keeps the inner area in place.
        var buttonCore = Rect.MinMax(8, 8, 40, 24);
        helper.compTemplates = new[]
        {
            Comp("panel", "panel", Rect.MinMax(12, 12, 36, 36)),
            Comp("panel_tiled", "tile", Rect.MinMax(8, 8, 24, 24), stretch: false),
            Comp("bar", "bar", Rect.MinMax(12, 0, 52, 24)),
            Comp("btn_n", "btn_n", buttonCore), Comp("btn_o", "btn_o", buttonCore), Comp("btn_p", "btn_p", buttonCore), Comp("btn_d", "btn_d", buttonCore),
            Comp("row", "row", Rect.MinMax(6, 6, 26, 26)),
        };
        helper.btnTemplates = new[]
        {
            new UIHelper.ButtonTemplate
            {
                // The four state names must match compositions in compTemplates above; renaming
                // one there means renaming it here.
                name = "btn", batchName = LegacyGalleryArt.AtlasName, type = UIHelper.ButtonType.Compositions,
                autoResize = Button.Autoresize.ExpandFromCenter, font = LegacyGalleryFont.FontName,
                textAlign = BitmapFontText.TextAlign.MiddleCenter, textPadding = new Vec4(10, 6, 10, 6),
                normal = "btn_n", mouseOver = "btn_o", pressed = "btn_p", disabled = "btn_d",
            },
        };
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
        // Both ends of the range count, as in DefineLayers; the two loops must cover the same
        // layers.
        for (int l = OverlaysLayer.FirstClipLayer; l <= OverlaysLayer.LastClipLayer; l++) clipLayers |= 1 << l;
        // The main camera leaves out the overlay layer and all clip layers, or it would draw the
        // UI quads as scene objects as well.
        cam.CullingMask = Layers.AllMask & ~(1 << OverlaysLayerIndex) & ~clipLayers;
        var layer = camObject.AddComponent<OverlaysLayer>();
        var overlayMaterial = Material.CreateOverlay();
        overlayMaterial.RenderQueue = Material.QueueOverlay;
        layer.baseMaterial = overlayMaterial;
        // This is a bit mask, not a layer index: layer 6 becomes 64.
        layer.overlaysLayerMask = 1 << OverlaysLayerIndex;

        BuildLegacyUi(b);
        b.CreateObject("Gallery").AddComponent<LegacyGalleryController>();
        var walker = b.CreateObject(LegacyGalleryController.WalkerName);
        // The start is given as a fraction of the screen width; the cast keeps the division from
        // being done in whole numbers, which would drop that fraction.
        walker.Transform.Position = new Vec3(LegacyGalleryController.WalkerFrom / (float)LegacyGalleryController.ScreenWidth, 0, 0);
        walker.AddComponent<UICollectionNode>();
    }
}

/// <summary>Turns the backdrop box at 20 degrees a second.</summary>
public sealed class LegacyGalleryTurner : Behaviour
{
    /// <summary>
    /// The angle comes from the game clock rather than from adding up steps, so the frame rate does
    /// not change the speed: 90 degrees after 4.5 seconds, a full turn after 18.
    /// </summary>
    protected override void OnFrame() => Transform.Rotation = Quat.Euler(20f, (float)(Time.GameTime * 20.0), 0f);
}
