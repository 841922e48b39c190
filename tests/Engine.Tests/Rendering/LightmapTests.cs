/*
 * Sets the light maps, loads one registered scene additively and another in single mode, and steps
 * the engine after each load before reading the maps back.
 */
namespace Engine.Tests.Rendering;

/// <summary>The scene's light maps are data: kept as set, kept over additive loads, emptied by a single-mode load.</summary>
public class LightmapTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    /// <summary>
    /// A static constructor runs once for the class, however many engines its instances make, so
    /// each scene name is registered a single time.
    /// </summary>
    static LightmapTests()
    {
        Scenes.Register("lm_main", b => b.CreateObject("Main"));
        Scenes.Register("lm_env", b => b.CreateObject("Env"));
    }

    [Fact]
    public void Light_maps_read_back_survive_an_additive_load_and_a_single_load_clears_them()
    {
        Assert.Empty(RenderSettings.Lightmaps);
        var maps = new[] { new Texture2D(2, 2), new Texture2D(4, 4) };
        RenderSettings.Lightmaps = maps;
        Assert.Equal(maps, RenderSettings.Lightmaps);

        Scenes.Load("lm_env", LoadMode.Additive);
        e.Step(2);
        Assert.Equal(maps, RenderSettings.Lightmaps);

        Scenes.Load("lm_main");
        e.Step(2);
        Assert.Empty(RenderSettings.Lightmaps);

        // Null reads back as an empty list, so readers need no null check.
        RenderSettings.Lightmaps = null!;
        Assert.Empty(RenderSettings.Lightmaps);
    }
}
