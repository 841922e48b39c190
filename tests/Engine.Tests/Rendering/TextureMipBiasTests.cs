/*
 * Checks that a texture's mip bias starts at zero, keeps a finite value and silently ignores NaN
 * or infinity.
 */
namespace Engine.Tests.Rendering;

public class TextureMipBiasTests
{
    [Fact]
    public void AMipBiasIsStoredAndANonFiniteOneRefused()
    {
        var t = new Texture2D(4, 4);
        Assert.Equal(0f, t.MipBias);
        t.MipBias = -1f;
        Assert.Equal(-1f, t.MipBias);
        t.MipBias = float.NaN;
        t.MipBias = float.PositiveInfinity;
        Assert.Equal(-1f, t.MipBias);
    }
}
