/*
 * Assembles a scene in which the HUD can be watched and clicked on its own. Build first makes the
 * data loader, time manager, level root and a sky camera, then adds the shell and hangs the
 * missions row, the rank ticker and two buttons on the shell's interface root. The driver must
 * exist before the buttons, because they send their messages to its object, and it receives both
 * widgets through its fields.
 */
using Ravix.Core;
using Ravix.UI;
using static Torvan.Content.HudBuilder;

namespace Torvan.Content;

/// <summary>
/// "hud_gallery": the interface tree with the HUD page shown and no run, a driver that calls the HUD's operations
/// and messages in turn, the missions row and the rank ticker, with buttons that start the row and the swap.
/// </summary>
public static class HudGalleryScene
{
    public const string Name = "hud_gallery";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        var loader = b.CreateObject("TorvanDataLoader").AddComponent<TorvanDataLoader>();
        loader.configuration = BuiltInData.Configuration;
        loader.localization = BuiltInData.Localization;
        loader.version = BuiltInData.Version;
        var tm = b.CreateObject("TimeManager").AddComponent<TimeManager>();
        tm.managefocus = false;
        b.CreateObject("LevelRoot").AddComponent<LevelRoot>();
        var camera = b.CreateObject("BackgroundCamera");
        camera.Transform.Position = new Vec3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.ClearMode = CameraClear.Sky;
        // With an empty mask the camera draws no objects and adds just the sky; its low depth puts
        // it beneath cameras of higher depth.
        cam.CullingMask = 0;
        cam.Depth = -10;
        RenderSettings.Skybox = Material.CreateSky(new Color(0.25f, 0.45f, 0.85f), new Color(0.85f, 0.9f, 0.97f), new Color(0.3f, 0.3f, 0.3f));

        var fps = ShellContent.Add(b);
        // ShellContent.Add returns a child of the interface root, so the root is reached through
        // its parent, which must not be null.
        var ui = fps.Transform.Parent!.SceneObject;
        var driver = b.CreateObject("HudGalleryDriver").AddComponent<HudGalleryDriver>();
        var art = HudArt.Make();
        driver.missions = BuildMissionsRow(ui.Transform, art);
        driver.ranks = BuildRankTicker(ui.Transform, art);
        var buttons = Node(ui.Transform, "GalleryButtons", 0, -150, 0.2f);
        // The message travels by method name, so the handler has to stay a method of the driver;
        // nameof keeps the two in step when it is renamed.
        IconButton(buttons.Transform, "RowButton", art.Replay, -60, 0, 64, 5, 300, driver.SceneObject, nameof(HudGalleryDriver.OnRowReleased));
        IconButton(buttons.Transform, "SwapButton", art.Resume, 60, 0, 64, 5, 300, driver.SceneObject, nameof(HudGalleryDriver.OnSwapReleased));
    }

    private static UIIngameMissionsAnimation BuildMissionsRow(Transform ui, HudArt art)
    {
        var holder = Node(ui, "IngameMissions", 0, -40, 0.2f);
        var widget = holder.AddComponent<UIIngameMissionsAnimation>();
        var row = Node(holder.Transform, "MissionRow", 0, 0);
        Block(row.Transform, art, "bg", w: 560, h: 50, colour: new Color(0.05f, 0.06f, 0.1f, 0.7f), order: 290);
        Text(row.Transform, "tfDescription", " ", x: -260, w: 400, h: 40, size: 22, align: TextAnchor.MiddleLeft, order: 291, dynamic: true);
        Text(row.Transform, "tfValue", "", x: 260, w: 120, h: 40, size: 22, align: TextAnchor.MiddleRight, order: 291, dynamic: true);
        Picture(row.Transform, "icon_mission_completed", art.Stamp, 240, 0, 291, 0.4f);
        var badge = Node(row.Transform, "NewsBadge", -250, 28);
        Picture(badge.Transform, "bg", art.Disc, 0, 0, 292, 0.5f, new Color(0.9f, 0.15f, 0.1f, 1f));
        Text(badge.Transform, "Text", "", w: 120, h: 24, size: 14, order: 293, dynamic: true);
        // Handed over once the row has its texts, icon and badge, so the widget never holds a
        // half-built row.
        widget.missionRef = row;
        return widget;
    }

    private static UIIngameRanks BuildRankTicker(Transform ui, HudArt art)
    {
        var holder = Node(ui, "IngameRanks", -300, -100, 0.2f);
        var ranks = holder.AddComponent<UIIngameRanks>();
        var swap = new Clip(UIIngameRanks.SwapClip, 0.6f, WrapMode.Once);
        // Curve paths are child names, so they must match the rows made below. The focus row rises
        // from 0 to 60 pixels while the new row rises from -60 to 0 and ends where the focus row
        // began. Changing the row spacing means changing these keys too.
        swap.SetCurve<Transform>("focus_rank", "LocalPosition.Y", new Curve(new Keyframe(0f, 0f), new Keyframe(0.6f, 60 * P)));
        swap.SetCurve<Transform>("new_rank", "LocalPosition.Y", new Curve(new Keyframe(0f, -60 * P), new Keyframe(0.6f, 0f)));
        // Fires on the clip's last key, when both rows have reached their end places.
        swap.AddEvent(0.6f, nameof(UIIngameRanks.OnRankSwapFinished));
        AddClip(holder, swap, isDefault: false);
        RankRow(holder.Transform, art, "focus_rank", 0);
        RankRow(holder.Transform, art, "new_rank", -60);
        return ranks;
    }

    private static void RankRow(Transform parent, HudArt art, string name, float y)
    {
        var row = Node(parent, name, 0, y);
        var t = row.Transform;
        Text(t, "tfRank", "", x: -90, w: 40, h: 30, size: 22, align: TextAnchor.MiddleRight, order: 295, dynamic: true);
        Picture(t, "fb_user", art.Disc, -60, 0, 295, 0.6f, new Color(0.6f, 0.7f, 0.9f, 1f));
        // One order above the disc, so the ring frames the picture.
        Picture(t, "frame_avatar_facebook", art.Ring, -60, 0, 296, 0.65f);
        Text(t, "tfName", "", x: -35, y: 8, w: 160, h: 24, size: 18, align: TextAnchor.MiddleLeft, order: 295, dynamic: true);
        Text(t, "tfMeters", "", x: -35, y: -12, w: 160, h: 22, size: 16, align: TextAnchor.MiddleLeft, order: 295, dynamic: true);
    }
}
