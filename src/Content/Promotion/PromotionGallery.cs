using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan.Content;

/// <summary>
/// The promotion gallery's buttons: each opens one view or popup. The column appears once the promotion pictures
/// and the more-games grid are ready, so every view it opens has its pictures.
/// </summary>
public class PromotionGallery : Behaviour
{
    public static readonly string[] SocialPopups =
    {
        "FacebookLoginPopup", "FacebookLoggedPopup", "FBRequestLoginPopup", "FBGiftPopup", "FBFeedbackPopup", "GameCenterPopup", "PlatformsPopup",
    };

    public SceneObject? column;
    private int nextSocial;
    private bool shown;

    protected override void OnFrame()
    {
        if (shown || column is null) return;
        if (JMoreGameList.instance is not { isMoreGameReady: true } || MoreGame2017.instance is not { isMoreGameReady: true }) return;
        shown = true;
        column.SetActive(true);
        EngineLog.Info("Promotion gallery: ready");
    }

    public void OnFreeCredits(UIButton b) => JAllCalls.instance?.ShowFreeCredit();
    public void OnExit(UIButton b) => JAllCalls.instance?.ShowExitPage();
    public void OnExit2(UIButton b) => JAllCalls.instance?.ShowExitPage2();
    public void OnFriends(UIButton b) => TorvanUITransitionManager.Instance?.OpenPopup("FBFriendsPopup");

    /// <summary>The next of the social popups that nothing else opens, in turn.</summary>
    public void OnSocial(UIButton b)
    {
        string key = SocialPopups[nextSocial];
        nextSocial = (nextSocial + 1) % SocialPopups.Length;
        TorvanUITransitionManager.Instance?.OpenPopup(key);
    }
}
