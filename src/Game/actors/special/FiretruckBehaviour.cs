/*
 * Steers a roof cannon from held left and right inputs and casts a thick ray along it each frame
 * to find opponent cars. A live car in the jet is told it was hit, with an explosion sound and a
 * count. Activation and deactivation start and stop the siren.
 */
namespace Torvan;

/// <summary>The fire truck: a roof water cannon, turned while a side is held, sweeps cars in front off the road.</summary>
public class FiretruckBehaviour : Behaviour
{
    public SceneObject? waterCannon;
    public float cannonSpeed = 45f, maxRotation = 10f, waterStreamDistance = 10f;
    public Particles? waterStream;
    public bool inputLeft, inputRight;
    public int waterStreamDirection;
    public int ignoreLayers;
    private PlayerKinematics? kinematics;

    /// <summary>Cars the jet hit since start (the gallery and tests read it).</summary>
    public int hits;

    protected override void OnCreate()
    {
        ignoreLayers = ActorLinks.RayIgnoreMask;
        kinematics = GetComponent<PlayerKinematics>();
        if (waterCannon == null) ActorLinks.Missing(this, "water cannon object");
        else waterCannon.Transform.LocalRotation = Quat.Identity;
    }

    protected override void OnActivated() => TorvanSounds.Instance?.StartFiretruckSounds();
    protected override void OnDeactivated() => TorvanSounds.Instance?.StopFiretruckSounds();

    public void OnLeftInputDown() => inputLeft = true;
    public void OnLeftInputUp() => inputLeft = false;
    public void OnRightInputDown() => inputRight = true;
    public void OnRightInputUp() => inputRight = false;

    protected override void OnFrame()
    {
        if (waterCannon == null) return;
        var cannon = waterCannon.Transform;
        // Off the lane the cannon snaps to centre and the jet hits nothing. Without a kinematics
        // component this test is skipped.
        if (kinematics != null && !kinematics.IsOnLane) { cannon.LocalRotation = Quat.Identity; return; }
        var p = Transform.Position;
        // Starts at fixed height 1 and 4 units ahead of the truck.
        var origin = new Vec3(p.X, 1f, p.Z + 4f);
        if (Physics.SphereCast(origin, 1.5f, cannon.Forward, waterStreamDistance, ~ignoreLayers, out var hit, QueryTriggers.Ignore))
        {
            // The collider may sit on a child object, so the body's object is tried second.
            var car = hit.Collider.SceneObject.GetComponent<OpponentKinematics>() ?? hit.Body?.SceneObject.GetComponent<OpponentKinematics>();
            if (car != null && !car.IsExploded && !car.wandering)
            {
                ActorLinks.ExplosionSound(p);
                hits++;
                car.OnFiretruckHit();
            }
        }
        // Left wins when both sides are held.
        waterStreamDirection = inputLeft ? -1 : inputRight ? 1 : 0;
        // Y is a quaternion component, so for a pure yaw this is about half the turn: 20 degrees
        // gives about 9.95.
        float angle = cannon.LocalRotation.Y * 57.29578f;
        int dir = waterStreamDirection;
        // Past the limit only further outward turning stops; turning back still works.
        if ((dir < 0 && angle < -maxRotation) || (dir > 0 && angle > maxRotation)) dir = 0;
        if (dir != 0) cannon.LocalRotation = cannon.LocalRotation * Quat.Euler(0f, ActorLinks.MasterDelta * cannonSpeed * dir, 0f);
    }
}
