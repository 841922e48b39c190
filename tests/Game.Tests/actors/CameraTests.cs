/*
 * Drives the follow camera in headless runs and checks its view presets, placement, shakes and
 * special camera events. Most tests build a CarFixture, whose run is already started, then call
 * camera methods or send component messages and read the camera's fields or position, stepping
 * frames where the result needs them. The blend test builds its own small scene instead: a
 * manually updated state machine, TwoPlacements supplying two positions, and InterpolateState
 * moving between them.
 */
using Ravix.Core;

namespace Torvan.Tests.Actors;

/// <summary>The follow camera: views, pull-back, the centre line, shakes and the special cameras left off.</summary>
public class CameraTests
{
    [Fact]
    public void ThreePressesOfTheCameraButtonReturnToTheStartingView()
    {
        using var f = new CarFixture();
        Assert.Equal(1, f.Follow.camIndex);
        // Entry 2 is read with camIndex at 1 and again at 2: it holds the offset of the view in
        // use and is rewritten by a press, so the starting value must be saved first.
        var start = f.Follow.cameraSourceOffsets[2];
        f.Follow.CameraPlusPlus();
        Assert.Equal(2, f.Follow.camIndex);
        Assert.Equal(new Vec3(0f, 4.0f, -3.7f), f.Follow.cameraSourceOffsets[2]);
        f.Follow.CameraPlusPlus();
        f.Follow.CameraPlusPlus();
        Assert.Equal(1, f.Follow.camIndex);
        Assert.Equal(start, f.Follow.cameraSourceOffsets[2]);
    }

    [Theory]
    [InlineData(0, "Old camera on")]
    [InlineData(2, "camera 2 on")]
    public void ChangeCameraNamesThePreset(int index, string text)
    {
        using var f = new CarFixture();
        // ChangeCamera takes no argument; its text depends on cameraIndex, a different member from
        // the camIndex that the button moves.
        f.Follow.cameraIndex = index;
        Assert.Equal(text, f.Follow.ChangeCamera());
    }

    [Fact]
    public void InViewsOneAndTwoTheCameraStaysOnTheCentreLineAndPullsBackWithSpeed()
    {
        using var f = new CarFixture();
        f.Run(2f);
        f.Car.Send("OnLeftInputDown");
        f.Run(1f);
        var cam = f.Camera.Transform.Position;
        var car = f.Car.Transform.Position;
        Assert.True(car.X < -3f);
        Assert.Equal(0f, cam.X, 3);
        // The camera sits 6.7 behind the car plus a twentieth of its speed: at Speed 40 that is
        // 6.7 + 2 = 8.7. Precision 0 compares whole numbers, which leaves room for smoothing.
        float expectedZ = car.Z + (-6.7f) + f.Kinematics.Speed * -0.05f;
        Assert.Equal(expectedZ, cam.Z, 0);
    }

    [Fact]
    public void ViewThreeFollowsTheCarSideways()
    {
        using var f = new CarFixture();
        f.Follow.CameraPlusPlus();
        f.Follow.CameraPlusPlus();
        f.Car.Send("OnLeftInputDown");
        f.Run(1f);
        Assert.Equal(f.Car.Transform.Position.X, f.Camera.Transform.Position.X, 3);
        Assert.Equal(3.5f, f.Camera.Transform.Position.Y, 3);
    }

    [Fact]
    public void AStrongerShakeReplacesAWeakerOneButNotTheOtherWayRound()
    {
        using var f = new CarFixture();
        var mud = new FollowCharacter.ShakeData(10f, 0.3f, 0f);
        // Landing is shorter than mud (0.8 against 10) but stronger (0.8 against 0.3), so
        // replacing mud shows that strength decides, not duration.
        var landing = new FollowCharacter.ShakeData(0.8f, 0.8f, 0f);
        f.Camera.Send("StartShakeCamera", mud);
        f.Camera.Send("StartShakeCamera", landing);
        Assert.Same(landing, f.Follow.currentShakeData);
        f.Camera.Send("StartShakeCamera", mud);
        Assert.Same(landing, f.Follow.currentShakeData);
        f.Host.Step();
        Assert.Equal(0.8f, f.Follow.noiseStrength);
    }

    [Fact]
    public void ShakesWithoutDataOrDurationAreIgnored()
    {
        using var f = new CarFixture();
        f.Camera.Send("StartShakeCamera", new FollowCharacter.ShakeData(0f, 1f, 0f));
        f.Camera.Send("StartShakeCamera", (FollowCharacter.ShakeData?)null);
        Assert.False(f.Follow.shakeCameraActive);
    }

    [Fact]
    public void WithTheBuiltInConfigurationSpecialCamerasLeaveTheCameraAsItIs()
    {
        using var f = new CarFixture();
        f.Run(0.5f);
        f.Camera.Send("OnTurboCameraEvent", true);
        f.Camera.Send("OnSlideshowEvent");
        f.Camera.Send("OnFinalCameraEvent");
        Assert.False(f.Follow.interpolating);
        Assert.False(f.Follow.turboCameraActive);
    }

    [Fact]
    public void TheStateMachineStepsTheCameraWithoutAllocating()
    {
        using var f = new CarFixture();
        f.Run(1f);
        var fsm = f.Camera.GetComponent<FiniteStateMachine>()!;
        // These updates run before the measurement, so that one-time allocations on first use are
        // not counted.
        for (int i = 0; i < 100; i++) fsm.ForceUpdate();
        Assert.Equal(0, Engine.Tests.Allocations.Least(() => { for (int i = 0; i < 1000; i++) fsm.ForceUpdate(); }));
    }

    [Fact]
    public void AnInterpolateStateBlendsTwoStatesAndSwitchesAtTheEnd()
    {
        using var host = new HeadlessHost();
        World.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        var cam = World.CreateObject("Cam");
        var fsm = cam.AddComponent<FiniteStateMachine>();
        fsm.manualUpdate = true;
        fsm.states = new[]
        {
            new FiniteStateMachine.StateType { id = 0, onEnterMessage = "", onExecMessage = "PlaceA", onExitMessage = "" },
            new FiniteStateMachine.StateType { id = 1, onEnterMessage = "", onExecMessage = "PlaceB", onExitMessage = "" },
            new FiniteStateMachine.StateType { id = 2, onEnterMessage = "OnInterpolateStateEnter", onExecMessage = "OnInterpolateStateExec", onExitMessage = "OnInterpolateStateExit" },
        };
        cam.AddComponent<TwoPlacements>();
        var blend = cam.AddComponent<InterpolateState>();
        blend.nextStateId = 1;
        blend.interpolateInTime = 1f;
        host.Step();
        // State 0 is entered first so that the blend has a state to start from; nextStateId names
        // the one it ends in.
        fsm.State = 0;
        fsm.State = 2;
        // Thirty frames are half of the one-second blend, so x should be near 5. Forty more make
        // about 1.17 s, past the end, and the next update hands over to state 1.
        host.Step(30);
        fsm.ForceUpdate();
        Assert.InRange(cam.Transform.Position.X, 3f, 7f);
        host.Step(40);
        fsm.ForceUpdate();
        Assert.Equal(1, fsm.State);
    }
}

/// <summary>Two camera placements for the blend test: x = 0 and x = 10.</summary>
public sealed class TwoPlacements : Behaviour
{
    /// <summary>
    /// The state machine reaches these methods by the names in onExecMessage, so renaming one means
    /// changing the string too.
    /// </summary>
    private void PlaceA(float time) => Transform.Position = Vec3.Zero;
    private void PlaceB(float time) => Transform.Position = new Vec3(10f, 0f, 0f);
}
