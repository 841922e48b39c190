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
        var frame = ShellPopup with { Width = 640, Height = 440, Title = new("titletText", "OPTIONS", 185, 500, 44, 26, Stroked: true) };
        var popup = c.FramedPopup(ui, TorvanUITransitionManager.OptionsPopup, frame, out var content, o => options = o.AddComponent<UIOptionsPopup>());
        popup.onShow.AddTarget(popup.SceneObject, nameof(UIOptionsPopup.Signal_OnPageEnter));
        popup.onHide.AddTarget(popup.SceneObject, nameof(UIOptionsPopup.Signal_OnPageExit));
        var target = popup.SceneObject;
        const int layer = PopupLayer + 1, order = PopupOrder + 4;


        var objects = c.Node(content, "OptionsObjects", -150, 0, 0);
        options.btSounds = Switch(c, objects.Transform, "btSounds", 110, "Sound effects", "icon_sound_on", "icon_sound_off", target, nameof(UIOptionsPopup.Signal_OnSoundsRelease));
        options.btMusics = Switch(c, objects.Transform, "btMusics", 40, "Music", "icon_music_on", "icon_music_off", target, nameof(UIOptionsPopup.Signal_OnMusicsRelease));
        var tutorial = c.Node(objects.Transform, "TutorialObjects", 0, 0, 0);
        options.btTutorial = Switch(c, tutorial.Transform, "btTutorial", -30, "", "icon_check_yes", "icon_check_no", target, nameof(UIOptionsPopup.Signal_OnTutorialRelease));
        c.Text(tutorial.Transform, "tfTutorialLabel", "", y: -30, z: -0.01f, w: 150, h: 30, size: 14, order: order + 2, dynamic: true).color = Dark;

        options.btClose = c.Button(content, "btClose", "Close", y: -180, w: 200, h: 48, target: target,
                                   handler: nameof(UIOptionsPopup.Signal_OnCloseRelease), layer: layer, order: order, dynamic: true);
        c.Text(content, "tfVersionNum", "", x: -150, y: -110, w: 260, h: 24, size: 13, order: order, dynamic: true);
        options.tfDevelopedBy = c.Text(content, "tfDevelopedBy", "", x: -150, y: -135, w: 280, h: 24, size: 13, order: order, dynamic: true);

        // The credits: a vertical list that scrolls freely inside its frame and is cut at its edges. The frame
        // starts below the title, so no line passes over it.
        c.Block(content, "creditsFrame", x: 150, y: 10, z: 0.01f, w: 280, h: 300, colour: new Color(0.05f, 0.06f, 0.1f, 0.9f), order: PopupOrder + 3);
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
        c.Block(list.Transform, "creditsLength", y: (top + bottom) / 2, z: 0.005f, w: 260, h: top - bottom,
                colour: new Color(0f, 0f, 0f, 0f), order: PopupOrder + 3);
        for (int i = 0; i < CreditLines.Length; i++)
        {
            var (name, keep) = CreditLines[i];
            var line = c.Text(list.Transform, name, "", y: 120 - i * 44, w: 260, h: 40, size: 14, order: order, dynamic: true);
            line.wordWrap = true;
            keep(options, line);
        }
    }

    /// <summary>A switch button with its on and off icons as children; the popup shows one of them.</summary>
    private static UIButton Switch(UiBuilder c, Transform parent, string name, float y, string label, string onIcon, string offIcon,
                                   SceneObject target, string handler)
    {
        var b = c.Button(parent, name, label, y: y, w: 220, h: 52, target: target, handler: handler, layer: PopupLayer + 1,
                         order: PopupOrder + 4, dynamic: true);
        UiBuilder.LabelOf(b).Transform.LocalPosition = new Vec3(-20 * UiBuilder.P, 0, 0);
        SwitchIcon(c, b.Transform, onIcon, SwitchOn, "ON");
        SwitchIcon(c, b.Transform, offIcon, SwitchOff, "OFF").SetActive(false);
        return b;
    }

    private static SceneObject SwitchIcon(UiBuilder c, Transform button, string name, Color colour, string text)
    {
        var icon = c.Node(button, name, 85, 0, -0.005f);
        c.Block(icon.Transform, "bg", w: 40, h: 30, colour: colour, order: PopupOrder + 6);
        c.Text(icon.Transform, "text", text, z: -0.005f, w: 40, h: 28, size: 12, order: PopupOrder + 7).color = Dark;
        return icon;
    }
}
