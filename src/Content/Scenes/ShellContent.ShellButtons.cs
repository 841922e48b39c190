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
        blocker.AddComponent<UIButton>().inputLayer = PopupLayer;
        c.Block(popup.Transform, "Shade", 0, 0, 0.04f, UiBuilder.CoverSize, UiBuilder.CoverSize, new Color(0f, 0f, 0f, 0.6f), PopupOrder);
        c.Block(popup.Transform, "Window", 0, 0, 0.02f, 480, 240, PopupPanel, PopupOrder + 2);
        c.Text(popup.Transform, "Title", 0, 70, 0f, "MORE VEHICLE TIME?", 22, 4, 440, 40, PopupOrder + 3);
        c.Text(popup.Transform, "Text", 0, 25, 0f, "Watch a video: +11 s and one more ride", 14, 4, 440, 30, PopupOrder + 3);
        ShellButton(c, popup, "WatchButton", -110, "WATCH", nameof(UIButtonsColorModified.OnIncreaseTurboSpeed));
        var close = ShellButton(c, popup, "CloseButton", 110, "NO, THANKS", nameof(UIButtonsColorModified.OnClosePopUP));
        popup.AddComponent<IncreaseTurboPause>();
        var decline = popup.AddComponent<IncreaseTurboAutoDecline>();
        decline.closeButton = close;
        decline.countdownText = c.Text(popup.Transform, "Countdown", 0, -105, 0f, "", 14, 4, 440, 24, PopupOrder + 3, dynamic: true);
        popup.SetActive(false);
        ui.SceneObject.GetComponent<TorvanUITransitionManager>()!.IncreaseTurboPopUP = popup;

        var wait = ui.Find(TorvanUITransitionManager.PleaseWaitPopUp + "/content");
        if (wait is null) return;
        var retry = c.Button(wait, "RetryButton", 120, -80, 220, 56, "RETRY", wait.SceneObject, "", PopupLayer + 1, PopupOrder + 4);
        Label(retry);
        var colours = retry.SceneObject.AddComponent<UIButtonsColorModified>();
        retry.onReleaseEvent.AddTarget(retry.SceneObject, nameof(UIButtonsColorModified.OnWatchAgain));
        colours.onPressed = new Color(1f, 1f, 1f, 1f);
    }

    private static UIButtonsColorModified ShellButton(UiBuilder c, SceneObject popup, string name, float x, string label, string handler)
    {
        var button = c.Button(popup.Transform, name, x, -60, 190, 52, label, popup, "", PopupLayer + 1, PopupOrder + 4);
        Label(button);
        var shell = button.SceneObject.AddComponent<UIButtonsColorModified>();
        shell.parentObj = popup;
        shell.normal = Dark;
        shell.onHover = new Color(0.3f, 0.2f, 0.05f, 1f);
        shell.onPressed = Color.White;
        shell.disabled = new Color(0.4f, 0.4f, 0.4f, 1f);
        button.onReleaseEvent.AddTarget(button.SceneObject, handler);
        return shell;
    }
}
