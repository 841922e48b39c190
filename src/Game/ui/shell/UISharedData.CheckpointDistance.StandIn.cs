/*
 * Works out the distance afresh on each read from the loader's step and the car's driven distance.
 */
namespace Torvan;

public partial class UISharedData
{
    /// <summary>Raw metres left to the next checkpoint, never below 0.</summary>
    public int CheckpointDistance
    {
        get
        {
            int step = TorvanDataLoader.Instance?.GetCheckpointDistance() ?? -1;
            if (step <= 0) return int.MaxValue;
            float driven = TorvanGameplay.Instance?.PlayerKinematics?.Distance ?? 0f;
            // Step 500, index 1 and 620 driven give 2 × 500 − 620 = 380.
            float left = (CheckpointDistanceIndex + 1) * (float)step - driven;
            return left > 0f && float.IsFinite(left) ? (int)left : 0;
        }
    }
}
