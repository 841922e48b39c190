using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    private const float PopupZ = 0.35f;
    private const int PopupLayer = 15, PopupOrder = 150;

    /// <summary>Popups whose screens later items build: each shows its key and can be closed.</summary>
    private static readonly string[] StandInPopupKeys =
    {
    };

    /// <summary>Popups without a class of their own: their buttons answer through a one-button popup on "content".</summary>
    private static readonly (string Key, string Handler)[] ClasslessPopups =
    {
        ("HelpPopup", nameof(UISingleButtonPopup.Signal_OnHelpButtonRelease)),
        ("PleaseWaitPopUp", nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease)),
    };

    private static void BuildStandInPopups(UiBuilder c, Transform ui)
    {
        foreach (var key in StandInPopupKeys)
        {
            UIStandInPopup popup = null!;
            var (o, content) = MovingPopup(c, ui, key, p => popup = p.AddComponent<UIStandInPopup>());
            popup.closeButton = c.Button(content.Transform, "ResumeButton", 0, -80, 220, 56, "Close", o, nameof(UIStandInPopup.OnCloseReleased), PopupLayer + 1, PopupOrder + 4);
        }
        foreach (var (key, handler) in ClasslessPopups)
        {
            var (_, content) = MovingPopup(c, ui, key, _ => { });
            // Their callers write the title (the please-wait popup's) into "titleTextField"; the key is never shown.
            var title = content.Transform.Find("titletText")!.SceneObject;
            title.Name = "titleTextField";
            title.GetComponent<UITextField>()!.text = "";
            var answer = content.AddComponent<UISingleButtonPopup>();
            bool help = key == TorvanUITransitionManager.HelpPopup;
            // The please-wait popup's retry (added with the shell buttons) stands to the right of its ok.
            float x = key == TorvanUITransitionManager.PleaseWaitPopUp ? -120 : 0;
            answer.okButton = c.Button(content.Transform, "OkButton", x, help ? -118 : -80, 220, help ? 44 : 56, "OK", content, handler,
                                       PopupLayer + 1, PopupOrder + 4, dynamic: true);
            if (help) BuildHelpTexts(c, content.Transform, answer.okButton);
        }
    }

    /// <summary>The help popup's lines, top to bottom: steering, then bolts, slipstream and trucks each with a line of detail.</summary>
    private static void BuildHelpTexts(UiBuilder c, Transform content, UIButton ok)
    {
        c.Text(content, "moveTitle", 0, 112, 0, "", 14, 4, 480, 28, PopupOrder + 3, dynamic: true);
        (string Title, string Text, float Y)[] rows = { ("collectTitle", "collectText", 72), ("slipstreamTitle", "slipstreamDesc", 12), ("trucksTitle", "trucksDesc", -48) };
        foreach (var (title, text, y) in rows)
        {
            c.Text(content, title, 0, y, 0, "", 16, 4, 480, 28, PopupOrder + 3, dynamic: true).color = new Color(1f, 0.8f, 0.2f, 1f);
            c.Text(content, text, 0, y - 26, 0, "", 12, 4, 480, 24, PopupOrder + 3, dynamic: true);
        }
        // The back caption the UI root writes.
        UiBuilder.LabelOf(ok).SceneObject.Name = "tfTextField";
    }

    /// <summary>
    /// "SingleButtonPopup": a title, a text, ok and a hidden cancel that callers show, and a place for fireworks;
    /// "LoadingPopup": a turning icon and an empty text.
    /// </summary>
    private static void BuildGenericPopups(UiBuilder c, Transform ui)
    {
        UISingleButtonPopup single = null!;
        var popup = c.MovingPopup(ui, TorvanUITransitionManager.SingleButtonPopup, PopupZ, PopupLayer, PopupOrder, out var content,
                                  o => single = o.AddComponent<UISingleButtonPopup>());
        var o = popup.SceneObject;
        c.Block(content, "Window", 0, 0, 0.02f, 520, 300, PopupPanel, PopupOrder + 2);
        c.StrokedText(content, "popupTitle", 0, 100, 0, "", 24, 4, 480, 44, PopupOrder + 3, dynamic: true);
        c.StrokedText(content, "titleTextField", 0, 100, 0, "", 24, 4, 480, 44, PopupOrder + 3, dynamic: true);
        c.Text(content, "popupTextField", 0, 20, 0, "", 16, 4, 480, 90, PopupOrder + 3, dynamic: true).wordWrap = true;
        single.okButton = CaptionedButton(c, content, "OkButton", 0, -90, "OK", o, nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease));
        single.tfOk = single.okButton.Transform.Find("TextField")!.SceneObject.GetComponent<UITextField>();
        single.cancelButton = CaptionedButton(c, content, "CancelButton", 130, -90, "Cancel", o, nameof(UISingleButtonPopup.Signal_OnCancelRelease));
        single.cancelButton.SceneObject.SetActive(false);
        c.Node(o.Transform, "fireworks", 0, 60, -0.05f);

        BuildWarningPopup(c, ui);
        BuildAreYouSurePopup(c, ui);

        c.MovingPopup(ui, "LoadingPopup", PopupZ, PopupLayer, PopupOrder, out var loadingContent, l => l.AddComponent<UILoadingPopup>());
        c.Block(loadingContent, "Window", 0, 0, 0.02f, 320, 200, PopupPanel, PopupOrder + 2);
        c.Block(loadingContent, "icon_purchase", 0, 20, 0f, 64, 64, Color.White, PopupOrder + 3, ProgressionArt.FreeSpins);
        c.Text(loadingContent, "popupTextField", 0, -60, 0, "", 16, 4, 280, 30, PopupOrder + 3, dynamic: true);
    }

    /// <summary>
    /// "SinglePopup", the not-enough-currency warning: a title, a text, ok and cancel with captions the UI root
    /// writes. Until the UI root binds them (its first warning), both simply close the popup.
    /// </summary>
    private static void BuildWarningPopup(UiBuilder c, Transform ui)
    {
        c.MovingPopup(ui, UIRoot.WarningPopupName, PopupZ, PopupLayer, PopupOrder, out var content, _ => { });
        c.Block(content, "Window", 0, 0, 0.02f, 520, 300, PopupPanel, PopupOrder + 2);
        c.StrokedText(content, "titleTextField", 0, 100, 0, "", 24, 4, 480, 44, PopupOrder + 3, dynamic: true);
        c.Text(content, "popupTextField", 0, 20, 0, "", 16, 4, 480, 90, PopupOrder + 3, dynamic: true).wordWrap = true;
        var answer = content.SceneObject.AddComponent<UISingleButtonPopup>();
        answer.okButton = CaptionedButton(c, content, "OkButton", -110, -90, "OK", content.SceneObject, nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease));
        answer.tfOk = answer.okButton.Transform.Find("TextField")!.SceneObject.GetComponent<UITextField>();
        answer.cancelButton = CaptionedButton(c, content, "CancelButton", 110, -90, "Cancel", content.SceneObject, nameof(UISingleButtonPopup.Signal_OnCancelRelease));
    }

    /// <summary>
    /// "AreYouSurePopup", the restart or leave confirmation: a message, ok (which the UI root leads to the restart or
    /// the leave) and cancel, both closing the popup until then.
    /// </summary>
    private static void BuildAreYouSurePopup(UiBuilder c, Transform ui)
    {
        var (_, content) = MovingPopup(c, ui, UIRoot.AreYouSurePopupName, _ => { });
        var answer = content.AddComponent<UISingleButtonPopup>();
        const string close = nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease);
        answer.okButton = CaptionedButton(c, content.Transform, "OkButton", -110, -90, "YES", content, close);
        answer.cancelButton = CaptionedButton(c, content.Transform, "CancelButton", 110, -90, "NO", content, close);
    }

    /// <summary>A button whose caption is its child "TextField", as the generic popups' callers write it.</summary>
    private static UIButton CaptionedButton(UiBuilder c, Transform parent, string name, float x, float y, string caption, SceneObject target, string handler)
    {
        var b = c.Button(parent, name, x, y, 200, 52, caption, target, handler, PopupLayer + 1, PopupOrder + 4, dynamic: true);
        UiBuilder.LabelOf(b).SceneObject.Name = "TextField";
        return b;
    }

    /// <summary>A moving popup with a window, an empty title and a text for its message under "content"; its screen or its caller writes them.</summary>
    private static (SceneObject Popup, SceneObject Content) MovingPopup(UiBuilder c, Transform ui, string key, Action<SceneObject> addScreen)
    {
        var popup = c.MovingPopup(ui, key, PopupZ, PopupLayer, PopupOrder, out var content, addScreen);
        c.Block(content, "Window", 0, 0, 0.02f, 520, 300, PopupPanel, PopupOrder + 2);
        c.Text(content, "titletText", 0, 90, 0, "", 24, 4, 480, 50, PopupOrder + 3, dynamic: true);
        c.Text(content, "popupTextField", 0, 20, 0, "", 16, 4, 480, 60, PopupOrder + 3, dynamic: true);
        return (popup.SceneObject, content.SceneObject);
    }
}
