/*
 * Animates the Ufo's saucer and runs its tractor beam. UfoTrigger adds a car to carInsideCone when
 * it enters the beam and has it give up its own physics through OnTrappedByUfo; OnAfterFrame then
 * lifts and shrinks the listed cars. When a car touches the player, its PlayerEntered broadcasts
 * OnExitFromUfo, which takes it off the list and starts the saucer's pulse.
 */
namespace Torvan;

/// <summary>The Ufo's saucer ("PlayerCar"): sways and bobs while it flies.</summary>
public class UfoBehaviour : Behaviour
{
    public float startFlyingTime;
    public float zMaxAngle = 6f, xMaxAngle = 8f, zRotationSpeed = 3f, xRotationSpeed = 2f;
    public float yMaxHeightFactor = 0.8f, yMaxHeightSpeed = 4f;

    protected override void OnPhysicsStep()
    {
        float step = Time.PhysicsStep;
        startFlyingTime += step;
        float t = startFlyingTime;
        Transform.LocalRotation = Quat.Euler(0.017453292f * xMaxAngle * MathF.Sin(t * xRotationSpeed), 0f, zMaxAngle * MathF.Sin(t * zRotationSpeed));
        // The rotation is set afresh each step, but the height is accumulated: with 0.8 and 4 it
        // swings between the start height and about 0.4 above it.
        Transform.LocalPosition += new Vec3(0f, step * yMaxHeightFactor * MathF.Sin(t * yMaxHeightSpeed), 0f);
    }
}

/// <summary>
/// The Ufo's tractor beam ("ufo_beam"): cars passing under it stop, rise to the saucer and shrink; each one that
/// reaches it makes the saucer pulse.
/// </summary>
public class UfoTrigger : Behaviour
{
    public List<OpponentKinematics> carInsideCone = new(16);
    public float upSpeed = 8.5f, scaleSpeed = 1.4f;

    private Transform? model;
    /// <summary>
    /// Master time at which the running pulse began; a negative value means no pulse.
    /// </summary>
    private float pulseStart = -1f;

    /// <summary>Cars trapped since start (the gallery and tests read it).</summary>
    public int trapped;

    protected override void OnCreate() => model = Transform.Parent;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Enabled) return;
        if (!other.CompareTag("Traffic") && !other.CompareTag("Police")) return;
        var car = other.SceneObject.GetComponent<OpponentKinematics>();
        if (car == null || car.IsExploded || carInsideCone.Contains(car)) return;
        carInsideCone.Add(car);
        trapped++;
        TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.UfoTractorBeam);
        ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyCarsWithUfo);
        car.OnTrappedByUfo();
    }

    protected override void OnAfterFrame()
    {
        float step = Time.PhysicsStep;
        var ufo = Transform.Position;
        // Runs backwards so that removing a vanished car does not make the loop skip another.
        for (int i = carInsideCone.Count - 1; i >= 0; i--)
        {
            var car = carInsideCone[i];
            if (car == null || !World.Exists(car)) { carInsideCone.RemoveAt(i); continue; }
            var t = car.Transform;
            var p = t.Position;
            // X and Z are pinned to the beam, so the car keeps up with the moving Ufo while only
            // its height changes.
            t.Position = new Vec3(ufo.X, p.Y + step * upSpeed, ufo.Z);
            var body = car.OpponentRigidbody;
            if (body != null) { body.Position = t.Position; body.Velocity = Vec3.Zero; }
            // The floor of 0.01 keeps the scale from reaching zero or turning negative, which
            // would flatten or mirror the model.
            float s = MathF.Max(0.01f, t.LocalScale.X - step * scaleSpeed);
            t.LocalScale = new Vec3(s, s, s);
        }
        Pulse();
    }

    /// <summary>The saucer's pulse: 0.15 s eased up to 1.3, then 0.75 s of elastic settle back to 1.</summary>
    private void Pulse()
    {
        if (pulseStart < 0f || model == null) return;
        float e = ActorLinks.MasterTime - pulseStart;
        float s;
        if (e < 0.15f) s = Ravix.Math.RavixEasing.EaseInSine(e, 1f, 0.3f, 0.15f);
        else if (e < 0.9f) s = Ravix.Math.RavixEasing.EaseOutElastic(e - 0.15f, 1.3f, -0.3f, 0.75f);
        else { s = 1f; pulseStart = -1f; }
        model.LocalScale = new Vec3(s, s, s);
    }

    public void OnExitFromUfo(SceneObject car)
    {
        // A second car may arrive during a pulse, so the scale goes back to 1 before the pulse
        // restarts.
        if (model != null) model.LocalScale = Vec3.One;
        pulseStart = ActorLinks.MasterTime;
        var k = car?.GetComponent<OpponentKinematics>();
        if (k != null) carInsideCone.Remove(k);
    }

    public void OnFlyingEnded() => carInsideCone.Clear();
}
