namespace Torvan;

public partial class JFacebook
{
    /// <summary>A friend as the social service reports them: who they are, their rank (level plus progress) and picture.</summary>
    public readonly record struct FriendRank(string id, string name, float rank, Sprite? picture);

    /// <summary>
    /// The friends the social service last reported with their ranks. This build has no social sign-in, so the list
    /// stays empty unless a service fills it; the level bar shows a marker for each friend in its window.
    /// </summary>
    public readonly List<FriendRank> friendRanks = new();
}
