/*
 * Ends real runs and checks what the results page sends to the local games service: one
 * leaderboard score and at most one achievement, picked by the mission level. SignedInGamesService
 * adds the two partner components and signs in before the run starts, so the results find a
 * signed-in player. The signed-out test adds the same components but signs in only after the
 * results have opened, and expects nothing to arrive late. ResultsSequenceTests.EndRun drives the
 * run itself.
 */
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Screens;

/// <summary>The results report the best score and the mission level's achievement to the games service.</summary>
public class ResultsReportTests
{
    /// <summary>The partner layer's facade and games-service wrapper, signed in to the local games service.</summary>
    private static LocalGamesService SignedInGamesService(RunHost g)
    {
        World.CreateObject("AllCalls").AddComponent<JAllCalls>();
        World.CreateObject("GameServices").AddComponent<JGameServices>().SignInAvailable = true;
        var games = Platform.Services.Substitutes!.Games;
        games.SignIn();
        Assert.True(g.Host.RunUntil(() => games.IsSignedIn, 10), "the local games service signs in");
        return games;
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(6, 3)]
    [InlineData(3, -1)]
    [InlineData(8, 4)] // the fifth and last of the game's achievements
    public void TheRunsBestScoreAndTheMissionLevelsAchievementReachTheGamesService(int missionLevel, int achievement)
    {
        using var g = new RunHost();
        var games = SignedInGamesService(g);
        GameManager.SetLevel(missionLevel);
        var profile = PlayerPersistentData.Instance;
        profile.SetBestScore(1234);
        ResultsSequenceTests.EndRun(g);
        g.Host.Step(2);

        // The best, not the run's own score, goes to the leaderboard.
        int best = profile.GetBestScore();
        // The run may beat the 1234 set beforehand, so the expected score is read back from the
        // profile after the results and only its lower bound is fixed.
        Assert.True(best >= 1234);
        Assert.Equal(best, games.Scores[JAds.googleLeaderBoardAndroidID]);
        Assert.Single(Platform.Journal.StartingWith("games.score "));
        var reported = games.Achievements.Keys.ToList();
        if (achievement >= 0) Assert.Equal(new[] { JAds.googleAchievementIDs[achievement] }, reported);
        else Assert.Empty(reported);
    }

    [Fact]
    public void EveryOneOfTheGamesAchievementsHasTheMissionLevelThatUnlocksIt()
    {
        // Select keeps the levels in order, so matching 0, 1, 2 and so on demands that each
        // achievement is unlocked by exactly one level below 100 and that higher levels unlock
        // later achievements. Levels without an achievement give a negative index and drop out.
        var unlocked = Enumerable.Range(0, 100).Select(UIRewardPage.AchievementForLevel).Where(i => i >= 0).ToList();
        Assert.Equal(Enumerable.Range(0, JAds.googleAchievementIDs.Length), unlocked);
    }

    [Fact]
    public void SignedOutTheResultsReportNothingAndLaterSendNothing()
    {
        using var g = new RunHost();
        World.CreateObject("AllCalls").AddComponent<JAllCalls>();
        World.CreateObject("GameServices").AddComponent<JGameServices>();
        GameManager.SetLevel(2);
        ResultsSequenceTests.EndRun(g);
        var games = Platform.Services.Substitutes!.Games;
        games.SignIn();
        g.Host.Step(60);
        Assert.Empty(games.Scores);
        Assert.Empty(games.Achievements);
        Assert.Empty(Platform.Journal.StartingWith("games.score "));
    }
}
