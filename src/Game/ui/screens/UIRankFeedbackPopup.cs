/*
 * Shows the reward for a level reached and collects it once. The popup's onShow signal runs
 * Signal_OnShow, which takes the pending level-up reward, picks the bonus or the diamonds view and
 * may start AutoCollect. A tap, the back key and AutoCollect all end in Signal_OnCollectRelease,
 * where pressed lets only the first through; it starts the effects and hands the closing to
 * UIExpAnimation. shownLevel and isBonusAvailable carry the choice from showing to collecting.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The level-up popup ("RankFeedbackPopup"): the reward of the level just reached, a consumable bonus or the
/// level-up diamonds, and Collect. Collect pays through the rank-up rewards' own guard, once, and what flies in
/// is what that pays; closing resumes the results' count-up. With the setting "AutoPlay" it collects itself.
/// </summary>
public class UIRankFeedbackPopup : Behaviour
{
    public const float BonusCloseDelay = 0.75f, DiamondsCloseDelay = 0.4f, AutoCollectDelay = 2f;

    public UITextField? numText, youWinText, greatText, collectButtonText, shareButtonText;
    public SceneObject? diamond, FBIcon, FBIconGhost, normalItem, bonusItem;
    public UITextField? bonusYouWinText, bonusRewardText;
    public SpriteDrawable? bonusSprite;
    public UIButton? shareButton;
    /// <summary>
    /// Set by the first collect and cleared on each showing; it keeps a tap and the automatic
    /// collect from both going through.
    /// </summary>
    [NotContent] public bool pressed;
    [NotContent] public bool isBonusAvailable;
    /// <summary>
    /// The level whose reward is on view; the diamonds that fly in are worked out from it again at
    /// collect time.
    /// </summary>
    [NotContent] public int shownLevel;

    /// <summary>
    /// Locale keys for bonus types with a fixed text. The type Other is absent because BonusText
    /// derives its text from the items unlocked at that level.
    /// </summary>
    private static readonly Dictionary<TorvanConsumableBonusManager.ConsumableType, string> BonusKeys = new()
    {
        [TorvanConsumableBonusManager.ConsumableType.GemsPack] = "gems_pack",
        [TorvanConsumableBonusManager.ConsumableType.CoinsPack] = "coins_pack",
        [TorvanConsumableBonusManager.ConsumableType.FuelPack] = "fuel_pack",
        [TorvanConsumableBonusManager.ConsumableType.FreeSpinsPack] = "free_spin_pack",
        [TorvanConsumableBonusManager.ConsumableType.FuelFreeze] = "fuel_freeze",
        [TorvanConsumableBonusManager.ConsumableType.Car] = "car_unlocked",
    };

    private static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    // The bonus picture's frame as built (world units); every bonus picture is fitted into it, so a larger
    // picture never covers the texts around it.
    private Vec2 bonusFrame;
    /// <summary>
    /// Scale that fits the current picture into bonusFrame; the collect tween multiplies it, so it
    /// must be renewed whenever the sprite changes.
    /// </summary>
    private float bonusRestScale = 1f;

    protected override void OnCreate()
    {
        if (bonusSprite?.Sprite is { } built)
            bonusFrame = new Vec2(built.WorldSize.X * bonusSprite.Transform.LocalScale.X, built.WorldSize.Y * bonusSprite.Transform.LocalScale.Y);
        shareButton ??= Transform.Find("content/ShareButton")?.SceneObject.GetComponent<UIButton>();
        GetComponent<UIPopup>()?.onShow.AddTarget(SceneObject, nameof(Signal_OnShow));
        GetComponent<UIPopup>()?.onHide.AddTarget(SceneObject, nameof(Signal_OnExit));
    }

    private UIButton? CollectButton => Transform.Find("content/CollectButton")?.SceneObject.GetComponent<UIButton>();

    /// <summary>Shows the next level's reward: its bonus, or the level-up diamonds.</summary>
    public void Signal_OnShow(UIPopup popup)
    {
        pressed = false;
        if (bonusSprite != null)
        {
            // Stops a scale tween left from the previous collect, which would otherwise work
            // against the size set next.
            Tweens.Stop(bonusSprite);
            FitBonusPicture();
            bonusSprite.Color = new Color(bonusSprite.Color.R, bonusSprite.Color.G, bonusSprite.Color.B, 1f);
        }
        // The last collect hid this button, so it has to be brought back for each showing.
        CollectButton?.SceneObject.SetActive(true);
        if (collectButtonText != null) collectButtonText.text = Localized("collect");
        if (shareButtonText != null) shareButtonText.text = Localized("share");
        var rewards = TorvanConsumableBonusManager.Instance;
        TorvanConsumableBonusManager.ConsumableBonus? bonus = null;
        // The player's present level is only the fallback; a pending reward brings its own level,
        // which replaces it.
        shownLevel = PlayerPersistentData.Instance.Level;
        if (rewards != null && rewards.LevelUpRewardPending(out int level, out var pending))
        {
            shownLevel = level;
            bonus = pending;
        }
        // No bonus, None and OnlyDiamonds all lead to the diamonds view; any other type shows the
        // bonus view.
        isBonusAvailable = bonus != null && bonus.type is not (TorvanConsumableBonusManager.ConsumableType.None or TorvanConsumableBonusManager.ConsumableType.OnlyDiamonds);
        normalItem?.SetActive(!isBonusAvailable);
        bonusItem?.SetActive(isBonusAvailable);
        var c = CultureInfo.InvariantCulture;
        if (isBonusAvailable)
        {
            if (bonusYouWinText != null) bonusYouWinText.text = "";
            if (bonusRewardText != null) bonusRewardText.text = BonusText(bonus!, shownLevel);
            var sprite = rewards?.GetConsumableSprite(bonus!.type);
            // A type without a picture keeps the sprite already there.
            if (bonusSprite != null && sprite != null) bonusSprite.Sprite = sprite;
            // Fitted again because the sprite may just have changed, and with it the scale needed.
            FitBonusPicture();
        }
        else
        {
            if (greatText != null) greatText.text = Localized("rank_up_title");
            if (numText != null) numText.text = UIRoot.FormatTextNumber(LevelUpDiamonds(shownLevel));
        }
        if (youWinText != null) youWinText.text = Localized("level") + " " + shownLevel.ToString(c);
        // Any non-empty value turns automatic collecting on, even "0".
        if (EngineContext.Current.Settings.Get(UIStartPage.AutoPlaySetting, "").Length > 0)
            StartSequence(AutoCollect(), nameof(AutoCollect));
    }

    /// <summary>The bonus picture at its resting size: its sprite scaled to fit the built frame, proportions kept.</summary>
    private void FitBonusPicture()
    {
        if (bonusSprite == null) return;
        var size = bonusSprite.Sprite?.WorldSize ?? Vec2.Zero;
        // The smaller ratio wins, so neither side leaves the frame: a 4 by 4 picture in a 2 by 1
        // frame gets min(0.5, 0.25) = 0.25 and is drawn 1 by 1. Without a frame or a picture size
        // the scale is 1, which also avoids dividing by zero.
        bonusRestScale = bonusFrame.X > 0f && size.X > 0f && size.Y > 0f ? MathF.Min(bonusFrame.X / size.X, bonusFrame.Y / size.Y) : 1f;
        bonusSprite.Transform.LocalScale = new Vec3(bonusRestScale, bonusRestScale, 1f);
    }

    /// <summary>The level-up diamonds of a level, at least 1: what the rank-up rewards pay and what flies in.</summary>
    public static int LevelUpDiamonds(int level) => Math.Max(1, TorvanConsumableBonusManager.Instance?.GetDiamondsForLevelUp(level) ?? 1);

    private static string BonusText(TorvanConsumableBonusManager.ConsumableBonus bonus, int level)
    {
        if (BonusKeys.TryGetValue(bonus.type, out var key)) return Localized(key);
        if (bonus.type != TorvanConsumableBonusManager.ConsumableType.Other) return "";
        var items = TorvanRankManager.Instance?.UnlockableItems;
        if (items == null) return "";
        string text = "";
        // Runs backwards and overwrites, so when several items share the level the one earliest in
        // the list decides the text. With a tier at index 2 and a car at index 5, the tier's text
        // is returned.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].rankLevel != level) continue;
            text = items[i].category switch
            {
                TorvanRankManager.UnlockableType.Tier => Localized("tier_unlocked"),
                TorvanRankManager.UnlockableType.Car => Localized("car_unlocked"),
                _ => Localized("special_vehicles"),
            };
        }
        return text;
    }

    private System.Collections.IEnumerator AutoCollect()
    {
        yield return Wait.Seconds(AutoCollectDelay);
        // The collect handler does not read its button argument, so a missing button does no harm
        // here.
        Signal_OnCollectRelease(CollectButton!);
    }

    /// <summary>Collect, once per showing: the bonus or the diamonds fly, then the popup closes and pays.</summary>
    public void Signal_OnCollectRelease(UIButton button)
    {
        if (pressed) return;
        pressed = true;
        // Ends the waiting automatic collect when the player is quicker than its 2 seconds.
        StopSequence(nameof(AutoCollect));
        TorvanInterfaceSounds.Instance?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        CollectButton?.SceneObject.SetActive(false);
        // Grows from the fitted size and not from 1: a resting scale of 0.25 ends at 0.4.
        if (bonusSprite != null) Tweens.ScaleTo(bonusSprite, 1.6f * bonusRestScale, 0.5f).Ease(Ease.OutBounce);
        float delay = BonusCloseDelay;
        if (!isBonusAvailable)
        {
            // Uses the same LevelUpDiamonds value as the number on view, so what flies matches
            // what was promised.
            UIExpAnimation.Instance?.StartDiamondsAnimation(LevelUpDiamonds(shownLevel), diamond, 5f, 0f);
            delay = DiamondsCloseDelay;
        }
        var host = UIExpAnimation.Instance;
        // The delayed close runs on the animation object, leaving time for the effects; without
        // that object the popup closes at once, with no delay.
        if (host != null) host.StartLevelUpClose(delay);
        else UIExpAnimation.CloseLevelUpNow();
    }

    public void OnBackButtonAction()
    {
        var collect = CollectButton;
        // Back collects the reward and does not dismiss the popup without it; with no collect
        // button it does nothing.
        if (collect != null) Signal_OnCollectRelease(collect);
    }

    public void StartFireworks() =>
        TorvanFireworks.Instance?.StartFireworksEffect(UIExpAnimation.LevelUpFireworks, Transform.Find("fireworks"));

    /// <summary>
    /// Clears fireworks when the popup hides, so they do not play on over the page beneath.
    /// </summary>
    public void Signal_OnExit(UIPopup popup) => TorvanFireworks.Instance?.ClearFireworks();

    public void Signal_OnShareRelease(UIButton button)
    {
        TorvanInterfaceSounds.Instance?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        ServiceNotice.NotAvailable("Sharing");
    }

    /// <summary>
    /// Removes the loading popup whether the call succeeded or failed, so a failure cannot leave it
    /// standing.
    /// </summary>
    public void SuccessCallback(bool success) => UIManager.Instance?.RemovePopupFromStack("LoadingPopup");

    public void SendFBMessage() { }
}
