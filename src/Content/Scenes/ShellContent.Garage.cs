using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>The garage placeholder: its title and Play at the bottom right, which slides with the bottom bar.</summary>
    private static void BuildGaragePage(UiBuilder c, Transform ui)
    {
        var o = c.Node(ui, UIRoot.GaragePageName, 0, 0, PageZ);
        o.AddComponent<UIGaragePage>();
        o.AddComponent<UIPage>();
        var t = o.Transform;
        c.Block(t, "Back", 0, 60, 0.03f, 620, 200, Panel, 5);
        var title = c.Text(t, "Title", 0, 100, 0, "Garage", 32, 4, 500, 50, 20);
        title.dynamic = true;
        var note = c.Text(t, "Note", 0, 30, 0, "Your car is ready. Escape goes back to the locations.", 16, 4, 580, 40, 20);
        note.dynamic = true;
        var bottomRight = c.Node(t, "AnchorBottomRight", 280, -250, 0);
        Label(c.Button(bottomRight.Transform, "Play", 0, 0, 260, 80, "Play", o, nameof(UIGaragePage.OnPlayReleased), 0, 10));
        UiBuilder.BarMotions(bottomRight, -1, 0.2f);
    }

    /// <summary>Pages whose screens later items build: a title with the key and Back.</summary>
    private static void BuildPlaceholderPages(UiBuilder c, Transform ui)
    {
        foreach (var key in new[] { "RankingsPage", "TrucksPage", "InAppPage" })
        {
            var o = c.Node(ui, key, 0, 0, PageZ);
            o.AddComponent<UIPlaceholderPage>();
            o.AddComponent<UIPage>();
            c.Block(o.Transform, "Back", 0, 40, 0.03f, 620, 240, Panel, 5);
            c.Text(o.Transform, "Title", 0, 100, 0, key, 28, 4, 560, 50, 20).dynamic = true;
            Label(c.Button(o.Transform, "BackButton", 0, -20, 220, 60, "Back", o, nameof(UIPlaceholderPage.OnBackReleased), 0, 10));
        }
    }
}
