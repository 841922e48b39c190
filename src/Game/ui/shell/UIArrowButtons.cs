/*
 * Passes arrow presses on to whichever page is active, after playing the click sound. The handlers
 * find the page through UIManager at the moment of the press and send it a message by name, so
 * this class holds no page reference. Release messages go through ToGarage, which adds a page
 * check.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>The garage's left and right arrows: their presses go on to the active page.</summary>
public class UIArrowButtons : Behaviour
{
    public UIButton? leftArrow, rightArrow;

    protected override void OnCreate()
    {
        // A button already assigned is kept; otherwise it is looked up by child name, and stays
        // null if that child is absent.
        leftArrow ??= Transform.Find("ArrowLeftButton")?.SceneObject.GetComponent<UIButton>();
        rightArrow ??= Transform.Find("ArrowRightButton")?.SceneObject.GetComponent<UIButton>();
    }

    private static void ClickSound() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);

    private static SceneObject? ActivePage => UIManager.Instance?.ActivePage?.SceneObject;

    public void Signal_OnMoveSelectedCarLeft(UIButton b) { ClickSound(); ActivePage?.Send("OnMoveSelectedCarLeft", ReceiverRule.Optional); }
    public void Signal_OnMoveSelectedCarRight(UIButton b) { ClickSound(); ActivePage?.Send("OnMoveSelectedCarRight", ReceiverRule.Optional); }

    public void Signal_OnLeftArrowReleased(UIButton b) => ToGarage("OnLeftArrowReleased");
    public void Signal_OnRightArrowReleased(UIButton b) => ToGarage("OnRightArrowReleased");

    /// <summary>
    /// The click sounds on whatever page is active, but the message leaves only when that page is
    /// the garage.
    /// </summary>
    private static void ToGarage(string message)
    {
        ClickSound();
        if (UIManager.Instance?.ActivePageName == UIRoot.GaragePageName) ActivePage?.Send(message, ReceiverRule.Optional);
    }

    public void OnShowArrowButtons()
    {
        leftArrow?.SceneObject.SetActive(true);
        rightArrow?.SceneObject.SetActive(true);
    }
}
