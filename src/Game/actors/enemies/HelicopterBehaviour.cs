/*
 * Drives the helicopter through a state machine: Initialize places it and sets Entering, arrival
 * starts Following, a timer or a reason to leave sets Exiting, and Remove returns it to Inactive.
 * OnPhysicsStep advances the state first and then turns the body towards the player and spins the
 * propeller texture. The spotlight belongs to the HelicopterAreaBehaviour on the same object,
 * started on arrival and stopped on leaving. IsHelicopterActive on the gameplay manager is raised
 * in Initialize and cleared in Remove, so each visit has to end through Remove.
 */
namespace Torvan;

/// <summary>
/// The TV helicopter: flies in from behind, hovers ahead of the player over a side lane while its spotlight sweeps
/// the road, and leaves after a while or as soon as police, a weapon vehicle or the end of the run come.
/// Nothing requests it in the game as built; a positive helicopter distance only holds police back.
/// </summary>
public class HelicopterBehaviour : Behaviour
{
    public enum State { Entering = 0, Following = 1, Exiting = 2, Inactive = 3 }

    public float helicopterAltitude = 4f, helicopterDistance = 20f, followingDuration = 25f, exitingDuration = 2f;
    public float propellerRotationSpeed = 1000f, stayOnLaneTime = 0.5f, floatingBaseSpeed = 20f, floatingYfrequency = 0.5f;
    public SceneObject? propellerGO;
    public State currentState = State.Inactive;
    public Vec3 desiredPos;
    public float waitToExitTimer = -1f, exitingTimer, propellerRotation, floatingTimer, maxLaneDistance, floatingYangle, smallSinXdeviation;
    public int targetLane;

    private TorvanEnemiesManager? enemiesManager;
    private TorvanGameplay? gameplayManager;
    private HelicopterAreaBehaviour? area;
    private SoundSource? sound;
    private Material? propellerMaterial;
    private PlayerLink player;
    private float followingTimer = -1f;

    public State CurrentState => currentState;

    protected override void OnCreate()
    {
        area = GetComponent<HelicopterAreaBehaviour>();
        sound = GetComponent<SoundSource>();
        if (propellerGO == null) ActorLinks.Missing(this, "propeller object");
        else propellerMaterial = propellerGO.GetComponent<MeshDrawable>()?.Material;
    }

    public void Initialize(bool flag)
    {
        var m = ActorLinks.Managers();
        if (m is not null)
        {
            enemiesManager = m.GetComponent<TorvanEnemiesManager>();
            gameplayManager = m.GetComponent<TorvanGameplay>();
        }
        var p = player.Object;
        // The remainder runs from 0 to 99: 51 to 99 picks lane 0 and 0 to 50 picks lane 4, close
        // to an even chance of either outer lane.
        targetLane = (int)(Rng.Shared.Value * 10000f) % 100 > 50 ? 0 : 4;
        // The x span of the road's lanes, which Follow divides by to scale its sideways speed.
        maxLaneDistance = ActorLinks.LaneX(4) - ActorLinks.LaneX(0);
        float pz = p is not null ? p.Transform.Position.Z : 0f;
        Transform.Position = new Vec3(ActorLinks.LaneX(2), helicopterAltitude, pz - helicopterDistance);
        if (p is not null) Transform.Rotation = Quat.LookRotation(p.Transform.Position - Transform.Position);
        desiredPos = new Vec3(ActorLinks.LaneX(targetLane), helicopterAltitude, pz + helicopterDistance);
        currentState = State.Entering;
        exitingTimer = floatingTimer = propellerRotation = 0f;
        followingTimer = -1f;
        SceneObject.SetActive(true);
        if (gameplayManager != null) gameplayManager.IsHelicopterActive = true;
        if (sound != null && !sound.IsPlaying) sound.Play();
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.PhysicsStep;
        var pk = player.Kinematics;
        if (pk == null || currentState == State.Inactive) return;
        var car = gameplayManager != null ? gameplayManager.CurrentSpecialCar : TorvanGameplay.CarId.None;
        bool mustLeave = car is TorvanGameplay.CarId.Tank or TorvanGameplay.CarId.Firetruck or TorvanGameplay.CarId.Ufo or TorvanGameplay.CarId.Plane
                         || pk.PlayerIsStopping || (enemiesManager != null && enemiesManager.isPoliceActive);
        // Tested in Following alone: a helicopter still flying in completes its arrival first and
        // leaves on the next step. The state changes before the switch, so the exit timer starts
        // in this same step.
        if (mustLeave && currentState == State.Following)
        {
            area?.StopShooting();
            waitToExitTimer = -1f;
            followingTimer = -1f;
            EndNews();
            currentState = State.Exiting;
        }

        var pPos = pk.Transform.Position;
        float playerSpeed = pk.Speed;
        switch (currentState)
        {
            case State.Entering:
                desiredPos.Z = pPos.Z + helicopterDistance;
                var to = desiredPos - Transform.Position;
                float distance = to.Magnitude;
                if (distance > 0.5f)
                {
                    // Speed scales with the player's: with helicopterDistance 20, a gap of 40
                    // gives 40 / 20 + 1.1 = 3.1 times the car's speed, falling towards 1.1 as the
                    // gap closes. A standing car therefore halts the approach. The step is capped
                    // at the distance, so it cannot overshoot.
                    float speed = MathF.Abs(playerSpeed) * (distance / helicopterDistance + 1.1f);
                    Transform.Position += to * (MathF.Min(speed * dt, distance) / distance);
                }
                // Arrival is judged after the move: the point it flies to runs ahead with the car every step, by
                // more than the 0.5 m margin at run speeds.
                if (Vec3.Distance(desiredPos, Transform.Position) <= 0.5f)
                {
                    currentState = State.Following;
                    area?.StartShooting();
                    followingTimer = followingDuration;
                }
                break;
            case State.Following:
                Follow(dt, pPos);
                if (followingTimer >= 0f)
                {
                    followingTimer -= dt;
                    if (followingTimer < 0f) { EndNews(); currentState = State.Exiting; area?.StopShooting(); }
                }
                break;
            case State.Exiting:
                // No case moves the helicopter now: it stays where it is, still turning towards
                // the player, until exitingDuration has passed.
                exitingTimer += dt;
                if (exitingTimer >= exitingDuration) Remove();
                break;
        }
        // Remove has just reset the rotation, and the turn below would alter it again.
        if (currentState == State.Inactive) return;

        var look = pPos - Transform.Position;
        if (look.SqrMagnitude > 1e-6f)
        {
            // Tilting the up vector by the last sideways step makes the body bank as it shifts
            // across lanes.
            var up = Quat.AngleAxis(smallSinXdeviation * 4f, Vec3.Forward) * Vec3.Up;
            Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(look, up), 1.2f * dt);
        }
        propellerRotation += propellerRotationSpeed * dt;
        propellerMaterial?.SetMatrix("_Transform", RotationAboutCentre(propellerRotation));
    }

    private void Follow(float dt, Vec3 pPos)
    {
        // The sideways speed is proportional to the remaining distance: a full road's width away
        // it is floatingBaseSpeed, 20 units a second, at half the width 10, and within 0.5 it is
        // zero.
        float d = ActorLinks.LaneX(targetLane) - Transform.Position.X;
        float side;
        if (MathF.Abs(d) <= 0.5f)
        {
            floatingTimer += dt;
            if (floatingTimer >= stayOnLaneTime) floatingTimer = 0f;
            side = 0f;
        }
        else side = d * floatingBaseSpeed / maxLaneDistance * dt;
        smallSinXdeviation = side;
        floatingYangle += floatingYfrequency * MathF.Tau * dt;
        desiredPos = new Vec3(desiredPos.X + side, desiredPos.Y, pPos.Z + helicopterDistance);
        // Both offsets are added to desiredPos afresh, so they do not build up. The bob is 0.5 up
        // and down, one cycle every 2 s at frequency 0.5. The second term backs away from where
        // the nose points while the player is off the ground: at height 1.06 and a 0.02 s step, 25
        // * 0.02 * 1 = 0.5 units.
        Transform.Position = desiredPos + Vec3.Up * (0.5f * MathF.Sin(floatingYangle))
                             - Transform.Forward * (25f * dt * Math.Clamp(pPos.Y - 0.06f, 0f, 4f));
        // A negative value means no countdown is running; zero or more makes the helicopter leave
        // after that many seconds.
        if (waitToExitTimer >= 0f)
        {
            waitToExitTimer -= dt;
            if (waitToExitTimer <= 0f) { currentState = State.Exiting; area?.StopShooting(); }
        }
    }

    /// <summary>The live-news banner goes and the music comes back up.</summary>
    private void EndNews()
    {
        var sounds = TorvanSounds.Instance;
        if (sounds != null)
        {
            sounds.SceneObject.Send("FadeOutReporterSpeech", ReceiverRule.Optional);
            sounds.StopReduceMusicVolume();
        }
        ActorLinks.IngamePage()?.DestroyLiveNewsFlyer();
    }

    private void Remove()
    {
        ActorLinks.BroadcastLevel("RemoveHelicopter", null);
        sound?.Stop();
        currentState = State.Inactive;
        Transform.Position = Vec3.Zero;
        Transform.Rotation = Quat.Identity;
        area?.StopShooting();
        SceneObject.SetActive(false);
        if (gameplayManager != null) gameplayManager.IsHelicopterActive = false;
        // Sent last, when the state and IsHelicopterActive are already cleared, so that listeners
        // see the helicopter as gone.
        ActorLinks.BroadcastLevel("RestartEnemiesManager", false);
    }

    /// <summary>A uv rotation of that many degrees about the texture's centre.</summary>
    private static Mat4 RotationAboutCentre(float degrees)
    {
        var centre = new Vec3(0.5f, 0.5f, 0f);
        // Applied from right to left: the centre moves to the origin, the turn happens there, and
        // the centre moves back. Point (0.5, 0.5) thus maps to itself at every angle; the rotation
        // alone would swing the texture about its corner.
        return Mat4.Translate(centre) * Mat4.Rotate(Quat.AngleAxis(degrees, Vec3.Forward)) * Mat4.Translate(-centre);
    }
}
