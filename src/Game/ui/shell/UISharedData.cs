namespace Torvan;

/// <summary>The run's score state on the UI root's object: distance, score, combo and checkpoint distances.</summary>
public partial class UISharedData : Behaviour
{
    public int MaxComboIndex = 10;

    private int score;
    private int scoreMultiplier;
    private int checkpointDistanceIndex;
    private int wrongDirectionMultiplier = 1;

    public int Score => score;
    public int ScoreDistanceMultiplier => scoreMultiplier;
    public int CheckpointDistanceIndex => checkpointDistanceIndex;
    public int WrongDirectionMultiplier => wrongDirectionMultiplier;

    public void OnRestartRace()
    {
        score = 0;
        scoreMultiplier = 0;
        checkpointDistanceIndex = 0;
    }

    public void AddScore(int points) => score += points;

    public void IncCheckpointDistance() => checkpointDistanceIndex++;

    public void ResetScoreMultiplier() => scoreMultiplier = 0;

    public void IncreaseWrongDirectionMultiplier() => wrongDirectionMultiplier = 2;

    public void ResetWrongDirectionMultiplier() => wrongDirectionMultiplier = 1;
}
