/*
 * Presents a log-in offer whose reward depends on a counter. Activation fills the fixed texts,
 * while Initialize chooses the amount and currency and shows them; neither overwrites the other's
 * fields, so they may run in either order. Pressing log-in removes the popup, tells the active
 * page and then starts the log-in sequence without a callback, so no answer returns here.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>The popup "FacebookLoginPopup": the log-in offer the log-in manager opens in the garage.</summary>
public class UIFacebookLoginPopup : Behaviour
{
    public SceneObject? FBIcon;
    public UITextField? TitleTextfield, DescriptionTextfield1, DescriptionTextfield2, RewardTextfield, GetTextfield;
    public UIButton? loginButton;
    public SceneObject? CoinsIcon, DiamondIcon;
    public TorvanInterfaceSounds? interfaceSounds;
    /// <summary>
    /// This and rewardCurrency are set by Initialize for display; no method in this class credits
    /// them to the player.
    /// </summary>
    public int rewardValue;
    public PriceData.CurrencyType rewardCurrency;

    protected override void OnActivated()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        SocialPopupParts.PrepareBackground(SceneObject);
        SocialPopupParts.SetText(Label("content/SkipButton"), SocialPopupParts.Locale("later").ToUpperInvariant());
        SocialPopupParts.SetText(Label("content/LoginButton"), SocialPopupParts.Locale("login"));
        SocialPopupParts.SetText(TitleTextfield, SocialPopupParts.Locale("facebook_login_popup_title"));
        if (DescriptionTextfield1 != null) SocialPopupParts.SetText(GetTextfield, SocialPopupParts.Locale("facebook_login_popup_get"));
        // The presence of the reward field decides the layout: without it both descriptions are
        // blanked rather than left with old text.
        bool reward = RewardTextfield != null;
        SocialPopupParts.SetText(DescriptionTextfield1, reward ? SocialPopupParts.Locale("facebook_login_popup_description_1") : "");
        SocialPopupParts.SetText(DescriptionTextfield2, reward ? SocialPopupParts.Locale("facebook_login_popup_description_2") : "");
        SocialPopupParts.PlaceIcon(FBIcon, loginButton?.SceneObject);
    }

    /// <summary>Picks the offered reward for a counter; a counter beyond the list takes the last reward.</summary>
    public void Initialize(int counter)
    {
        var loader = TorvanDataLoader.Instance;
        var values = loader?.GetFacebookReward();
        var currencies = loader?.GetFacebookRewardCurrency();
        // Missing or empty lists leave the previous reward and icons as they are. The test also
        // protects the next line: it proves the loader is not null, and it keeps the upper bound
        // from being -1, which would make Clamp throw.
        if (values is not { Length: > 0 } || currencies is not { Length: > 0 }) return;
        // The counter is shifted by the appear-after setting and held within the shorter list, so
        // both lookups are valid. With a setting of 3 and lists of 4 and 3 entries, counter 1
        // gives -2 and so index 0, counter 5 gives 2, and counter 9 gives 6, held at 2.
        int index = Math.Clamp(counter - loader!.GetFacebookRewardAppearAfter(), 0, Math.Min(values.Length, currencies.Length) - 1);
        rewardValue = (int)values[index];
        rewardCurrency = currencies[index];
        SocialPopupParts.SetText(RewardTextfield, rewardValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The two tests exclude each other, so at most one icon shows; any other currency hides
        // both.
        CoinsIcon?.SetActive(rewardCurrency == PriceData.CurrencyType.FirstCurrency);
        DiamondIcon?.SetActive(rewardCurrency == PriceData.CurrencyType.SecondCurrency);
    }

    public void Signal_OnSkipRelease(UIButton button)
    {
        SocialPopupParts.Click();
        TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    public void OnBackButtonAction() => SceneObject.Transform.Find("content/SkipButton")?.SceneObject.GetComponent<UIButton>()?.onReleaseEvent.Invoke(null);

    /// <summary>The log-in button: the popup goes and the page's log-in handler is told (no social service answers it).</summary>
    public void Signal_OnLoginRelease(UIButton button)
    {
        // Popped first, so the popup is already off the stack when the page's handler and the
        // log-in sequence run.
        UIManager.Instance?.PopPopup();
        UIManager.Instance?.ActivePage?.SceneObject.Send("Signal_OnFBLoginRelease", button, ReceiverRule.Optional);
        UIRoot.Instance?.ShowFBLoginSequence(null);
    }

    public void Signal_OnLoginWithRewardRelease(UIButton button) { }

    public void ShowLoadingPopup() => UIRoot.Instance?.ShowLoadingPopup();
    public void HideLoadingPopup() => UIRoot.Instance?.HideLoadingPopup();

    /// <summary>
    /// Takes the button's path and adds the label, so "content/LoginButton" looks up
    /// "content/LoginButton/Label"; a missing object or component gives null.
    /// </summary>
    private UITextField? Label(string button) => SceneObject.Transform.Find(button + "/Label")?.SceneObject.GetComponent<UITextField>();
}
