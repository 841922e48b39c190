/*
 * Builds the gallery scene in one run of Build, which Register hands to Scenes as a delegate. The
 * art, the UI builder, the small button faces and the controller object travel through the helpers
 * in one Ctx. Widgets report by handler name to that controller object, so it has to exist before
 * the first page or popup is made. The pages also store widgets in fields of GalleryController,
 * while the popups are tied to it by its name constants and signals.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The "ui_gallery" scene: every UI widget on two pages and two popups, laid out on the 960 x 640 design screen.
/// Positions below are design pixels from the screen centre.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "ui_gallery";
    /// <summary>
    /// Factor from design pixels to scene units. UiBuilder's own methods take plain pixels; values
    /// set straight on a component or a LocalPosition, such as scroll areas, have to be multiplied
    /// by it.
    /// </summary>
    private const float P = UiBuilder.P;

    // Depths in front of the UI camera: nearer objects are hit first.
    private const float PageZ = 0.6f, PauseZ = 0.4f, PlainZ = 0.3f, StatusZ = 0.2f;

    public static void Register() => Scenes.Register(Name, Build);

    /// <summary>
    /// What the building helpers share. Art, U and Small are set in the initialiser in Build,
    /// Controller some lines later, so no helper that wires a signal may run in between.
    /// </summary>
    private sealed class Ctx
    {
        public GalleryArt Art = null!;
        public UiBuilder U = null!;
        /// <summary>
        /// Faces of the 120 x 36 buttons. The disabled picture is the same one the large buttons
        /// use.
        /// </summary>
        public ButtonFaces Small = null!;
        public SceneObject Controller = null!;
    }

    public static void Build(SceneBuilder b)
    {
        var art = GalleryArt.Make();
        var c = new Ctx
        {
            Art = art,
            U = new UiBuilder(ButtonFaces.Pictures(art.ButtonNormal, art.ButtonHover, art.ButtonPressed, art.ButtonDisabled, Color.White),
                              art.Panel, art.PanelCore),
            Small = ButtonFaces.Pictures(art.SmallNormal, art.SmallHover, art.SmallPressed, art.ButtonDisabled, Color.White),
        };

        var tm = b.CreateObject("TimeManager").AddComponent<TimeManager>();
        tm.managefocus = false;

        var levelRoot = b.CreateObject("LevelRoot");
        levelRoot.AddComponent<Torvan.LevelRoot>();
        b.CreateObject("PauseListener", levelRoot.Transform).AddComponent<GalleryPauseCounter>();

        var uiRoot = UiBuilder.AddInterfaceOnlyScreen(b, new Color(0.10f, 0.11f, 0.14f, 1f));

        // Has to come before the pages and popups: their AddTarget calls and buttons take
        // c.Controller at once and would otherwise be given null.
        c.Controller = b.CreateObject("Gallery");
        var gallery = c.Controller.AddComponent<GalleryController>();
        gallery.flyerTemplate = BuildFlyerTemplate(c);

        BuildWidgetsPage(c, uiRoot.Transform, gallery);
        BuildListsPage(c, uiRoot.Transform, gallery);
        BuildPausePopup(c, uiRoot.Transform);
        BuildPlainPopup(c, uiRoot.Transform);

        // Hangs under the UI root and not under a page, so hiding a page leaves it up. Order 500
        // is above the popups' range of 100 to 204, and x -470 is 10 pixels inside the left edge
        // of the 960 wide screen (-480).
        var status = c.U.Text(uiRoot.Transform, "Status", "", x: -470, y: -214, z: StatusZ, w: 560, h: 110, size: 12,
                              align: TextAnchor.UpperLeft, order: 500, dynamic: true);
        status.color = new Color(0.8f, 0.95f, 0.8f, 1f);
        var statusLayout = status.SceneObject.AddComponent<UILayoutAndScaling>();
        statusLayout.xLayout = UILayoutAndScaling.LayoutType.Outer;
        gallery.status = status;
    }

    // ------------------------------------------------------------------ building blocks

    /// <summary>A 200 x 56 button (120 x 36 when <paramref name="small"/>) whose release goes to the gallery controller.</summary>
    private static UIButton Button(Ctx c, Transform parent, string name, float x, float y, string label, string handler,
                                   int layer = 0, int order = 10, bool small = false, bool moves = false) =>
        small ? c.U.Button(parent, name, label, x: x, y: y, w: 120, h: 36, target: c.Controller, handler: handler, layer: layer,
                           order: order, faces: c.Small, labelSize: 12, dynamic: moves)
              : c.U.Button(parent, name, label, x: x, y: y, w: 200, h: 56, target: c.Controller, handler: handler, layer: layer,
                           order: order, dynamic: moves);

    /// <summary>
    /// showOnAwake picks the first page: the widgets page passes true, the lists page false. Both
    /// pages send enter and exit to the same two handlers.
    /// </summary>
    private static UIPage Page(Ctx c, Transform parent, string name, bool show)
    {
        var p = c.U.Page(parent, name, z: PageZ);
        p.showOnAwake = show;
        p.onEnter.AddTarget(c.Controller, "Signal_OnEnter");
        p.onExit.AddTarget(c.Controller, "Signal_OnExit");
        return p;
    }

    // ------------------------------------------------------------------ pages

    private static void BuildWidgetsPage(Ctx c, Transform ui, GalleryController g)
    {
        var page = Page(c, ui, GalleryController.WidgetsPage, show: true).Transform;
        c.U.Text(page, "Title", "Widgets", y: 300, w: 600, h: 50, size: 20, align: TextAnchor.UpperCenter, order: 20);

        Button(c, page, "PlainButton", -300, 200, "Plain", "Signal_OnPlainRelease");
        var coloured = Button(c, page, "ColouredButton", 0, 200, "Coloured text", "Signal_OnColouredRelease");
        // The button's picture comes from the shared faces; this component adds one text colour
        // for each of four states.
        var tc = coloured.SceneObject.AddComponent<UIButtonTextColor>();
        tc.normal = Color.White;
        tc.onHover = Color.Yellow;
        tc.onPressed = new Color(1f, 0.5f, 0.1f, 1f);
        tc.disabled = Color.Grey;
        // Hands over the reference; the disabled state itself is not set in this method.
        g.disabledButton = Button(c, page, "DisabledButton", 300, 200, "Disabled", "Signal_OnDisabledRelease");
        Button(c, page, "ToggleButton", 300, 120, "Toggle disabled", "Signal_OnToggleRelease");

        // A labelled button whose frame and collider follow its text.
        var lo = c.U.Node(page, "LabelButton", -300, 120, 0f);
        // Put together by hand and not with U.Button, because the frame must be a nine-slice panel
        // that can change size. The collider gets no size here since it is to follow the text.
        lo.AddComponent<BoxCollider2D>();
        var lb = lo.AddComponent<UIButton>();
        // The lower limit keeps a very short text from shrinking the button below 80 x 40. This
        // and resizeOffset are given as plain numbers, not multiplied by P.
        lb.minSize = new Vec2(80, 40);
        lb.resizeOffset = new UIRectOffset(6, 6, 2, 2);
        var frame = c.U.Panel(lo.Transform, "Frame", w: 120, h: 48, colour: new Color(0.55f, 0.85f, 0.6f, 1f), order: 10);
        // One frame object serves all three states, so hover and press bring no change of picture.
        lb.normal = lb.onHover = lb.onPressed = frame.SceneObject;
        lb.onReleaseEvent.AddTarget(c.Controller, "Signal_OnLabelRelease");
        var label = c.U.Text(lo.Transform, "Label", "Resize me", z: -0.01f, w: 400, h: 40, size: 14, order: 11, dynamic: true);
        label.color = new Color(0.1f, 0.15f, 0.1f, 1f);
        // Ties the button's size to this text; onResize then tells the controller, which also
        // holds the label through labelText.
        label.resizeButton = true;
        label.onResize.AddTarget(c.Controller, "Signal_OnLabelResized");
        g.labelText = label;

        Button(c, page, "FlyerButton", -300, 40, "Play flyer", "Signal_OnFlyerRelease");
        Button(c, page, "StopFlyersButton", 0, 40, "Stop flyers", "Signal_OnStopFlyersRelease");
        Button(c, page, "PopupButton", 300, 40, "Open popup", "Signal_OnOpenPopupRelease");
        Button(c, page, "NextPageButton", 300, -40, "Lists page >", "Signal_OnNextPageRelease");

        // Centred on y -90 and 120 high, it covers y -150 to -30 and x -120 to 120, clear of the
        // next-page button, whose left edge is at x 200. The larger z and order 1 keep it behind
        // the other widgets.
        g.panel = c.U.Panel(page, "CyclingPanel", y: -90, z: 0.05f, w: 240, h: 120, colour: Color.White, order: 1);

        // Labels that keep to the window's edges, spread with it, or shrink on narrow screens.
        var tl = c.U.Text(page, "CornerTopLeft", "top left (outer)", x: -470, y: 310, w: 240, h: 24, size: 12, align: TextAnchor.UpperLeft,
                          order: 20, dynamic: true);
        SetLayout(tl.SceneObject, UILayoutAndScaling.LayoutType.Outer, UILayoutAndScaling.LayoutType.Outer, UILayoutAndScaling.ScalingType.None);
        var br = c.U.Text(page, "CornerBottomRight", "bottom right (outer)", x: 470, y: -310, w: 240, h: 24, size: 12,
                          align: TextAnchor.LowerRight, order: 20, dynamic: true);
        SetLayout(br.SceneObject, UILayoutAndScaling.LayoutType.Outer, UILayoutAndScaling.LayoutType.Outer, UILayoutAndScaling.ScalingType.None);
        var inner = c.U.Text(page, "InnerLabel", "inner: spreads with the width", x: 300, y: -130, w: 300, h: 24, size: 12, order: 20, dynamic: true);
        SetLayout(inner.SceneObject, UILayoutAndScaling.LayoutType.Inner, UILayoutAndScaling.LayoutType.None, UILayoutAndScaling.ScalingType.None);
        // The scaling component sits on this parent node, so the badge panel and its text shrink
        // together.
        var shrink = c.U.Node(page, "ShrinkBadge", 300, -200, 0f);
        SetLayout(shrink, UILayoutAndScaling.LayoutType.None, UILayoutAndScaling.LayoutType.None, UILayoutAndScaling.ScalingType.KeepScreenSizeMin);
        c.U.Panel(shrink.Transform, "Badge", w: 260, h: 50, colour: new Color(0.9f, 0.7f, 0.9f, 1f), order: 5);
        var badgeText = c.U.Text(shrink.Transform, "Text", "shrinks when narrow", z: -0.01f, w: 250, h: 44, size: 12, order: 6, dynamic: true);
        badgeText.color = new Color(0.2f, 0.1f, 0.2f, 1f);
    }

    /// <summary>
    /// Sets both axes and the scaling type, so a caller spells out None for what it doesn't want.
    /// The status text sets xLayout by hand instead and leaves the other two at their defaults.
    /// </summary>
    private static void SetLayout(SceneObject o, UILayoutAndScaling.LayoutType x, UILayoutAndScaling.LayoutType y, UILayoutAndScaling.ScalingType s)
    {
        var l = o.AddComponent<UILayoutAndScaling>();
        l.xLayout = x;
        l.yLayout = y;
        l.scalingType = s;
    }

    private static void BuildListsPage(Ctx c, Transform ui, GalleryController g)
    {
        var page = Page(c, ui, GalleryController.ListsPage, show: false).Transform;
        c.U.Text(page, "Title", "Lists", y: 300, w: 600, h: 50, size: 20, align: TextAnchor.UpperCenter, order: 20);

        // A horizontal snapping list of six cards.
        var listObj = c.U.Node(page, "CardList", 0, 140, 0f);
        var list = listObj.AddComponent<UIScroller>();
        // Centred on the list's node: x -300 to 300 and y -100 to 100, which shows three cards at
        // a step of 200.
        list.scrollArea = new Rect(-300 * P, -100 * P, 600 * P, 200 * P);
        list.xDragSets = UIScroller.DragActions.Snap;
        list.yDragSets = UIScroller.DragActions.Locked;
        // Must equal the step between cards in the loop below, or the list would come to rest
        // between two cards.
        list.snapSpacing = new Vec2(200 * P, 0);
        // Range of rest positions in steps of snapSpacing: six cards less the three in view gives
        // 3. At 0 the cards 0 to 2 stand at -200, 0 and 200; at -3 the content has moved by -600
        // and cards 3 to 5 stand there. A change in the number of cards needs a change here.
        list.snapStartXInterval = -3;
        list.snapEndXInterval = 0;
        list.onSnapDataChangedEvent.AddTarget(c.Controller, "Signal_OnSnapChanged");
        // The count of six is also the least length of Art.Cards, which is read by the same index.
        for (int i = 0; i < 6; i++)
        {
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var card = c.U.Node(listObj.Transform, "Card" + n, -200 + 200 * i, 0, 0f);
            c.U.Panel(card.Transform, "Frame", z: 0.02f, w: 180, h: 160, colour: Color.White, order: 2);
            c.U.Picture(card.Transform, "Art", c.Art.Cards[i], 3, 0, 20);
            var title = c.U.Text(card.Transform, "Title", "Card " + n, y: 62, z: -0.01f, w: 170, h: 24, size: 12, order: 4, dynamic: true);
            title.color = new Color(0.1f, 0.1f, 0.2f, 1f);
            // All six share one handler and differ in name, Pick0 to Pick5. Layer 1 sets them
            // above the page's own buttons on layer 0, and moves makes them dynamic because they
            // travel with the list.
            var pick = Button(c, card.Transform, "Pick" + n, 0, -52, "Pick", "Signal_OnCardRelease", 1, 5, small: true, moves: true);
            // x and y stay as they were; the point is the z of -0.01, which brings the button in
            // front of its card.
            pick.Transform.LocalPosition = new Vec3(0, -52 * P, -0.01f);
        }
        g.cardList = list;

        // z -0.02 puts the handle in front of the track at -0.015, matching the orders 8 and 7.
        var barObj = c.U.Node(page, "CardBar", 0, 40, -0.02f);
        var handle = barObj.AddComponent<UINineSlice>();
        handle.sprite = c.Art.Handle;
        handle.coreRect = c.Art.HandleCore;
        handle.width = 100 * P;
        handle.height = 16 * P;
        // Half the size in scene units, so the handle is centred on its node. Width and height
        // must be set first, as they are read here.
        handle.pivot = new Vec2(handle.width / 2f, handle.height / 2f);
        handle.sortingOrder = 8;
        barObj.AddComponent<BoxCollider2D>();
        // As wide as the card list's scroll area (600) and at the same height as the handle.
        var track = c.U.Panel(page, "CardBarTrack", y: 40, z: -0.015f, w: 600, h: 16, colour: new Color(0.35f, 0.35f, 0.4f, 1f), order: 7);
        var bar = barObj.AddComponent<UIScrollBar>();
        bar.scroller = list;
        // Keeps the handle wide enough to grab, however long the list's content is.
        bar.minWidth = 40 * P;
        bar.draggable = true;
        bar.bg = track;

        // A vertical free list holding a long wrapped text.
        var textObj = c.U.Node(page, "TextList", -240, -150, 0f);
        var tlist = textObj.AddComponent<UIScroller>();
        // Around the node at (-240, -150) this covers x -450 to -30 and y -225 to -75 of the page.
        tlist.scrollArea = new Rect(-210 * P, -75 * P, 420 * P, 150 * P);
        tlist.xDragSets = UIScroller.DragActions.Locked;
        tlist.yDragSets = UIScroller.DragActions.Free;
        tlist.textfieldBoundsControl = true;
        // The text starts 10 pixels inside the area's left edge (-210) and 5 below its top (75); a
        // width of 400 leaves 10 at the right as well.
        var longText = c.U.Text(textObj.Transform, "LongText", LongText, x: -200, y: 70, w: 400, h: 40, size: 14,
                                align: TextAnchor.UpperLeft, order: 20, dynamic: true);
        // The text has just two paragraph breaks of its own, so without wrapping each paragraph
        // would run out of the 420 wide area.
        longText.wordWrap = true;
        // This one is meant to be taller than its list's area, which scrolls it.
        longText.scaleToFit = false;
        g.textList = tlist;
        // A child of the page and not of the list, so it stays put while the text scrolls. It is
        // 10 pixels larger than the scroll area both ways, a margin of 5 on each side.
        c.U.Panel(page, "TextListBack", x: -240, y: -150, z: 0.05f, w: 430, h: 160, colour: new Color(0.22f, 0.24f, 0.3f, 1f), order: 0);

        // Two fitted texts: one fits its box, one shrinks into it.
        c.U.Panel(page, "FitBox1", x: 250, y: -100, z: 0.05f, w: 320, h: 44, colour: new Color(0.3f, 0.3f, 0.36f, 1f), order: 0);
        // The text box is 20 narrower and 4 lower than the panel behind it. Both samples have the
        // same box and settings; the length of the text alone makes the second one shrink.
        var fit1 = c.U.Text(page, "FitsText", "This fits", x: 250, y: -100, w: 300, h: 40, size: 14, order: 20);
        fit1.scaleToFit = true;
        c.U.Panel(page, "FitBox2", x: 250, y: -170, z: 0.05f, w: 320, h: 44, colour: new Color(0.3f, 0.3f, 0.36f, 1f), order: 0);
        var fit2 = c.U.Text(page, "ShrinksText", "This text is far too long for its little box", x: 250, y: -170, w: 300, h: 40, size: 14, order: 20);
        fit2.scaleToFit = true;

        Button(c, page, "BackButton", 300, -260, "< Widgets page", "Signal_OnBackRelease");
    }

    /// <summary>
    /// The pieces are joined as they stand, so each one but the last needs its closing space; the
    /// "\n\n" pairs are what starts a new paragraph.
    /// </summary>
    private const string LongText =
        "A scroller holds its content under an offset node and moves it inside a fixed area. Drag this text up " +
        "and down: when you let go it keeps its speed for a while, and when it is pulled past either end a spring " +
        "brings it back.\n\nWords are never split; a line breaks after a space, a full stop, a comma, a semicolon, " +
        "a colon or a hyphen, whichever fits last. Character widths come from the font that draws them, so what is " +
        "measured is what is shown.\n\nThe list above snaps to its cards; its yellow handle can be dragged too.";

    // ------------------------------------------------------------------ popups

    private static UIPopup Popup(Ctx c, Transform ui, string name, float z, bool pauses, int blockerLayer, int order, string title, out Transform root)
    {
        // One popup takes the orders from order to order + 4: dimmer, window at + 1, title at + 3
        // and the callers' buttons at + 4. The callers start at 100 and 200, so the two never mix.
        var p = c.U.Popup(ui, name, z, pauses, blockerLayer, dim: c.Art.Blocker, dimOrder: order);
        p.onShow.AddTarget(c.Controller, "Signal_OnShow");
        p.onHide.AddTarget(c.Controller, "Signal_OnHide");
        p.onRemoveFromStack.AddTarget(c.Controller, "Signal_OnRemoved");
        root = p.Transform;
        // "Blocker" is the child that U.Popup creates; if it or its button were missing, the build
        // would stop here with a null reference.
        root.Find("Blocker")!.SceneObject.GetComponent<UIButton>()!.onReleaseEvent.AddTarget(c.Controller, "Signal_OnBlockerRelease");

        // BuildPlainPopup looks up "Window" and "Title" by name, so these names must not change
        // alone.
        c.U.Panel(root, "Window", z: 0.02f, w: 560, h: 360, colour: new Color(0.85f, 0.87f, 0.92f, 1f), order: order + 1);
        var t = c.U.Text(root, "Title", title, y: 150, w: 520, h: 40, size: 16, align: TextAnchor.UpperCenter, order: order + 3);
        t.color = new Color(0.1f, 0.1f, 0.2f, 1f);
        return p;
    }

    private static void BuildPausePopup(Ctx c, Transform ui)
    {
        // The buttons stand on layer 11, one above the blocker's 10, so the blocker doesn't cover
        // them. The plain popup uses 20 and 21 and a nearer z, which puts it in front of this one.
        Popup(c, ui, GalleryController.PausePopup, PauseZ, pauses: true, blockerLayer: 10, order: 100, "Pausing popup (game clock stopped)", out var root);
        Button(c, root, "PushCoverButton", -130, 60, "Push plain, cover", "Signal_OnPushCoverRelease", 11, 104);
        Button(c, root, "PushKeepButton", 130, 60, "Push plain, keep", "Signal_OnPushKeepRelease", 11, 104);
        Button(c, root, "PopButton", 0, -30, "Close (pop)", "Signal_OnPopRelease", 11, 104);
    }

    private static void BuildPlainPopup(Ctx c, Transform ui)
    {
        Popup(c, ui, GalleryController.PlainPopup, PlainZ, pauses: false, blockerLayer: 20, order: 200, "Plain popup", out var root);
        // The shift of 60 right and 60 down leaves a strip of the pausing popup in view at its
        // left and top when both are up. z 0.02 repeats the depth the window was built with.
        root.Find("Window")!.LocalPosition = new Vec3(60 * P, -60 * P, 0.02f);
        Button(c, root, "PopButton", -70, 0, "Pop", "Signal_OnPopRelease", 21, 204);
        Button(c, root, "RemoveLowerButton", 160, 0, "Remove lower", "Signal_OnRemoveLowerRelease", 21, 204);
        Button(c, root, "BringLowerButton", 50, -90, "Lower to front", "Signal_OnBringLowerRelease", 21, 204);
        // Follows the window by the same shift: from (0, 150) to (60, 90).
        root.Find("Title")!.LocalPosition = new Vec3(60 * P, 90 * P, 0f);
    }

    // ------------------------------------------------------------------ flyer

    /// <summary>About a second on a yellow card: pop in with a little overshoot, hold, fade out; held at its end.</summary>
    private static UIFlyer BuildFlyerTemplate(Ctx c) =>
        c.U.Flyer(GalleryController.FlyerName, "GalleryFlyerPop", 16, 250, 60, new Color(0.2f, 0.1f, 0f, 1f), 600,
                  bg: new Color(1f, 0.9f, 0.4f, 1f));
}
