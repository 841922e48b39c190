namespace Engine.Tests.Maths;

public class RngTests
{
    // This seed's first draw is the generator's highest step, so it shows where the range ends.
    private const int SeedOfTheHighestFirstDraw = 19454011;

    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(-1f, 1f)]
    [InlineData(5f, 2f)]
    public void AFloatRangeIncludesBothEnds(float a, float b)
    {
        Assert.Equal(b, new Rng(SeedOfTheHighestFirstDraw).Range(a, b));
        var rng = new Rng(7);
        float low = MathF.Min(a, b), high = MathF.Max(a, b);
        for (int i = 0; i < 10000; i++)
        {
            float v = rng.Range(a, b);
            Assert.InRange(v, low, high);
        }
        Assert.Equal(3f, rng.Range(3f, 3f));
    }
}
