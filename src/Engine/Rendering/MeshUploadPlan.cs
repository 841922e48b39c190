namespace Engine;

/// <summary>What the renderer does with a mesh's GPU copy when it draws it.</summary>
public enum MeshUpload
{
    /// <summary>The copy is current.</summary>
    Keep,
    /// <summary>Same vertex, index and sub-mesh counts: the buffers are rewritten where they are.</summary>
    Rewrite,
    /// <summary>The copy is freed and uploaded anew.</summary>
    Rebuild,
}

/// <summary>
/// Chooses how a changed mesh reaches the GPU. A mesh rewritten every frame with the same layout (a skid-mark ribbon)
/// only has its buffers refreshed; anything that changes a buffer's size, or a mesh too large for 16-bit indices,
/// is uploaded anew.
/// </summary>
public static class MeshUploadPlan
{
    public static MeshUpload Choose(bool uploaded, bool changed, bool indexed, int oldVertices, int newVertices, ReadOnlySpan<int> oldIndexCounts, ReadOnlySpan<int> newIndexCounts)
    {
        if (!uploaded) return MeshUpload.Rebuild;
        if (!changed) return MeshUpload.Keep;
        if (!indexed || oldVertices != newVertices || oldIndexCounts.Length != newIndexCounts.Length) return MeshUpload.Rebuild;
        for (int i = 0; i < oldIndexCounts.Length; i++)
            if (oldIndexCounts[i] != newIndexCounts[i]) return MeshUpload.Rebuild;
        return MeshUpload.Rewrite;
    }
}
