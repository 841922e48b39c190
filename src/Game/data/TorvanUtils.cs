namespace Torvan;

public static class TorvanUtils
{
    /// <summary>Shown metres per road metre.</summary>
    public const float ToTorvanMeters = 2f / 3f;
    /// <summary>Road metres per shown metre.</summary>
    public const float ToRealMeters = 1.5f;

    /// <summary>Shuffles in place: item i swaps with one drawn uniformly from i..count-1.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        if (list is null) return;
        var rng = Rng.Shared;
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
