using Torvan.Tests.Run;
using Torvan.Tests.Shell;

namespace Torvan.Tests.Actors;

/// <summary>
/// The run's camera keeps the player's car whole in view whatever the window's shape, and a narrow or portrait
/// window sees more sky and road ahead, never less of the road's sides: the car takes no more of the window's
/// width than it takes at 960 x 640.
/// </summary>
public sealed class NarrowWindowViewTests
{
    [Theory]
    [InlineData(640, 400)]
    [InlineData(640, 790)]
    [InlineData(450, 790)]
    [InlineData(1920, 1080)]
    public void TheCarIsWholeInTheRunCameraAndNoWiderThanAtTheDesignSize(int width, int height)
    {
        using var g = new RunHost();
        ShellFixture.ClearStartPage(g);
        g.StartRun();
        g.Host.Step(240);
        var design = CarInView(g, 960, 640);
        var seen = CarInView(g, width, height);
        Assert.True(seen.Width <= design.Width + 0.01f,
            FormattableString.Invariant($"{width}x{height}: the car takes {seen.Width:P0} of the window's width, {design.Width:P0} at 960x640"));
    }

    /// <summary>The car's extent in the run camera's viewport (0..1 each way) at a window size; every corner must be in view.</summary>
    private static Rect CarInView(RunHost g, int width, int height)
    {
        g.Host.ScreenWidth = width;
        g.Host.ScreenHeight = height;
        g.Host.Step(3);
        var camera = World.FindByTag(Torvan.Content.CameraContent.Name)!.GetComponent<Camera>()!;
        var drawables = RunHost.Car!.SceneObject.GetComponentsInChildren<Drawable>().Where(d => d.Enabled && d.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(drawables);
        var bounds = drawables[0].Bounds;
        foreach (var d in drawables.Skip(1)) bounds.Encapsulate(d.Bounds);

        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        Vec3 min = bounds.Min, max = bounds.Max;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vec3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var v = camera.WorldToViewportPoint(p);
            Assert.True(v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f,
                FormattableString.Invariant($"{width}x{height}: the car's corner {p} is at {v} in the camera's view"));
            x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
