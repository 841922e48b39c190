namespace Torvan.Content;

/// <summary>Check scene only: logs the two input messages the highscores glue broadcasts to the UI.</summary>
public sealed class PortalInputProbe : Behaviour
{
    public void LockInput() => Log.Info("Portal check: input broadcast LockInput");

    public void ShowContinueButtons(object? _) => Log.Info("Portal check: input broadcast ShowContinueButtons");
}
