namespace Engine;

/// <summary>A candidate pair from the broad phase: their bounds overlap.</summary>
internal struct ColliderPair
{
    public Collider A, B;
}

/// <summary>Finds colliders whose world bounds overlap. The world keeps <see cref="Collider.shape"/> current before asking.</summary>
internal interface IBroadPhase
{
    void Add(Collider c);
    void Remove(Collider c);
    /// <summary>Appends every overlapping pair once, in no particular order.</summary>
    void FindPairs(List<ColliderPair> into);
}

/// <summary>Sweep and prune along X. The order persists between steps, so the insertion sort does little work.</summary>
internal sealed class SweepAndPrune : IBroadPhase
{
    private Collider[] items = new Collider[64];
    private int count;

    public void Add(Collider c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = c;
    }

    public void Remove(Collider c)
    {
        int i = Array.IndexOf(items, c, 0, count);
        if (i < 0) return;
        Array.Copy(items, i + 1, items, i, count - i - 1);
        items[--count] = null!;
    }

    public void FindPairs(List<ColliderPair> into)
    {
        for (int i = 1; i < count; i++)
        {
            var c = items[i];
            float key = MinX(c);
            int j = i - 1;
            while (j >= 0 && MinX(items[j]) > key)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = c;
        }
        for (int i = 0; i < count; i++)
        {
            var a = items[i];
            Bounds ba = a.shape.Bounds;
            float maxX = ba.Center.X + ba.Extents.X;
            for (int j = i + 1; j < count; j++)
            {
                var b = items[j];
                Bounds bb = b.shape.Bounds;
                if (bb.Center.X - bb.Extents.X > maxX) break;
                if (MathF.Abs(ba.Center.Y - bb.Center.Y) > ba.Extents.Y + bb.Extents.Y) continue;
                if (MathF.Abs(ba.Center.Z - bb.Center.Z) > ba.Extents.Z + bb.Extents.Z) continue;
                into.Add(new ColliderPair { A = a, B = b });
            }
        }
    }

    private static float MinX(Collider c) => c.shape.Bounds.Center.X - c.shape.Bounds.Extents.X;
}
