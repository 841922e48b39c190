using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The run's score keeper on the UI root's object: the shown metres, the distance score (paid only inside a
/// combo), the combo multiplier with its coin payout, the wrong-direction factor and the checkpoint distances.
/// The HUD page advances it after every frame while it is up; everything but the shown metres is in raw metres.
/// </summary>
public partial class UISharedData : Behaviour
{
    public int maxSlipstreamMultiplier = 10;
    public int scoreForMeter = 1;

    private int interfaceDistance;
    private int interfaceDistanceScore;
    private int scoreDistanceMultiplier;
    private int scoreDenominator = 1;
    private int oldScoreDenominator = 1;
    private int wrongDirectionMultiplier = 1;
    private UIIngamePage? ingamePage;
    private int checkpointDistance;
    private int baseCheckpointDistance;
    private int maxCheckpointDistance;
    private PlayerKinematics? playerKinematics;
    private TorvanGameplay? gameplayManager;
    private PriceData.CurrencyType currentCurrency;
    private int lastGarageLocationIndex;

    public int MaxComboIndex { get => maxSlipstreamMultiplier; set => maxSlipstreamMultiplier = value; }
    public int InterfaceDistance => interfaceDistance;
    public int InterfaceDistanceScore => interfaceDistanceScore;
    public int ScoreDistanceMultiplier => scoreDistanceMultiplier;
    public int WrongDirectionMultiplier => wrongDirectionMultiplier;
    public int CheckpointDistance => checkpointDistance;
    public int BaseCheckPointDistance => baseCheckpointDistance;
    public int MaxCheckpointDistance { get => maxCheckpointDistance; set => maxCheckpointDistance = value; }
    public PriceData.CurrencyType CurrentCurrency { get => currentCurrency; set => currentCurrency = value; }
    public int LastGarageLocationIndex => lastGarageLocationIndex;

    /// <summary>The run's score so far (the distance score).</summary>
    public int Score => interfaceDistanceScore;

    protected override void OnCreate()
    {
        // The page may be inactive at creation, so it is looked up among the children of the UI root.
        ingamePage = Collaborator.Expect(Transform.Find(TorvanGameplay.IngamePageName)?.SceneObject.GetComponent<UIIngamePage>(), this);
    }

    /// <summary>The run controller is created in the same scene, so it is registered by the first frame.</summary>
    protected override void OnFirstFrame()
    {
        gameplayManager ??= Collaborator.Expect(TorvanGameplay.Instance, this);
        GetLostReferences();
    }

    /// <summary>Re-finds the player car when it is missing or was replaced (a special vehicle swaps it).</summary>
    public void GetLostReferences()
    {
        if (playerKinematics == null || !playerKinematics.SceneObject.ActiveInHierarchy)
            playerKinematics = World.FindByTag(TorvanGameplay.PlayerTag)?.GetComponent<PlayerKinematics>();
    }

    /// <summary>Advances the checkpoint distance, the shown metres and the score by the whole metres passed.</summary>
    public void UpdateSharedData()
    {
        GetLostReferences();
        if (TimeManager.Instance?.MasterSource.IsPaused == true) return;
        if (gameplayManager == null || playerKinematics == null) return;
        if (!gameplayManager.Gameplaystarted && !playerKinematics.PlayerIsStopping) return;
        float d = playerKinematics.Distance;
        if (!(d > 0f)) return;
        checkpointDistance = Math.Max(0, maxCheckpointDistance - (int)d);
        interfaceDistance = (int)(d * TorvanUtils.ToTorvanMeters);
        var (points, next) = CountMetres(d, scoreDenominator, scoreDistanceMultiplier * scoreForMeter * wrongDirectionMultiplier);
        interfaceDistanceScore += points;
        scoreDenominator = oldScoreDenominator = next;
    }

    /// <summary>
    /// Each whole metre mark from <paramref name="denominator"/> that the distance has passed is counted once at
    /// <paramref name="pointsPerMetre"/>; returns the points and the first mark not yet counted.
    /// </summary>
    public static (int points, int next) CountMetres(float distance, int denominator, int pointsPerMetre)
    {
        float f = distance - denominator;
        if (!(f > 0f)) return (0, denominator);
        int next = denominator + (int)MathF.Floor(f) + 1;
        return (pointsPerMetre * (next - denominator), next);
    }

    /// <summary>A new run: distance and score from zero, the checkpoints from the spawner's spacing.</summary>
    public void OnRestartRace()
    {
        GetLostReferences();
        interfaceDistance = 0;
        interfaceDistanceScore = 0;
        scoreDenominator = oldScoreDenominator = 1;
        var spawner = gameplayManager != null ? gameplayManager.GetComponent<TorvanSpawnManager>() : null;
        int spacing = spawner != null ? spawner.checkpointDistance : 0;
        checkpointDistance = baseCheckpointDistance = maxCheckpointDistance = spacing;
    }

    public void IncCheckpointDistance() => maxCheckpointDistance += baseCheckpointDistance;

    /// <summary>A completed draft raises the combo and pays its coins through a flyer (nothing while a special vehicle is driven).</summary>
    public void IncreaseScoreMultiplier()
    {
        var run = gameplayManager;
        if (run != null && run.CurrentSpecialCar != TorvanGameplay.CarId.None) return;
        scoreDistanceMultiplier = Math.Clamp(scoreDistanceMultiplier + 1, 1, Math.Max(1, maxSlipstreamMultiplier));
        run?.UpdateRunParameter(TorvanGameplay.RunParameters.MaxCombo, scoreDistanceMultiplier);
        ingamePage?.SceneObject.Send(HudMessages.OnScoreMultiplierChange, ReceiverRule.Optional);
        int coins = run != null ? ComboCoins(run.coinsBase, run.coinsStep, run.coinsExponent, scoreDistanceMultiplier) : 0;
        LevelRoot.Instance?.Root.Broadcast(HudMessages.OnReachCombo, scoreDistanceMultiplier, ReceiverRule.Optional);
        if (coins < 1) return;
        var page = UIManager.Instance?.ActivePage?.GetComponent<UIIngamePage>();
        var body = playerKinematics != null ? playerKinematics.GetComponent<Body>() : null;
        if (page != null && body != null) page.OnCoinsForCollision(body.Position, coins, false);
    }

    /// <summary>The combo's payout: (base + step × (multiplier − 1)) ^ exponent, halves rounded to even.</summary>
    public static int ComboCoins(float coinsBase, float coinsStep, float coinsExponent, int multiplier)
    {
        float v = MathF.Pow(coinsBase + coinsStep * (multiplier - 1), coinsExponent);
        return float.IsFinite(v) ? (int)MathX.Round(v) : 0;
    }

    public void ResetScoreMultiplier()
    {
        scoreDistanceMultiplier = 0;
        ingamePage?.SceneObject.Send(HudMessages.OnScoreMultiplierChange, ReceiverRule.Optional);
    }

    public void AddScore(int scoreToAdd) => interfaceDistanceScore += scoreToAdd;

    public void IncreaseWrongDirectionMultiplier() => wrongDirectionMultiplier = 2;

    public void ResetWrongDirectionMultiplier() => wrongDirectionMultiplier = 1;

    public void SetCurrentCurrency(PriceData.CurrencyType c) => currentCurrency = c;

    public void OnNewGarageLocationChosen(int locationIndex)
    {
        if (UIManager.Instance?.ActivePageName != UIRoot.GaragePageName) return;
        lastGarageLocationIndex = locationIndex;
    }
}
