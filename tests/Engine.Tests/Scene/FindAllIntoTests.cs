/*
 * Compares the list form of World.FindAll with the array form over five active objects and one
 * inactive one, then measures its allocations.
 */
namespace Engine.Tests;

public class FindAllIntoTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    [Fact]
    public void TheListFormFindsWhatTheArrayFormFindsAndAllocatesNothingOnceGrown()
    {
        for (int i = 0; i < 5; i++) World.CreateObject("o" + i).AddComponent<Listener>();
        World.CreateObject("off").AddComponent<Listener>().SceneObject.SetActive(false);
        var found = new List<Listener>();
        World.FindAll(found);
        Assert.Equal(World.FindAll<Listener>(), found);
        Assert.Equal(5, found.Count);
        // The list already has room for five, so a repeated search need not grow it.
        Assert.Equal(0, Allocations.Least(() => World.FindAll(found)));
    }
}
