namespace Torvan;

/// <summary>Least form of the rankings page: the location the page opens on.</summary>
public partial class UIRankingsPage : Behaviour
{
    [ThreadStatic] private static int rankingsPageWorldId;

    /// <summary>The location whose rankings the page shows when it opens.</summary>
    public static int RankingsPageWorldId { get => rankingsPageWorldId; set => rankingsPageWorldId = value; }
}
