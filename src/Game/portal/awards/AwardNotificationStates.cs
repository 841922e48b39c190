/*
 * Drives one award's picture through its display cycle: available, waiting for a slot, moving in,
 * showing, moving out, then available again. The notification's frame tick updates its state
 * machine, and the moving and showing states change state themselves when their distance or time
 * is used up. Two steps come from outside: setting NotificationData starts the wait, and setting
 * AllocatedSlot starts the slide in. The position lives on the notification's transform, so the
 * states keep just destination, direction and timing.
 */
namespace com.quillora.awards;

public static class AwardStateId
{
    public const string AVAILABLE = "available";
    public const string WAITING_FOR_SLOT = "waiting_for_slot";
    public const string MOVING_IN = "moving_in";
    public const string DISPLAYING = "showing";
    public const string MOVING_OUT = "moving_out";
    public const string LOADING_ICON = "loading_icon";
}

/// <summary>A state of an award notification, with the movement both sliding states share.</summary>
public class AwardNotificationState : State
{
    protected AwardNotification _award;
    protected float _speed;
    protected float _destinationX, _destinationY;
    protected float _distX, _distY;
    protected float _directionX, _directionY;
    protected float _distance;
    protected float _lastDirectionX, _lastDirectionY;
    protected bool _directionChanged;

    /// <summary>
    /// Reading award.StateMachine here does not start a second build, because that getter stores
    /// the new machine in its field before it creates the states.
    /// </summary>
    public AwardNotificationState(string id, AwardNotification award) : base(id, award.StateMachine) => _award = award;

    // The notification's machine is being built when its states are made, so it is read when needed.
    protected StateMachine Machine => _award.StateMachine;

    /// <summary>
    /// Turns the way to the destination into a length and a unit direction, ignoring depth: from
    /// (0, 0) to (0.3, 0.4) gives 0.5 and (0.6, 0.8). At distance zero the direction is zero too,
    /// which avoids a division by zero.
    /// </summary>
    protected void ComputeDistanceAndDirection()
    {
        var p = _award.Transform.Position;
        _distX = _destinationX - p.X;
        _distY = _destinationY - p.Y;
        _distance = MathF.Sqrt(_distX * _distX + _distY * _distY);
        if (_distance > 0f) { _directionX = _distX / _distance; _directionY = _distY / _distance; }
        else { _directionX = _directionY = 0f; }
    }

    protected void StartMoving(float destinationX, float destinationY, float depth)
    {
        _destinationX = destinationX;
        _destinationY = destinationY;
        var p = _award.Transform.Position;
        _award.Transform.Position = new Vec3(p.X, p.Y, depth);
        ComputeDistanceAndDirection();
        // Seeds the direction that the first frame compares with. Left at zero, the reversal test
        // would give 0 <= 0 and the slide would end at once.
        _lastDirectionX = _directionX;
        _lastDirectionY = _directionY;
    }

    /// <summary>
    /// One frame of sliding; true on arrival, which snaps to the destination. Arrival: a direction component
    /// turned from positive to not positive, the rest is within this frame's step, or the direction reversed.
    /// A frame of no time moves nothing and arrives only when already there.
    /// </summary>
    protected bool MoveTowardsDestination(float depth)
    {
        float dt = Time.Delta;
        ComputeDistanceAndDirection();
        bool turned = (_lastDirectionX > 0f && _directionX <= 0f) || (_lastDirectionY > 0f && _directionY <= 0f);
        bool reversed = _directionX * _lastDirectionX + _directionY * _lastDirectionY <= 0f;
        // With speed 0.5 and a frame of 0.02 s the step is 0.01, so a remaining 0.008 counts as
        // arrival instead of overshooting.
        bool arrived = _distance == 0f || (dt > 0f && (turned || reversed || _distance <= _speed * dt));
        _directionChanged = turned || reversed;
        if (arrived)
        {
            _award.Transform.Position = new Vec3(_destinationX, _destinationY, depth);
            return true;
        }
        if (dt > 0f)
        {
            var p = _award.Transform.Position;
            _award.Transform.Position = new Vec3(p.X + _directionX * _speed * dt, p.Y + _directionY * _speed * dt, depth);
            _lastDirectionX = _directionX;
            _lastDirectionY = _directionY;
        }
        return false;
    }
}

public class Available : AwardNotificationState
{
    public Available(AwardNotification award) : base(AwardStateId.AVAILABLE, award) { }
}

/// <summary>
/// Has no Update of its own: it is left when the AllocatedSlot setter finds the notification in
/// this state.
/// </summary>
public class WaitingForSlot : AwardNotificationState
{
    public WaitingForSlot(AwardNotification award) : base(AwardStateId.WAITING_FOR_SLOT, award) { }
    public override void Enter() => _award.RequestAwardSlot();
}

public class MovingIn : AwardNotificationState
{
    public MovingIn(AwardNotification award) : base(AwardStateId.MOVING_IN, award) => _speed = AwardNotification.Speed;

    private static float Depth => QuilloraAwards.ZDepth - 0.0001f;

    public override void Enter()
    {
        var slot = _award.AllocatedSlot;
        // Without a slot the destination is the current position, so the distance is zero and the
        // next Update goes on to showing.
        var destination = slot?.Position ?? _award.Transform.Position;
        StartMoving(destination.X, destination.Y, Depth);
    }

    public override void Update()
    {
        if (MoveTowardsDestination(Depth)) Machine.ChangeState(AwardStateId.DISPLAYING);
    }
}

public class Displaying : AwardNotificationState
{
    private float _elapsedTime;
    private readonly float _waitTime;

    public Displaying(AwardNotification award) : base(AwardStateId.DISPLAYING, award) => _waitTime = AwardNotification.WaitTime;

    public override void Enter()
    {
        _elapsedTime = 0f;
        var p = _award.Transform.Position;
        _award.Transform.Position = new Vec3(p.X, p.Y, QuilloraAwards.ZDepth);
    }

    public override void Update()
    {
        _elapsedTime += Time.Delta;
        // The comparison is strict: with a wait of 1.5 and frames of 0.5 s, the third frame
        // reaches 1.5 and stays, the fourth moves out.
        if (_elapsedTime > _waitTime) Machine.ChangeState(AwardStateId.MOVING_OUT);
    }

    public override void Exit() => _elapsedTime = 0f;
}

public class MovingOut : AwardNotificationState
{
    public MovingOut(AwardNotification award) : base(AwardStateId.MOVING_OUT, award) => _speed = AwardNotification.Speed;

    private static float Depth => QuilloraAwards.ZDepth - 0.0002f;

    public override void Enter()
    {
        // Freeing the slot before the slide lets the next waiting notification take it while this
        // picture is still leaving.
        _award.VacantedSlot();
        StartMoving(_award.StartPos.X, _award.StartPos.Y, Depth);
    }

    public override void Update()
    {
        if (MoveTowardsDestination(Depth)) Machine.ChangeState(AwardStateId.AVAILABLE);
    }

    public override void Exit()
    {
        // Parks the picture off screen at the depth MovingIn uses, as arrival left it at this
        // state's own depth.
        var s = _award.StartPos;
        _award.Transform.Position = new Vec3(s.X, s.Y, QuilloraAwards.ZDepth - 0.0001f);
    }
}
