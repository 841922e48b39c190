/*
 * Fills the common frame from MovingPopup with two buttons and hands the text fields already in it
 * to the UIBuyConfirmPopup component.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>Least form of the buy confirmation: the car and its price, ok and cancel.</summary>
    private static void BuildBuyConfirmPopupStandIn(UiBuilder c, Transform ui)
    {
        UIBuyConfirmPopup popup = null!;
        // The callback adds the component and stores it in popup, so it must have run before
        // MovingPopup returns.
        var (o, content) = MovingPopup(c, ui, UIGaragePage.BuyConfirmPopupName, p => popup = p.AddComponent<UIBuyConfirmPopup>());
        // The spelling "titletText" has to match the child's name exactly.
        popup.nameText = content.Transform.Find("titletText")!.SceneObject.GetComponent<UITextField>();
        popup.priceText = content.Transform.Find("popupTextField")!.SceneObject.GetComponent<UITextField>();
        c.Button(content.Transform, "OkButton", -110, -90, 180, 50, "Buy", o, nameof(UIBuyConfirmPopup.Signal_OnOkRelease), PopupLayer + 1, PopupOrder + 4);
        c.Button(content.Transform, "CancelButton", 110, -90, 180, 50, "Cancel", o, nameof(UIBuyConfirmPopup.Signal_OnCancelRelease), PopupLayer + 1, PopupOrder + 4);
    }
}
