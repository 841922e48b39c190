using Ravix.Core;
namespace Torvan;

/// <summary>
/// Desktop steering: Left or A steers left, Right or D right, sent to the car as the same four messages the HUD's
/// touch halves send. A tap within one frame still changes one lane: its release waits for a physics step.
/// </summary>
public class PlayerInputs : Behaviour
{
    public PlayerKinematics? playerKinematics;
    public bool stopInputs = true;
    public int newDirection;
    public bool inputsLocked, isTimeout, isFinished, wasPaused;
    public float pauseTimer;

    private readonly Side left = new(Key.Left, Key.A, "OnLeftInputDown", "OnLeftInputUp", TorvanTutorialManager.TutorialActions.TapLeft);
    private readonly Side right = new(Key.Right, Key.D, "OnRightInputDown", "OnRightInputUp", TorvanTutorialManager.TutorialActions.TapRight);

    /// <summary>One steering side: its two keys and what it last told the car.</summary>
    private sealed class Side
    {
        public readonly Key key1, key2;
        public readonly string downMessage, upMessage;
        public readonly TorvanTutorialManager.TutorialActions tap;
        public bool reportedDown;
        public bool releasePending;
        public bool stepSeen;
        public bool ignoreUntilReleased;

        public Side(Key key1, Key key2, string down, string up, TorvanTutorialManager.TutorialActions tap)
        {
            this.key1 = key1;
            this.key2 = key2;
            downMessage = down;
            upMessage = up;
            this.tap = tap;
        }

        public bool Held => Input.KeyHeld(key1) || Input.KeyHeld(key2);
        public bool PressedThisFrame => Input.KeyDown(key1) || Input.KeyDown(key2);
    }

    protected override void OnCreate() => playerKinematics = GetComponent<PlayerKinematics>();

    protected override void OnFrame()
    {
        if (stopInputs)
        {
            // Keys held while inputs are off count only at their next press.
            left.ignoreUntilReleased |= left.Held;
            right.ignoreUntilReleased |= right.Held;
            return;
        }
        Step(left);
        Step(right);
    }

    private void Step(Side side)
    {
        if (side.releasePending)
        {
            if (side.stepSeen) Release(side);
            return;
        }
        StepKeys(side);
    }

    /// <summary>A tap's release waits until a physics step has run with it pressed, so the car has seen it.</summary>
    protected override void OnPhysicsStep()
    {
        if (left.releasePending) left.stepSeen = true;
        if (right.releasePending) right.stepSeen = true;
    }

    private void StepKeys(Side side)
    {
        bool held = side.Held;
        if (side.ignoreUntilReleased)
        {
            if (held && !side.PressedThisFrame) return;
            side.ignoreUntilReleased = false;
        }
        if (!side.reportedDown)
        {
            if (held)
            {
                Press(side);
            }
            else if (side.PressedThisFrame)
            {
                Press(side);
                side.releasePending = true;
                side.stepSeen = false;
            }
            else if (AnyKeyUp(side))
            {
                // A release without a press still clears the flag and counts a tap.
                TellTutorial(side);
                Send(side.upMessage, ReceiverRule.Optional);
            }
        }
        else if (!held)
        {
            Release(side);
        }
    }

    private static bool AnyKeyUp(Side side) => Input.KeyUp(side.key1) || Input.KeyUp(side.key2);

    private void Press(Side side)
    {
        side.reportedDown = true;
        Send(side.downMessage, ReceiverRule.Optional);
    }

    private void Release(Side side)
    {
        side.releasePending = false;
        side.reportedDown = false;
        TellTutorial(side);
        Send(side.upMessage, ReceiverRule.Optional);
    }

    private static void TellTutorial(Side side) => TorvanTutorialManager.Get()?.OnInputProcessed(side.tap);

    /// <summary>Inputs go off: every direction still reported down is released, without telling the tutorial.</summary>
    private void StopInputs()
    {
        stopInputs = true;
        ReleaseSilently(left);
        ReleaseSilently(right);
    }

    private void ReleaseSilently(Side side)
    {
        side.ignoreUntilReleased |= side.Held;
        if (!side.reportedDown && !side.releasePending) return;
        side.reportedDown = false;
        side.releasePending = false;
        Send(side.upMessage, ReceiverRule.Optional);
    }

    private void OnReset() => stopInputs = false;
    private void OnStartRunning() => stopInputs = false;
    private void OnResume() => stopInputs = false;
    private void OnInitSession() => stopInputs = false;
    private void OnStartGameplay() => stopInputs = false;
    private void OnPause() => StopInputs();
    private void OnDead() => StopInputs();
    private void OnSlideShow() => StopInputs();

    private void OnFinished()
    {
        Log.Info("PlayerInputs - OnFinished");
        isFinished = true;
        StopInputs();
    }

    private void OnTimeout()
    {
        Log.Info("PlayerInputs - OnFinished");
        isTimeout = true;
        StopInputs();
    }

    public void ReturnFromPause()
    {
        wasPaused = true;
        pauseTimer = 0f;
    }
}
