using Torvan.Tests.Run;

namespace Torvan.Tests.UI;

/// <summary>
/// Pages at every window shape: what sits at an edge of the design window (the bars, the corner buttons, the
/// header and bottom bands) keeps its distance to that edge of the real window, and a band that spans the design
/// window spans every window.
/// </summary>
public sealed class WindowEdgeTests
{
    /// <summary>How near an edge of the design window a picture sits to count as held to it, in design pixels.</summary>
    private const float Near = 48f;
    private const float Tolerance = 3f;

    public static readonly string[] Pages =
        { "StartPage", "GaragePage", "TrucksPage", "InAppPage", "RankingsPage", "CurrencyPopup", "RewardPage", "IngamePage" };

    /// <summary>The smallest window, two wide ones and two tall ones.</summary>
    private static readonly (int Width, int Height)[] Shapes = { (640, 400), (1920, 1080), (2560, 1080), (640, 790), (450, 790) };

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var page in Pages) data.Add(page);
        return data;
    }

    private enum Edge { Left, Right, Bottom, Top }

    private static float Distance(Rect area, Rect view, Edge edge) => edge switch
    {
        Edge.Left => area.XMin - view.XMin,
        Edge.Right => view.XMax - area.XMax,
        Edge.Bottom => area.YMin - view.YMin,
        _ => view.YMax - area.YMax,
    };

    private static bool Spans(Rect area, Rect view) => area.XMin <= view.XMin + Tolerance && area.XMax >= view.XMax - Tolerance;

    /// <summary>Pictures by their path; several pictures of one object count in their drawing order.</summary>
    private static Dictionary<string, Rect> Pictures(DrawnUi drawn)
    {
        var byPath = new Dictionary<string, Rect>();
        foreach (var box in drawn.Boxes.Where(b => b.Alpha > 0.1f).OrderBy(b => b.Order))
        {
            var path = DrawnUi.PathOf(box.Owner);
            int n = 1;
            string key = path;
            while (byPath.ContainsKey(key)) key = path + "#" + ++n;
            byPath[key] = box.Area;
        }
        return byPath;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatSitsAtAnEdgeStaysAtThatEdgeAndBandsSpanTheWindow(string screen)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        using var g = ScreenWalk.Start("en", entry);
        entry.Open(g);

        g.Host.ScreenWidth = 960;
        g.Host.ScreenHeight = 640;
        g.Host.Step(3);
        var design = DrawnUi.Take(g.Host);
        var view = design.View;
        var atEdges = new List<(string Path, Edge Edge, float Distance)>();
        var bands = new List<string>();
        foreach (var (path, area) in Pictures(design))
        {
            if (area.Width >= view.Width * 0.95f && area.Height >= view.Height * 0.95f) continue; // a backdrop or dim
            if (area.XMax <= view.XMin || area.XMin >= view.XMax || area.YMax <= view.YMin || area.YMin >= view.YMax) continue;
            if (Spans(area, view)) { bands.Add(path); continue; }
            foreach (var edge in Enum.GetValues<Edge>())
            {
                float d = Distance(area, view, edge);
                float size = edge is Edge.Left or Edge.Right ? area.Width : area.Height;
                float across = edge is Edge.Left or Edge.Right ? view.Width : view.Height;
                if (d >= -Tolerance && d <= Near && size < across * 0.4f) atEdges.Add((path, edge, d));
            }
        }
        Assert.NotEmpty(atEdges);

        var faults = new List<string>();
        foreach (var (w, h) in Shapes)
        {
            g.Host.ScreenWidth = w;
            g.Host.ScreenHeight = h;
            g.Host.Step(3);
            var drawn = DrawnUi.Take(g.Host);
            var pictures = Pictures(drawn);
            foreach (var (path, edge, d) in atEdges)
            {
                if (!pictures.TryGetValue(path, out var area)) { faults.Add($"{w}x{h}: {path} is not drawn"); continue; }
                float now = Distance(area, drawn.View, edge);
                if (MathF.Abs(now - d) > Tolerance) faults.Add(FormattableString.Invariant($"{w}x{h}: {path} is {now:F0} px from the {edge} edge, {d:F0} on the design window"));
            }
            foreach (var path in bands)
                if (pictures.TryGetValue(path, out var area) && !Spans(area, drawn.View))
                    faults.Add(FormattableString.Invariant($"{w}x{h}: the band {path} spans {area.XMin:F0}..{area.XMax:F0} of {drawn.View.XMin:F0}..{drawn.View.XMax:F0}"));
        }
        Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults.Distinct()));
    }
}
