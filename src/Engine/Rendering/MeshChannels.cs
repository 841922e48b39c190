namespace Engine;

/// <summary>The vertex arrays of a mesh that a change can name, so the renderer updates only those.</summary>
[Flags]
public enum MeshChannels { Positions = 1, Uvs = 2, Colors = 4, Triangles = 8 }

/// <summary>How the window renderer brings a changed mesh to the GPU: in place, or a whole new upload.</summary>
public static class MeshUpload
{
    private const MeshChannels InPlaceChannels = MeshChannels.Positions | MeshChannels.Uvs | MeshChannels.Colors;

    /// <summary>
    /// In place only for a mesh uploaded dynamic with the same vertex and sub-mesh counts, indexed (at most 65535
    /// vertices), when only positions, uvs or colours changed; anything else uploads again.
    /// </summary>
    public static bool InPlace(bool uploadedDynamic, int uploadedVertices, int uploadedSubMeshes, Mesh mesh, MeshChannels changed) =>
        uploadedDynamic && mesh.Dynamic && changed != 0 && (changed & ~InPlaceChannels) == 0 &&
        uploadedVertices == mesh.VertexCount && uploadedVertices <= 65535 && uploadedSubMeshes == mesh.SubMeshCount;
}
