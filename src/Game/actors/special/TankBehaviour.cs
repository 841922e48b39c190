/*
 * Turns side taps into single turret shots and tracks the traffic around the tank. Tap only
 * records a side; OnFrame turns it into goalYRotation, swings the turret, calls Fire once it is
 * aimed, and lets the turret return to 0 before readyToMove allows another tap. Fire broadcasts
 * the shot to the level and asks the spawn manager for the nearest car. TankAreaBehaviour
 * separately marks cars as inside the shot area, the mark that OnTankShot on a car checks.
 */
namespace Torvan;

/// <summary>
/// The tank: a side tap swings the turret 10 degrees that way; once aimed it fires one shell at the nearest car on
/// that side, and the turret returns before the next tap is taken.
/// </summary>
public class TankBehaviour : Behaviour
{
    public SceneObject? TankMuzzle;
    public Particles? TankMuzzleSmoke;
    public float minShotDistance = 10f, maxShotDistance = 45f;
    public float turretSpeed = 25f, turretReturnSpeed = 1f;
    public float tankMuzzleTimer = -1f, tankMuzzleScale = -1f;
    public bool inputsEnable = true, inputLeft, inputRight, readyToFire, readyToMove = true;
    public float goalRotation = 10f, startTurretTime;
    public int fireOnceFlag, oldFireOnceFlag;
    public float goalYRotation;

    private TorvanSpawnManager? spawnManager;
    private Transform? turret;
    private SceneObject? cameraManager;
    private PlayerKinematics? kinematics;
    private readonly FollowCharacter.ShakeData shake = new(0.3f, 0.4f, 0f);

    /// <summary>Shells fired since start (the gallery and tests read it).</summary>
    public int shots;
    public bool lastShotHit;

    protected override void OnCreate()
    {
        spawnManager = ActorLinks.OnManagers<TorvanSpawnManager>();
        turret = Transform.Find("PlayerCar/tank_turret");
        if (turret == null) ActorLinks.Missing(this, "child 'PlayerCar/tank_turret'");
        cameraManager = World.FindByTag("MainCamera");
        kinematics = GetComponent<PlayerKinematics>();
        Muzzle(false);
        if (turret != null) turret.LocalRotation = Quat.Identity;
        readyToMove = inputsEnable = true;
        goalYRotation = 0f;
    }

    public void OnLeftInputDown() => Tap(left: true);
    public void OnRightInputDown() => Tap(left: false);
    public void OnLeftInputUp() { inputsEnable = true; }
    public void OnRightInputUp() { inputsEnable = true; }
    public void OnDestroyTankArea() { }

    private void Tap(bool left)
    {
        // A tap needs both flags: inputsEnable comes back when the input is released, readyToMove
        // when the turret is back near 0, so holding the input gives one shot.
        if (!inputsEnable || !readyToMove) return;
        inputsEnable = false;
        inputLeft = left;
        inputRight = !left;
    }

    protected override void OnFrame()
    {
        if (turret == null) return;
        float step = ActorLinks.MasterDelta;
        bool onLane = kinematics == null || kinematics.IsOnLane;
        if (!onLane)
        {
            // Off its lane the tank drops any aim and holds the turret at the world's forward
            // direction, whatever way the hull points. The flash is still stepped below so that it
            // ends on time.
            turret.Rotation = Quat.Identity;
            goalYRotation = 0f;
            MuzzleStep(step);
            return;
        }
        if (inputLeft || inputRight)
        {
            // Right is 10 and left is 360 - 10 = 350. Fire tells the sides apart by comparing with
            // 180, and 0 stays free to mean the turret is at rest or returning.
            float goal = inputLeft ? 360f - goalRotation : goalRotation;
            if (goal != goalYRotation) { goalYRotation = goal; startTurretTime = 0f; fireOnceFlag = inputLeft ? 1 : -1; readyToMove = false; }
            inputLeft = inputRight = false;
        }
        startTurretTime += step;
        var goalQ = Quat.Euler(0f, goalYRotation, 0f);
        // The factor grows with the time since the goal changed and is applied to the angle still
        // left. At speed 25 it reaches 1 after 0.04 s, a near snap to the target; at 1 the return
        // takes up to a second.
        float k = startTurretTime * (goalYRotation != 0f ? turretSpeed : turretReturnSpeed);
        turret.LocalRotation = Quat.Slerp(turret.LocalRotation, goalQ, Math.Clamp(k, 0f, 1f));
        float gap = Quat.Angle(turret.LocalRotation, goalQ);
        if (goalYRotation == 0f) readyToMove = gap < 2f;

        bool aimed = goalYRotation != 0f && gap < 0.2f;
        readyToFire = aimed;
        // A tap sets fireOnceFlag to 1 or -1 and Fire puts both flags back to 0, so one tap gives
        // one shell.
        if (aimed && fireOnceFlag != oldFireOnceFlag) Fire();
        MuzzleStep(step);
    }

    private void Fire()
    {
        oldFireOnceFlag = 0;
        // The side must be read before goalYRotation is cleared on the next line; clearing it is
        // what starts the turret's return.
        bool right = goalYRotation < 180f;
        goalYRotation = 0f;
        startTurretTime = 0f;
        fireOnceFlag = 0;
        ActorLinks.BroadcastLevel("OnTankShot", right);
        TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.TankCannon);
        cameraManager?.Send(GameplayMessages.StartShakeCamera, shake, ReceiverRule.Optional);
        Muzzle(true);
        shots++;
        // Remainders 76 to 99 pass, so the speech follows roughly 24 shots in 100.
        if ((int)(Rng.Shared.Value * 100000f) % 100 > 75) TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.Boom);
        var side = right ? Transform.Right : -Transform.Right;
        var aim = Transform.Position + side * Rng.Shared.Range(2f, 8f) + Transform.Forward * maxShotDistance;
        lastShotHit = spawnManager != null && spawnManager.ShotNearestTrafficVehicle(right, minShotDistance, maxShotDistance);
        var pool = TorvanObjectsPool.Instance;
        if (pool == null) return;
        pool.RequestEffect(Transform, aim - Transform.Position, TorvanObjectsPool.ObjectType.TankExplosion, false);
        // The explosion effect is requested for hits and misses alike; the sound at the aim point
        // and the cracked asphalt are added only when no car was hit.
        if (!lastShotHit)
        {
            ActorLinks.ExplosionSound(aim);
            pool.RequestEffectInPoint(aim + new Vec3(0f, 0.1f, 0f), Vec3.Zero, TorvanObjectsPool.ObjectType.AsphaltCrack);
        }
    }

    private void Muzzle(bool on)
    {
        if (TankMuzzle == null) return;
        TankMuzzle.SetActive(on);
        if (on)
        {
            tankMuzzleScale = 2f;
            tankMuzzleTimer = 0.1f;
            TankMuzzle.Transform.LocalScale = Vec3.One * tankMuzzleScale;
            TankMuzzleSmoke?.Play();
        }
        else
        {
            tankMuzzleTimer = -1f;
            TankMuzzleSmoke?.Stop();
        }
    }

    private void MuzzleStep(float step)
    {
        if (tankMuzzleTimer < 0f) return;
        tankMuzzleTimer -= step;
        if (tankMuzzleTimer < 0f) { Muzzle(false); return; }
        // The flash starts at scale 2 and grows by 15 a second, reaching about 3.5 by the end of
        // its 0.1 s.
        tankMuzzleScale += 15f * step;
        if (TankMuzzle != null) TankMuzzle.Transform.LocalScale = Vec3.One * tankMuzzleScale;
    }
}

/// <summary>The tank's shot area ("tank_area"): keeps the traffic cars in it, on the left and on the right.</summary>
public class TankAreaBehaviour : Behaviour
{
    /// <summary>
    /// Cars are sorted by their lane on entry: lanes 2 and up go right, lanes 0 and 1 go left.
    /// </summary>
    public List<SceneObject> trafficListRight = new(16), trafficListLeft = new(16);

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Enabled || !other.CompareTag("Traffic")) return;
        var car = other.SceneObject.GetComponent<OpponentKinematics>();
        if (car == null) return;
        car.OnTankShotAreaEnter();
        (car.CurrentLane > 1 ? trafficListRight : trafficListLeft).Add(other.SceneObject);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!other.CompareTag("Traffic")) return;
        other.SceneObject.GetComponent<OpponentKinematics>()?.OnTankShotAreaExit();
        // The car may have changed lanes since it entered, so its present lane can't tell which
        // list holds it; both are tried.
        if (!trafficListRight.Remove(other.SceneObject)) trafficListLeft.Remove(other.SceneObject);
    }

    public bool SomeoneInside(bool rightSide) => (rightSide ? trafficListRight : trafficListLeft).Count > 0;
}
