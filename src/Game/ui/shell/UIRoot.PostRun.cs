using System.Collections;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>The way from the results back to the garage, and the level-up popup's advance that waits for it.</summary>
public partial class UIRoot
{
    /// <summary>Set when the results' Play came while a popup was up; the popup's closing then advances.</summary>
    [NotContent] public bool advanceToNextPage;

    /// <summary>The results' Play: the level bar settles, then the garage, or later when a popup is in front.</summary>
    public void OnMissionPageAdvance()
    {
        UIRewardPage.alreadyEntered = false;
        var ui = Manager;
        if (ui?.ActivePageName == TorvanGameplay.RewardPageName) UIRewardPage.StopAllAnimations = true;
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);
        if (LevelBar is { startedAnimation: true } bar) bar.StopExperienceLevelAnimation();
        if (ui?.FrontPopup == null) StartGoToGarage();
        else advanceToNextPage = true;
    }

    /// <summary>The level-up popup's closing after a held advance: the garage now, and the advance is used up.</summary>
    public void AdvanceToNextPage()
    {
        advanceToNextPage = false;
        StartGoToGarage();
    }

    public void GoToGarage() => StartGoToGarage();

    private void StartGoToGarage()
    {
        // Whatever route leads here, a later popup's closing must not lead to the garage again.
        advanceToNextPage = false;
        StopSequence(nameof(GoToGarageSequence));
        StartSequence(GoToGarageSequence(), nameof(GoToGarageSequence));
    }

    /// <summary>From the missions back to the results, hosted by the results bar (the popup that asks may go).</summary>
    public void SkipMissionsPage()
    {
        var host = Child("RewarBottomBar")?.GetComponent<Behaviour>() ?? this;
        host.StartSequence(SkipMissionsSequence(), nameof(SkipMissionsSequence));
    }

    private static IEnumerator SkipMissionsSequence()
    {
        const string missions = "MissionsPage";
        var transitions = TorvanUITransitionManager.Instance;
        transitions?.OnPageExiting(missions, TorvanGameplay.RewardPageName);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        UIManager.Instance?.GoToPage(TorvanGameplay.RewardPageName);
        transitions?.OnPageChanged(TorvanGameplay.RewardPageName, missions);
    }

    private IEnumerator GoToGarageSequence()
    {
        if (TorvanFBLoginPopupManager.Instance is { } social) social.justEnteredInGarage = true;
        var transitions = TorvanUITransitionManager.Instance;
        transitions?.OnPageExiting(TorvanGameplay.RewardPageName, GaragePageName);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        yield return Wait.Seconds(TorvanUITransitionManager.changePageDelay);
        Manager?.GoToPage(GaragePageName);
        transitions?.OnPageChanged(GaragePageName, TorvanGameplay.RewardPageName);
    }
}
