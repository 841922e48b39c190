namespace Torvan.Content;

/// <summary>
/// The check's driver: rest, full throttle, braking to a stop, a right turn, braking, rest (physics time from the
/// scene's start); it disables itself at 90 s.
/// </summary>
public sealed class VehicleCheckScript : VehicleInputs
{
    private float throttle, steering;
    private bool stopped;
    private int phase = -1;

    public override float Throttle { get => throttle; set { } }
    public override float Steering { get => steering; set { } }
    public override bool Handbrake { get => false; set { } }

    public override void UpdateInputs()
    {
        float t = VehicleCheckLog.Elapsed;
        int now = t < 3f ? 0 : t < 63f ? 1 : t < 73f ? 2 : t < 79f ? 3 : t < 85f ? 4 : t < 90f ? 5 : 6;
        if (now != phase) { phase = now; stopped = false; }
        float speed = VehicleCheckLog.SpeedOf(SceneObject);
        switch (now)
        {
            case 1: throttle = 1f; steering = 0f; break;
            case 2 or 4:
                if (speed < 0.5f) stopped = true;
                throttle = stopped ? 0f : -1f;
                steering = 0f;
                break;
            case 3: throttle = 0.6f; steering = 1f; break;
            case 6: throttle = 0f; steering = 0f; Enabled = false; break;
            default: throttle = 0f; steering = 0f; break;
        }
    }
}
