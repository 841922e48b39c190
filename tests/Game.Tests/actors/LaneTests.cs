/*
 * Steers the car through simulated keys and through the input messages, then checks its lane, its
 * sideways position and the messages the level received. Lanes run from 0 on the left to 4 on the
 * right, and the car starts in lane 2 with X near 0. Each test lets the car run for 0.3 s before
 * it steers. OnLaneChanged carries the number of lanes crossed, so a long move gives one report
 * and not one for each lane.
 */
namespace Torvan.Tests.Actors;

/// <summary>Lanes from keys and messages: taps, holds, both keys, edges and the lane-change reports.</summary>
public class LaneTests
{
    [Fact]
    public void AKeyTapChangesOneLaneWithinTheConfiguredTime()
    {
        using var f = new CarFixture();
        f.Run(0.3f);
        Assert.Equal(2, f.Kinematics.CurrentLane);
        f.Host.KeyDown(Key.D);
        // One frame has to see the key down before it is released.
        f.Host.Step();
        f.Host.KeyUp(Key.D);
        f.Run(0.4f);
        Assert.Equal(3, f.Kinematics.CurrentLane);
        Assert.InRange(f.X, CarFixture.LaneX(3) - 0.5f, CarFixture.LaneX(3) + 0.5f);
        f.Run(0.5f);
        Assert.Contains("OnLaneChanged 1", f.LevelMessages);
    }

    [Fact]
    public void ATapDownAndUpInOneFrameStillChangesOneLane()
    {
        using var f = new CarFixture();
        f.Run(0.3f);
        // The key is up again by the end of the frame, so code that looked only at the held state
        // would miss the tap.
        f.Host.NextInput(s => s.TapKey(Key.Left));
        f.Run(0.8f);
        Assert.Equal(1, f.Kinematics.CurrentLane);
        Assert.InRange(f.X, CarFixture.LaneX(1) - 0.5f, CarFixture.LaneX(1) + 0.5f);
    }

    [Fact]
    public void HoldingRightCrossesLaneAfterLaneAndReportsTheLanesOnce()
    {
        using var f = new CarFixture();
        f.Run(0.3f);
        f.Host.KeyDown(Key.Right);
        f.Run(0.25f);
        Assert.InRange(f.Kinematics.CurrentLane, 3, 4);
        Assert.DoesNotContain(f.LevelMessages, m => m.StartsWith("OnLaneChanged", StringComparison.Ordinal));
        f.Run(1.25f);
        Assert.Equal(4, f.Kinematics.CurrentLane);
        f.Host.KeyUp(Key.Right);
        f.Run(0.2f);
        // From lane 2 to lane 4 is a single report of 2, not two reports of 1.
        Assert.Equal(new[] { "OnLaneChanged 2" }, f.LevelMessages.Where(m => m.StartsWith("OnLaneChanged", StringComparison.Ordinal)));
        Assert.InRange(f.X, 6f, 7f);
    }

    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(false, false, 2)]
    public void BothKeysOrNoneKeepTheLane(bool left, bool right, int lane)
    {
        using var f = new CarFixture();
        f.Run(0.3f);
        if (left) f.Host.KeyDown(Key.A);
        // A and the right arrow come from different key pairs, so this also covers opposite sides
        // across the pairs.
        if (right) f.Host.KeyDown(Key.Right);
        f.Run(1f);
        Assert.Equal(lane, f.Kinematics.CurrentLane);
    }

    [Fact]
    public void ReleasingOneOfTwoKeysOfASideKeepsSteering()
    {
        using var f = new CarFixture();
        f.Run(0.3f);
        f.Host.KeyDown(Key.Left);
        f.Host.KeyDown(Key.A);
        f.Host.Step();
        f.Host.KeyUp(Key.Left);
        f.Run(1.2f);
        // A is still down, so the left side stays pressed and the car goes on to the edge.
        Assert.Equal(0, f.Kinematics.CurrentLane);
    }

    [Fact]
    public void AKeyHeldAcrossAPauseStopsSteeringAndCountsOnlyAtItsNextPress()
    {
        using var f = new CarFixture();
        f.Run(0.3f);
        f.Host.KeyDown(Key.Right);
        f.Host.Step(2);
        Assert.True(f.Kinematics.inputRight);
        f.Car.Send("OnPause");
        Assert.False(f.Kinematics.inputRight);
        f.Car.Send("OnResume");
        f.Run(1.5f);
        Assert.False(f.Kinematics.inputRight);
        // The key is physically down all the time, yet the car only finishes the change it had
        // begun. Steering on for 1.5 s would have reached lane 4.
        Assert.Equal(3, f.Kinematics.CurrentLane);
        f.Host.KeyUp(Key.Right);
        f.Host.Step();
        f.Host.KeyDown(Key.Right);
        f.Host.Step();
        Assert.True(f.Kinematics.inputRight);
    }

    [Fact]
    public void TheOppositeKeyBetweenLanesTurnsBackToTheLaneItCameFrom()
    {
        using var f = new CarFixture();
        f.Run(0.3f);
        f.Car.Send("OnRightInputDown");
        // Three frames are too few to reach lane 3, so the left input meets the car between lanes
        // 2 and 3 and must not send it on to lane 1.
        f.Host.Step(3);
        f.Car.Send("OnRightInputUp");
        f.Car.Send("OnLeftInputDown");
        f.Host.Step(3);
        f.Car.Send("OnLeftInputUp");
        f.Run(0.8f);
        Assert.Equal(2, f.Kinematics.CurrentLane);
        Assert.InRange(f.X, -0.5f, 0.5f);
    }
}
