namespace Torvan;

/// <summary>
/// Least form of an environment's ambience until the road content lands: it hands its music to the sound
/// director, and holds the stage table the track's scene data fills and the scenery a run starts in (stage 0,
/// scenery 0).
/// </summary>
public partial class AmbientController : Behaviour
{
    [Content]
    public sealed class StageConfiguration
    {
        public List<NeverendingTrackModified.AmbientName> ambientIdList = new();
        public float minDurationInMeters;
        public float maxDurationInMeters;
        public float minSingleAmbientDurationInMeters = -1f;
        public float maxSingleAmbientDurationInMeters = -1f;
    }

    public SoundClip? ingameMusic;
    public List<StageConfiguration> ambientConfigurationList = new();
    [NotContent] public int currentConfigurationIndex;
    [NotContent] public int currentAmbientIndex;

    public NeverendingTrackModified.AmbientName CurrentAmbient
    {
        get
        {
            if (currentConfigurationIndex < 0 || currentConfigurationIndex >= ambientConfigurationList.Count) return default;
            var list = ambientConfigurationList[currentConfigurationIndex].ambientIdList;
            return currentAmbientIndex >= 0 && currentAmbientIndex < list.Count ? list[currentAmbientIndex] : default;
        }
    }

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
