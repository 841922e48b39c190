namespace Torvan;

/// <summary>
/// Least form of the car's road tracker until the track lands: metres along +z from where the run began; the
/// token under the car is the first token of the scene.
/// </summary>
public partial class NeverendingPlayer : Behaviour
{
    private float startZ;
    private bool running;

    public Token? lastToken;

    public float TrackPos => Transform.Position.Z;
    public float SessionMeters => running ? MathF.Max(0f, Transform.Position.Z - startZ) : 0f;
    public Vec3 TokenTangent => Vec3.Forward;
    public float TokenTrasversal => Math.Clamp(Transform.Position.X / TorvanEnvironment.LaneWidthScale, -1f, 1f);
    public bool IsRunning => running;

    public int GetDifficultyValue() => Math.Clamp((int)(SessionMeters / 20f), 0, 100);

    protected override void OnCreate() => lastToken ??= World.FindFirst<Token>();

    protected override void OnAfterFrame()
    {
        if (lastToken == null) lastToken = World.FindFirst<Token>();
    }

    /// <summary>Starts counting the run's metres from the car's place; activates the car and tells it that it runs.</summary>
    public void StartRunning()
    {
        startZ = Transform.Position.Z;
        running = true;
        SceneObject.SetActiveWithChildren(true);
        SceneObject.Send("OnStartRunning", ReceiverRule.Optional);
        var camera = World.FindByTag("MainCamera");
        if (camera != null) camera.Send("OnStartRunning", ReceiverRule.Optional);
    }

    private void OnGameover() => running = false;
    private void OnInit() { }
}
