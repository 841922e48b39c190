/*
 * Fills its texts and icon on activation, then turns a press of the log-in button into a request
 * whose answer comes back later through LoggedIn. The waiting flag spans the gap between the two,
 * so a second press cannot start another request. Leaving by skip touches neither the flag nor the
 * currency.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The log-in request with a reward (nothing opens it). The reward is paid only from a successful log-in answer,
/// which the built-in substitutes never give.
/// </summary>
public class UIFBRequestLoginPopup : Behaviour
{
    public SceneObject? FBIcon;
    public UITextField? TitleTextfield, DescriptionTextfield1, DescriptionTextfield2, DescriptionTextfield3;
    public UIButton? loginButton, backButton;
    public TorvanInterfaceSounds? interfaceSounds;
    public int rewardValue = 5;
    public PriceData.CurrencyType rewardCurrency = PriceData.CurrencyType.SecondCurrency;

    private bool waiting;

    protected override void OnActivated()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        SocialPopupParts.PrepareBackground(SceneObject);
        SocialPopupParts.SetText(loginButton?.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UITextField>(), SocialPopupParts.Locale("login"));
        SocialPopupParts.SetText(TitleTextfield, SocialPopupParts.Locale("login_facebook_notlogged_title"));
        SocialPopupParts.SetText(DescriptionTextfield1, SocialPopupParts.Locale("login_facebook_notlogged_compete"));
        SocialPopupParts.SetText(DescriptionTextfield2, SocialPopupParts.Locale("login_facebook_notlogged_fuel"));
        SocialPopupParts.SetText(DescriptionTextfield3, SocialPopupParts.Locale("login_facebook_notlogged_diamonds"));
        SocialPopupParts.PlaceIcon(FBIcon, loginButton?.SceneObject);
    }

    public void Signal_OnSkipRelease(UIButton button)
    {
        SocialPopupParts.Click();
        TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    /// <summary>
    /// Raises the skip button's own release event with a null button, so its handlers must not rely
    /// on the argument; if the button is missing, nothing happens.
    /// </summary>
    public void OnBackButtonAction() => SceneObject.Transform.Find("content/SkipButton")?.SceneObject.GetComponent<UIButton>()?.onReleaseEvent.Invoke(null);

    /// <summary>Asks for the log-in; the reward follows only a successful answer, once.</summary>
    public void Signal_OnLoginWithRewardRelease(UIButton button)
    {
        if (waiting) return;
        waiting = true;
        UIRoot.Instance?.ShowFBLoginSequence(LoggedIn);
    }

    public void LoggedIn(bool success)
    {
        // Cleared on failure as well as success, so a refused log-in can be tried again from the
        // same popup.
        waiting = false;
        if (!success) return;
        PlayerPersistentData.Instance.IncrementCurrency(rewardCurrency, rewardValue);
        // Follows the increment, so the refreshed display can include the new amount.
        UIRoot.Instance?.UpdateCurrenciesItem();
        UIManager.Instance?.PopPopup();
        // Sent after the pop, and addressed to the page rather than to a popup.
        UIManager.Instance?.ActivePage?.SceneObject.Send("Signal_OnFBLoginRelease", loginButton, ReceiverRule.Optional);
    }
}
