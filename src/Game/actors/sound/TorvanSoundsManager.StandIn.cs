/*
 * Passes play and stop requests straight to the source, after registering itself as the thread's
 * Instance on creation.
 */
using Ravix.Core;
namespace Torvan;

/// <summary>Least form of the sounds manager: plays and stops sources, deferring nothing.</summary>
public partial class TorvanSoundsManager : Behaviour
{
    [ThreadStatic] private static TorvanSoundsManager? instance;
    public static TorvanSoundsManager? Instance => instance;

    public bool SoundsActive { get; set; } = true;

    protected override void OnCreate() => instance = this;
    protected override void OnDestroyed() { if (ReferenceEquals(instance, this)) instance = null; }

    public void PlaySource(SoundSource source, bool playInPause = false)
    {
        if (source == null) return;
        var tm = TimeManager.Instance;
        // Drops the request while the master clock is paused, even when playInPause is true.
        if (tm != null && tm.MasterSource.IsPaused) return;
        // Rewinds first, so every play starts from the beginning.
        source.Time = 0f;
        source.Play();
    }

    public void StopSource(SoundSource source)
    {
        if (source != null) source.Stop();
    }
}
