/*
 * Checks that a seeded headless run repeats exactly. Scenario spawns physics boxes, tweens and
 * particles at random times and writes a state line to the log and preferences every 60 frames.
 * RunOneMinute hosts it for 3600 frames in its own temporary folder and returns the log lines and
 * the bytes of prefs.json, which the test compares between runs.
 */
using System.Collections;
using System.Globalization;

namespace Engine.Tests.Hosting;

/// <summary>Drives a minute of mixed engine work from the random source and records what it sees.</summary>
public class Scenario : Behaviour
{
    private int spawned;
    private Engine.Particles? sparks;

    protected internal override void OnFirstFrame()
    {
        var ground = World.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vec3(100, 1, 100);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0.
        ground.Transform.Position = new Vec3(0, -0.5f, 0);
        sparks = World.CreateObject("Sparks").AddComponent<Engine.Particles>();
        sparks.GravityModifier = 1f;
        StartSequence(Drive());
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            // The loop has no end of its own and stops with the host. The draws come from one
            // shared sequence, so adding, removing or reordering a draw changes the values of
            // those after it.
            yield return Wait.Seconds(Rng.Shared.Range(0.2f, 0.8f));
            var box = World.CreateObject("Box" + spawned++);
            box.Transform.Position = new Vec3(Rng.Shared.Range(-5f, 5f), Rng.Shared.Range(2f, 6f), Rng.Shared.Range(-5f, 5f));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Body>().AddForce(Rng.Shared.InsideUnitSphere * 3f, ForceMode.VelocityChange);
            Tweens.ScaleTo(box, Vec3.One * Rng.Shared.Range(0.5f, 1.5f), 1f);
            // The name above used the count before its increment, so the fifth box, Box4, is the
            // first to emit. The independent generator must follow from the seed too, or particle
            // counts would differ between runs.
            if (spawned % 5 == 0) sparks!.Emit(Rng.CreateIndependent().Range(3, 9));
            if (spawned % 7 == 0) World.Destroy(box, 2f);
        }
    }

    protected internal override void OnAfterFrame()
    {
        if (Time.FrameCount % 60 != 0) return;
        var state = new System.Text.StringBuilder();
        // Invariant formatting keeps the numbers free of the machine's culture.
        state.Append(CultureInfo.InvariantCulture, $"t={Time.GameTime:F4} objects={World.LiveObjectCount} particles={sparks!.ParticleCount}");
        foreach (var b in World.FindAll<Body>()) state.Append(' ').Append(b.Transform.Position.ToString());
        Log.Info(state.ToString());
        Prefs.SetString("state" + Time.FrameCount.ToString(CultureInfo.InvariantCulture), state.ToString());
    }
}

public class DeterminismTests
{
    private static (string[] log, byte[] prefs) RunOneMinute(int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvan-det-" + Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { ["Seed"] = seed.ToString(CultureInfo.InvariantCulture) };
        try
        {
            string[] log;
            using (var host = new HeadlessHost(settings, dir))
            {
                World.CreateObject("Scenario").AddComponent<Scenario>();
                host.Step(60 * 60);
                // Copied while the host is still alive; 3600 frames at one line per 60 give the 60
                // lines the test expects.
                log = Log.Lines.Where(l => l.Contains("t=")).ToArray();
            }
            return (log, File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TwoSeededRunsOfAScriptedMinuteGiveIdenticalLogsAndFiles()
    {
        var a = RunOneMinute(77);
        var b = RunOneMinute(77);
        Assert.Equal(60, a.log.Length);
        Assert.Equal(a.log, b.log);
        Assert.Equal(a.prefs, b.prefs);
        // Another seed must change the log; otherwise the equal runs above would also pass if the
        // scenario ignored its random source.
        var c = RunOneMinute(78);
        Assert.NotEqual(a.log, c.log);
    }
}
