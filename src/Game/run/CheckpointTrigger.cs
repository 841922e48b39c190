namespace Torvan;

/// <summary>
/// The trigger of a checkpoint gate: the player's car entering it once gives the run its time (through the UI
/// root); leaving it re-arms it.
/// </summary>
public class CheckpointTrigger : Behaviour
{
    [NotContent] public bool entered;

    protected override void OnActivated() => entered = false;

    protected override void OnTriggerEntered(Collider other)
    {
        if (entered || !IsPlayer(other)) return;
        entered = true;
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.CHECKPOINT_EASY, 1f);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.CHECKPOINT_HARD, 1f);
        UIRoot.Instance?.OnCheckpointEnter();
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (IsPlayer(other)) entered = false;
    }

    private static bool IsPlayer(Collider other)
    {
        var body = other.SceneObject.GetComponentInParent<PlayerKinematics>();
        return body != null && body.SceneObject.CompareTag(TorvanGameplay.PlayerTag);
    }
}
