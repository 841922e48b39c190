namespace Torvan;

/// <summary>Least form of the fireworks: a few short bursts of small squares over a parent, then nothing.</summary>
public static partial class TorvanFireworks
{
    public const string BurstName = "FireworksBurst";

    /// <summary>Makes <paramref name="count"/> short-lived bursts under the parent's children (placeholders), one each.</summary>
    public static void StartFireworksEffect(Transform? parent, int count)
    {
        if (parent == null) return;
        int n = Math.Min(count, parent.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var holder = parent.GetChild(i).SceneObject;
            var burst = World.CreateObject(BurstName, holder.Transform);
            burst.Layer = holder.Layer;
            burst.Transform.LocalScale = new Vec3(0.05f, 0.05f, 1f);
            World.Destroy(burst, 0.6f + 0.05f * i);
        }
    }

    /// <summary>Removes the bursts still alive under the parent.</summary>
    public static void ClearFireworks(Transform? parent = null)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var holder = parent.GetChild(i);
            for (int j = holder.ChildCount - 1; j >= 0; j--)
                if (holder.GetChild(j).SceneObject.Name == BurstName) World.Destroy(holder.GetChild(j).SceneObject);
        }
    }
}
