/*
 * Assembles two object trees for the special-vehicles screen: the page and a separate advice
 * popup. BuildTrucksPage adds the page's component first, then hands it references to the parts as
 * they are made. Buttons reach their code by method name on a target object: navigation goes to
 * the page, purchases go to the buy popup, which therefore has to exist before the price buttons.
 * BuyButton and LightBar are small factories for the page; BuildTrucksAdvisePopup shares no state
 * with it.
 */
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The special-vehicles page ("TrucksPage"): the carousel of the three transform trucks in front of the page's
/// camera, the lock panel and buy buttons, the vehicle panel at the left, the description and Play at the bottom right.
/// </summary>
public static partial class ShellContent
{
    /// <summary>
    /// Measured from the page's parent: BuildTrucksPage subtracts PageZ again, so the carousel
    /// stands at depth 4 whatever depth the page itself has.
    /// </summary>
    public static readonly Vec3 TrucksCarouselOrigin = new(2.65f, 0f, 4f);

    private static void BuildTrucksPage(UiBuilder c, Transform ui)
    {
        var o = c.Node(ui, UIGaragePage.TrucksPageName, 0, 0, PageZ);
        var page = o.AddComponent<UITrucksPage>();
        o.AddComponent<UIPage>();
        var t = o.Transform;

        var center = c.Node(t, "AnchorCenter", 0, 0, 0).Transform;
        var carousel = center.SceneObject.CreateChild("VehiclesScroller");
        carousel.Layer = Layers.Default;
        carousel.Transform.LocalPosition = TrucksCarouselOrigin - new Vec3(0f, 0f, PageZ);
        var scroller = carousel.AddComponent<UIScroller>();
        scroller.xDragSets = UIScroller.DragActions.Snap;
        scroller.yDragSets = UIScroller.DragActions.Locked;
        scroller.snapSpacing = new Vec2(5.5f, 0f);
        // Spans x -2.5 to 2.5 and y -0.5 to 3. Its width of 5 is less than the snap step of 5.5,
        // so a neighbouring slot's centre lies outside it; clipping is off for such content.
        scroller.scrollArea = new Rect(-2.5f, -0.5f, 5f, 3.5f);
        scroller.clipContent = false;

        // The set under the page (hidden with it): a floor and a back wall, so the road never shows behind the trucks.
        var set = o.CreateChild("Trucks3D");
        set.Layer = Layers.Default;
        set.Transform.LocalPosition = new Vec3(0f, 0f, -PageZ);
        // The floor is 0.3 thick around y -0.65, so its top is at -0.5, level with the lower edge
        // of the scroll area. It runs to z 24, past the wall at 20, and the wall starts at y -1,
        // so no gap opens where they meet.
        Solid(set.Transform, "Floor", new Vec3(60f, 0.3f, 40f), new Vec3(2f, -0.65f, 4f), new Color(0.16f, 0.17f, 0.2f, 1f));
        Solid(set.Transform, "BackWall", new Vec3(60f, 14f, 0.2f), new Vec3(2f, 6f, 20f), new Color(0.3f, 0.32f, 0.38f, 1f));

        // The corner group sits at Play, so it keeps to the window's bottom right corner.
        var bottomRight = c.Node(t, "AnchorBottomRight", 360, -262, 0).Transform;
        DynamicText(c, bottomRight, "tfGarageTitle", -240, 62, "", 14, 520);
        Label(c.Button(bottomRight, "PlayButton", "Garage", w: 200, h: 64, target: o, handler: nameof(UITrucksPage.Signal_OnPlayRelease),
                       layer: 0, order: 10));
        SideArea(c, t, "InvisibleButtonLeft", -120, o, nameof(UITrucksPage.Signal_OnInvisibleButtonLeftRelease));
        SideArea(c, t, "InvisibleButtonRight", 440, o, nameof(UITrucksPage.Signal_OnInvisibleButtonRightRelease));
        c.Node(t, "InvisibleButtonLeftWeb", -120, 20, 0).SetActive(false);
        c.Node(t, "InvisibleButtonRightWeb", 440, 20, 0).SetActive(false);

        var info = c.Node(c.Node(t, "LeftCenterAnchor", -330, 10, 0).Transform, "InfoPanel", 0, 0, 0).Transform;
        c.Block(info, "Back", z: 0.03f, w: 290, h: 300, colour: Panel, order: 5);
        var popup = BuildBuyPopup(c, info);
        // The path depends on the names BuildBuyPopup gives its children; renaming them there
        // breaks this link.
        page.InfoItem = popup.Transform.Find("UpgradePanel/InfoItem");

        // The lock panel and buy buttons are placed beside the carousel by the page.
        var lockItem = c.Node(t, "LockItem", 0, 0, -0.01f);
        // Holds just the star, the level and PurchaseButton. The coins button, the "or" text and
        // the padlock hang on lockItem itself, so hiding this group leaves them in place.
        var locked = c.Node(lockItem.Transform, "BuyPanelLocked", 0, 0, 0);
        var star = c.Node(locked.Transform, "Star", 0, 70, 0);
        // Turning the shape alone makes the square a diamond about 62 across (44 × √2); the level
        // text is its sibling and stays upright.
        c.Block(star.Transform, "starShape", z: 0.01f, w: 44, h: 44, colour: Coin, order: 12).Transform.LocalRotation = Quat.Euler(0f, 0f, 45f);
        DynamicText(c, star.Transform, "tfLevelValue", 0, 0, "", 16, 44, Dark);
        var popupObject = popup.SceneObject;
        PriceButton(c, locked.Transform, "PurchaseButton", 0, 10, 150, popupObject, nameof(UIBuyPopup.OnBuyReleased));
        PriceButton(c, lockItem.Transform, "PurchaseButtonCoins", 0, -40, 150, popupObject, nameof(UIBuyPopup.OnBuyAlternativeReleased));
        page.OrText = DynamicText(c, lockItem.Transform, "tfOr", 0, -15, "or", 12, 40);
        page.BuyPanelLocked = locked;
        var (bump, unlock) = Padlock(c, lockItem.Transform, -100, 70);
        page.LockAnimationBump = bump;
        page.LockAnimationUnlock = unlock;
        page.lockItem = lockItem;
        // Both price groups start switched off, and the page holds references to them for showing
        // them later.
        lockItem.SetActive(false);

        var buy = c.Node(t, "BuyButtons", 0, 0, -0.01f);
        page.buyAlternative = BuyButton(c, buy.Transform, "BuyAlternative", -90, popupObject, nameof(UIBuyPopup.OnBuyAlternativeReleased));
        page.OrTextBuyButtons = DynamicText(c, buy.Transform, "tfOr", 0, 0, "or", 12, 40);
        page.buyNormal = BuyButton(c, buy.Transform, "BuyNormal", 90, popupObject, nameof(UIBuyPopup.OnBuyReleased));
        page.buyButtons = buy;
        buy.SetActive(false);

        // Needs PooledTemplates.Current to be set, with at least three trucks. The three slots
        // hold the same reference, so a change made through one entry shows in the others.
        var truck = PooledTemplates.Current.Actors.Trucks[2];
        page.specialCarList = new SceneObject?[] { truck, truck, truck };
        page.firemenLightsRef = LightBar(new Color(0.95f, 0.1f, 0.1f, 1f), new Color(0.1f, 0.3f, 1f, 1f));
        page.firemenLightsRefGrey = LightBar(new Color(0.35f, 0.35f, 0.35f, 1f), new Color(0.3f, 0.3f, 0.3f, 1f));
        page.stepEffect = StarBurstTemplate(c);
    }

    private static SceneObject BuyButton(UiBuilder c, Transform parent, string name, float x, SceneObject target, string handler)
    {
        // The button's own label stays empty because the price is a separate child text. Two
        // buttons at -90 and 90, each 150 wide, leave a gap of 30 for the "or".
        var b = c.Button(parent, name, "", x: x, w: 150, h: 40, target: target, handler: handler, layer: 0, order: 12);
        DynamicText(c, b.Transform, "PriceTextField", -8, 0, "", 16, 110, Dark);
        var currency = c.Node(b.Transform, "Currency", 59, 0, 0).Transform;
        c.Block(currency, "coin", w: 16, h: 16, colour: Coin, order: 14);
        // Coin and diamond share one spot, so just one may be active; code that shows the diamond
        // has to hide the coin.
        c.Block(currency, "diamond", w: 14, h: 14, colour: Diamond, order: 14).SetActive(false);
        return b.SceneObject;
    }

    /// <summary>The fire truck's roof light bar: a red and a blue lamp.</summary>
    private static SceneObject LightBar(Color left, Color right)
    {
        var root = Templates.Create("FiremenLights");
        // The colours come from the caller, which also builds a grey pair. Lamps 0.5 wide at -0.3
        // and 0.3 leave a gap of 0.1 between them.
        foreach (var (name, x, colour) in new[] { ("Left", -0.3f, left), ("Right", 0.3f, right) })
        {
            var lamp = root.CreateChild(name);
            lamp.Transform.LocalPosition = new Vec3(x, 1.9f, 0.4f);
            var d = lamp.AddComponent<MeshDrawable>();
            d.Mesh = MeshBuilder.Box(new Vec3(0.5f, 0.18f, 0.3f));
            // Unlit, so the lamp's colour does not depend on the scene's lights; each lamp has its
            // own material.
            d.SharedMaterial = Material.CreateUnlit(colour);
        }
        return root;
    }

    /// <summary>The one-time advice about the special vehicles: texts, cancel and the blocker close it.</summary>
    private static void BuildTrucksAdvisePopup(UiBuilder c, Transform ui)
    {
        // Assigned inside the callback, so MessagePopup has to run that callback before it
        // returns; the lines below use popup at once.
        UITrucksAdvisePopup popup = null!;
        var (o, content) = MessagePopup(c, ui, UITrucksPage.AdvisePopupName, p => popup = p.AddComponent<UITrucksAdvisePopup>());
        // The rename has to come before the next lookup, which uses the new name. The blocker and
        // the OK button then call the same cancel handler.
        o.Transform.Find("Blocker")!.SceneObject.Name = "BlockButton";
        o.Transform.Find("BlockButton")!.SceneObject.GetComponent<UIButton>()!.onReleaseEvent.AddTarget(o, nameof(UITrucksAdvisePopup.Signal_OnCancelRelease));
        // The spelling "titletText" is the lookup key and has to match the child's name exactly.
        popup.tfTextBig = content.Transform.Find("titletText")!.SceneObject.GetComponent<UITextField>();
        popup.tfTextSmall = content.Transform.Find("popupTextField")!.SceneObject.GetComponent<UITextField>();
        popup.tfTap = DynamicText(c, content.Transform, "tfTap", 0, -40, "", 12, 400);
        // On the window, not under it.
        popup.tfTap.sortingOrder = PopupOrder + 3;
        c.Button(content.Transform, "CancelButton", "OK", y: -100, w: 200, h: 50, target: o,
                 handler: nameof(UITrucksAdvisePopup.Signal_OnCancelRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        var fireworks = c.Node(o.Transform, "fireworks", 0, 0, 0).Transform;
        // Lays the nodes out five to a row, 200 apart, with rows 120 lower each time: i = 7 is
        // column 2 of row 1, at x 0 and y 130.
        for (int i = 0; i < UITrucksAdvisePopup.FireworksCount; i++)
            c.Node(fireworks, "firework" + i, -400 + (i % 5) * 200, 250 - (i / 5) * 120, 0);
    }
}
