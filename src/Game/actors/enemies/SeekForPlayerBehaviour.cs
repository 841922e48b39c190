/*
 * Watches the lanes of the car and the player on each physics step and writes the player's lane to
 * the car's OpponentKinematics once a countdown ends.
 */
namespace Torvan;

/// <summary>A police add-on: while keeping station, takes the player's lane a random while after the player left it.</summary>
public class SeekForPlayerBehaviour : Behaviour
{
    public float minChangeLaneTimer = 1.5f, maxChangeLaneTimer = 3f;
    public float changeLaneTimer = -1f, deactivateTimer = -1f;
    private OpponentKinematics? opponentK;
    private PoliceBehaviour? police;
    private PlayerLink player;

    public float DeactivateTime { set => deactivateTimer = value; }

    protected override void OnCreate()
    {
        opponentK = GetComponent<OpponentKinematics>();
        police = GetComponent<PoliceBehaviour>();
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.PhysicsStep;
        var pk = player.Kinematics;
        // Runs down whatever the police state, and suspends the lane seeking until it falls below
        // zero.
        if (deactivateTimer >= 0f) deactivateTimer -= dt;
        if (opponentK == null || police == null || pk == null) return;
        if (police.State != PoliceBehaviour.EnemyState.KeepDistance || deactivateTimer >= 0f) return;
        // Redrawn on every step in the shared lane, so the wait starts when the lanes differ; if
        // they never matched, the initial -1 allows an immediate change.
        if (opponentK.CurrentLane == pk.CurrentLane) { changeLaneTimer = Rng.Shared.Range(minChangeLaneTimer, maxChangeLaneTimer); return; }
        changeLaneTimer -= dt;
        if (changeLaneTimer >= 0f) return;
        // Saved first, as the next line overwrites the lane being left.
        opponentK.PreviousLane = opponentK.CurrentLane;
        opponentK.CurrentLane = pk.CurrentLane;
    }
}
