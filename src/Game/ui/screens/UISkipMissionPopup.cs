using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// "SkipMissionPopup": offered by the results page to a player who keeps failing the location's mission. Step 1
/// advises upgrading in the garage; step 2 offers to mark the mission passed for diamonds. The purchase charges
/// only when the mission was really bought, and the debit, the mission and the reward it brings reach the disk in
/// one save.
/// </summary>
public class UISkipMissionPopup : Behaviour
{
    public UITextField? title_step1, title_step2, description_step1, description_step2, buttonText;
    public SceneObject? Step1Item, Step2Item;
    [NotContent] public int cost;
    [NotContent] public int step;
    [NotContent] public TorvanSingleRunMissions.DriverMission? tierMission;

    private static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    protected override void OnCreate()
    {
        Set(title_step1, Localized("skip_popup_title_step1"));
        Set(title_step2, Localized("skip_popup_title_step2"));
        Set(description_step1, Localized("skip_popup_text_step1"));
        Set(description_step2, Localized("skip_popup_text_step2"));
        Set(Transform.Find("content/step1/OkButton/tfTextField")?.SceneObject.GetComponent<UITextField>(), Localized("skip_popup_upgrade"));
        Set(Transform.Find("content/step2/CancelButton/tfTextField")?.SceneObject.GetComponent<UITextField>(), Localized("cancel"));
    }

    private static void Set(UITextField? field, string text)
    {
        if (field != null) field.text = text;
    }

    /// <summary>Step 1 (advice) or step 2 (the purchase, at <paramref name="buyCost"/> diamonds, at least 1).</summary>
    public void SetupPopup(int stepShown, int buyCost)
    {
        tierMission = TorvanSingleRunMissions.CurrentTierMission;
        step = stepShown == 2 ? 2 : 1;
        Step1Item?.SetActive(step == 1);
        Step2Item?.SetActive(step == 2);
        cost = step == 2 ? Math.Max(1, buyCost) : buyCost;
        if (step == 2 && buttonText != null)
        {
            buttonText.text = UIRoot.FormatTextNumber(cost);
            buttonText.ApplyParameters();
        }
        EngineLog.Info("Skip-mission: step " + step.ToString(CultureInfo.InvariantCulture) + ", cost " + UIRoot.FormatTextNumber(cost));
    }

    private static void Click() => TorvanInterfaceSounds.Instance?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);

    private static bool IsFront(SceneObject o) => UIManager.Instance?.FrontPopup?.SceneObject == o && TorvanUITransitionManager.Instance is not { IsClosingPopup: true };

    /// <summary>Step 1's OK: the results are left for the garage.</summary>
    public void Signal_OnOkRelease(UIButton button)
    {
        if (!IsFront(SceneObject)) return;
        Click();
        Tweens.StopAll();
        UIManager.Instance?.ActivePage?.GetComponent<UIRewardPage>()?.StopSwitchPanel();
        Close(Advance);
    }

    public void Advance() => UIManager.Instance?.GetPage(TorvanGameplay.RewardPageName)?.GetComponent<UIRewardPage>()?.Continue();

    /// <summary>Step 2's buy: enough diamonds, a mission to buy, then the charge; the shop opens on too few diamonds.</summary>
    public void Signal_OnSkipButtonRelease(UIButton button)
    {
        if (!IsFront(SceneObject)) return;
        Click();
        var profile = PlayerPersistentData.Instance;
        int price = Math.Max(1, cost);
        if (!profile.CanAfford(PriceData.CurrencyType.SecondCurrency, price))
        {
            UIRoot.Instance?.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Diamonds);
            return;
        }
        var missions = TorvanSingleRunMissions.Instance;
        if (missions == null || !missions.BuyCurrentTierMission())
        {
            EngineLog.Info("Skip-mission: no mission");
            Close(null);
            return;
        }
        profile.BuyItem(PriceData.CurrencyType.SecondCurrency, price, false, "", "", UIBuyFeedbackPopup.ItemBought.Other, "");
        var results = UIManager.Instance?.GetPage(TorvanGameplay.RewardPageName)?.GetComponent<UIRewardPage>();
        if (results != null) results.PaySkippedMission();
        else profile.Save(true);
        UIRewardPage.skipMissionCounter = 0;
        EngineLog.Info("Skip-mission: bought for " + price.ToString(CultureInfo.InvariantCulture) + " diamonds");
        Close(null);
    }

    public void Signal_OnCancelRelease(UIButton button)
    {
        if (!IsFront(SceneObject)) return;
        Click();
        EngineLog.Info("Skip-mission: cancelled");
        Close(null);
    }

    /// <summary>The back key acts as step 1's OK, in either step.</summary>
    public void OnBackButtonAction()
    {
        var ok = Transform.Find("content/step1/OkButton")?.SceneObject.GetComponent<UIButton>();
        if (ok != null && ok.State != UIButton.StateType.Disabled) Signal_OnOkRelease(ok);
    }

    private static void Close(Action? then)
    {
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions != null) transitions.ClosePopup(then);
        else
        {
            UIManager.Instance?.PopPopup();
            then?.Invoke();
        }
    }
}
