/*
 * Counts one checkpoint per pass of the player's car: entry sets the entered flag, which blocks
 * further entries until the car leaves or the object is activated again.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>Least form of the checkpoint gate: the player's car entering it counts the checkpoint once.</summary>
public partial class CheckpointTrigger : Behaviour
{
    [NotContent] public bool entered;

    protected override void OnActivated() => entered = false;

    protected override void OnTriggerEntered(Collider other)
    {
        // The tag is read from the collider's own object, so a collider on an untagged child does
        // not count.
        if (entered || !other.SceneObject.CompareTag(TorvanGameplay.PlayerTag)) return;
        entered = true;
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.CHECKPOINT_EASY, 1f);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.CHECKPOINT_HARD, 1f);
        UIRoot.Instance?.OnCheckpointEnter();
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.SceneObject.CompareTag(TorvanGameplay.PlayerTag)) entered = false;
    }
}
