namespace Torvan;

/// <summary>Least form of the player car's slipstream until the player car lands: the state the HUD's combo bar reads.</summary>
public partial class PlayerDraft : Behaviour
{
    public float draftDuration = 1.5f;
    [NotContent] public bool IsInDraft;
    [NotContent] public float DraftTimer = -1f;
    [NotContent] public bool DraftUSAActive;
}
