/*
 * Each of the two choices plays the click and writes a log line, leaving the popup open; only the
 * close handler removes it.
 */
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>A chooser between the games service's leaderboard and achievements; both only note the press.</summary>
public class UIGameCenterPopup : Behaviour
{
    public TorvanInterfaceSounds? interfaceSounds;

    /// <summary>
    /// Looked up by tag only while the field is still null, so an assigned or earlier found
    /// component is kept on later activations.
    /// </summary>
    protected override void OnActivated() => interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();

    public void Signal_OnLeaderboardRelease(UIButton button)
    {
        SocialPopupParts.Click();
        EngineLog.Info("LEADERBOARD: Signal_OnLeaderboardRelease");
    }

    public void Signal_OnAchievementsRelease(UIButton button)
    {
        SocialPopupParts.Click();
        EngineLog.Info("ACHIEVEMENTS: Signal_OnAchievementsRelease");
    }

    public void Signal_OnCloseRelease(UIButton button)
    {
        SocialPopupParts.Click();
        // Pops the popup directly, without going through the transition manager's ClosePopup.
        UIManager.Instance?.PopPopup();
    }
}
