namespace Torvan;

/// <summary>
/// The profile's load gate: until the stored profile has been read, the values in memory are only defaults, so
/// nothing may be credited to them or written from them.
/// </summary>
public partial class PlayerPersistentData
{
    private bool loaded;
    private readonly List<Action> untilLoaded = new();

    /// <summary>
    /// True once the stored profile has been read. Until then the values in memory are defaults, so nothing may
    /// credit them or write them: a save is refused, and a credit waits in <see cref="WhenLoaded"/>.
    /// </summary>
    public bool IsLoaded => loaded;

    /// <summary>
    /// Runs the action now when the profile is loaded, else right after the first load has been saved (in the
    /// order queued). A credit that arrives early (a store purchase delivered while the launch starts) waits here
    /// instead of landing on a profile of defaults that would then be saved over the real one.
    /// </summary>
    public void WhenLoaded(Action action)
    {
        if (loaded) action();
        else untilLoaded.Add(action);
    }

    private void RunWaitingCredits()
    {
        while (untilLoaded.Count > 0)
        {
            var next = untilLoaded[0];
            untilLoaded.RemoveAt(0);
            next();
        }
    }

    /// <summary>A write before the first load would put defaults over the stored profile: refused, one line each.</summary>
    private bool RefuseBeforeLoad(string what)
    {
        if (loaded) return false;
        Log.Warn("Profile: " + what + " before the profile was loaded was refused");
        return true;
    }
}
