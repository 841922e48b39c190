/*
 * Builds the object tree of the in-run HUD and connects it to its page behaviour. Build adds the
 * page and the vehicle filler, then runs one builder per screen group; these create named
 * children, store some of them in page fields and point buttons at page methods by name. UIPage
 * comes last, when the fields and children are in place. Flyers are made as templates outside the
 * page tree, and AddMissionsPanel fills a separate object under the interface root. Positions and
 * sizes are in pixels unless multiplied by P, with 320 pixels to a unit.
 */
using Ravix.UI;
using static Torvan.Content.HudBuilder;

namespace Torvan.Content;

/// <summary>
/// The in-run HUD page "IngamePage": time top left, metres, coins and speed top right with the bolts below, the
/// checkpoint bar top centre, the combo bar centre right, the mission panel left, the special-vehicle buttons
/// bottom right and pause in the top right corner; the screen halves steer. Groups keep to their screen edges.
/// </summary>
public static class IngamePageContent
{
    /// <summary>
    /// Base of the drawing order. The groups stay between 2 below it (arrows) and 11 above it
    /// (radial fills), so 38 to 51, which leaves them under the flyers at 78 to 80.
    /// </summary>
    private const int HudOrder = 40;
    private static readonly Color Orange = new(0.98f, 0.6f, 0.1f, 1f);
    private static readonly Color Red = new(0.9f, 0.12f, 0.1f, 1f);
    private static readonly Color Yellow = new(1f, 0.85f, 0.15f, 1f);
    private static readonly Color Gray = new(0.25f, 0.27f, 0.32f, 0.8f);
    private static readonly Color Plate = new(0.05f, 0.06f, 0.1f, 0.45f);

    /// <summary>Fills the page object: its behaviours (before its <see cref="UIPage"/>), elements and flyer templates.</summary>
    public static UIIngamePage Build(SceneObject pageObject, HudArt? art = null)
    {
        // Without shared art a new set is made, so pass one in when several builders use the same
        // pictures.
        var a = art ?? HudArt.Make();
        var page = pageObject.AddComponent<UIIngamePage>();
        var filler = pageObject.AddComponent<SpecialVehicleFiller>();
        var t = pageObject.Transform;

        BuildSteering(page, t);
        BuildButtonsBar(a, t, pageObject);
        BuildStatus(a, page, t);
        BuildTurbo(a, t);
        BuildCheckpointBar(a, page, t);
        BuildHints(a, page, t);
        BuildArrows(a, t);
        BuildMissionPanel(a, page, t);
        BuildSpecialVehicleButtons(a, filler, t);
        BuildFlyerTemplates(a, page);
        page.skyboxMat = Material.CreateSky(new Color(0.25f, 0.45f, 0.85f), new Color(0.8f, 0.85f, 0.95f), new Color(0.3f, 0.3f, 0.3f));

        // Added just when missing, so an object that already carries a UIPage does not get a
        // second one.
        if (pageObject.GetComponent<UIPage>() == null) pageObject.AddComponent<UIPage>();
        return page;
    }

    /// <summary>"MissionsPanel" under "UI": the record of the mission kinds passed in the run, with its two texts.</summary>
    public static UIMissionsPanel AddMissionsPanel(Transform ui)
    {
        var o = Node(ui, "MissionsPanel", -380, -60, 0.5f);
        var panel = o.AddComponent<UIMissionsPanel>();
        foreach (var name in new[] { "titleText", "missionText" })
        {
            // The title sits at 20 and the mission text at -10, which leaves 30 pixels between the
            // lines.
            var text = Text(o.Transform, name, "", y: name == "titleText" ? 20 : -10, w: 220, h: 26, size: 18, order: HudOrder, dynamic: true);
            // The texts are anchored one by one, not their parent: sideways to the edge, with the
            // height left as it is.
            Anchor(text.SceneObject, true, false);
        }
        return panel;
    }

    /// <summary>
    /// Lays three invisible touch areas over the window: two halves that report press and release
    /// for steering, and one full area that reports release alone.
    /// </summary>
    private static void BuildSteering(UIIngamePage page, Transform t)
    {
        page.leftAllScreenButton = ScreenHalf(t, "LeftScreenButton", -1f, nameof(UIIngamePage.Signal_OnLeftPressed), nameof(UIIngamePage.Signal_OnLeftReleased));
        page.rightAllScreenButton = ScreenHalf(t, "RightScreenButton", 1f, nameof(UIIngamePage.Signal_OnRightPressed), nameof(UIIngamePage.Signal_OnRightReleased));
        var all = Node(t, "AllScreenButton", 0, 0, 0.05f);
        // 12 units wide around the centre, so it spans -6 to 6, the same width as the two halves
        // together.
        all.AddComponent<BoxCollider2D>().Size = new Vec2(12f, UiBuilder.CoverSize * UiBuilder.P);
        var b = all.AddComponent<UIButton>();
        b.inputLayer = 2;
        b.onReleaseEvent.AddTarget(t.SceneObject, nameof(UIIngamePage.Signal_OnAllScreenReleased));
    }

    private static UIButton ScreenHalf(Transform t, string name, float side, string pressed, string released)
    {
        // Wide and tall enough for any window: each half reaches far past its screen edges.
        var o = Node(t, name, side * 960, 0, 0.08f);
        // The centre lies 960 pixels, or 3 units, to the side, and the box is 6 units wide. The
        // right half thus covers 0 to 6 and the left one -6 to 0: they meet in the middle without
        // a gap or overlap. Change the offset and the width together.
        o.AddComponent<BoxCollider2D>().Size = new Vec2(6f, UiBuilder.CoverSize * UiBuilder.P);
        var b = o.AddComponent<UIButton>();
        b.inputLayer = 0;
        b.repeatHoldOff = 0f; // steering taps come as fast as the player can make them
        // Both signals are needed: the press starts the steering and the release ends it.
        b.shouldDisablePressSignal = false;
        b.shouldDisableReleaseSignal = false;
        b.onPressedEvent.AddTarget(t.SceneObject, pressed);
        b.onReleaseEvent.AddTarget(t.SceneObject, released);
        // A finger that slides off the half before lifting sends the same release message,
        // otherwise the steering would stay held.
        b.onReleaseOutsideEvent.AddTarget(t.SceneObject, released);
        return b;
    }

    /// <summary>
    /// Makes the corner buttons and the time display. The buttons send their messages to the page
    /// object, so the handler names must exist on a behaviour there.
    /// </summary>
    private static void BuildButtonsBar(HudArt a, Transform t, SceneObject page)
    {
        var bar = Node(t, "ButtonsBar", 0, 0);
        var bt = bar.Transform;
        var pause = IconButton(bt, "PauseButton", a.Pause, 430, 270, 72, 1, HudOrder + 10, page, nameof(UIIngamePage.Signal_OnPauseRelease));
        Anchor(pause.SceneObject, true, true);
        var resume = IconButton(bt, "ResumeButton", a.Resume, 430, 270, 72, 1, HudOrder + 10, page, nameof(UIIngamePage.Signal_OnResumeRelease));
        Anchor(resume.SceneObject, true, true);
        // Resume has the same place and size as pause, so it starts hidden and just one of the two
        // shows.
        resume.SceneObject.SetActive(false);
        var camera = IconButton(bt, "CameraButton", a.Camera, 430, 190, 56, 1, HudOrder + 10, page, nameof(UIIngamePage.Signal_OnSwitchCamera));
        Anchor(camera.SceneObject, true, true);

        var time = Node(bt, "Time", -400, 268);
        Anchor(time, true, true);
        var tt = time.Transform;
        // The plate holds the clock (from -64) and the time bar (from -60) as well as the time.
        Block(tt, a, "plate", x: 46, y: -6, w: 228, h: 96, colour: Plate, order: HudOrder - 1);
        var clock = Picture(tt, "icon_clock_hud", a.Clock, -40, 6, HudOrder);
        AddClip(clock.SceneObject, ScalePulse("ClockShake", 0.3f, 1.2f, WrapMode.Loop));
        // On the plate, right of the clock; a longer time shrinks before it reaches the plate's edge.
        var text = StrokedText(tt, "TextField", "00''", x: -8, y: 6, w: 150, h: 64, size: 52, align: TextAnchor.MiddleLeft,
                               order: HudOrder, dynamic: true);
        // The low-time pulse lasts half a second and loops. Green and blue drop to 0.15 at 0.25 s
        // while red is left alone, so the text turns red, and at the same moment it swells to
        // 1.12. First and last keys are equal, so the loop has no jump.
        var pulse = new Clip("TimePulse", 0.5f, WrapMode.Loop);
        var fade = new Curve(new Keyframe(0f, 1f), new Keyframe(0.25f, 0.15f), new Keyframe(0.5f, 1f));
        pulse.SetCurve<UITextField>("", "color.G", fade);
        pulse.SetCurve<UITextField>("", "color.B", fade);
        var scale = new Curve(new Keyframe(0f, 1f), new Keyframe(0.25f, 1.12f), new Keyframe(0.5f, 1f));
        pulse.SetCurve<Transform>("", "LocalScale.X", scale);
        pulse.SetCurve<Transform>("", "LocalScale.Y", scale);
        AddClip(text.SceneObject, pulse);
        var timeBar = Node(tt, "Bar", -60, -36);
        var orange = Picture(timeBar.Transform, "bar_orange_bg", HudArt.Bar(200, 12, Orange, "bar_orange"), 0, 0, HudOrder);
        // A child of the orange bar with the same size, one order higher: when switched on it
        // covers the orange, and any scaling of the orange bar carries over to it.
        var red = Picture(orange.Transform, "bar_red_bg", HudArt.Bar(200, 12, Red, "bar_red"), 0, 0, HudOrder + 1);
        red.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the right-hand values, the combo display and the double-score badge. Most are found
    /// by their names; the page gets direct references to just the multiplier's outline and the two
    /// combo backgrounds.
    /// </summary>
    private static void BuildStatus(HudArt a, UIIngamePage page, Transform t)
    {
        var status = Node(t, "Status", 0, 0);
        var st = status.Transform;
        // The three values keep their names directly under "Status"; the anchor moves them with the edge. They start
        // below the checkpoint bar's row, where the pointer's distance text passes when it nears the bar's end.
        var meters = StrokedText(st, "MetersValue", "0", x: 330, y: 228, w: 220, h: 40, size: 44, align: TextAnchor.MiddleRight,
                                 order: HudOrder, dynamic: true);
        // The number is right-aligned at 330 and its unit left-aligned at 338, so added digits
        // grow to the left and the unit stays put. The speed row uses the same pair of positions.
        var metersUnit = StrokedText(st, "Meters", "m", x: 338, y: 228, w: 60, h: 40, size: 30, align: TextAnchor.MiddleLeft,
                                     order: HudOrder, dynamic: true);
        var coins = StrokedText(st, "Coins", "0", x: 330, y: 182, w: 220, h: 40, size: 44, align: TextAnchor.MiddleRight, order: HudOrder,
                                dynamic: true);
        var coinIcon = Picture(st, "CoinsIcon", a.Coin, 356, 182, HudOrder, 0.75f);
        AddClip(coinIcon.SceneObject, ScalePulse("CoinBounce", 0.25f, 1.3f, WrapMode.Once));
        var speed = StrokedText(st, "SpeedValue", "0", x: 330, y: 136, w: 220, h: 40, size: 44, align: TextAnchor.MiddleRight,
                                order: HudOrder, dynamic: true);
        var speedUnit = StrokedText(st, "SpeedUnit", "km/h", x: 338, y: 136, w: 100, h: 40, size: 28, align: TextAnchor.MiddleLeft,
                                    order: HudOrder, dynamic: true);
        // Anchored alike, so the rows keep their spacing of 46 pixels (228, 182, 136) in any
        // window.
        foreach (var o in new[] { meters.SceneObject, metersUnit.SceneObject, coins.SceneObject, coinIcon.SceneObject, speed.SceneObject, speedUnit.SceneObject })
            Anchor(o, true, true);

        var multiplier = StrokedText(st, "Multiplier", "COMBO 1", x: 330, y: 20, w: 300, h: 44, size: 34, align: TextAnchor.MiddleRight,
                                     order: HudOrder + 2, dynamic: true);
        AddClip(multiplier.SceneObject, ScalePulse("MultiplierPop", 0.3f, 1.35f, WrapMode.Once));
        Anchor(multiplier.SceneObject, true, false);
        // The outline is a separate text field in a child named "stroke". The page needs its own
        // reference to it, and building fails here if the child is missing.
        page.scoreMultiplierStroke = multiplier.Transform.Find("stroke")!.SceneObject.GetComponent<UITextField>();

        var combo = Node(st, "ComboBar", 140, -20);
        Anchor(combo, true, false);
        var ct = combo.Transform;
        var bg = Picture(ct, "bar_bg", HudArt.Bar(200, 28, Plate, "combo_bg"), -10, 0, HudOrder);
        page.comboBarBg = bg.SceneObject;
        // This width is the full combo: 192 pixels, which the 96-pixel fill reaches at an x scale
        // of 2. Half a combo is a scale of 1. Resize both pictures together.
        var gray = Picture(ct, "bar_gray_bg", HudArt.Bar(192, 16, Gray, "combo_gray"), 0, 0, HudOrder + 1);
        page.comboBarGrayBg = gray.SceneObject;
        // The fill's picture is half as wide as the grey bar: its x scale is twice the width it shows.
        Picture(ct, "bar_yellow_bg", HudArt.Bar(96, 16, Yellow, "combo_fill"), 0, 0, HudOrder + 2);
        gray.Transform.LocalScale = Vec3.One;

        // Under the combo bar, clear of the turbo bolts above it.
        var reverse = Node(st, "ReverseMultiplier", 300, -72);
        Anchor(reverse, true, false);
        Picture(reverse.Transform, "badge", a.Disc, 0, 0, HudOrder + 3, 1f, Red);
        Text(reverse.Transform, "Text", "x2", w: 64, h: 40, size: 28, order: HudOrder + 4);
        var blink = new Clip("ReverseBlink", 0.6f, WrapMode.Loop);
        // The empty path means the group itself, so badge and text grow together. Both axes use
        // equal keys, which keeps the disc round.
        blink.SetCurve<Transform>("", "LocalScale.X", new Curve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.2f), new Keyframe(0.6f, 1f)));
        blink.SetCurve<Transform>("", "LocalScale.Y", new Curve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.2f), new Keyframe(0.6f, 1f)));
        AddClip(reverse, blink);
    }

    /// <summary>
    /// Builds three bolts and the bar below them. Nothing is stored in the page, so the object
    /// names and the clip name are the link to it.
    /// </summary>
    private static void BuildTurbo(HudArt a, Transform t)
    {
        var turbo = Node(t, "Turbo", 300, 88);
        Anchor(turbo, true, true);
        var tt = turbo.Transform;
        for (int i = 1; i <= 3; i++)
        {
            // The names count from 1 to 3 while the offsets start at 0: 0, 44 and 88 pixels.
            var bolt = Node(tt, "BonusTurbo" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), (i - 1) * 44, 0);
            Picture(bolt.Transform, "Ghost", a.BoltGhost, 0, 0, HudOrder);
            // Drawn one order above the ghost at the same place, so hiding it uncovers the dark
            // bolt.
            var lit = Picture(bolt.Transform, "Normal", a.BoltLit, 0, 0, HudOrder + 1);
            AddClip(lit.SceneObject, ScalePulse(UIIngamePage.TurboBoltClip, 0.4f, 1.4f, WrapMode.Once));
        }
        var bar = Node(tt, "TurboBar", -20, -36);
        // Halves the bar on screen, from 320 to 160 pixels, while its children keep a local width
        // of one unit.
        bar.Transform.LocalScale = new Vec3(0.5f, 0.5f, 1f);
        var bt = bar.Transform;
        // "barBG" is one unit wide: the bolts go dark at a quarter and at half of the turbo.
        Picture(bt, "barBG", HudArt.Bar(320, 24, Gray, "turbo_bg"), 0, 0, HudOrder);
        Picture(bt, "bar", HudArt.Bar(320, 24, new Color(0.3f, 0.8f, 1f, 1f), "turbo_fill"), 0, 0, HudOrder + 1);
        // 320 is the right end of the full bar, in the same local pixels as the fill.
        Picture(bt, "spark", a.Disc, 320, 0, HudOrder + 2, 0.5f, Color.White);
    }

    /// <summary>
    /// Builds the top bar with its moving pointer, particle effects and hint text, and also the
    /// saved-time text beside the clock.
    /// </summary>
    private static void BuildCheckpointBar(HudArt a, UIIngamePage page, Transform t)
    {
        // The pointer runs from the bar's left end to its right end (the page's fixed end point), with the distance
        // under it: the bar starts clear of the time's digits and ends clear of the pause button, so the distance
        // text never meets either.
        const float end = UIIngamePage.CheckpointBarEnd * HudBuilder.PixelsPerUnit, length = 380f, x0 = end - length;
        var bar = Node(t, "ProgressBarHorizontal", -408, 300);
        // Anchored in height alone, so the bar keeps to the top edge without following a side
        // edge.
        Anchor(bar, false, true);
        page.progressBarHorizontal = bar;
        var bt = bar.Transform;
        Picture(bt, "bar_bg", HudArt.Bar((int)length, 14, Plate, "progress_bg"), x0, 0, HudOrder);
        Picture(bt, "bar_progress", HudArt.Bar((int)length, 14, new Color(0.35f, 0.9f, 0.35f, 1f), "progress_fill"), x0, 0, HudOrder + 1);
        // Starts at the bar's left end. Arrow, distance and unit are its children, so moving the
        // pointer moves all three.
        var pointer = Node(bt, "pointer", x0, 0);
        Picture(pointer.Transform, "arrow", a.Pointer, 0, -38, HudOrder + 2);
        StrokedText(pointer.Transform, "CpDistance", "", x: 4, y: -60, w: 110, h: 32, size: 34, align: TextAnchor.MiddleRight,
                    order: HudOrder + 2, dynamic: true);
        StrokedText(pointer.Transform, "CpMeters", "m", x: 10, y: -60, w: 40, h: 32, size: 26, align: TextAnchor.MiddleLeft,
                    order: HudOrder + 2, dynamic: true);
        // Placed at the middle of the bar, x0 + 190, because the length is 380.
        var fx = Node(bt, "FxProgressBar", x0 + length / 2f, 0);
        var particles = fx.AddComponent<Particles>();
        // Neither effect starts on activation, so showing the object is not enough: they have to
        // be played explicitly.
        particles.PlayOnActivate = false;
        particles.Loop = false;
        particles.Duration = 1f;
        particles.StartLifetime = 0.8f;
        particles.StartSpeed = 0.6f;
        particles.StartSize = 0.05f;
        particles.StartColor = Yellow;
        particles.EmissionRate = 60f;
        particles.SortingOrder = HudOrder + 3;
        // Relative to the effect's centre, so 190 more pixels lead to x0 + 380, the right end of
        // the bar.
        var final = Node(fx.Transform, "finalExpl", length / 2f, 0).AddComponent<Particles>();
        final.PlayOnActivate = false;
        final.Loop = false;
        final.Duration = 0.3f;
        // Equal to the lifetime of the first effect's particles, so the final burst comes as the
        // earliest of them fade, at 0.8 s of a 1 s emission.
        final.StartDelay = 0.8f;
        final.StartSize = 0.08f;
        final.StartColor = Color.White;
        final.SortingOrder = HudOrder + 3;
        fx.SetActive(false);
        var tutorial = Text(bt, "TutorialHorizontal", "", x: x0 + length / 2f, y: -90, w: 500, h: 36, size: 24, order: HudOrder, dynamic: true);
        page.TutorialHorizontal = tutorial;
        // The vertical bar of portrait layouts is never used here; the page removes it at creation.
        page.progressBarVertical = Node(t, "ProgressBarVertical", 0, 0);
        page.TutorialVertical = Text(t, "TutorialVertical", "", w: 10, h: 10, size: 12, order: HudOrder);
        var saved = StrokedText(t, "TimeSaveField", "", x: -250, y: 215, w: 160, h: 50, size: 40, align: TextAnchor.MiddleLeft,
                                order: HudOrder + 5, dynamic: true);
        Anchor(saved.SceneObject, true, true);
        saved.color = new Color(0.4f, 1f, 0.4f, 1f);
        // Hidden from the start; the page holds the reference it needs to show it.
        saved.SceneObject.SetActive(false);
        page.timeSaveField = saved;
    }

    /// <summary>
    /// Makes the message lines across the screen. None is stored in a page field, so renaming one
    /// breaks any lookup by name.
    /// </summary>
    private static void BuildHints(HudArt a, UIIngamePage page, Transform t)
    {
        StrokedText(t, "SpecialCarText", "", y: 120, w: 800, h: 44, size: 30, order: HudOrder + 5, dynamic: true);
        StrokedText(t, "SpecialCarTextWeb", "", y: 80, w: 800, h: 36, size: 24, order: HudOrder + 5, dynamic: true);
        var tap = StrokedText(t, "TapToContinueText", "", y: -120, w: 600, h: 44, size: 30, order: HudOrder + 5, dynamic: true);
        // A child of the text, so the plate shows, hides and moves with it; it is one order lower,
        // so the letters stay readable.
        Block(tap.Transform, a, "bg", w: 600, h: 56, colour: Plate, order: HudOrder + 4);
    }

    /// <summary>
    /// The plain and the "Web" arrows share their places and pictures and differ in name, so
    /// showing both pairs at once would draw one over the other.
    /// </summary>
    private static void BuildArrows(HudArt a, Transform t)
    {
        Arrow(t, "ArrowLeftButton", -380, "left", a.ArrowLeft);
        Arrow(t, "ArrowRightButton", 380, "right", a.ArrowRight);
        Arrow(t, "ArrowLeftButtonWeb", -380, "left", a.ArrowLeft);
        Arrow(t, "ArrowRightButtonWeb", 380, "right", a.ArrowRight);
    }

    private static void Arrow(Transform t, string name, float x, string side, Sprite sprite)
    {
        // Above the special-vehicle buttons of the bottom right corner, so the right arrow shows beside them.
        var o = Node(t, name, x, -150);
        Anchor(o, true, true);
        // The white layer is 1.4 times as large and one order lower, so it shows as a rim around
        // the yellow one.
        Picture(o.Transform, "arrow_big_dn_" + side, sprite, 0, 0, HudOrder - 2, 1.4f, new Color(1f, 1f, 1f, 1f));
        // Both layers use the side's own picture, so they point the same way.
        Picture(o.Transform, "arrow_big_up_" + side, sprite, 0, 0, HudOrder - 1, 1f, new Color(1f, 0.85f, 0.3f, 1f));
    }

    /// <summary>
    /// Builds the side panel for the current mission and the stamp for a passed one. Both start
    /// hidden, and the page receives the references to show them.
    /// </summary>
    private static void BuildMissionPanel(HudArt a, UIIngamePage page, Transform t)
    {
        // Far enough from the left edge that a long title at its full width stays in the window.
        var panel = Node(t, "MissionStatus", -350, 120);
        Anchor(panel, true, false);
        var pt = panel.Transform;
        // Read at a glance while driving: the texts are as tall as the HUD's other small values.
        Block(pt, a, "frame", w: 240, h: 130, colour: Plate, order: HudOrder - 1);
        page.tfMissionTitle = Text(pt, "tfMissionTitle", "", y: 42, w: 224, h: 32, size: 26, order: HudOrder, dynamic: true);
        page.tfMissionSubTitle = Text(pt, "tfMissionSubTitle", "", y: 10, w: 224, h: 28, size: 22, order: HudOrder, dynamic: true);
        // A long title or description shrinks to the panel's width.
        page.tfMissionTitle.scaleToFit = true;
        page.tfMissionSubTitle.scaleToFit = true;
        // The count is right-aligned just left of the centre and the total left-aligned at it, so
        // a growing count never pushes the total.
        page.tfMissionPartial = Text(pt, "tfMissionPartial", "0", x: -6, y: -34, w: 110, h: 40, size: 36, align: TextAnchor.MiddleRight,
                                     order: HudOrder, dynamic: true);
        page.tfMissionTotal = Text(pt, "tfMissionTotal", "", y: -34, w: 110, h: 40, size: 26, align: TextAnchor.MiddleLeft,
                                   order: HudOrder, dynamic: true);
        // The page keeps the returned animation, so the bounce can be replayed without another
        // lookup.
        page.tfPartialBounceAnim = AddClip(page.tfMissionPartial.SceneObject, ScalePulse("PartialBounce", 0.25f, 1.3f, WrapMode.Once));
        var motion = panel.AddComponent<UIEnterExitAnimations>();
        // The panel moves itself: the motion sits on the same object that it shifts.
        motion.objectsToMove.Add(panel);
        // Just the exit is described: x runs to -3 within 0.4 s. There is no entry for coming in.
        motion.animations.Add(new UIEnterExitAnimations.AnimationData { type = UIEnterExitAnimations.AnimationType.ExitPage, coordinateToMove = "x", endPoint = -3f, duration = 0.4f });
        page.missionStatus = panel;
        panel.SetActive(false);
        // A sibling of the panel at the same place, not its child, so it can stay visible while
        // the panel slides out or is switched off.
        var stamp = Node(t, "MissionStatusPassed", -350, 120);
        Anchor(stamp, true, false);
        Picture(stamp.Transform, "stamp", a.Stamp, 0, 0, HudOrder + 6);
        Text(stamp.Transform, "Text", "OK", w: 90, h: 40, size: 30, order: HudOrder + 7);
        AddClip(stamp, ScalePulse("StampIn", 0.4f, 1.5f, WrapMode.Once));
        var burst = Node(stamp.Transform, "Burst", 0, 0).AddComponent<Particles>();
        // The burst waits for an explicit start and does not fire when the stamp is switched on.
        burst.PlayOnActivate = false;
        burst.Loop = false;
        burst.Duration = 0.5f;
        burst.StartSize = 0.05f;
        burst.SortingOrder = HudOrder + 6;
        page.missionStatusPassed = stamp;
        stamp.SetActive(false);
    }

    /// <summary>
    /// Creates one button per vehicle and gives the filler the matching radial fill.
    /// </summary>
    private static void BuildSpecialVehicleButtons(HudArt a, SpecialVehicleFiller filler, Transform t)
    {
        var group = Node(t, "SpecialVehicles", 0, 0);
        var icons = new[] { a.Bigfoot, a.Firetruck, a.Tank };
        string[] names = { "BigfootButton", "FiretruckButton", "TankButton" };
        // Counts from 1 because the number is also the vehicle type; the two arrays start at 0,
        // hence i - 1. Type 1 stands at 200, type 2 at 296 and type 3 at 392 pixels. Keep icons
        // and names in the same order.
        for (int i = 1; i <= 3; i++)
        {
            var button = IconButton(group.Transform, names[i - 1], icons[i - 1], 200 + (i - 1) * 96, -260, 80, 1, HudOrder + 10, t.SceneObject, "");
            Anchor(button.SceneObject, true, true);
            button.SceneObject.AddComponent<SpecialVehicleButton>().type = i;
            var fillObject = Node(button.Transform, "RadialFill", 0, 0, -0.01f);
            var fill = fillObject.AddComponent<UIRadialFill>();
            // 44 pixels against a button of 80, so the fill reaches 4 pixels past the 40-pixel
            // half width.
            fill.radius = 44 * P;
            fill.color = new Color(1f, 0.85f, 0.2f, 0.55f);
            fill.sortingOrder = HudOrder + 11;
            // Uses indexes 1 to 3, so the array needs at least four places; index 0 is not set
            // here.
            filler.specialImage[i] = fill;
        }
    }

    /// <summary>
    /// Makes the templates that the page holds for its flying messages. Every visible part has to
    /// pass through InFlyerDepth, or it would lie on the near plane and could be cut away.
    /// </summary>
    private static void BuildFlyerTemplates(HudArt a, UIIngamePage page)
    {
        page.coinsFlyer = TextFlyer("coinsFlyer", Yellow, 36);
        page.comboPlayerFlyer = TextFlyer("comboPlayerFlyer", Color.White, 40);
        var news = TextFlyer("liveNewsFlyer", Color.White, 28);
        // The banner at 78, the label at 79 and the message at 80 stack in that order, above the
        // whole HUD.
        InFlyerDepth(Block(news.Transform, a, "banner", w: 560, h: 56, colour: Red, order: 78).Transform);
        InFlyerDepth(Text(news.Transform, "Label", "LIVE NEWS", w: 500, h: 40, size: 24, order: 79, dynamic: true).Transform);
        page.liveNewsFlyer = news;
        // Made by hand and not through TextFlyer, so it has no UICoinsFlyer; it carries a looping
        // pulse and a badge with a text below it.
        var stopped = Templates.Create("timeStoppedFlyer");
        stopped.Layer = Layers.UI;
        InFlyerDepth(Picture(stopped.Transform, "badge", a.Clock, 0, 0, 78, 1.4f).Transform);
        var stoppedText = Text(stopped.Transform, "Text", "", y: -50, w: 300, h: 30, size: 22, order: 79, dynamic: true);
        stoppedText.text = "";
        InFlyerDepth(stoppedText.Transform);
        AddClip(stopped, ScalePulse("TimeStopped", 0.8f, 1.15f, WrapMode.Loop), true, true);
        // 0.55 units is 176 pixels above the centre.
        stopped.Transform.LocalPosition = new Vec3(0f, 0.55f, 0f);
        page.timeStoppedFlyer = stopped;
    }

    /// <summary>A flyer plays at depth 0, the interface camera's near plane: its parts sit inside the camera's range.</summary>
    private static void InFlyerDepth(Transform part)
    {
        var p = part.LocalPosition;
        // Replaces the depth and keeps x and y, so call it after the part has been placed.
        part.LocalPosition = new Vec3(p.X, p.Y, UiBuilder.FlyerDepth);
    }

    private static SceneObject TextFlyer(string name, Color colour, int size)
    {
        // The root keeps its own depth and just the text is moved into range; the text's children,
        // such as the outline, follow it.
        var o = Templates.Create(name);
        o.Layer = Layers.UI;
        o.AddComponent<UICoinsFlyer>();
        var text = StrokedText(o.Transform, "Text", "", w: 400, h: 56, size: size, order: 80, dynamic: true);
        InFlyerDepth(text.Transform);
        text.color = colour;
        text.ApplyParametersType = UITextField.ApplyTypes.ALWAYS_APPLY;
        return o;
    }
}
