namespace Engine;

/// <summary>The fixed-function state a mesh draw of a material needs; the window renderer sets it before each draw.</summary>
public readonly record struct DrawState(bool Cull, bool DepthTest, bool DepthWrite, bool Lit, BlendMode Blend)
{
    /// <summary>
    /// Standard meshes cull back faces and test depth; sprites, text and sky are double-sided; overlays are
    /// double-sided, unlit, alpha blended and ignore the depth buffer. Depth is written only in the opaque pass.
    /// </summary>
    public static DrawState For(Material material, bool opaquePass)
    {
        if (material.Kind == MaterialKind.Overlay)
            return new DrawState(false, false, false, false, material.Blend == BlendMode.Opaque ? BlendMode.Alpha : material.Blend);
        return new DrawState(material.Kind == MaterialKind.Standard, true, opaquePass, material.Lit && material.Kind == MaterialKind.Standard, material.Blend);
    }
}
