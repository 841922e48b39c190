/*
 * Moves the track's scenery on as the player's distance passes drawn marks. OnFrame compares the
 * distance with a mark for the stage and one for the single scenery, then calls NextStage or
 * NextScenery, which pick a scenery, push the mark on and send "ChangeAmbient" to the track.
 * OnCreate and the run events go through RestartStages, which returns to stage 0 and draws its
 * mark. Both marks share one convention: a value that is not positive switches that kind of change
 * off.
 */
using Ravix.UI;
using AmbientName = Torvan.NeverendingTrackModified.AmbientName;

namespace Torvan;

/// <summary>
/// Changes the endless track's scenery in stages measured in run metres. The stage and scenery marks are
/// running totals: each change adds to the previous mark, not to the current run distance.
/// </summary>
public class AmbientController : Behaviour
{
    /// <summary>One stage: its sceneries and lengths; single lengths of −1 keep one scenery for the whole stage.</summary>
    [Content]
    public sealed class StageConfiguration
    {
        public List<AmbientName> ambientIdList = new();
        public float minDurationInMeters, maxDurationInMeters;
        public float minSingleAmbientDurationInMeters = -1f, maxSingleAmbientDurationInMeters = -1f;

        /// <summary>
        /// Compares with exactly −1, the default; if either bound is −1, the stage has no single
        /// lengths.
        /// </summary>
        public bool HasSingleDurations => minSingleAmbientDurationInMeters != -1f && maxSingleAmbientDurationInMeters != -1f;
    }

    public const string IngamePageName = "IngamePage";

    public SoundClip? ingameMusic;
    public List<StageConfiguration> ambientConfigurationList = new();

    [NotContent] public TorvanGameplay? gameplayManager;
    [NotContent] public PlayerKinematics? playerKinematics;
    [NotContent] public SceneObject? trackGO;
    [NotContent] public StageConfiguration? currentConfiguration;
    [NotContent] public int currentConfigurationIndex;
    [NotContent] public int currentAmbientIndex;
    /// <summary>
    /// Despite the name, this is the run distance at which the stage ends, not its length.
    /// </summary>
    [NotContent] public float currentAmbientLength;
    [NotContent] public float nextSingleAmbientLength;

    /// <summary>The scenery now; the location's first when the stage has no sceneries.</summary>
    public AmbientName CurrentAmbient
    {
        get
        {
            var list = currentConfiguration?.ambientIdList;
            if (list is not null && currentAmbientIndex >= 0 && currentAmbientIndex < list.Count) return list[currentAmbientIndex];
            // Also covers an index outside the list, so callers always get a usable scenery.
            return FirstScenery;
        }
    }

    private AmbientName FirstScenery
    {
        get
        {
            foreach (var stage in ambientConfigurationList)
                if (stage.ambientIdList.Count > 0) return stage.ambientIdList[0];
            // Reached only if no stage lists a scenery.
            return AmbientName.BEACH;
        }
    }

    private bool HasStages => ambientConfigurationList.Count > 0;

    protected override void OnCreate()
    {
        FindPlayer();
        gameplayManager = World.FindByTag("GameplayManagers")?.GetComponent<TorvanGameplay>();
        trackGO = World.FindByName("Track");
        RestartStages();
        // Must follow RestartStages, which chooses the configuration and sets this mark to −1.
        if (HasStages && currentConfiguration!.HasSingleDurations)
            nextSingleAmbientLength = Draw(currentConfiguration.minSingleAmbientDurationInMeters, currentConfiguration.maxSingleAmbientDurationInMeters);
        // Without a clip of its own, the location leaves the director's music as it was.
        if (ingameMusic is not null && TorvanSounds.Instance is { } sounds) sounds.ingameMusic = ingameMusic;
    }

    private void FindPlayer() => playerKinematics = World.FindByTag("Player")?.GetComponent<PlayerKinematics>();

    private static float Draw(float a, float b) => Rng.Shared.Range(a, b);

    private void RestartStages()
    {
        currentConfigurationIndex = 0;
        currentAmbientIndex = 0;
        // Switches single scenery changes off until a mark is set again. Restarting sends no
        // message to the track.
        nextSingleAmbientLength = -1f;
        if (!HasStages)
        {
            currentConfiguration = null;
            currentAmbientLength = -1f;
            return;
        }
        currentConfiguration = ambientConfigurationList[0];
        currentAmbientLength = Draw(currentConfiguration.minDurationInMeters, currentConfiguration.maxDurationInMeters);
    }

    private void OnStartGame() => RestartStages();
    private void OnReset() => RestartStages();
    private void OnGameover() => RestartStages();
    private void OnChangePlayerCar() => FindPlayer();

    protected override void OnFrame()
    {
        if (!HasStages) return;
        // Distance is checked only while the run's page is showing, so menus cause no scenery
        // change.
        if (UIManager.Instance is not { } ui || ui.ActivePageName != IngamePageName) return;
        // The player object can be replaced or destroyed, so it is looked up again before use;
        // without one, the frame is skipped.
        if (playerKinematics is null || playerKinematics.IsDestroyed) FindPlayer();
        if (playerKinematics is null) return;
        float distance = playerKinematics.Distance;
        // At most one change happens per frame, and the stage wins if both marks are passed.
        if (currentAmbientLength > 0f && distance > currentAmbientLength) NextStage();
        else if (nextSingleAmbientLength > 0f && distance > nextSingleAmbientLength) NextScenery();
    }

    private void NextStage()
    {
        // Wraps around, so three stages run 0, 1, 2, 0; a single stage follows itself.
        currentConfigurationIndex = (currentConfigurationIndex + 1) % ambientConfigurationList.Count;
        currentConfiguration = ambientConfigurationList[currentConfigurationIndex];
        currentAmbientIndex = Rng.Shared.Range(0, currentConfiguration.ambientIdList.Count);
        if (!currentConfiguration.HasSingleDurations) nextSingleAmbientLength = -1f;
        else nextSingleAmbientLength += Draw(currentConfiguration.minSingleAmbientDurationInMeters, currentConfiguration.maxSingleAmbientDurationInMeters);
        float r = Draw(currentConfiguration.minDurationInMeters, currentConfiguration.maxDurationInMeters);
        // With a mark of 1000 and a draw of 500, the next is 1500 even if the change came at 1004,
        // so lateness does not add up. A draw of 0 or less makes this stage last until a restart.
        currentAmbientLength = r > 0f ? currentAmbientLength + r : -1f;
        TellTrack();
    }

    private void NextScenery()
    {
        // Not null here, since OnFrame returns early when there are no stages.
        var stage = currentConfiguration!;
        // The draw does not exclude the current scenery, so the same one may come up again.
        currentAmbientIndex = Rng.Shared.Range(0, stage.ambientIdList.Count);
        nextSingleAmbientLength += Draw(stage.minSingleAmbientDurationInMeters, stage.maxSingleAmbientDurationInMeters);
        TellTrack();
    }

    private void TellTrack()
    {
        // A stage without sceneries sends nothing, rather than the fallback that CurrentAmbient
        // would give.
        if (currentConfiguration is null || currentConfiguration.ambientIdList.Count == 0) return;
        // The cached track is looked up again once destroyed; if none is found, the message is
        // dropped.
        if (trackGO is null || trackGO.IsDestroyed) trackGO = World.FindByName("Track");
        trackGO?.Send("ChangeAmbient", CurrentAmbient, ReceiverRule.Optional);
    }
}
