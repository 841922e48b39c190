using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The main scene's interface: the UI manager, the UI root with its flyer, the start, in-run and results pages,
/// the pause and save-me popups and the frame counter. Positions are design pixels from the screen centre.
/// </summary>
public static partial class ShellContent
{
    private const float PixelsPerUnit = 320f;
    private const int UiLayer = Layers.UI;
    private const float PageZ = 0.6f, PauseZ = 0.4f, SaveMeZ = 0.3f, TopZ = 0.1f;

    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.85f);
    /// <summary>A popup's window: the panel colour, opaque, so the page behind shows only through the dim.</summary>
    private static readonly Color PopupPanel = new(0.08f, 0.1f, 0.16f, 1f);
    private static readonly Color ButtonColour = new(0.95f, 0.62f, 0.12f, 1f);
    private static readonly Color ButtonHover = new(1f, 0.75f, 0.3f, 1f);
    private static readonly Color ButtonPressed = new(0.8f, 0.45f, 0.05f, 1f);
    private static readonly Color Dark = new(0.1f, 0.08f, 0.05f, 1f);

    /// <summary>Adds the interface; returns the frame counter's text field for the core.</summary>
    public static UITextField Add(SceneBuilder b)
    {
        var c = new UiBuilder(ButtonFaces.Tinted(UiBuilder.WhiteSquare(), ButtonColour, ButtonHover, ButtonPressed, null, Dark));

        var managerObject = b.CreateObject("UIManager");
        managerObject.Layer = UiLayer;
        managerObject.Tag = "UICameraGame"; // the root of the UI tree, where the portal client's input messages go
        var manager = managerObject.AddComponent<UIManager>();
        manager.uiLayers = 1 << UiLayer;
        manager.baseScreenWidth = 960;
        manager.baseScreenHeight = 640;
        manager.pixelsPerUnit = PixelsPerUnit;
        manager.maxDepth = 1f;

        var ui = c.Node(managerObject.Transform, "UI", 0, 0, 0);
        var root = ui.AddComponent<UIRoot>();
        root.flyers = new[] { BuildSimpleFlyer(c) };
        root.flyerPoolSize = 5;
        ui.AddComponent<UISharedData>();
        ui.AddComponent<TorvanUITransitionManager>();

        BuildTopBars(c, ui.Transform);
        BuildNavigation(c, ui.Transform);
        BuildStartPage(c, ui.Transform);
        BuildGaragePage(c, ui.Transform);
        BuildTrucksPage(c, ui.Transform);
        BuildInAppPage(c, ui.Transform);
        var hudArt = HudArt.Make();
        BuildIngamePage(c, ui.Transform, hudArt);
        BuildResults(c, ui.Transform);
        BuildPausePopup(c, ui.Transform, hudArt);
        BuildSaveMePopup(c, ui.Transform);
        BuildStandInPopups(c, ui.Transform);
        BuildWebAndSocialPopups(c, ui.Transform);
        BuildShellButtons(c, ui.Transform);
        BuildOptionsPopup(c, ui.Transform);
        BuildGenericPopups(c, ui.Transform);
        BuildTrucksAdvisePopup(c, ui.Transform);
        BuildShopPopups(c, ui.Transform);
        BuildCurrencyPopup(c, ui.Transform);
        BuildBuyPopups(c, ui.Transform);
        AddCurrencyBarPlusButtons(c, ui.Transform);
        root.exitPage = BuildExitPage(c, ui.Transform);
        ProgressionScene.AddUiObjects(ui);

        var fps = c.Text(ui.Transform, "fpsText", "", x: -470, y: 300, z: TopZ, w: 200, h: 24, size: 12, align: TextAnchor.UpperLeft, order: 900);
        fps.dynamic = true;
        return fps;
    }

    /// <summary>The parts of the UI root that are neither pages nor popups, and the band each draws and takes taps in.</summary>
    private static readonly (string Name, UISortingBand.Band Band)[] LooseParts =
    {
        ("OffgameBG", UISortingBand.Band.Backdrop),
        ("CurrencyBar", UISortingBand.Band.PageBars), ("TopLeftObjects", UISortingBand.Band.PageBars),
        ("ButtonsBar", UISortingBand.Band.LowerBars), ("ArrowsButtons", UISortingBand.Band.LowerBars),
        ("PagesMarks", UISortingBand.Band.LowerBars), ("RewarBottomBar", UISortingBand.Band.LowerBars),
        ("MissionsPanel", UISortingBand.Band.LowerBars),
        ("FxUIBuy", UISortingBand.Band.Flyers),
        ("IncreaseTurboPopUP", UISortingBand.Band.Front),
        ("ExitPage", UISortingBand.Band.Top), ("fpsText", UISortingBand.Band.Top),
    };

    /// <summary>Popups that stand for a page: the top bars (the currency bar and the home button that leaves them) stay in front.</summary>
    private static readonly string[] PopupsUnderTheBars = { "CurrencyPopup", "OptionsPopup", "WheelPopup", "FBFriendsPopup" };

    /// <summary>Puts every part of the finished UI root that is no page or popup into its band (last, once all is built).</summary>
    public static void PlaceInBands(Transform ui)
    {
        foreach (var (name, band) in LooseParts)
            if (ui.Find(name) is { } part) UISortingBand.Place(part.SceneObject, band);
        foreach (var name in PopupsUnderTheBars)
            if (ui.Find(name)?.SceneObject.GetComponent<UIPopup>() is { } popup) popup.barsInFront = true;
    }

    /// <summary>
    /// Holds each page's corner and side groups ("AnchorBottomLeft", "LeftCenterAnchor", "TopCenterAnchor" ...) to
    /// the window edges their names give, so they reach the edges of a wide window and the top and bottom of a tall
    /// one. A group placed at the middle of an axis cannot tell its edge there and stays put on that axis.
    /// </summary>
    public static void AnchorPageCorners(Transform ui)
    {
        for (int i = 0; i < ui.ChildCount; i++)
        {
            var page = ui.GetChild(i).SceneObject;
            if (page.GetComponent<UIPage>() == null) continue;
            for (int j = 0; j < page.Transform.ChildCount; j++)
            {
                var group = page.Transform.GetChild(j).SceneObject;
                string name = group.Name;
                if (!name.Contains("Anchor") || group.GetComponent<UILayoutAndScaling>() != null) continue;
                var at = group.Transform.LocalPosition;
                bool x = (name.Contains("Left") || name.Contains("Right")) && at.X != 0f;
                bool y = (name.Contains("Top") || name.Contains("Bottom")) && at.Y != 0f;
                if (x || y) UiBuilder.AnchorToEdges(group, x, y);
            }
        }
        // A fixed text is drawn where it was built: every text that a layout moves follows its object.
        var layouts = new List<UILayoutAndScaling>();
        var texts = new List<UITextField>();
        ui.SceneObject.GetComponentsInChildren(layouts, includeInactive: true);
        foreach (var layout in layouts)
        {
            texts.Clear();
            layout.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
            foreach (var text in texts) text.dynamic = true;
        }
    }

    // ------------------------------------------------------------------ building blocks

    private static SceneObject PageObject(UiBuilder c, Transform ui, string name) => c.Page(ui, name).SceneObject;

    /// <summary>The flyer every run message uses: a large stroked text that pops in, holds and fades out in about a second.</summary>
    private static UIFlyer BuildSimpleFlyer(UiBuilder c) =>
        c.Flyer(TorvanGameplay.SimpleFlyerName, "SimpleFlyer", 40, 600, 90, new Color(1f, 0.85f, 0.2f, 1f), 800, stroked: true);

    // ------------------------------------------------------------------ pages

    /// <summary>A button's label, made dynamic: its text changes after placement or moves with its bar.</summary>
    private static UITextField Label(UIButton b)
    {
        var t = UiBuilder.LabelOf(b);
        t.dynamic = true;
        return t;
    }

    private static void BuildIngamePage(UiBuilder c, Transform ui, HudArt art)
    {
        var o = c.Node(ui, TorvanGameplay.IngamePageName, 0, 0, PageZ);
        IngamePageContent.Build(o, art);
        IngamePageContent.AddMissionsPanel(ui);
    }

    private static void BuildPausePopup(UiBuilder c, Transform ui, HudArt art)
    {
        var o = c.Node(ui, UIRoot.PausePopupName, 0, 0, PauseZ);
        PausePopupContent.Build(o, art);
        o.AddComponent<UIPopup>().pausesGame = true;
        c.Blocker(o.Transform, 10, y: -o.Transform.LocalPosition.Y * UiBuilder.PixelsPerUnit);
    }
}
