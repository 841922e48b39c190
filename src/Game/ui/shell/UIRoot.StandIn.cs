namespace Torvan;

/// <summary>Least form of the UI root: the time-out flyer and the post-run sequence are recorded.</summary>
public partial class UIRoot : Behaviour
{
    public int timeOutFlyers;
    public int rewardSequences;

    public void LaunchTimeOutFlyer() => timeOutFlyers++;
    public void GoToRewardSequence() => rewardSequences++;
}
