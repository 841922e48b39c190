/*
 * Runs a police car, or a road block, by changing the acceleration and top speed of the
 * OpponentKinematics on the same object rather than moving it directly. CommonSetup opens a
 * placement in Approaching; OnPhysicsStep then picks the state from the z gap to the player, and
 * DectivatePolice closes the placement. Cars from behind queue through isMyTurn: as one finishes,
 * it sends ActivateNextPoliceCar to the managers object. A road block skips the state machine and
 * just waits to be hit or passed. ResetBadGuy gives the car its saved driving values back and asks
 * the enemies manager to restart.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// One police car: enters from behind or ahead, keeps station near the player for a while, dodges traffic, drives
/// away, and explodes when rammed from the side. Its driving is its traffic car's, retuned through
/// <see cref="OpponentKinematics.SetupBadGuyParameters"/>.
/// </summary>
public class PoliceBehaviour : Behaviour
{
    public enum EnterStyle { FromBehind = 0, FromFront = 1 }
    public enum EnemyState { Approaching = 0, KeepDistance = 1, GoAway = 2, CanBeDestroyed = 3, WaitingMyTurn = 4 }

    public EnterStyle enterStyle = EnterStyle.FromFront;
    public TorvanObjectsPool.ObjectType behaviour = TorvanObjectsPool.ObjectType.Police;
    public float keepDistance = 30f, lifeTime = 15f, clampSpeedAt = 400f;
    public SceneObject? policeLights, shadow;
    public Material?[] policeMaterials = Array.Empty<Material?>();
    public EnemyState state = EnemyState.Approaching;
    public List<float> badGuyBackupValues = new(2);
    public float lifeTimer = -1f;
    public bool isChangingLane;
    /// <summary>
    /// Zero lets a car coming from behind engage at once; any other value sends it to
    /// WaitingMyTurn.
    /// </summary>
    public int isMyTurn;
    public bool isNowSuperable;
    public int ignoreLayers;

    private Particles? policeLightsParticles;
    private SoundSource? policeSound;
    private Body? rb;
    private OpponentKinematics? car;
    private TorvanGameplay? gameplayManager;
    private TorvanEnemiesManager? enemiesManager;
    private PlayerLink player;
    /// <summary>
    /// Set by the first DectivatePolice of a placement and cleared by CommonSetup, so the manager
    /// is told once per placement.
    /// </summary>
    private bool ended;

    public int MyTurn { get => isMyTurn; set => isMyTurn = value; }
    public bool CanBeDestroyed => state == EnemyState.CanBeDestroyed;
    public EnemyState State => state;
    public bool LightsOn => policeLightsParticles != null && policeLightsParticles.IsPlaying;

    protected override void OnCreate()
    {
        rb = GetComponent<Body>();
        car = GetComponent<OpponentKinematics>();
        var m = ActorLinks.Managers();
        if (m is not null)
        {
            gameplayManager = m.GetComponent<TorvanGameplay>();
            enemiesManager = m.GetComponent<TorvanEnemiesManager>();
        }
        player.Refresh();
        ignoreLayers = ActorLinks.RayIgnoreMask;
        policeSound = GetComponent<SoundSource>();
        if (policeLights != null) policeLightsParticles = policeLights.GetComponentInChildren<Particles>(true);
        ApplyLocationMaterial();
        // Needs the car and manager links found above: it saves the car's driving values, retunes
        // it and clears IsBadGuyActive.
        CommonSetup(false);
    }

    /// <summary>The body colour of the current location; fewer than four materials leave the car's own.</summary>
    private void ApplyLocationMaterial()
    {
        var body = Transform.Find("police_car");
        if (body == null) { ActorLinks.Missing(this, "child 'police_car'"); return; }
        if (policeMaterials.Length < 4) return;
        var env = ActorLinks.OnManagers<TorvanEnvironment>();
        int index = (env != null ? env.currentEnvironment : TorvanEnvironment.Environments.Europe) switch
        {
            TorvanEnvironment.Environments.NY => 0,
            TorvanEnvironment.Environments.Asia => 1,
            TorvanEnvironment.Environments.USA => 3,
            _ => 2,
        };
        // The material is shared and assigned whole; an empty slot in the array leaves the present
        // one.
        var d = body.SceneObject.GetComponent<MeshDrawable>();
        if (d != null && policeMaterials[index] != null) d.SharedMaterial = policeMaterials[index];
    }

    public void Initialize(bool flag) => CommonSetup(flag);

    private void CommonSetup(bool badGuyFlag)
    {
        if (gameplayManager != null) gameplayManager.IsBadGuyActive = badGuyFlag;
        ended = false;
        state = EnemyState.Approaching;
        badGuyBackupValues.Clear();
        // Saved before the retune below, so that ResetBadGuy can restore them; the order is
        // acceleration, then top speed.
        if (car != null) { badGuyBackupValues.Add(car.forwardAcc); badGuyBackupValues.Add(car.maxSpeed); }
        isNowSuperable = false;
        // A car from behind needs a high top speed, 380, to catch the player; one from the front
        // goes at 140 so that the player closes in on it.
        if (enterStyle == EnterStyle.FromBehind) { car?.SetupBadGuyParameters(15f, 380f); LightsOn_(); }
        else { car?.SetupBadGuyParameters(5f, 140f); ResetPoliceLights(); }
    }

    public void InitializeDistance(int spawnIndex)
    {
        // Gives the first three spawned cars different gaps of 50, 30 and 20; any other index
        // leaves keepDistance as it was.
        keepDistance = spawnIndex switch { 0 => 50f, 1 => 30f, 2 => 20f, _ => keepDistance };
    }

    protected override void OnFirstFrame()
    {
        ResetPoliceLights();
        if (shadow != null) shadow.SetActive(true);
        isNowSuperable = false;
        // A car from the front stays dark and silent until ActivatePolice.
        if (behaviour == TorvanObjectsPool.ObjectType.RoadBlock || enterStyle == EnterStyle.FromBehind) LightsOn_();
    }

    /// <summary>Lights on: the flashing particles and the siren.</summary>
    public void LightsOn_()
    {
        if (policeLightsParticles == null && policeLights != null) policeLightsParticles = policeLights.GetComponentInChildren<Particles>(true);
        policeSound ??= GetComponent<SoundSource>();
        if (policeLightsParticles != null) { policeLightsParticles.Clear(); policeLightsParticles.Play(); }
        if (policeSound != null && !policeSound.IsPlaying) policeSound.Play();
    }

    public void ResetPoliceLights()
    {
        if (policeLights != null) policeLightsParticles = policeLights.GetComponentInChildren<Particles>(true);
        policeSound ??= GetComponent<SoundSource>();
        policeSound?.Stop();
        policeLightsParticles?.Stop();
    }

    private bool InWrongDirection(int lane) => gameplayManager != null && gameplayManager.IsInWrongDirection(lane);

    private void Retune(float acc, float kmh) => car?.SetupBadGuyParameters(acc, kmh);

    protected override void OnPhysicsStep()
    {
        if (car == null || !SceneObject.ActiveInHierarchy || car.IsExploded) return;
        float dt = Time.PhysicsStep;
        var pk = player.Kinematics;
        if (pk == null) return;
        var pos = Transform.Position;
        // Positive when the police car is ahead of the player, negative when it is behind.
        float dz = pos.Z - pk.Transform.Position.Z;

        if (behaviour == TorvanObjectsPool.ObjectType.RoadBlock)
        {
            if (policeSound != null && !policeSound.IsPlaying) policeSound.Play();
            // More than 30 behind the player, or more than 10 above, the block is blown up for
            // show and returned to the pool.
            if (dz < -30f || pos.Y - pk.Transform.Position.Y > 10f)
            {
                TorvanObjectsPool.Instance?.RequestEffect(Transform, Vec3.Zero, TorvanObjectsPool.ObjectType.Explosion, false);
                GiveBack(TorvanObjectsPool.ObjectType.RoadBlock);
            }
            return;
        }

        if (!isChangingLane) LookAhead(pos);

        // When the run is ending the car speeds off at 280, unlike GoAway(), which slows it to 50
        // so that the player leaves it behind.
        if (pk.PlayerIsStopping && state != EnemyState.GoAway) { state = EnemyState.GoAway; Retune(90f, 280f); }
        float playerKmh = pk.Speed / VehicleUtils.ToMetersPerSecs;
        switch (state)
        {
            case EnemyState.Approaching when enterStyle == EnterStyle.FromBehind:
                // From behind, the car must first overtake: with keepDistance 30 it keeps coming
                // until it is more than 10 ahead. If the player uses turbo before that, it gives
                // up.
                if (dz <= keepDistance - 20f) { if (pk.TurboOn) GoAway(); }
                else if (isMyTurn != 0) { state = EnemyState.WaitingMyTurn; Retune(pk.ForwardAcceleration, pk.CurrentSpeed); }
                else ActivatePolice();
                break;
            case EnemyState.Approaching:
                // From the front, the car waits for the gap to shrink below keepDistance, and a
                // turbo before then makes it give up.
                if (dz >= keepDistance) { if (pk.TurboOn) GoAway(); }
                else ActivatePolice();
                break;
            case EnemyState.KeepDistance:
                // Too far ahead, the higher drag holds the car back until the player has closed
                // the gap again.
                if (rb != null) rb.Drag = dz <= keepDistance ? 0.1f : 0.3f;
                Retune(pk.ForwardAcceleration, Math.Clamp(playerKmh, 0f, clampSpeedAt));
                lifeTimer -= dt;
                if (lifeTimer < 0f)
                {
                    GoAway();
                    if (enterStyle == EnterStyle.FromBehind) ActivateNext();
                }
                break;
            case EnemyState.GoAway:
                if (dz > 200f || dz < -30f) ToCanBeDestroyed();
                break;
            case EnemyState.WaitingMyTurn:
                // Drag rises beyond 1.5 times the gap, 45 for a keepDistance of 30. Nearer than
                // keepDistance the car sprints ahead; otherwise, or under turbo, it runs at 80
                // percent of the player's speed. This case does not look at isMyTurn: a call to
                // ActivatePolice is what moves the car on to KeepDistance.
                if (rb != null) rb.Drag = dz <= 1.5f * keepDistance ? 0.1f : 0.3f;
                if (dz < keepDistance && !pk.TurboOn) Retune(20f, 380f);
                else Retune(pk.ForwardAcceleration, Math.Clamp(0.8f * pk.CurrentSpeed, 0f, clampSpeedAt));
                break;
        }

        // A car that starts behind the player may begin beyond the -30 limit, so the range check
        // below applies to it only once it has been in front.
        if (enterStyle == EnterStyle.FromBehind && dz > 0f) isNowSuperable = true;
        if ((enterStyle == EnterStyle.FromFront || isNowSuperable) && (dz < -30f || dz > 250f) && state != EnemyState.CanBeDestroyed)
            ToCanBeDestroyed();
    }

    private void GoAway() { state = EnemyState.GoAway; Retune(70f, 50f); }

    private void ToCanBeDestroyed()
    {
        state = EnemyState.CanBeDestroyed;
        ResetPoliceLights();
        if (enterStyle == EnterStyle.FromBehind) ActivateNext();
    }

    private void ActivateNext()
    {
        // One car can send this more than once, when its lifetime runs out, when it goes out of
        // range and when it is deactivated, with the same isMyTurn each time.
        var m = ActorLinks.Managers();
        m?.Send("ActivateNextPoliceCar", isMyTurn, ReceiverRule.Optional);
    }

    /// <summary>A look-ahead ray; when it meets something other than police, probe a side and ask the car to move.</summary>
    private void LookAhead(Vec3 pos)
    {
        var origin = pos + Transform.Forward * 3.4f + Vec3.Up;
        // The ray grows with closing speed: 100 against oncoming traffic, 15 above 250 km/h and 4
        // otherwise. It starts 3.4 ahead of the car's position and 1 up.
        float length = InWrongDirection(car!.CurrentLane) ? 100f
            : rb != null && rb.Velocity.Z / VehicleUtils.ToMetersPerSecs > 250f ? 15f : 4f;
        if (!Physics.Raycast(origin, Transform.Forward, length, ~ignoreLayers, out var hit, QueryTriggers.Ignore)) return;
        if (hit.Collider.SceneObject.GetComponent<PoliceBehaviour>() != null) return;
        // The side probes start 3.33 to either side and reach 20, whatever the length of the
        // forward ray.
        bool leftClear = !Physics.Raycast(origin - Transform.Right * 3.33f, Transform.Forward, 20f, ~ignoreLayers, out _, QueryTriggers.Ignore);
        bool rightClear = !Physics.Raycast(origin + Transform.Right * 3.33f, Transform.Forward, 20f, ~ignoreLayers, out _, QueryTriggers.Ignore);
        int r = Rng.Shared.Range(0, 100);
        int lane = car.CurrentLane;
        int delta = 0;
        // The draw splits the preference about evenly between left and right, except that lane 0
        // prefers right and lane 4 prefers left. If both probes are blocked the car stays, and the
        // next step tries again.
        if ((r <= 50 && lane != 0) || lane == 4)
        {
            // Left preferred: a clear left probe moves left; else a clear right probe moves right.
            if (leftClear) delta = -1;
            else if (rightClear) delta = 1;
        }
        else if (rightClear) delta = 1;
        else if (leftClear) delta = -1;
        if (delta == 0) return;
        // Holds off further look-aheads until OnChangeLaneEnd, so that one dodge is not answered
        // by another halfway through.
        isChangingLane = true;
        car.OnChangeLaneBadGuy(delta);
    }

    public void ActivatePolice()
    {
        if (enterStyle == EnterStyle.FromFront) TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.PoliceEnter);
        var pk = player.Kinematics;
        if (pk == null) return;
        float dz = Transform.Position.Z - pk.Transform.Position.Z;
        // Station is kept ahead of the player, so a car level or behind stays in its present
        // state.
        if (dz <= 0f) return;
        state = EnemyState.KeepDistance;
        Retune(pk.ForwardAcceleration, pk.CurrentSpeed);
        lifeTimer = lifeTime;
        LightsOn_();
    }

    public void OnChangeLaneEnd() => isChangingLane = false;

    protected override void OnContact(Contact contact)
    {
        if (!contact.OtherObject.CompareTag("Player") || car == null || car.IsExploded) return;
        // The normal must lie within about 26 degrees of the x axis, so nose and tail bumps do not
        // count; a road block goes up on any contact.
        bool sideHit = MathF.Abs(contact.Normal.X) >= 0.9f;
        if (!sideHit && behaviour != TorvanObjectsPool.ObjectType.RoadBlock) return;
        Destroyed(true);
    }

    /// <summary>
    /// A trigger hit destroys the car as a contact does, but without the mission and level reports.
    /// </summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (!Enabled || !other.CompareTag("Player") || car == null || car.IsExploded) return;
        Destroyed(false);
    }

    private void Destroyed(bool report)
    {
        ActorLinks.IngamePage()?.OnPoliceDestroyed();
        if (report)
        {
            ActorLinks.BroadcastLevel("OnDestroyspecificCar", OpponentKinematics.OpponentId.TrafficPolice);
            ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyTraffic);
        }
        TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.BadGuy);
        if (rb != null)
        {
            // The constraints are lifted first so that the blast can tumble the car, and
            // VelocityChange makes the push independent of its mass.
            rb.Constraints = BodyConstraints.None;
            rb.AddExplosionForce(30f, Transform.Position + Transform.Forward, 2f, 3f, ForceMode.VelocityChange);
        }
        // Stops the physics step and makes later contacts and triggers return early, so a wreck is
        // not destroyed twice.
        if (car != null) car.IsExploded = true;
        ResetPoliceLights();
        if (shadow != null) shadow.SetActive(false);
        DectivatePolice();
    }

    /// <summary>Ends this placement once: the manager's count drops by one however often the end is asked for.</summary>
    public void DectivatePolice()
    {
        if (ended) return;
        ended = true;
        enemiesManager?.OnEndPoliceCar();
        state = EnemyState.Approaching;
        if (behaviour != TorvanObjectsPool.ObjectType.RoadBlock && enterStyle == EnterStyle.FromBehind) ActivateNext();
    }

    public void ResetBadGuy()
    {
        isChangingLane = false;
        if (gameplayManager != null) gameplayManager.IsBadGuyActive = false;
        // Without both saved values the car keeps its current tuning; clearing the list stops a
        // second call from restoring them again.
        if (car != null && badGuyBackupValues.Count >= 2) car.SetupBadGuyParameters(badGuyBackupValues[0], badGuyBackupValues[1]);
        badGuyBackupValues.Clear();
        state = EnemyState.Approaching;
        ActorLinks.BroadcastLevel("RestartEnemiesManager", false);
    }

    private void GiveBack(TorvanObjectsPool.ObjectType kind)
    {
        var pool = TorvanObjectsPool.Instance;
        // With no pool to take it back, the object and its children are just switched off.
        if (pool != null) pool.NotifyDestroyingParent(SceneObject, kind);
        else SceneObject.SetActiveWithChildren(false);
    }
}
