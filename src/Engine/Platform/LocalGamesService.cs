/*
 * Keeps best scores and achievement progress in two sorted maps, read from disk at construction on
 * the desktop and written back after each accepted report. Sign-ins and reports open a token,
 * journal the request, settle the outcome at once and hand the callback to the service queue with
 * the result line. Reports count only while IsSignedIn is true, and that changes only when a
 * sign-in's result is delivered. The show methods journal everywhere but open an overlay only on
 * the desktop.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The local games service. Sign-in succeeds unless the "games.signIn" setting (desktop) or a queued outcome says
/// otherwise. Best scores and achievement progress are kept in games_service.json on the desktop, in memory headless.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FileName = "games_service.json";
    public const string CloseButton = "close";
    public static readonly Rect CloseRect = new(400, 560, 160, 56);

    private readonly ServiceEnv env;
    /// <summary>
    /// Ordinal sorting gives the saved file and the shown list the same order on every machine.
    /// </summary>
    private readonly SortedDictionary<string, long> scores = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, double> achievements = new(StringComparer.Ordinal);

    /// <summary>Hook: results of the next sign-ins.</summary>
    public OutcomeQueue<bool> SignInOutcomes { get; } = new();

    internal LocalGamesService(ServiceEnv env)
    {
        this.env = env;
        // Must run before the first report: with an empty map, a lower score would count as a new
        // best.
        if (env.Desktop) Load();
    }

    /// <summary>
    /// A later failed sign-in sets this back to false.
    /// </summary>
    public bool IsSignedIn { get; private set; }
    public IReadOnlyDictionary<string, long> Scores => scores;
    public IReadOnlyDictionary<string, double> Achievements => achievements;

    /// <summary>
    /// A queued outcome wins over the setting and is the only source of a delay. Headless runs
    /// ignore the setting and succeed unless an outcome is queued.
    /// </summary>
    public void SignIn(Action<bool>? done = null)
    {
        long token = env.Services.Open();
        env.Journal.Add("games.signin token=" + token);
        bool ok; double delay = 0;
        if (SignInOutcomes.TryTake(out var s)) { ok = s.Outcome; delay = s.DelaySeconds; }
        else ok = !env.Desktop || env.Settings.GetBool("games.signIn", true);
        env.Services.Resolve(token, "games.signin.result token=" + token + (ok ? " ok" : " failed"), () =>
        {
            // Set before the callback runs, so a callback can report a score straight away.
            IsSignedIn = ok;
            env.Invoke(done, ok, "sign-in callback");
        }, delay);
    }

    public void ReportScore(string leaderboard, long score, Action<bool>? done = null)
    {
        long token = env.Services.Open();
        env.Journal.Add("games.score board=" + JournalText.Q(leaderboard) + " score=" + score.ToString(CultureInfo.InvariantCulture) + " token=" + token);
        // Judged at the time of the call: a report made while a sign-in is still waiting for its
        // result fails, even if that sign-in later succeeds.
        bool ok = IsSignedIn && !string.IsNullOrEmpty(leaderboard);
        if (ok)
        {
            // The first report for a board is stored whatever its value. After that only a higher
            // one replaces it: with a best of 500, a report of 300 changes nothing, yet still goes
            // on to the save.
            if (!scores.TryGetValue(leaderboard, out long best) || score > best) scores[leaderboard] = score;
            // The caller is told the result of the write. The map already holds the new best by
            // then, so the next save includes it.
            ok = Save();
        }
        env.Services.Resolve(token, "games.score.result token=" + token + (ok ? " ok" : " failed"), () => env.Invoke(done, ok, "score callback"));
    }

    public void ReportAchievement(string achievement, double progress, Action<bool>? done = null)
    {
        long token = env.Services.Open();
        env.Journal.Add("games.achievement id=" + JournalText.Q(achievement) + " progress=" + progress.ToString("R", CultureInfo.InvariantCulture) + " token=" + token);
        // NaN and infinities are refused here because clamping would let NaN through.
        bool ok = IsSignedIn && !string.IsNullOrEmpty(achievement) && double.IsFinite(progress);
        if (ok)
        {
            // A progress of 130 is stored as 100 and -5 as 0; as with scores, progress never goes
            // down.
            double p = Math.Clamp(progress, 0, 100);
            if (!achievements.TryGetValue(achievement, out double had) || p > had) achievements[achievement] = p;
            ok = Save();
        }
        env.Services.Resolve(token, "games.achievement.result token=" + token + (ok ? " ok" : " failed"), () => env.Invoke(done, ok, "achievement callback"));
    }

    public void ShowLeaderboards()
    {
        env.Journal.Add("games.show leaderboards");
        var lines = new List<string>();
        foreach (var (board, score) in scores) lines.Add(board + ": " + score.ToString(CultureInfo.InvariantCulture));
        ShowList("Leaderboards", lines);
    }

    public void ShowAchievements()
    {
        env.Journal.Add("games.show achievements");
        var lines = new List<string>();
        // 37.5 shows as "37.5%" and 40 as "40%"; from 100 up the text is "unlocked".
        foreach (var (id, p) in achievements) lines.Add(id + ": " + (p >= 100 ? "unlocked" : p.ToString("0.#", CultureInfo.InvariantCulture) + "%"));
        ShowList("Achievements", lines);
    }

    private void ShowList(string title, List<string> lines)
    {
        if (!env.Desktop) return;
        // Stored entries are still listed when signed out, under this extra first line. The
        // empty-list text appears only when signed in.
        if (!IsSignedIn) lines.Insert(0, "Not signed in");
        else if (lines.Count == 0) lines.Add("Nothing reported yet");
        // Removes the list already open, so showing the other one replaces it instead of stacking.
        if (env.Overlays.Find(OverlayKind.GamesList) is { } old) env.Overlays.Remove(old);
        env.Overlays.Open(OverlayKind.GamesList, title, lines, new[] { new OverlayButton(CloseButton, "Close", CloseRect) },
            LocalAdverts.FullWindow, fullWindow: true, takesPointer: true, double.PositiveInfinity, null);
    }

    private void Load()
    {
        var root = ServiceFiles.ReadObject(env.DataFile(FileName));
        if (root is null) return;
        try
        {
            // Null values are skipped. A value of the wrong type ends the whole load with a
            // warning: entries read before it stay, and a bad score also leaves the achievements
            // unread.
            if (root["scores"] is JsonObject s) foreach (var (k, v) in s) if (v is not null) scores[k] = v.GetValue<long>();
            if (root["achievements"] is JsonObject a) foreach (var (k, v) in a) if (v is not null) achievements[k] = v.GetValue<double>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Log.Warn(FileName + " has unexpected values: " + e.Message);
        }
    }

    /// <summary>
    /// Writes both maps in full each time, since the file is replaced as a whole. Headless it
    /// returns true without writing, so reports still succeed.
    /// </summary>
    private bool Save()
    {
        if (!env.Desktop) return true;
        var s = new JsonObject();
        foreach (var (k, v) in scores) s[k] = v;
        var a = new JsonObject();
        foreach (var (k, v) in achievements) a[k] = v;
        return ServiceFiles.WriteAtomic(env.DataFile(FileName), ServiceFiles.ToJson(new JsonObject { ["scores"] = s, ["achievements"] = a }));
    }
}
