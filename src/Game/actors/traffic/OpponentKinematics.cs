/*
 * Moves a vehicle as a rigid body that is steered by forces towards the centre of currentLane;
 * code that wants another lane only writes that field. OnCreate gathers components, managers and
 * configuration, and OnReset puts the vehicle on the road and decides on a planned lane change.
 * MyFixedUpdate then handles, in order, the end of wandering, arrival in the lane, forces, facing,
 * timers and the lane change. The exploded and wandering flags cut that step short and are cleared
 * by OnReset. OnResetVehicle resets and then parks the vehicle for reuse.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Every road vehicle other than the player's car: holds its lane with a lateral spring, keeps its speed, may plan
/// one lane change per placement with blinking arrows, and reacts to hits (pushed, reeling, wandering or blown up).
/// The spawner steps it through <see cref="MyFixedUpdate"/>.
/// </summary>
public partial class OpponentKinematics : IntrusiveListNode<OpponentKinematics>
{
    /// <summary>
    /// The numbers of one region are not contiguous: Asia holds 0-5, 25-28 and 41. A range test on
    /// the value therefore does not give the region.
    /// </summary>
    public enum OpponentId
    {
        TrafficGeneric = -1,
        TrafficAsia1 = 0, TrafficAsia2 = 1, TrafficAsia3 = 2, TrafficAsia4 = 3, TrafficAsia5 = 4, TrafficAsia6 = 5,
        TrafficEu1 = 6, TrafficEu2 = 7, TrafficEu3 = 8, TrafficEu4 = 9, TrafficEu5 = 10, TrafficEu6 = 11,
        TrafficPolice = 12,
        TrafficNy1 = 13, TrafficNy2 = 14, TrafficNy3 = 15, TrafficNy4 = 16, TrafficNy5 = 17, TrafficNy6 = 18,
        TrafficUs1 = 19, TrafficUs2 = 20, TrafficUs3 = 21, TrafficUs4 = 22, TrafficUs5 = 23, TrafficUs6 = 24,
        TrafficAsia7 = 25, TrafficAsia8 = 26, TrafficAsia9 = 27, TrafficAsia10 = 28,
        TrafficEu7 = 29, TrafficEu8 = 30, TrafficEu9 = 31, TrafficEu10 = 32,
        TrafficNy7 = 33, TrafficNy8 = 34, TrafficNy9 = 35, TrafficNy10 = 36,
        TrafficUs7 = 37, TrafficUs8 = 38, TrafficUs9 = 39, TrafficUs10 = 40,
        TrafficAsia11 = 41, TrafficEu11 = 42, TrafficNy11 = 43, TrafficUs11 = 44,
    }

    // Physics (the configuration overrides the first four).
    public float forwardAcc = 5f, maxSpeed = 150f, maxSpeedBackwards = 120f, sideAcc = 180f;
    /// <summary>
    /// The lane spring has three zones: beyond laneDelta from the lane centre sideAcc pulls,
    /// between laneDelta2 and laneDelta the weaker sideAcc2, and closer in only grip acts, damping
    /// the sideways speed.
    /// </summary>
    public float sideAcc2 = 40f, grip = 16f, laneDelta = 0.5f, laneDelta2 = 0.1f, rotCoeff = 0.01f;
    /// <summary>
    /// The speed limit in force, in km/h, and the sideAcc to return to after a lane change or a hit
    /// from behind has altered it for a while.
    /// </summary>
    public float currentMaxSpeed, backupSideAcc;

    // Identity.
    public OpponentId vehicleId = OpponentId.TrafficGeneric;
    public bool isTruck, isBonus;
    public SceneObject?[] tunnelLights = Array.Empty<SceneObject?>();
    public SceneObject? arrowLeft, arrowRight;
    public PoliceBehaviour? policeBehaviour;

    // Lane.
    public int currentLane = 2, prevLane = 2, forwardDirectionOnLane = 1;

    // State.
    public bool exploded, wandering, isChangingLane, isChangingLaneCollision, insideTankShotArea;
    /// <summary>
    /// -1 stands for no collision. backCollisionTime is a countdown in seconds that MyFixedUpdate
    /// runs, restoring sideAcc when it drops below zero.
    /// </summary>
    public float lastCollisionTime = -1f, lastLateralCollisionTime = -1f, lastFxCollisionTime = -1f, backCollisionTime = -1f;
    /// <summary>
    /// Smallest gap along Z to the player since the last OnReset. It is signed, so it turns
    /// negative once the player has got ahead.
    /// </summary>
    public float minPlayerDistance = float.MaxValue;
    public int coinsForCrashNormal = 10, coinsForCrashSpecial = 20;
    public int ignoreLayers;

    private Body? body;
    private BoxCollider? box;
    private Vec3 startPosition;
    private PlayerLink player;
    private TorvanGameplay? gameplayManager;
    private TorvanSpawnManager? spawnManager;
    private TorvanEnvironment? environment;
    private SeekForPlayerBehaviour? seeker;
    /// <summary>
    /// Set when this object added itself to the spawner's list, so that OnDeactivated takes out
    /// only an entry made by OnActivated.
    /// </summary>
    private bool joinedList;

    public Body? OpponentRigidbody => body;
    public int CurrentLane { get => currentLane; set => currentLane = Math.Clamp(value, 0, 4); }
    public int PreviousLane { get => prevLane; set => prevLane = Math.Clamp(value, 0, 4); }
    /// <summary>
    /// Zero counts as forward, which keeps the field at 1 or -1; the forward force and the facing
    /// both rely on that.
    /// </summary>
    public int LaneDirection { set => forwardDirectionOnLane = value < 0 ? -1 : 1; }
    public float MinDistanceFromFromPlayer => minPlayerDistance;
    /// <summary>
    /// Without a player the gap is float.MaxValue, so a test for nearness fails instead of
    /// throwing.
    /// </summary>
    public float CurrentDistanceFromFromPlayer => player.Object is { } p ? Transform.Position.Z - p.Transform.Position.Z : float.MaxValue;
    public bool IsExploded { get => exploded; set => exploded = value; }
    public bool IsBadGuy => policeBehaviour != null;
    public bool IsBonus { get => isBonus; set => isBonus = value; }
    public bool IsTruck { get => isTruck; set => isTruck = value; }

    private static float Step => Time.PhysicsStep;
    private static float Kmh(float kmh) => kmh * VehicleUtils.ToMetersPerSecs;

    protected override void OnCreate()
    {
        body = GetComponent<Body>();
        box = GetComponent<BoxCollider>();
        if (body == null) ActorLinks.Missing(this, "component Body");
        // Adding the vehicle's own layer keeps the lane ray from hitting the vehicle itself; other
        // objects on that layer are skipped too.
        ignoreLayers = ActorLinks.RayIgnoreMask | (1 << SceneObject.Layer);
        currentMaxSpeed = maxSpeed;
        // Remembered before the vehicle is first placed, as Park brings it back here.
        startPosition = body != null ? body.Position : Transform.Position;
        FindManagers();
        // Needed although ReadConfiguration sets it again: that method returns early when there is
        // no data, and the backup must still match sideAcc.
        backupSideAcc = sideAcc;
        arrowLeft = Transform.Find("arrow_left")?.SceneObject;
        arrowRight = Transform.Find("arrow_right")?.SceneObject;
        // Trucks change no lanes and carry no arrows; on any other vehicle a missing arrow is a template fault.
        if (GetComponent<TruckBehaviour>() == null)
        {
            if (arrowLeft == null) ActorLinks.Missing(this, "child 'arrow_left'");
            if (arrowRight == null) ActorLinks.Missing(this, "child 'arrow_right'");
        }
        policeBehaviour = GetComponent<PoliceBehaviour>();
        seeker = GetComponent<SeekForPlayerBehaviour>();
        ReadConfiguration();
    }

    private void FindManagers()
    {
        var managers = ActorLinks.Managers();
        // The manager fields stay null here, and the code reads that as the mildest case: no lane
        // runs the wrong way, traffic all goes forward and lanes count as free.
        if (managers is null) return;
        gameplayManager = managers.GetComponent<TorvanGameplay>();
        spawnManager = managers.GetComponent<TorvanSpawnManager>();
        environment = managers.GetComponent<TorvanEnvironment>();
    }

    private bool InWrongDirection(int lane) => gameplayManager != null && gameplayManager.IsInWrongDirection(lane);

    private bool AllForward => environment == null || environment.currentTrafficDirection == TorvanEnvironment.TrafficDirectionConfiguration.AllForward;

    /// <summary>Crash coins and the four physics values; a missing or non-finite value keeps the constructor's.</summary>
    private void ReadConfiguration()
    {
        var data = TorvanDataLoader.Instance;
        if (data == null) return;
        var crash = data.GetCrashData();
        // Both amounts are taken together or not at all; an array shorter than two leaves the
        // defaults of 10 and 20.
        if (crash.Length >= 2) { coinsForCrashNormal = crash[0]; coinsForCrashSpecial = crash[1]; }
        var p = data.GetOpponentPhysicData("opponent");
        if (p == null) return;
        if (float.IsFinite(p.acceleration)) forwardAcc = p.acceleration;
        if (float.IsFinite(p.maxSpeed)) maxSpeed = p.maxSpeed;
        if (float.IsFinite(p.maxSpeedWrongDirection)) maxSpeedBackwards = p.maxSpeedWrongDirection;
        if (float.IsFinite(p.sideAcceleration)) sideAcc = p.sideAcceleration;
        // These two were copied from the defaults in OnCreate and have to follow the configured
        // values.
        currentMaxSpeed = maxSpeed;
        backupSideAcc = sideAcc;
    }

    protected override void OnFirstFrame()
    {
        OnReset();
        OnActivateLights(false);
    }

    protected override void OnActivated()
    {
        // Looked up again in case the managers could not be found in OnCreate.
        if (spawnManager == null) FindManagers();
        // A node that is already linked is not added a second time; joinedList then stays false,
        // so this object will not remove it either.
        if (spawnManager != null && !IsLinked) { spawnManager.ActiveOpponents.Add(this); joinedList = true; }
    }

    protected override void OnDeactivated()
    {
        if (joinedList && spawnManager != null && IsLinked) spawnManager.ActiveOpponents.Remove(this);
        joinedList = false;
    }

    /// <summary>Placed on the road by the spawner: lane x, speed along its direction, constraints, maybe a planned lane change.</summary>
    public void OnReset()
    {
        Transform.LocalScale = Vec3.One;
        forwardDirectionOnLane = 1;
        // Police keep the limit given by SetupBadGuyParameters and drive forward in whatever lane
        // they are in.
        if (!IsBadGuy)
        {
            if (InWrongDirection(currentLane)) { forwardDirectionOnLane = -1; currentMaxSpeed = maxSpeedBackwards; }
            else currentMaxSpeed = maxSpeed;
        }
        exploded = false;
        wandering = false;
        prevLane = currentLane;

        var pos = Transform.Position;
        pos = new Vec3(ActorLinks.LaneX(currentLane), pos.Y, pos.Z + Kmh(currentMaxSpeed) * Step);
        Transform.Position = pos;
        Transform.Rotation = forwardDirectionOnLane < 0 ? Quat.Euler(0f, 180f, 0f) : Quat.Identity;
        lastCollisionTime = -1f;
        backCollisionTime = -1f;
        // Undoes CarExplode, which switched the collider off; a reused wreck could not be hit
        // otherwise.
        if (box != null) { box.IsTrigger = false; box.Enabled = true; }
        minPlayerDistance = float.MaxValue;
        if (body != null)
        {
            body.Position = pos;
            body.Rotation = Transform.Rotation;
            body.Velocity = new Vec3(0f, 0f, Kmh(currentMaxSpeed) * forwardDirectionOnLane);
            body.AngularVelocity = Vec3.Zero;
            body.UseGravity = false;
            // CarExplode lifts the constraints so that the wreck can tumble; a vehicle in traffic
            // must stay level and at its height.
            body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        }

        // The reset leaves lane changes allowed, so the next two lines withdraw that, and a
        // vehicle has no plan unless the draw below gives it one.
        ResetChangeLane();
        canChangeLane = false;
        laneAlreadyChanged = true;
        // The draw gives 0-99, so 81-99 pass, or 19 in 100. Trucks, police and roads with oncoming
        // traffic get no planned change.
        if (Rng.Shared.Range(0, 100) > 80 && !isTruck && !IsBadGuy && AllForward)
        {
            // How far ahead of the player the vehicle will be when the change starts, 100 to 150
            // by default.
            changeLaneDistance = Rng.Shared.Range(minChangeLaneDistance, maxChangeLaneDistance);
            laneAlreadyChanged = false;
            canChangeLane = true;
            changeLaneArrowTimer = arrowChangeLaneTime;
            blinkArrowTimer = blinkArrowTime;
        }
        SceneObject.Broadcast("ActivateShadow", true, ReceiverRule.Optional);
        OnActivateLights(false);
    }

    /// <summary>Back to the pool: police state reset, then parked at the start position.</summary>
    public void OnResetVehicle()
    {
        if (policeBehaviour != null) policeBehaviour.ResetBadGuy();
        OnReset();
        // Has to come last: OnReset has just given the vehicle a lane position and driving speed,
        // which Park overwrites.
        Park();
    }

    public void OnStartGame() => Park();

    /// <summary>
    /// Stops the body but sets no flag, so a parked vehicle stays put only as long as MyFixedUpdate
    /// is not called; a step would accelerate it again.
    /// </summary>
    private void Park()
    {
        Transform.Position = startPosition;
        Transform.Rotation = Quat.Identity;
        backCollisionTime = -1f;
        lastCollisionTime = -1f;
        if (body == null) return;
        body.Position = startPosition;
        body.Rotation = Quat.Identity;
        body.Velocity = Vec3.Zero;
        body.AngularVelocity = Vec3.Zero;
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
    }

    public void OnActivateLights(bool on)
    {
        foreach (var l in tunnelLights) if (l != null) l.SetActive(on);
    }

    public void SetupBadGuyParameters(float forwardAcc, float maxSpeed)
    {
        this.forwardAcc = forwardAcc;
        this.maxSpeed = maxSpeed;
        // Set here as well because OnReset leaves the limit of police vehicles alone.
        currentMaxSpeed = maxSpeed;
    }

    /// <summary>One physics step, called by the spawner.</summary>
    public void MyFixedUpdate()
    {
        float dt = Step;
        if (body == null) return;
        var pos = Transform.Position;
        // A wandering vehicle more than 8 units from the road's middle line blows up and pays the
        // special reward. CarExplode sets exploded, so this happens once per placement.
        if (wandering && !exploded && MathF.Abs(pos.X) > 8f)
        {
            PayCrashCoins(coinsForCrashSpecial);
            AchievementEvents();
            CarExplode(pos + Transform.Forward);
        }
        // From here on the physics engine alone moves a wreck or a wandering vehicle; spring,
        // timers and lane changes are all suspended.
        if (exploded || wandering) return;

        float dx = ActorLinks.LaneX(currentLane) - pos.X;
        // Within half a unit of the centre counts as arrived. One flag is cleared per step: if
        // both are set, isChangingLane goes first and isChangingLaneCollision in the next step.
        if (MathF.Abs(dx) < 0.5f)
        {
            if (isChangingLane)
            {
                isChangingLane = false;
                if (policeBehaviour != null) policeBehaviour.OnChangeLaneEnd();
            }
            else isChangingLaneCollision = false;
        }

        var p = player.Object;
        if (p is not null) minPlayerDistance = MathF.Min(minPlayerDistance, pos.Z - p.Transform.Position.Z);

        // While the magnet is active a bonus gets no lane or speed force here, so nothing in this
        // step works against the pull on it.
        bool magnetBonus = SceneObject.CompareTag("Bonus") && gameplayManager != null && gameplayManager.MagnetActive;
        var v = body.Velocity;
        if (!magnetBonus)
        {
            // With the defaults, dx = 2 gives 180, dx = 0.3 gives 40, dx = -0.3 gives -40 and dx =
            // 0.05 gives 0.
            float a = dx > laneDelta ? sideAcc : dx < -laneDelta ? -sideAcc : dx > laneDelta2 ? sideAcc2 : dx < -laneDelta2 ? -sideAcc2 : 0f;
            // The grip term opposes the sideways speed in every zone, so the vehicle settles on
            // the lane centre instead of swinging across it.
            float lateral = dt * a - dt * v.X * grip;
            // Pushes only up to the limit and does not brake above it. With forwardAcc 5 the gain
            // is 50 per second, or 1 in a step of 0.02 s.
            float forward = MathF.Abs(v.Z) <= Kmh(currentMaxSpeed) ? dt * forwardAcc * forwardDirectionOnLane * 10f : 0f;
            body.AddForce(new Vec3(lateral, 0f, forward), ForceMode.VelocityChange);
            v = body.Velocity;
        }
        // The nose turns slightly into a sideways move: v.X = 5 gives 5 * 0.01 = 0.05 against 1
        // ahead, about 3 degrees. The fixed Z of 1 or -1 keeps the direction from being zero at
        // standstill.
        var facing = SceneObject.CompareTag("Bonus") ? Vec3.Forward : new Vec3(v.X * rotCoeff, 0f, forwardDirectionOnLane);
        body.Rotation = Quat.LookRotation(facing);

        if (backCollisionTime > 0f)
        {
            backCollisionTime -= dt;
            if (backCollisionTime < 0f) sideAcc = backupSideAcc;
        }
        // Runs outside the canChangeLane test below, so a change under way still ends and gets its
        // sideAcc back if further changes are paused.
        if (changeLaneTime > 0f)
        {
            changeLaneTime -= dt;
            if (changeLaneTime < 0f) EndLaneChange();
        }
        // A truck about to spawn freezes both the countdown and the blinking; they carry on from
        // the same values afterwards.
        if (canChangeLane && (spawnManager == null || !spawnManager.TruckWillSpawnShortly()))
        {
            if (!laneAlreadyChanged) ChangeLaneStep(dt);
            // Called even after the lane has been switched, so the arrow goes on blinking during
            // the move until EndLaneChange stops it.
            BlinkArrows(dt);
        }
    }

    private void PayCrashCoins(int coins)
    {
        var page = ActorLinks.IngamePage();
        if (page == null) return; // no run page: the coins are not paid (no flyer to carry them)
        var pos = Transform.Position;
        page.OnCoinsForCollision(pos.X, pos.Y, pos.Z, coins, false);
    }

    private static void AchievementEvents() => ActorLinks.DestroyedVehicleAchievements();

    /// <summary>Blown up: pushed up and forward, free to tumble, its collider off; the spawner takes the wreck back.</summary>
    public void CarExplode(Vec3 explosionPosition)
    {
        // The constraints go first, since a frozen height and rotation would swallow the lift and
        // the tumble. The method does not test exploded itself; MyFixedUpdate does so before
        // calling, because each call pushes and counts anew.
        if (body != null)
        {
            body.Constraints = BodyConstraints.None;
            body.AddExplosionForce(30f, explosionPosition, 2f, 3f, ForceMode.VelocityChange);
            body.AddForce(Transform.Forward * 60f, ForceMode.VelocityChange);
        }
        SceneObject.Broadcast("ActivateShadow", false, ReceiverRule.Optional);
        exploded = true;
        var pool = TorvanObjectsPool.Instance;
        if (pool != null)
        {
            ActorLinks.ExplosionSound(Transform.Position);
            pool.RequestEffect(Transform, Vec3.Up, TorvanObjectsPool.ObjectType.CarExplosion, true);
        }
        if (box != null) box.Enabled = false;
        // Counted even when there is no effect pool. The counter is kept per thread, so another
        // thread reads its own value.
        ExplodedCount++;
    }

    /// <summary>How many vehicles blew up since start (the gallery and tests read it).</summary>
    [ThreadStatic] public static int ExplodedCount;

    /// <summary>
    /// currentLane is the lane the vehicle is steering for, which during a lane change can differ
    /// from the one its body is still in.
    /// </summary>
    private void ReportSpecial(TorvanGameplay.CarId car)
    {
        var m = TorvanSingleRunMissions.Instance;
        if (m == null) return;
        m.OnDestroyCarsSpecialWrongLane(car, currentLane);
        m.OnDestroyCarsSpecialVehicle(car);
    }

    /// <summary>
    /// Without a gameplay manager this reads None, and SpecialActive false, so callers need no null
    /// test.
    /// </summary>
    private TorvanGameplay.CarId SpecialCar => gameplayManager != null ? gameplayManager.CurrentSpecialCar : TorvanGameplay.CarId.None;
    private bool SpecialActive => gameplayManager != null && gameplayManager.IsSpecialCarActive;
}
