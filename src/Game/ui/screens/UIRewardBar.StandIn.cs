/*
 * Routes the bar's button releases: Play sends a message to the UI root, Garage calls it directly,
 * and rankings and the wheel share GoTo, which checks the target and then runs Change as a
 * sequence.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Least form of the results bar ("RewarBottomBar"): Play goes on from the results towards the garage; the
/// garage, rankings and wheel buttons lead there.
/// </summary>
public partial class UIRewardBar : Behaviour
{
    public void Signal_OnPlayRelease(UIButton b) => UIRoot.Instance?.SceneObject.Send("OnMissionPageAdvance", ReceiverRule.Optional);

    public void Signal_OnGarageRelease(UIButton b) => UIRoot.Instance?.GoToGarage();

    public void Signal_OnRankingsRelease(UIButton b) => GoTo("RankingsPage", push: false);

    public void Signal_OnSpinWheelRelease(UIButton b) => GoTo(UIWheelPopup.PopupName, push: true);

    private void GoTo(string key, bool push)
    {
        var transitions = TorvanUITransitionManager.Instance;
        // A missing transition manager does not block the press, because null == true is false.
        if (transitions?.ButtonsCantWork == true) return;
        var ui = UIManager.Instance;
        // The key may name a page or a popup; if neither exists, nothing starts and lastPageShown
        // keeps its value.
        if (ui == null || (ui.GetPage(key) == null && ui.GetPopup(key) == null)) return;
        if (UIRoot.Instance is { } root) root.lastPageShown = ui.ActivePageName;
        StartSequence(Change(key, push), nameof(Change));
    }

    private static System.Collections.IEnumerator Change(string key, bool push)
    {
        var transitions = TorvanUITransitionManager.Instance;
        var ui = UIManager.Instance!;
        // Read before the switch, because OnPageChanged below still needs the page being left.
        string current = ui.ActivePageName;
        transitions?.OnPageExiting(current, key);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        if (push) ui.PushPopup(key, true);
        else ui.GoToPage(key);
        transitions?.OnPageChanged(key, current);
    }

    public void NextPageStepEnter() { }
}
