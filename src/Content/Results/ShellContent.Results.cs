/*
 * Builds the results page, its bottom bar, the reward fly-ins and the level bar, and wires them to
 * the components that run them. BuildResults is the entry: it calls the builders in turn, and they
 * store texts, icons and templates in component fields or leave them to be found by object name.
 * The level bar's moving elements are not placed here; UIRankScroller receives a template for each
 * kind. BuildRankBar serves a page or a popup, with layers and drawing orders chosen by isPopup.
 * The garage's mission panel has its own builder, which BuildResults does not call.
 */
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The results: the page "RewardPage" (metres, coins, the tier-mission panel, the rank bar, fireworks points),
/// its bottom bar "RewarBottomBar", the reward fly-ins on "UI", and the level-bar tap that opens the rank bar popup.
/// </summary>
public static partial class ShellContent
{
    /// <summary>
    /// Shared by the star icons, the player's marker and its progress fill on the level bar, so a
    /// change here recolours them together.
    /// </summary>
    private static readonly Color StarColour = new(1f, 0.9f, 0.35f, 1f);
    private static readonly Color PassedColour = new(0.3f, 0.85f, 0.35f, 1f);
    /// <summary>
    /// Besides the failed stamp, this colours the badge on the Spin button.
    /// </summary>
    private static readonly Color FailedColour = new(0.9f, 0.3f, 0.25f, 1f);
    /// <summary>
    /// Sizes inside the strip are written at twice their screen size to make up for this factor.
    /// Another value would also need new numbers in scrollArea and in the bar's element templates.
    /// </summary>
    private const float StripScale = 0.5f;

    /// <summary>
    /// The currency bar and the level bar must already stand under ui, because BuildExpAnimation
    /// looks them up there and attaches icons to them.
    /// </summary>
    private static void BuildResults(UiBuilder c, Transform ui)
    {
        var page = BuildRewardPage(c, ui);
        BuildRewardBar(c, ui);
        BuildExpAnimation(c, ui);
        BuildRankingsPage(c, ui);
        BuildResultsPopups(c, ui);
        // BuildRewardPage assigns rankPanel from BuildRankBar, which returns a new component, so
        // the field is set by the time this line runs.
        page.rankPanel!.SceneObject.SetActive(true);
    }

    /// <summary>A text that changes or moves after placement.</summary>
    private static UITextField Live(UITextField t)
    {
        // The same field is handed back, so the call can wrap c.Text inside an assignment.
        t.dynamic = true;
        return t;
    }

    /// <summary>A button whose label child carries the name the screens look for.</summary>
    private static UIButton NamedButton(UiBuilder c, Transform parent, string name, float x, float y, float w, float h, string label, string labelName,
                                        SceneObject target, string handler, int layer, int order)
    {
        var b = c.Button(parent, name, label, x: x, y: y, w: w, h: h, target: target, handler: handler, layer: layer, order: order);
        var t = Label(b);
        // The label is renamed after the button is built. Callers pass different names ("text",
        // "tfLabel", "TextField"), and a lookup by name depends on the exact spelling.
        t.SceneObject.Name = labelName;
        return b;
    }

    /// <summary>A placeholder set for fireworks: an object whose children mark the points.</summary>
    private static SceneObject FireworkPoints(UiBuilder c, Transform parent, string name, int count, float width, float height, float y)
    {
        var set = c.Node(parent, name, 0, y, 0);
        for (int i = 0; i < count; i++)
        {
            // Spreads the points evenly from edge to edge: six points over 600 give -300, -180,
            // -60, 60, 180, 300. A single point goes to the middle, which also avoids dividing by
            // zero; a count of zero leaves the set without children.
            float fx = count == 1 ? 0f : -width / 2f + width * i / (count - 1);
            // The height repeats in threes: below, middle, above. With a height of 160 that is
            // -80, 0, 80, -80, 0, 80 around the set's own y.
            float fy = (i % 3 - 1) * height / 2f;
            c.Node(set.Transform, "fw" + i, fx, fy, 0);
        }
        return set;
    }

    /// <summary>
    /// Builds the page and returns its component with the mission panel and level bar already
    /// attached; BuildResults relies on that for rankPanel.
    /// </summary>
    private static UIRewardPage BuildRewardPage(UiBuilder c, Transform ui)
    {
        var page = c.Page<UIRewardPage>(ui, TorvanGameplay.RewardPageName);
        var o = page.SceneObject;
        var t = o.Transform;
        var centre = c.Node(t, "CenterScreenAnchor", 0, 0, 0);
        c.Block(centre.Transform, "Back", y: 60, z: 0.03f, w: 700, h: 330, colour: Panel, order: 5);
        var anim = c.Node(centre.Transform, "AnimAnchor", 0, 0, 0);

        // Labels and values hang under one node per group, so moving "Meters" or "Coins" moves the
        // whole group. The names inside repeat between the groups ("LabelTextField",
        // "ValueTextField"), so a lookup has to go through the group.
        var meters = c.Node(anim.Transform, "Meters", -150, 150, 0);
        Live(c.Text(meters.Transform, "LabelTextField", "Your metres", y: 40, w: 260, h: 26, size: 14, order: 20));
        page.m_pCurrentMetersText = Live(c.Text(meters.Transform, "ValueTextField", "0", w: 260, h: 44, size: 24, order: 21));
        page.m_pBestMetersLabel = Live(c.Text(meters.Transform, "BestLabelTextField", "Best", x: 300, y: 40, w: 260, h: 26, size: 14, order: 20));
        page.m_pBestMetersText = Live(c.Text(meters.Transform, "BestValueTextField", "0", x: 300, w: 260, h: 40, size: 20, order: 21));
        var record = Live(c.Text(meters.Transform, "NewRecord", "New record!", x: 300, y: -36, w: 260, h: 26, size: 14, order: 22));
        record.color = new Color(1f, 0.8f, 0.2f, 1f);
        page.newRecord = record.SceneObject;

        var coins = c.Node(anim.Transform, "Coins", -150, 75, 0);
        Live(c.Text(coins.Transform, "LabelTextField", "Coins", y: 20, w: 260, h: 26, size: 14, order: 20));
        page.m_pCoinsValueText = Live(c.Text(coins.Transform, "ValueTextField", "0", y: -12, w: 260, h: 40, size: 20, order: 21));
        c.Block(coins.Transform, "coinIcon", x: -100, y: -15, z: 0.01f, w: 26, h: 26, colour: BarCoinColour, order: 21);

        c.Node(t, "CenterScreenAnchorWeb", 0, 0, 0).SetActive(false);
        page.missionRewardPanel = BuildMissionPanel(c, centre.Transform);
        // The bar hangs on the page itself and not on the centre anchor, so moving that anchor
        // leaves the bar where it is.
        page.rankPanel = BuildRankBar(c, t, "RankPanel", -150, isPopup: false);
        // The returned sets are not kept, so these two names are the way to find the points. The
        // first set lies at heights 70, 150 and 230, the second at -40, 10 and 60.
        FireworkPoints(c, t, "fireworks", 6, 600, 160, 150);
        FireworkPoints(c, t, "fireworks_mission", 6, 500, 100, 10);

        // The label is empty here; its text has to be set later through the child renamed below.
        var share = c.Button(centre.Transform, "ShareButton", "", x: 250, y: 80, w: 140, h: 44, target: o,
                             handler: nameof(UIRewardPage.Signal_OnShareRelease), layer: 0, order: 10);
        var shareLabel = Label(share);
        shareLabel.SceneObject.Name = "tfTextfield";
        // Right of the icon (which ends at -40): a longer word shrinks to the rest of the button.
        var at = shareLabel.Transform.LocalPosition;
        // A 100-wide box centred at 14 runs from -36 to 64: 4 pixels clear of the icon and 6
        // inside the button's right edge at 70.
        shareLabel.Transform.LocalPosition = new Vec3(14 * UiBuilder.P, at.Y, at.Z);
        shareLabel.width = 100;
        // The pivot is worked out from the width, so it is set after the new width.
        shareLabel.pivot = UiBuilder.AnchorOf(shareLabel.alignment, shareLabel.width, shareLabel.height);
        shareLabel.scaleToFit = true;
        page.shareButton = share.SceneObject;
        page.FBIcon = c.Block(share.Transform, "FBIcon", x: -50, w: 20, h: 20, colour: new Color(0.25f, 0.4f, 0.8f, 1f), order: 12);
        // Lies exactly over FBIcon at the same order, which is why one of the two starts hidden.
        page.FBIconGhost = c.Block(share.Transform, "FBIconGhost", x: -50, w: 20, h: 20, colour: new Color(0.5f, 0.5f, 0.5f, 1f), order: 12);
        page.FBIconGhost.SetActive(false);
        var submit = c.Node(t, "SubmitScoreButton", 0, 0, 0);
        submit.SetActive(false);
        page.SubmitScoreButton = submit;
        return page;
    }

    /// <summary>The tier-mission panel on the results: description, passed or failed, reward and progress, stamp and diamond.</summary>
    private static UINewMissionsPanel BuildMissionPanel(UiBuilder c, Transform centre)
    {
        // Fills the fields of a UINewMissionsPanel for the results. The garage's panel uses the
        // same component with a different set of fields: missionText is not set here, while the
        // progress texts and stamp sprites are not set there. Code in the component has to allow
        // for both.
        var o = c.Node(centre, "MissionRewardPanel", 0, -30, 0);
        var panel = o.AddComponent<UINewMissionsPanel>();
        var t = o.Transform;
        c.Block(t, "bg", z: 0.02f, w: 640, h: 110, colour: new Color(0.14f, 0.16f, 0.24f, 0.95f), order: 8);
        panel.titleText = Live(c.Text(t, "titleText", "", x: -60, y: 32, w: 480, h: 26, size: 13, order: 20));
        panel.descriptionText = Live(c.Text(t, "descriptionText", "", x: -60, y: 4, w: 480, h: 30, size: 16, order: 20));
        panel.rewardText = Live(c.Text(t, "rewardText", "", x: 220, y: 30, w: 140, h: 26, size: 13, order: 20));
        panel.rewardValue = Live(c.Text(t, "rewardValue", "", x: 220, w: 140, h: 28, size: 14, order: 20));
        // The three reward icons share one spot and all start active. Whatever fills the panel has
        // to hide those that do not apply, or they cover each other.
        panel.coinsRewardItem = c.Block(t, "coinsRewardItem", x: 280, z: 0.01f, w: 22, h: 22, colour: BarCoinColour, order: 21);
        panel.expRewardItem = c.Block(t, "expRewardItem", x: 280, z: 0.01f, w: 22, h: 22, colour: StarColour, order: 21);
        panel.gemsRewardItem = c.Block(t, "gemsRewardItem", x: 280, z: 0.01f, w: 20, h: 20, colour: BarDiamondColour, order: 21);
        // The progress texts hang under one node, so they can be shown or hidden together.
        var group = c.Node(t, "progressGroup", -60, -32, 0);
        panel.progressGroup = group;
        // The prefix is right aligned and the goal left aligned, so longer text grows away from
        // where the two meet.
        panel.progressTextPrefix = Live(c.Text(group.Transform, "progressTextPrefix", "", x: -40, w: 120, h: 24, size: 13,
                                               align: TextAnchor.MiddleRight, order: 20));
        panel.progressTextGoal = Live(c.Text(group.Transform, "progressTextGoal", "", x: -40, w: 80, h: 24, size: 13,
                                             align: TextAnchor.MiddleLeft, order: 20));
        panel.progressTextPostfix = Live(c.Text(group.Transform, "progressTextPostfix", "", x: 20, w: 30, h: 24, size: 13,
                                                align: TextAnchor.MiddleLeft, order: 20));
        // Both sprites are PixelsPerUnit pixels wide, which is one unit, so one can replace the
        // other on the stamp without a new scale.
        panel.missionFailedSprite = SizedSprite(FailedColour, PixelsPerUnit);
        panel.missionCompletedSprite = SizedSprite(PassedColour, PixelsPerUnit);
        var stamp = c.Node(t, "missionCompletedItem", -290, 0, 0.01f);
        // On a one-unit sprite this scale gives a stamp of 50 by 50 design pixels.
        stamp.Transform.LocalScale = new Vec3(50 * UiBuilder.P, 50 * UiBuilder.P, 1f);
        var stampDrawable = stamp.AddComponent<SpriteDrawable>();
        stampDrawable.Sprite = panel.missionCompletedSprite;
        stampDrawable.SortingOrder = 22;
        stamp.SetActive(false);
        panel.missionCompletedItem = stamp;
        var diamond = c.Block(t, "diamond", x: 290, y: 40, z: 0.01f, w: 24, h: 24, colour: BarDiamondColour, order: 22);
        var tape = c.Node(diamond.Transform, "tape_new_mission", 0, 0, 0);
        // The diamond block carries its 24-pixel size as its scale, which its children inherit.
        // Multiplying by PixelsPerUnit / 24 cancels that, so the text below is laid out in
        // ordinary design pixels. The 24 must follow the block's size.
        tape.Transform.LocalScale = new Vec3(PixelsPerUnit / 24f, PixelsPerUnit / 24f, 1f);
        panel.specialText = Live(c.Text(tape.Transform, "special_text", "", x: -80, w: 120, h: 20, size: 12, order: 23));
        // Hiding the diamond hides the tape and the special text too, since they are its children.
        diamond.SetActive(false);
        panel.diamondIcon = diamond;
        return panel;
    }

    /// <summary>The level bar strip: the scroller with its mask and tap area, and the element templates.</summary>
    private static UIRankScroller BuildRankBar(UiBuilder c, Transform parent, string name, float y, bool isPopup)
    {
        // Makes a bar with its own scroller, tap area and templates. The templates are built anew
        // for each bar because their drawing order depends on isPopup.
        var o = c.Node(parent, name, 0, y, 0);
        var bar = o.AddComponent<UIRankScroller>();
        var t = o.Transform;
        var scrollerNode = c.Node(t, "Scroller", 0, 0, 0);
        c.Block(scrollerNode.Transform, "Mask", z: 0.03f, w: 820, h: 90, colour: new Color(0.05f, 0.06f, 0.1f, 0.9f), order: 0);
        // The strip works at half scale: its items are laid out in units twice the screen's.
        var strip = c.Node(scrollerNode.Transform, "RankingScroller", 0, 0, 0);
        strip.Transform.LocalScale = new Vec3(StripScale, StripScale, 1f);
        var scroller = strip.AddComponent<UIScroller>();
        // In strip units the area is 1640 by 180; at half scale that is 820 by 90 on the screen,
        // the size of the mask and of the tap area. The three have to change together.
        scroller.scrollArea = new Rect(-820 * UiBuilder.P, -90 * UiBuilder.P, 1640 * UiBuilder.P, 180 * UiBuilder.P);
        scroller.yDragSets = UIScroller.DragActions.Locked;
        scroller.xDragSets = UIScroller.DragActions.Free;
        // The strip's ends are where its outermost texts end: the player's tag above the first level is read whole.
        scroller.textfieldBoundsControl = true;
        // The scroller sits one input layer above the tap button: 2 over 1 on the page, and the
        // same step above PopupLayer in a popup.
        scroller.inputLayer = isPopup ? PopupLayer + 2 : 2;
        bar.scroller = scroller;
        var offset = c.Node(strip.Transform, "offsetNode", 0, 0, 0);
        scroller.offsetNode = offset.Transform;
        var tap = c.Node(t, "TapArea", 0, 0, -0.01f);
        tap.AddComponent<BoxCollider2D>().Size = new Vec2(820 * UiBuilder.P, 90 * UiBuilder.P);
        var tapButton = tap.AddComponent<UIButton>();
        tapButton.inputLayer = isPopup ? PopupLayer + 1 : 1;
        // Press and release both go to the bar's own object, where UIRankScroller handles them.
        tapButton.onPressedEvent.AddTarget(o, nameof(UIRankScroller.Signal_OnTapPress));
        tapButton.onReleaseEvent.AddTarget(o, nameof(UIRankScroller.Signal_OnTapScrollBar));
        // This is the base to which the templates add up to 6, so on the page the bar uses orders
        // 40 to 46 and stays below the bottom bar's buttons at 50.
        int order = isPopup ? PopupOrder + 6 : 40;
        // The start lies two segments left of zero: 2 * 1.2 = 2.4.
        bar.initXPosition = -2.4f;
        // The length of a segment is given here in units and in SegmentTemplate as a 384-pixel
        // bar; change them together so that neighbouring segments still join.
        bar.segmentWidth = 1.2f;
        bar.baseElementRef = SegmentTemplate(c, order);
        bar.unlockableElementRef = UnlockableTemplate(c, order);
        bar.bonusConsumableRef = BonusTemplate(c, order);
        bar.playerElementRef = PlayerTemplate(c, order);
        bar.friendElementRef = FriendTemplate(c, order);
        return bar;
    }

    /// <summary>
    /// The common start of the level bar's elements, the ranking row and the coin burst: a template
    /// object on the UI layer, to which the caller adds components and children.
    /// </summary>
    private static SceneObject TemplateRoot(string name)
    {
        var root = Templates.Create(name);
        root.Layer = UiLayer;
        return root;
    }

    // The templates below are drawn in the strip's units: twice the screen's design pixels.
    private static SceneObject SegmentTemplate(UiBuilder c, int order)
    {
        var root = TemplateRoot("RankElement");
        var element = root.AddComponent<UIRankElement>();
        // The root is the segment's left end. A 384-wide bar centred at 192 runs from 0 to 384,
        // and on the screen it is half as long.
        var grid = c.Node(root.Transform, "grid", 192, 0, 0);
        c.Block(grid.Transform, "horizontal_bar", z: 0.01f, w: 384, h: 14, colour: new Color(0.4f, 0.45f, 0.55f, 1f), order: order);
        // The frame stands at x 384, the right end, so the number belongs to the level the segment
        // leads up to.
        var frame = c.Node(root.Transform, "levelFrame", 384, 36, 0);
        c.Block(frame.Transform, "bg", z: 0.01f, w: 68, h: 48, colour: Panel, order: order + 1);
        element.levelTextfield = Live(c.Text(frame.Transform, "levelTextfield", "", w: 68, h: 48, size: 28, order: order + 2));
        element.diamondIcon = c.Block(root.Transform, "diamondIcon", x: 300, y: -40, z: 0.01f, w: 24, h: 24, colour: BarDiamondColour,
                                      order: order + 1);
        element.diamondTextfield = Live(c.Text(root.Transform, "diamondTextfield", "", x: 250, y: -40, w: 60, h: 40, size: 24, order: order + 2));
        return root;
    }

    /// <summary>
    /// The root's x is the item's place on the strip: the bar goes through it, with the icon above
    /// and the level below.
    /// </summary>
    private static SceneObject UnlockableTemplate(UiBuilder c, int order)
    {
        var root = TemplateRoot("RankUnlockable");
        var item = root.AddComponent<UIRankUnlockable>();
        c.Block(root.Transform, "verticalBar", z: 0.01f, w: 8, h: 80, colour: new Color(0.7f, 0.7f, 0.8f, 1f), order: order + 1);
        var icon = c.Block(root.Transform, "icon", y: 48, z: 0.005f, w: 60, h: 44, colour: PassedColour, order: order + 2);
        // The item keeps the drawable and not the object, so its picture can be changed directly.
        item.icon = icon.GetComponent<SpriteDrawable>();
        item.levelTextfield = Live(c.Text(root.Transform, "levelTextfield", "", y: -52, w: 80, h: 40, size: 24, order: order + 3));
        // The icon reaches x 30 and the star begins at 28, so the star overlaps the icon's side;
        // its higher order draws it on top.
        c.Block(root.Transform, "star", x: 36, y: 48, z: 0.004f, w: 16, h: 16, colour: StarColour, order: order + 3);
        return root;
    }

    /// <summary>
    /// Laid out like the unlockable, with icon above and level below, but without the vertical bar
    /// and with a text for the number beside the icon.
    /// </summary>
    private static SceneObject BonusTemplate(UiBuilder c, int order)
    {
        var root = TemplateRoot("RankBonus");
        var item = root.AddComponent<UIRankBonus>();
        var sprite = c.Block(root.Transform, "itemSprite", y: 48, z: 0.005f, w: 44, h: 44, colour: BarCoinColour, order: order + 2);
        item.itemSprite = sprite.GetComponent<SpriteDrawable>();
        item.levelTextfield = Live(c.Text(root.Transform, "levelTextfield", "", y: -52, w: 80, h: 40, size: 24, order: order + 3));
        item.numTextfield = Live(c.Text(root.Transform, "numTextfield", "", x: 40, y: 20, w: 80, h: 36, size: 22, order: order + 3));
        return root;
    }

    /// <summary>
    /// The marker, its tag and the progress fill share one root, so moving the root moves them
    /// together.
    /// </summary>
    private static SceneObject PlayerTemplate(UiBuilder c, int order)
    {
        var root = TemplateRoot("RankPlayer");
        var marker = root.AddComponent<UIRankPlayer>();
        var bar = c.Node(root.Transform, "Bar", 0, 0, 0);
        // The fill is one unit wide and lies to the left of the node, from -1 to 0. Stretching
        // "Bar" by 3 along x makes it run from -3 to 0, so its right end stays at the marker. Its
        // order is one above the segments' grey bar, which it covers.
        c.Block(bar.Transform, "fill", x: -0.5f * PixelsPerUnit, z: 0.008f, w: PixelsPerUnit, h: 14, colour: StarColour, order: order + 1);
        var icon = c.Block(root.Transform, "icon", z: 0.002f, w: 36, h: 36, colour: StarColour, order: order + 4);
        marker.icon = icon.GetComponent<SpriteDrawable>();
        marker.rankTagTextfield = Live(c.Text(root.Transform, "rankTag", "", y: 52, w: 160, h: 40, size: 24, order: order + 5));
        var fx = c.Node(root.Transform, "fx", 0, 0, 0);
        var p = fx.AddComponent<Particles>();
        // The effect does not start with its object; something has to play it through marker.fx.
        // Since it loops, it then runs until it is stopped.
        p.PlayOnActivate = false;
        p.Loop = true;
        // At 20 sparks a second living 0.4 s, about 8 are alive at once.
        p.EmissionRate = 20f;
        p.StartLifetime = 0.4f;
        p.StartSpeed = 0.6f;
        p.StartSize = 0.03f;
        p.StartColor = StarColour;
        p.Shape = EmitterShape.Sphere(0.03f);
        p.SortingOrder = order + 6;
        marker.fx = p;
        return root;
    }

    /// <summary>A friend on the level bar: their picture in a small frame, raised a little over the strip.</summary>
    private static SceneObject FriendTemplate(UiBuilder c, int order)
    {
        var root = TemplateRoot("RankFriend");
        // A friend uses the player's component, but just the icon is assigned. rankTagTextfield
        // and fx are left unset, so code that handles both kinds cannot count on them.
        var marker = root.AddComponent<UIRankPlayer>();
        // The 40-pixel frame leaves a rim of 4 around the 32-pixel picture. Both orders are below
        // the player's icon, so the player is drawn over a friend at the same place.
        c.Block(root.Transform, "frame", z: 0.003f, w: 40, h: 40, colour: Panel, order: order + 2);
        var icon = c.Block(root.Transform, "icon", z: 0.002f, w: 32, h: 32, colour: FriendColour, order: order + 3);
        marker.icon = icon.GetComponent<SpriteDrawable>();
        return root;
    }

    private static readonly Color FriendColour = new(0.55f, 0.7f, 1f, 1f);

    /// <summary>"RewarBottomBar": Garage, the wheel and Rankings at the left, Play at the right, the best line in the centre.</summary>
    private static void BuildRewardBar(UiBuilder c, Transform ui)
    {
        // The z value is a little less than PageZ, which puts the bar in front of the pages.
        var o = c.Node(ui, "RewarBottomBar", 0, 0, PageZ - 0.05f);
        var bar = o.AddComponent<UIRewardBar>();
        var t = o.Transform;
        // Garage, the leftmost, keeps 10 px from the left edge.
        var left = c.Node(t, "BottomLeftAnchor", -275, -250, 0);
        // The three buttons are 160 apart and 150 wide, so they leave gaps of 10. With the anchor
        // at -275, Garage starts at x -470 and Rankings ends at 0, clear of Play, which starts at
        // 230.
        NamedButton(c, left.Transform, "HallButton", -120, 0, 150, 64, "Garage", "text", o, nameof(UIRewardBar.Signal_OnHallRelease), 3, 50);
        var wheel = NamedButton(c, left.Transform, "SpinWheelButton", 40, 0, 150, 64, "Spin", "text", o, nameof(UIRewardBar.Singal_SpinButton), 3, 50);
        bar.RewardWheelItem = wheel.SceneObject;
        var badge = c.Node(wheel.Transform, "Remaining", 64, 26, 0);
        c.Block(badge.Transform, "bg", z: 0.005f, w: 26, h: 26, colour: FailedColour, order: 53);
        // The text is not stored in the bar component, so code that writes the number has to find
        // it by the names "Remaining" and "tfRemaining".
        Live(c.Text(badge.Transform, "tfRemaining", "", w: 26, h: 26, size: 14, order: 54));
        var rankings = NamedButton(c, left.Transform, "btRankings", 200, 0, 150, 64, "Rankings", "tfLabel", o, nameof(UIRewardBar.Signal_OnRankingsRelease), 3, 50);
        bar.RewardRankingItem = rankings.SceneObject;
        var right = c.Node(t, "BottomRightAnchor", 340, -250, 0);
        bar.playButton = NamedButton(c, right.Transform, "PlayButton", 0, 0, 220, 76, "Play", "TextField", o, nameof(UIRewardBar.Signal_OnPlayRelease), 3, 50).SceneObject;
        // Continue has the same place and size as Play and starts hidden; the bar gets both
        // objects so that it can swap them.
        var cont = NamedButton(c, right.Transform, "ContinueButton", 0, 0, 220, 76, "Continue", "TextField", o, nameof(UIRewardBar.Signal_OnContinueRelease), 3, 50);
        cont.SceneObject.SetActive(false);
        bar.continueButton = cont.SceneObject;
        var centre = c.Node(t, "BottomCenterAnchor", 0, -190, 0);
        Live(c.Text(centre.Transform, "BestLabelTextField", "", w: 500, h: 30, size: 16, order: 50));
        // The side groups pass true for the horizontal flag and the centre group false, while the
        // last flag is true for all three. A new group under this bar needs its own entry here.
        foreach (var (group, x) in new[] { (left, true), (right, true), (centre, false) }) UiBuilder.AnchorToEdges(group, x, true);
        // The finished bar starts hidden and has to be activated before it can be seen.
        o.SetActive(false);
    }

    /// <summary>The fly-ins on "UI", their icons on the bars where the bars lack them, and the coin burst.</summary>
    private static void BuildExpAnimation(UiBuilder c, Transform ui)
    {
        // The component goes on the "UI" object itself, whose children it uses.
        var fly = ui.SceneObject.AddComponent<UIExpAnimation>();
        // These three paths are required: if one is missing, the icons have no parent. Renaming an
        // object in the bars means changing the path here.
        var coinsItem = ui.Find("CurrencyBar/CoinsItem")!;
        var diamondsItem = ui.Find("CurrencyBar/DiamondsItem")!;
        var levelBar = ui.Find("TopLeftObjects/LevelBar")!;
        fly.m_pCoinsAnim = c.Block(coinsItem, "coin", x: -55, z: 0.005f, w: 26, h: 26, colour: BarCoinColour, order: 32);
        fly.m_pDiamondsAnim = c.Block(diamondsItem, "diamond", x: -55, z: 0.005f, w: 22, h: 22, colour: BarDiamondColour, order: 32);
        fly.m_pMetersAnim = c.Block(levelBar, "star_fb_user", x: -60, z: 0.025f, w: 34, h: 34, colour: StarColour, order: 30);
        var fuelNormal = c.Node(ui.Find("CurrencyBar/FuelItem")!, "FuelNormal", -117, 0, 0);
        fly.m_pFuelsAnim = c.Block(fuelNormal.Transform, "fuel", z: 0.005f, w: 12, h: 22, colour: BarFuelColour, order: 32);
        // Unlike the paths above, a missing text is tolerated: the field then stays null.
        fly.m_pCoinsText = coinsItem.Find("tfCoins")?.SceneObject.GetComponent<UITextField>();
        fly.m_pDiamondsText = diamondsItem.Find("tfDiamonds")?.SceneObject.GetComponent<UITextField>();

        var effect = TemplateRoot("CoinEffect");
        var p = effect.AddComponent<Particles>();
        p.Loop = false;
        p.Duration = 1f;
        // With no steady emission and no loop, the burst at time 0 is the whole effect: 12 coins,
        // gone after 0.5 s, well inside the 1 s duration.
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 12));
        p.StartLifetime = 0.5f;
        p.StartSpeed = 0.8f;
        p.StartSize = 0.04f;
        p.StartColor = BarCoinColour;
        p.Shape = EmitterShape.Sphere(0.05f);
        // Higher than the fireworks' 900, so the coins are drawn over the sparks.
        p.SortingOrder = 950;
        fly.CoinEffect = effect;
    }

    /// <summary>
    /// The garage's tier-mission panel, built at <paramref name="right"/> (the middle under the info panel): the goal
    /// line, the mission, its reward and the special-mission diamond at "RightSide/diamond" (the garage view finds it
    /// there). The mission's line shrinks to the info panel's width: the longest missions are wider than the panel.
    /// </summary>
    private static UINewMissionsPanel BuildGarageMissionPanel(UiBuilder c, Transform right)
    {
        const float width = 280;
        var missions = c.Node(right, "MissionPanel", 0, 0, 0);
        var panel = missions.AddComponent<UINewMissionsPanel>();
        var t = missions.Transform;
        panel.missionText = c.Text(t, "tfMission", "", w: width, h: 24, size: 12, order: 22, dynamic: true);
        panel.missionText.scaleToFit = true;
        panel.titleText = c.Text(t, "titleText", "", y: 22, w: width, h: 20, size: 11, order: 22, dynamic: true);
        panel.rewardValue = c.Text(t, "rewardValue", "", y: -20, w: width, h: 20, size: 11, order: 22, dynamic: true);
        // The diamond is a child of right and not of "MissionPanel", so hiding or moving the panel
        // does not affect it; it has to be switched through diamondIcon.
        var diamond = c.Block(right, "diamond", x: 150, z: 0.01f, w: 18, h: 18, colour: BarDiamondColour, order: 23);
        var tape = c.Node(diamond.Transform, "tape_new_mission", 0, 0, 0);
        // Cancels the diamond's 18-pixel scale, so the text's size and offset count in design
        // pixels. The 18 must match the block above.
        tape.Transform.LocalScale = new Vec3(UiBuilder.PixelsPerUnit / 18f, UiBuilder.PixelsPerUnit / 18f, 1f);
        panel.specialText = c.Text(tape.Transform, "special_text", "", y: -16, w: 120, h: 18, size: 10, order: 23, dynamic: true);
        diamond.SetActive(false);
        panel.diamondIcon = diamond;
        return panel;
    }
}

