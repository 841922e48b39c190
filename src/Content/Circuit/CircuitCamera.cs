/*
 * Sets up the chase camera by adding a state machine and a FollowVehicleClassic to the camera
 * object and pointing the latter at the car. The car must already carry its VehiclePhysics, which
 * is given the state machine at the end; without that component the call throws.
 */
using Ravix.Core;

namespace Torvan.Content;

/// <summary>The main camera's chase: a manually updated state machine whose one state is the chase of the followed car.</summary>
public static class CircuitCamera
{
    public static FollowVehicleClassic Add(SceneObject camera, SceneObject car)
    {
        var fsm = camera.AddComponent<FiniteStateMachine>();
        fsm.manualUpdate = true;
        fsm.states = new[]
        {
            new FiniteStateMachine.StateType
            {
                // The messages are plain strings, so the compiler will not notice if a handler is
                // renamed.
                id = 0,
                onEnterMessage = "OnFollowVehicleClassicEnter",
                onExecMessage = "OnFollowVehicleClassicExec",
                onExitMessage = "OnFollowVehicleClassicExit",
            },
        };
        var follow = camera.AddComponent<FollowVehicleClassic>();
        follow.vehicle = car;
        follow.trackData = car.GetComponent<VehicleTrackData>();
        follow.pivotOffset = new Vec3(0f, 0.6f, 0f);
        follow.sourceOffset = new Vec3(0f, 2.2f, -6.5f);
        follow.targetOffset = new Vec3(0f, 1f, 4f);
        follow.rayCheck = true;
        follow.rayCheckRadius = 0.25f;
        // Clears the Player bit, the layer RaceCar puts its cars on, so the camera's obstacle
        // check does not stop at the car it follows.
        follow.rayCheckMask = Layers.DefaultRaycastMask & ~(1 << Layers.Player);
        car.GetComponent<VehiclePhysics>()!.cameraFSM = fsm;
        return follow;
    }
}
