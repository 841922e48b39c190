using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    private const float PopupZ = 0.35f;
    private const int PopupLayer = 15, PopupOrder = 150;

    /// <summary>Popups whose screens later items build: each shows its key and can be closed.</summary>
    private static readonly string[] StandInPopupKeys =
    {
        "SingleButtonPopup", "OptionsPopup", "CurrencyPopup", "LoadingPopup",
        "SingleButtonFeedbackPopup",
    };

    /// <summary>Popups without a class of their own: their buttons answer through a one-button popup on "content".</summary>
    private static readonly (string Key, string Handler)[] ClasslessPopups =
    {
        ("HelpPopup", nameof(UISingleButtonPopup.Signal_OnHelpButtonRelease)),
        ("SinglePopup", nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease)),
        ("AreYouSurePopup", nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease)),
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
            var answer = content.AddComponent<UISingleButtonPopup>();
            answer.okButton = c.Button(content.Transform, "OkButton", 0, -80, 220, 56, "OK", content, handler, PopupLayer + 1, PopupOrder + 4);
        }
    }

    /// <summary>A moving popup with a window, a title showing its key and a text for its message under "content".</summary>
    private static (SceneObject Popup, SceneObject Content) MovingPopup(UiBuilder c, Transform ui, string key, Action<SceneObject> addScreen)
    {
        var popup = c.MovingPopup(ui, key, PopupZ, PopupLayer, PopupOrder, out var content, addScreen);
        c.Block(content, "Window", 0, 0, 0.02f, 520, 300, Panel, PopupOrder + 2);
        c.Text(content, "titletText", 0, 90, 0, key, 24, 4, 480, 50, PopupOrder + 3, dynamic: true);
        c.Text(content, "popupTextField", 0, 20, 0, "", 16, 4, 480, 60, PopupOrder + 3, dynamic: true);
        return (popup.SceneObject, content.SceneObject);
    }
}
