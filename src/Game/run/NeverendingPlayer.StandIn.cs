namespace Torvan;

/// <summary>Least form of the road tracker: the token under the car is the first token of the scene.</summary>
public partial class NeverendingPlayer : Behaviour
{
    public Token? lastToken;
    public float trackPos;
    public float sessionMeters;

    public float TrackPos => trackPos;
    public float SessionMeters => sessionMeters;
    public Vec3 TokenTangent => Vec3.Forward;
    public float TokenTrasversal => lastToken == null || lastToken.width <= 0f ? 0f : Transform.Position.X / (lastToken.width * 0.5f);

    protected override void OnCreate() => lastToken ??= World.FindFirst<Token>();

    protected override void OnAfterFrame()
    {
        if (lastToken == null) lastToken = World.FindFirst<Token>();
        trackPos = Transform.Position.Z;
    }

    /// <summary>Activates the car with its children and tells it that it runs.</summary>
    public void StartRunning()
    {
        SceneObject.SetActiveWithChildren(true);
        SceneObject.Send("OnStartRunning", ReceiverRule.Optional);
    }
}
