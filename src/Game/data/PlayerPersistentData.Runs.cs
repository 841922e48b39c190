namespace Torvan;

public partial class PlayerPersistentData
{
    public const string LastRunKey = "run_id", PaidRunKey = "run_paid";

    private int lastRunStarted, lastRunPaid;

    /// <summary>The number of the run being driven (or last driven); 0 before the first run of the profile.</summary>
    public int CurrentRun => lastRunStarted;

    /// <summary>
    /// A fresh run (not a continuation) begins: it gets the next number. The number is stored without a flush; the
    /// save that pays the run carries it together with the paid mark, so the disk never holds a paid mark above it.
    /// </summary>
    public int BeginRun()
    {
        lastRunStarted = Math.Max(lastRunStarted, lastRunPaid) + 1;
        EncryptedPlayerPrefs.SetInt(LastRunKey, lastRunStarted);
        return lastRunStarted;
    }

    /// <summary>Whether the run of that number has been paid (its results reach the disk in the save that marks it).</summary>
    public bool IsRunPaid(int run) => run > 0 && run <= lastRunPaid;

    /// <summary>Marks the run paid; the caller's save writes the mark with the payment.</summary>
    public void MarkRunPaid(int run)
    {
        if (run > lastRunPaid) lastRunPaid = run;
    }

    private void LoadRuns()
    {
        lastRunPaid = Math.Max(0, EncryptedPlayerPrefs.GetInt(PaidRunKey, 0));
        lastRunStarted = Math.Max(lastRunPaid, EncryptedPlayerPrefs.GetInt(LastRunKey, 0));
    }

    private void SaveRuns()
    {
        EncryptedPlayerPrefs.SetInt(LastRunKey, lastRunStarted);
        EncryptedPlayerPrefs.SetInt(PaidRunKey, lastRunPaid);
    }
}
