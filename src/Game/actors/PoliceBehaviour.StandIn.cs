namespace Torvan;

/// <summary>Least form of a police car: its entry style and turn in its group; it is never taken down.</summary>
public partial class PoliceBehaviour : Behaviour
{
    public TorvanEnemiesManager.EnterStyle enterStyle;
    public int MyTurn;
    public bool CanBeDestroyed => false;
}
