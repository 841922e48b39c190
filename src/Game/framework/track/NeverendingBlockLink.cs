namespace Ravix.Track;

/// <summary>A join of a block: which blocks may (white list) or may not (black list) follow through it.</summary>
public class NeverendingBlockLink : Behaviour
{
    public List<NeverendingBlock> blackList = new();
    public List<NeverendingBlock> whiteList = new();
    public Token? firstBranchToken;
    [NotContent] public NeverendingTrack.BlocksBranch? branch;

    private void OnPopFromTrack() => branch = null;

    /// <summary>Whether a block id may follow through this link: a white list, when not empty, decides alone.</summary>
    public bool Allows(int id)
    {
        if (whiteList.Count > 0)
        {
            for (int i = 0; i < whiteList.Count; i++) if (whiteList[i] != null && whiteList[i].id == id) return true;
            return false;
        }
        for (int i = 0; i < blackList.Count; i++) if (blackList[i] != null && blackList[i].id == id) return false;
        return true;
    }
}
