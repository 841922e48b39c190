namespace Torvan.Tests.UI;

/// <summary>
/// Where the screens draw their pieces, read from the draw list at the design window, a common laptop one, the
/// smallest, a wide and a tall one: pieces a player must see whole lie apart (buttons on panels, a row of buttons on
/// the tiles, a label on its icon), a piece stays on its holder, every button in front is inside the window, and a
/// popup's window hides the page behind it.
/// </summary>
public sealed class DrawnLayoutTests
{
    private static readonly (int Width, int Height)[] Sizes = { (960, 640), (1280, 800), (640, 400), (1920, 1080), (640, 790) };

    public static TheoryData<string, string, string, string, float> Cases() => new()
    {
        // The garage's arrows flank the car row: clear of the info panel and of the showcase card.
        { "GaragePage", "en", "ArrowsButtons/ArrowLeftButton", "GaragePage/LeftCenterAnchor/InfoPanel", 0f },
        { "GaragePage", "en", "ArrowsButtons/ArrowRightButton", "GaragePage/AnchorTopRight/ShowcaseFrame", 0f },
        // The start page's second row of buttons hangs above the location tiles.
        { "StartPage", "en", "StartPage/AnchorTop/btFriends", "StartPage/CenterAnchor/tierScroller", 0f },
        { "StartPage", "en", "StartPage/AnchorTop/btFreeCoins", "StartPage/CenterAnchor/tierScroller", 0f },
        { "StartPage", "en", "StartPage/AnchorTop/btNews", "StartPage/CenterAnchor/tierScroller", 0f },
        // The results' share label beside its icon, in the longer Italian too.
        { "RewardPage", "it", "RewardPage/CenterScreenAnchor/ShareButton/tfTextfield", "RewardPage/CenterScreenAnchor/ShareButton/FBIcon", 0f },
        // The high scores' line keeps a clear gap above the location buttons.
        { "HighscoresPopup", "en", "HighscoresPopup/content/description", "HighscoresPopup/content/location", 8f },
    };

    /// <summary>Opens the screen, then at each window size lets <paramref name="check"/> read the frame's draw list; asserts no fault.</summary>
    private static void AtEverySize(string screen, string language, Action<string, DrawnUi, List<string>> check)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        using var g = ScreenWalk.Start(language, entry);
        entry.Open(g);
        var faults = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            g.Host.ScreenWidth = w;
            g.Host.ScreenHeight = h;
            g.Host.Step(3);
            check(FormattableString.Invariant($"{w}x{h}"), DrawnUi.Take(g.Host), faults);
        }
        Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults.Distinct().Take(30)));
    }

    /// <summary>The drawn pictures and texts whose path starts with <paramref name="prefix"/>.</summary>
    private static List<(string Path, Rect Area)> Drawn(DrawnUi drawn, string prefix) =>
        drawn.Boxes.Where(b => b.Alpha > 0.1f).Select(b => (DrawnUi.PathOf(b.Owner), b.Area))
            .Concat(drawn.Texts.Where(t => t.Alpha > 0.1f && t.Shown.Trim().Length > 0).Select(t => (DrawnUi.PathOf(t.Owner), t.Ink)))
            .Where(p => p.Item1.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Theory]
    [MemberData(nameof(Cases))]
    public void NothingOfOnePieceIsDrawnOnTheOther(string screen, string language, string first, string second, float gap)
    {
        AtEverySize(screen, language, (size, drawn, faults) =>
        {
            var a = Drawn(drawn, first);
            var b = Drawn(drawn, second);
            Assert.True(a.Count > 0 && b.Count > 0, $"{size}: both {first} ({a.Count}) and {second} ({b.Count}) are drawn");
            foreach (var (pathA, areaA) in a)
                foreach (var (pathB, areaB) in b)
                {
                    float across = MathF.Min(areaA.XMax, areaB.XMax) - MathF.Max(areaA.XMin, areaB.XMin);
                    float up = MathF.Min(areaA.YMax, areaB.YMax) - MathF.Max(areaA.YMin, areaB.YMin);
                    if (across > DrawnUi.Slack - gap && up > DrawnUi.Slack - gap)
                        faults.Add(across > DrawnUi.Slack && up > DrawnUi.Slack
                            ? FormattableString.Invariant($"{size}: {pathA} lies {across:F0}x{up:F0} px on {pathB}")
                            : FormattableString.Invariant($"{size}: {pathA} comes nearer than {gap:F0} px to {pathB}"));
                }
        });
    }

    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        foreach (var screen in ScreenWalk.All) data.Add(screen.Name);
        return data;
    }

    /// <summary>Whether the object is a button or a part of one, of the popup in front when there is one.</summary>
    private static bool OfAFrontButton(SceneObject o, SceneObject? popup) =>
        o.GetComponentInParent<Ravix.UI.UIButton>() is not null && (popup is null || o.Transform == popup.Transform || o.Transform.IsChildOf(popup.Transform));

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryButtonInFrontIsDrawnWholeInsideTheWindow(string screen)
    {
        AtEverySize(screen, "en", (size, drawn, faults) =>
        {
            var view = drawn.View;
            var popup = DrawnUi.FrontPopup();
            foreach (var b in drawn.Boxes)
            {
                if (b.Alpha < 0.1f || !OfAFrontButton(b.Owner, popup)) continue;
                var a = b.Area;
                bool seen = a.XMax > view.XMin && a.XMin < view.XMax && a.YMax > view.YMin && a.YMin < view.YMax;
                bool whole = a.XMin >= view.XMin - DrawnUi.Slack && a.XMax <= view.XMax + DrawnUi.Slack && a.YMin >= view.YMin - DrawnUi.Slack && a.YMax <= view.YMax + DrawnUi.Slack;
                if (seen && !whole)
                    faults.Add(FormattableString.Invariant($"{size}: {DrawnUi.PathOf(b.Owner)} [{a.XMin:F0}..{a.XMax:F0} x {a.YMin:F0}..{a.YMax:F0}] is cut by the window [{view.XMin:F0}..{view.XMax:F0} x {view.YMin:F0}..{view.YMax:F0}]"));
            }
        });
    }

    public static TheoryData<string, string, string> Holders() => new()
    {
        // The run's clock and time bar sit on the time plate.
        { "IngamePage", "IngamePage/ButtonsBar/Time/icon_clock_hud", "IngamePage/ButtonsBar/Time/plate" },
        { "IngamePage", "IngamePage/ButtonsBar/Time/Bar", "IngamePage/ButtonsBar/Time/plate" },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void EachPieceIsDrawnInsideItsHolder(string screen, string inner, string holder)
    {
        AtEverySize(screen, "en", (size, drawn, faults) =>
        {
            var pieces = Drawn(drawn, inner);
            var holders = Drawn(drawn, holder).Where(p => p.Path == holder || p.Path.EndsWith("/" + holder, StringComparison.Ordinal)).ToList();
            Assert.True(pieces.Count > 0 && holders.Count == 1, $"{size}: {inner} ({pieces.Count}) and one {holder} ({holders.Count}) are drawn");
            var outer = holders[0].Area;
            foreach (var (path, area) in pieces)
                if (area.XMin < outer.XMin - DrawnUi.Slack || area.XMax > outer.XMax + DrawnUi.Slack || area.YMin < outer.YMin - DrawnUi.Slack || area.YMax > outer.YMax + DrawnUi.Slack)
                    faults.Add(FormattableString.Invariant($"{size}: {path} [{area.XMin:F0}..{area.XMax:F0} x {area.YMin:F0}..{area.YMax:F0}] leaves {holder} [{outer.XMin:F0}..{outer.XMax:F0} x {outer.YMin:F0}..{outer.YMax:F0}]"));
        });
    }

    public static TheoryData<string> Popups()
    {
        var data = new TheoryData<string>();
        foreach (var screen in ScreenWalk.All.Where(s => s.Over.Length > 0)) data.Add(screen.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void APopupsWindowHidesWhatLiesBehindIt(string screen)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        using var g = ScreenWalk.Start("en", entry);
        entry.Open(g);
        var drawn = DrawnUi.Take(g.Host);
        var popup = DrawnUi.FrontPopup();
        if (popup is null) return; // a page in front (the booster page, the rankings): no window of its own
        var windows = drawn.Boxes.Where(b => b.Owner.Name == "Window" && b.Owner.Transform.IsChildOf(popup.Transform)).ToList();
        foreach (var w in windows)
            Assert.True(w.Alpha >= 0.99f, FormattableString.Invariant($"{DrawnUi.PathOf(w.Owner)} is drawn at alpha {w.Alpha:F2}"));
    }
}
