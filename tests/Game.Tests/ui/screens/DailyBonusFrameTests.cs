/*
 * Opens the daily bonus popup in English through the shared screen walk, takes the boxes it draws
 * and picks them out by the path of the object that owns them. Each frame on today's tile must lie
 * within the popup's window and stay under one and a half times the tile's width and height.
 */
using Torvan.Tests.UI;

namespace Torvan.Tests.UI.Screens;

/// <summary>The daily bonus calendar: the frame that marks today's tile hugs that tile inside the calendar's window.</summary>
public sealed class DailyBonusFrameTests
{
    [Fact]
    public void TodaysFrameHugsTodaysTileInsideTheWindow()
    {
        var entry = ScreenWalk.All.Single(s => s.Name == "DailyBonusPopup");
        using var g = ScreenWalk.Start("en", entry);
        entry.Open(g);
        var drawn = DrawnUi.Take(g.Host);
        var boxes = drawn.Boxes.Where(b => b.Alpha > 0.1f).Select(b => (Path: DrawnUi.PathOf(b.Owner), b.Area)).ToList();
        var window = boxes.Single(b => b.Path.StartsWith("DailyBonusPopup", StringComparison.Ordinal) && b.Path.EndsWith("/Window", StringComparison.Ordinal)).Area;
        var frames = boxes.Where(b => b.Path.EndsWith("/today/frame", StringComparison.Ordinal)).ToList();
        // An empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(frames);
        foreach (var (path, frame) in frames)
        {
            // The tile is the frame's parent: for a path ending in "/today/frame" it is the box
            // whose path ends in "/today".
            var tile = boxes.Single(b => b.Path + "/frame" == path).Area;
            Assert.True(frame.XMin >= window.XMin && frame.XMax <= window.XMax && frame.YMin >= window.YMin && frame.YMax <= window.YMax,
                $"{path} spans [{frame.XMin:F0}..{frame.XMax:F0} x {frame.YMin:F0}..{frame.YMax:F0}], the window [{window.XMin:F0}..{window.XMax:F0} x {window.YMin:F0}..{window.YMax:F0}]");
            Assert.True(frame.Width < tile.Width * 1.5f && frame.Height < tile.Height * 1.5f,
                $"{path} is {frame.Width:F0}x{frame.Height:F0} round a tile of {tile.Width:F0}x{tile.Height:F0}");
        }
    }
}
