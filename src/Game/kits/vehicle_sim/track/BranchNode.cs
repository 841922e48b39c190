using Ravix.Track;
using Asserts = Ravix.Core.Asserts;

namespace Torvan;

/// <summary>
/// One run of tokens of a circuit, from <see cref="startToken"/> to <see cref="endToken"/>, collected into a branch at
/// creation and linked to the branches before and after it when the track builds.
/// </summary>
public class BranchNode : Behaviour
{
    public int mask = -1;
    public Token? startToken;
    public Token? endToken;
    [NotContent] public Track? track;
    [NotContent] public readonly TrackBranch branch = new(64);
    [NotContent] public bool noThrough;
    [NotContent] public bool loop;
    [NotContent] public List<BranchNode> prevLinks = new();
    [NotContent] public List<BranchNode> nextLinks = new();
    internal bool expanded;
    internal int searchStamp;

    protected override void OnCreate() => Collect();

    /// <summary>Finds the track and collects the tokens; again at the track's build when the tokens were set later.</summary>
    private void Collect()
    {
        track = Transform.Parent?.SceneObject.GetComponent<Track>();
        Asserts.Assert(track is not null, "a branch node without a track on its parent");
        if (track is null)
        {
            Log.Warn("BranchNode '" + SceneObject.Name + "': no track on its parent, the node stays inert");
            return;
        }
        branch.startLength = 0f;
        branch.mask = mask;
        CollectTokens();
    }

    /// <summary>Adds the tokens from the start to the end token through each one's single successor.</summary>
    private void CollectTokens()
    {
        branch.Clear();
        if (startToken is null) return;
        var token = startToken;
        var first = startToken;
        while (true)
        {
            branch.AddToken(token);
            if (ReferenceEquals(token, endToken)) break;
            bool single = token.nextLinks.Count == 1 && token.nextLinks[0] is not null;
            Asserts.Assert(single, "a branch token without exactly one successor");
            if (!single)
            {
                Log.Warn("BranchNode '" + SceneObject.Name + "': token '" + token.SceneObject.Name + "' has " + token.nextLinks.Count + " successors before the end token, the branch ends there");
                break;
            }
            token = token.nextLinks[0];
            if (ReferenceEquals(token, first)) break;
        }
        var last = branch[branch.Count - 1];
        noThrough = last.nextLinks.Count == 0;
        loop = first.prevLinks.Contains(last) && last.nextLinks.Contains(first);
    }

    /// <summary>Collects the tokens when they were set after creation (a node added to a live object).</summary>
    internal void EnsureCollected()
    {
        if (branch.Count == 0 && startToken is not null) Collect();
    }

    /// <summary>Links this node to the nodes of the branches before its first and after its last token.</summary>
    public void Initialize()
    {
        prevLinks.Clear();
        nextLinks.Clear();
        if (track is null || branch.Count == 0) return;
        foreach (var t in branch[0].prevLinks) AddLink(prevLinks, t);
        foreach (var t in branch[branch.Count - 1].nextLinks) AddLink(nextLinks, t);
    }

    private void AddLink(List<BranchNode> into, Token? token)
    {
        var node = track!.GetNodeFromBranch(token?.TrackBranch);
        if (node is not null && !into.Contains(node)) into.Add(node);
    }
}
