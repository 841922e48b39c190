/*
 * Builds the rankings page as a tree of nodes, texts and buttons, and stores the parts the page
 * works with in its UIRankingsPage component. BuildRankingsPage, called by BuildResults, does the
 * layout; FilterRow makes the two filter rows and SizedSprite the location icons, and the results'
 * mission panel uses SizedSprite too. Buttons are tied to their receivers by object and method
 * name, so a press is handled in the component and not here. The list is built without rows: the
 * page gets a scroller and a row template instead.
 */
using Ravix.UI;

namespace Torvan.Content;

/// <summary>The rankings page: its filter rows, locations, list strip, log-in panel and invite button.</summary>
public static partial class ShellContent
{
    /// <summary>"RankingsPage": two filter rows, four locations, an empty list strip, the log-in panel and the invite button.</summary>
    private static void BuildRankingsPage(UiBuilder c, Transform ui)
    {
        var page = c.Page<UIRankingsPage>(ui, UIRankingsPage.PageName);
        var o = page.SceneObject;
        var t = o.Transform;
        c.Block(t, "Back", y: -10, z: 0.03f, w: 760, h: 470, colour: Panel, order: 5);
        var top = c.Node(t, "TopCenterButtons", 0, 200, 0);
        // The rows end up at y 230 and 170 on the page (200 plus or minus 30), so their 48-high
        // buttons leave 12 pixels between them.
        page.ToggleArea = FilterRow(c, top.Transform, "ToggleArea", 30, o, new[]
        {
            ("CountryButton", "Country", nameof(UIRankingsPage.Signal_OnCountryRankRelease)),
            ("FriendsButton", "Friends", nameof(UIRankingsPage.Signal_OnFriendsRankRelease)),
            ("GlobalButton", "Global", nameof(UIRankingsPage.Signal_OnGlobalRankRelease)),
        }, nameof(UIRankingsPage.Signal_OnChangeAreaButton)).Transform;
        page.ToggleData = FilterRow(c, top.Transform, "ToggleData", -30, o, new[]
        {
            ("AllTimeButton", "All time", nameof(UIRankingsPage.Signal_OnAllTimeRankRelease)),
            ("MonthlyButton", "Monthly", nameof(UIRankingsPage.Signal_OnMonthlyRankRelease)),
            ("WeeklyButton", "Weekly", nameof(UIRankingsPage.Signal_OnWeeklyRankRelease)),
        }, nameof(UIRankingsPage.Signal_OnChangeDataButton)).Transform;

        var scrollerNode = c.Node(t, "Scroller", 0, -20, 0);
        var strip = c.Node(scrollerNode.Transform, "RankingScroller", 0, 0, 0);
        var list = strip.AddComponent<UIScroller>();
        // The area is centred on the strip and given in units, hence the factor P. It covers the
        // same 600 by 240 pixels as the mask below; change both together.
        list.scrollArea = new Rect(-300 * UiBuilder.P, -120 * UiBuilder.P, 600 * UiBuilder.P, 240 * UiBuilder.P);
        list.xDragSets = UIScroller.DragActions.Locked;
        var row = TemplateRoot("RankingRow");
        c.Block(row.Transform, "bg", z: 0.01f, w: 560, h: 40, colour: new Color(0.2f, 0.22f, 0.3f, 1f), order: 12);
        // The row is a template for the list's entries, not a child of the strip.
        page.scrollerElement = row;
        page.scrollerMask = c.Block(scrollerNode.Transform, "Mask", z: 0.04f, w: 600, h: 240, colour: new Color(0.05f, 0.06f, 0.1f, 0.6f), order: 6);

        var locations = c.Node(t, "Locations", -330, -20, 0);
        // Both arrays are filled in the loop below and share its index: entry i belongs to the
        // button "location" + (i + 1).
        page.locationIcons = new Transform?[4];
        page.comingSoonObjects = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            // The centres run 90, 30, -30, -90, so the 50-high buttons stand 10 pixels apart.
            var button = c.Button(locations.Transform, "location" + (i + 1),
                                  (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), y: 90 - i * 60, w: 56, h: 50,
                                  target: o, layer: 1, order: 10);
            button.SceneObject.AddComponent<UILocationTrigger>();
            // The release goes to the trigger on the button's own object rather than to the page,
            // so each location has its own receiver.
            button.onReleaseEvent.AddTarget(button.SceneObject, nameof(UILocationTrigger.Signal_OnLocationButtonPressed));
            // The icon's own scale is its highlight (0.85 or 1.2): its sprite carries its size.
            var icon = c.Node(button.Transform, "icon", 0, 0, 0.005f);
            var iconDrawable = icon.AddComponent<SpriteDrawable>();
            iconDrawable.Sprite = SizedSprite(new Color(0.55f, 0.75f, 1f, 1f), 40);
            iconDrawable.SortingOrder = 11;
            page.locationIcons[i] = icon.Transform;
            var soon = Live(c.Text(button.Transform, "comingSoon", "Soon", y: -20, w: 56, h: 16, size: 10, order: 13));
            soon.SceneObject.SetActive(false);
            page.comingSoonObjects[i] = soon.SceneObject;
        }

        var login = c.Node(t, "loginPanel", 0, -20, 0);
        NamedButton(c, login.Transform, "btAccept", 0, 0, 220, 56, "Log in", "tfTextfield", o, nameof(UIRankingsPage.OnLoginRequested), 1, 14);
        login.SetActive(false);
        page.loginPanel = login;
        var loginButton = c.Button(t, "loginButton", "Log in", x: 250, y: -200, w: 160, h: 48, target: o,
                                   handler: nameof(UIRankingsPage.OnLoginRequested), layer: 1, order: 10);
        page.loginButton = loginButton.SceneObject;
        page.FBIcon = c.Block(loginButton.Transform, "FBIcon", x: -60, w: 20, h: 20, colour: new Color(0.25f, 0.4f, 0.8f, 1f), order: 12);
        // The ghost has the same place, size and order as FBIcon and starts hidden; with both
        // active they would be drawn over each other.
        page.FBIconGhost = c.Block(loginButton.Transform, "FBIconGhost", x: -60, w: 20, h: 20, colour: new Color(0.5f, 0.5f, 0.5f, 1f), order: 12);
        page.FBIconGhost.SetActive(false);
        Label(c.Button(t, "InviteButton", "Invite", x: 60, y: -200, w: 180, h: 48, target: o,
                       handler: nameof(UIRankingsPage.OnInviteRequested), layer: 1, order: 10));
        Label(c.Button(t, "BackButton", "Back", x: -250, y: -200, w: 160, h: 48, target: o, handler: nameof(UIRankingsPage.OnBackReleased),
                       layer: 1, order: 10));
    }

    /// <summary>A square sprite of one colour whose own size is <paramref name="pixels"/> design pixels.</summary>
    private static Sprite SizedSprite(Color colour, float pixels)
    {
        var tex = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, colour);
        tex.Apply();
        // The third number is pixels per unit: 4 texture pixels divided by it give pixels * P
        // units. For 40 the sprite is 40 * P units wide at scale 1, which leaves the object's
        // scale free. Zero pixels would divide by zero.
        return Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vec2(0.5f, 0.5f), 4f / (pixels * UiBuilder.P));
    }

    /// <summary>A filter row: three buttons in one radio group, each label with its stroke copy.</summary>
    private static SceneObject FilterRow(UiBuilder c, Transform parent, string name, float y, SceneObject page, (string Name, string Label, string Handler)[] buttons, string changeHandler)
    {
        var row = c.Node(parent, name, 0, y, 0);
        var group = row.AddComponent<UIToggleButton>();
        for (int i = 0; i < buttons.Length; i++)
        {
            var (buttonName, label, handler) = buttons[i];
            // The centres are -180, 0 and 180, so 170-wide buttons leave gaps of 10. The formula
            // centres the row for three buttons; another count needs another start.
            var b = c.Button(row.Transform, buttonName, label, x: -180 + i * 180, w: 170, h: 48, target: page, handler: handler, layer: 1, order: 10);
            // The active filter is drawn in the Disabled state.
            b.disabled = c.Block(b.Transform, "Disabled", z: 0.01f, w: 170, h: 48, colour: new Color(0.3f, 0.25f, 0.15f, 1f), order: 10);
            var text = Label(b);
            text.SceneObject.Name = "tfLabel";
            // The stroke is a dark copy one pixel right and down, slightly behind the label. It is
            // a separate text, so a changed label needs the same change here.
            var stroke = Live(c.Text(b.Transform, "tfLabelstroke", label, x: 1, y: -1, z: 0.001f, w: 160, h: 42, size: 14, order: 10));
            stroke.color = new Color(0f, 0f, 0f, 0.6f);
            // The first entry of the array starts as the active filter, so the order of the array
            // matters.
            if (i == 0) group.firstActive = b;
        }
        // This comes on top of the button's own handler: a change in the group is reported to the
        // page as well.
        group.onChange.AddTarget(page, changeHandler);
        return row;
    }
}
