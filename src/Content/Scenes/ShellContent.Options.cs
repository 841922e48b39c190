using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    private static readonly Color SwitchOn = new(0.4f, 0.9f, 0.35f, 1f);
    private static readonly Color SwitchOff = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>The credit lines from the top, each with where the popup keeps it.</summary>
    private static readonly (string Name, Action<UIOptionsPopup, UITextField> Keep)[] CreditLines =
    {
        ("tfProduction", (o, t) => o.tfProduction = t), ("tfDesign", (o, t) => o.tfDesign = t),
        ("tfProgramming", (o, t) => o.tfProgramming = t), ("tf3DArt", (o, t) => o.tf3DArt = t),
        ("tf2DArt", (o, t) => o.tf2DArt = t), ("tfSound", (o, t) => o.tfSound = t), ("tfQa", (o, t) => o.tfQa = t),
        ("tfSpecial", (o, t) => o.tfSpecial = t), ("tfLast", (o, t) => o.tfLast = t),
    };

    /// <summary>
    /// "OptionsPopup": three switches (sound effects, music, tutorial) each with its on and off icon, the close
    /// button, the version, the developers and the credits in a list that scrolls inside its frame.
    /// </summary>
    private static void BuildOptionsPopup(UiBuilder c, Transform ui)
    {
        UIOptionsPopup options = null!;
        var popup = c.MovingPopup(ui, TorvanUITransitionManager.OptionsPopup, PopupZ, PopupLayer, PopupOrder, out var content,
                                  o => options = o.AddComponent<UIOptionsPopup>());
        popup.onShow.AddTarget(popup.SceneObject, nameof(UIOptionsPopup.Signal_OnPageEnter));
        popup.onHide.AddTarget(popup.SceneObject, nameof(UIOptionsPopup.Signal_OnPageExit));
        var target = popup.SceneObject;
        const int layer = PopupLayer + 1, order = PopupOrder + 4;

        c.Block(content, "Window", 0, 0, 0.02f, 640, 440, PopupPanel, PopupOrder + 2);
        c.StrokedText(content, "titletText", 0, 185, 0, "OPTIONS", 26, 4, 500, 44, PopupOrder + 3, dynamic: true);

        var objects = c.Node(content, "OptionsObjects", -150, 0, 0);
        options.btSounds = Switch(c, objects.Transform, "btSounds", 110, "Sound effects", "icon_sound_on", "icon_sound_off", target, nameof(UIOptionsPopup.Signal_OnSoundsRelease));
        options.btMusics = Switch(c, objects.Transform, "btMusics", 40, "Music", "icon_music_on", "icon_music_off", target, nameof(UIOptionsPopup.Signal_OnMusicsRelease));
        var tutorial = c.Node(objects.Transform, "TutorialObjects", 0, 0, 0);
        options.btTutorial = Switch(c, tutorial.Transform, "btTutorial", -30, "", "icon_check_yes", "icon_check_no", target, nameof(UIOptionsPopup.Signal_OnTutorialRelease));
        c.Text(tutorial.Transform, "tfTutorialLabel", 0, -30, -0.01f, "", 14, 4, 150, 30, order + 2, dynamic: true).color = Dark;

        options.btClose = c.Button(content, "btClose", 0, -180, 200, 48, "Close", target, nameof(UIOptionsPopup.Signal_OnCloseRelease), layer, order, dynamic: true);
        c.Text(content, "tfVersionNum", -150, -110, 0, "", 13, 4, 260, 24, order, dynamic: true);
        options.tfDevelopedBy = c.Text(content, "tfDevelopedBy", -150, -135, 0, "", 13, 4, 280, 24, order, dynamic: true);

        // The credits: a vertical list that scrolls freely inside its frame and is cut at its edges. The frame
        // starts below the title, so no line passes over it.
        c.Block(content, "creditsFrame", 150, 10, 0.01f, 280, 300, new Color(0.05f, 0.06f, 0.1f, 0.9f), PopupOrder + 3);
        var list = c.Node(content, "creditsScroller", 150, 10, 0);
        var scroller = list.AddComponent<UIScroller>();
        scroller.scrollArea = new Rect(-140 * UiBuilder.P, -150 * UiBuilder.P, 280 * UiBuilder.P, 300 * UiBuilder.P);
        scroller.xDragSets = UIScroller.DragActions.Locked;
        scroller.yDragSets = UIScroller.DragActions.Free;
        scroller.inputLayer = layer;
        options.creditsScroller = scroller;
        list.AddComponent<UIScrollerController>();
        // A clear block the height of all the lines gives the list its length before the texts are filled.
        float top = 120 + 22, bottom = 120 - (CreditLines.Length - 1) * 44 - 22;
        c.Block(list.Transform, "creditsLength", 0, (top + bottom) / 2, 0.005f, 260, top - bottom, new Color(0f, 0f, 0f, 0f), PopupOrder + 3);
        for (int i = 0; i < CreditLines.Length; i++)
        {
            var (name, keep) = CreditLines[i];
            var line = c.Text(list.Transform, name, 0, 120 - i * 44, 0, "", 14, 4, 260, 40, order, dynamic: true);
            line.wordWrap = true;
            keep(options, line);
        }
    }

    /// <summary>A switch button with its on and off icons as children; the popup shows one of them.</summary>
    private static UIButton Switch(UiBuilder c, Transform parent, string name, float y, string label, string onIcon, string offIcon,
                                   SceneObject target, string handler)
    {
        var b = c.Button(parent, name, 0, y, 220, 52, label, target, handler, PopupLayer + 1, PopupOrder + 4, dynamic: true);
        UiBuilder.LabelOf(b).Transform.LocalPosition = new Vec3(-20 * UiBuilder.P, 0, 0);
        SwitchIcon(c, b.Transform, onIcon, SwitchOn, "ON");
        SwitchIcon(c, b.Transform, offIcon, SwitchOff, "OFF").SetActive(false);
        return b;
    }

    private static SceneObject SwitchIcon(UiBuilder c, Transform button, string name, Color colour, string text)
    {
        var icon = c.Node(button, name, 85, 0, -0.005f);
        c.Block(icon.Transform, "bg", 0, 0, 0f, 40, 30, colour, PopupOrder + 6);
        c.Text(icon.Transform, "text", 0, 0, -0.005f, text, 12, 4, 40, 28, PopupOrder + 7).color = Dark;
        return icon;
    }
}
