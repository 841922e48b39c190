namespace Torvan;

public partial class TorvanGameplay
{
    /// <summary>Debug control: sets the run's remaining seconds (no build binds it).</summary>
    public void SetGameplayTime(float seconds)
    {
        if (float.IsFinite(seconds)) gameplayTime = seconds;
    }
}
