namespace Torvan;

/// <summary>The name and upgrade bounds of one normal car, set on its template.</summary>
public class PlayerGameData : Behaviour
{
    public string carName = "";
    public int minAcceleration, maxAcceleration;
    public int minMaxSpeed, maxMaxSpeed;
    public int minResistance, maxResistance;
    public int minTurboSpeed, maxTurboSpeed;
}
