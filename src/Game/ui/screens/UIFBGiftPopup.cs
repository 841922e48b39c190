/*
 * Handles the acceptance of one fuel gift, identified by friendId. Activation sets the end point
 * and coordinate of the background's fade according to the page below, and deactivation puts the
 * defaults back. Accepting looks the gift up in the notification manager's list, adds fuel,
 * refreshes the currency display, optionally returns a gift, and then reports the popup closed.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>
/// A friend's fuel gift (nothing opens it). It accepts only a gift the notification bookkeeping holds, and sends
/// fuel back only to that gift's sender.
/// </summary>
public class UIFBGiftPopup : Behaviour
{
    public UITextField? tfTitle, tfYellowText, tfWhiteText, tfAcceptButtonText;
    public SpriteDrawable? icon;
    public UIEnterExitAnimations? blackAlphaBG;
    public string friendId = "";
    public bool sendFuelBack;
    public SpriteDrawable? friendPictureRenderer;

    protected override void OnCreate() =>
        friendPictureRenderer ??= SceneObject.Transform.Find("content/UserGroup/fb_user")?.SceneObject.GetComponent<SpriteDrawable>();

    public void Initialize(string senderId, string friendName, Sprite friendPicture, bool sendFuel) { }

    /// <summary>
    /// Over the start page the fade ends at 0.5 on the alpha coordinate; over other pages, or with
    /// no UIManager, it ends at 1.
    /// </summary>
    protected override void OnActivated() => SetFade(UIManager.Instance?.ActivePageName == UIRoot.StartPageName ? 0.5f : 1f, UIManager.Instance?.ActivePageName == UIRoot.StartPageName ? "alpha" : "");

    protected override void OnDeactivated() => SetFade(1f, "");

    private void SetFade(float end, string coordinate)
    {
        if (blackAlphaBG is null) return;
        // Touches at most the first two animations, and copes with a list holding fewer.
        for (int i = 0; i < Math.Min(2, blackAlphaBG.animations.Count); i++)
        {
            blackAlphaBG.animations[i].endPoint = end;
            blackAlphaBG.animations[i].coordinateToMove = coordinate;
        }
    }

    public void Signal_OnAcceptGiftRelease(UIButton button)
    {
        var notes = TorvanNotificationManager.Get();
        var pending = notes?.fuelNotificationList?.Find(n => n.id == friendId);
        // With no manager, no list or no matching id, the tap ends here: no click, no fuel, and
        // the popup stays open.
        if (notes is null || pending is null) return;
        SocialPopupParts.Click();
        // Exactly one unit is added. If there is no fuel manager this step is skipped, yet the
        // gift is still answered and the popup closed.
        if (TorvanFuelManager.Get() is { } fuel) fuel.Fuel += 1;
        UIRoot.Instance?.UpdateCurrenciesItem();
        if (sendFuelBack) notes.SendFuelGift(pending.id);
        notes.PopupClosed();
    }
}
