/*
 * Blends the camera between two states by letting both place it in turn and mixing the results. On
 * entry it looks up the exec messages of the previous and next states; each exec then sends both,
 * reads the transform after each, and writes the blend. When the blend is complete it hands the
 * state machine over to nextStateId, which must be set before this state is entered.
 */
using Ravix.Core;
namespace Torvan;

/// <summary>
/// A state of the camera's state machine that blends from the previous state to state <see cref="nextStateId"/>:
/// both states' exec messages run each frame and the camera sits at the blend of the two placements.
/// </summary>
public class InterpolateState : Behaviour
{
    public SceneObject? player;
    public FiniteStateMachine? fsm;
    public string prevStateExecMsg = "";
    public string nextStateExecMsg = "";
    public int nextStateId;
    public float interpolateInTime = 1f;
    public float lerpTime;
    public float stateEnterTime;

    public int NextStateId { get => nextStateId; set => nextStateId = value; }
    public float InterpolateInTime { get => interpolateInTime; set => interpolateInTime = value; }

    private static TimeSource? Master => TimeManager.Instance != null ? TimeManager.Instance.MasterSource : null;

    protected override void OnFirstFrame()
    {
        player = World.FindByTag("Player");
        fsm = GetComponent<FiniteStateMachine>();
    }

    /// <summary>
    /// An empty result means an unknown state or no message; the exec step then sends nothing for
    /// that side.
    /// </summary>
    private string ExecMessageOf(int id)
    {
        fsm ??= GetComponent<FiniteStateMachine>();
        if (fsm == null) return "";
        foreach (var s in fsm.states)
            if (s is not null && s.id == id) return s.onExecMessage ?? "";
        return "";
    }

    private void OnInterpolateStateEnter(float time)
    {
        fsm ??= GetComponent<FiniteStateMachine>();
        prevStateExecMsg = fsm != null ? ExecMessageOf(fsm.PrevState) : "";
        nextStateExecMsg = ExecMessageOf(nextStateId);
        lerpTime = 0f;
        stateEnterTime = Master?.TotalTime ?? 0f;
        Log.Info("interpolate state enter" + prevStateExecMsg + "next" + nextStateExecMsg);
    }

    private void OnInterpolateStateExec(float time)
    {
        if (Master is { IsPaused: true }) return;
        // Entered at 10 with a blend time of 2, a call at 11 gives 0.5. A time of 0 or less
        // finishes in the first step.
        lerpTime = interpolateInTime > 0f ? MathX.Clamp01((time - stateEnterTime) / interpolateInTime) : 1f;

        var t = Transform;
        if (prevStateExecMsg.Length > 0) SceneObject.Send(prevStateExecMsg, time, ReceiverRule.Optional);
        // Must be read before the next send, because both messages write to this same transform.
        var fromPosition = t.Position;
        var fromRotation = t.Rotation;
        if (nextStateExecMsg.Length > 0) SceneObject.Send(nextStateExecMsg, time, ReceiverRule.Optional);
        var toPosition = t.Position;
        var toRotation = t.Rotation;
        t.Position = Vec3.Lerp(fromPosition, toPosition, lerpTime);
        t.Rotation = Quat.Slerp(fromRotation, toRotation, lerpTime);

        if (lerpTime >= 1f && fsm != null)
        {
            fsm.State = nextStateId;
            // Sent after the state change, to clear the flag that makes FollowCharacter restart
            // its height smoothing.
            SceneObject.Send("NoFirstFrame", ReceiverRule.Optional);
        }
    }

    private void OnInterpolateStateExit(float time) { }
}
