using Ravix.UI;
using static Torvan.Content.HudBuilder;

namespace Torvan.Content;

/// <summary>
/// The pause popup "PausePopup" over the dimmed HUD: the dark gradient, the title and four round buttons
/// (replay, resume, quit, help), laid out at rest because the popup is pushed without a motion.
/// </summary>
public static class PausePopupContent
{
    private const int Order = 100;
    private const float Lift = 320f;

    /// <summary>Fills the popup object (its blocker already made): its behaviour before its <see cref="UIPopup"/>.</summary>
    public static UIPausePopup Build(SceneObject popupObject, HudArt? art = null)
    {
        var a = art ?? HudArt.Make();
        var popup = popupObject.AddComponent<UIPausePopup>();
        var t = popupObject.Transform;
        // The popup stands one unit up, so its buttons' resting height of -1.3 is a little below the centre.
        t.LocalPosition = new Vec3(t.LocalPosition.X, Lift * P, t.LocalPosition.Z);
        var background = Node(t, "background", 0, -Lift, 0.04f);
        var gradient = Picture(background.Transform, "bg_black_gradient", a.Gradient, 0, 0, Order);
        gradient.Transform.LocalScale = new Vec3(2400f / 4f, 700f / 32f, 1f);
        // Past the gradient's ends a tall window goes on in the ends' shades, so no bright band is left.
        float reach = UiBuilder.CoverSize / 2f - 350f, middle = 350f + reach / 2f;
        Block(background.Transform, a, "bg_black_top", y: middle, w: 2400f, h: reach,
              colour: new Color(0f, 0f, 0f, HudArt.GradientTopAlpha), order: Order);
        Block(background.Transform, a, "bg_black_bottom", y: -middle, w: 2400f, h: reach,
              colour: new Color(0f, 0f, 0f, HudArt.GradientBottomAlpha), order: Order);
        StrokedText(t, "Title", "PAUSE", y: 110 - Lift, w: 600, h: 70, size: 64, order: Order + 3);

        var layout1 = Node(t, "Layout1", 0, 0);
        Node(layout1.Transform, "MissionPanelPopup", 0, 40 - Lift);
        var layout2 = Node(t, "Layout2", 0, 0);
        layout2.SetActive(false);
        popup.layout1 = layout1;
        popup.layout2 = layout2;

        // The buttons get their height when the popup shows.
        popup.replayButton = IconButton(t, "ReplayButton", a.Replay, -180, 0, 110, 11, Order + 4, popupObject, nameof(UIPausePopup.Signal_OnRestartRelease)).Transform;
        popup.resumeButton = IconButton(t, "ResumeButton", a.Resume, 0, 0, 130, 11, Order + 4, popupObject, nameof(UIPausePopup.Signal_OnResumeRelease)).Transform;
        popup.closeButton = IconButton(t, "closeButton", a.Quit, 180, 0, 110, 11, Order + 4, popupObject, nameof(UIPausePopup.Signal_OnQuitRelease)).Transform;
        popup.helpButton = IconButton(t, "HelpButton", a.Help, 330, 0, 90, 11, Order + 4, popupObject, nameof(UIPausePopup.Signal_OnHelpRelease)).Transform;
        foreach (var b in new[] { popup.replayButton, popup.resumeButton, popup.closeButton })
            b.LocalPosition = new Vec3(b.LocalPosition.X, UIPausePopup.ButtonsY + 1f, b.LocalPosition.Z);
        return popup;
    }
}
