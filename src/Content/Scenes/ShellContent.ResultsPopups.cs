/*
 * Builds the popups that follow a run's results, and the rankings page, as node trees whose parts
 * are handed to the fields of their screen components. BuildResultsPopups makes the four popups;
 * the rankings page has its own entry, BuildRankingsPage. Each popup starts from MessagePopup,
 * whose callback adds the screen component to the popup's root, and then hides or reuses the title
 * that MessagePopup laid. Buttons name their handlers on that root component, so the root, not
 * "content", is their target. Parts that take turns on screen are built in one place, with the
 * later one switched off.
 */
using Ravix.UI;

namespace Torvan.Content;

/// <summary>The results' popups (skip-mission, level-up, rank bar, reach-rank) and the rankings page.</summary>
public static partial class ShellContent
{
    /// <summary>
    /// Shared by the level-up and reach-rank popups, so a change here alters both.
    /// </summary>
    private const int CelebrationFireworks = 30;

    private static void BuildResultsPopups(UiBuilder c, Transform ui)
    {
        BuildSkipMissionPopup(c, ui);
        BuildRankFeedbackPopup(c, ui);
        BuildRankBarPopup(c, ui);
        BuildReachRankPopup(c, ui);
    }

    /// <summary>
    /// A text line of these popups, 460 × 36 unless the caller says otherwise. Its order is
    /// PopupOrder + 4 (154), one above the "popupTextField" that MessagePopup lays (153) and level
    /// with the buttons. The text goes through Live before it is returned, so callers can store the
    /// result directly.
    /// </summary>
    private static UITextField PopupText(UiBuilder c, Transform parent, string name, float x, float y, string text, int size, float w = 460, float h = 36) =>
        Live(c.Text(parent, name, text, x: x, y: y, w: w, h: h, size: size, order: PopupOrder + 4));

    /// <summary>
    /// Two steps share the window: step 1 offers the upgrade, step 2 the paid skip or cancel. Each
    /// has its own title and description under its own node, so switching the two nodes changes the
    /// whole view.
    /// </summary>
    private static void BuildSkipMissionPopup(UiBuilder c, Transform ui)
    {
        UISkipMissionPopup popup = null!;
        // The callback fills popup while MessagePopup runs; the field assignments below depend on
        // that, as the null! only quiets the compiler.
        var (o, content) = MessagePopup(c, ui, UIRewardPage.SkipMissionPopupName, p => popup = p.AddComponent<UISkipMissionPopup>());
        // The name must match the one MessagePopup gives its title. Each step brings a title of
        // its own, so the common one is hidden.
        content.Transform.Find("titletText")!.SceneObject.SetActive(false);
        var step1 = c.Node(content.Transform, "step1", 0, 0, 0);
        popup.Step1Item = step1;
        popup.title_step1 = PopupText(c, step1.Transform, "title", 0, 100, "", 24);
        popup.description_step1 = PopupText(c, step1.Transform, "description", 0, 30, "", 16, 480, 80);
        NamedButton(c, step1.Transform, "OkButton", 0, -90, 240, 56, "Upgrade", "tfTextField", o, nameof(UISkipMissionPopup.Signal_OnOkRelease), PopupLayer + 1, PopupOrder + 4);
        var step2 = c.Node(content.Transform, "step2", 0, 0, 0);
        popup.Step2Item = step2;
        popup.title_step2 = PopupText(c, step2.Transform, "title", 0, 100, "", 24);
        popup.description_step2 = PopupText(c, step2.Transform, "description", 0, 30, "", 16, 480, 80);
        // Built without a caption because the popup writes it through buttonText. At x 110 and 200
        // wide it spans 10 to 210, and cancel spans -210 to -10, which leaves 20 between them.
        var buy = c.Button(step2.Transform, "BuyButton", "", x: 110, y: -90, w: 200, h: 56, target: o,
                           handler: nameof(UISkipMissionPopup.Signal_OnSkipButtonRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        popup.buttonText = Label(buy);
        popup.buttonText.SceneObject.Name = "buttonText";
        c.Block(buy.Transform, "diamond", x: 60, w: 22, h: 22, colour: BarDiamondColour, order: PopupOrder + 6);
        NamedButton(c, step2.Transform, "CancelButton", -110, -90, 200, 56, "Cancel", "tfTextField", o, nameof(UISkipMissionPopup.Signal_OnCancelRelease), PopupLayer + 1, PopupOrder + 4);
        // Both steps occupy the same place, so only step 1 may start active.
        step2.SetActive(false);

    }

    /// <summary>
    /// The level-up popup has two alternative bodies, normalItem with a number and a diamond, and
    /// bonusItem with a sprite and reward text. Both are handed to the component, and only the
    /// normal one starts active.
    /// </summary>
    private static void BuildRankFeedbackPopup(UiBuilder c, Transform ui)
    {
        UIRankFeedbackPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, UIExpAnimation.LevelUpPopupName, p => popup = p.AddComponent<UIRankFeedbackPopup>());
        var t = content.Transform;
        t.Find("titletText")!.SceneObject.SetActive(false);
        var normal = c.Node(t, "normalItem", 0, 0, 0);
        popup.normalItem = normal;
        popup.greatText = PopupText(c, normal.Transform, "greatText", 0, 100, "Level up!", 26);
        popup.numText = PopupText(c, normal.Transform, "numText", -10, 30, "", 34, 160, 50);
        popup.diamond = c.Block(normal.Transform, "diamond", x: 70, y: 30, w: 34, h: 34, colour: BarDiamondColour, order: PopupOrder + 5);
        var bonus = c.Node(t, "bonusItem", 0, 0, 0);
        popup.bonusItem = bonus;
        popup.bonusYouWinText = PopupText(c, bonus.Transform, "bonusYouWinText", 0, 100, "", 20);
        popup.bonusRewardText = PopupText(c, bonus.Transform, "bonusRewardText", 0, -20, "", 20);
        var sprite = c.Block(bonus.Transform, "bonusSprite", y: 40, w: 60, h: 60, colour: BarCoinColour, order: PopupOrder + 5);
        popup.bonusSprite = sprite.GetComponent<SpriteDrawable>();
        bonus.SetActive(false);
        // This text and the two buttons hang from "content", outside both bodies, so they stay in
        // view whichever body is active.
        popup.youWinText = PopupText(c, t, "youWinText", 0, -45, "", 16);
        var collect = c.Button(t, "CollectButton", "Collect", x: -90, y: -100, w: 200, h: 56, target: o,
                               handler: nameof(UIRankFeedbackPopup.Signal_OnCollectRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        popup.collectButtonText = Label(collect);
        var share = c.Button(t, "ShareButton", "Share", x: 120, y: -100, w: 160, h: 56, target: o,
                             handler: nameof(UIRankFeedbackPopup.Signal_OnShareRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        popup.shareButtonText = Label(share);
        popup.shareButton = share;
        // The points hang from the popup's root rather than from "content", as they do in the
        // reach-rank popup.
        FireworkPoints(c, o.Transform, "fireworks", CelebrationFireworks, 800, 300, 60);

    }

    /// <summary>"RankBarPopup": the ranks strip in a window with its close button; a tap outside the window closes it too.</summary>
    private static void BuildRankBarPopup(UiBuilder c, Transform ui)
    {
        UIRankBarPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, UIRankScroller.PopupName, p => popup = p.AddComponent<UIRankBarPopup>());
        // Unlike the other results popups, this one keeps MessagePopup's title. It has to be found
        // under its first name before the rename; afterwards only "popupTitle" leads to it.
        var title = content.Transform.Find("titletText")!.SceneObject.GetComponent<UITextField>()!;
        title.SceneObject.Name = "popupTitle";
        title.text = "Level bar";
        BuildRankBar(c, content.Transform, "RankBar", 0, isPopup: true);
        popup.window = content.Transform.Find("Window")!.SceneObject.GetComponent<SpriteDrawable>();
        // The button sits inside the window's top right corner: 232 + 22 = 254 and 122 + 22 = 144,
        // against the window's half size of 260 × 150, so 6 remain on both sides.
        c.Button(content.Transform, "CloseButton", "X", x: 232, y: 122, w: 44, h: 44, target: o,
                 handler: nameof(UIRankBarPopup.Signal_OnCloseRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        // A tap outside lands on the popup's Blocker, a button under the root and not under
        // "content". It calls a handler separate from the close button's, so the component can
        // tell the two apart.
        o.Transform.Find("Blocker")!.SceneObject.GetComponent<UIButton>()!.onReleaseEvent.AddTarget(o, nameof(UIRankBarPopup.Signal_OnOutsideRelease));

    }

    private static void BuildReachRankPopup(UiBuilder c, Transform ui)
    {
        UIReachRankPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, "ReachRankPopup", p => popup = p.AddComponent<UIReachRankPopup>());
        var t = content.Transform;
        t.Find("titletText")!.SceneObject.SetActive(false);
        // A cover-sized button that starts inactive and has no release target here. It sits on
        // PopupLayer (15), one below the popup's own buttons (16). No field of the popup receives
        // it, so its name and its place under the root are what identify it.
        var block = c.Node(o.Transform, "BlockButton", 0, 0, 0.045f);
        block.AddComponent<BoxCollider2D>().Size = new Vec2(UiBuilder.CoverSize * UiBuilder.P, UiBuilder.CoverSize * UiBuilder.P);
        block.AddComponent<UIButton>().inputLayer = PopupLayer;
        block.SetActive(false);
        // The hint's place follows its length: it ends at its anchor's x plus what the popup computes, the stars after it.
        // The popup reckons a tenth of a unit per letter; the anchor's scale brings that to this text's letters.
        const float hintScale = 0.34f;
        // Everything under this anchor is shrunk to 0.34, so sizes are divided by hintScale to
        // come out as written: a width of 420 is stored as about 1235 and shows as 420 again. The
        // font size is cut to a whole number, 20 / 0.34 giving 58, which shows as about 19.7.
        var hint = c.Node(t, "hintAnchor", -70, 60, 0);
        hint.Transform.LocalScale = new Vec3(hintScale, hintScale, 1f);
        popup.tfText1 = Live(c.Text(hint.Transform, "tfText1", "", w: 420 / hintScale, h: 36 / hintScale, size: (int)(20 / hintScale),
                                    align: TextAnchor.MiddleRight, order: PopupOrder + 4));
        popup.tfText2 = PopupText(c, t, "tfText2", 0, 10, "", 16);
        popup.tfLevelText = PopupText(c, t, "tfLevelText", 0, -20, "", 16);
        popup.tfTap = PopupText(c, t, "tfTap", 0, -130, "", 14);
        // The size is divided by the scale but x is not: 150 inside the anchor shows as 51 to its
        // right.
        popup.starsGo = c.Block(hint.Transform, "starsGo", x: 150, w: 40 / hintScale, h: 20 / hintScale, colour: StarColour, order: PopupOrder + 5);
        NamedButton(c, t, "CancelButton", -110, -90, 200, 56, "Cancel", "tfTextField", o, nameof(UIReachRankPopup.Signal_OnCancelRelease), PopupLayer + 1, PopupOrder + 4);
        NamedButton(c, t, "OkButton", 110, -90, 200, 56, "OK", "tfTextField", o, nameof(UIReachRankPopup.Signal_OnOkSingleButtonRelease), PopupLayer + 1, PopupOrder + 4);
        FireworkPoints(c, o.Transform, "fireworks", CelebrationFireworks, 800, 300, 60);

    }

    /// <summary>"RankingsPage": two filter rows, four locations, an empty list strip, the log-in panel and the invite button.</summary>
    private static void BuildRankingsPage(UiBuilder c, Transform ui)
    {
        var page = c.Page<UIRankingsPage>(ui, UIRankingsPage.PageName);
        var o = page.SceneObject;
        var t = o.Transform;
        c.Block(t, "Back", y: -10, z: 0.03f, w: 760, h: 470, colour: Panel, order: 5);
        var top = c.Node(t, "TopCenterButtons", 0, 200, 0);
        // Each filter button calls its own handler on the page, and the row's group calls one
        // shared change handler besides. The page keeps the rows' transforms. The rows stand 60
        // apart and are 48 high, so 12 remain between them.
        page.ToggleArea = FilterRow(c, top.Transform, "ToggleArea", 30, o, new[]
        {
            ("CountryButton", "Country", nameof(UIRankingsPage.Signal_OnCountryRankRelease)),
            ("FriendsButton", "Friends", nameof(UIRankingsPage.Signal_OnFriendsRankRelease)),
            ("GlobalButton", "Global", nameof(UIRankingsPage.Signal_OnGlobalRankRelease)),
        }, nameof(UIRankingsPage.Signal_OnChangeAreaButton)).Transform;
        page.ToggleData = FilterRow(c, top.Transform, "ToggleData", -30, o, new[]
        {
            ("AllTimeButton", "All time", nameof(UIRankingsPage.Signal_OnAllTimeRankRelease)),
            ("MonthlyButton", "Monthly", nameof(UIRankingsPage.Signal_OnMonthlyRankRelease)),
            ("WeeklyButton", "Weekly", nameof(UIRankingsPage.Signal_OnWeeklyRankRelease)),
        }, nameof(UIRankingsPage.Signal_OnChangeDataButton)).Transform;

        var scrollerNode = c.Node(t, "Scroller", 0, -20, 0);
        var strip = c.Node(scrollerNode.Transform, "RankingScroller", 0, 0, 0);
        var list = strip.AddComponent<UIScroller>();
        // The area is given in world units, hence the factor P, and is centred on the strip: 600 ×
        // 240 starting at -300, -120. The mask below has the same size in design pixels; change
        // both together.
        list.scrollArea = new Rect(-300 * UiBuilder.P, -120 * UiBuilder.P, 600 * UiBuilder.P, 240 * UiBuilder.P);
        // With x locked, the list can be dragged only up and down.
        list.xDragSets = UIScroller.DragActions.Locked;
        // The row is a template held by the page, not a child of the strip, so the list starts
        // empty. At 560 wide it leaves 20 free on each side of the 600 area.
        var row = TemplateRoot("RankingRow");
        c.Block(row.Transform, "bg", z: 0.01f, w: 560, h: 40, colour: new Color(0.2f, 0.22f, 0.3f, 1f), order: 12);
        page.scrollerElement = row;
        page.scrollerMask = c.Block(scrollerNode.Transform, "Mask", z: 0.04f, w: 600, h: 240, colour: new Color(0.05f, 0.06f, 0.1f, 0.6f), order: 6);

        var locations = c.Node(t, "Locations", -330, -20, 0);
        // Both arrays are filled by the loop below, so their length must match its count. Index 0
        // belongs to "location1".
        page.locationIcons = new Transform?[4];
        page.comingSoonObjects = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            // No handler is named here, because the release goes to the UILocationTrigger added to
            // the button itself. The y values are 90, 30, -30 and -90, which leaves 10 between
            // buttons 50 high.
            var button = c.Button(locations.Transform, "location" + (i + 1),
                                  (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), y: 90 - i * 60, w: 56, h: 50,
                                  target: o, layer: 1, order: 10);
            button.SceneObject.AddComponent<UILocationTrigger>();
            button.onReleaseEvent.AddTarget(button.SceneObject, nameof(UILocationTrigger.Signal_OnLocationButtonPressed));
            // The icon's own scale is its highlight (0.85 or 1.2): its sprite carries its size.
            var icon = c.Node(button.Transform, "icon", 0, 0, 0.005f);
            var iconDrawable = icon.AddComponent<SpriteDrawable>();
            iconDrawable.Sprite = SizedSprite(new Color(0.55f, 0.75f, 1f, 1f), 40);
            iconDrawable.SortingOrder = 11;
            page.locationIcons[i] = icon.Transform;
            var soon = Live(c.Text(button.Transform, "comingSoon", "Soon", y: -20, w: 56, h: 16, size: 10, order: 13));
            soon.SceneObject.SetActive(false);
            page.comingSoonObjects[i] = soon.SceneObject;
        }

        // The panel stands at the same place as the list, so it starts hidden. Its button and the
        // "loginButton" below call the same handler.
        var login = c.Node(t, "loginPanel", 0, -20, 0);
        NamedButton(c, login.Transform, "btAccept", 0, 0, 220, 56, "Log in", "tfTextfield", o, nameof(UIRankingsPage.OnLoginRequested), 1, 14);
        login.SetActive(false);
        page.loginPanel = login;
        var loginButton = c.Button(t, "loginButton", "Log in", x: 250, y: -200, w: 160, h: 48, target: o,
                                   handler: nameof(UIRankingsPage.OnLoginRequested), layer: 1, order: 10);
        page.loginButton = loginButton.SceneObject;
        page.FBIcon = c.Block(loginButton.Transform, "FBIcon", x: -60, w: 20, h: 20, colour: new Color(0.25f, 0.4f, 0.8f, 1f), order: 12);
        // The ghost lies exactly over the other icon, so one of the two is switched off from the
        // start.
        page.FBIconGhost = c.Block(loginButton.Transform, "FBIconGhost", x: -60, w: 20, h: 20, colour: new Color(0.5f, 0.5f, 0.5f, 1f), order: 12);
        page.FBIconGhost.SetActive(false);
        Label(c.Button(t, "InviteButton", "Invite", x: 60, y: -200, w: 180, h: 48, target: o,
                       handler: nameof(UIRankingsPage.OnInviteRequested), layer: 1, order: 10));
        Label(c.Button(t, "BackButton", "Back", x: -250, y: -200, w: 160, h: 48, target: o, handler: nameof(UIRankingsPage.OnBackReleased),
                       layer: 1, order: 10));
    }

    /// <summary>A square sprite of one colour whose own size is <paramref name="pixels"/> design pixels.</summary>
    private static Sprite SizedSprite(Color colour, float pixels)
    {
        var tex = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, colour);
        tex.Apply();
        // The last argument is pixels per unit: 4 texels divided by 4 / (pixels × P) give a width
        // of pixels × P units, so 40 asks for a sprite 40 design pixels wide at scale 1. Each call
        // makes a new texture, so the location loop makes four.
        return Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vec2(0.5f, 0.5f), 4f / (pixels * UiBuilder.P));
    }

    /// <summary>A filter row: three buttons in one radio group, each label with its stroke copy.</summary>
    private static SceneObject FilterRow(UiBuilder c, Transform parent, string name, float y, SceneObject page, (string Name, string Label, string Handler)[] buttons, string changeHandler)
    {
        var row = c.Node(parent, name, 0, y, 0);
        var group = row.AddComponent<UIToggleButton>();
        for (int i = 0; i < buttons.Length; i++)
        {
            var (buttonName, label, handler) = buttons[i];
            // The buttons are centred on x -180, 0 and 180 and are 170 wide, so neighbours are 10
            // apart. This spacing centres the row only for three entries.
            var b = c.Button(row.Transform, buttonName, label, x: -180 + i * 180, w: 170, h: 48, target: page, handler: handler, layer: 1, order: 10);
            // The active filter is drawn in the Disabled state.
            b.disabled = c.Block(b.Transform, "Disabled", z: 0.01f, w: 170, h: 48, colour: new Color(0.3f, 0.25f, 0.15f, 1f), order: 10);
            var text = Label(b);
            text.SceneObject.Name = "tfLabel";
            // The stroke is a dark copy of the label, moved one pixel right and down and set
            // slightly deeper in z. It is a separate text, so changing the label alone leaves the
            // old words behind it.
            var stroke = Live(c.Text(b.Transform, "tfLabelstroke", label, x: 1, y: -1, z: 0.001f, w: 160, h: 42, size: 14, order: 10));
            stroke.color = new Color(0f, 0f, 0f, 0.6f);
            // The first entry of the table is the filter that starts active, so the order of the
            // entries matters.
            if (i == 0) group.firstActive = b;
        }
        group.onChange.AddTarget(page, changeHandler);
        return row;
    }
}
