namespace Torvan;

/// <summary>Least form of an environment's ambience until the road content lands: it hands its music to the sound director.</summary>
public partial class AmbientController : Behaviour
{
    public SoundClip? ingameMusic;

    protected override void OnCreate()
    {
        var sounds = TorvanSounds.Instance;
        if (sounds != null && ingameMusic != null) sounds.ingameMusic = ingameMusic;
    }

    private void OnGameover() { }
    private void OnStartGame() { }
    private void OnChangePlayerCar() { }
    private void OnReset() { }
}
