namespace Torvan;

/// <summary>A source of driving commands on a car; the car's model polls every enabled one each step, the last wins.</summary>
public class VehicleInputs : Behaviour
{
    private float throttle;
    private float steering;
    private bool handbrake;

    /// <summary>-1 (full brake or reverse) to 1 (full throttle); non-finite values read as 0.</summary>
    public virtual float Throttle { get => throttle; set => throttle = Clean(value); }

    /// <summary>-1 (left) to 1 (right); non-finite values read as 0.</summary>
    public virtual float Steering { get => steering; set => steering = Clean(value); }

    public virtual bool Handbrake { get => handbrake; set => handbrake = value; }

    public virtual void UpdateInputs() { }

    public void DisableInputs() => Enabled = false;

    private static float Clean(float v) => float.IsFinite(v) ? MathX.Clamp(v, -1f, 1f) : 0f;
}

/// <summary>The keyboard's driving axes: "Vertical" throttle, "Horizontal" steering (softened near centre), Space handbrake.</summary>
public class KeyboardInputs : VehicleInputs
{
    public override float Throttle { get => Clean(Input.GetAxis("Vertical")); set { } }

    public override float Steering
    {
        get
        {
            float h = Clean(Input.GetAxis("Horizontal"));
            return MathF.Sign(h) * MathF.Pow(MathF.Abs(h), 0.55f);
        }
        set { }
    }

    public override bool Handbrake { get => Input.KeyHeld(Key.Space); set { } }

    private void SetAIEnabled(bool enabled) => Enabled = !enabled;

    private static float Clean(float v) => float.IsFinite(v) ? MathX.Clamp(v, -1f, 1f) : 0f;
}
