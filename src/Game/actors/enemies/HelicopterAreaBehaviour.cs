/*
 * Runs the spotlight in two cooperating parts. HelicopterAreaBehaviour creates the circle from a
 * template, and between StartShooting and StopShooting each physics step slides it across the
 * road, pays coins and points the cone at it. HelicopterTargetBehaviour sits on the circle and
 * turns collider events into single OnTargetEntered and OnTargetExit messages, sent by name to the
 * object held in helicopterRef. Those messages set isInsideArea, which the physics step reads to
 * decide whether to pay, and the player's IsOnAir flag.
 */
namespace Torvan;

/// <summary>
/// The helicopter's spotlight: a lit circle that slides to a lane beside the player, re-aims every second, and
/// pays coins while the player's car stays inside it (the car is then on air).
/// </summary>
public class HelicopterAreaBehaviour : Behaviour
{
    public enum State { Aiming = 0, Shooting = 1, Idle = 2, Inactive = 3 }

    public float lightIdleDuration = 1f, idleDuration = 0.35f;
    public SceneObject? circleTemplate;
    public SceneObject? coneRef;
    public Material? highlightMaterial, normalMaterial;
    public SceneObject? target;
    public State currentState = State.Inactive;
    public Vec3 aimPos;
    public float timer, targetScale = 2f;
    public bool isInsideArea;
    public int coinsForTimeStep = 1;
    public float timerForCoins = -1f, timeSingleCoins = 0.15f;

    private TorvanEnvironment? environmentManager;
    private HelicopterTargetBehaviour? targetTrigger;
    private MeshDrawable? circleDrawable;
    private PlayerLink player;

    protected override void OnCreate()
    {
        if (circleTemplate != null)
        {
            target = World.Instantiate(circleTemplate);
            target.Transform.LocalScale = Vec3.One * targetScale;
            targetTrigger = target.GetComponent<HelicopterTargetBehaviour>();
            if (targetTrigger != null) targetTrigger.helicopterRef = SceneObject;
            circleDrawable = target.GetComponent<MeshDrawable>();
            target.SetActive(false);
        }
        else ActorLinks.Missing(this, "spotlight circle template");
        if (coneRef == null) ActorLinks.Missing(this, "light cone");
        else coneRef.SetActive(false);
        var data = TorvanDataLoader.Instance;
        if (data != null)
        {
            var h = data.GetHelicopterData();
            // Both values must be present and finite, otherwise the field defaults stay; the coin
            // count is truncated, so 2.9 pays 2.
            if (h.Length >= 2 && float.IsFinite(h[0]) && float.IsFinite(h[1]))
            {
                coinsForTimeStep = (int)h[0];
                timeSingleCoins = h[1];
            }
        }
    }

    protected override void OnDestroyed()
    {
        // The circle is an object of its own, instantiated in OnCreate, so it has to be destroyed
        // here, unless it has already gone.
        if (target != null && World.Exists(target)) World.Destroy(target);
    }

    public void StartShooting()
    {
        // The environment and player links come before ChooseTarget, which reads both to rule out
        // lanes.
        environmentManager ??= ActorLinks.OnManagers<TorvanEnvironment>();
        player.Refresh();
        currentState = State.Aiming;
        ChooseTarget();
        if (target == null) return;
        target.SetActive(true);
        target.Transform.Position = new Vec3(aimPos.X, 0.1f, player.Object is { } p ? p.Transform.Position.Z : 0f);
        SetCircleMaterial(normalMaterial);
    }

    /// <summary>A lane other than the player's (and never the centre one in the USA), a second ahead of the car.</summary>
    private void ChooseTarget()
    {
        var pk = player.Kinematics;
        int playerLane = pk != null ? pk.CurrentLane : 2;
        bool usa = environmentManager != null && environmentManager.currentEnvironment == TorvanEnvironment.Environments.USA;
        int lane;
        // At most two of the five lanes are barred (the player's, and lane 2 in the USA), so a
        // free one is always left to end the loop.
        do lane = (int)Rng.Shared.Range(0f, 100000f) % 5;
        while (lane == playerLane || (usa && lane == 2));
        var pPos = pk != null ? pk.Transform.Position : Vec3.Zero;
        // The z set here lasts until the next aiming step, which replaces it with the player's z
        // plus 1; the lane's x is what persists until the following choice.
        aimPos = new Vec3(ActorLinks.LaneX(lane), 0f, pPos.Z) + Vec3.Forward * (pk != null ? pk.Speed : 0f);
        timer = lightIdleDuration;
    }

    protected override void OnPhysicsStep()
    {
        if (currentState == State.Inactive) { if (coneRef != null && coneRef.ActiveSelf) coneRef.SetActive(false); return; }
        if (currentState != State.Aiming || target == null) return;
        float dt = Time.PhysicsStep;
        var pk = player.Kinematics;
        if (pk == null) return;
        if (coneRef != null && !coneRef.ActiveSelf) coneRef.SetActive(true);
        var pPos = pk.Transform.Position;
        aimPos = new Vec3(aimPos.X, 0.1f, pPos.Z + 1f);
        var c = target.Transform.Position;
        float dx = aimPos.X - c.X;
        // The circle crosses at 20 units a second and snaps to the lane once within 0.5. A 0.02 s
        // step moves it 0.4, less than the snap range, so it does not overshoot.
        float x = MathF.Abs(dx) < 0.5f ? aimPos.X : c.X + MathF.Sign(dx) * 20f * dt;
        target.Transform.Position = new Vec3(x, 0.1f, aimPos.Z);
        timer -= dt;
        if (timer < 0f) ChooseTarget();

        if (isInsideArea)
        {
            // Entering sets this timer to -1, so the first payment falls on the next step and
            // later ones follow every timeSingleCoins seconds.
            timerForCoins -= dt;
            if (timerForCoins < 0f)
            {
                timerForCoins = timeSingleCoins;
                TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.MoneyOnAir);
                ActorLinks.IngamePage()?.OnCoinsForCollision(pPos.X, pPos.Y, pPos.Z, coinsForTimeStep, true);
            }
            else
            {
                // Between two payments the circle pulses: 2 to 2.45 wide over a payment's 0.15 s.
                float s = 2f + 3f * MathF.Sin(timerForCoins);
                target.Transform.LocalScale = new Vec3(s, target.Transform.LocalScale.Y, s);
            }
        }
        if (coneRef != null)
        {
            var look = target.Transform.Position + Vec3.Up * 3f - coneRef.Transform.Position;
            // The aim point is 3 above the circle. The half turn makes the cone's back axis, not
            // its forward one, face it; the length test avoids a look rotation from a zero vector.
            if (look.SqrMagnitude > 1e-6f) coneRef.Transform.Rotation = Quat.LookRotation(look) * Quat.Euler(0f, 180f, 0f);
        }
    }

    /// <summary>The spotlight goes out; a car inside it is off air at once (a hidden circle reports no exit).</summary>
    public void StopShooting()
    {
        currentState = State.Inactive;
        aimPos = Vec3.Zero;
        timer = 0f;
        SetCircleMaterial(normalMaterial);
        if (target != null) target.SetActive(false);
        if (coneRef != null) coneRef.SetActive(false);
        isInsideArea = false;
        // Back to "outside" by hand: left at 0, the flag would swallow the next entry, since the
        // message needs a change from -1 to 0.
        if (targetTrigger != null) targetTrigger.flagEnter = -1;
        var pk = player.Kinematics;
        if (pk != null) pk.IsOnAir = false;
    }

    /// <summary>
    /// Called by name from HelicopterTargetBehaviour, as is OnTargetExit, so renaming either means
    /// changing the string there too.
    /// </summary>
    public void OnTargetEntered()
    {
        SetCircleMaterial(highlightMaterial);
        timerForCoins = -1f;
        isInsideArea = true;
        var pk = player.Kinematics;
        if (pk != null) pk.IsOnAir = true;
    }

    public void OnTargetExit()
    {
        SetCircleMaterial(normalMaterial);
        timerForCoins = -1f;
        isInsideArea = false;
        var pk = player.Kinematics;
        if (pk != null) pk.IsOnAir = false;
    }

    private void SetCircleMaterial(Material? m)
    {
        if (circleDrawable != null && m != null) circleDrawable.SharedMaterial = m;
    }
}

/// <summary>The spotlight circle's trigger: one enter and one exit however many colliders the player's car has.</summary>
public class HelicopterTargetBehaviour : Behaviour
{
    public SceneObject? helicopterRef;
    /// <summary>
    /// -1 while the player is outside, 0 while inside; the clamps allow no other value.
    /// </summary>
    public int flagEnter = -1;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        int before = flagEnter;
        // With two player colliders, the first entry goes -1 to 0 and sends the message, and the
        // second stays at 0. The first exit goes 0 to -1 and sends, and the second is silent, so
        // the exit is reported when the first collider leaves.
        flagEnter = Math.Clamp(flagEnter + 1, -1, 0);
        if (before == -1 && flagEnter == 0) helicopterRef?.Send("OnTargetEntered", ReceiverRule.Optional);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        int before = flagEnter;
        flagEnter = Math.Clamp(flagEnter - 1, -1, 0);
        if (before == 0 && flagEnter == -1) helicopterRef?.Send("OnTargetExit", ReceiverRule.Optional);
    }
}
