using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>The garage placeholder: its title and Play at the bottom right, which slides with the bottom bar.</summary>
    private static void BuildGaragePage(Ctx c, Transform ui)
    {
        var o = Node(ui, UIRoot.GaragePageName, 0, 0, PageZ);
        o.AddComponent<UIGaragePage>();
        o.AddComponent<UIPage>();
        o.AddComponent<ForcedFuelSetting>();
        var t = o.Transform;
        Block(c, t, "Back", 0, 60, 0.03f, 620, 200, Panel, 5);
        var title = Text(c, t, "Title", 0, 100, 0, "Garage", 32, 4, 500, 50, 20);
        title.dynamic = true;
        var note = Text(c, t, "Note", 0, 30, 0, "Your car is ready. Escape goes back to the locations.", 16, 4, 580, 40, 20);
        note.dynamic = true;
        var bottomRight = Node(t, "AnchorBottomRight", 280, -250, 0);
        Label(Button(c, bottomRight.Transform, "PlayButton", 0, 0, 260, 80, "Play", o, nameof(UIGaragePage.OnPlayReleased), 0, 10));
        BarMotions(bottomRight, -1, 0.2f);
    }

    /// <summary>Pages whose screens later items build: a title with the key and Back.</summary>
    private static void BuildPlaceholderPages(Ctx c, Transform ui)
    {
        foreach (var key in new[] { "RankingsPage", "TrucksPage" })
        {
            var o = Node(ui, key, 0, 0, PageZ);
            o.AddComponent<UIPlaceholderPage>();
            o.AddComponent<UIPage>();
            Block(c, o.Transform, "Back", 0, 40, 0.03f, 620, 240, Panel, 5);
            Text(c, o.Transform, "Title", 0, 100, 0, key, 28, 4, 560, 50, 20).dynamic = true;
            Label(Button(c, o.Transform, "BackButton", 0, -20, 220, 60, "Back", o, nameof(UIPlaceholderPage.OnBackReleased), 0, 10));
        }
    }
}
