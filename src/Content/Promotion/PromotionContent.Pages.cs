/*
 * Builds the more-games page and shares its parts among three receivers. The list behaviour gets
 * the feature picture and the icon buttons, the grid behaviour gets the scrolled content, the
 * template and the footer, and the handler gets the page itself through moreGameContent, which is
 * why nothing is returned. The list and the grid must therefore exist before the call.
 */
namespace Torvan.Content;

public static partial class PromotionContent
{
    /// <summary>
    /// Fills two rows of four. A ninth icon would start a third row at y = -150, below the 200-high
    /// icon box.
    /// </summary>
    public const int MoreGameIcons = 8;

    /// <summary>
    /// The more-games page: the title, the feature picture, eight icons of the settings' list, the XML grid below
    /// and the links footer (share, rate, leaderboard, achievements, the developer page).
    /// </summary>
    private static void BuildMoreGamesPage(SceneObject canvas, JAdsHandler handler, JMoreGameList list, MoreGame2017 grid)
    {
        var page = View(canvas, "MoreGamesPage");
        handler.moreGameContent.Add(page);
        Localized(StartupCanvas.Label(page, "Title", new Vec2(0, 285), new Vec2(600, 50), "MORE GAMES", 32, StartupCanvas.ButtonColour), "more_games");

        list.featureSprite = Picture(page, "FeaturePic", new Vec2(-230, 150), new Vec2(400, 200));
        var shine = list.featureSprite.SceneObject.AddComponent<ClipPlayer>();
        var clip = new Clip("FeatureShine", 1.6f, WrapMode.Loop);
        clip.SetCurve<Image>("", "Color.B", new Curve(new Keyframe(0f, 1f), new Keyframe(0.8f, 0.8f), new Keyframe(1.6f, 1f)));
        shine.DefaultClip = clip;
        shine.AddClip(clip);
        shine.Enabled = false;
        list.featureSprite.SceneObject.AddComponent<JRandomAnimator>();

        var icons = StartupCanvas.Box(page, "Icons", new Vec2(220, 150), new Vec2(440, 200));
        // The remainder picks the column and the quotient the row: icon 5 is in column 1 of row 1,
        // at x = -55, y = -50.
        for (int i = 0; i < MoreGameIcons; i++)
            list.moreGameIcons.Add(Picture(icons, "Icon" + i, new Vec2(-165 + (i % 4) * 110, 50 - (i / 4) * 100), new Vec2(96, 96)));

        var all = StartupCanvas.Box(page, "AllGames", new Vec2(0, -110), new Vec2(900, 200));
        var scroller = StartupCanvas.Box(all, "Scroller", Vec2.Zero, new Vec2(900, 200));
        // The grid grows downward past the window; what lies outside it is not drawn and cannot be pressed.
        scroller.AddComponent<UiClip>();
        var content = StartupCanvas.Box(scroller, "Content", Vec2.Zero, new Vec2(900, 200));
        var template = StartupCanvas.Box(content, "MoreGameTemplate", new Vec2(-200, 0), new Vec2(380, 190));
        Picture(template, "Pic", Vec2.Zero, new Vec2(380, 190));
        // Inactive so that the template itself does not appear in the grid.
        template.SetActive(false);
        grid.ContentScorller = content.GetComponent<UiRect>();
        grid.MObj = template;
        grid.isPortrait = false;

        // A child of AllGames and not of the scroller, because at y = -160 it lies below the
        // 200-high clipped window and would be cut off.
        var footer = StartupCanvas.Box(all, "Footer", new Vec2(0, -160), new Vec2(900, 60));
        grid.ParentObj = footer;
        var links = StartupCanvas.Box(page, "Links", new Vec2(0, -290), new Vec2(900, 50));
        var methods = links.AddComponent<AllMethods>();
        // OnShare and OnRate take an argument, so lambdas fit them to Action and pass null.
        var labels = new (string Name, string Text, Action Call)[]
        {
            ("ShareButton", "SHARE", () => methods.OnShare(null)),
            ("RateButton", "RATE", () => methods.OnRate(null)),
            ("LeaderboardButton", "LEADERBOARD", methods.OnLead),
            ("AchievementsButton", "ACHIEVEMENTS", methods.OnAch),
        };
        // The four buttons stand at -360, -180, 0 and 180, which leaves 360 for the developer
        // button. Each calls Signal_OnEnter as well as its own action; the developer button calls
        // only the handler.
        for (int i = 0; i < labels.Length; i++)
        {
            var b = StartupCanvas.Button(links, labels[i].Name, new Vec2(-360 + i * 180, 0), new Vec2(170, 44), labels[i].Text, StartupCanvas.LinkColour, methods, nameof(AllMethods.Signal_OnEnter));
            b.OnClick.AddPersistentListener(labels[i].Call);
        }
        StartupCanvas.Button(links, "DeveloperPageButton", new Vec2(360, 0), new Vec2(170, 44), "DEVELOPER", StartupCanvas.LinkColour, handler, nameof(JAdsHandler.OpenAppStore));
        Close(page, "CloseMoreGames", new Vec2(440, 285), handler, nameof(JAdsHandler.HideAll), 48);
    }
}
