using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>
/// The root of a road block template: a stretch of road made of tokens, with an entry link (0), its exits
/// (1 .. n-1) and a bank of optional objects shown by difficulty layer. Instances are made from the template and
/// recycled by the endless track.
/// </summary>
public class NeverendingBlock : Behaviour
{
    public enum Frequency { Lowest = 0, Low = 1, Medium = 2, High = 3, Highest = 4 }
    public enum CacheSize { Small = 0, Medium = 1, Big = 2 }

    /// <summary>A difficulty layer; a name containing "Relax" marks the layer shown during a relax stretch.</summary>
    [Content]
    public sealed class Layer
    {
        public string name = "Layer";
        public float perc;
        public int diffMin = 1;
        public int diffMax = 100;
    }

    public NeverendingBlockLink[] links = Array.Empty<NeverendingBlockLink>();
    public Token? firstToken;
    public Frequency frequency = Frequency.Medium;
    public CacheSize cacheSize = CacheSize.Medium;
    public bool excludeFromRelax;
    [NotContent] public bool used;
    public int id = -1;
    [NotContent] public bool toDelete;
    [NotContent] public int activeLayer = -1;
    [NotContent] public float[] endTrackPositions = Array.Empty<float>();
    public Layer[] layers = Array.Empty<Layer>();

    private List<NeverendingObject>? optionalObjects;

    public Layer[] Layers => layers;

    /// <summary>The optional objects of the block's active subtree, looked up once per instance.</summary>
    public List<NeverendingObject> OptionalObjects
    {
        get
        {
            if (optionalObjects is null)
            {
                optionalObjects = new List<NeverendingObject>();
                SceneObject.GetComponentsInChildren(optionalObjects, includeInactive: false);
            }
            return optionalObjects;
        }
    }

    protected override void OnCreate() => endTrackPositions = new float[System.Math.Max(0, links.Length - 1)];

    private void OnMove() => toDelete = false;

    /// <summary>Appends the block's tokens to a branch; returns the new track branches when the block forks, else null.</summary>
    public virtual List<TrackBranch>? AddToBranch(TrackBranch startBranch)
    {
        if (endTrackPositions.Length != System.Math.Max(0, links.Length - 1)) endTrackPositions = new float[System.Math.Max(0, links.Length - 1)];
        List<TrackBranch>? newBranches = null;
        if (firstToken != null) FillBranch(firstToken, startBranch, ref newBranches);
        float end = startBranch.startLength + startBranch.Length;
        if (newBranches is null)
        {
            if (endTrackPositions.Length > 0) endTrackPositions[0] = end;
        }
        else
        {
            Asserts.Assert(newBranches.Count == endTrackPositions.Length, "a block's token graph forks into a number of branches other than its exits");
            for (int i = 0; i < endTrackPositions.Length && i < newBranches.Count; i++)
                endTrackPositions[i] = end + newBranches[i].Length;
        }
        return newBranches;
    }

    /// <summary>Walks the token chain along the next links; at a fork each next link starts a new branch.</summary>
    public void FillBranch(Token startToken, TrackBranch branch, ref List<TrackBranch>? newBranches)
    {
        var token = startToken;
        while (true)
        {
            branch.AddToken(token);
            var next = token.nextLinks;
            if (next.Count == 0) return;
            if (next.Count == 1)
            {
                token = next[0];
                continue;
            }
            for (int i = 0; i < next.Count; i++)
            {
                var forked = new TrackBranch { startLength = branch.startLength + branch.Length };
                (newBranches ??= new List<TrackBranch>()).Add(forked);
                FillBranch(next[i], forked, ref newBranches);
            }
            return;
        }
    }

    public float GetEndTrackPosition(int nextLinkIndex) =>
        nextLinkIndex >= 0 && nextLinkIndex < endTrackPositions.Length ? endTrackPositions[nextLinkIndex] : 0f;

    public float GetMaxEndTrackPosition()
    {
        float max = 0f;
        for (int i = 0; i < endTrackPositions.Length; i++) if (endTrackPositions[i] > max) max = endTrackPositions[i];
        return max;
    }

    public int GetDifficultyMin()
    {
        if (layers.Length == 0) return 0;
        int min = 100;
        foreach (var l in layers) if (l.diffMin < min) min = l.diffMin;
        return min;
    }

    public int GetDifficultyMax()
    {
        if (layers.Length == 0) return 100;
        int max = 0;
        foreach (var l in layers) if (l.diffMax > max) max = l.diffMax;
        return max;
    }

    public bool IsDifficultyInRange(int index, int difficulty) =>
        index >= 0 && index < layers.Length && layers[index].diffMin <= difficulty && difficulty <= layers[index].diffMax;

    /// <summary>Some layer that is not the relax layer holds the difficulty; a block without layers never qualifies.</summary>
    public bool IsDifficultyInRange(int difficulty)
    {
        for (int i = 0; i < layers.Length; i++)
            if (!IsRelaxLayer(i) && IsDifficultyInRange(i, difficulty)) return true;
        return false;
    }

    public bool IsRelaxLayer(int index) => layers[index].name is { } n && n.Contains("Relax", StringComparison.Ordinal);
}
