namespace Engine;

/// <summary>Keeps a system's registered behaviours in run order, then hierarchy order, without allocating.</summary>
internal static class BehaviourOrder
{
    public static int Compare(Behaviour a, Behaviour b)
    {
        int ra = a.Info.RunOrder, rb = b.Info.RunOrder;
        if (ra != rb) return ra.CompareTo(rb);
        long ha = a.owner.hierarchyIndex, hb = b.owner.hierarchyIndex;
        if (ha != hb) return ha.CompareTo(hb);
        return a.addIndex.CompareTo(b.addIndex);
    }

    /// <summary>Insertion sort: the list is nearly sorted from frame to frame, so this is linear in practice.</summary>
    public static void Sort<T>(List<T> items) where T : Behaviour
    {
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j], x) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }
}
