/*
 * Opens the confirmation, feedback, video and older booster popups by name in a launched game and
 * checks their texts, buttons and back action. A test calls Open, which leaves the popup in front
 * and settled, then fetches its component with World.FindFirst and calls its handlers or clicks
 * its buttons. The duration bar and the locked vehicle text are tested without a popup, on a panel
 * of the trucks page and through a static method. The last test looks up a table of object paths,
 * and ConfirmListener counts the confirmations that reach the active page.
 */
using Ravix.UI;

namespace Torvan.Tests.UI.Screens;

/// <summary>The buy popups, the popups nothing opens in play, and that every named part of the shop screens exists.</summary>
public sealed class BuyPopupTests : IDisposable
{
    private readonly ShopGame s = new();
    public void Dispose() => s.Dispose();

    /// <summary>
    /// Null when no popup is open, so comparing it with a popup name also proves that the stack is
    /// not empty.
    /// </summary>
    private static string? Front => ShopGame.Ui.FrontPopup?.SceneObject.Name;

    /// <summary>
    /// Settles before opening so that an earlier transition cannot interfere, and again afterwards
    /// so that the caller's first press meets a popup at rest. The name is checked in between,
    /// because OpenPopup has to bring the popup to the front within the call.
    /// </summary>
    private void Open(string key)
    {
        s.Settle();
        ShopGame.Transitions.OpenPopup(key);
        Assert.Equal(key, Front);
        s.Settle();
    }

    [Fact]
    public void TheFeedbackHidesSharingCentresOkAndOnePressClosesOnePopup()
    {
        // Lies underneath as a witness: if one press closed two popups, this one would go as well
        // and Front would no longer name it.
        Open(TorvanUITransitionManager.HelpPopup);
        ShopGame.Transitions.OpenBuyPopup("Title", "Bought!");
        s.Settle();
        Assert.Equal(TorvanUITransitionManager.BuyFeedbackPopup, Front);
        var popup = World.FindFirst<UIBuyFeedbackPopup>()!;
        Assert.False(popup.shareButton!.SceneObject.ActiveSelf);
        // With the share button hidden, ok is moved to the middle, which is X = 0 in its parent.
        Assert.Equal(0f, popup.okButton!.Transform.LocalPosition.X);
        var drawn = ShopGame.DrawnTexts(TorvanUITransitionManager.BuyFeedbackPopup + "/content");
        Assert.Contains("Title", drawn);
        Assert.Contains("Bought!", drawn);

        // Two back actions with no step between them, as from a doubled key press. The second
        // finds the popup already closing and must not reach the one below.
        popup.OnBackButtonAction();
        popup.OnBackButtonAction();
        s.Settle();
        Assert.Equal(TorvanUITransitionManager.HelpPopup, Front);

        // Opened again, the ok button still closes it once.
        ShopGame.Transitions.OpenBuyPopup("Again", "");
        s.Settle();
        // A press soon after a popup change is held off, so the click waits 40 more steps.
        s.Host.Step(40);
        s.Click(TorvanUITransitionManager.BuyFeedbackPopup + "/content/ResumeButton");
        s.Settle();
        Assert.Equal(TorvanUITransitionManager.HelpPopup, Front);
    }

    [Fact]
    public void TheCarConfirmationShowsThePriceAndConfirmsOncePerOpening()
    {
        Open(UIBuyConfirmPopup.PopupName);
        var confirm = World.FindFirst<UIBuyConfirmPopup>()!;
        // The cost checks the thousands separator (12500 is drawn as 12,500), and SecondCurrency
        // is the one shown with the diamond icon.
        var car = new PlayerPersistentData.PlayerData { cost = 12500, currency = PriceData.CurrencyType.SecondCurrency };
        confirm.Initialize(car);
        s.Host.Step();
        Assert.Contains("12,500", ShopGame.DrawnTexts(UIBuyConfirmPopup.PopupName + "/content"));
        Assert.True(confirm.diamondIcon!.ActiveSelf);
        Assert.False(confirm.coinIcon!.ActiveSelf);
        // The listener sits on the active page's object because that is where the popup delivers
        // its confirmation.
        var listener = ShopGame.Ui.ActivePage!.SceneObject.AddComponent<ConfirmListener>();
        confirm.Signal_OnOkRelease(null);
        // The second ok in the same opening must not confirm again, or the car could be paid for
        // twice.
        confirm.Signal_OnOkRelease(null);
        Assert.Equal(1, listener.Confirmations);
        confirm.OnBackButtonAction();
        s.Settle();
        Assert.Equal(0, ShopGame.Ui.PopupsInStack);
    }

    /// <summary>
    /// Level 9 lights nine elements, leaves one empty and still offers the upgrade. Level 10 lights
    /// all ten, and the maxed text takes the button's place.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(9, 9, true)]
    [InlineData(10, 10, false)]
    public void TheDurationBarFillsOneStepPerLevelAndTheTopLevelIsMaxed(int level, int full, bool upgradable)
    {
        var panel = ShopGame.Find("TrucksPage/LeftCenterAnchor/InfoPanel/BuyPopup").GetComponent<UIBuyPopup>()!;
        panel.SceneObject.Transform.Find("UpgradePanel")!.SceneObject.SetActive(true);
        panel.FillDurationBar(level, 0, UIBuyPopup.MaxLevel, false);
        var bar = panel.Transform.Find("UpgradePanel/InfoItem/Bar")!;
        // ActiveSelf reads an object's own switch, so the count holds even if a parent on the
        // trucks page is hidden. The elements are numbered from 1 to 10.
        int shownFull = Enumerable.Range(1, 10).Count(k => bar.Find("barElement" + k + "/full")!.SceneObject.ActiveSelf);
        int shownEmpty = Enumerable.Range(1, 10).Count(k => bar.Find("barElement" + k + "/empty")!.SceneObject.ActiveSelf);
        Assert.Equal(full, shownFull);
        Assert.Equal(10 - full, shownEmpty);
        Assert.Equal(upgradable, panel.Transform.Find("UpgradePanel/InfoItem/UpgradeButton")!.SceneObject.ActiveSelf);
        Assert.Equal(!upgradable, panel.MaxedOutText!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The vehicle unlocks at level 5. A level 3 player is offered 40 diamonds or told about the
    /// level, while at level 5 the limit counts as reached and the price is 9000 coins.
    /// </summary>
    [Theory]
    [InlineData(3, "unlock_specials_prefix")]
    [InlineData(5, "coins")]
    public void ALockedVehicleOffersDiamondsOrTheUnlockLevelBelowItAndCoinsOrDiamondsFromIt(int playerLevel, string key)
    {
        var record = new UnlockingManager.SpecialCarData { cost = 40, alternativeCost = 9000, unlockAtLevel = 5, locked = true };
        string text = UIBuyPopup.LockedText(record, playerLevel);
        Assert.Contains(TorvanGameplay.Localized(key), text);
        Assert.StartsWith(TorvanGameplay.Localized("buy_for") + " " + (playerLevel < 5 ? "40" : "9000"), text);
        // Two spaces in a row would mean that an empty piece was joined into the sentence.
        Assert.DoesNotContain("  ", text);
    }

    [Fact]
    public void TheOlderBoosterPopupLaysOutEightSlotsInTwoRowsOfFour()
    {
        Open(UIInAppPopup.PopupName);
        var popup = World.FindFirst<UIInAppPopup>()!;
        Assert.Equal(8, popup.slots.Count);
        // The slot index is used as the enum value, so the popup must keep its eight slots in the
        // order BoosterType declares them.
        for (int k = 0; k < 8; k++)
            Assert.Equal((TorvanBooster.BoosterType)k, popup.slots[k].GetComponent<UIShopItem>()!.boosterRef!.type);
        // Heights are rounded to three decimals, so that float noise within a row does not count
        // as another row.
        var ys = popup.slots.Select(o => MathF.Round(o.Transform.LocalPosition.Y, 3)).Distinct().ToArray();
        Assert.Equal(2, ys.Length);
        // With two distinct heights among eight slots, four at the first height leave four for the
        // second.
        Assert.Equal(4, popup.slots.Count(o => MathF.Round(o.Transform.LocalPosition.Y, 3) == ys[0]));
        Assert.False(popup.slots[6].Transform.Find("Badge")!.SceneObject.ActiveSelf, "a pack has no badge");
    }

    [Fact]
    public void ThePurchaseInProgressPopupHidesOkUntilAllowedAndBackThenDoesNothing()
    {
        Open(UIInAppFeedbackPopup.PopupName);
        var popup = World.FindFirst<UIInAppFeedbackPopup>()!;
        s.Host.Step(10);
        Assert.False(popup.okButton!.SceneObject.ActiveSelf);
        Assert.True(popup.zRotation > 0f, "the icon spins");
        // While ok is hidden, back must be ignored, or the player could leave in the middle of a
        // purchase.
        popup.OnBackButtonAction();
        s.Settle();
        Assert.Equal(UIInAppFeedbackPopup.PopupName, Front);
        popup.ShowOkButton();
        s.Host.Step();
        Assert.True(popup.okButton.SceneObject.ActiveSelf);
        // Now that ok is shown the same action closes the popup, and the stack is checked with no
        // settling in between.
        popup.OnBackButtonAction();
        Assert.Equal(0, ShopGame.Ui.PopupsInStack);
    }

    /// <summary>
    /// With one button back counts as ok, which leaves the popup open. With two it counts as later
    /// and closes it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheVideoPopupsBackActsAsOkWithOneButtonAndAsLaterWithTwo(int buttons, bool stays)
    {
        Open(UIVideoFeedbackPopup.PopupName);
        var popup = World.FindFirst<UIVideoFeedbackPopup>()!;
        popup.SetupPopup(buttons, "Free coins", "Watch a video");
        // The reward is written in the invariant culture, so the comparison does not change with
        // the machine's number format.
        Assert.Equal(TorvanCoinsService.Instance!.FreeCoinsReward.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.tfCoinsAmount!.text);
        popup.OnBackButtonAction();
        Assert.Equal(stays, ShopGame.Ui.IsPopupInStack(UIVideoFeedbackPopup.PopupName));
    }

    /// <summary>Every object the shop screens look up by name.</summary>
    private static readonly string[] NamedParts =
    {
        "InAppPage/TopCenterAnchor/Title", "InAppPage/BottomRightAnchor/PlayButton/TextField",
        "InAppPage/BottomRightAnchor/PlayButton/Arrow_enable", "InAppPage/BottomRightAnchor/PlayButton/Arrow_disable",
        "InAppPage/CenterAnchor/FreeBooster/BuyBoosterButton", "InAppPage/LeftCenterAnchor/MissionPanel",
        "InAppPage/CenterAnchor/Buttons/ShopItem6/Background_random_selection", "InAppPage/CenterAnchor/Buttons/ShopItem6/Item/ItemButton",
        "InAppPage/CenterAnchor/Buttons/ShopItem6/Item/Icons/Icon8", "InAppPage/CenterAnchor/Buttons/ShopItem6/btMark",
        "InAppPage/CenterAnchor/Buttons/ShopItem6/FxSoldOut/SoldOut", "InAppPage/CenterAnchor/Buttons/ShopItem6/FxStars",
        "InAppPage/CenterAnchor/Buttons/ShopItem6/BuyBoosterButton/tfTextfield",
        "FuelGiftPopup/content/tfTitle", "FuelGiftPopup/content/tfDescription", "FuelGiftPopup/content/ResumeButton", "FuelGiftPopup/fireworks",
        "FuelRefillPopup/content/WatchVideoButton", "FuelRefillPopup/content/GoToShopButton", "FuelRefillPopup/background/bg_black_gradient",
        "CurrencyPopup/content/ShopItem3/Background_ice", "CurrencyPopup/content/ShopItem3/FuelFreezeGroup/tfTime",
        "CurrencyPopup/content/ShopItem1/PurchaseButton/tfPrice", "CurrencyPopup/content/ShopItem1/SpecialOffer/label",
        "CurrencyPopup/content/Titles/DiamondsTitle", "CurrencyPopup/content/Tabs/FuelTab", "CurrencyPopup/content/StorePacks/Pack8",
        "CurrencyPopup/content/StorePacks/priceTextGold3", "BoostDescriptionPopup/content/popupTitle", "BoostDescriptionPopup/content/popupTextField",
        "SingleButtonFeedbackPopup/content/titletText", "SingleButtonFeedbackPopup/content/descriptionTextField",
        "SingleButtonFeedbackPopup/content/ShareButton", "BuyConfirmPopup/content/OkButton", "BuyConfirmPopup/content/CancelButton",
        "InAppFeedbackPopup/content/icon_purchase", "InAppFeedbackPopup/content/OkButton", "InAppFeedbackPopup/content/popupTextField",
        "VideoFeedbackPopup/content/fireworks", "TrucksPage/LeftCenterAnchor/InfoPanel/BuyPopup/UpgradePanel/InfoItem/Bar/barElement10",
        "CurrencyBar/CoinsItem/btPlus/icon_more", "CurrencyBar/DiamondsItem/btPlus", "CurrencyBar/FuelItem/btPlus", "TopLeftObjects/btHome",
    };

    [Fact]
    public void EveryNamedPartExists()
    {
        // No page or popup is opened first, so the parts have to exist from the launch on.
        var root = ShopGame.Ui.SceneObject.Transform;
        // The paths in the table start below the UI object. All missing ones are gathered before
        // the assert, so one failure names the whole list.
        var missing = NamedParts.Where(path => root.Find("UI/" + path) == null).ToArray();
        Assert.True(missing.Length == 0, "missing: " + string.Join(", ", missing));
    }
}

/// <summary>
/// Counts the confirmations sent to the page it is attached to. The method name has to match the
/// message the popup sends on ok, since nothing else ties the two together.
/// </summary>
public sealed class ConfirmListener : Behaviour
{
    [NotContent] public int Confirmations;
    public void OnCloseConfirmPopup() => Confirmations++;
}
