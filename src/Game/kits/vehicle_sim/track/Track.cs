using System.Globalization;
using Ravix.Track;
using Asserts = Ravix.Core.Asserts;

namespace Torvan;

/// <summary>
/// A circuit as a graph of token branches: finds the start tokens under the start transforms, gives every branch its
/// distance from the start (parallel branches stretched to equal length) and evaluates a road point at a circuit
/// distance. Built once by the level root's initialisation.
/// </summary>
public class Track : Behaviour
{
    public List<Transform> startTransforms = new();
    [NotContent] public List<Token> startTokens = new();
    [NotContent] public List<float> startOffsets = new();
    [NotContent] public List<TrackBranch> rootBranches = new();
    [NotContent] public float maxLength;
    private readonly Dictionary<TrackBranch, BranchNode> branchNodes = new();
    private readonly Stack<BranchNode> searchStack = new();
    private readonly Queue<BranchNode> buildQueue = new();
    /// <summary>Where each start transform lies along its start token (0 at its start, 1 at its end).</summary>
    private readonly List<float> startHitLongitudinals = new();
    private int searchStamp;

    public float Length => maxLength;
    public bool IsBuilt { get; private set; }
    public IReadOnlyCollection<BranchNode> Nodes => branchNodes.Values;

    public float GetStartOffset() => GetStartOffset(0);
    public float GetStartOffset(int index) => index >= 0 && index < startOffsets.Count ? startOffsets[index] : 0f;
    public TrackBranch? GetRootBranch() => GetRootBranch(0);
    public TrackBranch? GetRootBranch(int index) => index >= 0 && index < rootBranches.Count ? rootBranches[index] : null;

    public BranchNode? GetNodeFromBranch(TrackBranch? branch) =>
        branch is not null && branchNodes.TryGetValue(branch, out var node) ? node : null;

    protected override void OnCreate() => RegisterNodes();

    /// <summary>Files every branch node among the children under its branch (again at each build, for late nodes).</summary>
    private void RegisterNodes()
    {
        foreach (var node in GetComponentsInChildren<BranchNode>(true)) branchNodes[node.branch] = node;
    }

    public void Build()
    {
        RegisterNodes();
        foreach (var node in branchNodes.Values) node.EnsureCollected();
        foreach (var node in branchNodes.Values) node.Initialize();
        FindStartTokens();
        ComputeStartLengths();
        startOffsets.Clear();
        for (int i = 0; i < startTokens.Count; i++)
        {
            var branch = rootBranches[i];
            float offset = branch.LengthScale * (branch.startLength + startHitLongitudinals[i] * startTokens[i].Length);
            startOffsets.Add(offset);
            Log.Info("startOffsets[" + i + "] = " + offset.ToString(CultureInfo.InvariantCulture));
        }
        maxLength = 0f;
        foreach (var node in branchNodes.Values)
            maxLength = MathF.Max(maxLength, node.branch.startLength + ScaledLength(node.branch));
        IsBuilt = true;
        Log.Info("Track length: " + maxLength.ToString(CultureInfo.InvariantCulture));
    }

    private void FindStartTokens()
    {
        startTokens.Clear();
        rootBranches.Clear();
        startHitLongitudinals.Clear();
        var tokens = TokensManager.Instance;
        foreach (var start in startTransforms)
        {
            if (start is null) continue;
            TokensManager.TokenHit? hit = null;
            bool found = tokens is not null && tokens.GetToken(start.Position, out hit);
            Asserts.Assert(found, "no token under a start transform");
            if (!found || hit?.token?.TrackBranch is not { } branch)
            {
                Log.Warn("Track.Build: no token under start transform '" + start.SceneObject.Name + "', skipped");
                continue;
            }
            startTokens.Add(hit.token);
            rootBranches.Add(branch);
            startHitLongitudinals.Add(hit.longitudinal);
        }
    }

    /// <summary>
    /// A breadth walk from the root branches along the next links. A link back into a root branch closes the lap and
    /// updates nothing: on a circuit every branch would otherwise push the root a lap further each time round.
    /// </summary>
    private void ComputeStartLengths()
    {
        foreach (var node in branchNodes.Values) node.expanded = false;
        buildQueue.Clear();
        foreach (var root in rootBranches)
        {
            if (GetNodeFromBranch(root) is not { } node || node.expanded) continue;
            node.expanded = true;
            buildQueue.Enqueue(node);
        }
        while (buildQueue.Count > 0)
        {
            var node = buildQueue.Dequeue();
            float longest = 0f;
            foreach (var next in node.nextLinks)
                if (next is not null && !IsRoot(next.branch)) longest = MathF.Max(longest, next.branch.Length);
            float end = node.branch.startLength + ScaledLength(node.branch);
            foreach (var next in node.nextLinks)
            {
                if (next is null || IsRoot(next.branch)) continue;
                if (next.branch.Length > 0f) next.branch.LengthScale = longest / next.branch.Length;
                next.branch.startLength = MathF.Max(next.branch.startLength, end);
                if (next.expanded) continue;
                next.expanded = true;
                buildQueue.Enqueue(next);
            }
        }
    }

    private bool IsRoot(TrackBranch branch) => rootBranches.Contains(branch);

    private static float ScaledLength(TrackBranch branch) => branch.Length * branch.LengthScale;

    /// <summary>
    /// The road point at a circuit distance (from the first start) and a transversal coordinate, searched from
    /// <paramref name="firstBranch"/> over the neighbouring branches whose mask shares a bit with <paramref name="mask"/>.
    /// Null, with zero vectors, when no such branch holds the distance.
    /// </summary>
    public Token? EvaluateAt(TrackBranch? firstBranch, float trackPos, float trasversal, int mask, out Vec3 pos, out Vec3 tang)
    {
        pos = Vec3.Zero;
        tang = Vec3.Zero;
        if (!IsBuilt || maxLength <= 0f || !float.IsFinite(trackPos) || !float.IsFinite(trasversal)) return null;
        float p = GetStartOffset() + trackPos;
        if (p < 0f) p += maxLength;
        else if (p > maxLength) p -= maxLength;
        var first = GetNodeFromBranch(firstBranch ?? GetRootBranch());
        if (first is null) return null;
        searchStamp++;
        searchStack.Clear();
        first.searchStamp = searchStamp;
        searchStack.Push(first);
        while (searchStack.Count > 0)
        {
            var node = searchStack.Pop();
            var branch = node.branch;
            if ((branch.mask & mask) != 0 && p >= branch.startLength && p <= branch.startLength + ScaledLength(branch))
            {
                searchStack.Clear();
                var token = branch.EvaluateAt(p, trasversal, out var at, out var dir);
                pos = at;
                tang = dir;
                return token;
            }
            PushLinks(node.nextLinks, mask);
            PushLinks(node.prevLinks, mask);
        }
        return null;
    }

    /// <summary>The same from the first root branch over every branch.</summary>
    public bool EvaluateAt(float trackPos, float trasversal, out Vec3 pos, out Vec3 tang) =>
        EvaluateAt(null, trackPos, trasversal, -1, out pos, out tang) is not null;

    private void PushLinks(List<BranchNode> links, int mask)
    {
        for (int i = links.Count - 1; i >= 0; i--)
        {
            var n = links[i];
            if (n is null || n.searchStamp == searchStamp || (n.branch.mask & mask) == 0) continue;
            n.searchStamp = searchStamp;
            searchStack.Push(n);
        }
    }

    /// <summary>The circuit distance (from the first start, wrapped into one lap) of a point on a token of the graph.</summary>
    public float TrackPositionOf(Token token, float longitudinal)
    {
        if (token.TrackBranch is not { } branch || maxLength <= 0f) return 0f;
        float s = branch.GetTrackPosition(token, longitudinal) - GetStartOffset();
        if (s < 0f) s += maxLength;
        else if (s > maxLength) s -= maxLength;
        return s;
    }
}
