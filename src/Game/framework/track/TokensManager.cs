using Ravix.Core;
using Ravix.Math;
using Torvan;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>
/// Finds the tokens under a world position by a breadth-first walk along the token links. The game's run does
/// not use it; the circuit kit and tools do.
/// </summary>
public class TokensManager : Behaviour
{
    /// <summary>A token under a position, with the road point, tangent and coordinates there.</summary>
    public sealed class TokenHit
    {
        public Token? token;
        public RavixVector3 position, tangent;
        public float longitudinal, trasversal;
    }

    [ThreadStatic] private static TokensManager? instance;

    public float longitudinalExt = RavixMath.Epsilon;
    public float trasversalExt = RavixMath.Epsilon;
    [NotContent] public List<Token> tokens = new();

    public static TokensManager? Instance => instance;
    public IReadOnlyList<Token> Tokens => tokens;

    protected override void OnCreate()
    {
        Asserts.Assert(instance == null, "a second tokens manager");
        instance = this;
        tokens.Clear();
        foreach (var t in World.FindAll<Token>()) if (t.SceneObject.ActiveInHierarchy) tokens.Add(t);
    }

    protected override void OnDestroyed()
    {
        Asserts.Assert(ReferenceEquals(instance, this), "tokens manager registration");
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool GetToken(RavixVector3 worldPos, out TokenHit? hit) => GetToken(worldPos, null, null, out hit);
    public bool GetToken(RavixVector3 worldPos, Token? startToken, out TokenHit? hit) => GetToken(worldPos, startToken, null, out hit);

    public bool GetToken(RavixVector3 worldPos, Token? startToken, TrackBranch? trackBranch, out TokenHit? hit)
    {
        var hits = GetTokens(worldPos, startToken, trackBranch, true, -1);
        hit = hits.Count > 0 ? hits[0] : null;
        return hit != null;
    }

    public List<TokenHit> GetTokens(RavixVector3 worldPos) => GetTokens(worldPos, null, null, false, -1);
    public List<TokenHit> GetTokens(RavixVector3 worldPos, Token? startToken) => GetTokens(worldPos, startToken, null, false, -1);

    public List<TokenHit> GetTokens(RavixVector3 worldPos, Token? startToken, TrackBranch? trackBranch, bool exitAtFirstHit, int branchMask)
    {
        var result = new List<TokenHit>();
        Walk(worldPos, startToken, trackBranch, exitAtFirstHit, branchMask, result, reuseHits: false);
        return result;
    }

    private readonly HashSet<int> walkVisited = new();
    private readonly Queue<Token> walkQueue = new();
    private readonly List<TokenHit> hitPool = new();

    /// <summary>
    /// The same walk into the caller's list without allocating: the hits are the manager's own and stay valid only
    /// until its next call (a per-frame caller copies what it keeps). Returns the number of hits.
    /// </summary>
    public int GetTokens(RavixVector3 worldPos, Token? startToken, TrackBranch? trackBranch, bool exitAtFirstHit, int branchMask, List<TokenHit> results)
    {
        results.Clear();
        Walk(worldPos, startToken, trackBranch, exitAtFirstHit, branchMask, results, reuseHits: true);
        return results.Count;
    }

    private void Walk(RavixVector3 worldPos, Token? startToken, TrackBranch? trackBranch, bool exitAtFirstHit, int branchMask, List<TokenHit> result, bool reuseHits)
    {
        var start = startToken ?? (trackBranch != null && trackBranch.Count > 0 ? trackBranch[0] : null) ?? StartFromLevel(worldPos);
        if (start == null) return;

        var visited = walkVisited;
        var queue = walkQueue;
        visited.Clear();
        queue.Clear();
        queue.Enqueue(start);
        visited.Add(start.UniqueId);
        while (queue.Count > 0)
        {
            var token = queue.Dequeue();
            token.WorldToToken(worldPos, out float l, out float t);
            bool onToken = l >= -longitudinalExt && l <= 1f + longitudinalExt && t >= -1f - trasversalExt && t <= 1f + trasversalExt;
            bool onBranch = trackBranch == null || ReferenceEquals(trackBranch, token.TrackBranch);
            bool inMask = token.TrackBranch == null || (token.TrackBranch.mask & branchMask) != 0;
            if (onToken && onBranch && inMask)
            {
                token.TokenToWorld(l, t, out var pos, out var tang);
                TokenHit hit;
                if (!reuseHits) hit = new TokenHit();
                else
                {
                    if (hitPool.Count <= result.Count) hitPool.Add(new TokenHit());
                    hit = hitPool[result.Count];
                }
                hit.token = token;
                hit.position = pos;
                hit.tangent = tang;
                hit.longitudinal = l;
                hit.trasversal = t;
                result.Add(hit);
                if (exitAtFirstHit) break;
            }
            for (int i = 0; i < token.nextLinks.Count; i++) { var n = token.nextLinks[i]; if (n != null && visited.Add(n.UniqueId)) queue.Enqueue(n); }
            for (int i = 0; i < token.prevLinks.Count; i++) { var n = token.prevLinks[i]; if (n != null && visited.Add(n.UniqueId)) queue.Enqueue(n); }
        }
        queue.Clear();
    }

    /// <summary>
    /// The first "tokens" level object whose box holds the point, else the first one at all; before the level is set
    /// up (or without one) the first token this manager collected.
    /// </summary>
    private Token? StartFromLevel(RavixVector3 worldPos)
    {
        var root = LevelRoot.Instance;
        if (root == null || !root.IsInitialized) return tokens.Count > 0 ? tokens[0] : null;
        var here = root.Query(new RavixBounds(worldPos, RavixVector3.zero), "tokens");
        foreach (var o in here) if (o.GetComponent<Token>() is { } t) return t;
        foreach (var o in root.Query("tokens")) if (o.GetComponent<Token>() is { } t) return t;
        return null;
    }
}

/// <summary>The sample grid of a token's baked lighting; only its size is kept, no caller reads it.</summary>
public class TokenBakedLighting : Behaviour
{
    public int gridLongitudinalSize = 10;
    public TokenBakedLightingSamples? samples;
    [NotContent] public int gridTrasversalSize;

    protected override void OnCreate() => gridTrasversalSize = ComputeTrasversalSize();

    /// <summary>A fresh sample asset of three zero bytes per grid cell.</summary>
    public void TakeSamples()
    {
        gridTrasversalSize = ComputeTrasversalSize();
        samples = new TokenBakedLightingSamples { data = new byte[System.Math.Max(0, gridLongitudinalSize) * gridTrasversalSize * 3] };
    }

    private int ComputeTrasversalSize()
    {
        var token = GetComponent<Token>();
        if (token == null) return 0;
        float length = token.Length;
        if (length <= 0f || !float.IsFinite(length)) return 0;
        return System.Math.Max(0, MathX.RoundToInt(token.width * gridLongitudinalSize / length));
    }
}

/// <summary>The bytes of a token's light grid.</summary>
[Content]
public sealed class TokenBakedLightingSamples
{
    public byte[] data = Array.Empty<byte>();
}
