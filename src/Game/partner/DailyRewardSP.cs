using System.Globalization;

namespace Torvan;

/// <summary>What one day of the daily panel offers: an amount text, a kind and whether it gives or unlocks.</summary>
public sealed class DailyRewardVolume
{
    public enum TypeOfAction { give = 0, unlock = 1 }

    public string prefValue = "";
    public string volume = "";
    public int currentNType;
    public TypeOfAction rewardAction;
}

/// <summary>One day slot of the daily panel: the day's title, the amount and the picture of the reward's kind.</summary>
public class DailyRewardSP : Behaviour
{
    public UiText? dayTxt;
    public UiText? volumeTxt;
    public List<Image> imageType = new();
    public ClipPlayer? anim;
    public SceneObject? claimedObj, unClaimedObj;

    public void SetReward(int day, string? volume, int kind)
    {
        if (dayTxt != null) dayTxt.Text = "DAY " + day.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < imageType.Count; i++) imageType[i].SceneObject.SetActive(i == kind);
        if (volumeTxt != null) volumeTxt.Text = volume ?? "";
    }
}
