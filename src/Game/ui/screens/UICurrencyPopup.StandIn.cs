namespace Torvan;

/// <summary>
/// The currency shop in its least form: the feedback after a pack was bought (the partner facade has credited it
/// already; the shop credits nothing).
/// </summary>
public partial class UICurrencyPopup : Behaviour
{
    /// <summary>What items 4 to 8 bring, for the feedback text.</summary>
    public static string PackText(int itemNo) => itemNo switch
    {
        4 => "350,000 coins",
        5 => "200,000 coins",
        6 => "100,000 coins",
        7 => "45,000 coins",
        8 => "1,000 diamonds",
        _ => "",
    };

    public static string FeedbackText(int itemNo) => "You got " + PackText(itemNo) + "!";

    /// <summary>Shows the feedback of a bought pack: the "AWESOME" popup and the toast.</summary>
    public void OnPurchaseSuccessfullyDiamond(int itemNo)
    {
        if (PackText(itemNo).Length == 0) return;
        ShowFeedbackPopupPurchase(itemNo);
        JAllCalls.instance?.ToastMessage(FeedbackText(itemNo));
    }

    public void ShowFeedbackPopupPurchase(int itemNo) =>
        ServiceLinks.OpenBuyPopup?.Invoke("AWESOME", FeedbackText(itemNo));
}
