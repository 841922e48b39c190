using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>
/// Mesh draws through the lit shader. Consecutive mesh draws form a run that keeps the program bound and sets only
/// the uniforms and the texture that changed since the draw before: binding a program again, or uploading the same
/// values again, makes the GL layer validate its whole state for the next draw, which cost more than the draw itself.
/// Uniform values stay with the program between runs; the texture binding does not (the quad batch rebinds it).
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private bool meshRun;
    private uint meshRunTexture;
    // The values last uploaded to the lit shader; NaN or -1 until the first upload.
    private int shownLit = -1;
    private Vector3 shownUvRow0 = new(float.NaN), shownUvRow1 = new(float.NaN);
    private Vector4 shownColor = new(float.NaN);
    private Matrix4x4 meshView, meshProjection;

    /// <summary>Takes the camera's view and projection for the mesh draws that follow.</summary>
    private void UseMeshCamera(Matrix4x4 view, Matrix4x4 projection) { meshView = view; meshProjection = projection; }

    /// <summary>Draws one uploaded mesh part with the lit shader; false when it has no vertex array to draw from.</summary>
    private bool DrawMeshPart(in RlMesh part, in Mat4 localToWorld, uint texture, RlColor color, int lit, Vector3 uvRow0, Vector3 uvRow1)
    {
        if (part.VaoId == 0) return false;
        BeginMeshRun();
        if (lit != shownLit) { shownLit = lit; Rlgl.SetUniform(locLit, &lit, (int)ShaderUniformDataType.Int, 1); }
        if (uvRow0 != shownUvRow0) { shownUvRow0 = uvRow0; Rlgl.SetUniform(locUvRow0, &uvRow0, (int)ShaderUniformDataType.Vec3, 1); }
        if (uvRow1 != shownUvRow1) { shownUvRow1 = uvRow1; Rlgl.SetUniform(locUvRow1, &uvRow1, (int)ShaderUniformDataType.Vec3, 1); }
        var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        if (diffuse != shownColor)
        {
            shownColor = diffuse;
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (texture != meshRunTexture)
        {
            meshRunTexture = texture;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        // The same products the library's own mesh draw uploads.
        Matrix4x4 model = ToRl(MirrorBoth(localToWorld));
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, meshView), meshProjection);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        if (!Rlgl.EnableVertexArray(part.VaoId)) { EndMeshRun(); return false; }
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
        return true;
    }

    private void BeginMeshRun()
    {
        if (meshRun) return;
        Rlgl.DrawRenderBatchActive();
        meshRun = true;
        Rlgl.EnableShader(shader.Id);
        int unit = 0;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        meshRunTexture = uint.MaxValue;
    }

    /// <summary>Unbinds what a run of mesh draws bound, before anything else draws.</summary>
    private void EndMeshRun()
    {
        if (!meshRun) return;
        meshRun = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Forgets the uploaded values, after something else set the lit shader's uniforms.</summary>
    private void ForgetMeshUniforms()
    {
        shownLit = -1;
        shownUvRow0 = shownUvRow1 = new Vector3(float.NaN);
        shownColor = new Vector4(float.NaN);
    }
}
