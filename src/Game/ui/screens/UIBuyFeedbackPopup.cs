namespace Torvan;

/// <summary>The after-purchase popup. The least form the profile needs: what was bought and its name.</summary>
public partial class UIBuyFeedbackPopup : Behaviour
{
    public enum ItemBought
    {
        Car = 0,
        ParkingLot = 1,
        SpecialUnlock = 2,
        Other = 3,
    }

    [NotContent] public ItemBought boughtItem = ItemBought.Other;
    /// <summary>Display name of the item just bought.</summary>
    [NotContent] public string feedItemName = "";

    public void SetBoughtItem(ItemBought item) => boughtItem = item;
}
