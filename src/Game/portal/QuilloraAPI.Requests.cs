using System.Globalization;
using com.quillora;

namespace Torvan;

/// <summary>The hub's own requests: login box, user details, embed variables and highscores.</summary>
public partial class QuilloraAPI
{
    /// <summary>The page's login box, after it has a screen grab of the game.</summary>
    public void ShowLoginBox() => _flashSwitcher.DisplayServicesAndCall("showLoginBox");

    public void GetUserDetails() => JSCaller.Call("getUserDetails");

    public void GetEmbedVariables() => JSCaller.Call("getEmbedVariables");

    public void SaveHighscore(int score) => SaveHighscore(score, 0, "");
    public void SaveHighscore(int score, uint level) => SaveHighscore(score, level, "");

    /// <summary>A score for a level, sent through the screen-grab switcher (the page shows its board over the grab).</summary>
    public void SaveHighscore(int score, uint level, string? levelName) =>
        _flashSwitcher.DisplayServicesAndCall("saveHighscore", SaveHighscoreText(score, level, levelName));

    /// <summary>Showing the board is saving a score of 0.</summary>
    public void ShowHighscores() => SaveHighscore(0, 0, "");
    public void ShowHighscores(uint level) => SaveHighscore(0, level, "");
    public void ShowHighscores(uint level, string levelName) => SaveHighscore(0, level, levelName);

    public void GetTopHighscores() => GetTopHighscores(1, 10, 0);
    public void GetTopHighscores(uint period) => GetTopHighscores(period, 10, 0);
    public void GetTopHighscores(uint period, uint count) => GetTopHighscores(period, count, 0);

    public void GetTopHighscores(uint period, uint count, uint level) =>
        JSCaller.Call("getTopHighscores", "{\"period\": " + N(period) + ", \"count\": " + N(count) + ", \"level\": " + N(level) + " }");

    /// <summary>The "saveHighscore" text: the level name is written as a JSON string, so no text can add a member.</summary>
    public static string SaveHighscoreText(int score, uint level, string? levelName) =>
        "{\"score\": " + score.ToString(CultureInfo.InvariantCulture) + ", \"level\": " + N(level) + ", \"levelName\": " + Json.Quote(levelName ?? "") + " }";

    private static string N(uint n) => n.ToString(CultureInfo.InvariantCulture);
}
