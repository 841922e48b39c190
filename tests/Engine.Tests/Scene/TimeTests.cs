/*
 * Checks the frame clock: the cap and scale on a frame's length, the count of fixed physics steps,
 * and a real time that holds still within a frame.
 */
namespace Engine.Tests.Scene;

public class StepCounter : Behaviour
{
    public int Steps;
    public List<float> Deltas = new();
    public List<double> RealTimes = new();
    protected internal override void OnPhysicsStep() { Steps++; Deltas.Add(Time.Delta); }
    protected internal override void OnFrame() => RealTimes.Add(Time.RealTime);
    protected internal override void OnAfterFrame() => RealTimes.Add(Time.RealTime);
}

public class TimeTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void LongFrameIsCappedAndScaled(float scale)
    {
        e.Step();
        Time.Scale = scale;
        e.Host.SetNextFrameTime(0.5);
        e.Step();
        Assert.Equal(0.5f, Time.RealDelta, 4);
        // The real delta keeps the full 0.5 s, while the unscaled one is cut to 5/60 s. Scaling
        // follows the cap, so scale 2 gives about 0.167 s.
        Assert.Equal(0.083333336f, Time.UnscaledDelta);
        Assert.Equal(0.083333336f * scale, Time.Delta);
    }

    [Fact]
    public void PhysicsStepsFollowTheAccumulatorAndTheNewLengthAppliesNextStep()
    {
        var c = World.CreateObject("C").AddComponent<StepCounter>();
        e.Step(6); // 6/60 s = 0.1 s -> 5 steps of 0.02
        Assert.Equal(5, c.Steps);
        Assert.All(c.Deltas, d => Assert.Equal(0.02f, d));
        Time.PhysicsStep = 0.01f;
        // Another 0.1 s at 0.01 s a step adds 10 steps to the 5 already counted.
        e.Step(6);
        Assert.Equal(15, c.Steps);
        Time.Scale = 0f;
        e.Step(10);
        Assert.Equal(15, c.Steps);
    }

    [Fact]
    public void RealTimeIsConstantWithinAFrame()
    {
        var c = World.CreateObject("C").AddComponent<StepCounter>();
        e.Step(2);
        // Every frame appends two readings, so the last two belong to frame 2 and the third from
        // the end to frame 1.
        Assert.Equal(c.RealTimes[^1], c.RealTimes[^2]);
        Assert.NotEqual(c.RealTimes[^1], c.RealTimes[^3]);
    }
}
