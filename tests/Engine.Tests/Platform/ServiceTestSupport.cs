namespace Engine.Tests.Platform;

/// <summary>A headless engine with its platform services at hand.</summary>
internal sealed class ServiceFixture : IDisposable
{
    public TestEngine Engine { get; } = new();
    public EngineContext Ctx => Engine.Ctx;
    public HeadlessHost Host => Engine.Host;
    public PlatformServices Services => Ctx.Services;
    public LocalSubstitutes Subs => Services.Substitutes!;
    public ServiceJournal Journal => Services.Journal;

    /// <summary>Switches to the desktop substitutes, after writing services.json when given.</summary>
    public LocalSubstitutes UseDesktop(string? servicesJson = null)
    {
        if (servicesJson is not null)
        {
            Directory.CreateDirectory(Ctx.App.PersistentDataPath);
            File.WriteAllText(Path.Combine(Ctx.App.PersistentDataPath, ServiceSettings.FileName), servicesJson);
        }
        return Services.RegisterDesktopSubstitutes();
    }

    public void Step(int n = 1) => Engine.Step(n);
    public void WaitOutHoldOff() => Engine.WaitOutHoldOff();

    /// <summary>One press and release of the pointer at a point given in overlay reference pixels.</summary>
    public void ClickReference(Vec2 reference)
    {
        Host.PointerPosition = Services.Overlays.ReferenceToScreen(reference);
        Host.PointerHeld = true;
        Step();
        Host.PointerHeld = false;
        Step();
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts the pointer presses the game sees.</summary>
public sealed class PressProbe : Behaviour
{
    public int Presses;
    protected internal override void OnFrame() { if (Pointer.Pressed) Presses++; }
}
