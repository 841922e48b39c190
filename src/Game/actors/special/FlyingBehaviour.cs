/*
 * Drives the vehicle's height with a small state machine that OnPhysicsStep advances: None leaves
 * the height alone, TakeOff climbs, Flying pins it at flyingHeight, and Landing descends until it
 * falls back to None. The public methods only set the state; the next physics step does the
 * moving.
 */
namespace Torvan;

/// <summary>Takes the Ufo or the Plane up to its flying height, holds it there and lands it.</summary>
public class FlyingBehaviour : Behaviour
{
    public enum FlyingStates { None = 0, TakeOff = 1, Flying = 2, Landing = 3 }

    public float flyingHeight = 5f, verticalSpeed = 2f;
    public FlyingStates state = FlyingStates.None;

    public bool IsFLying => state != FlyingStates.None;

    public void StartFlying() => state = FlyingStates.TakeOff;
    public void EndFlying() => state = FlyingStates.Landing;

    public void TestFlying()
    {
        if (state == FlyingStates.None) state = FlyingStates.TakeOff;
        else if (state == FlyingStates.Flying) state = FlyingStates.Landing;
    }

    protected override void OnPhysicsStep()
    {
        if (state == FlyingStates.None) return;
        float step = ActorLinks.MasterDelta;
        var p = Transform.Position;
        float h = p.Y;
        switch (state)
        {
            case FlyingStates.TakeOff:
                h += verticalSpeed * step;
                // The climb adds verticalSpeed * step, so at speed 2 a height of 5 takes about 2.5
                // s; the overshoot of the last step is cut off here.
                if (h > flyingHeight) { h = flyingHeight; state = FlyingStates.Flying; }
                break;
            case FlyingStates.Flying:
                h = flyingHeight;
                break;
            case FlyingStates.Landing:
                h -= verticalSpeed * step;
                if (h < 0f) { h = 0f; state = FlyingStates.None; }
                break;
        }
        Transform.Position = new Vec3(p.X, h, p.Z);
        var body = GetComponent<Body>();
        // The body is moved along with the transform so that the two agree on the height.
        if (body != null) body.Position = Transform.Position;
    }
}
