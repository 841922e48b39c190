using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    private const float PopupZ = 0.35f;
    private const int PopupLayer = 15, PopupOrder = 150;

    /// <summary>The shell's popups: a 520 × 300 window over the standard dim, on the popups' input layer.</summary>
    private static readonly PopupFrame ShellPopup = new(PopupZ, PopupLayer, PopupOrder, 520, 300, PopupPanel);
    /// <summary>The title of a shell popup whose screen or caller writes it.</summary>
    private static readonly PopupTitle BlankTitle = new("titleTextField", "", 100, 480, 44, 24, Stroked: true);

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
            var (o, content) = MessagePopup(c, ui, key, p => popup = p.AddComponent<UIStandInPopup>());
            popup.closeButton = c.Button(content.Transform, "ResumeButton", "Close", y: -80, w: 220, h: 56, target: o,
                                         handler: nameof(UIStandInPopup.OnCloseReleased), layer: PopupLayer + 1, order: PopupOrder + 4);
        }
        foreach (var (key, handler) in ClasslessPopups)
        {
            var (_, content) = MessagePopup(c, ui, key, _ => { });
            // Their callers write the title (the please-wait popup's) into "titleTextField"; the key is never shown.
            var title = content.Transform.Find("titletText")!.SceneObject;
            title.Name = "titleTextField";
            title.GetComponent<UITextField>()!.text = "";
            var answer = content.AddComponent<UISingleButtonPopup>();
            bool help = key == TorvanUITransitionManager.HelpPopup;
            // The please-wait popup's retry (added with the shell buttons) stands to the right of its ok.
            float x = key == TorvanUITransitionManager.PleaseWaitPopUp ? -120 : 0;
            answer.okButton = c.Button(content.Transform, "OkButton", "OK", x: x, y: help ? -118 : -80, w: 220, h: help ? 44 : 56,
                                       target: content, handler: handler, layer: PopupLayer + 1, order: PopupOrder + 4, dynamic: true);
            if (help) BuildHelpTexts(c, content.Transform, answer.okButton);
        }
    }

    /// <summary>The help popup's lines, top to bottom: steering, then bolts, slipstream and trucks each with a line of detail.</summary>
    private static void BuildHelpTexts(UiBuilder c, Transform content, UIButton ok)
    {
        c.Text(content, "moveTitle", "", y: 112, w: 480, h: 28, size: 14, order: PopupOrder + 3, dynamic: true);
        (string Title, string Text, float Y)[] rows = { ("collectTitle", "collectText", 72), ("slipstreamTitle", "slipstreamDesc", 12), ("trucksTitle", "trucksDesc", -48) };
        foreach (var (title, text, y) in rows)
        {
            c.Text(content, title, "", y: y, w: 480, h: 28, size: 16, order: PopupOrder + 3, dynamic: true).color = new Color(1f, 0.8f, 0.2f, 1f);
            c.Text(content, text, "", y: y - 26, w: 480, h: 24, size: 12, order: PopupOrder + 3, dynamic: true);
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
        var popup = c.FramedPopup(ui, TorvanUITransitionManager.SingleButtonPopup, ShellPopup with { Title = BlankTitle with { Name = "popupTitle" } },
                                  out var content, o => single = o.AddComponent<UISingleButtonPopup>());
        var o = popup.SceneObject;
        // Callers write either name; both stand in one place.
        c.StrokedText(content, "titleTextField", "", y: 100, w: 480, h: 44, size: 24, order: PopupOrder + 3, dynamic: true);
        c.Text(content, "popupTextField", "", y: 20, w: 480, h: 90, size: 16, order: PopupOrder + 3, dynamic: true).wordWrap = true;
        single.okButton = CaptionedButton(c, content, "OkButton", 0, -90, "OK", o, nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease));
        single.tfOk = single.okButton.Transform.Find("TextField")!.SceneObject.GetComponent<UITextField>();
        single.cancelButton = CaptionedButton(c, content, "CancelButton", 130, -90, "Cancel", o, nameof(UISingleButtonPopup.Signal_OnCancelRelease));
        single.cancelButton.SceneObject.SetActive(false);
        c.Node(o.Transform, "fireworks", 0, 60, -0.05f);

        BuildWarningPopup(c, ui);
        BuildAreYouSurePopup(c, ui);

        c.FramedPopup(ui, "LoadingPopup", ShellPopup with { Width = 320, Height = 200 }, out var loadingContent, l => l.AddComponent<UILoadingPopup>());
        c.Block(loadingContent, "icon_purchase", y: 20, w: 64, h: 64, colour: Color.White, order: PopupOrder + 3, sprite: ProgressionArt.FreeSpins);
        c.Text(loadingContent, "popupTextField", "", y: -60, w: 280, h: 30, size: 16, order: PopupOrder + 3, dynamic: true);
    }

    /// <summary>
    /// "SinglePopup", the not-enough-currency warning: a title, a text, ok and cancel with captions the UI root
    /// writes. Until the UI root binds them (its first warning), both simply close the popup.
    /// </summary>
    private static void BuildWarningPopup(UiBuilder c, Transform ui)
    {
        c.FramedPopup(ui, UIRoot.WarningPopupName, ShellPopup with { Title = BlankTitle }, out var content, _ => { });
        c.Text(content, "popupTextField", "", y: 20, w: 480, h: 90, size: 16, order: PopupOrder + 3, dynamic: true).wordWrap = true;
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
        var (_, content) = MessagePopup(c, ui, UIRoot.AreYouSurePopupName, _ => { });
        var answer = content.AddComponent<UISingleButtonPopup>();
        const string close = nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease);
        answer.okButton = CaptionedButton(c, content.Transform, "OkButton", -110, -90, "YES", content, close);
        answer.cancelButton = CaptionedButton(c, content.Transform, "CancelButton", 110, -90, "NO", content, close);
    }

    /// <summary>A button whose caption is its child "TextField", as the generic popups' callers write it.</summary>
    private static UIButton CaptionedButton(UiBuilder c, Transform parent, string name, float x, float y, string caption, SceneObject target, string handler)
    {
        var b = c.Button(parent, name, caption, x: x, y: y, w: 200, h: 52, target: target, handler: handler, layer: PopupLayer + 1,
                         order: PopupOrder + 4, dynamic: true);
        UiBuilder.LabelOf(b).SceneObject.Name = "TextField";
        return b;
    }

    /// <summary>
    /// A shell popup with a <paramref name="w"/> × <paramref name="h"/> window, an empty title, its
    /// <paramref name="close"/> button when it has one, and a text for its message under "content"; its screen or its
    /// caller writes the texts.
    /// </summary>
    private static (SceneObject Popup, SceneObject Content) MessagePopup(UiBuilder c, Transform ui, string key, Action<SceneObject> addScreen,
                                                                        float w = 520, float h = 300, PopupClose? close = null)
    {
        var frame = ShellPopup with { Width = w, Height = h, Title = new("titletText", "", 90, 480, 50, 24), Close = close };
        var popup = c.FramedPopup(ui, key, frame, out var content, addScreen);
        c.Text(content, "popupTextField", "", y: 20, w: 480, h: 60, size: 16, order: PopupOrder + 3, dynamic: true);
        return (popup.SceneObject, content.SceneObject);
    }
}
