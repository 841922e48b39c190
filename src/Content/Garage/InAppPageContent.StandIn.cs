using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>Least form of the booster page before a run: a note over the waiting car and Play at the bottom right.</summary>
    private static void BuildInAppPageStandIn(UiBuilder c, Transform ui)
    {
        var o = c.Node(ui, UIGaragePage.InAppPageName, 0, 0, PageZ);
        o.AddComponent<UIInAppPage>();
        o.AddComponent<UIPage>();
        var t = o.Transform;
        c.Block(t, "Back", 0, 200, 0.03f, 460, 90, Panel, 5);
        DynamicText(c, t, "Title", 0, 215, "Boosters", 24, 420);
        DynamicText(c, t, "Note", 0, 180, "Your car waits at the start.", 14, 420);
        var bottomRight = c.Node(t, "BottomRightAnchor", 0, 0, 0);
        Label(c.Button(bottomRight.Transform, "PlayButton", 360, -262, 200, 64, "Play", o, nameof(UIInAppPage.Signal_OnPlayPressed), 0, 10));
    }
}
