/*
 * Handles the camera's shakes and its moves between offset pairs. Message handlers choose a goal
 * and call StartEasing, which records the goal, start time and duration; the follow step then
 * reads them through Ease. Shakes work the same way: StartShakeCamera stores the request, and the
 * follow step advances it with ShakeStep and adds the noise to the position. InterpolateTo and
 * GetSourceAndTarget form a separate blend with its own fields, but share the interpolating flag
 * with the eased moves.
 */
namespace Torvan;

public partial class FollowCharacter
{
    // ---- shake ----

    /// <summary>Starts a shake unless a stronger one runs; no data or a non-positive duration is ignored.</summary>
    private void StartShakeCamera(ShakeData? data)
    {
        // Written as a negated test so that a NaN duration is turned away too.
        if (data is null || !(data.duration > 0f)) return;
        // With a shake of 0.5 running, a request of 0.3 is dropped, while another of 0.5 restarts
        // the clock.
        if (shakeCameraActive && currentShakeData.noise > data.noise) return;
        currentShakeData = data;
        shakeStartTime = Now;
        shakeCameraActive = true;
    }

    private void StopShakeCamera()
    {
        currentShakeData = NoShake;
        noiseStrength = 0f;
        noise = Vec3.Zero;
        shakeCameraActive = false;
    }

    /// <summary>
    /// One shared instance stands for every idle state, so its fields must not be written.
    /// </summary>
    private static readonly ShakeData NoShake = new(0f, 0f, 0f);

    private void ShakeStep(float dt, float now)
    {
        var d = currentShakeData;
        float elapsed = now - shakeStartTime;
        if (elapsed <= d.duration)
        {
            if (d.smoothTime <= 0f) noiseStrength = d.noise;
            else noiseStrength = MathX.SmoothDamp(noiseStrength, d.noise, ref noiseStrengthVel, d.smoothTime, 300f, dt);
            // Moves the noise part of the way to a new random direction each step, 16% at a step
            // of 0.02 s, so the camera wanders instead of jumping.
            if (noiseStrength <= 0f) noise = Vec3.Zero;
            else noise += (Rng.Shared.OnUnitSphere - noise) * (dt * 8f);
        }
        // Ends the shake at once, without fading; strength and noise go to zero together.
        if (elapsed >= d.duration) StopShakeCamera();
    }

    // ---- eased moves ----

    private void StartEasing(Vec3 sourceGoal, Vec3 targetGoal, float duration)
    {
        interpolating = true;
        startEaseTime = Now;
        easeTimeDuration = duration;
        goalSourceOffset = sourceGoal;
        goalTargetOffset = targetGoal;
    }

    private void OnTurboCameraEvent(bool active)
    {
        if (!turboCameraActive) return;
        if (active)
        {
            if (cameraIndex == 0) StartEasing(testTurboSourceOffset, testTurboTargetOffset, turboCameraEnterTime);
            else StartEasing(testNewTurboSourceOffset, testNewTurboTargetOffset, turboCameraEnterTime);
        }
        else StartEasing(defaultSourceOffset, defaultTargetOffset, turboCameraExitTime);
    }

    /// <summary>
    /// Works as a toggle: one event goes to the slideshow view, the next returns.
    /// OnFinalCameraEvent flips the same defaultPosition flag, so after a slideshow event a final
    /// camera event means return.
    /// </summary>
    private void OnSlideshowEvent()
    {
        if (!slideshowActive) return;
        if (defaultPosition) StartEasing(slideshowSourceOffset, slideshowTargetOffset, slideshowEnterTime);
        else StartEasing(defaultSourceOffset, defaultTargetOffset, slideshowExitTime);
        defaultPosition = !defaultPosition;
    }

    private void OnResetCameraEvent()
    {
        defaultPosition = true;
        sourceOffset = lastSourceOffset = defaultSourceOffset;
        targetOffset = lastTargetOffset = defaultTargetOffset;
    }

    private void OnFinalCameraEvent()
    {
        if (!finalCameraActive) return;
        if (playerRef == null) playerRef = World.FindByTag("Player");
        var source = cameraIndex == 0 ? finalSourceOffset : testNewFinalSourceOffset;
        var target = cameraIndex == 0 ? finalTargetOffset : testNewFinalTargetOffset;
        // The follow pivot stays at X 0, so the car's own X has to be added to the offsets here.
        float carX = playerRef != null ? playerRef.Transform.Position.X : 0f;
        if (carX < 0f)
        {
            // Mirrors the view for a car left of the centre line. In preset 0 with the car at X
            // -3, the source goes from -5.5 to 5.5 and ends at X 2.5, and the target ends at 1.5.
            source.X = -source.X;
            target.X = -target.X;
        }
        var at = new Vec3(carX, 0f, 0f);
        if (defaultPosition) StartEasing(at + source, at + target, finalCameraEnterTime);
        else StartEasing(defaultSourceOffset, defaultTargetOffset, finalCameraExitTime);
        defaultPosition = !defaultPosition;
    }

    private void OnReset()
    {
        StopShakeCamera();
        interpolating = false;
        sourceOffset = defaultSourceOffset;
        targetOffset = defaultTargetOffset;
    }

    /// <summary>
    /// Lowers the look-at point to 0.22 and starts the clock that OnFollowCharaExec uses to leave
    /// the game view after 3.6 s.
    /// </summary>
    public void OnDeadCamera()
    {
        deadTime = Now;
        StartEasing(defaultSourceOffset, new Vec3(0f, 0.22f, 0f), 1f);
    }

    public void OnResetPivot()
    {
        if (player != null) prevPlayerPivot = player.Transform.Position;
        currHeightSmoothing = heightSmoothing;
        // Makes the next follow step zero the pivot height and its velocity instead of smoothing
        // from old values.
        firstFrame = true;
        StartEasing(defaultSourceOffset, defaultTargetOffset, 1f);
    }

    public void RestoreDefaultCamera(float duration = 1f) => StartEasing(defaultSourceOffset, defaultTargetOffset, duration);

    // ---- the older blend (nothing calls it) ----

    private float interpolateStart, interpolateEnd, interpolateRatio = 1f;
    private Vec3 interpolateStartSource, interpolateNewSource, interpolateNewTarget, interpolateView;
    private Quat interpolateRotation = Quat.Identity;

    public void InterpolateTo(Vec3 newSource, Vec3 newTarget, float duration)
    {
        interpolateStart = Now;
        interpolateEnd = Now + duration;
        interpolateStartSource = sourceOffset;
        interpolateView = lastTargetOffset - lastSourceOffset;
        var newView = newTarget - newSource;
        interpolateRotation = Quat.FromToRotation(interpolateView, newView);
        float len = interpolateView.Magnitude;
        // Ratio of the new view length to the old one; a zero-length old view has no ratio, so 1
        // is used.
        interpolateRatio = len > 0f ? newView.Magnitude / len : 1f;
        interpolateNewSource = newSource;
        interpolateNewTarget = newTarget;
        interpolating = true;
    }

    public void GetSourceAndTarget(out Vec3 source, out Vec3 target)
    {
        if (!interpolating)
        {
            source = sourceOffset;
            target = targetOffset;
            return;
        }
        float span = interpolateEnd - interpolateStart;
        float t = span > 0f ? MathX.Clamp01((Now - interpolateStart) / span) : 1f;
        source = Vec3.Lerp(interpolateStartSource, interpolateNewSource, t);
        // Turns the old view vector towards the new one and scales its length evenly. From length
        // 4 to 6 the ratio is 1.5, so at t 0.5 the length is 4 * 1.25 = 5.
        target = source + (Quat.Slerp(Quat.Identity, interpolateRotation, t) * interpolateView) * (1f + t * (interpolateRatio - 1f));
        // Reading the blend also finishes it: the call that reaches the end stores the new offsets
        // and clears the flag.
        if (t >= 1f)
        {
            interpolating = false;
            sourceOffset = interpolateNewSource;
            targetOffset = interpolateNewTarget;
        }
    }
}
