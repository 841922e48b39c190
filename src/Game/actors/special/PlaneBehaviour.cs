/*
 * Fires the plane's guns in bursts and makes its model bob. OnFrame runs two countdowns in turn:
 * rafficTimer while a burst lasts, then pauseTimer, whose end refills both. Within a burst
 * fireRateTimer triggers Shoot, which casts a ray along the road, destroys the vehicle it finds
 * through OnOpponentDestroyed and lights the muzzles, and MuzzleStep grows and ends that flash.
 * The bobbing in OnPhysicsStep is separate and goes on even when the guns are off.
 */
namespace Torvan;

/// <summary>
/// The plane: machine-gun bursts of <see cref="rafficTime"/> seconds, one shot every <see cref="fireRate"/> seconds,
/// with <see cref="rafficPauseTime"/> seconds between bursts; a shot destroys the car ahead. A setting at or below
/// zero switches the guns off.
/// </summary>
public class PlaneBehaviour : Behaviour
{
    public SceneObject?[] fireMuzzles = Array.Empty<SceneObject?>();
    public float fireRate = -1f, shotDistance = 30f, rafficTime = -1f, rafficPauseTime = -1f;
    public float tankMuzzleTimer = -1f, tankMuzzleScale = -1f, fireRateTimer = -1f;
    public int ignoreLayers;
    public float startFlyingTime;
    public float yMaxHeightFactor = 1.2f, yMaxHeightSpeed = 2f;
    public bool onlyVerticalMovement;
    public float rafficTimer = -1f, pauseTimer = -1f;
    private Transform? model;
    private bool gunsOff;

    /// <summary>Shots fired and cars destroyed since start (the gallery and tests read them).</summary>
    public int shots, kills;

    public bool OnlyVerticalMovement { set => onlyVerticalMovement = value; }

    protected override void OnCreate()
    {
        ignoreLayers = ActorLinks.RayIgnoreMask;
        // All three settings must be above zero; their defaults of -1, and NaN, which fails each
        // comparison, leave the guns off.
        gunsOff = !(fireRate > 0f && rafficTime > 0f && rafficPauseTime > 0f);
        if (gunsOff) Log.Once("plane-guns:" + SceneObject.Name, "Plane '" + SceneObject.Name + "': fire rate or burst times not set above zero; guns off");
        fireRateTimer = fireRate;
        Muzzles(false);
        rafficTimer = rafficTime;
        pauseTimer = rafficPauseTime;
        model = Transform.Find("PlayerCar");
    }

    protected override void OnFrame()
    {
        if (onlyVerticalMovement || gunsOff) return;
        float step = ActorLinks.MasterDelta;
        if (rafficTimer >= 0f)
        {
            rafficTimer -= step;
            // This timer stands still during the pause, so what is left of it carries over into
            // the next burst.
            fireRateTimer -= step;
            if (fireRateTimer < 0f) Shoot();
            MuzzleStep(step);
        }
        else
        {
            pauseTimer -= step;
            if (pauseTimer < 0f) { rafficTimer = rafficTime; pauseTimer = rafficPauseTime; }
        }
    }

    private void Shoot()
    {
        var p = Transform.Position;
        // The ray starts at height 1, not at the plane's own height, so it meets cars on the road
        // below.
        var origin = new Vec3(p.X, 1f, p.Z);
        if (Physics.Raycast(origin, Transform.Forward, shotDistance, ~ignoreLayers, out var hit, QueryTriggers.Ignore)
            && (hit.Collider.SceneObject.GetComponent<OpponentKinematics>() ?? hit.Body?.SceneObject.GetComponent<OpponentKinematics>()) is { } car
            && !car.IsExploded)
        {
            ActorLinks.ExplosionSound(p);
            ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyCarsWithPlane);
            ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyTraffic);
            kills++;
            car.OnOpponentDestroyed();
        }
        else TorvanObjectsPool.Instance?.RequestEffect(Transform, new Vec3(0f, -p.Y, shotDistance), TorvanObjectsPool.ObjectType.SparksPlane, false);
        // The timer restarts in full, dropping any overshoot: with fireRate 0.2 and frames of
        // 0.016 s, a shot comes every 13th frame, after 0.208 s.
        fireRateTimer = fireRate;
        shots++;
        Muzzles(true);
        TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.PlaneGun);
    }

    private void Muzzles(bool on)
    {
        tankMuzzleTimer = on ? 0.1f : -1f;
        tankMuzzleScale = 0.5f;
        foreach (var m in fireMuzzles)
        {
            if (m == null) continue;
            m.SetActive(on);
            m.Transform.LocalScale = Vec3.One * tankMuzzleScale;
        }
    }

    private void MuzzleStep(float step)
    {
        if (tankMuzzleTimer < 0f) return;
        tankMuzzleTimer -= step;
        if (tankMuzzleTimer < 0f) { Muzzles(false); return; }
        tankMuzzleScale += 15f * step;
        foreach (var m in fireMuzzles) if (m != null) m.Transform.LocalScale = Vec3.One * tankMuzzleScale;
    }

    protected override void OnPhysicsStep()
    {
        if (model == null) return;
        float step = Time.PhysicsStep;
        startFlyingTime += step;
        // Adding up a sine speed gives a smooth rise and fall: with 1.2 and 2 the model moves
        // between its start height and about 1.2 above it, once every 3.1 s or so.
        model.LocalPosition += new Vec3(0f, step * yMaxHeightFactor * MathF.Sin(startFlyingTime * yMaxHeightSpeed), 0f);
    }
}
