using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>In-place updates of a dynamic mesh's buffers when only its positions, uvs or colours changed.</summary>
public sealed unsafe partial class RaylibRenderer
{
    // Buffer slots of an uploaded mesh.
    private const int PositionsBuffer = 0, UvsBuffer = 1, ColorsBuffer = 3;

    /// <summary>Rewrites the changed arrays of every indexed part (each holds all the vertices), z mirrored as at upload.</summary>
    private static void UpdateInPlace(Mesh m, GpuMesh gpu, MeshChannels changed)
    {
        var pos = m.Vertices; var uv = m.Uv; var col = m.Colors;
        int n = m.VertexCount;
        for (int s = 0; s < gpu.Parts.Length; s++)
        {
            ref RlMesh rl = ref gpu.Parts[s];
            if (rl.VaoId == 0 || rl.VertexCount != n) continue;
            if ((changed & MeshChannels.Positions) != 0)
            {
                for (int i = 0; i < n; i++) { rl.Vertices[i * 3] = pos[i].X; rl.Vertices[i * 3 + 1] = pos[i].Y; rl.Vertices[i * 3 + 2] = -pos[i].Z; }
                Raylib.UpdateMeshBuffer(rl, PositionsBuffer, rl.Vertices, n * 3 * sizeof(float), 0);
            }
            if ((changed & MeshChannels.Uvs) != 0)
            {
                for (int i = 0; i < n; i++)
                {
                    Vec2 t = i < uv.Length ? uv[i] : Vec2.Zero;
                    rl.TexCoords[i * 2] = t.X; rl.TexCoords[i * 2 + 1] = t.Y;
                }
                Raylib.UpdateMeshBuffer(rl, UvsBuffer, rl.TexCoords, n * 2 * sizeof(float), 0);
            }
            if ((changed & MeshChannels.Colors) != 0)
            {
                for (int i = 0; i < n; i++)
                {
                    Color32 c = i < col.Length ? (Color32)col[i] : new Color32(255, 255, 255, 255);
                    rl.Colors[i * 4] = c.R; rl.Colors[i * 4 + 1] = c.G; rl.Colors[i * 4 + 2] = c.B; rl.Colors[i * 4 + 3] = c.A;
                }
                Raylib.UpdateMeshBuffer(rl, ColorsBuffer, rl.Colors, n * 4, 0);
            }
        }
    }
}
