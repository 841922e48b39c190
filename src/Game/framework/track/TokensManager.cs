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
        var start = startToken ?? (trackBranch != null && trackBranch.Count > 0 ? trackBranch[0] : null) ?? StartFromLevel(worldPos);
        if (start == null) return result;

        var visited = new HashSet<int>();
        var queue = new Queue<Token>();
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
                result.Add(new TokenHit { token = token, position = pos, tangent = tang, longitudinal = l, trasversal = t });
                if (exitAtFirstHit) return result;
            }
            foreach (var n in token.nextLinks) if (n != null && visited.Add(n.UniqueId)) queue.Enqueue(n);
            foreach (var n in token.prevLinks) if (n != null && visited.Add(n.UniqueId)) queue.Enqueue(n);
        }
        return result;
    }

    /// <summary>The first "tokens" level object whose box holds the point, else the first one at all.</summary>
    private static Token? StartFromLevel(RavixVector3 worldPos)
    {
        var root = LevelRoot.Instance;
        if (root == null) return null;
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
