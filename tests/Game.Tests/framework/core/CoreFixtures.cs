namespace Torvan.Tests.Core;

/// <summary>A listener that records the messages it receives.</summary>
public class Listener : Behaviour
{
    public readonly List<string> Heard = new();
    [ThreadStatic] public static List<string>? Shared;
    public string Label = "";
    private void Record(string s) { Heard.Add(s); Shared?.Add(Label + ":" + s); }
    private void OnPause() => Record("OnPause");
    private void OnResume() => Record("OnResume");
    private void Hit() => Record("Hit");
    private void HitWith(object? arg) => Record("HitWith " + arg);
    private void RemoveC() { Record("RemoveC"); Fixture?.Sig.RemoveTarget(Fixture.C); }
    private void RemoveAll() { Record("RemoveAll"); Fixture?.Sig.RemoveAllTargets(); }
    // Invokes its own signal again, a few times at most, so that a loop shows as a count rather than a crash.
    private void Nested() { Record("Nested"); if (Fixture!.Depth++ < 5) Fixture.Sig.Invoke(); }
    [ThreadStatic] public static SignalFixture? Fixture;
}

public sealed class SignalFixture
{
    public Ravix.Core.Signal Sig = Ravix.Core.Signal.CreateVoid();
    public SceneObject A = null!, B = null!, C = null!, D = null!;
    public int Depth;
}
