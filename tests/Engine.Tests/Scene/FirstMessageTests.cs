namespace Engine.Tests.Scene;

/// <summary>
/// A message a behaviour type meets for the first time during a run (the first checkpoint, the first crash) reads no
/// reflection: the type's handlers were read when its first behaviour was made.
/// </summary>
public class FirstMessageTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    private class Panel : Behaviour
    {
        public int Shown;
        public void Refresh() { }
        public void Show(int value) => Shown = value;
        public void Hide() { }
        public void Layout() { }
        public void Blink(float seconds) { }
        public void Tint(Color c) { }
    }

    // Many handlers over a few levels, as the game's pages and actors have.
    private sealed class ScorePanel : Panel
    {
        public void Score(int points) => Shown += points;
        public void Combo() { }
        public void Flash() { }
        public void Pulse(float strength) { }
        public void Reset() => Shown = 0;
        public void Count(int n) { }
    }

    [Fact]
    public void TheFirstSendOfANewMessageNameCostsAboutAsMuchAsALookupEntry()
    {
        var o = World.CreateObject("hud");
        var panel = o.AddComponent<ScorePanel>();
        e.Step();

        // Every attempt sends a name the type has not met; the names are made before the measurement.
        var names = Enumerable.Range(0, 5).Select(i => "Unheard" + i).ToArray();
        int next = 0;
        long unheard = Allocations.Least(() => o.Send(names[next++], ReceiverRule.Optional));
        Assert.True(unheard < 400, $"a first unhandled message allocated {unheard} B");

        o.Send("Score", 7, ReceiverRule.Required);
        Assert.Equal(7, panel.Shown);
    }
}
