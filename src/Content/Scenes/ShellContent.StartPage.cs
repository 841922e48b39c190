using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>
    /// The start page: the logo, the options row at the top, the four locations in the middle, Play at the bottom
    /// right. Each group is a bar of the start-page entry: it leaves upward or downward and comes back staggered.
    /// </summary>
    private static void BuildStartPage(UiBuilder c, Transform ui)
    {
        const float BandWidth = 2400;
        // The second row of buttons (news, friends, free coins) under the top row, ending above the location tiles.
        const float SecondRowY = -56, SecondRowHeight = 40;
        var o = PageObject(c, ui, UIRoot.StartPageName);
        var page = o.AddComponent<UIStartPage>();
        var t = o.Transform;

        // The logo and its band keep to the window's top, the bottom band to its bottom; the named corner and side
        // groups follow their edges too (AnchorPageCorners).
        var logo = c.Node(t, "Logo", 0, 0, 0);
        UiBuilder.AnchorToEdges(logo, false, true);
        // The bands reach past the design's edges, so they span windows wider than it.
        var darkBand = c.Block(logo.Transform, "bg_black_alpha", y: 250, z: 0.03f, w: BandWidth, h: 110,
                               colour: new Color(0f, 0f, 0f, 0.45f), order: 4);
        UiBuilder.BarMotions(darkBand, +1, 0.7f);
        // Low enough in the dark band that the currency bar above leaves the letters whole.
        var title = c.Node(logo.Transform, "trv_logo_main", 0, 230, 0);
        var titleText = c.Text(title.Transform, "Title", App.ProductName.ToUpperInvariant(), w: 600, h: 70, size: 25, order: 20);
        titleText.color = new Color(1f, 0.8f, 0.2f, 1f);
        titleText.dynamic = true;
        UiBuilder.BarMotions(title, +1, 0.75f);

        var top = c.Node(t, "AnchorTop", 0, 170, 0);
        var music = c.Button(top.Transform, "MusicButton", "Music: on", x: -330, w: 180, h: 48, target: o,
                             handler: nameof(UIStartPage.OnMusicReleased), layer: 0, order: 10);
        var sound = c.Button(top.Transform, "SoundButton", "Sound: on", x: -130, w: 180, h: 48, target: o,
                             handler: nameof(UIStartPage.OnSoundReleased), layer: 0, order: 10);
        Label(c.Button(top.Transform, "btOptions", "Options", x: 60, w: 160, h: 48, target: o,
                       handler: nameof(UIStartPage.Signal_OnOptionsRelease), layer: 0, order: 10));
        Label(c.Button(top.Transform, "btHelp", "Help", x: 220, w: 120, h: 48, target: o,
                       handler: nameof(UIStartPage.Signal_OnHelpWebRelease), layer: 0, order: 10));
        var highscores = c.Button(top.Transform, "btHighscores", "Highscores", x: 370, w: 160, h: 48, target: o,
                                  handler: nameof(UIStartPage.Signal_OnHighScoresWebRelease), layer: 0, order: 10);
        Label(highscores);
        page.musicText = Label(music);
        page.soundText = Label(sound);
        var freeCoins = c.Button(top.Transform, "btFreeCoins", "Free coins", x: 370, y: SecondRowY, w: 160, h: SecondRowHeight, target: o,
                                 handler: nameof(UIStartPage.Signal_OnFreeCoinsRelease), layer: 0, order: 10);
        Label(freeCoins);
        // The column at the right end of the row keeps to the window's right edge.
        UiBuilder.AnchorToEdges(highscores.SceneObject, true, false);
        UiBuilder.AnchorToEdges(freeCoins.SceneObject, true, false);
        Label(c.Button(top.Transform, "btFriends", "Friends", x: 200, y: SecondRowY, w: 160, h: SecondRowHeight, target: o,
                       handler: nameof(UIStartPage.Signal_OnInviteFBFriendsRelease), layer: 0, order: 10));
        // The news button under the sound switches, at the left end of the second row.
        var news = c.Button(top.Transform, "btNews", "News", x: -330, y: SecondRowY, w: 160, h: SecondRowHeight, target: o,
                            handler: nameof(UIStartPage.Signal_OnNewsRelease), layer: 0, order: 10);
        news.onPressedEvent.AddTarget(o, nameof(UIStartPage.Signal_OnNewsPressed));
        var newsColours = news.SceneObject.AddComponent<UIButtonsColorModified>();
        newsColours.normal = Label(news).color;
        newsColours.onHover = newsColours.onPressed = new Color(1f, 0.85f, 0.3f, 1f);
        newsColours.disabled = newsColours.normal;
        // The row of friends and free coins hangs below the top row: the pair leaves by a longer way.
        UiBuilder.BarMotions(top, +1, 0.8f, 0.9f);

        // Low enough that the tiles' tops (94 above the anchor) stay under the second row of buttons.
        var centre = c.Node(t, "CenterAnchor", 0, 4, 0);
        // Narrow enough to stay clear of the friends button beside it; a longer location name shrinks to fit.
        var location = c.Text(centre.Transform, "Location", "Location: Europe", y: 112, w: 220, h: 40, size: 20, order: 20);
        location.dynamic = true;
        location.scaleToFit = true;
        page.locationText = location;
        BuildTierScroller(c, centre.Transform, o, page);
        // The locations and their line reach above the screen's middle: they leave by a screen's height.
        UiBuilder.BarMotions(centre, -1, 0.9f, 1.6f);

        var bgDown = c.Block(t, "BgDown", y: -270, z: 0.04f, w: BandWidth, h: 100, colour: new Color(0f, 0f, 0f, 0.4f), order: 4);
        UiBuilder.BarMotions(bgDown, -1, 1.0f);
        UiBuilder.AnchorToEdges(bgDown, false, true);

        var bottomLeft = c.Node(t, "AnchorBottomLeft", -330, -250, 0);
        // The prize-wheel button "btSpinWheel" is the wheel's own (it opens the wheel); its badge is added below.
        Label(c.Button(bottomLeft.Transform, "btRankings", "Rankings", x: 170, w: 180, h: 70, target: o,
                       handler: nameof(UIStartPage.Signal_OnHighscoresRelease), layer: 0, order: 10));
        UiBuilder.BarMotions(bottomLeft, -1, 1.1f);

        var bottomRight = c.Node(t, "AnchorBottomRight", 280, -250, 0);
        var play = c.Button(bottomRight.Transform, "Play", "Play", w: 260, h: 80, target: o, handler: nameof(UIStartPage.OnPlayReleased),
                            layer: 0, order: 10);
        Label(play);
        // A slow pulse draws the eye to Play while it can be pressed.
        var pulse = HudBuilder.AddClip(play.SceneObject, HudBuilder.ScalePulse("PlayPulse", 1.4f, 1.06f, WrapMode.Loop), autoPlay: true);
        var follow = play.SceneObject.AddComponent<StopAnimOnButtonDisable>();
        follow.Button = play;
        follow.Animations.Add(pulse);
        UiBuilder.BarMotions(bottomRight, -1, 1.2f);
    }

    /// <summary>
    /// The badge on the wheel's start-page button: "Remaining" with the extra spins in "tfRemaining", hidden until
    /// the page counts them. Added once the wheel's content has put its button on the page.
    /// </summary>
    public static void AddWheelBadge(Transform ui)
    {
        var c = new UiBuilder();
        if (ui.Find(UIRoot.StartPageName + "/AnchorBottomLeft/btSpinWheel") is not { } wheel) return;
        var remaining = c.Node(wheel, "Remaining", 70, 26, -0.02f);
        c.Block(remaining.Transform, "bg", z: 0.005f, w: 34, h: 26, colour: new Color(0.85f, 0.15f, 0.1f, 1f), order: 40);
        c.Text(remaining.Transform, "tfRemaining", "", w: 40, h: 24, size: 14, order: 41, dynamic: true);
        remaining.SetActive(false);
    }

    /// <summary>The quit confirmation over the start page: the question, yes and no. Hidden until the back key.</summary>
    private static SceneObject BuildExitPage(UiBuilder c, Transform ui)
    {
        var o = c.Node(ui, "ExitPage", 0, 0, TopZ + 0.05f);
        var popup = o.AddComponent<UISingleButtonPopup>();
        c.Blocker(o.Transform, 30);
        c.Shade(o.Transform, 299);
        c.Block(o.Transform, "Window", z: 0.02f, w: 480, h: 240, colour: PopupPanel, order: 300);
        var text = c.Text(o.Transform, "Text", "", y: 50, w: 440, h: 60, size: 22, order: 303);
        text.dynamic = true;
        // The question stays on the window in every language: a long one shrinks.
        text.scaleToFit = true;
        Label(popup.okButton = c.Button(o.Transform, "yes", "", x: -100, y: -50, w: 160, h: 56, target: o,
                                        handler: nameof(UISingleButtonPopup.Signal_OnOkExitGame), layer: 31, order: 304));
        Label(popup.cancelButton = c.Button(o.Transform, "no", "", x: 100, y: -50, w: 160, h: 56, target: o,
                                            handler: nameof(UISingleButtonPopup.Signal_OnCancelRelease), layer: 31, order: 304));
        o.SetActive(false);
        return o;
    }
}
