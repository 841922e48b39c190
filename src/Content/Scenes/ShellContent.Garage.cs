/*
 * Builds a plain page for each listed key, using the key as both the node's name and its title
 * text.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>Pages whose screens later items build: a title with the key and Back.</summary>
    private static void BuildPlaceholderPages(UiBuilder c, Transform ui)
    {
        foreach (var key in new[] { "RankingsPage" })
        {
            var o = c.Node(ui, key, 0, 0, PageZ);
            o.AddComponent<UIPlaceholderPage>();
            o.AddComponent<UIPage>();
            c.Block(o.Transform, "Back", 0, 40, 0.03f, 620, 240, Panel, 5);
            c.Text(o.Transform, "Title", 0, 100, 0, key, 28, 4, 560, 50, 20).dynamic = true;
            // The handler is given by name with the page object as target, so UIPlaceholderPage
            // has to sit on that object.
            Label(c.Button(o.Transform, "BackButton", 0, -20, 220, 60, "Back", o, nameof(UIPlaceholderPage.OnBackReleased), 0, 10));
        }
    }
}
