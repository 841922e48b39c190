/*
 * Checks that MathX.SmoothDamp settles on its target without overshoot and survives a frame of
 * zero length, with the velocity carried between calls by ref.
 */
namespace Engine.Tests.Maths;

public class SmoothDampTests
{
    [Fact]
    public void AStillFrameAtTheTargetLeavesTheSpringAtRest()
    {
        // A paused frame (no time passed) at the target must not poison the velocity for the frames after it.
        float velocity = 0f;
        // Dividing a zero distance by a zero time would give NaN, which the ref velocity would
        // carry into the next call.
        float value = MathX.SmoothDamp(5f, 5f, ref velocity, 0.3f, 100f, 0f);
        Assert.Equal(5f, value);
        Assert.Equal(0f, velocity);
        Assert.Equal(5f, MathX.SmoothDamp(value, 5f, ref velocity, 0.3f, 100f, 1f / 60f));
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, -3f)]
    public void ItReachesTheTargetWithoutPassingIt(float start, float target)
    {
        float velocity = 0f, value = start;
        // 600 frames are 10 seconds, fifty times the 0.2 smoothing time.
        for (int frame = 0; frame < 600; frame++)
        {
            value = MathX.SmoothDamp(value, target, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            Assert.True(target > start ? value <= target : value >= target, $"frame {frame}: {value} passed {target}");
        }
        Assert.Equal(target, value, 3);
    }
}
