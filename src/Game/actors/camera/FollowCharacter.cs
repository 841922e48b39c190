/*
 * Places the game camera behind the player's car once per follow step. The state machine's
 * messages enter OnFollowCharaEnter and then OnFollowCharaExec, which applies the current preset,
 * smooths the pivot height, eases the offsets, writes position and rotation, and advances any
 * shake. The source offset is where the camera sits relative to the pivot, and the target offset
 * is the point it looks at. Button and vehicle calls change camIndex, whose view is copied into
 * preset 3 and picked up by the next step. Times are measured on the master clock, so OnFirstFrame
 * must have set up the car, the presets and the special camera data first.
 */
using Ravix.Core;
using Ravix.Math;

namespace Torvan;

/// <summary>
/// The main camera during the game: on the road's centre line at the car's distance, behind and above it by a
/// preset the player cycles, pulled back with speed and shaken on landings and mud. Its placement runs as the
/// follow state of the camera's state machine, after the car has moved.
/// </summary>
public partial class FollowCharacter : Behaviour
{
    /// <summary>A camera shake request.</summary>
    public sealed class ShakeData
    {
        public float duration;
        public float noise;
        /// <summary>
        /// Seconds over which the strength builds up to noise; 0 or less gives full strength at
        /// once.
        /// </summary>
        public float smoothTime;

        public ShakeData(float duration, float noise, float smoothTime)
        {
            this.duration = duration;
            this.noise = noise;
            this.smoothTime = smoothTime;
        }
    }

    public SceneObject? player;
    /// <summary>
    /// Starting values that hold until OnFirstFrame applies a preset, which replaces them for
    /// cameraIndex 0 to 3.
    /// </summary>
    public Vec3 sourceOffset = new(0f, 2.5f, -3.4f), targetOffset = new(0f, 1.7f, 0f);
    public float heightSmoothing = 4f;
    public PlayerKinematics? kinematics;
    public Transform? playerRoot;
    public float lastPivotHeight;
    public Vec3 offset;
    public Vec3 prevPlayerPivot;
    public float heightVelocity;
    public Vec3 defaultSourceOffset, defaultTargetOffset;
    public bool interpolating;
    /// <summary>
    /// Asks the next follow step to zero the pivot height rather than smooth it.
    /// </summary>
    public bool firstFrame;
    public float currHeightSmoothing;
    public Vec3 noise;
    public float noiseStrength, noiseStrengthVel;
    public bool shakeCameraActive;
    public float shakeStartTime;
    public ShakeData currentShakeData = new(0f, 0f, 0f);
    public Vec3 lastSourceOffset, lastTargetOffset;
    public float smoothTime = 0.1f;
    public bool actionTaken;
    /// <summary>
    /// Master clock time of the car's death; -1 means that no death is pending.
    /// </summary>
    public float deadTime = -1f;
    public bool slideshowActive; public float slideshowEnterTime = 3f, slideshowExitTime = 1.5f;
    public bool turboCameraActive; public float turboCameraEnterTime = 3f, turboCameraExitTime = 1.5f;
    public bool finalCameraActive; public float finalCameraEnterTime = 3f, finalCameraExitTime = 1.5f;
    public float oldFov = 70f;
    public Vec3 oldCamSourceOffset = new(0f, 8.5f, -4.5f), oldCamTargetOffset = new(0f, 0.9f, 5.3f);
    public float startEaseTime, easeTimeDuration = 1f;
    public Vec3 goalSourceOffset, goalTargetOffset;
    /// <summary>
    /// Chooses the preset: 0 is the old camera, 1 to 3 are entries of the arrays below. It is not
    /// the same as camIndex, which chooses the view written into preset 3.
    /// </summary>
    public int cameraIndex = 3;
    public float[] cameraFovs = { 55f, 60f, 55f };
    public Vec3[] cameraSourceOffsets = { new(0f, 5.8f, -3.8f), new(0f, 6.04f, -4.0f), new(0f, 4.0f, -3.7f) };
    public Vec3[] cameraTargetOffsets = { new(0f, 2.2f, 2.5f), new(0f, 1.35f, 3.36f), new(0f, 1.45f, 5.3f) };
    public Vec3 testNewTurboSourceOffset = new(0f, 5.8f, -4.0f), testNewTurboTargetOffset = new(0f, 2.1f, 2.5f);
    public Vec3 testNewFinalSourceOffset = new(-6.5f, 5.0f, -5.5f), testNewFinalTargetOffset = new(-4.5f, 1.7f, 0f);
    public Vec3 slideshowSourceOffset = new(4.0f, 5.0f, -2.0f), slideshowTargetOffset = new(0f, 0f, 2.5f);
    /// <summary>
    /// True while the camera is at its default view; the slideshow and final camera events both
    /// flip it to know whether to go or return.
    /// </summary>
    public bool defaultPosition = true;
    public Vec3 testTurboSourceOffset = new(0f, 6.0f, -2.0f), testTurboTargetOffset = new(0f, 2.6f, 2.5f);
    public Vec3 finalSourceOffset = new(-5.5f, 5.0f, -4.0f), finalTargetOffset = new(-4.5f, 1.7f, 0f);
    public SceneObject? playerRef;
    public int camIndex = 1;
    /// <summary>
    /// The view to return to after a special vehicle; 0 until SpecialVechicleCam has stored one.
    /// </summary>
    public int lastCam;

    /// <summary>The views written into preset 3: source offset, target offset and pitch.</summary>
    private static readonly (Vec3 source, Vec3 target, float pitch)[] Views =
    {
        (new Vec3(0f, 8.5f, -6.7f), new Vec3(0f, 1.45f, 5.3f), 0f),
        (new Vec3(0f, 4.0f, -3.7f), new Vec3(0f, 1.45f, 5.3f), 0f),
        (new Vec3(0f, 3.77f, -1.45f), new Vec3(0f, 1.72f, 5.3f), 21.847f),
    };

    /// <summary>
    /// Each thread has its own current camera, and a thread that has created none reads null.
    /// </summary>
    [ThreadStatic] private static FollowCharacter? instance;

    /// <summary>The camera the in-run buttons call.</summary>
    public static FollowCharacter? Instance => instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        // Clears the entry only if it still points here, so a newer camera that has already
        // registered is kept.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static readonly string[] PresetNames = { "camera 1 on", "camera 2 on", "camera 3 on" };

    private Camera? cameraComponent;
    private Quat viewRotation = Quat.Identity;

    private static TimeSource? Master => TimeManager.Instance != null ? TimeManager.Instance.MasterSource : null;
    /// <summary>
    /// Without a time manager this stays at 0, so eases and shakes do not advance.
    /// </summary>
    private static float Now => Master?.TotalTime ?? 0f;
    private static bool Paused => Master is { IsPaused: true };

    /// <summary>The preset's field of view (<see cref="oldFov"/> for preset 0).</summary>
    public float CurrentFov => cameraIndex is >= 1 and <= 3 ? cameraFovs[cameraIndex - 1] : oldFov;

    protected override void OnFirstFrame()
    {
        cameraComponent = GetComponent<Camera>();
        FollowPlayer(player);
        lastPivotHeight = 0f;
        lastSourceOffset = defaultSourceOffset = goalSourceOffset = sourceOffset;
        lastTargetOffset = defaultTargetOffset = goalTargetOffset = targetOffset;
        currentShakeData = new ShakeData(0f, 0f, 0f);
        var loader = TorvanDataLoader.Instance;
        if (loader != null)
        {
            ReadSpecialCamera(loader.GetSlideshowData(), out slideshowActive, out slideshowEnterTime, out slideshowExitTime);
            ReadSpecialCamera(loader.GetTurboCameraData(), out turboCameraActive, out turboCameraEnterTime, out turboCameraExitTime);
            ReadSpecialCamera(loader.GetFinalCameraData(), out finalCameraActive, out finalCameraEnterTime, out finalCameraExitTime);
        }
        ChangeCamera();
        // Runs after ChangeCamera, so view 1 is written into preset 3 now but reaches the offsets
        // at the next ChangeCamera call, in the first follow step.
        SwitchCamera();
    }

    /// <summary>[active, enter time, exit time]; data shorter than three or not finite reads [0, 3, 1.5].</summary>
    private static void ReadSpecialCamera(float[]? data, out bool active, out float enter, out float exit)
    {
        // One bad value drops all three, so an enter time is not paired with an exit time from
        // other data.
        if (data is null || data.Length < 3 || !float.IsFinite(data[0]) || !float.IsFinite(data[1]) || !float.IsFinite(data[2]))
        {
            Log.Once("camera-special-data", "FollowCharacter: special camera data is short or not finite; [0, 3, 1.5] used");
            data = new[] { 0f, 3f, 1.5f };
        }
        // Exactly 1 switches the camera on; 0.5 or 2 leaves it off.
        active = data[0] == 1f;
        enter = data[1];
        exit = data[2];
    }

    /// <summary>
    /// Called at the start and on each change of car. A null car clears kinematics and playerRoot
    /// as well, so the follow step does not read the previous car.
    /// </summary>
    private void FollowPlayer(SceneObject? car)
    {
        player = car;
        kinematics = car != null ? car.GetComponent<PlayerKinematics>() : null;
        playerRoot = car != null ? car.Transform.Find("player/ROOT") : null;
        if (car != null && playerRoot == null) Log.Once("camera-no-root", "FollowCharacter: the car has no player/ROOT");
    }

    private void OnChangePlayerCar() => FollowPlayer(World.FindByTag("Player"));

    /// <summary>
    /// InterpolateState sends this by name when its blend ends. With the flag clear, the next
    /// follow step goes on smoothing the height, which avoids a jump.
    /// </summary>
    private void NoFirstFrame() => firstFrame = false;

    // ---- presets and views ----

    /// <summary>Applies preset <see cref="cameraIndex"/>; runs every frame, so an eased move shows only between frames.</summary>
    public string ChangeCamera()
    {
        if (cameraIndex == 0)
        {
            if (cameraComponent != null) cameraComponent.FieldOfView = oldFov;
            SetAllOffsets(oldCamSourceOffset, oldCamTargetOffset);
            return "Old camera on";
        }
        // An index outside 0 to 3 changes nothing and just gives back a text.
        if (cameraIndex is >= 1 and <= 3)
        {
            if (cameraComponent != null) cameraComponent.FieldOfView = cameraFovs[cameraIndex - 1];
            SetAllOffsets(cameraSourceOffsets[cameraIndex - 1], cameraTargetOffsets[cameraIndex - 1]);
        }
        return cameraIndex is >= 1 and <= 3 ? PresetNames[cameraIndex - 1] : "camera " + cameraIndex + " on";
    }

    /// <summary>
    /// Last, goal and default are set together, so Ease has no distance left to cover after a
    /// preset is applied.
    /// </summary>
    private void SetAllOffsets(Vec3 source, Vec3 target)
    {
        sourceOffset = defaultSourceOffset = lastSourceOffset = goalSourceOffset = source;
        targetOffset = defaultTargetOffset = lastTargetOffset = goalTargetOffset = target;
    }

    /// <summary>Writes view <see cref="camIndex"/> into preset 3; any other index leaves it.</summary>
    private void SwitchCamera()
    {
        if (camIndex is < 1 or > 3) return;
        var v = Views[camIndex - 1];
        // Overwrites the third array entry for good; the view is therefore seen while cameraIndex
        // is 3.
        cameraSourceOffsets[2] = v.source;
        cameraTargetOffsets[2] = v.target;
        // The fixed rotation matters for view 3, where the follow step uses it in place of LookAt.
        viewRotation = Quat.Euler(v.pitch, 0f, 0f);
        Transform.Rotation = viewRotation;
    }

    /// <summary>The camera button: the next view, after 3 back to 1.</summary>
    public void CameraPlusPlus()
    {
        camIndex = camIndex >= 3 ? 1 : camIndex + 1;
        SwitchCamera();
    }

    /// <summary>
    /// Switches to view 1 and remembers the player's choice. Pair each call with SwitchToLastCam: a
    /// second call in between would store 1 over that choice.
    /// </summary>
    public void SpecialVechicleCam()
    {
        lastCam = camIndex;
        camIndex = 1;
        SwitchCamera();
    }

    public void SwitchToLastCam()
    {
        camIndex = lastCam;
        SwitchCamera();
    }

    // ---- follow state ----

    private void OnFollowCharaEnter(float time)
    {
        if (player != null) prevPlayerPivot = player.Transform.Position;
        currHeightSmoothing = heightSmoothing;
        // Cancels a pending return to the off-game view, and actionTaken is reopened for the next
        // death.
        deadTime = -1f;
        firstFrame = true;
        actionTaken = false;
    }

    private void OnFollowCharaExit(float time) { }

    private void OnFollowCharaExec(float time)
    {
        // Comes before the player check, so the field of view and offsets are applied even when
        // there is no car.
        ChangeCamera();
        if (player == null) return;
        float dt = Time.PhysicsStep;
        float now = Now;
        var car = player.Transform;
        var carPosition = car.Position;

        if (firstFrame)
        {
            lastPivotHeight = 0f;
            heightVelocity = 0f;
            firstFrame = false;
        }
        else
        {
            // Brings the smoothing time back to 0.1 at 2.5 per second, so a value of 0.35 takes
            // 0.1 s to return.
            smoothTime = MathX.MoveTowards(smoothTime, 0.1f, dt * 2.5f);
            lastPivotHeight = MathX.SmoothDamp(lastPivotHeight, 0f, ref heightVelocity, smoothTime, 50f, dt);
        }
        // Drops the car's X and Y, which keeps the camera on the road's centre line and steady
        // when the car rises.
        prevPlayerPivot = new Vec3(0f, 0f, carPosition.Z);

        float forwardSpeed = kinematics != null ? kinematics.Speed : 0f;
        // Pulls the camera back with speed. After the factor 0.1 below, a speed of 60 gives -30 *
        // 0.1 = 3 units further back. The look-at point gets the same shift, so the viewing angle
        // does not change.
        offset.Z = forwardSpeed * -0.5f;

        var pivot = new Vec3(prevPlayerPivot.X * 0.8f, lastPivotHeight, prevPlayerPivot.Z);
        // If this call ends the ease it clears interpolating, and the target's call on the next
        // line then returns its goal directly.
        lastSourceOffset = Ease(lastSourceOffset, goalSourceOffset, now);
        lastTargetOffset = Ease(lastTargetOffset, goalTargetOffset, now);

        var position = pivot + lastSourceOffset + offset * 0.1f + noise * noiseStrength;
        if (camIndex == 3)
        {
            // View 3 rides with the car: X and height come from the car, and just Z from the
            // computed position, so a shake shows along Z alone.
            Transform.Position = new Vec3(carPosition.X, carPosition.Y + 3.5f, position.Z);
            Transform.Rotation = viewRotation;
        }
        else
        {
            Transform.Position = position;
            Transform.LookAt(pivot + lastTargetOffset + offset * 0.1f, Vec3.Up);
        }

        // Runs after the placement, so new noise is seen from the next step on; during a pause the
        // noise is frozen.
        if (!Paused && shakeCameraActive) ShakeStep(dt, now);

        // Sends the message once, 3.6 s after OnDeadCamera; actionTaken blocks repeats until the
        // follow state is entered again.
        if (deadTime > 0f && now - deadTime > 3.6f && !actionTaken)
        {
            actionTaken = true;
            var root = LevelRoot.Instance;
            if (root != null) root.Root.SceneObject.Broadcast("GoToOffgame", ReceiverRule.Optional);
        }
    }

    /// <summary>
    /// Here from is the offset of the previous step, not that of the move's start, so the change
    /// passed to the curve is the distance still left. With from 2 and goal 6 that is 4. When no
    /// ease is running, the goal is returned as it is.
    /// </summary>
    private Vec3 Ease(Vec3 from, Vec3 goal, float now)
    {
        if (!interpolating) return goal;
        float t = now - startEaseTime;
        var r = new Vec3(
            RavixEasing.EaseInOutQuad(t, from.X, goal.X - from.X, easeTimeDuration),
            RavixEasing.EaseInOutQuad(t, from.Y, goal.Y - from.Y, easeTimeDuration),
            RavixEasing.EaseInOutQuad(t, from.Z, goal.Z - from.Z, easeTimeDuration));
        if (t >= easeTimeDuration) interpolating = false;
        return r;
    }
}
