/*
 * Plays a timed script over the weekly challenges and the spin game, with no input from the
 * player. OnFirstFrame starts Drive, which waits for the session, loads the challenges, advances
 * them twice, runs out their timer and then draws one prize per grade. Show logs each stage and
 * passes both challenges to Row for the screen.
 */
using System.Collections;
using System.Globalization;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>Drives the rewards gallery: progress on the weekly challenges, a week's end, one spin-game draw per grade.</summary>
public class RewardsGalleryDriver : Behaviour
{
    public TorvanWeeklyChallenges? weekly;
    public UITextField?[] rows = Array.Empty<UITextField?>();
    public UITextField? draws;

    protected override void OnFirstFrame() => StartSequence(Drive(), nameof(Drive));

    private IEnumerator Drive()
    {
        var sessions = TorvanSessionsManager.Instance;
        while (sessions != null && !sessions.sessionHasBegun) yield return null;
        // Ends the whole script, spin draws included.
        if (weekly == null) yield break;
        weekly.Load();
        Show("start");
        int[][] steps = { new[] { 25_000, 40_000 }, new[] { 130_000, 120_000 } };
        foreach (var s in steps)
        {
            yield return Wait.Seconds(0.5f);
            weekly.UpdateWeeklyChallenges(s[0], s[1]);
            Show("progress");
        }
        yield return Wait.Seconds(0.5f);
        // The week's timer runs out: the next step of the timers starts a new week.
        sessions?.SetTimer(TorvanWeeklyChallenges.TimerId, TimeSpan.Zero, true);
        // Leaves the timers time to act on the zero set above; showing at once could still print
        // the old week.
        yield return Wait.Seconds(0.2f);
        Show("new week");

        var spin = TorvanSpinGameManager.Instance;
        var lines = new List<string>();
        if (spin != null)
            foreach (var grade in new[] { TorvanSpinGameManager.SpinPrizes.Little, TorvanSpinGameManager.SpinPrizes.Medium, TorvanSpinGameManager.SpinPrizes.Precious })
            {
                yield return Wait.Seconds(0.3f);
                // Building this text is what makes the draw, so SpinGameReward must be called once
                // per grade.
                string line = "Spin game: " + grade + " paid " + spin.SpinGameReward(grade);
                Log.Info(line);
                lines.Add(line);
                if (draws != null) draws.text = string.Join("\n", lines);
            }
    }

    /// <summary>
    /// Needs weekly set, which Drive has checked. Both challenges are read afresh on each call, so
    /// a new week's values are picked up.
    /// </summary>
    private void Show(string step)
    {
        var m = weekly!.WeeklyMeters;
        var c = weekly.WeeklyCoins;
        Log.Info("Weekly: meters " + N(m.currentValue) + "/" + N(m.goalValue) + ", coins " + N(c.currentValue) + "/" + N(c.goalValue) + " (" + step + ")");
        Row(0, m);
        Row(1, c);
    }

    private void Row(int i, TorvanWeeklyChallenges.WeeklyChallenge w)
    {
        // A missing or null row is skipped, and the log still has the values.
        if (i >= rows.Length || rows[i] is not { } f) return;
        f.text = w.Description + ": " + N(w.currentValue) + " / " + N(w.goalValue) + "   reward " + N(w.diamondsReward) + " diamonds" + (w.Passed ? "   PASSED" : "");
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
