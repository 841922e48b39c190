/*
 * Opens the help popup over a clear start page, gives it 120 steps, then writes the UI camera's
 * opaque and transparent draw items to a text file; it asserts nothing.
 */
using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.Shell;
namespace Torvan.Tests.Tmp;
public sealed class DumpDraw
{
    /// <summary>
    /// Climbs the parents and stops below one named UI; if none has that name, the path starts at
    /// the root.
    /// </summary>
    static string PathOf(Transform t) { var s = t.SceneObject.Name; for (var p = t.Parent; p != null && p.SceneObject.Name != "UI"; p = p.Parent) s = p.SceneObject.Name + "/" + s; return s; }
    [Fact]
    public void Dump()
    {
        using var g = ShellFixture.OnClearStartPage();
        TorvanUITransitionManager.Instance!.OpenPopup("HelpPopup");
        g.Host.Step(120);
        var ui = UIManager.Instance!;
        var list = g.Host.Context.Render.BuildDrawList(ui.UICamera!);
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("opaque " + list.Opaque.Length);
        foreach (var it in list.Opaque) sb.AppendLine("O " + (it.Source != null ? PathOf(it.Source.Transform) : "?") + " " + it.SortingOrder + " d=" + it.Distance);
        foreach (var it in list.Transparent) sb.AppendLine("T " + (it.Source != null ? PathOf(it.Source.Transform) : "?") + " " + it.SortingOrder + " q=" + it.Material.RenderQueue+ " d=" + it.Distance);
        // The folder must already exist, since WriteAllText does not create it.
        File.WriteAllText("/tmp/lay/draw.txt", sb.ToString());
    }
}
