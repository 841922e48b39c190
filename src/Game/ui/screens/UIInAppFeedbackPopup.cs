/*
 * Finds its parts by path once at creation, then drives them from the frame update. Callers set
 * the text, the icon and the wish for an ok button through the small public methods. The ok
 * button's visibility is not changed at once: the methods only set hideOkButton, and OnFrame
 * applies it.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// "InAppFeedbackPopup": a purchase in progress, with a spinning icon, a text and an ok button shown only when
/// allowed. Nothing in play opens it.
/// </summary>
public class UIInAppFeedbackPopup : Behaviour
{
    public const string PopupName = "InAppFeedbackPopup";
    public const float DegreesPerSecond = 150f;

    [NotContent] public SceneObject? purchaseAnimObj;
    [NotContent] public float zRotation;
    [NotContent] public TorvanInterfaceSounds? interfaceSounds;
    [NotContent] public bool hideOkButton = true;
    [NotContent] public UIButton? okButton;

    protected override void OnCreate()
    {
        interfaceSounds = World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        purchaseAnimObj = Transform.Find("content/icon_purchase")?.SceneObject;
        okButton = Transform.Find("content/OkButton")?.SceneObject.GetComponent<UIButton>();
        var label = okButton?.SceneObject.GetComponentInChildren<UITextField>(true);
        if (label != null) label.text = TorvanGameplay.Localized("ok");
        hideOkButton = true;
        // Hidden here as well as by the flag, so the button does not show before the first frame
        // update.
        okButton?.SceneObject.SetActive(false);
    }

    protected override void OnActivated()
    {
        var gradient = Transform.Find("background/bg_black_gradient");
        if (gradient != null) TorvanUITransitionManager.Instance?.InitializeBackground(gradient);
    }

    protected override void OnFrame()
    {
        if (purchaseAnimObj != null && purchaseAnimObj.ActiveSelf)
        {
            // The angle builds up in its own field, so a hidden icon resumes where it stopped. A
            // delta of 0.02 adds 3 degrees, and a full turn takes 2.4 seconds.
            zRotation += DegreesPerSecond * ActorLinks.MasterDelta;
            var e = purchaseAnimObj.Transform.LocalEulerAngles;
            purchaseAnimObj.Transform.LocalEulerAngles = new Vec3(e.X, e.Y, zRotation);
        }
        if (okButton == null) return;
        // Permission alone is not enough: the button also stays hidden while its Y position is
        // exactly 0.
        bool show = !hideOkButton && okButton.Transform.Position.Y != 0f;
        // SetActive is called only when the state differs, not on every frame.
        if (okButton.SceneObject.ActiveSelf != show) okButton.SceneObject.SetActive(show);
    }

    public void SetText(string text)
    {
        var field = Transform.Find("content/popupTextField")?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = text;
    }

    public void ShowOkButton() => hideOkButton = false;
    public void HideOkButton() => hideOkButton = true;
    public void ShowPurchaseIcon() => purchaseAnimObj?.SetActive(true);
    public void HidePurchaseIcon() => purchaseAnimObj?.SetActive(false);

    public void Signal_OkButtonRelease(UIButton? button)
    {
        interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        UIManager.Instance?.PopPopup();
    }

    public void OnBackButtonAction()
    {
        // While the ok button is hidden the back key does nothing, so it cannot dismiss the popup
        // before ok is allowed.
        if (okButton != null && okButton.SceneObject.ActiveSelf) okButton.Press();
    }
}
