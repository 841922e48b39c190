/*
 * Assembles the garage page from top to bottom in BuildGaragePage, which calls one helper per
 * region and stores the parts that UIGaragePage drives in its fields. Button signals go by method
 * name to the page object, apart from the location buttons. Panels for states such as locked,
 * unlocked or coming soon are all built at once and mostly start hidden. Many nodes are found
 * again by name, so a rename here has to be matched where they are looked up.
 */
using System.Globalization;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The garage page ("GaragePage"): the location buttons and title over the car row, the car tabs and side areas,
/// the purchase panels, the info panel at the left with its four upgrade bars, Play and the special-vehicles
/// button at the bottom right, the showcase card's frame at the upper right and the 3D rows under the page.
/// </summary>
public static partial class ShellContent
{
    private static readonly Color Coin = new(1f, 0.82f, 0.2f, 1f);
    private static readonly Color Diamond = new(0.4f, 0.85f, 1f, 1f);
    private static readonly Color BarEmpty = new(0.25f, 0.27f, 0.32f, 1f);
    /// <summary>
    /// Also the colour of the "Maxed" text that takes the place of an upgrade button.
    /// </summary>
    private static readonly Color BarFull = new(0.3f, 0.85f, 0.35f, 1f);
    /// <summary>
    /// Same order as RowLocations: index i labels button location(i + 1) and stands for row i of
    /// cars.
    /// </summary>
    private static readonly string[] LocationLabels = { "Europe", "Asia", "New York", "USA" };

    private static void BuildGaragePage(UiBuilder c, Transform ui)
    {
        // This object carries the page's components and is the target of its buttons, so it is
        // made before any region.
        var o = c.Node(ui, UIRoot.GaragePageName, 0, 0, PageZ);
        var page = o.AddComponent<UIGaragePage>();
        o.AddComponent<UIPage>();
        o.AddComponent<ForcedFuelSetting>();
        var t = o.Transform;

        var center = c.Node(t, "AnchorCenter", 0, 0, 0).Transform;
        BuildLocations(c, center, page);
        BuildCarButtons(c, center, page);
        BuildPurchasePanels(c, center, page);
        var rent = c.Node(center, "CarRentTimer", 150, -120, 0);
        rent.SetActive(false);
        page.buyCarText = DynamicText(c, center, "buyCarText", 60, -205, "", 13, 360);
        page.unlockCarText = DynamicText(c, center, "unlockCarText", 60, -208, "", 12, 360);
        // The unlock text may be longer than its 360 pixels and breaks into lines.
        page.unlockCarText.wordWrap = true;

        // Creates "LeftCenterAnchor", which the run goal further down finds by name; calling it
        // later would make that lookup return null.
        BuildInfoPanel(c, t, page);

        // The corner group sits at Play, so it keeps to the window's bottom right corner.
        var bottomRight = c.Node(t, "AnchorBottomRight", 360, -262, 0);
        // Has no label of its own: the text is a separate child, set 10 pixels left to leave room
        // for the arrow at x 75.
        var play = c.Button(bottomRight.Transform, "PlayButton", "", w: 200, h: 64, target: o,
                            handler: nameof(UIGaragePage.Signal_OnPlayRelease), layer: 0, order: 10);
        DynamicText(c, play.Transform, "TextField", -10, 0, "Play", 22, 150, Dark);
        c.Text(play.Transform, "Arrow_enable", ">", x: 75, w: 30, h: 40, size: 24, order: 12).color = Dark;
        // Grey twin of the arrow at the same place. It starts hidden, so the dark arrow is the one
        // in view.
        var disabled = c.Text(play.Transform, "Arrow_disable", ">", x: 75, w: 30, h: 40, size: 24, order: 12);
        disabled.color = new Color(0.4f, 0.4f, 0.4f, 1f);
        disabled.SceneObject.SetActive(false);
        // 64 above Play: Play reaches up to 32 and this button starts at 44, a gap of 12.
        Label(c.Button(bottomRight.Transform, "TrucksButton", "Special vehicles", y: 64, w: 200, h: 40, target: o,
                       handler: nameof(UIGaragePage.Signal_OnTrucksPageRelease), layer: 0, order: 10));
        UiBuilder.BarMotions(bottomRight, -1, 0.2f);

        BuildShowcaseFrame(c, t);
        // The run goal stands under the info panel and keeps to the window's left edge with it.
        page.missionPanel = BuildGarageMissionPanel(c, c.Node(t.Find("LeftCenterAnchor")!, "RightSide", 0, -225, 0).Transform);

        var cheat = c.Button(t, "CheatXPButton", "XP", x: -420, y: -290, w: 90, h: 30, target: o,
                             handler: nameof(UIGaragePage.Signal_OnCheatXPRelease), layer: 0, order: 10);
        // Built with its handler connected but inactive, so it can't be seen or pressed until
        // something activates it.
        cheat.SceneObject.SetActive(false);

        page.barElementEffect = StarBurstTemplate(c);
        BuildGarageRows(o, page);
    }

    /// <summary>
    /// Text that changes while the page runs. The box is twice the font size high, 40 for size 20,
    /// and order 22 puts it above the blocks of the panels and buttons, which use 5 to 14. With no
    /// colour given, the builder's own stays.
    /// </summary>
    private static UITextField DynamicText(UiBuilder c, Transform parent, string name, float x, float y, string text, int size, float w, Color? colour = null)
    {
        var t = c.Text(parent, name, text, x: x, y: y, w: w, h: size * 2f, size: size, order: 22);
        t.dynamic = true;
        if (colour is { } col) t.color = col;
        return t;
    }

    /// <summary>The title and the four location buttons, a radio group: the shown location's button is the disabled one.</summary>
    private static void BuildLocations(UiBuilder c, Transform center, UIGaragePage page)
    {
        var locations = c.Node(center, "Locations", 0, 0, 0).Transform;
        DynamicText(c, locations, "tfGarageTitle", 20, 175, "", 20, 300);
        // Holds the four buttons and is also their target, where the UIToggleButton added after
        // the loop handles them as a group.
        var container = c.Node(locations, "locations_container", 0, 0, 0);
        for (int i = 0; i < 4; i++)
        {
            // Buttons stand at x -100, 20, 140 and 260; a width of 112 leaves gaps of 8.
            var b = c.Button(container.Transform, "location" + (i + 1).ToString(CultureInfo.InvariantCulture), LocationLabels[i],
                             x: -100 + i * 120, y: 250, w: 112, h: 40, target: container, layer: 0, order: 10);
            Label(b);
            // Pale yellow and as large as the button, since "disabled" here marks the chosen
            // location and is not a greyed-out state.
            b.disabled = c.Block(b.Transform, "Disabled", z: 0.01f, w: 112, h: 40, colour: new Color(1f, 0.9f, 0.6f, 1f), order: 10);
            b.disabled.SetActive(false);
            var trigger = b.SceneObject.AddComponent<UILocationTrigger>();
            // A second target besides the container: the button's own object, so the trigger that
            // answers belongs to the location that was pressed.
            b.onReleaseEvent.AddTarget(b.SceneObject, nameof(UILocationTrigger.Signal_OnLocationButtonPressed));
            var lockGroup = c.Node(b.Transform, "lockGroup", 0, -30, 0);
            c.Block(lockGroup.Transform, "lockBack", z: 0.01f, w: 60, h: 20, colour: new Color(0.1f, 0.1f, 0.12f, 0.9f), order: 11);
            DynamicText(c, lockGroup.Transform, "levelToUnlock", 0, 0, "", 12, 60, Coin);
            _ = trigger;
        }
        // Added after the loop, when the four buttons are already children of the container.
        container.AddComponent<UIToggleButton>();
    }

    /// <summary>Numbered car tabs under the row and the transparent side areas at the row's ends.</summary>
    private static void BuildCarButtons(UiBuilder c, Transform center, UIGaragePage page)
    {
        var tabs = c.Node(center, "CarButtons", 0, 0, 0).Transform;
        // Tabs stand at x 40 to 248 in steps of 52. All five call one handler and are told apart
        // by their names, CarButton1 to CarButton5.
        for (int i = 0; i < 5; i++)
            Label(c.Button(tabs, "CarButton" + (i + 1).ToString(CultureInfo.InvariantCulture),
                           (i + 1).ToString(CultureInfo.InvariantCulture), x: 40 + i * 52, y: -168, w: 44, h: 32, target: page.SceneObject,
                           handler: nameof(UIGaragePage.Signal_OnCarSelectedChange), layer: 0, order: 10));
        SideArea(c, center, "InvisibleButtonLeft", -120, page.SceneObject, nameof(UIGaragePage.Signal_OnInvisibleButtonLeftRelease));
        SideArea(c, center, "InvisibleButtonRight", 440, page.SceneObject, nameof(UIGaragePage.Signal_OnInvisibleButtonRightRelease));
        c.Node(center, "InvisibleButtonLeftWeb", -120, 20, 0).SetActive(false);
        c.Node(center, "InvisibleButtonRightWeb", 440, 20, 0).SetActive(false);
    }

    private static void SideArea(UiBuilder c, Transform parent, string name, float x, SceneObject target, string handler)
    {
        var o = c.Node(parent, name, x, 20, 0);
        // The collider is all there is to this button: no picture is set, so it takes presses
        // without being seen. Its size is in scene units, hence the factor P.
        o.AddComponent<BoxCollider2D>().Size = new Vec2(90 * UiBuilder.P, 200 * UiBuilder.P);
        var b = o.AddComponent<UIButton>();
        b.onReleaseEvent.AddTarget(target, handler);
    }

    /// <summary>A price button: its price text "tfTextfield" and the coin and diamond marks.</summary>
    private static UIButton PriceButton(UiBuilder c, Transform parent, string name, float x, float y, float w, SceneObject target, string handler,
        string textName = "tfTextfield")
    {
        var b = c.Button(parent, name, "", x: x, y: y, w: w, h: 40, target: target, handler: handler, layer: 0, order: 12);
        // Moved 8 left and 40 narrower than the button to leave room for the mark. At w 150 the
        // text covers -63 to 47, and the coin at 59 covers 51 to 67.
        DynamicText(c, b.Transform, textName, -8, 0, "", 16, w - 40, Dark);
        c.Block(b.Transform, "coin", x: w / 2 - 16, w: 16, h: 16, colour: Coin, order: 14);
        // Shares the coin's place and starts hidden; showing it means hiding the coin.
        c.Block(b.Transform, "diamond", x: w / 2 - 16, w: 14, h: 14, colour: Diamond, order: 14).SetActive(false);
        return b;
    }

    private static void BuildPurchasePanels(UiBuilder c, Transform center, UIGaragePage page)
    {
        var o = page.SceneObject;
        // The three purchase panels stand on the same spot, (150, -130), so one at a time should
        // be active. This one starts visible, the other two are switched off below.
        var purchase = c.Node(center, "purchaseCar", 150, -130, 0);
        PriceButton(c, purchase.Transform, "PurchaseButton", -70, 0, 150, o, nameof(UIGaragePage.Signal_OnBuyCarButtonPressed));
        var video = PriceButton(c, purchase.Transform, "PurchaseButton (1)", 90, 0, 130, o, nameof(UIGaragePage.Signal_OnVideoRelease), "tfTextfield (1)");
        // The diamond is already hidden by PriceButton, so without the coin the video button shows
        // its text alone.
        video.Transform.Find("coin")!.SceneObject.SetActive(false);

        var unlocked = c.Node(center, "purchaseUnlockedCar", 150, -130, 0);
        // The left button has the handler for the alternative purchase, the right one the usual
        // handler for buying a car.
        PriceButton(c, unlocked.Transform, "PurchaseButton", -95, 0, 150, o, nameof(UIGaragePage.Signal_OnBuyAlternativeCarButtonPressed));
        DynamicText(c, unlocked.Transform, "tfOrLabel", 0, 0, "or", 14, 40);
        PriceButton(c, unlocked.Transform, "PurchaseButton2", 95, 0, 150, o, nameof(UIGaragePage.Signal_OnBuyCarButtonPressed));
        unlocked.SetActive(false);

        // The padlocks hang directly under this panel and the buttons and star under
        // "purchaseLockedCar", so the buttons can be hidden while the lock still plays.
        var lockedPanel = c.Node(center, "LockedPanel", 150, -130, 0);
        var locked = c.Node(lockedPanel.Transform, "purchaseLockedCar", 0, 0, 0);
        PriceButton(c, locked.Transform, "PurchaseButton", -150, 0, 130, o, nameof(UIGaragePage.Signal_OnBuyCarButtonPressed));
        DynamicText(c, locked.Transform, "tfBuyLabel", -60, 0, "or", 14, 40);
        PriceButton(c, locked.Transform, "PurchaseButtonCoins", 20, 0, 130, o, nameof(UIGaragePage.Signal_OnBuyCarButtonPressed));
        var lockedVideo = PriceButton(c, locked.Transform, "PurchaseButton (1)", 160, 0, 100, o, nameof(UIGaragePage.Signal_OnVideoRelease), "tfTextfield (1)");
        lockedVideo.Transform.Find("coin")!.SceneObject.SetActive(false);
        var star = c.Node(locked.Transform, "Star", 0, 60, 0);
        // A square turned by 45 degrees stands in for the star. The turn is on the block alone, so
        // the level number beside it in the tree stays upright.
        c.Block(star.Transform, "starShape", z: 0.01f, w: 44, h: 44, colour: Coin, order: 12).Transform.LocalRotation = Quat.Euler(0f, 0f, 45f);
        DynamicText(c, star.Transform, "tfLevelValue", 0, 0, "", 16, 44, Dark);
        page.StarObject = star;
        var (bump, unlock) = Padlock(c, lockedPanel.Transform, -60, 60);
        page.LockAnimationBump = bump;
        page.LockAnimationUnlock = unlock;
        lockedPanel.SetActive(false);
    }

    /// <summary>The padlock: a closed one (idle) and one whose shackle springs open (a 0.6 s clip).</summary>
    private static (SceneObject Bump, SceneObject Unlock) Padlock(UiBuilder c, Transform parent, float x, float y)
    {
        // Builds one padlock. "shackle" is the path the clip below uses to find the moving part,
        // so the two names must agree.
        SceneObject Lock(string name)
        {
            var o = c.Node(parent, name, x, y, 0);
            c.Block(o.Transform, "body", y: -8, z: 0.01f, w: 30, h: 24, colour: Coin, order: 13);
            c.Block(o.Transform, "shackle", y: 10, z: 0.01f, w: 20, h: 16, colour: new Color(0.75f, 0.75f, 0.8f, 1f), order: 12);
            return o;
        }
        var bump = Lock("LockAnimationBump");
        var unlock = Lock("LockAnimationUnlock");
        var player = unlock.AddComponent<ClipPlayer>();
        // ClampForever holds the last keys, so the lock stays open after 0.6 s and does not snap
        // shut.
        var clip = new Clip("padlock_open", 0.6f, WrapMode.ClampForever);
        // Starts at the shackle's built height of 10 pixels, rises 12 by 0.3 s and stays there.
        // The keys are multiplied by P because LocalPosition is in scene units.
        clip.SetCurve<Transform>("shackle", "LocalPosition.Y", new Curve(new Keyframe(0f, 10 * UiBuilder.P), new Keyframe(0.3f, 22 * UiBuilder.P), new Keyframe(0.6f, 22 * UiBuilder.P)));
        // The empty path means the object that carries the player, so the whole lock swells to 1.2
        // and returns to 1.
        clip.SetCurve<Transform>("", "LocalScale.X", new Curve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.2f), new Keyframe(0.6f, 1f)));
        clip.SetCurve<Transform>("", "LocalScale.Y", new Curve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.2f), new Keyframe(0.6f, 1f)));
        player.DefaultClip = clip;
        player.AddClip(clip);
        // The clip waits for an explicit start, so activating the object is not enough to open the
        // lock.
        player.PlayAutomatically = false;
        unlock.SetActive(false);
        return (bump, unlock);
    }

    /// <summary>The info panel: name, display stats, four upgrade bars, buy-all and the location lock panels.</summary>
    private static void BuildInfoPanel(UiBuilder c, Transform page, UIGaragePage garage)
    {
        var o = garage.SceneObject;
        var anchor = c.Node(page, "LeftCenterAnchor", -330, 10, 0).Transform;
        var info = c.Node(anchor, "InfoPanel", 0, 0, 0).Transform;
        c.Block(info, "Back", z: 0.03f, w: 290, h: 400, colour: Panel, order: 5);

        // One of several contents for the info panel. It starts visible; the coming-soon and
        // parking-lot nodes beside it start hidden and take the same area.
        var stats = c.Node(info, "StatsPanel", 0, 0, 0).Transform;
        DynamicText(c, stats, "tfCarName", 0, 175, "", 20, 270);
        string[] statNames = { "Speed", "Grip", "Turbo" };
        for (int i = 0; i < 3; i++)
        {
            float x = -90 + i * 90;
            c.Text(stats, "tf" + statNames[i] + "Label", statNames[i], x: x, y: 145, w: 80, h: 20, size: 12, order: 22);
            // The name is built from the stat, such as "tfSpeed", and its fixed caption gets
            // "tfSpeedLabel".
            var value = DynamicText(c, stats, "tf" + statNames[i], x, 122, "", 18, 80, Coin);
            // Ties the loop index to the order of statNames: reordering that array without this
            // chain would put values in the wrong field.
            if (i == 0) garage.speed_txt = value;
            else if (i == 1) garage.grip_txt = value;
            else garage.turbo_txt = value;
        }
        for (int b = 0; b < 4; b++) BuildUpgradeBar(c, stats, b, o);
        var buyAll = c.Button(stats, "BuyAllButton", "", y: -172, w: 250, h: 36, target: o,
                              handler: nameof(UIGaragePage.Signal_OnBuyAllUpgradesReleased), layer: 0, order: 10);
        // Caption and price are separate texts, so the price can change without touching the
        // caption.
        DynamicText(c, buyAll.Transform, "tfLabel", -40, 0, "Buy all upgrades", 13, 150, Dark);
        DynamicText(c, buyAll.Transform, "tfPrice", 70, 0, "", 13, 90, Dark);

        var comingSoon = c.Node(info, "ComingSoon", 0, 0, 0);
        c.Text(comingSoon.Transform, "tfComingSoon", "Coming soon", w: 260, h: 40, size: 20, order: 22);
        comingSoon.SetActive(false);

        var lot = c.Node(info, "ParkingLotLocked", 0, 0, 0);
        DynamicText(c, lot.Transform, "tfGarageTitle", 0, 60, "", 18, 260);
        PriceButton(c, lot.Transform, "BuyParkingLotButton", 0, -10, 170, o, nameof(UIGaragePage.Signal_OnBuyParkingLotReleased));
        lot.SetActive(false);
        c.Node(info, "ParkingLotLockedWeb", 0, 0, 0).SetActive(false);

        var xp = c.Node(info, "ParkingLotLockedXP", 0, 0, 0);
        DynamicText(c, xp.Transform, "tfXPTitle", 0, 110, "", 16, 260);
        DynamicText(c, xp.Transform, "tfXP", 0, 70, "", 36, 260, Coin);
        DynamicText(c, xp.Transform, "tfXPText", 0, 30, "", 16, 260);
        DynamicText(c, xp.Transform, "tfBuyFor", 0, -20, "", 14, 260);
        // Padlock builds two locks; here the closed one is kept and renamed, while the opening one
        // stays inactive under the same node.
        var (bump, _) = Padlock(c, xp.Transform, 0, 150);
        bump.Name = "padlock";
        PriceButton(c, xp.Transform, "BuyParkingLotButton", 0, -65, 150, o, nameof(UIGaragePage.Signal_OnBuyParkingLotForDiamondsReleased));
        xp.SetActive(false);

        // Four empty slots, as many as there are locations; nothing is placed in them here.
        garage.comingSoonObjects = new SceneObject?[4];
    }

    /// <summary>One upgrade bar "CarInfoItemN": description, ten elements (empty and full), the price button and "maxed".</summary>
    private static void BuildUpgradeBar(UiBuilder c, Transform stats, int index, SceneObject page)
    {
        // Rows are 56 apart: y 70, 14, -42 and -98, named CarInfoItem1 to CarInfoItem4.
        var item = c.Node(stats, "CarInfoItem" + (index + 1).ToString(CultureInfo.InvariantCulture), 0, 70 - index * 56, 0).Transform;
        c.Text(item, "tfDescription", "", x: -50, y: 14, w: 170, h: 20, size: 12, align: TextAnchor.MiddleLeft, order: 22).dynamic = true;
        var bar = c.Node(item, "Bar", -130, -8, 0).Transform;
        for (int k = 1; k <= 10; k++)
        {
            // Element 1 sits at 8 and element 10 at 8 + 9 * 17 = 161 from the bar's left end.
            // Blocks of 14 leave gaps of 3.
            var element = c.Node(bar, "barElement" + k.ToString(CultureInfo.InvariantCulture), 8 + (k - 1) * 17, 0, 0).Transform;
            c.Block(element, "empty", z: 0.01f, w: 14, h: 14, colour: BarEmpty, order: 12);
            // Covers the empty block at the same place and order, hidden until the level reaches
            // this element.
            c.Block(element, "full", z: 0.01f, w: 14, h: 14, colour: BarFull, order: 12).SetActive(false);
        }
        // The four bars share this button name and handler, so the parent CarInfoItem is what
        // tells them apart.
        var button = c.Button(item, "GreenButtonSquare", "", x: 100, y: -8, w: 76, h: 30, target: page,
                              handler: nameof(UIGaragePage.Signal_OnStatButtonPressed), layer: 0, order: 10);
        // Tints the builder's normal face green. It relies on that face having a SpriteDrawable
        // and fails with a null reference otherwise.
        button.normal!.GetComponent<SpriteDrawable>()!.Color = new Color(0.3f, 0.8f, 0.35f, 1f);
        button.disabled = c.Block(button.Transform, "Disabled", z: 0.01f, w: 76, h: 30, colour: new Color(0.35f, 0.37f, 0.4f, 1f), order: 10);
        button.disabled.SetActive(false);
        DynamicText(c, button.Transform, "tfPrice", 0, 0, "", 12, 70, Dark);
        // Has the same place and width as the button, so it can be shown instead once the bar is
        // full.
        var maxed = DynamicText(c, item, "tfMaxed", 100, -8, "Maxed", 12, 76, BarFull);
        maxed.SceneObject.SetActive(false);
    }

    /// <summary>The frame of the showcase card under the currency bar at the upper right.</summary>
    private static void BuildShowcaseFrame(UiBuilder c, Transform page)
    {
        // The card's view keeps its share of the window's height, so the frame follows only the right edge.
        var anchor = c.Node(page, "AnchorTopRight", 336, 0, 0);
        UiBuilder.AnchorToEdges(anchor, true, false);
        // Fits the showcase's CardViewport on the 960 x 640 screen: its centre (0.85, 0.65) gives
        // x 0.85 * 960 - 480 = 336 and y 0.65 * 640 - 320 = 96. Its height is 0.30 * 640 = 192,
        // just the space between the bars at 98 and -98, each 4 thick. Change both together.
        var frame = c.Node(anchor.Transform, "ShowcaseFrame", 0, 96, 0).Transform;
        var edge = new Color(0.95f, 0.62f, 0.12f, 1f);
        c.Block(frame, "Top", y: 98, z: 0.01f, w: 256, h: 4, colour: edge, order: 30);
        c.Block(frame, "Bottom", y: -98, z: 0.01f, w: 256, h: 4, colour: edge, order: 30);
        c.Block(frame, "Left", x: -126, z: 0.01f, w: 4, h: 196, colour: edge, order: 30);
        c.Block(frame, "Right", x: 126, z: 0.01f, w: 4, h: 196, colour: edge, order: 30);
    }

    /// <summary>The 1 s burst an upgrade plays on the element it fills: a yellow square that pops.</summary>
    private static SceneObject StarBurstTemplate(UiBuilder c)
    {
        // Made as a template and kept in barElementEffect, to be copied for each burst.
        var root = Templates.Create("BarElementBurst");
        root.Layer = UiLayer;
        var d = root.AddComponent<SpriteDrawable>();
        d.Sprite = c.White;
        d.Color = Coin;
        d.SortingOrder = 40;
        // The size comes from the scale of a plain white sprite; once the clip plays, its curves
        // overwrite X and Y.
        root.Transform.LocalScale = new Vec3(20 * UiBuilder.P, 20 * UiBuilder.P, 1f);
        var player = root.AddComponent<ClipPlayer>();
        var clip = new Clip("burst", 1f, WrapMode.ClampForever);
        // Grows from 10 to 34 pixels in the first quarter second, then shrinks to 0. ClampForever
        // holds that 0, so the square stays invisible after the end.
        var scale = new Curve(new Keyframe(0f, 10 * UiBuilder.P), new Keyframe(0.25f, 34 * UiBuilder.P), new Keyframe(1f, 0f));
        // One curve for both axes keeps the shape square.
        clip.SetCurve<Transform>("", "LocalScale.X", scale);
        clip.SetCurve<Transform>("", "LocalScale.Y", scale);
        player.DefaultClip = clip;
        player.AddClip(clip);
        return root;
    }
}
