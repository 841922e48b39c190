/*
 * Measures a racing frame, the calls into the sound components, and the synthesis of the clips.
 * RunSetup takes the game from its preloader scene through the start page into a run, and the
 * frame and sound benchmarks build on the host it returns. The synthesis benchmark needs no host.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Core;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>The real game from "preloader" with a run under way (shared by the run benchmarks).</summary>
internal static class RunSetup
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Play is pressed only once the start
    /// page is active and the gameplay state is Offgame; the null-conditional reads let the wait
    /// begin before either manager exists.
    /// </summary>
    public static HeadlessHost StartRun()
    {
        var host = new HeadlessHost();
        ContentRegistry.RegisterAll();
        Scenes.Load(PreloaderScene.Name);
        host.RunUntil(() => UIManager.Instance?.ActivePageName == UIRoot.StartPageName && TorvanGameplay.Instance?.GameState == TorvanGameplay.GameplayStates.Offgame, 600);
        var page = UIManager.Instance!.GetPage(UIRoot.StartPageName)!.GetComponent<UIStartPage>()!;
        page.Play();
        host.RunUntil(() => TorvanGameplay.Instance!.Gameplaystarted, 1200);
        return host;
    }
}

/// <summary>
/// A Racing frame with a turbo, a magnet, a special vehicle's timer, a music fade and interface sounds running.
/// </summary>
[MemoryDiagnoser]
public class RunFrameBench
{
    private HeadlessHost host = null!;
    private TorvanGameplay run = null!;
    /// <summary>
    /// One instance is reused for every frame, so building the bonus data does not count towards
    /// the measured allocation.
    /// </summary>
    private readonly BonusBehaviour.BonusData magnet = new(TorvanObjectsPool.ObjectType.BonusMagnet, 0);

    [GlobalSetup]
    public void Setup()
    {
        host = RunSetup.StartRun();
        run = TorvanGameplay.Instance!;
        // Both durations are raised before the vehicle and the turbo are activated, so they are
        // already in place when those effects start.
        run.turboDuration = 1e6f;
        run.specialCarTime = 1e6f;
        SpecialVehicleFiller.OnUsed(1);
        run.ActivateTurbo();
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The magnet is collected again on each call, so its effect is renewed however many frames are
    /// measured. The music reduction starts before the step and stops after it, so each call goes
    /// through the same pair.
    /// </summary>
    [Benchmark]
    public void RacingFrame()
    {
        run.GiveLittleExtraTime(0);
        run.OnBonusCollected(magnet);
        TorvanSounds.Instance!.StartReduceMusicVolume();
        TorvanInterfaceSounds.Instance!.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        host.Step();
        TorvanSounds.Instance.StopReduceMusicVolume();
    }
}

/// <summary>The sound door and the sound components' calls; the pause path over 40 sources.</summary>
[MemoryDiagnoser]
public class SoundCallsBench
{
    private HeadlessHost host = null!;
    private SoundSource source = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = RunSetup.StartRun();
        source = TorvanSounds.Instance!.BonusSource;
        source.Clip = SoundLibrary.BonusMoney;
        // Sources the run already has count towards the 40, and only the shortfall is added: with
        // 25 found, the loop adds 15.
        var extra = World.CreateObject("ExtraSources");
        while (World.FindAll<SoundSource>().Length < 40) extra.AddComponent<SoundSource>().Clip = SoundLibrary.Click;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PlaySource() => TorvanSoundsManager.Instance!.PlaySource(source, false);

    /// <summary>
    /// Source 0 is stopped after the call, so it is not left playing when the next call comes; the
    /// two benchmarks below do the same with their first source.
    /// </summary>
    [Benchmark]
    public void PlayGeneralGameSound()
    {
        TorvanSounds.Instance!.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.Landing);
        TorvanSounds.Instance.GameSoundsSources[0].Stop();
    }

    [Benchmark]
    public void PlayBonusCollected()
    {
        TorvanSounds.Instance!.PlayBonusCollected(TorvanObjectsPool.ObjectType.BonusMoney);
        TorvanSounds.Instance.GameSoundsSources[0].Stop();
    }

    [Benchmark]
    public void PlayFxSoundInPosition()
    {
        TorvanEffectsSounds.Instance!.PlayFxSoundInPosition(1f, 2f, 3f, TorvanObjectsPool.ObjectType.Explosion);
        TorvanEffectsSounds.Instance.FxSources[0].s.Stop();
    }

    /// <summary>
    /// Pause and resume are measured as a pair, so each call starts from resumed sources and not
    /// from paused ones.
    /// </summary>
    [Benchmark]
    public void PauseAndResumeOver40Sources()
    {
        TorvanSoundsManager.Instance!.OnPause();
        TorvanSoundsManager.Instance.OnResume();
    }
}

/// <summary>The whole synthesis of the game's clips, made afresh.</summary>
[MemoryDiagnoser]
public class SynthesisBench
{
    [Benchmark]
    public int SynthesiseAllClips() => SoundLibrary.SynthesiseAll();
}
