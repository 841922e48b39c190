/*
 * Checks that a value kept in a LaunchBound belongs to the engine current when it was set, so
 * another engine reads the default.
 */
namespace Engine.Tests.Hosting;

public class LaunchBoundTests
{
    [ThreadStatic] private static LaunchBound<string> note;
    [ThreadStatic] private static LaunchBound<bool> flag;

    [Fact]
    public void AValueIsSeenOnlyByTheEngineThatSetItAndAgainWhenThatEngineIsCurrentAgain()
    {
        using var first = new TestEngine();
        note.Value = "first";
        flag.Value = true;
        Assert.Equal(("first", true), (note.Value, flag.Value));

        using (new TestEngine())
        {
            Assert.Null(note.Value);
            Assert.False(flag.Value);
        }

        // Disposing the second engine is not relied on to restore the first, so it is made current
        // explicitly.
        first.Ctx.MakeCurrent();
        Assert.Equal(("first", true), (note.Value, flag.Value));
        note.Value = null;
        flag.Value = false;
        Assert.Equal((null, false), (note.Value, flag.Value));
    }
}
