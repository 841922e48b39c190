using Ravix.UI;
using AnimationType = Torvan.UIEnterExitAnimations.AnimationType;

namespace Torvan.Content;

public static partial class ShellContent
{
    private const float BarExit = 0.6f, BarExitSeconds = 0.25f, BarEnterSeconds = 0.35f;

    /// <summary>
    /// The start page: the logo, the options row at the top, the four locations in the middle, Play at the bottom
    /// right. Each group is a bar of the start-page entry: it leaves upward or downward and comes back staggered.
    /// </summary>
    private static void BuildStartPage(Ctx c, Transform ui)
    {
        var o = Page(ui, UIRoot.StartPageName);
        var page = o.AddComponent<UIStartPage>();
        var t = o.Transform;

        var logo = Node(t, "Logo", 0, 0, 0);
        var darkBand = Block(c, logo.Transform, "bg_black_alpha", 0, 250, 0.03f, 960, 110, new Color(0f, 0f, 0f, 0.45f), 4);
        BarMotions(darkBand, +1, 0.7f);
        var title = Node(logo.Transform, "trv_logo_main", 0, 250, 0);
        var titleText = Text(c, title.Transform, "Title", 0, 0, 0, App.ProductName.ToUpperInvariant(), 30, 4, 600, 70, 20);
        titleText.color = new Color(1f, 0.8f, 0.2f, 1f);
        titleText.dynamic = true;
        BarMotions(title, +1, 0.75f);

        var top = Node(t, "AnchorTop", 0, 170, 0);
        var music = Button(c, top.Transform, "MusicButton", -330, 0, 180, 48, "Music: on", o, nameof(UIStartPage.OnMusicReleased), 0, 10);
        var sound = Button(c, top.Transform, "SoundButton", -130, 0, 180, 48, "Sound: on", o, nameof(UIStartPage.OnSoundReleased), 0, 10);
        Label(Button(c, top.Transform, "btOptions", 60, 0, 160, 48, "Options", o, nameof(UIStartPage.Signal_OnOptionsRelease), 0, 10));
        Label(Button(c, top.Transform, "btHelp", 220, 0, 120, 48, "Help", o, nameof(UIStartPage.Signal_OnHelpWebRelease), 0, 10));
        Label(Button(c, top.Transform, "btHighscores", 370, 0, 160, 48, "Highscores", o, nameof(UIStartPage.Signal_OnHighScoresWebRelease), 0, 10));
        page.musicText = Label(music);
        page.soundText = Label(sound);
        Label(Button(c, top.Transform, "btFreeCoins", 370, -58, 160, 44, "Free coins", o, nameof(UIStartPage.Signal_OnFreeCoinsRelease), 0, 10));
        Label(Button(c, top.Transform, "btFriends", 200, -58, 160, 44, "Friends", o, nameof(UIStartPage.Signal_OnInviteFBFriendsRelease), 0, 10));
        BarMotions(top, +1, 0.8f);

        var centre = Node(t, "CenterAnchor", 0, 40, 0);
        var location = Text(c, centre.Transform, "Location", 0, 60, 0, "Location: Europe", 20, 4, 500, 40, 20);
        location.dynamic = true;
        page.locationText = location;
        for (int tier = 0; tier < 4; tier++) page.tiers.Add(TierTile(c, centre.Transform, o, tier, -330 + tier * 220));
        BarMotions(centre, -1, 0.9f);

        var bgDown = Block(c, t, "BgDown", 0, -270, 0.04f, 960, 100, new Color(0f, 0f, 0f, 0.4f), 4);
        BarMotions(bgDown, -1, 1.0f);

        var bottomLeft = Node(t, "AnchorBottomLeft", -330, -250, 0);
        var wheel = Button(c, bottomLeft.Transform, "btSpinWheel", -40, 0, 180, 70, "Prize wheel", o, nameof(UIStartPage.Signal_OnSpinWheelRelease), 0, 10);
        Label(wheel);
        var remaining = Node(wheel.Transform, "Remaining", 80, 30, -0.01f);
        Text(c, remaining.Transform, "tfRemaining", 0, 0, 0, "", 14, 4, 40, 24, 12).dynamic = true;
        remaining.SetActive(false);
        Label(Button(c, bottomLeft.Transform, "btRankings", 170, 0, 180, 70, "Rankings", o, nameof(UIStartPage.Signal_OnHighscoresRelease), 0, 10));
        BarMotions(bottomLeft, -1, 1.1f);

        var bottomRight = Node(t, "AnchorBottomRight", 280, -250, 0);
        var play = Button(c, bottomRight.Transform, "Play", 0, 0, 260, 80, "Play", o, nameof(UIStartPage.OnPlayReleased), 0, 10);
        Label(play);
        BarMotions(bottomRight, -1, 1.2f);
    }

    /// <summary>
    /// A location tile: the location's name on a button that plays it, and over it while locked a dark area with
    /// the price, the level that opens it and a buy button.
    /// </summary>
    private static UITierItem TierTile(Ctx c, Transform parent, SceneObject page, int tier, float x)
    {
        var o = Node(parent, "Tier" + tier, x, -10, 0);
        var tile = o.AddComponent<UITierItem>();
        tile.tierId = tier;
        var click = Button(c, o.Transform, "ClickArea", 0, 0, 200, 110, UIStartPage.LocationName(tier), page, nameof(UIStartPage.ClickAreaReleased), 0, 10);
        tile.nameText = Label(click);
        var locked = Node(o.Transform, "LockedArea", 0, 0, -0.05f);
        tile.lockedArea = locked;
        Block(c, locked.Transform, "shade", 0, 0, 0.02f, 200, 110, new Color(0f, 0f, 0f, 0.55f), 12);
        tile.levelText = Text(c, locked.Transform, "tfLevel", 0, 38, 0, "", 14, 4, 190, 24, 14);
        tile.levelText.dynamic = true;
        var buyRoot = Node(locked.Transform, "btBuyTier", 0, -22, 0);
        var buy = Button(c, buyRoot.Transform, "btBuyTierbtn", 0, 0, 170, 40, "", page, nameof(UIStartPage.BuyTierReleased), 1, 15);
        tile.priceText = Label(buy);
        tile.buyButton = buy;
        return tile;
    }

    /// <summary>
    /// A bar's two motions on its own object: out by 0.6 units (up for <paramref name="side"/> +1, down for −1) in
    /// 0.25 s, back to where it was built in 0.35 s after <paramref name="enterDelay"/>.
    /// </summary>
    private static UIEnterExitAnimations BarMotions(SceneObject bar, int side, float enterDelay)
    {
        var motions = bar.AddComponent<UIEnterExitAnimations>();
        motions.objectsToMove.Add(bar);
        float home = bar.Transform.LocalPosition.Y;
        motions.animations.Add(new UIEnterExitAnimations.AnimationData
        {
            type = AnimationType.ExitNavBar, coordinateToMove = "y", endPoint = home + side * BarExit,
            duration = BarExitSeconds, easingType = Ease.InBack,
        });
        motions.animations.Add(new UIEnterExitAnimations.AnimationData
        {
            type = AnimationType.EnterNavBar, coordinateToMove = "y", endPoint = home,
            duration = BarEnterSeconds, delay = enterDelay, easingType = Ease.OutBack,
        });
        return motions;
    }

    /// <summary>The quit confirmation over the start page: the question, yes and no. Hidden until the back key.</summary>
    private static SceneObject BuildExitPage(Ctx c, Transform ui)
    {
        var o = Node(ui, "ExitPage", 0, 0, TopZ + 0.05f);
        var popup = o.AddComponent<UISingleButtonPopup>();
        var blocker = Node(o.Transform, "Blocker", 0, 0, 0.05f);
        blocker.AddComponent<BoxCollider2D>().Size = new Vec2(20f, 4f);
        blocker.AddComponent<UIButton>().inputLayer = 30;
        Block(c, o.Transform, "Window", 0, 0, 0.02f, 480, 240, Panel, 300);
        var text = Text(c, o.Transform, "Text", 0, 50, 0, "", 22, 4, 440, 60, 303);
        text.dynamic = true;
        Label(popup.okButton = Button(c, o.Transform, "yes", -100, -50, 160, 56, "", o, nameof(UISingleButtonPopup.Signal_OnOkExitGame), 31, 304));
        Label(popup.cancelButton = Button(c, o.Transform, "no", 100, -50, 160, 56, "", o, nameof(UISingleButtonPopup.Signal_OnCancelRelease), 31, 304));
        o.SetActive(false);
        return o;
    }
}
