using Ravix.UI;
using AnimationType = Torvan.UIEnterExitAnimations.AnimationType;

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

    private static void BuildStandInPopups(Ctx c, Transform ui)
    {
        foreach (var key in StandInPopupKeys)
        {
            UIStandInPopup popup = null!;
            var (o, content) = MovingPopup(c, ui, key, p => popup = p.AddComponent<UIStandInPopup>());
            popup.closeButton = Button(c, content.Transform, "ResumeButton", 0, -80, 220, 56, "Close", o, nameof(UIStandInPopup.OnCloseReleased), PopupLayer + 1, PopupOrder + 4);
        }
        foreach (var (key, handler) in ClasslessPopups)
        {
            var (_, content) = MovingPopup(c, ui, key, _ => { });
            var answer = content.AddComponent<UISingleButtonPopup>();
            answer.okButton = Button(c, content.Transform, "OkButton", 0, -80, 220, 56, "OK", content, handler, PopupLayer + 1, PopupOrder + 4);
        }
    }

    /// <summary>
    /// A popup that is not pausing, with a full-screen blocker, a dark gradient that fades to 0.7 and a
    /// "content" panel that rises from below in 0.3 s and sinks back on close.
    /// </summary>
    private static (SceneObject Popup, SceneObject Content) MovingPopup(Ctx c, Transform ui, string key, Action<SceneObject> addScreen)
    {
        var o = Node(ui, key, 0, 0, PopupZ);
        // The screen component goes first so its enable step runs before the popup's show signal.
        addScreen(o);
        var motions = o.AddComponent<UIEnterExitAnimations>();
        o.AddComponent<UIPopup>().pausesGame = false;
        var blocker = Node(o.Transform, "Blocker", 0, 0, 0.05f);
        blocker.AddComponent<BoxCollider2D>().Size = new Vec2(20f, 4f);
        blocker.AddComponent<UIButton>().inputLayer = PopupLayer;

        var background = Node(o.Transform, "background", 0, 0, 0.04f);
        var gradient = Block(c, background.Transform, "bg_black_gradient", 0, 0, 0f, 1400, 900, new Color(0f, 0f, 0f, 0.7f), PopupOrder);
        var fade = gradient.AddComponent<UIEnterExitAnimations>();
        fade.objectsToMove.Add(gradient);
        fade.animations.Add(new UIEnterExitAnimations.AnimationData { type = AnimationType.FadeInPopup, coordinateToMove = "alpha", endPoint = 0.7f, duration = 0.25f });
        fade.animations.Add(new UIEnterExitAnimations.AnimationData { type = AnimationType.FadeOutPopup, coordinateToMove = "alpha", endPoint = 0.7f, duration = 0.25f });

        var content = Node(o.Transform, "content", 0, 0, 0f);
        Block(c, content.Transform, "Window", 0, 0, 0.02f, 520, 300, Panel, PopupOrder + 2);
        var title = Text(c, content.Transform, "titletText", 0, 90, 0, key, 24, 4, 480, 50, PopupOrder + 3);
        title.dynamic = true;
        var body = Text(c, content.Transform, "popupTextField", 0, 20, 0, "", 16, 4, 480, 60, PopupOrder + 3);
        body.dynamic = true;
        motions.objectsToMove.Add(content);
        motions.animations.Add(new UIEnterExitAnimations.AnimationData { type = AnimationType.EnterPopup, coordinateToMove = "y", endPoint = 0f, duration = 0.3f, easingType = Ease.OutBack });
        motions.animations.Add(new UIEnterExitAnimations.AnimationData { type = AnimationType.ExitPopup, coordinateToMove = "y", endPoint = -2.2f, duration = 0.3f, easingType = Ease.InBack });
        return (o, content);
    }
}
