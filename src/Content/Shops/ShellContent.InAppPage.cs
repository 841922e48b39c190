/*
 * Builds the booster page's scene tree in code from nodes, buttons, texts and pictures made by the
 * shared UiBuilder. BuildInAppPage lays out the page and hands its parts to UIInAppPage; for the
 * six slots it calls BuildShopItem, which makes a node and lets FillShopItem furnish it through
 * SlotFrame and ShopPicture. Input comes back by name: a button gets a target node and a handler
 * name taken with nameof, so the component owning the handler must sit on that node. Sizes and
 * positions are design pixels, multiplied by UiBuilder.P where an engine component is sized
 * directly.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>
    /// Slot size in design pixels. The grid, the info button, the badge and the price line are
    /// computed from it, but the buy button, the icon area and the stamp use fixed numbers and need
    /// a check when it changes.
    /// </summary>
    private const float SlotWidth = 170, SlotHeight = 150;
    /// <summary>
    /// Frame tints, one per slot state. The frame picture is mostly light grey, so a single sprite
    /// can take on all four.
    /// </summary>
    private static readonly Color SlotNormal = new(0.55f, 0.62f, 0.78f, 1f);
    private static readonly Color SlotActive = new(0.4f, 0.85f, 0.45f, 1f);
    private static readonly Color SlotRandom = new(1f, 0.9f, 0.3f, 1f);
    private static readonly Color SlotPrize = new(0.75f, 0.45f, 1f, 1f);
    /// <summary>
    /// Colours the stamp text and also the badge background of the popup variant.
    /// </summary>
    private static readonly Color SoldOutColour = new(0.9f, 0.15f, 0.12f, 1f);

    /// <summary>
    /// The booster page: the title, six booster slots in three columns and two rows, the free booster below them,
    /// the tier mission on the left and Play at the bottom right.
    /// </summary>
    private static void BuildInAppPage(UiBuilder c, Transform ui)
    {
        var o = c.Node(ui, UIInAppPage.PageName, 0, 0, PageZ);
        var page = o.AddComponent<UIInAppPage>();
        o.AddComponent<UIPage>();
        var t = o.Transform;

        var top = c.Node(t, "TopCenterAnchor", 0, 245, 0);
        page.getBoosterText = c.Text(top.Transform, "Title", "GET BOOSTERS", w: 600, h: 44, size: 24, order: 20);
        page.getBoosterText.dynamic = true;

        var bottomRight = c.Node(t, "BottomRightAnchor", 360, -250, 0);
        var play = c.Button(bottomRight.Transform, "PlayButton", "", w: 200, h: 72, target: o,
                            handler: nameof(UIInAppPage.Signal_OnPlayPressed), layer: 0, order: 10);
        // A grey plate of the button's own size, kept in its disabled field. It shares the
        // button's order 10, while the label and arrows use 12 and so stay on top of it.
        play.disabled = c.Block(play.Transform, "Disabled", z: 0.01f, w: 200, h: 72, colour: new Color(0.45f, 0.45f, 0.45f, 1f), order: 10);
        var playText = c.Text(play.Transform, "TextField", "PLAY", x: -10, w: 150, h: 60, size: 22, order: 12);
        playText.color = Dark;
        playText.dynamic = true;
        c.Block(play.Transform, "Arrow_enable", x: 80, w: 20, h: 30, colour: Dark, order: 12);
        // Starts hidden. It occupies the same spot as Arrow_enable, so the two have to be switched
        // together.
        c.Block(play.Transform, "Arrow_disable", x: 80, w: 20, h: 30, colour: new Color(0.3f, 0.3f, 0.3f, 1f), order: 12).SetActive(false);
        page.PlayButton = play;

        var center = c.Node(t, "CenterAnchor", 40, 40, 0);
        var buttons = c.Node(center.Transform, "Buttons", 0, 0, 0);
        page.pageElements = new SceneObject?[6];
        for (int i = 0; i < 6; i++)
        {
            // i % 3 - 1 gives -1, 0 or 1, so the columns stand at -190, 0 and 190 and the rows at
            // 85 and -85; i = 4 lands at (0, -85). Frames end up 20 pixels apart both ways: 190 -
            // 170 and 170 - 150.
            float x = (i % 3 - 1) * (SlotWidth + 20), y = i < 3 ? SlotHeight / 2 + 10 : -SlotHeight / 2 - 10;
            // Names count from 1 and the array from 0: pageElements[0] is ShopItem1.
            page.pageElements[i] = BuildShopItem(c, buttons.Transform, "ShopItem" + (i + 1), x, y, withPopupParts: false);
        }

        // Centred at -210, the 56-pixel button reaches up to -182 and clears the lower row, whose
        // frames end at -85 - 75 = -160.
        var free = c.Node(center.Transform, "FreeBooster", 0, -SlotHeight - 60, 0);
        page.freeBoosterElement = free;
        var freeButton = c.Button(free.Transform, "BuyBoosterButton", "", w: 260, h: 56, target: o,
                                  handler: nameof(UIInAppPage.Signal_OnFreeBoosterPressed), layer: 0, order: 10);
        freeButton.disabled = c.Block(freeButton.Transform, "Disabled", z: 0.01f, w: 260, h: 56,
                                      colour: new Color(0.45f, 0.45f, 0.45f, 1f), order: 10);
        // Index 1 is icon number 2, the surprise pack; FillShopItem uses the same picture for
        // imageRandomWeb.
        ShopPicture(c, freeButton.Transform, "icon", ShopArt.BoosterIcons[1], -100, 0, 0, 44, 44, 12);
        page.freeBoosterText = c.Text(freeButton.Transform, "freeBoosterText", "FREE", x: 20, w: 180, h: 44, size: 18, order: 12);
        page.freeBoosterText.color = Dark;
        page.freeBoosterText.dynamic = true;
        var pulse = freeButton.SceneObject.AddComponent<ClipPlayer>();
        // The button stays still until the clip is played by its name, FreeBoosterPulseClip.
        pulse.PlayAutomatically = false;
        var clip = new Clip(UIInAppPage.FreeBoosterPulseClip, 0.8f, WrapMode.Loop);
        // The first and last keys are equal, so the loop restarts without a jump. One curve drives
        // both X and Y, which keeps the button's proportions.
        var scale = new Curve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.08f), new Keyframe(0.8f, 1f));
        clip.SetCurve<Transform>("", "LocalScale.X", scale);
        clip.SetCurve<Transform>("", "LocalScale.Y", scale);
        pulse.AddClip(clip);

        var left = c.Node(t, "LeftCenterAnchor", -390, 40, 0);
        var mission = c.Node(left.Transform, "MissionPanel", 0, 0, 0);
        c.Block(mission.Transform, "bg", z: 0.02f, w: 160, h: 300, colour: Panel, order: 5);
        var missionText = c.Text(mission.Transform, "tfMission", "", w: 140, h: 260, size: 12, order: 8);
        missionText.dynamic = true;
        missionText.wordWrap = true;
        page.missionPanel = mission.AddComponent<UINewMissionsPanel>();
        page.missionPanel.missionText = missionText;
    }

    /// <summary>
    /// One booster slot (<see cref="UIShopItem"/>): frames for each state, the buy button with its price and
    /// currency icon, the item button over the eight icons, the info button, the sold-out stamp and the stars.
    /// The older booster popup's slots add a badge and a price line.
    /// </summary>
    private static SceneObject BuildShopItem(UiBuilder c, Transform parent, string name, float x, float y, bool withPopupParts)
    {
        var o = c.Node(parent, name, x, y, 0);
        FillShopItem(c, o, withPopupParts);
        return o;
    }

    /// <summary>
    /// Turns an existing node into a slot. Apart from imageRandomWeb, no part is stored in
    /// UIShopItem here, so treat the node names as part of the contract and check that class before
    /// renaming one.
    /// </summary>
    private static void FillShopItem(UiBuilder c, SceneObject o, bool withPopupParts)
    {
        var item = o.AddComponent<UIShopItem>();
        var t = o.Transform;
        SlotFrame(c, t, "Background_normal", SlotWidth, SlotHeight, SlotNormal, 6);
        SlotFrame(c, t, "Background_active", SlotWidth, SlotHeight, SlotActive, 6);
        // Both selection frames are larger than the slot and one order lower, so only their rim
        // shows around it: 6 pixels a side here, 3 for the prize frame.
        SlotFrame(c, t, "Background_random_selection", SlotWidth + 12, SlotHeight + 12, SlotRandom, 5);
        SlotFrame(c, t, "bg_selection_prize", SlotWidth + 6, SlotHeight + 6, SlotPrize, 5);

        var itemNode = c.Node(t, "Item", 0, 12, 0);
        var itemButton = c.Node(itemNode.Transform, "ItemButton", 0, 0, 0);
        // The touch area spans -23 to 47 in height, counting the Item node's offset of 12. The buy
        // button's top edge is at -34, so the two do not overlap.
        itemButton.AddComponent<BoxCollider2D>().Size = new Vec2(110 * UiBuilder.P, 70 * UiBuilder.P);
        var itemUi = itemButton.AddComponent<UIButton>();
        itemUi.onReleaseEvent.AddTarget(o, nameof(UIShopItem.Signal_OnItemPressed));
        // Hovering calls the same two handlers as the buy button below; only the release handlers
        // differ.
        itemUi.onMouseOverEvent.AddTarget(o, nameof(UIShopItem.Signal_OnMoreOver));
        itemUi.onMouseOutEvent.AddTarget(o, nameof(UIShopItem.Signal_OnMoreOut));
        var icons = c.Node(itemNode.Transform, "Icons", 0, 0, 0);
        // The icons are stacked at one place with one order, so a slot reads properly only with a
        // single icon active. Index i becomes the node Icon(i + 1).
        for (int i = 0; i < ShopArt.BoosterIcons.Length; i++)
            ShopPicture(c, icons.Transform, "Icon" + (i + 1), ShopArt.BoosterIcons[i], 0, 0, 0, 72, 72, 8);

        var buy = c.Button(t, "BuyBoosterButton", "", y: -52, w: 130, h: 36, target: o, handler: nameof(UIShopItem.Signal_OnMoreReleased),
                           layer: 0, order: 9);
        buy.onMouseOverEvent.AddTarget(o, nameof(UIShopItem.Signal_OnMoreOver));
        buy.onMouseOutEvent.AddTarget(o, nameof(UIShopItem.Signal_OnMoreOut));
        buy.disabled = c.Block(buy.Transform, "Disabled", z: 0.01f, w: 130, h: 36, colour: new Color(0.45f, 0.45f, 0.45f, 1f), order: 9);
        var price = c.Text(buy.Transform, "tfTextfield", "", x: 12, w: 90, h: 30, size: 16, order: 11);
        price.color = Dark;
        price.dynamic = true;
        ShopPicture(c, buy.Transform, "coin", ProgressionArt.Coins, -45, 0, 0, 24, 24, 11);
        // Shares the coin's place and starts hidden, so a fresh slot shows a coin price.
        ShopPicture(c, buy.Transform, "diamond", ProgressionArt.Gems, -45, 0, 0, 24, 24, 11).SetActive(false);

        // Centred at (67, 57), which leaves the 28-pixel button 4 pixels inside the frame's top
        // right corner.
        var info = c.Button(t, "btMark", "i", x: SlotWidth / 2 - 18, y: SlotHeight / 2 - 18, w: 28, h: 28, target: o,
                            handler: nameof(UIShopItem.Signal_OnInfoReleased), layer: 0, order: 12);
        Label(info);

        var soldOut = c.Node(t, "FxSoldOut", 0, 12, -0.01f);
        var stamp = c.Text(soldOut.Transform, "SoldOut", "PURCHASED", w: 170, h: 40, size: 22, order: 14);
        stamp.color = SoldOutColour;
        stamp.dynamic = true;
        var stampPlayer = soldOut.AddComponent<ClipPlayer>();
        stampPlayer.PlayAutomatically = false;
        // Two clips that differ only in the final tilt: the stamp shrinks from 1.6 to 1 while
        // turning to 15 or -15 degrees in 0.6 seconds. ClampForever holds the last pose, so it
        // stays tilted afterwards.
        foreach (var (clipName, tilt) in new[] { (UIShopItem.SoldOutLeftClip, 15f), (UIShopItem.SoldOutRightClip, -15f) })
        {
            var clip = new Clip(clipName, 0.6f, WrapMode.ClampForever);
            var scale = new Curve(new Keyframe(0f, 1.6f), new Keyframe(0.6f, 1f));
            clip.SetCurve<Transform>("", "LocalScale.X", scale);
            clip.SetCurve<Transform>("", "LocalScale.Y", scale);
            clip.SetCurve<Transform>("", "LocalEulerAngles.Z", new Curve(new Keyframe(0f, 0f), new Keyframe(0.6f, tilt)));
            stampPlayer.AddClip(clip);
        }

        var stars = c.Node(t, "FxStars", 0, 12, -0.02f);
        var sparkle = ParticleBursts.Sparkle(stars, duration: 0.6f, count: 20, lifetime: 0.7f, speed: 1.2f, size: 0.05f, new Color(1f, 0.9f, 0.35f, 1f), radius: 0.1f);
        // One above the stamp's order of 14, so the sparkles fly in front of the text.
        sparkle.SortingOrder = 15;

        if (withPopupParts)
        {
            var badge = c.Node(t, "Badge", -SlotWidth / 2 + 20, SlotHeight / 2 - 20, 0);
            c.Block(badge.Transform, "bg", z: 0.01f, w: 32, h: 28, colour: SoldOutColour, order: 12);
            c.Text(badge.Transform, "BadgeTextfield", "", w: 30, h: 26, size: 14, order: 13).dynamic = true;
            var priceLine = c.Node(t, "Price", 0, -SlotHeight / 2 - 18, 0);
            c.Text(priceLine.Transform, "PriceTextField", "", x: 14, w: 100, h: 26, size: 16, order: 12).dynamic = true;
            var currency = c.Node(priceLine.Transform, "Currency", -40, 0, 0);
            ShopPicture(c, currency.Transform, "coin", ProgressionArt.Coins, 0, 0, 0, 22, 22, 12);
            ShopPicture(c, currency.Transform, "diamond", ProgressionArt.Gems, 0, 0, 0, 22, 22, 12);
        }
        item.imageRandomWeb = ShopArt.BoosterIcons[1];
    }

    /// <summary>
    /// Draws the shared frame at any size: only the part inside coreRect stretches, so the rim
    /// keeps its thickness. The pivot is half of width and height, which centres the frame on its
    /// node, and so must be set after them.
    /// </summary>
    private static UINineSlice SlotFrame(UiBuilder c, Transform parent, string name, float w, float h, Color colour, int order)
    {
        var o = c.Node(parent, name, 0, 0, 0.03f);
        var n = o.AddComponent<UINineSlice>();
        n.sprite = ShopArt.Frame;
        n.coreRect = ShopArt.FrameCore;
        n.width = w * UiBuilder.P;
        n.height = h * UiBuilder.P;
        n.pivot = new Vec2(n.width / 2f, n.height / 2f);
        n.sortingOrder = order;
        n.color = colour;
        return n;
    }

    /// <summary>A sprite drawn <paramref name="w"/> by <paramref name="h"/> design pixels.</summary>
    private static SceneObject ShopPicture(UiBuilder c, Transform parent, string name, Sprite sprite, float x, float y, float z, float w, float h, int order) =>
        c.Block(parent, name, x: x, y: y, z: z, w: w, h: h, colour: Color.White, order: order, sprite: sprite);
}
