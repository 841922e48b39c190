namespace Torvan;

/// <summary>Least form of the combo's rise until the HUD lands: the multiplier only.</summary>
public partial class UISharedData
{
    /// <summary>The combo rises by one within [1, <see cref="MaxComboIndex"/>].</summary>
    public void IncreaseScoreMultiplier() => scoreMultiplier = Math.Clamp(scoreMultiplier + 1, 1, Math.Max(1, MaxComboIndex));
}
