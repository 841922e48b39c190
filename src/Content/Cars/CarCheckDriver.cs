/*
 * Runs on two timers advanced by OnFrame: one alternates steering taps, the other walks through a
 * cycle of power-up messages. Commands go to the car as named messages, and CallLater sends the
 * releases and endings that follow them. Each frame also holds the slow car at its speed, brings
 * it back once it has been passed, slides the road along and records top speed and engine pitch.
 * OnFirstFrame has to find the car's kinematics, or OnFrame does nothing.
 */
using System.Globalization;
using Ravix.Core;

namespace Torvan.Content;

/// <summary>
/// Drives the "car_check" run: sends the run's start messages, steers into the slow car's lane and out again every
/// 4 s, every 5 s sends the next power-up message, and writes the summary line at quit. Keys, the window's halves
/// and C (camera views) work too.
/// </summary>
public sealed class CarCheckDriver : Behaviour
{
    public SceneObject? car;
    public SceneObject? slowCar;
    public TorvanSpawnManager? spawner;
    public TorvanGameplay? gameplay;
    public Transform? road, verge;
    public FollowCharacter? follow;
    public float slowSpeed = 150f / 3.6f;

    private PlayerKinematics? kinematics;
    private PlayerSounds? sounds;
    private CarCheckCounters? counters;
    private Body? slowBody;
    private float time;
    private float nextSteer = 4f, nextPower = 5f;
    /// <summary>
    /// The two pointer flags hold the last frame's state, so PointerHalves can tell a change from a
    /// held button.
    /// </summary>
    private bool inSlowLane, pointerLeft, pointerRight;
    private int powerIndex;
    private int laneChanges, drafts;
    /// <summary>
    /// minPitch starts at the largest float so that the first sample replaces it; Summary turns an
    /// untouched value into 0.
    /// </summary>
    private float topKmh, minPitch = float.MaxValue, maxPitch;

    protected override void OnFirstFrame()
    {
        if (car == null) return;
        kinematics = car.GetComponent<PlayerKinematics>();
        sounds = car.GetComponent<PlayerSounds>();
        counters = car.GetComponent<CarCheckCounters>();
        slowBody = slowCar != null ? slowCar.GetComponent<Body>() : null;
        if (slowBody != null) slowBody.Velocity = new Vec3(0f, 0f, slowSpeed);

        CarStage.StartRun(car, gameplay);
    }

    protected override void OnFrame()
    {
        // The helpers called from here use car! and rely on this check.
        if (car == null || kinematics == null) return;
        time += Time.Delta;
        if (Input.KeyDown(Key.C)) follow?.CameraPlusPlus();
        PointerHalves();

        if (time >= nextSteer)
        {
            // Gives 1.2 s in the slow lane and 2.8 s out of it: left at 4 s, right at 5.2 s, left
            // again at 8 s. Adding to nextSteer rather than to the current time keeps a late frame
            // from shifting the schedule.
            nextSteer += inSlowLane ? 2.8f : 1.2f;
            Steer(inSlowLane ? "Right" : "Left");
            if (!inSlowLane) PlaceSlowCarAhead(32f);
            inSlowLane = !inSlowLane;
        }
        if (time >= nextPower)
        {
            nextPower += 5f;
            NextPower();
        }

        var carPos = car.Transform.Position;
        if (slowCar != null && slowBody != null)
        {
            // Rewritten each frame, so a bump cannot leave the slow car at another speed.
            slowBody.Velocity = new Vec3(0f, 0f, slowSpeed);
            if (slowCar.Transform.Position.Z < carPos.Z - 30f) PlaceSlowCarAhead(120f);
        }
        // Moves the planes in whole 20 m steps, so the dashes do not appear to slide with the car.
        // At Z = 47 the centre is 40 + 150 = 190 and the 400 m planes span -10 to 390. The car
        // keeps 50 to 70 m of road behind it and at least 330 m ahead.
        float snap = MathF.Floor(carPos.Z / 20f) * 20f + 150f;
        if (road != null) road.Position = new Vec3(0f, -0.5f, snap);
        if (verge != null) verge.Position = new Vec3(0f, -0.52f, snap);

        topKmh = MathF.Max(topKmh, kinematics.Speed * VehicleUtils.ToKmh);
        var engine = sounds?.engineSource;
        if (engine != null && engine.IsPlaying)
        {
            minPitch = MathF.Min(minPitch, engine.Pitch);
            maxPitch = MathF.Max(maxPitch, engine.Pitch);
        }
    }

    /// <summary>A press and, a few frames later, a release of one side, as a tap on the HUD sends them.</summary>
    private void Steer(string side)
    {
        // Builds names such as OnLeftInputDown, so the side must be spelled exactly "Left" or
        // "Right".
        car!.Send("On" + side + "InputDown", ReceiverRule.Optional);
        CallLater(side == "Left" ? nameof(ReleaseLeft) : nameof(ReleaseRight), 0.1f);
    }

    private void ReleaseLeft() => car?.Send("OnLeftInputUp", ReceiverRule.Optional);
    private void ReleaseRight() => car?.Send("OnRightInputUp", ReceiverRule.Optional);

    /// <summary>The window's left and right halves stand in for the HUD's steering buttons.</summary>
    private void PointerHalves()
    {
        bool held = Pointer.Held;
        bool left = held && Pointer.Position.X < Screen.Width * 0.5f;
        bool right = held && !left;
        // Sends only on a change. Dragging from the left half to the right while held sends the
        // left release and the right press in one frame; the exact middle counts as right.
        if (left != pointerLeft) car!.Send(left ? "OnLeftInputDown" : "OnLeftInputUp", ReceiverRule.Optional);
        if (right != pointerRight) car!.Send(right ? "OnRightInputDown" : "OnRightInputUp", ReceiverRule.Optional);
        pointerLeft = left;
        pointerRight = right;
    }

    private void PlaceSlowCarAhead(float metres)
    {
        if (slowCar == null || car == null || slowBody == null) return;
        slowBody.Position = new Vec3(TorvanEnvironment.lanes[1] * 8.75f, 0f, car.Transform.Position.Z + metres);
        slowBody.Velocity = new Vec3(0f, 0f, slowSpeed);
    }

    private void NextPower()
    {
        // One step every 5 s makes a cycle of 35 s: turbo goes on at 5 s and off at 10 s, and the
        // jump comes at 35 s. The slipstream starts with true and ends with false, the blink the
        // other way round.
        switch (powerIndex++ % 7)
        {
            case 0: car!.Send("OnTurboActive", true, ReceiverRule.Optional); break;
            case 1: car!.Send("OnTurboActive", false, ReceiverRule.Optional); break;
            case 2: car!.Send("OnSlipstreamActive", true, ReceiverRule.Optional); CallLater(nameof(EndSlipstream), 2f); break;
            case 3: car!.Send("OnShieldActive", true, ReceiverRule.Optional); break;
            case 4: car!.Send("ActivateMagnetFx", true, ReceiverRule.Optional); break;
            case 5: car!.Send("ActivateBlink", false, ReceiverRule.Optional); CallLater(nameof(EndBlink), 1.5f); break;
            default: car!.Send("CompleteJump", 7f, ReceiverRule.Optional); break;
        }
    }

    private void EndSlipstream() => car?.Send("OnSlipstreamActive", false, ReceiverRule.Optional);
    private void EndBlink() => car?.Send("ActivateBlink", true, ReceiverRule.Optional);

    /// <summary>
    /// Counts messages, not lanes: the argument is ignored, so a move across two lanes in one
    /// message adds one.
    /// </summary>
    private void OnLaneChanged(int lanes) => laneChanges++;
    private void OnDraft() => drafts++;

    /// <summary>The summary of the drive, as written at quit.</summary>
    public string Summary()
    {
        // Keeps the decimal point the same whatever the machine's language.
        var inv = CultureInfo.InvariantCulture;
        float low = minPitch == float.MaxValue ? 0f : minPitch;
        return string.Format(inv, "car_check {0}: {1} lane changes, top {2:0} km/h, {3} drafts, {4} hits, {5} jumps, engine pitch {6:0.00}-{7:0.00}",
            car != null ? car.Name : "?", laneChanges, topKmh, drafts, counters?.hits ?? 0, counters?.jumps ?? 0, low, maxPitch);
    }

    protected override void OnAppQuit() => Log.Info(Summary());
}
