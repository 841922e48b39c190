using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>The layer of the off-game backdrop, drawn only by the garage UI camera behind everything else.</summary>
    public const int UIBackLayer = 11;
    private static readonly Color BackdropColour = new(0.07f, 0.08f, 0.13f, 1f);
    private static readonly Color BorderColour = new(0f, 0f, 0f, 0.55f);

    private static readonly (string Name, string Label)[] BarButtons =
    {
        ("btTiers", "Locations"), ("btGarage", "Garage"), ("btTrucks", "Trucks"),
        ("SpinWheelButton", "Wheel"), ("btRankings", "Rankings"), ("btFBFriends", "Friends"),
    };

    /// <summary>The height of the garage arrows: level with the cars, below the showcase card.</summary>
    private const float ArrowsY = -60;

    /// <summary>
    /// The navigation around the off-game pages: the bottom buttons bar, the home button under the level bar,
    /// the garage's arrows, the page marks and the off-game backdrop with its borders.
    /// </summary>
    private static void BuildNavigation(UiBuilder c, Transform ui)
    {
        Layers.Define(UIBackLayer, "UIBack");

        // The bar's node sits at its first button, at the bottom left, and keeps to that corner of the window.
        var barObject = c.Node(ui, "ButtonsBar", -428, -282, TopZ + 0.1f);
        var bar = barObject.AddComponent<UIButtonsBar>();
        bar.uiLayersGarage = 1 << UIBackLayer;
        for (int i = 0; i < BarButtons.Length; i++)
        {
            var (name, label) = BarButtons[i];
            var b = c.Button(barObject.Transform, name, label, x: i * 86, w: 80, h: 46, target: barObject,
                             handler: nameof(UIButtonsBar.Signal_OnChangePage), layer: 0, order: 40, labelSize: 12, dynamic: true);
            b.onMouseOverEvent.AddTarget(barObject, nameof(UIButtonsBar.Signal_OnOver));
            b.onMouseOutEvent.AddTarget(barObject, nameof(UIButtonsBar.Signal_OnOut));
            UiBuilder.BarMotions(b.SceneObject, -1, 0.1f + 0.05f * i);
        }
        UiBuilder.AnchorToEdges(barObject, true, true);
        barObject.SetActive(false);

        var topLeft = ui.Find("TopLeftObjects")!;
        // Above the popups' blockers, the prize wheel's too: the home button closes the popup-pages (the shop, the
        // wheel, the options). The wheel's prize popups stay above it.
        var home = c.Button(topLeft, "btHome", "Home", x: -440, y: 245, w: 60, h: 44, layer: WheelContent.WheelLayer + 1, order: 40,
                            labelSize: 12, dynamic: true);
        home.SceneObject.AddComponent<UIHomeButton>();
        UiBuilder.BarMotions(home.SceneObject, +1, 0.25f);
        UiBuilder.AnchorToEdges(home.SceneObject, true, true);
        home.SceneObject.SetActive(false);

        var arrows = c.Node(ui, "ArrowsButtons", 0, 0, TopZ + 0.1f);
        var arrowButtons = arrows.AddComponent<UIArrowButtons>();
        // The arrows flank the car row below the showcase card: the left one just right of the info panel (which
        // ends at -185), the right one under the card (which ends at y -4); each keeps to its edge with them.
        arrowButtons.leftArrow = c.Button(arrows.Transform, "ArrowLeftButton", "<", x: -150, y: ArrowsY, w: 56, h: 90, target: arrows,
                                          handler: nameof(UIArrowButtons.Signal_OnLeftArrowReleased), layer: 0, order: 40, labelSize: 24);
        arrowButtons.rightArrow = c.Button(arrows.Transform, "ArrowRightButton", ">", x: 440, y: ArrowsY, w: 56, h: 90, target: arrows,
                                           handler: nameof(UIArrowButtons.Signal_OnRightArrowReleased), layer: 0, order: 40, labelSize: 24);
        UiBuilder.AnchorToEdges(arrowButtons.leftArrow.SceneObject, true, false);
        UiBuilder.AnchorToEdges(arrowButtons.rightArrow.SceneObject, true, false);
        arrows.SetActive(false);

        var marksObject = c.Node(ui, "PagesMarks", 0, -205, TopZ + 0.1f);
        var marks = marksObject.AddComponent<UIPageMarks>();
        UiBuilder.AnchorToEdges(marksObject, false, true);
        var mark = Templates.Create("PageMark");
        mark.Layer = c.Layer;
        mark.AddComponent<UIMark>();
        var markPicture = mark.AddComponent<SpriteDrawable>();
        markPicture.Sprite = c.White;
        markPicture.Color = Color.White;
        markPicture.SortingOrder = 40;
        mark.Transform.LocalScale = new Vec3(12 * UiBuilder.P, 12 * UiBuilder.P, 1f);
        marks.mark = mark;
        marksObject.SetActive(false);

        BuildOffgameBackdrop(c, ui);
    }

    /// <summary>"OffgameBG": the backdrop behind the off-game pages, its start-page variant and the two borders.</summary>
    private static void BuildOffgameBackdrop(UiBuilder c, Transform ui)
    {
        int uiLayer = c.Layer;
        c.Layer = UIBackLayer;
        var back = c.Node(ui, "OffgameBG", 0, 0, 0.9f);
        var central = c.Node(back.Transform, "BgCentral", 0, 0, 0);
        var bg = c.Block(central.Transform, "bg", z: 0.02f, w: UiBuilder.CoverSize, h: UiBuilder.CoverSize, colour: BackdropColour, order: -20);
        // The three bands the garage tints, in fractions of the stretched backdrop.
        BackdropBand(c, bg.Transform, "Center", 0f, 0.4f, new Color(0.12f, 0.14f, 0.2f, 1f));
        BackdropBand(c, bg.Transform, "Up", 0.35f, 0.3f, new Color(0.09f, 0.1f, 0.16f, 1f));
        BackdropBand(c, bg.Transform, "Down", -0.35f, 0.3f, new Color(0.05f, 0.06f, 0.1f, 1f));
        c.Block(back.Transform, "BGStartPage", z: 0.01f, w: UiBuilder.CoverSize, h: UiBuilder.CoverSize,
                colour: new Color(0.1f, 0.12f, 0.2f, 1f), order: -18);
        // The borders span any window's width and keep to its top and bottom edges.
        var down = c.Block(back.Transform, "BgDown", y: -290, w: UiBuilder.CoverSize, h: 80, colour: BorderColour, order: -10);
        UiBuilder.BarMotions(down, -1, 0.1f);
        UiBuilder.AnchorToEdges(down, false, true);
        var up = c.Block(back.Transform, "BGup", y: 290, w: UiBuilder.CoverSize, h: 80, colour: BorderColour, order: -10);
        UiBuilder.BarMotions(up, +1, 0.1f);
        UiBuilder.AnchorToEdges(up, false, true);
        c.Layer = uiLayer;
    }

    private static void BackdropBand(UiBuilder c, Transform backdrop, string name, float y, float height, Color colour)
    {
        var band = c.Picture(backdrop, name, c.White, -19);
        band.Color = colour;
        band.Transform.LocalPosition = new Vec3(0f, y, -0.001f);
        band.Transform.LocalScale = new Vec3(1f, height, 1f);
    }

    /// <summary>The garage's light, off until the garage switches it on in place of the run's.</summary>
    public static void AddGarageLight(SceneBuilder b)
    {
        var o = b.CreateObject(UIRoot.GarageLightTag);
        o.Tag = UIRoot.GarageLightTag;
        o.Transform.Rotation = Quat.Euler(35f, 150f, 0f);
        var light = o.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.Enabled = false;
    }
}
