using Ravix.Extras;

namespace Ravix.Core;

/// <summary>The image canvas's five blending programs, one overlay template with a blend state and mask per operation.</summary>
public static class ImageUtils
{
    /// <summary>The overlay template: no lighting, no culling, no depth writes, depth test always, colour = vertex colour x texture x 2.</summary>
    public static string shader => ExtrasPrograms.Source("Overlay.frag.glsl");

    private static Material?[]? blitMaterials;

    /// <summary>The program's name per operation ("Hidden/Image-Copy" …).</summary>
    public static string ProgramName(BlitOpType type) => "Hidden/Image-" + type;

    internal static void RegisterPrograms()
    {
        string glsl = shader;
        for (var t = BlitOpType.Copy; t < BlitOpType.Count; t++)
            ShaderProgram.Register(ProgramName(t), new ProgramPass(glsl, null, ExtrasPrograms.OverlayState(State(t))));
    }

    /// <summary>The blend and channels of each operation: copy, alpha blend, multiply, add, alpha only.</summary>
    public static PassState State(BlitOpType type) => type switch
    {
        BlitOpType.Blend => PassState.Blended(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, ColorMask.RGB),
        BlitOpType.Multiply => PassState.Blended(BlendFactor.Zero, BlendFactor.SrcColor, ColorMask.RGB),
        BlitOpType.Add => PassState.Blended(BlendFactor.One, BlendFactor.One, ColorMask.RGB),
        BlitOpType.CopyAlpha => new PassState { Mask = ColorMask.A },
        _ => new PassState { Mask = ColorMask.RGBA },
    };

    /// <summary>The material of an operation, made on first use (null for <see cref="BlitOpType.Count"/>).</summary>
    public static Material? GetBlitMaterial(BlitOpType type)
    {
        if (type < BlitOpType.Copy || type >= BlitOpType.Count) return null;
        ExtrasPrograms.RegisterAll();
        blitMaterials ??= new Material?[(int)BlitOpType.Count];
        var program = ShaderProgram.Find(ProgramName(type));
        return program is null ? null : blitMaterials[(int)type] ??= new Material(program, ProgramName(type));
    }
}
