using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// "SingleButtonFeedbackPopup", shown after a purchase: title, description, ok and the share button. Ok closes
/// through the one target the transitions add when they open it, and the back key presses ok, so one press
/// closes one popup. The share button shows only while a social log-in service exists, which the desktop lacks.
/// </summary>
public partial class UIBuyFeedbackPopup : Behaviour
{
    public enum ItemBought
    {
        Car = 0,
        ParkingLot = 1,
        SpecialUnlock = 2,
        Other = 3,
    }

    public UITextField? descriptionText, titleText;
    public UITextField? okButtonText, shareButtonText;
    public SceneObject? FBIcon, FBIconGhost;
    [NotContent] public SceneObject? okButton;
    [NotContent] public UIButton? shareButton;
    [NotContent] public ItemBought boughtItem = ItemBought.Other;
    /// <summary>Display name of the item just bought.</summary>
    [NotContent] public string feedItemName = "";
    [NotContent] public float defaultOkButtonXPos;

    /// <summary>No social log-in service is part of this game, so sharing is never offered.</summary>
    public static bool SocialLoginAvailable => false;

    protected override void OnCreate()
    {
        okButton = Transform.Find("content/ResumeButton")?.SceneObject;
        shareButton = Transform.Find("content/ShareButton")?.SceneObject.GetComponent<UIButton>();
        shareButtonText?.onResize.AddTarget(SceneObject, nameof(OnResizeDone));
        if (okButton != null) defaultOkButtonXPos = okButton.Transform.LocalPosition.X;
    }

    protected override void OnActivated()
    {
        if (okButtonText != null) okButtonText.text = TorvanGameplay.Localized("ok");
        if (shareButtonText != null) shareButtonText.text = TorvanGameplay.Localized("share");
        if (shareButton != null) shareButton.State = UIButton.StateType.Normal;
        FBIcon?.SetActive(true);
        FBIconGhost?.SetActive(false);
        SetShareButtonVisibility(SocialLoginAvailable);
    }

    public void SetBoughtItem(ItemBought item) => boughtItem = item;

    public void SetFeedItemName(string name) => feedItemName = name ?? "";

    /// <summary>Shows or hides sharing; the ok button sits centred when it is alone.</summary>
    public void SetShareButtonVisibility(bool visible)
    {
        shareButton?.SceneObject.SetActive(visible);
        FBIcon?.SetActive(visible);
        if (okButton == null) return;
        var p = okButton.Transform.LocalPosition;
        okButton.Transform.LocalPosition = new Vec3(visible ? defaultOkButtonXPos : 0f, p.Y, p.Z);
    }

    public void SetPopupText(string title, string description)
    {
        if (titleText != null) titleText.text = title;
        if (descriptionText != null) descriptionText.text = description;
    }

    public void Signal_OnResumeButtonRelease(UIButton button)
    {
        PlayClick();
        UIManager.Instance?.PopPopup();
    }

    public void Signal_OnShareRelease(UIButton button)
    {
        PlayClick();
        if (SocialLoginAvailable) SendFBMessage();
    }

    public void SuccessCallback(bool success)
    {
        if (success) SendFBMessage();
    }

    /// <summary>Only a log line: nothing is posted anywhere.</summary>
    public void SendFBMessage()
    {
        string text = boughtItem switch
        {
            ItemBought.Car => TorvanGameplay.Localized("facebook_feed_buy_car"),
            ItemBought.ParkingLot => TorvanGameplay.Localized("facebook_feed_buy_tier") + feedItemName + "!",
            ItemBought.SpecialUnlock => TorvanGameplay.Localized("facebook_feed_unlock_special") + feedItemName + "!",
            _ => "",
        };
        EngineLog.Info("SHARE ON FACEBOOK PRESSED - " + text);
    }

    /// <summary>The back key presses ok.</summary>
    public void OnBackButtonAction() => okButton?.GetComponent<UIButton>()?.Press();

    public void OnResizeDone(UITextField field)
    {
        if (shareButton == null) return;
        var box = shareButton.SceneObject.GetComponent<BoxCollider2D>();
        float x = shareButton.Transform.Position.X - 0.4f * (box?.Size.X ?? 0f);
        foreach (var icon in new[] { FBIcon, FBIconGhost })
        {
            if (icon == null) continue;
            var p = icon.Transform.Position;
            icon.Transform.Position = new Vec3(x, p.Y, p.Z);
        }
    }

    private static void PlayClick() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
}
