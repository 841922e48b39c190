using Ravix.Core;

namespace Torvan;

/// <summary>
/// A chase camera, one state of the camera's state machine: builds a frame from the car's wheels, keeps its heading
/// near the track direction, swings and rolls with lateral speed, pulls back with forward speed, shakes on demand and
/// moves in front of whatever stands between the car and itself. Updated after each physics step of the car.
/// </summary>
public class FollowVehicleClassic : Behaviour
{
    public const float MaxAngle = 0.3f * MathF.PI;

    public SceneObject? vehicle;
    public VehicleTrackData? trackData;
    public Vec3 pivotOffset;
    public Vec3 sourceOffset = new(0f, 2f, -6f);
    public Vec3 targetOffset = new(0f, 1f, 4f);
    public float yawMultiplier = 0.1575f;
    public float latOffsetMult = 0.0135f;
    public float rollMultiplier = 0.125f;
    public float offsetBase = 0.95f;
    public float offsetMultiplier = 0.00315f;
    public float offsetMaxSpeed = 205f / 3.6f;
    public bool tokenOrientation = true;
    public float pitchValue = 0.36f;
    public float rollValue = 0.1f;
    public bool useWheels = true;
    public bool rayCheck;
    public float rayCheckRadius;
    public float rayCheckOffset = 0.02f;
    public int rayCheckMask = Layers.DefaultRaycastMask;
    public float smoothing = 6f;

    [NotContent] public float yawAngle, rollAngle, offset = 1f, latOffset;
    [NotContent] public Quat prevRotation = Quat.Identity;
    [NotContent] public bool firstFrame = true;
    [NotContent] public Vec3 noise;
    [NotContent] public float noiseTimer = -1f, noiseIntensity = 1f, noiseDuration = 1f;
    [NotContent] public bool noiseProgressive;
    [NotContent] public Vec3 tokenTangent;
    [NotContent] public Vec3 lastRaycheckSourceOffset;
    private readonly List<RaycastHit> hits = new(16);

    private void OnFollowVehicleClassicEnter(float time)
    {
        yawAngle = rollAngle = latOffset = 0f;
        firstFrame = true;
        offset = offsetBase;
        lastRaycheckSourceOffset = sourceOffset;
    }

    private void OnFollowVehicleClassicExec(float time) => UpdateCamera(Time.PhysicsStep, time);

    private void OnFollowVehicleClassicExit(float time) => Log.Info("OnFollowVehicleClassicExit");

    /// <summary>Starts a shake; a running stronger one keeps going.</summary>
    public void StartNoise(float now, float duration, float intensity, bool progressive)
    {
        if (now < noiseTimer && noiseIntensity > intensity) return;
        noiseTimer = now + duration;
        noiseIntensity = intensity;
        noiseDuration = duration;
        noiseProgressive = progressive;
    }

    /// <summary>One camera update of <paramref name="dt"/> seconds at time <paramref name="now"/>.</summary>
    public void UpdateCamera(float dt, float now)
    {
        var manager = VehiclesManager.Instance;
        if (vehicle is null || manager is null || !manager.HasVehicle(vehicle)) return;
        if (TimeManager.Instance?.MasterSource.IsPaused == true) return;
        var model = manager.GetVehicleInterface(vehicle)!;

        // 1. The car's frame from its wheels.
        Vec3 f, r, pivot;
        if (useWheels)
        {
            Vec3 w0 = manager.GetWheelWorldPosition(vehicle, 0), w2 = manager.GetWheelWorldPosition(vehicle, 2), w3 = manager.GetWheelWorldPosition(vehicle, 3);
            f = w0 - w2;
            r = w3 - w2;
            pivot = (w0 + w3) * 0.5f;
        }
        else
        {
            var t = vehicle.Transform;
            f = t.Rotation * Vec3.Forward;
            r = t.Rotation * Vec3.Right;
            pivot = t.Position;
        }
        if (f.SqrMagnitude < 1e-12f || r.SqrMagnitude < 1e-12f) return;
        f = f.Normalized;
        r = r.Normalized;

        // 2. Level right, rolled a little toward the car's right; forward from it.
        Vec3 h = new(r.X, 0f, r.Z);
        if (h.SqrMagnitude < Ravix.Math.RavixMath.Epsilon * Ravix.Math.RavixMath.Epsilon) h = Vec3.Cross(f, Vec3.Up);
        h = h.Normalized;
        Vec3 right = Ravix.Math.RavixVector3.Rotate(h, r, rollValue);
        Vec3 forward = Vec3.Cross(right, Vec3.Up).Normalized;

        // 3. Heading kept within MaxAngle of the track direction.
        Vec3 po = pivotOffset;
        if (trackData is not null && tokenOrientation)
        {
            Vec3 tangent = trackData.TokenTangent;
            if (!firstFrame && tangent.SqrMagnitude < Ravix.Math.RavixMath.Epsilon * Ravix.Math.RavixMath.Epsilon) tangent = tokenTangent;
            tokenTangent = tangent;
            if (tangent.SqrMagnitude > 0f)
            {
                float carCorrection = HeadingCorrection(tangent, f, out float carBlend);
                float cameraCorrection = HeadingCorrection(tangent, forward, out float cameraBlend);
                f = Quat.AngleAxis(carCorrection, Vec3.Up) * f;
                forward = Quat.AngleAxis(cameraCorrection, Vec3.Up) * forward;
                po = new Vec3(po.X, po.Y, po.Z - 1.25f * MathF.Max(carBlend, cameraBlend));
                right = Quat.AngleAxis((carCorrection + cameraCorrection) * 0.5f, Vec3.Up) * right;
            }
        }

        // 4. The frame: forward pitched toward the car's, up from forward and right.
        Vec3 pitched = ((Vec3)Ravix.Math.RavixVector3.Rotate(forward, f, pitchValue)).Normalized;
        Vec3 up = Vec3.Cross(pitched, right).Normalized;
        Vec3 worldPivot = pivot + right * po.X + up * po.Y + pitched * po.Z;

        // 5. Rotation smoothing.
        Quat rotation = Quat.LookRotation(pitched, up);
        if (!firstFrame) rotation = Quat.Slerp(prevRotation, rotation, MathF.Min(dt * smoothing, 1f));
        prevRotation = rotation;

        // 6. Swing, roll, pull-back and lateral shift from the car's speeds.
        Vec3 velocity = model.Velocity;
        float lateral = Vec3.Dot(velocity, right), ahead = Vec3.Dot(velocity, pitched);
        float k = MathF.Min(1f, 4f * dt);
        yawAngle += (-lateral * yawMultiplier - yawAngle) * k;
        rollAngle += (lateral * rollMultiplier - rollAngle) * k;
        offset += k * (offsetBase + MathF.Abs(MathF.Min(ahead, offsetMaxSpeed)) * offsetMultiplier - offset);
        latOffset += (-lateral * latOffsetMult - latOffset) * MathF.Min(1f, dt * smoothing);

        // 7. Target and camera positions.
        Vec3 target = worldPivot + rotation * new Vec3(targetOffset.X, targetOffset.Y * offset, targetOffset.Z);
        Quat swung = Quat.AngleAxis(yawAngle, Vec3.Up) * rotation;
        Vec3 camera = worldPivot + swung * new Vec3(sourceOffset.X + latOffset, sourceOffset.Y, sourceOffset.Z * offset);

        // 8. Shake.
        if (now <= noiseTimer)
        {
            float amount = noiseProgressive && noiseDuration > 0f ? noiseIntensity * (noiseTimer - now) / noiseDuration : noiseIntensity;
            var rng = Rng.Shared;
            var wanted = new Vec3(rng.Range(-amount, amount), rng.Range(-amount, amount), rng.Range(-amount, amount));
            noise = Vec3.Lerp(noise, wanted, MathF.Min(3.5f * dt, 1f));
        }
        else noise = Vec3.Lerp(noise, Vec3.Zero, MathF.Min(5f * dt, 1f));

        // 9. In front of obstacles between the car and the camera.
        Vec3 look = target + noise;
        if (rayCheck) camera = AvoidObstacles(look, camera, worldPivot, rotation, dt);

        // 10. Place and aim, rolled about the frame's forward.
        Transform.Position = camera;
        Vec3 cameraUp = Quat.AngleAxis(rollAngle, pitched) * Vec3.Up;
        Vec3 aim = look - camera;
        if (aim.SqrMagnitude > 1e-10f) Transform.Rotation = Quat.LookRotation(aim.Normalized, cameraUp);
        firstFrame = false;
    }

    /// <summary>
    /// The turn (degrees about the vertical) that brings a direction back within <see cref="MaxAngle"/> of the track
    /// tangent, enlarged near facing backwards; <paramref name="blend"/> grows from 0 at the limit to 1 facing back.
    /// </summary>
    public static float HeadingCorrection(Vec3 tangent, Vec3 direction, out float blend)
    {
        blend = 0f;
        float a = MathF.Atan2(direction.X, direction.Z) - MathF.Atan2(tangent.X, tangent.Z);
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a < -MathF.PI) a += 2f * MathF.PI;
        float magnitude = MathF.Abs(a);
        if (magnitude <= MaxAngle) return 0f;
        if (MathF.PI - magnitude < MaxAngle) magnitude += MaxAngle - (MathF.PI - magnitude);
        blend = MathX.Clamp01((MathF.Abs(a) - MaxAngle) / (MathF.PI - MaxAngle));
        return -MathF.Sign(a) * (magnitude - MaxAngle) * (180f / MathF.PI);
    }

    private Vec3 AvoidObstacles(Vec3 look, Vec3 camera, Vec3 worldPivot, Quat rotation, float dt)
    {
        Vec3 ray = camera - look;
        float distance = ray.Magnitude;
        Quat toFrame = Quat.Inverse(rotation);
        Vec3 open = toFrame * (camera - worldPivot);
        if (distance < 1e-5f) return camera;
        Vec3 dir = ray / distance;
        if (rayCheckRadius > 0f) Physics.SphereCastAll(look, rayCheckRadius, dir, distance, rayCheckMask, hits);
        else Physics.RaycastAll(look, dir, distance, rayCheckMask, hits);
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (Vec3.Dot(hit.Point - worldPivot, dir) <= 0f || Vec3.Dot(hit.Normal, dir) >= 0f) continue;
            nearest = MathF.Min(nearest, hit.Distance);
        }
        hits.Clear();
        if (float.IsFinite(nearest))
        {
            float d = nearest + (rayCheckRadius > 0f ? rayCheckRadius : 0f) - rayCheckOffset;
            Vec3 placed = look + dir * MathF.Max(0f, d);
            lastRaycheckSourceOffset = toFrame * (placed - worldPivot);
            return placed;
        }
        lastRaycheckSourceOffset = Vec3.Lerp(lastRaycheckSourceOffset, open, MathF.Min(1f, dt * smoothing));
        return worldPivot + rotation * lastRaycheckSourceOffset;
    }
}
