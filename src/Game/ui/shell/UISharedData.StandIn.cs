/*
 * Keeps the combo and wrong-direction factors in public fields, which the increase and reset
 * methods overwrite.
 */
namespace Torvan;

/// <summary>Least form of the run's score state: the combo and the wrong-direction factor.</summary>
public partial class UISharedData : Behaviour
{
    public int scoreMultiplier;
    public int maxComboIndex = 15;
    public int wrongDirectionMultiplier = 1;

    public int ScoreDistanceMultiplier => scoreMultiplier;
    public int MaxComboIndex => maxComboIndex;

    /// <summary>
    /// From the reset value 0 this gives 1; the inner Max keeps Clamp from throwing when
    /// maxComboIndex is below 1.
    /// </summary>
    public void IncreaseScoreMultiplier() => scoreMultiplier = Math.Clamp(scoreMultiplier + 1, 1, Math.Max(1, maxComboIndex));
    public void ResetScoreMultiplier() => scoreMultiplier = 0;
    public void IncreaseWrongDirectionMultiplier() => wrongDirectionMultiplier = 2;
    public void ResetWrongDirectionMultiplier() => wrongDirectionMultiplier = 1;
}
