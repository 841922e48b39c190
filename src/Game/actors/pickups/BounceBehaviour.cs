namespace Torvan;

/// <summary>A small repeating bounce of an object's height: 0.2 s up, 0.5 s down with a bounce.</summary>
public class BounceBehaviour : Behaviour
{
    private const float Unset = -9999f;

    public float startTime, elapsedTime;
    public float startYPosition = Unset, startYPositionTemp = Unset;
    public float animationDuration1 = 0.2f, animationDuration2 = 0.5f;
    public int direction = 1;

    /// <summary>Set while something else tweens the object; the bounce then waits and starts again from where it is.</summary>
    public bool tweenRunning;

    protected override void OnFrame()
    {
        if (tweenRunning) { startYPosition = Unset; direction = 1; return; }
        float now = ActorLinks.MasterTime;
        var lp = Transform.LocalPosition;
        if (startYPosition == Unset) { startTime = now; startYPosition = lp.Y; }
        elapsedTime = now - startTime;
        if (direction == 1)
        {
            float y = Ravix.Math.RavixEasing.EaseOutCubic(MathF.Min(elapsedTime, animationDuration1), startYPosition, 0.2f, animationDuration1);
            Transform.LocalPosition = new Vec3(lp.X, y, lp.Z);
            if (elapsedTime >= animationDuration1) { direction = -1; startTime = now; startYPositionTemp = y; }
        }
        else
        {
            float y = Ravix.Math.RavixEasing.EaseOutBounce(MathF.Min(elapsedTime, animationDuration2), startYPositionTemp, -0.2f, animationDuration2);
            Transform.LocalPosition = new Vec3(lp.X, y, lp.Z);
            if (elapsedTime >= animationDuration2)
            {
                direction = 1;
                startTime = now;
                Transform.LocalPosition = new Vec3(lp.X, startYPosition, lp.Z);
            }
        }
    }

    protected override void OnDestroyed()
    {
        // Only a bounce that has started has a height to return to.
        if (startYPosition == Unset) return;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vec3(lp.X, startYPosition, lp.Z);
    }
}
