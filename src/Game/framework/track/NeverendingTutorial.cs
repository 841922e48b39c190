namespace Ravix.Track;

/// <summary>
/// The framework tutorial in its least form: the members the track and the tracker consult. It never runs in
/// this game; a scripted tutorial derives from it.
/// </summary>
public class NeverendingTutorial : Behaviour
{
    public bool active;
    /// <summary>The current sequence step; -1 = none.</summary>
    public int trackSequenceIndex = -1;

    public virtual bool IsActive => active;
    /// <summary>The block the current sequence step forces.</summary>
    public virtual int CurrentBlockId => 0;
    /// <summary>The layer the current sequence step shows; -1 = none.</summary>
    public virtual int CurrentBlockLayer => -1;

    public virtual void BeforeStartRunning() { }

    /// <summary>Receives the node of each block pushed while a sequence runs.</summary>
    public virtual void SetTutorialBlockNode(NeverendingTrack.BlockNode node) { }

    private void OnGameover() { }
    private void OnStartRunning() { }
}
