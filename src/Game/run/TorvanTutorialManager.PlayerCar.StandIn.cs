namespace Torvan;

/// <summary>The tutorial's dormant steps the player's car calls; every caller is behind a false query.</summary>
public partial class TorvanTutorialManager
{
    public void OnInputProcessed(TutorialActions action) { }
    public void EndTutorial() { }
}
