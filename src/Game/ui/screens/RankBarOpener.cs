using Ravix.UI;

namespace Torvan;

/// <summary>A tap on the level bar opens "RankBarPopup" with the bar built for the popup; not during the results' first step.</summary>
public class RankBarOpener : Behaviour
{
    public void OnLevelBarRelease(UIButton b)
    {
        var ui = UIManager.Instance;
        if (ui == null || TorvanUITransitionManager.Instance is { ButtonsCantWork: true }) return;
        if (ui.ActivePageName == TorvanGameplay.RewardPageName && UIRewardPage.firstStep) return;
        if (ui.GetPopup(UIRankScroller.PopupName) is not { } popup || ui.IsPopupInStack(popup)) return;
        if (TorvanUITransitionManager.Instance is { } transitions) transitions.OpenPopup(UIRankScroller.PopupName);
        else ui.PushPopup(popup, false);
        var title = popup.Transform.Find("content/popupTitle")?.SceneObject.GetComponent<UITextField>();
        if (title != null) title.text = TorvanDataLoader.Instance?.GetLocaleString("rank_bar_title") ?? title.text;
        popup.SceneObject.GetComponentInChildren<UIRankScroller>()?.InitRankScroller(true);
        UIRankScroller.LogPopupOpen();
    }
}
