/*
 * Builds the popup offering more vehicle time and adds a retry button to the please-wait popup.
 * BuildShellButtons lays out the offer, hides it and hands it to the TorvanUITransitionManager on
 * the interface's own object, so that component has to exist before this runs. ShellButton makes
 * both offer buttons and ties each release, by method name, to a UIButtonsColorModified on the
 * button itself.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>
    /// The partner's buttons in the interface: the increase-turbo offer (watch a video for more vehicle time, or
    /// close), and the please-wait popup's retry.
    /// </summary>
    private static void BuildShellButtons(UiBuilder c, Transform ui)
    {
        var popup = c.Node(ui, "IncreaseTurboPopUP", 0, 0, PopupZ - 0.05f);
        var blocker = c.Node(popup.Transform, "Blocker", 0, 0, 0.05f);
        blocker.AddComponent<BoxCollider2D>().Size = new Vec2(UiBuilder.CoverSize * UiBuilder.P, UiBuilder.CoverSize * UiBuilder.P);
        // The cover takes PopupLayer and the popup's buttons PopupLayer + 1; keep that step, or
        // the cover and the buttons share one input layer.
        blocker.AddComponent<UIButton>().inputLayer = PopupLayer;
        c.Block(popup.Transform, "Shade", z: 0.04f, w: UiBuilder.CoverSize, h: UiBuilder.CoverSize, colour: new Color(0f, 0f, 0f, 0.6f),
                order: PopupOrder);
        c.Block(popup.Transform, "Window", z: 0.02f, w: 480, h: 240, colour: PopupPanel, order: PopupOrder + 2);
        UiBuilder.Localized(c.Text(popup.Transform, "Title", "MORE VEHICLE TIME?", y: 70, w: 440, h: 40, size: 22, order: PopupOrder + 3),
                            "vehicle_offer_title");
        UiBuilder.Localized(c.Text(popup.Transform, "Text", "Watch a video: +11 s and one more ride", y: 25, w: 440, h: 30, size: 14,
                                   order: PopupOrder + 3), "vehicle_offer_text");
        ShellButton(c, popup, "WatchButton", -110, "WATCH", "vehicle_offer_watch", nameof(UIButtonsColorModified.OnIncreaseTurboSpeed));
        var close = ShellButton(c, popup, "CloseButton", 110, "NO, THANKS", "vehicle_offer_decline", nameof(UIButtonsColorModified.OnClosePopUP));
        popup.AddComponent<IncreaseTurboPause>();
        var decline = popup.AddComponent<IncreaseTurboAutoDecline>();
        // This is the UIButtonsColorModified returned by ShellButton, not the UIButton, so the
        // decline works through the same component that handles a press.
        decline.closeButton = close;
        decline.countdownText = c.Text(popup.Transform, "Countdown", "", y: -105, w: 440, h: 24, size: 14, order: PopupOrder + 3, dynamic: true);
        popup.SetActive(false);
        ui.SceneObject.GetComponent<TorvanUITransitionManager>()!.IncreaseTurboPopUP = popup;

        var wait = ui.Find(TorvanUITransitionManager.PleaseWaitPopUp + "/content");
        // Without the please-wait content there is nowhere to put a retry button, so the method
        // ends here; steps that don't depend on that popup must stay above this line.
        if (wait is null) return;
        var retry = c.Button(wait, "RetryButton", "RETRY", x: 120, y: -80, w: 220, h: 56, target: wait.SceneObject, layer: PopupLayer + 1,
                             order: PopupOrder + 4);
        Label(retry);
        var colours = retry.SceneObject.AddComponent<UIButtonsColorModified>();
        retry.onReleaseEvent.AddTarget(retry.SceneObject, nameof(UIButtonsColorModified.OnWatchAgain));
        // Just the pressed colour is set; the component's other colours keep their own defaults,
        // unlike in ShellButton.
        colours.onPressed = new Color(1f, 1f, 1f, 1f);
    }

    private static UIButtonsColorModified ShellButton(UiBuilder c, SceneObject popup, string name, float x, string label, string labelKey,
                                                      string handler)
    {
        var button = c.Button(popup.Transform, name, label, x: x, y: -60, w: 190, h: 52, target: popup, layer: PopupLayer + 1, order: PopupOrder + 4);
        UiBuilder.Localized(Label(button), labelKey);
        var shell = button.SceneObject.AddComponent<UIButtonsColorModified>();
        shell.parentObj = popup;
        shell.normal = Dark;
        shell.onHover = new Color(0.3f, 0.2f, 0.05f, 1f);
        shell.onPressed = Color.White;
        shell.disabled = new Color(0.4f, 0.4f, 0.4f, 1f);
        // The button was created with the popup as target but no handler; the handler is added
        // here on the button's own object, where the component with that method sits.
        button.onReleaseEvent.AddTarget(button.SceneObject, handler);
        return shell;
    }
}
