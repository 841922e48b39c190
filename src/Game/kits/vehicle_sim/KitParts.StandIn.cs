using Ravix.Racing;

namespace Torvan;

/// <summary>A car's sounds; the least form until the circuit kit's sounds land.</summary>
public class VehicleSounds : Behaviour
{
    public void Init() { }

    public void OnCollision(Contact collision) { }
}

/// <summary>A wheel's graphics: registers with the car's model as its wheel <see cref="index"/> at creation.</summary>
public class WheelGraphics : Behaviour
{
    public int index;
    public bool PlayerAiEnabled { get; private set; }

    protected override void OnCreate()
    {
        var model = SceneObject.GetComponentInParent<VehiclePhysics>();
        model?.RegisterWheelGraphics(index, this);
    }

    public void IsPlayerAiEnabled(bool enabled) => PlayerAiEnabled = enabled;

    /// <summary>Quads of the wheel's skid-mark ribbon with a non-zero area.</summary>
    public int SkidQuads => 0;
}
