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
        var t = o.Transform;
        Block(c, t, "Back", 0, 60, 0.03f, 620, 200, Panel, 5);
        var title = Text(c, t, "Title", 0, 100, 0, "Garage", 32, 4, 500, 50, 20);
        title.dynamic = true;
        var note = Text(c, t, "Note", 0, 30, 0, "Your car is ready. Escape goes back to the locations.", 16, 4, 580, 40, 20);
        note.dynamic = true;
        var bottomRight = Node(t, "AnchorBottomRight", 280, -250, 0);
        Label(Button(c, bottomRight.Transform, "Play", 0, 0, 260, 80, "Play", o, nameof(UIGaragePage.OnPlayReleased), 0, 10));
        BarMotions(bottomRight, -1, 0.2f);
    }
}
