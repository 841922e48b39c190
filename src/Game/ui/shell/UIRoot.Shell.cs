using Ravix.Core;
using Ravix.UI;
using AnimationType = Torvan.UIEnterExitAnimations.AnimationType;

namespace Torvan;

/// <summary>
/// The UI root's off-game half: the shared elements around the pages (currency bar, home button, level bar,
/// buttons bar, arrows), the quit confirmation, the not-enough-currency warning and the sign-in credit.
/// </summary>
public partial class UIRoot
{
    public const int SignInCredit = 250;

    /// <summary>The quit confirmation the back key toggles on the start page.</summary>
    public SceneObject? exitPage;
    /// <summary>Where the home button returns to.</summary>
    [NotContent] public string lastPageShown = StartPageName;

    private bool warningPending;
    private Action? updateCurrenciesLink;
    private Action<bool>? showCurrenciesLink;

    private SceneObject? Child(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Joins the service links the game's services call into; run from creation.</summary>
    private void LinkServices()
    {
        updateCurrenciesLink = UpdateCurrenciesItem;
        showCurrenciesLink = ShowCurrenciesItem;
        ServiceLinks.UpdateCurrenciesItem = updateCurrenciesLink;
        ServiceLinks.ShowCurrenciesItem = showCurrenciesLink;
        LinkLevelBar();
        resetHomeLink = ResetHomeButton;
        ServiceLinks.ResetHomeButton = resetHomeLink;
        var home = Child("TopLeftObjects/btHome")?.GetComponent<UIHomeButton>();
        if (home != null) TorvanBackButtonManager.Instance?.SetHomeButton(home);
    }

    private Action? resetHomeLink;
    private UIButton? homeButton;

    /// <summary>The shared home button ("TopLeftObjects/btHome"), found on first use.</summary>
    public UIButton? HomeButton => homeButton ??= Child("TopLeftObjects/btHome")?.GetComponent<UIButton>();

    /// <summary>The home button answers presses again (a spin or a social popup had held it).</summary>
    public void ResetHomeButton()
    {
        if (HomeButton is { } b) b.State = UIButton.StateType.Normal;
    }

    private void UnlinkServices()
    {
        if (ServiceLinks.UpdateCurrenciesItem == updateCurrenciesLink) ServiceLinks.UpdateCurrenciesItem = null;
        if (ServiceLinks.ShowCurrenciesItem == showCurrenciesLink) ServiceLinks.ShowCurrenciesItem = null;
        if (ServiceLinks.ResetHomeButton == resetHomeLink) ServiceLinks.ResetHomeButton = null;
        UnlinkLevelBar();
    }

    /// <summary>Refreshes the currency bar; first pays a raised sign-in credit into the wallet, once.</summary>
    public void UpdateCurrenciesItem()
    {
        if (SignInPage.onSignIn)
        {
            SignInPage.onSignIn = false;
            PlayerPersistentData.Instance.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, SignInCredit);
        }
        Child("CurrencyBar")?.Send("UpdateCurrencies", ReceiverRule.Optional);
    }

    public void ShowCurrenciesItem(bool show) => Child("CurrencyBar")?.SetActive(show);

    /// <summary>Shows or hides the shared elements: currency bar, home button, level bar, buttons bar, arrows.</summary>
    public void ShowCommonPageElements(bool currencyBar, bool homeButton, bool levelBar, bool buttonsBar, bool arrows)
    {
        Child("CurrencyBar")?.SetActive(currencyBar);
        ShowTopLeftObjects(homeButton, levelBar);
        ShowButtonsBar(buttonsBar);
        ShowArrowsButtons(arrows);
    }

    /// <summary>All five shared page elements hidden, as a page leaves.</summary>
    public void HideCommonPageElements() =>
        ShowCommonPageElements(currencyBar: false, homeButton: false, levelBar: false, buttonsBar: false, arrows: false);

    public void ShowTopLeftObjects(bool home, bool levelBar)
    {
        Child("TopLeftObjects/btHome")?.SetActive(home);
        Child("TopLeftObjects/LevelBar")?.SetActive(levelBar);
    }

    /// <summary>The home button's motion; hidden while it would come in, it is put in its place for its next showing.</summary>
    public void MoveHomeButton(AnimationType type)
    {
        var home = Child("TopLeftObjects/btHome");
        if (home == null) return;
        if (home.ActiveInHierarchy) home.Send("StartEnterExitAnimation", type, ReceiverRule.Optional);
        else if (type == AnimationType.EnterNavBar) home.GetComponent<UIEnterExitAnimations>()?.ResetEnterExitAnimation(type);
    }

    public const int TipsCount = 12;
    // Its own sequence, so a shown tip leaves the run's random sequence as it was.
    private Rng? tipsRandom;

    /// <summary>The results bar: shown or hidden, with a random tip when asked, its labels and the wheel's badge.</summary>
    public void ShowRewardBar(bool show, bool showTip)
    {
        var bar = Child("RewarBottomBar");
        if (bar == null) return;
        bar.SetActive(show);
        var loader = TorvanDataLoader.Instance;
        string T(string key) => loader?.GetLocaleString(key) ?? key;
        if (Child("RewarBottomBar/BottomCenterAnchor/BestLabelTextField") is { } tip)
        {
            int n = (tipsRandom ??= Rng.CreateIndependent()).Range(1, TipsCount + 1);
            SetTextAt(tip, T("tips_tip" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            tip.SetActive(showTip);
        }
        SetTextAt(Child("RewarBottomBar/BottomLeftAnchor/HallButton/text"), T("garage"));
        SetTextAt(Child("RewarBottomBar/BottomLeftAnchor/SpinWheelButton/text"), T("spin"));
        SetTextAt(Child("RewarBottomBar/BottomRightAnchor/PlayButton/TextField"), T("btPlay"));
        SetTextAt(Child("RewarBottomBar/BottomLeftAnchor/btRankings/tfLabel"), T("ranking"));
        UpdateSpinWheelButton();
        if (Child("RewarBottomBar/BottomLeftAnchor/SpinWheelButton") is { } wheel) SetupWheelButtonBounce(wheel);
    }

    public void ShowRewardBarLeftButtons(bool visible) => Child("RewarBottomBar/BottomLeftAnchor")?.SetActive(visible);

    /// <summary>The results bar's wheel badge: the extra spins, shown only while there are some.</summary>
    public void UpdateSpinWheelButton()
    {
        var badge = Child("RewarBottomBar/BottomLeftAnchor/SpinWheelButton/Remaining");
        if (badge == null) return;
        int spins = PlayerPersistentData.Instance.ExtraSpin;
        badge.SetActive(spins > 0);
        if (spins > 0) SetTextAt(badge.Transform.Find("tfRemaining")?.SceneObject, spins.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void SetTextAt(SceneObject? o, string text)
    {
        if (o?.GetComponent<UITextField>() is { } field && field.text != text) field.text = text;
    }

    public void ShowMainLogo(bool show) => Child("StartPage/Logo/trv_logo_main")?.SetActive(show);

    /// <summary>
    /// Not enough currency: once the running motions end, the currency shop opens on <paramref name="tab"/> over
    /// whatever asked for it. A second warning while one is pending or the shop is open is ignored (a double press
    /// must not stack two shops).
    /// </summary>
    public void ShowWarningPopup(UICurrencyPopup.ShopPopupTypes tab)
    {
        var ui = Manager;
        if (ui == null || warningPending || ui.IsPopupInStack(TorvanUITransitionManager.CurrencyPopup)) return;
        if (Child("CurrencyBar")?.GetComponent<UICurrencyBarItem>() is not { } bar) return;
        warningPending = true;
        currencyMissing = tab;
        if (tab == UICurrencyPopup.ShopPopupTypes.Money) UICurrencyPopup.isFromNotEnoughCoins = true;
        StartSequence(AfterPopupClosed(bar), nameof(AfterPopupClosed));
    }

    // A warning cut short by the root's deactivation leaves nothing pending.
    protected override void OnDeactivated() => warningPending = false;

    /// <summary>The tab the last not-enough-currency warning opens the shop on.</summary>
    [NotContent] public UICurrencyPopup.ShopPopupTypes currencyMissing = UICurrencyPopup.ShopPopupTypes.Money;

    private System.Collections.IEnumerator AfterPopupClosed(UICurrencyBarItem bar)
    {
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        UIEnterExitAnimations.activeAnimationsCounter = 0;
        // The currency bar's way to the shop, run here so the warning stays pending until the shop is up.
        var open = bar.GoToNextPage(TorvanUITransitionManager.CurrencyPopup, currencyMissing);
        while (open.MoveNext()) yield return open.Current;
        warningPending = false;
    }

    /// <summary>Shows the quit confirmation if hidden, hides it if shown.</summary>
    public void ToggleExitPage()
    {
        if (exitPage == null) return;
        bool show = !exitPage.ActiveSelf;
        if (show)
        {
            var loader = TorvanDataLoader.Instance;
            SetExitText("Text", loader?.GetLocaleString("quit_confirm"));
            SetExitText("yes/Label", loader?.GetLocaleString("yes"));
            SetExitText("no/Label", loader?.GetLocaleString("no"));
        }
        exitPage.SetActive(show);
    }

    private void SetExitText(string path, string? text)
    {
        var field = exitPage?.Transform.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (field != null && text != null) field.text = text;
    }

    public void Signal_OnOkExitGame()
    {
        PlayerPersistentData.Instance.Save(true);
        App.Quit();
    }

    public void Signal_OnCancelExit() => exitPage?.SetActive(false);
}
