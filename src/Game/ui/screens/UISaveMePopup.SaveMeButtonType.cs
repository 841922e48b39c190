namespace Torvan;

public partial class UISaveMePopup
{
    /// <summary>The continuation the save-me offer proposes.</summary>
    public enum SaveMeButtonType
    {
        HelpingHand = 0,
        ThirdBolt = 1,
        Time = 2,
    }
}
