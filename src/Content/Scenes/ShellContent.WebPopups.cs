/*
 * Builds the popups behind the shell's web and social features as object trees under the UI root.
 * Add reaches BuildWebAndSocialPopups once while it assembles the interface, and that method calls
 * one builder per popup. The builders written out here start from MessagePopup, which yields a
 * root and a content object, then rename its standard texts and add buttons that name a handler
 * method and target the root.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>The highscores, games-service and other-platforms popups, and the social popups.</summary>
    private static void BuildWebAndSocialPopups(UiBuilder c, Transform ui)
    {
        BuildHighscoresPopup(c, ui);
        BuildGameCenterPopup(c, ui);
        BuildPlatformsPopup(c, ui);
        BuildFriendsPopup(c, ui);
        BuildLoginOfferPopup(c, ui);
        BuildInviteReminderPopup(c, ui);
        BuildRequestLoginPopup(c, ui);
        BuildGiftPopup(c, ui);
        BuildFeedbackPopup(c, ui);
    }

    /// <summary>
    /// Buttons go one layer above the popup's own and four orders up, so they win over the window;
    /// captions and markers add 2 to 4 to WebOrder to stay above the button faces.
    /// </summary>
    private const int WebLayer = PopupLayer + 1, WebOrder = PopupOrder + 4;

    private static void BuildHighscoresPopup(UiBuilder c, Transform ui)
    {
        UIHighscoresPopup popup = null!;
        // The callback stores the new component in popup, and it has to run before MessagePopup
        // returns, because the arrays and texts further down are assigned through that variable.
        var (o, content) = MessagePopup(c, ui, "HighscoresPopup", p => popup = p.AddComponent<UIHighscoresPopup>());
        Rename(content, "titletText", "title", "HIGH SCORES");
        // Raised from the shared place so the line keeps clear of the location buttons under it.
        var description = Rename(content, "popupTextField", "description", "Pick a location to see its best scores");
        var at = description.Transform.LocalPosition;
        description.Transform.LocalPosition = new Vec3(at.X, at.Y + 14 * UiBuilder.P, at.Z);
        // Entry i serves location i, so this order has to follow UIStartPage.LocationName: index 0
        // pairs with OnTier1Click and the object named location1.
        var handlers = new[] { nameof(UIHighscoresPopup.OnTier1Click), nameof(UIHighscoresPopup.OnTier2Click), nameof(UIHighscoresPopup.OnTier3Click), nameof(UIHighscoresPopup.OnTier4Click) };
        var soon = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            // Centres 124 apart from -186 give -186, -62, 62 and 186, a row centred on zero; at
            // 116 wide the buttons leave gaps of 8.
            var location = c.Button(content.Transform, "location" + (i + 1), "", x: -186 + i * 124, y: -20, w: 116, h: 52, target: o,
                                    handler: handlers[i], layer: WebLayer, order: WebOrder);
            var label = c.Text(location.Transform, "tfTextField", UIStartPage.LocationName(i).ToUpperInvariant(), w: 110, h: 40, size: 14,
                               order: WebOrder + 2);
            label.color = Dark;
            label.dynamic = true;
            var marker = c.Node(location.Transform, "ComingSoon", 0, 22, -0.01f);
            c.Block(marker.Transform, "bg", w: 100, h: 18, colour: new Color(0.2f, 0.2f, 0.25f, 1f), order: WebOrder + 3);
            c.Text(marker.Transform, "Text", "SOON", z: -0.005f, w: 100, h: 18, size: 11, order: WebOrder + 4);
            // Starts hidden, and is stored under its button's index so that the popup can mark
            // location i through entry i.
            marker.SetActive(false);
            soon[i] = marker;
        }
        popup.comingSoonObjects = soon;
        popup.localList = c.Text(content.Transform, "localList", "", y: -61, w: 500, h: 26, size: 14, order: WebOrder + 2);
        popup.localList.dynamic = true;
        var ok = c.Button(content.Transform, "OkButton", "BACK", y: -100, w: 200, h: 48, target: o,
                          handler: nameof(UIHighscoresPopup.Signal_OnOkRelease), layer: WebLayer, order: WebOrder);
        Label(ok);
        var arrowTexture = new Texture2D(16, 16) { Name = "web_arrow" };
        // Draws a white triangle pointing right: row y is filled from x = 2 up to 16 - 2 * |y -
        // 8|. Row 8 fills 2 to 15, row 4 fills 2 to 8, rows 1 and 15 get a single pixel, and row 0
        // stays clear.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) arrowTexture.SetPixel(x, y, x <= 15 - Math.Abs(y - 8) * 2 + 1 && x >= 2 ? Color.White : Color.Clear);
        arrowTexture.Apply();
        var publisher = ok.SceneObject.AddComponent<UIQuilloraBtn>();
        publisher.arrow = Sprite.Create(arrowTexture, new Rect(0, 0, 16, 16), new Vec2(0.5f, 0.5f), PixelsPerUnit);
        publisher.arrowOver = publisher.arrow;
    }

    private static void BuildGameCenterPopup(UiBuilder c, Transform ui)
    {
        var (o, content) = MessagePopup(c, ui, "GameCenterPopup", p => p.AddComponent<UIGameCenterPopup>());
        Rename(content, "titletText", "title", "GAMES SERVICE");
        Label(c.Button(content.Transform, "LeaderboardButton", "LEADERBOARD", x: -120, y: -20, w: 200, h: 52, target: o,
                       handler: nameof(UIGameCenterPopup.Signal_OnLeaderboardRelease), layer: WebLayer, order: WebOrder));
        Label(c.Button(content.Transform, "AchievementsButton", "ACHIEVEMENTS", x: 120, y: -20, w: 200, h: 52, target: o,
                       handler: nameof(UIGameCenterPopup.Signal_OnAchievementsRelease), layer: WebLayer, order: WebOrder));
        Label(c.Button(content.Transform, "CloseButton", "CLOSE", y: -100, w: 200, h: 48, target: o,
                       handler: nameof(UIGameCenterPopup.Signal_OnCloseRelease), layer: WebLayer, order: WebOrder));
    }

    private static void BuildPlatformsPopup(UiBuilder c, Transform ui)
    {
        // The callback adds nothing; the component joins the root below, once the title already
        // carries its new name.
        var (o, content) = MessagePopup(c, ui, "PlatformsPopup", p => { });
        Rename(content, "titletText", "title", "");
        o.AddComponent<UIPlatformsPopup>();
        Label(c.Button(content.Transform, "OkButton", "OK", y: -80, w: 200, h: 52, target: o,
                       handler: nameof(UIPlatformsPopup.Signal_OnOkButtonRelease), layer: WebLayer, order: WebOrder));
    }

    /// <summary>Renames one of the popup's standard texts and gives it its first text.</summary>
    private static UITextField Rename(SceneObject content, string from, string to, string text)
    {
        // The name must exist, or the access to SceneObject throws on null. Once renamed, the text
        // has to be looked up under its new name.
        var field = content.Transform.Find(from)!.SceneObject;
        field.Name = to;
        var t = field.GetComponent<UITextField>()!;
        t.text = text;
        return t;
    }
}
