using Ravix.Core;
using Ravix.Math;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>
/// An ordered run of tokens with their start lengths: turns (token, longitudinal) into a track position in metres
/// and back. The endless track reuses block instances, so a recycled token can appear at several indices of a
/// long-lived branch; only the index of its latest <see cref="AddToken"/> is current.
/// </summary>
public sealed class TrackBranch : IComparable<TrackBranch>
{
    /// <summary>Tokens a branch holds before its list first grows: a long run doubles it rarely.</summary>
    public const int InitialCapacity = 4096;

    public struct BranchToken : IComparable<BranchToken>
    {
        public Token token;
        public float startLength;
        public BranchToken(Token token, float startLength) { this.token = token; this.startLength = startLength; }
        public readonly int CompareTo(BranchToken other) => startLength.CompareTo(other.startLength);
    }

    public float startLength;
    public int mask = -1;
    private float lenScale = 1f;
    private float invLenScale = 1f;
    private float length;
    public readonly List<BranchToken> branchTokens;

    public TrackBranch() : this(InitialCapacity) { }
    public TrackBranch(int capacity) => branchTokens = new List<BranchToken>(System.Math.Max(1, capacity));

    public float Length => length;
    public int Count => branchTokens.Count;
    public Token this[int tokenIndex] => branchTokens[tokenIndex].token;

    /// <summary>Scale of the branch's lengths; 0 or a non-finite value is refused and the old value stays.</summary>
    public float LengthScale
    {
        get => lenScale;
        set
        {
            if (value == 0f || !float.IsFinite(value))
            {
                Log.Warn("TrackBranch.LengthScale: refused " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", keeping " + lenScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            lenScale = value;
            invLenScale = 1f / value;
        }
    }

    public void Clear()
    {
        length = 0f;
        branchTokens.Clear();
    }

    public void AddToken(Token token)
    {
        token.LinkToTrack(this, branchTokens.Count);
        branchTokens.Add(new BranchToken(token, length));
        length += token.Length;
    }

    /// <summary>
    /// The track position of a point on one of this branch's tokens. A token of another branch fails the debug
    /// assertion and answers the branch's start.
    /// </summary>
    public float GetTrackPosition(Token token, float longitudinal)
    {
        bool ours = ReferenceEquals(token.trackBranch, this) && token.trackBranchIndex >= 0 && token.trackBranchIndex < branchTokens.Count;
        Asserts.Assert(ours, "GetTrackPosition with a token of another branch");
        if (!ours)
        {
            Log.Warn("TrackBranch.GetTrackPosition: token #" + token.UniqueId + " is not on this branch");
            return startLength;
        }
        return startLength + lenScale * (branchTokens[token.trackBranchIndex].startLength + token.Length * longitudinal);
    }

    /// <summary>The token at a track position and the road point there; no token and zero vectors on an empty branch.</summary>
    public Token? EvaluateAt(float offset, float trasversal, out RavixVector3 pos, out RavixVector3 tang)
    {
        if (branchTokens.Count == 0)
        {
            pos = RavixVector3.zero;
            tang = RavixVector3.zero;
            return null;
        }
        float local = (offset - startLength) * invLenScale;
        int found = BinarySearch(local);
        int i = found >= 0 ? found : ~found;
        i = System.Math.Clamp(i - 1, 0, branchTokens.Count - 1);
        var bt = branchTokens[i];
        float len = bt.token.Length;
        float l = len != 0f ? MathX.Clamp01((local - bt.startLength) / len) : 0f;
        bt.token.TokenToWorld(l, trasversal, out pos, out tang);
        return bt.token;
    }

    private int BinarySearch(float local)
    {
        int lo = 0, hi = branchTokens.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            float s = branchTokens[mid].startLength;
            if (s == local) return mid;
            if (s < local) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    public int CompareTo(TrackBranch? other) => other is null ? 1 : startLength.CompareTo(other.startLength);
}
