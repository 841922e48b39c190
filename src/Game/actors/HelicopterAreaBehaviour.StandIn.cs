namespace Torvan;

/// <summary>Least form of the helicopter's shooting area.</summary>
public partial class HelicopterAreaBehaviour : Behaviour
{
    public void StopShooting() { }
}
