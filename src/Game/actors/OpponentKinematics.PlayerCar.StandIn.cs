namespace Torvan;

/// <summary>Least form of a traffic vehicle: a behaviour the player's landing blast looks for.</summary>
public partial class OpponentKinematics : Behaviour
{
}
