using Ravix.Core;
using Ravix.Math;
using Ravix.VFX;

namespace Torvan.Tests.Framework;

/// <summary>The ribbon's ring of slots, its quads, the spacing filters and the bad inputs it refuses.</summary>
public class PolylineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TimeSource clock = new();

    public void Dispose() => host.Dispose();

    private static Polyline.Point P(float z, bool first = false) => new()
    {
        point = new RavixVector3(0f, 0f, z), tangent = RavixVector3.forward, normal = RavixVector3.up, width = 0.5f, u0 = 0f, u1 = 1f, v = z, isFirst = first,
    };

    [Fact]
    public void AFreshRibbonIsOnePointWithNoLength()
    {
        var line = new Polyline("skid", 4, P(3f), clock);
        Assert.Equal(1, line.Count);
        Assert.Equal(3f, line.Back.point.z);
        Assert.Equal(0f, line.Length);
        Assert.Equal(0, line.VisibleQuads);
    }

    [Fact]
    public void PushesWrapSoTheNewestQuadsOverwriteTheOldestWithoutJoiningTheSeam()
    {
        var line = new Polyline("skid", 4, P(0f), clock);
        for (int i = 1; i <= 3; i++) Assert.True(line.AddPoint(P(i)));
        // The third push found the last slot in use: slot 0 repeats the newest point, the new one goes to slot 1.
        Assert.Equal(4, line.Count);
        Assert.Equal(new[] { 1f, 2f, 2f, 3f }, Enumerable.Range(0, 4).Select(i => line[i].point.z));
        Assert.Equal(2f, line.Length, 4);
        line.AddPoint(P(4f));
        line.AddPoint(P(5f));
        Assert.Equal(new[] { 2f, 3f, 4f, 5f }, Enumerable.Range(0, 4).Select(i => line[i].point.z));
        line.Flush();
        var v = line.Mesh!.Vertices;
        Assert.Equal(12, v.Length);
        Assert.Equal(3, line.VisibleQuads);
        // The ribbon faces up: its side vector is the left of the direction of travel.
        Assert.True(line.Mesh.Bounds.Size.X > 0.49f);
    }

    [Fact]
    public void WithTwoSlotsEveryPushAfterTheFirstWraps()
    {
        var line = new Polyline("skid", 2, P(0f), clock);
        line.AddPoint(P(1f));
        line.AddPoint(P(2f));
        Assert.Equal(2, line.Count);
        Assert.Equal((1f, 2f), (line.Front.point.z, line.Back.point.z));
    }

    /// <summary>Moves the test clock on by whole headless frames of 1/60 s.</summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step(1);
            clock.Update();
        }
    }

    [Theory]
    // 9 frames (0.15 s) after the start: credited at 0.10, so a second point a frame later is too soon.
    [InlineData(9, false)]
    // 21 frames (0.35 s): credited only one interval back, at 0.25, so a second point a frame later is due.
    [InlineData(21, true)]
    public void TheTimeFilterCarriesAtMostOneIntervalIntoTheNext(int frames, bool secondAtOnce)
    {
        clock.Reset();
        var line = new Polyline("skid", 8, P(0f), clock) { minTimeBetweenPoints = 0.1f };
        Frames(frames);
        Assert.True(line.AddPoint(P(1f)));
        Frames(1);
        Assert.Equal(secondAtOnce, line.AddPoint(P(2f)));
    }

    [Fact]
    public void AFirstPointPassesTheFiltersAndDrawsNoQuadToItsPredecessor()
    {
        var line = new Polyline("skid", 8, P(0f), clock) { minDistBetweenPoints = 1f, minTimeBetweenPoints = 1f };
        Assert.False(line.AddPoint(P(0.5f)));
        Assert.True(line.AddPoint(P(0.5f, first: true)));
        Assert.Equal(0, line.VisibleQuads);
        // The early first point was credited one whole interval on.
        Frames(70);
        Assert.False(line.AddPoint(P(2f)));
        Frames(70);
        Assert.True(line.AddPoint(P(2f)));
        Assert.Equal(1, line.VisibleQuads);
    }

    [Fact]
    public void BadInputIsRefusedOrClampedAndNothingThrows()
    {
        var tiny = new Polyline("skid", 1, P(0f), clock);
        Assert.Equal(2, tiny.Capacity);
        var line = new Polyline("skid", 4, P(0f), clock);
        Assert.False(line.AddPoint(P(float.NaN)));
        Assert.Equal(1, line.Count);
        Assert.Equal(default, line[7]);
        line.AddPoint(P(1f));
        var back = line.Back;
        back.point = new RavixVector3(0.2f, 0f, 1.5f);
        line[line.Count - 1] = back;
        Assert.Equal(1.5f, line.Back.point.z);
    }
}
