/*
 * Drives the shell's small popups: filling their texts, answering their buttons and turning a
 * loading icon. Callers pass the message through SetPopupText, while the ok label is looked up
 * again on each activation. A resume release plays the click and then pops through UIManager; the
 * back action pops nothing itself but presses the resume button found under the content. JPopUP
 * only broadcasts exit motions and leaves the popup stack alone.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>A message with an ok button ("content/ResumeButton").</summary>
public class UIMsgPopup : Behaviour
{
    public UITextField? descriptionText, okButtonText;

    protected override void OnActivated()
    {
        // A missing loader or a null string both fall back to "OK", so the button keeps a label.
        if (okButtonText != null) okButtonText.text = TorvanDataLoader.Instance?.GetLocaleString("ok") ?? "OK";
    }

    public void SetPopupText(string descr)
    {
        if (descriptionText != null) descriptionText.text = descr;
    }

    public void Signal_OnResumeButtonRelease(UIButton b)
    {
        TorvanInterfaceSounds.Instance?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        UIManager.Instance?.PopPopup();
    }

    public void OnShow(UIPopup p) { }

    public void OnBackButtonAction()
    {
        // Found by path at each call; if the child or its UIButton is missing, back does nothing
        // and the popup stays.
        if (Transform.Find("content/ResumeButton")?.SceneObject.GetComponent<UIButton>() is { } resume) resume.Press();
    }
}

/// <summary>A title, a text, resume and share; sharing needs the social sign-in, which this build has not.</summary>
public class UIFeedbackPopup : Behaviour
{
    public UITextField? titleText, descriptionText, okButtonText;
    public SceneObject? shareIcon, facebookIcon;
    [NotContent] public UIButton? shareButton;

    protected override void OnCreate() => shareButton = Transform.Find("content/ShareButton")?.SceneObject.GetComponent<UIButton>();

    protected override void OnActivated()
    {
        if (okButtonText != null) okButtonText.text = TorvanDataLoader.Instance?.GetLocaleString("ok") ?? "OK";
        // Reset on each activation, so a state left from the last showing does not carry over.
        if (shareButton != null) shareButton.State = UIButton.StateType.Normal;
    }

    public void SetPopupText(string title, string descr)
    {
        if (titleText != null) titleText.text = title;
        if (descriptionText != null) descriptionText.text = descr;
    }

    public void SetButtonIcons(bool shareActive, bool facebookActive)
    {
        shareIcon?.SetActive(shareActive);
        facebookIcon?.SetActive(facebookActive);
    }

    /// <summary>
    /// Goes by message to the tagged sounds object; with no such object the click is silently
    /// skipped.
    /// </summary>
    private static void ClickSound() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);

    public void Signal_OnResumeButtonRelease(UIButton b)
    {
        ClickSound();
        UIManager.Instance?.PopPopup();
    }

    public void Signal_OnShareButtonRelease(UIButton b)
    {
        ClickSound();
        // Only a notice is raised: nothing is popped here, so resume remains the way out.
        ServiceNotice.NotAvailable("Sharing");
    }

    public void SuccessCallback(bool success)
    {
        if (success) Engine.Log.Info("SHARE ON FACEBOOK PRESSED");
    }

    public void OnBackButtonAction()
    {
        if (Transform.Find("content/ResumeButton")?.SceneObject.GetComponent<UIButton>() is { } resume) resume.Press();
    }
}

/// <summary>"LoadingPopup": an icon that turns clockwise at 150° a second with the game clock, and an empty text.</summary>
public class UILoadingPopup : Behaviour
{
    public const float DegreesPerSecond = 150f;

    [NotContent] public SceneObject? purchaseAnimObj;
    [NotContent] public float zRotation;

    protected override void OnCreate()
    {
        purchaseAnimObj = Transform.Find("content/icon_purchase")?.SceneObject;
        SetText("");
    }

    /// <summary>Empties the text (every caller passes the empty text).</summary>
    public void SetText(string text)
    {
        if (Transform.Find("content/popupTextField")?.SceneObject.GetComponent<UITextField>() is { } field) field.text = "";
    }

    protected override void OnFrame()
    {
        // While the icon is hidden the angle stands still, and the turn resumes from there.
        if (purchaseAnimObj == null || !purchaseAnimObj.ActiveInHierarchy) return;
        // Scaled by frame time, so speed does not depend on frame rate: 0.02 s adds 3°, a full
        // turn takes 2.4 s. Without a TimeManager, Time.Delta is used.
        zRotation += DegreesPerSecond * (TimeManager.Instance?.MasterSource.DeltaTime ?? Time.Delta);
        // The angle counts up and is negated here, which makes the turn clockwise.
        purchaseAnimObj.Transform.LocalRotation = Quat.Euler(0f, 0f, -zRotation);
    }
}

/// <summary>Starts a popup's exit motions (the content's and the backdrop's), as a scene button does.</summary>
public class JPopUP : Behaviour
{
    public SceneObject? parentObj;

    public void ClopPopUp()
    {
        // The message name is plain text and must match the receivers' method; Optional allows
        // objects that have none.
        parentObj?.Broadcast("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.ExitPopup, ReceiverRule.Optional);
        parentObj?.Broadcast("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.FadeOutPopup, ReceiverRule.Optional);
    }
}
