using Ravix.Core;

namespace Torvan;

/// <summary>
/// Holds the game's master clock (which runs the run's countdown) while the increase-turbo popup is up: one pause
/// when the popup shows, one resume when it goes, whichever button closes it and however often.
/// </summary>
public class IncreaseTurboPause : Behaviour
{
    private TimeSource? paused;

    protected override void OnActivated()
    {
        if (paused is not null || TimeManager.Instance?.MasterSource is not { } master) return;
        master.Pause();
        paused = master;
    }

    protected override void OnDeactivated()
    {
        var master = paused;
        paused = null;
        master?.Resume();
    }
}
