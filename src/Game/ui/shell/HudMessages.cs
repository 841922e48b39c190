namespace Torvan;

/// <summary>Names of the messages the run score state sends to the HUD and under the level root.</summary>
public static class HudMessages
{
    public const string OnScoreMultiplierChange = "OnScoreMultiplierChange";
    public const string OnReachCombo = "OnReachCombo";
}
