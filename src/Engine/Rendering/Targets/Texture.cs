namespace Engine;

/// <summary>What every picture the renderer samples has: a name, a size and how it is filtered and wrapped.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";
    public int Width { get; private protected set; }
    public int Height { get; private protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Whether the texture carries a chain of halved levels.</summary>
    public virtual bool UseMipMap => false;

    /// <summary>(1 / width, 1 / height, width, height): the value a program's "NAME_TexelSize" receives.</summary>
    public Vec4 TexelSize => new(1f / Width, 1f / Height, Width, Height);
}
