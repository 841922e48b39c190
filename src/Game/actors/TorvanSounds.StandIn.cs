namespace Torvan;

/// <summary>Least form of the in-run sound director: the in-run music clip an environment replaces.</summary>
public partial class TorvanSounds : Behaviour
{
    [ThreadStatic] private static TorvanSounds? instance;
    public static TorvanSounds? Instance => instance;

    public SoundClip? ingameMusic;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
