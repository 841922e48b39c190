/*
 * Runs one looping engine source and a pool of three one-shot sources on the car. OnCreate builds
 * them, OnFirstFrame finds the PlayerKinematics on the same object, and OnFrame then reads its
 * speed and death flag to start the loop and set its pitch. Messages such as OnStartGame stop the
 * loop or change its volume, and OnFrame picks a stopped loop up again while the car moves. Turbo
 * and slipstream messages share one start sound through PlayPlayerSound.
 */
using Ravix.Core;
namespace Torvan;

/// <summary>The car's engine loop, pitched by speed, and its one-shot hit and turbo sounds.</summary>
public class PlayerSounds : Behaviour
{
    public enum PlayerSoundsType { Hit = 0, TurboStart = 1 }

    public SoundClip[] hits = Array.Empty<SoundClip>();
    public SoundClip? engineClip;
    public SoundClip? turboStartClip;
    public SoundSource[] playerSources = Array.Empty<SoundSource>();
    public SoundSource? engineSource;
    /// <summary>
    /// Counts down to full engine volume; negative means no countdown is running.
    /// </summary>
    public float engineSourceDelayTimer = -1f;
    public float playerSpeed;
    public PlayerKinematics? playerKinematics;
    public float minEnginePitch = 0.5f;

    /// <summary>
    /// With minEnginePitch at 0.5, PitchAt gives 1.4 at 60 m/s and meets this cap at about 127 m/s.
    /// </summary>
    public const float MaxEnginePitch = 2.4f;

    protected override void OnCreate()
    {
        playerSources = new SoundSource[3];
        for (int i = 0; i < playerSources.Length; i++)
        {
            var s = SceneObject.AddComponent<SoundSource>();
            s.Volume = 1f;
            s.Loop = false;
            s.Spatial = true;
            s.MinDistance = 10f;
            s.MaxDistance = 150f;
            playerSources[i] = s;
        }
        engineSource = SceneObject.AddComponent<SoundSource>();
        // Silent at first; OnStartGame and the volume methods below raise it.
        engineSource.Volume = 0f;
        engineSource.Loop = true;
        engineSource.Clip = engineClip;
        engineSource.Pitch = minEnginePitch;
        engineSource.Spatial = true;
        engineSource.MinDistance = 1f;
        engineSource.MaxDistance = 60f;
        if (engineClip == null) Log.Once("car-no-engine-clip", "PlayerSounds: no engine clip; the engine is silent");
    }

    protected override void OnFirstFrame() => playerKinematics = GetComponent<PlayerKinematics>();

    private static TimeSource? Master => TimeManager.Instance != null ? TimeManager.Instance.MasterSource : null;
    /// <summary>
    /// No TimeManager counts as not paused.
    /// </summary>
    private static bool Paused => Master is { IsPaused: true };

    /// <summary>The engine's pitch at a forward speed in m/s.</summary>
    public float PitchAt(float speed) => MathX.Clamp(minEnginePitch + speed * 0.015f, minEnginePitch, MaxEnginePitch);

    protected override void OnFrame()
    {
        if (engineSource == null || playerKinematics == null) return;
        float speed = playerKinematics.Speed;
        playerSpeed = speed;
        bool dead = playerKinematics.PlayerIsDead;
        // Also restarts the loop on the next moving frame after OnStartGame or OnChangePlayerCar
        // has stopped it.
        if (speed > 0f && !engineSource.IsPlaying && !dead && !Paused && engineSource.Clip != null)
        {
            var sm = TorvanSoundsManager.Instance;
            if (sm != null) sm.PlaySource(engineSource, false);
            else engineSource.Play();
        }
        // A dead car's loop is not stopped here; it drops to the lowest pitch.
        if (dead) engineSource.Pitch = minEnginePitch;
        else if (engineSource.IsPlaying) engineSource.Pitch = PitchAt(speed);

        // The delay holds during a pause; when it passes zero it is set back to -1, so the volume
        // is raised once.
        if (engineSourceDelayTimer >= 0f && !Paused)
        {
            engineSourceDelayTimer -= Master?.DeltaTime ?? Time.Delta;
            if (engineSourceDelayTimer < 0f)
            {
                engineSourceDelayTimer = -1f;
                engineSource.Volume = 1f;
            }
        }
    }

    private void OnStartGame()
    {
        if (engineSource == null) return;
        engineSource.Stop();
        engineSource.Volume = 1f;
        engineSource.Pitch = minEnginePitch;
    }

    private void OnChangePlayerCar()
    {
        if (engineSource == null) return;
        engineSource.Stop();
        engineSource.Pitch = minEnginePitch;
        engineSourceDelayTimer = 1f;
        engineSource.Volume = 1f;
    }

    private void OnPausePlayerEngine() { if (engineSource != null) engineSource.Volume = 0f; }
    public void OnRestartPlayerEngine() { if (engineSource != null) engineSource.Volume = 1f; }
    public void UpdatePlayerEngineVolume(float volume) { if (engineSource != null) engineSource.Volume = volume; }

    private void OnTurboActive(bool active) { if (active) PlayPlayerSound(PlayerSoundsType.TurboStart); }
    private void OnSlipstreamActive(bool active) { if (active) PlayPlayerSound(PlayerSoundsType.TurboStart); }

    /// <summary>Plays on the first free one-shot source; with all three busy nothing plays.</summary>
    public void PlayPlayerSound(PlayerSoundsType type)
    {
        SoundSource? free = null;
        for (int i = 0; i < playerSources.Length; i++)
        {
            if (!playerSources[i].IsPlaying) { free = playerSources[i]; break; }
        }
        if (free == null) return;
        // An empty hits array or an unset turbo clip gives null, and nothing plays.
        SoundClip? clip = type switch
        {
            PlayerSoundsType.Hit => hits.Length > 0 ? hits[Rng.Shared.Range(0, hits.Length)] : null,
            PlayerSoundsType.TurboStart => turboStartClip,
            _ => null,
        };
        if (clip == null) return;
        free.Clip = clip;
        // During a pause the sound is dropped and not queued; the clip assigned above stays on the
        // source.
        if (Paused) return;
        var sm = TorvanSoundsManager.Instance;
        // The sound setting is read at each start; without a manager the source is unmuted.
        free.Mute = sm != null && !sm.SoundsActive;
        free.Time = 0f;
        free.Play();
    }
}
