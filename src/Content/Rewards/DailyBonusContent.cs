using Ravix.UI;
using static Torvan.Content.RewardsUi;

namespace Torvan.Content;

/// <summary>
/// The daily-bonus popups under "UI": the calendar "DailyBonusPopup" (five day tiles copied from one template)
/// and the lost-streak popup "DailyBonusSequencePopup". Each builder fills a popup object it is given.
/// </summary>
public static class DailyBonusContent
{
    public const float CalendarZ = 0.35f, SequenceZ = 0.34f;
    public const int CalendarLayer = 30, SequenceLayer = 32;
    private const int CalendarOrder = 500, SequenceOrder = 520;
    /// <summary>The tiles are laid out in their own units (3.5 apart at the ends); this fits them to the window.</summary>
    private const float ItemsScale = 0.3f;
    /// <summary>Both popups dim the screen a little less than the others, under their "Backgrounds".</summary>
    private const float CalendarDim = 0.6f;
    private const string DimHolder = "Backgrounds";

    /// <summary>Adds both popups under the UI root object.</summary>
    public static void Add(Transform ui, RewardsArt art)
    {
        BuildDailyBonusPopup(EmptyPopup(ui, TorvanDailyBonusManager.DailyBonusPopupName, CalendarZ, CalendarLayer), art);
        BuildDailyBonusSequencePopup(EmptyPopup(ui, TorvanDailyBonusManager.DailyBonusSequencePopupName, SequenceZ, SequenceLayer), art);
    }

    // ------------------------------------------------------------------ calendar

    public static UIDailyBonusPopup BuildDailyBonusPopup(SceneObject o, RewardsArt art)
    {
        const int layer = CalendarLayer + 1, order = CalendarOrder;
        var (popup, content, shade) = Frame<UIDailyBonusPopup>(o, art, order, window: new Vec2(920, 480), dimAlpha: CalendarDim, dimHolder: DimHolder);
        popup.title = Text(content, "title", 0, 195, "", 22, 800, 50, order + 5, dynamic: true);
        popup.title.color = new Color(1f, 0.85f, 0.2f, 1f);
        popup.subTitle = Text(content, "subTitle", 0, 152, "", 12, 800, 34, order + 5, dynamic: true);

        var items = Node(content, "Items", 0, 0, 0f);
        items.Transform.LocalScale = new Vec3(ItemsScale, ItemsScale, 1f);
        popup.itemRef = BuildDayTile(items.Transform, art, o, layer, order + 1);

        popup.collectButton = Button(art, content, "CollectButton", 0, -190, 240, 60, "tfTextfield", "Collect", o,
            nameof(UIDailyBonusPopup.Signal_OnOkRelease), layer, order + 10);
        FireworkPoints(content, 800, 400);
        AddPopupMotions(content.SceneObject, shade, CalendarDim);

        popup.dailyBonusIcons = art.DailyBonusIcons;
        popup.misteryItemIcon = art.MysteryIcon;
        popup.dailyBonusBoosterIcons = art.BoosterIcons;
        popup.carIcons = CarIcons(art, 2);
        popup.IconSize = TileIconPixels * RewardsUi.P;
        return popup;
    }

    private const float TileIconPixels = 240f;
    private const float ContentOutY = -2.2f;

    /// <summary>The panel rises in from below and sinks back out; the dark backdrop fades with it.</summary>
    private static void AddPopupMotions(SceneObject content, SceneObject gradient, float shade)
    {
        var motions = content.AddComponent<UIEnterExitAnimations>();
        motions.objectsToMove.Add(content);
        motions.animations.Add(new UIEnterExitAnimations.AnimationData { type = UIEnterExitAnimations.AnimationType.EnterPopup, coordinateToMove = "y", endPoint = 0f, duration = UIDailyBonusPopup.ExitSeconds, easingType = Ease.OutBack });
        motions.animations.Add(new UIEnterExitAnimations.AnimationData { type = UIEnterExitAnimations.AnimationType.ExitPopup, coordinateToMove = "y", endPoint = ContentOutY, duration = UIDailyBonusPopup.ExitSeconds, easingType = Ease.InBack });
        var fade = gradient.AddComponent<UIEnterExitAnimations>();
        fade.objectsToMove.Add(gradient);
        fade.animations.Add(new UIEnterExitAnimations.AnimationData { type = UIEnterExitAnimations.AnimationType.FadeInPopup, coordinateToMove = "alpha", endPoint = shade, duration = 0.25f });
        fade.animations.Add(new UIEnterExitAnimations.AnimationData { type = UIEnterExitAnimations.AnimationType.FadeOutPopup, coordinateToMove = "alpha", endPoint = shade, duration = 0.25f });
    }

    /// <summary>The template tile "Day", in the tiles' own units (one unit = 320 design pixels before scaling).</summary>
    private static UIDailyBonusDay BuildDayTile(Transform items, RewardsArt art, SceneObject popupObject, int layer, int order)
    {
        const float w = 500, h = 660;
        var o = Node(items, "Day", 0, 0, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vec2(w * P, h * P);
        var button = o.AddComponent<UIButton>();
        button.inputLayer = layer;
        button.onReleaseEvent.AddTarget(popupObject, nameof(UIDailyBonusPopup.Signal_OnDailyItemPressed));
        var day = o.AddComponent<UIDailyBonusDay>();
        var t = o.Transform;
        // The big prize's day carries a ribbon under its name; only today's tile is framed.
        var tenBg = Picture(t, "dayten_bg", art.Block, 0, 250, 0.012f, w - 20, 100, new Color(1f, 0.5f, 0.1f, 0.9f), order + 3);
        tenBg.SetActive(false);
        day.passedGraphic = Picture(t, "passed", art.TilePassed, 0, 0, 0.02f, w, h, Color.White, order + 1);
        day.normalGraphic = Picture(t, "normal", art.TileNormal, 0, 0, 0.02f, w, h, Color.White, order + 1);
        day.todayGraphic = Picture(t, "today", art.TileToday, 0, 0, 0.015f, w, h, Color.White, order + 2);
        // The frame hides and shows with today's tile, so it hangs under it: its size is given in the tile's own
        // scale, which already stretches the tile's picture to w x h.
        var frame = Picture(day.todayGraphic.Transform, "frame", art.Block, 0, 0, 0.015f, w + 60, h + 60, new Color(1f, 0.85f, 0.2f, 1f), order);
        var tileScale = day.todayGraphic.Transform.LocalScale;
        var frameScale = frame.Transform.LocalScale;
        frame.Transform.LocalScale = new Vec3(frameScale.X / tileScale.X, frameScale.Y / tileScale.Y, 1f);
        day.paidTextField = Text(t, "tfPaid", 0, -160, "", 22, w - 40, 60, order + 4, dynamic: true);
        day.paidTextField.color = Dark;
        day.paidTextField.SceneObject.SetActive(false);
        day.dayTextField = Text(t, "tfDay", 0, 250, "", 26, w - 40, 110, order + 4, dynamic: true);
        day.todayTextField = Text(t, "tfToday", 0, 250, "", 26, w - 40, 110, order + 4, dynamic: true);
        day.todayTextField.color = Dark;
        day.prizeTextField = Text(t, "tfPrize", 0, -240, "", 30, w - 40, 110, order + 4, dynamic: true);
        day.icon = Picture(t, "icon", art.DailyBonusIcons[0], 0, 0, 0.01f, TileIconPixels, TileIconPixels, Color.White, order + 3);
        Node(t, "fireworks", 0, 0, 0f).SetActive(false);
        return day;
    }

    /// <summary>Each tier's car at the given index, with the tier's picture.</summary>
    public static UIWheelPopup.CarSprite[] CarIcons(RewardsArt art, int index)
    {
        var result = new UIWheelPopup.CarSprite[4];
        for (int tier = 0; tier < 4; tier++)
            result[tier] = new UIWheelPopup.CarSprite(CarIdAt(tier, index), art.CarIcons[tier]);
        return result;
    }

    /// <summary>The first car of each tier (Europe, Asia, New York, USA) in the car list.</summary>
    private static readonly TorvanGameplay.CarId[] TierFirstCar =
    {
        TorvanGameplay.CarId.Car_1_europe, TorvanGameplay.CarId.Car_1_oriental,
        TorvanGameplay.CarId.Car_1_american, TorvanGameplay.CarId.Car_1_muscle,
    };

    internal static TorvanGameplay.CarId CarIdAt(int tier, int index) => TierFirstCar[tier] + index;

    // ------------------------------------------------------------------ lost streak

    public static UIDailyBonusSequencePopup BuildDailyBonusSequencePopup(SceneObject o, RewardsArt art)
    {
        const int layer = SequenceLayer + 1, order = SequenceOrder;
        var (popup, outer, _) = Frame<UIDailyBonusSequencePopup>(o, art, order, window: new Vec2(640, 440), dimAlpha: CalendarDim, dimHolder: DimHolder);
        var c = Node(outer, "content", 0, 0, 0f).Transform;
        popup.titleText = Text(c, "titleText", 0, 175, "", 22, 600, 50, order + 5, dynamic: true);
        popup.titleText.color = new Color(1f, 0.45f, 0.3f, 1f);
        popup.descriptionText = Text(c, "descriptionText", 0, 132, "", 12, 600, 34, order + 5, dynamic: true);
        popup.saveText = Text(c, "saveText", 0, 95, "", 14, 600, 34, order + 5, dynamic: true);
        popup.daysLeftPrefixText = Text(c, "daysLeftPrefixText", -150, 50, "", 12, 180, 34, order + 5, dynamic: true);
        popup.daysLeftText = Text(c, "daysLeftText", -50, 50, "", 18, 60, 40, order + 5, dynamic: true);
        popup.daysLeftPrefixText.color = popup.daysLeftText.color = new Color(1f, 0.85f, 0.2f, 1f);
        popup.daysLeftPostfixText = Text(c, "daysLeftPostfixText", 100, 50, "", 12, 280, 34, order + 5, dynamic: true);
        var icon = Picture(c, "icon", art.DailyBonusIcons[9], 0, -45, 0.01f, 110, 110, Color.White, order + 3);
        popup.icon = icon.GetComponent<SpriteDrawable>();

        popup.skipButton = Button(art, c, "OkButton", -140, -160, 220, 60, "TextField", "Skip", o,
            nameof(UIDailyBonusSequencePopup.Signal_OnOkButtonRelease), layer, order + 10);
        popup.buyButton = Button(art, c, "BuyButton", 140, -160, 220, 60, "tfTextfield", "5", o,
            nameof(UIDailyBonusSequencePopup.Signal_OnBuyButtonRelease), layer, order + 10);
        var buy = popup.buyButton.Transform;
        Picture(buy, "coin", art.DailyBonusIcons[0], 60, 0, -0.01f, 36, 36, Color.White, order + 12).SetActive(false);
        Picture(buy, "diamond", art.DailyBonusIcons[4], 60, 0, -0.01f, 36, 36, Color.White, order + 12);
        return popup;
    }
}
