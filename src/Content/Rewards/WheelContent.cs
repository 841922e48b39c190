/*
 * Builds the object trees of the prize wheel, prize and no-spins popups, plus the start page's
 * button that opens the wheel. Add makes an empty popup with its blocker for each, then hands it
 * to a builder, which calls Frame for the screen component and "content" and fills that in. The
 * builders store parts in the screen's fields and bind buttons to its handlers by name, so object
 * names and fields are the contract with the screens. The wheel has a turning part, "inner", and
 * still parts beside it, such as the pointer; both are hinged bodies that start kinematic.
 * Positions are design pixels, while physics values and motion end points are world units (pixels
 * times P).
 */
using Ravix.UI;
using static Torvan.Content.RewardsUi;

namespace Torvan.Content;

/// <summary>
/// The prize wheel's popups under "UI": "WheelPopup" (the rotor "content/wheel/inner" with its eight slots and
/// rim dots, the pointer, spin and buy buttons), "WheelFeedbackPopup" and "NoMoreSpinsPopup"; and the start
/// page's wheel button "AnchorBottomLeft/btSpinWheel".
/// </summary>
public static class WheelContent
{
    public const float WheelZ = 0.33f, FeedbackZ = 0.32f, NoSpinsZ = 0.31f;
    /// <summary>
    /// The blocker listens on this layer and the popup's buttons on the next one up, so each popup
    /// takes two: 34 and 35 here, then 36 and 37, then 38 and 39. A new popup needs a free pair.
    /// </summary>
    public const int WheelLayer = 34;
    private const int FeedbackLayer = 36, NoSpinsLayer = 38;
    /// <summary>
    /// First sorting order of each popup, 30 apart. The wheel popup draws up to order + 12 = 552
    /// and the next popup's backdrop sits at 570 - 2 = 568, so a later popup covers an earlier one
    /// completely. Keep the parts of one popup inside its band.
    /// </summary>
    private const int WheelOrder = 540, FeedbackOrder = 570, NoSpinsOrder = 600;
    /// <summary>The wheel's radius in design pixels; its centre sits at 55 % of the height from the top.</summary>
    private const float Radius = 190f, CentreY = 320f - 0.55f * 640f;
    /// <summary>Pegs on the rim and the pointer: its pivot above the rim, its tip reaching down among the pegs.</summary>
    private const float PegRing = Radius - 14f, PegRadius = 0.03f, PointerPivot = Radius + 47f, PointerLength = 60f, TipRadius = 0.03f;
    /// <summary>Where the wheel waits below the window before it rises in, in its parent's units.</summary>
    private const float WheelOutY = -2.4f, MotionSeconds = 0.3f;

    public static void Add(Transform ui, RewardsArt art)
    {
        BuildWheelPopup(EmptyPopup(ui, UIWheelPopup.PopupName, WheelZ, WheelLayer), art);
        BuildFeedbackPopup(EmptyPopup(ui, UIWheelPopup.FeedbackPopupName, FeedbackZ, FeedbackLayer), art);
        BuildNoMoreSpinsPopup(EmptyPopup(ui, UIWheelPopup.NoMoreSpinsPopupName, NoSpinsZ, NoSpinsLayer), art);
        // The popups are built regardless; only the button depends on the start page already being
        // under ui when this runs.
        if (ui.Find(UIRoot.StartPageName) is { } start) AddWheelButton(start, art);
    }

    /// <summary>The start page's button that opens the wheel.</summary>
    private static void AddWheelButton(Transform startPage, RewardsArt art)
    {
        // An anchor already on the page keeps its own position; the offset -380, -260 applies only
        // when it has to be created.
        var anchor = startPage.Find("AnchorBottomLeft") ?? Node(startPage, "AnchorBottomLeft", -380, -260).Transform;
        var opener = anchor.SceneObject.GetComponent<WheelOpener>() ?? anchor.SceneObject.AddComponent<WheelOpener>();
        // Input layer 0 and order 30 keep this button far below the wheel popup's blocker (34) and
        // backdrop (538), so an open popup covers it. The event goes to the WheelOpener on the
        // anchor, not to the button itself.
        Button(art, anchor, "btSpinWheel", 0, 0, 150, 56, "text", "Spin", opener.SceneObject, nameof(WheelOpener.OnSpinWheelRelease), 0, 30);
    }

    // ------------------------------------------------------------------ wheel

    public static UIWheelPopup BuildWheelPopup(SceneObject o, RewardsArt art)
    {
        const int layer = WheelLayer + 1, order = WheelOrder;
        // No window size is passed, so this popup has a backdrop and "content" but no "Window"
        // panel behind the wheel.
        var (popup, content, _) = Frame<UIWheelPopup>(o, art, order);

        var wheel = Node(content, "wheel", 0, CentreY, 0f);
        popup.wheelGO = wheel;
        // Only what hangs under "inner" turns: disc, slots, dots and pegs. The hub, the anchors
        // and the pointer are children of "wheel", so they rise and sink with it but do not
        // rotate.
        var inner = Node(wheel.Transform, "inner", 0, 0, 0f);
        inner.Transform.LocalEulerAngles = new Vec3(0f, 0f, UIWheelPopup.RestAngle(0, 0f)); // the pointer over slot 0's middle, clear of the pegs
        var body = inner.AddComponent<Body2D>();
        body.Inertia = 0.02f;
        body.AngularDrag = 0f;
        // Kinematic, so that physics leaves the rotor alone while its parent is being moved by the
        // enter motion.
        body.IsKinematic = true;
        var hinge = inner.AddComponent<Hinge2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(0f, 10000f);
        // The connected anchor is not worked out automatically, because the whole wheel changes
        // place after it is built. The popup gets physicsAnchorPoints below as the reference
        // positions.
        hinge.AutoConfigureConnectedAnchor = false;
        popup.wheelBody = body;
        popup.wheelHinge = hinge;
        Picture(inner.Transform, "disc", art.WheelDisc, 0, 0, 0.02f, Radius * 2, Radius * 2, Color.White, order);

        var slicesNode = Node(inner.Transform, "slices", 0, 0, 0f);
        popup.slices = new Transform?[UIWheelPopup.SliceCount];
        for (int g = 0; g < UIWheelPopup.SliceCount; g++)
            popup.slices[g] = BuildSlice(slicesNode.Transform, art, g, order + 2);
        var dots = Node(inner.Transform, "dots", 0, 0, 0f);
        popup.dots = new UIWheelActiveElement?[UIWheelPopup.DotCount];
        for (int k = 0; k < UIWheelPopup.DotCount; k++)
        {
            // Dots run clockwise in 15° steps, starting 2° right of the top: dot 0 is at 88°, dot
            // 1 at 73°, dot 6 at -2°. A full turn at this step takes 24 dots, so the step and
            // DotCount belong together.
            float a = (88f - 15f * k) * MathF.PI / 180f;
            var dot = Node(dots.Transform, "dot" + k, MathF.Cos(a) * (Radius - 5), MathF.Sin(a) * (Radius - 5), 0.01f);
            var light = dot.AddComponent<UIWheelActiveElement>();
            light.normalGraphic = Picture(dot.Transform, "normal", art.Dot, 0, 0, 0f, 9, 9, new Color(0.6f, 0.55f, 0.45f), order + 1);
            light.selectedGraphic = Picture(dot.Transform, "selected", art.Dot, 0, 0, 0f, 13, 13, new Color(1f, 1f, 0.5f), order + 1);
            // Both faces exist from the start at the same spot; the light begins in its normal
            // state with the larger, brighter face hidden.
            light.selectedGraphic.SetActive(false);
            popup.dots[k] = light;
        }
        var pegs = Node(inner.Transform, "pegs", 0, 0, 0f);
        for (int g = 0; g < UIWheelPopup.SliceCount; g++)
        {
            // Pegs stand on the borders between slots: peg 0 at 90° and peg 1 at 45° enclose slot
            // 0, whose middle is 67.5°. The 45° step closes the circle for eight slots, so it must
            // change together with SliceCount and the angle in BuildSlice.
            float a = (90f - 45f * g) * MathF.PI / 180f;
            var peg = Node(pegs.Transform, "peg" + g, MathF.Cos(a) * PegRing, MathF.Sin(a) * PegRing);
            peg.AddComponent<CircleCollider2D>().Radius = PegRadius;
            // Picture expects pixels, so the collider's radius is turned back from units: 0.03 * 2
            // * 320 = 19.2 pixels. The drawn pin thus matches the circle the pointer hits.
            Picture(peg.Transform, "pin", art.Dot, 0, 0, 0.005f, PegRadius * 2f / P, PegRadius * 2f / P, new Color(0.85f, 0.85f, 0.9f), order + 2);
        }
        Node(wheel.Transform, "centerRef", 0, 0, 0f);
        Picture(wheel.Transform, "bg_label", art.Block, 0, 0, 0.015f, 70, 70, new Color(0.95f, 0.75f, 0.2f), order + 3);
        var anchorWheel = Node(wheel.Transform, "anchorWheel", 0, 0, 0f);
        var anchorArrow = Node(wheel.Transform, "anchorArrow", 0, PointerPivot, 0f);
        // Order matters: index 0 is the rotor's centre, index 1 the pointer's pivot. They must
        // stay at the same places as "inner" and "red_arrow".
        popup.physicsAnchorPoints = new Transform?[] { anchorWheel.Transform, anchorArrow.Transform };
        BuildPointer(popup, wheel.Transform, art, order + 6);
        AddWheelMotions(popup, o, wheel);

        var texts = Node(content, "texts", 0, 0, 0f).Transform;
        // The title sits between the top bars (in front of the wheel) and the pointer.
        Text(texts, "tfTitle", 0, 245, "", 22, 600, 44, order + 8, dynamic: true).color = new Color(1f, 0.85f, 0.2f, 1f);
        Text(texts, "tfStill", 330, 60, "", 12, 220, 30, order + 8, dynamic: true);
        // Of these texts only this one is kept in a popup field; the others can be reached only
        // through the object tree, so their names must stay.
        popup.spinRemainingText = Text(texts, "tfRemaining", 330, 20, "", 22, 120, 40, order + 8, dynamic: true);
        Text(texts, "tfExtraSpin", -330, 60, "", 12, 220, 30, order + 8, dynamic: true);
        popup.spinButton = Button(art, texts, "SpinButton", 330, -60, 170, 60, "tfTextfield", "Spin", o,
            nameof(UIWheelPopup.Signal_OnSpinWheelRelease), layer, order + 10);
        var buy = Button(art, content, "ExtraSpinButton", -330, 0, 170, 60, "tfTextfield", "10", o,
            nameof(UIWheelPopup.Signal_OnExtraSpinRelease), layer, order + 10);
        // Order + 12 puts the diamond above the button's label, which Button draws at order + 11.
        Picture(buy.Transform, "diamond", art.DailyBonusIcons[4], 55, 0, -0.01f, 32, 32, Color.White, order + 12);
        popup.extraSpinButton = buy;
        FireworkPoints(content, 700, 500);
        popup.carIcons = CarIcons(art);
        return popup;
    }

    /// <summary>
    /// "red_arrow": a light rotor hinged at its pivot above the rim, free to swing 0–45° counter-clockwise, its
    /// round tip among the pegs; frozen until the popup's motion ends.
    /// </summary>
    private static void BuildPointer(UIWheelPopup popup, Transform wheel, RewardsArt art, int order)
    {
        // The pivot is 237 pixels above the wheel's centre, outside the 190-pixel rim, so the
        // pointer hangs down into the ring of pegs.
        var arrow = Node(wheel, "red_arrow", 0, PointerPivot, 0.005f);
        var body = arrow.AddComponent<Body2D>();
        // A tenth of the rotor's inertia, so a peg can flick the pointer aside while the wheel
        // loses little of its speed.
        body.Inertia = 0.002f;
        body.AngularDrag = 0f;
        body.IsKinematic = true;
        var hinge = arrow.AddComponent<Hinge2D>();
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(0f, 45f);
        var tip = arrow.AddComponent<CircleCollider2D>();
        tip.Radius = TipRadius;
        // The tip lies 237 - 60 = 177 pixels from the wheel's centre, almost on the peg ring at
        // 176, so passing pegs strike it. Changing PointerPivot, PointerLength or PegRing alone
        // breaks this contact.
        tip.Offset = new Vec2(0f, -PointerLength * P);
        // Off at first, so the tip cannot touch a peg while the wheel is still being moved into
        // place.
        tip.Enabled = false;
        popup.arrowTip = tip;
        popup.arrowBody = body;
        popup.arrowHinge = hinge;
        popup.wheelArrow = arrow.AddComponent<UIWheelArrow>();
        // Centred half a length below the pivot and 76 pixels tall, the picture reaches 8 pixels
        // past both the pivot and the centre of the tip.
        Picture(arrow.Transform, "arrow", art.Pointer, 0, -PointerLength * 0.5f, 0f, 30, PointerLength + 16f, Color.White, order);
    }

    /// <summary>The wheel rises in from below and sinks back out; the dark backdrop fades with it.</summary>
    private static void AddWheelMotions(UIWheelPopup popup, SceneObject popupObject, SceneObject wheel)
    {
        var motions = wheel.AddComponent<UIEnterExitAnimations>();
        motions.objectsToMove.Add(wheel);
        // The motion ends where the wheel was built: -32 pixels / 320 = -0.1 units. Both come from
        // CentreY, so moving the wheel there keeps them together.
        float inY = CentreY * P;
        // The same motion is registered for the popup and the page variant of entering, and below
        // for leaving, so the wheel moves alike in either case.
        foreach (var type in new[] { UIEnterExitAnimations.AnimationType.EnterPopup, UIEnterExitAnimations.AnimationType.EnterPage })
            motions.animations.Add(new UIEnterExitAnimations.AnimationData { type = type, coordinateToMove = "y", endPoint = inY, duration = MotionSeconds, easingType = Ease.OutBack });
        foreach (var type in new[] { UIEnterExitAnimations.AnimationType.ExitPopup, UIEnterExitAnimations.AnimationType.ExitPage })
            motions.animations.Add(new UIEnterExitAnimations.AnimationData { type = type, coordinateToMove = "y", endPoint = WheelOutY, duration = MotionSeconds, easingType = Ease.InBack });
        // The path depends on Frame having run first with its default holder name and on the name
        // Shade gives the picture. If either changes, the fade is skipped without an error.
        if (popupObject.Transform.Find("background/bg_black_gradient") is { } gradient)
        {
            var fade = gradient.SceneObject.AddComponent<UIEnterExitAnimations>();
            fade.objectsToMove.Add(gradient.SceneObject);
            fade.animations.Add(new UIEnterExitAnimations.AnimationData { type = UIEnterExitAnimations.AnimationType.FadeInPopup, coordinateToMove = "alpha", endPoint = 0.7f, duration = 0.25f });
            fade.animations.Add(new UIEnterExitAnimations.AnimationData { type = UIEnterExitAnimations.AnimationType.FadeOutPopup, coordinateToMove = "alpha", endPoint = 0.7f, duration = 0.25f });
        }
    }

    /// <summary>Slot g: centred at 67.5° − 45g on the wheel, one icon per prize kind, the amount, and its two lights.</summary>
    private static Transform BuildSlice(Transform parent, RewardsArt art, int g, int order)
    {
        // Slots run clockwise from the right of the top: slot 0 at 67.5°, slot 2 at -22.5°. The
        // slot's node stays unturned at the wheel's centre; the angle only places its children,
        // with the lights at 167.2 pixels, the icons at 117.8 and the amount at 68.4.
        float a = (67.5f - 45f * g) * MathF.PI / 180f;
        var slice = Node(parent, "slice" + g, 0, 0, 0f);
        var light = slice.AddComponent<UIWheelActiveElement>();
        var selected = Picture(slice.Transform, "selected", art.Dot, MathF.Cos(a) * (Radius * 0.88f), MathF.Sin(a) * (Radius * 0.88f), 0.005f, 22, 22,
            new Color(1f, 1f, 0.4f), order + 1);
        selected.SetActive(false);
        light.selectedGraphic = selected;
        light.normalGraphic = Picture(slice.Transform, "normal", art.Dot, MathF.Cos(a) * (Radius * 0.88f), MathF.Sin(a) * (Radius * 0.88f), 0.005f, 12, 12,
            new Color(0.5f, 0.45f, 0.3f), order + 1);
        var icons = Node(slice.Transform, "icons", MathF.Cos(a) * Radius * 0.62f, MathF.Sin(a) * Radius * 0.62f, 0f);
        for (int kind = 0; kind < art.WheelIcons.Length; kind++)
        {
            // The index in WheelIcons is also the WheelItem value, so the art must be in the
            // enum's order. All icons share one spot and are meant to be switched by activating
            // them.
            var icon = Picture(icons.Transform, ((UIWheelItem.WheelItem)kind).ToString(), art.WheelIcons[kind], 0, 0, 0f, 42, 42, Color.White, order);
            icon.AddComponent<UIWheelItem>().item = (UIWheelItem.WheelItem)kind;
            // Kind 1 is the one icon visible until another is chosen.
            icon.SetActive(kind == 1);
        }
        var text = Text(slice.Transform, "text", MathF.Cos(a) * Radius * 0.36f, MathF.Sin(a) * Radius * 0.36f, "", 12, 80, 24, order + 2, dynamic: true);
        text.color = Color.White;
        return slice.Transform;
    }

    /// <summary>
    /// Pairs a car id with its picture for tiers 0 to 3, so that a car prize can be shown by id.
    /// CarIcons in the art needs at least four entries, in tier order.
    /// </summary>
    private static UIWheelPopup.CarSprite[] CarIcons(RewardsArt art)
    {
        var result = new UIWheelPopup.CarSprite[4];
        for (int tier = 0; tier < 4; tier++)
            result[tier] = new UIWheelPopup.CarSprite(DailyBonusContent.CarIdAt(tier, 3), art.CarIcons[tier]);
        return result;
    }

    // ------------------------------------------------------------------ prize popup

    public static UIWheelFeedbackPopup BuildFeedbackPopup(SceneObject o, RewardsArt art)
    {
        const int layer = FeedbackLayer + 1, order = FeedbackOrder;
        var (popup, content, _) = Frame<UIWheelFeedbackPopup>(o, art, order, window: new Vec2(460, 340));
        popup.greatText = Text(content, "greatText", 0, 125, "", 22, 420, 40, order + 5, dynamic: true);
        popup.greatText.color = new Color(1f, 0.85f, 0.2f, 1f);
        popup.youWinText = Text(content, "youWinText", 0, 80, "", 14, 420, 30, order + 5, dynamic: true);
        popup.numText = Text(content, "numText", -40, 5, "", 26, 200, 50, order + 5, dynamic: true);
        // The popup keeps the drawable, so the picture can be swapped. The scale is worked out
        // from this first sprite's size; one with another WorldSize would not come out at 70 by
        // 70.
        popup.icon = Picture(content, "icon", art.DailyBonusIcons[8], 70, 5, 0.01f, 70, 70, Color.White, order + 3).GetComponent<SpriteDrawable>();
        Button(art, content, "CollectButton", -80, -110, 180, 56, "tfTextfield", "Collect", o, nameof(UIWheelFeedbackPopup.Signal_OnCollectRelease), layer, order + 10);
        var share = Button(art, content, "ShareButton", 120, -110, 120, 56, "tfTextfield", "Share", o, nameof(UIWheelFeedbackPopup.Signal_OnShareRelease), layer, order + 10);
        // Two bare nodes at the same place without a picture; the ghost starts inactive.
        Node(share.Transform, "FBIcon", -40, 0);
        Node(share.Transform, "FBIconGhost", -40, 0).SetActive(false);
        Node(content, "fireworks", 0, 0, 0f);
        return popup;
    }

    // ------------------------------------------------------------------ no spins left

    public static UINoMoreSpinsPopup BuildNoMoreSpinsPopup(SceneObject o, RewardsArt art)
    {
        const int layer = NoSpinsLayer + 1, order = NoSpinsOrder;
        var (popup, content, _) = Frame<UINoMoreSpinsPopup>(o, art, order, window: new Vec2(500, 320));
        // None of the three texts is stored in a popup field, so their names are the only way to
        // find and fill them.
        Text(content, "popupTitle", 0, 115, "", 20, 460, 40, order + 5, dynamic: true);
        Text(content, "popupTextField", 0, 60, "", 13, 460, 40, order + 5, dynamic: true);
        Text(content, "tfExtraSpin", 0, 5, "", 13, 460, 50, order + 5, dynamic: true);
        // The label child is named "TextField" here but "tfTextfield" on the other popup buttons;
        // a lookup by name has to allow for that.
        Button(art, content, "SkipButton", -110, -100, 180, 56, "TextField", "Skip", o, nameof(UINoMoreSpinsPopup.Signal_OnSkipRelease), layer, order + 10);
        var buy = Button(art, content, "ExtraSpinButton", 110, -100, 180, 56, "tfTextfield", "10", o, nameof(UINoMoreSpinsPopup.Signal_OnExtraSpinRelease), layer, order + 10);
        // The price is in diamonds, as on the wheel's own buy button.
        Picture(buy.Transform, "diamond", art.DailyBonusIcons[4], 60, 0, -0.01f, 32, 32, Color.White, order + 12);
        return popup;
    }
}
