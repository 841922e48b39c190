/*
 * Holds the car's state and runs its life cycle: setup, the fixed physics step, and contacts.
 * OnAwake gathers components, then Init, called directly or from the first frame, builds the parts
 * from the description and sets initialized, which gates the step and most part access.
 * OnPhysicsStep calls UpdatePhysics, which caches the pose, reads inputs, casts rays, derives
 * wheel velocities, runs the engine around the force pass and then moves the graphics. Contacts
 * arrive separately and leave their results in the ground counter and the last collision time. A
 * failed build or a non-finite state leaves the body kinematic with initialized false.
 */
using Ravix.Core;
using Ravix.Math;
using Ravix.Racing;
using RacingEngine = Ravix.Racing.Engine;

namespace Torvan;

/// <summary>
/// The full car model on one rigid body: a drivetrain from engine to wheels, four ray-cast suspensions with
/// magic-formula tyres, wings, and an automatic box and clutch. Every parameter comes from the car's description
/// (<see cref="xml"/>). Each physics step turns the polled driver inputs into forces and torques on the body.
/// </summary>
public partial class VehiclePhysics : Behaviour, IVehiclePhysics
{
    private const int WheelCount = 4;

    /// <summary>The car's description text.</summary>
    public string xml = "";
    public bool enablePhysics = true;
    public bool ASR_enabled = true;
    public float ASR_engageCoeff = 10f;
    public float ASR_disengageCoeff = 0.25f;
    public bool autoShiftEnabled = true;
    public bool autoShiftInNeuter = true;
    public int inputGearChange;
    public bool gearDownOnCollision = true;
    public bool immediateGearDown;
    public float limitSpeed = -1f;
    public float engineExtraPower, engineNitroPower;
    public float grip = 1f;
    public bool damaged;
    /// <summary>
    /// Start speed in km/h; -1 means no rolling start is pending.
    /// </summary>
    public float dynamicStart = -1f;
    public float wingDragCoeff = 1f;
    public float onAirAngularDrag = 0.3f;
    public float onAirLinearDrag = 0.3f;
    public float velocityThreshold = 2f;
    public float frontTyreSlideBiasOffs, rearTyreSlideBiasOffs;
    /// <summary>Layers the ground rays pass through ("Ignore Raycast" is always among them).</summary>
    public int ignoreLayers;
    public FiniteStateMachine? cameraFSM;

    private Body? body;
    private Collider? myCollider;
    private bool initialized;
    private RacingEngine? engine;
    private Friction? friction;
    private Gearbox? gearbox;
    private readonly Differential?[] differentials = new Differential?[3];
    private readonly Suspension?[] suspensions = new Suspension?[WheelCount];
    private readonly Wheel?[] wheels = new Wheel?[WheelCount];
    private readonly Brake?[] brakes = new Brake?[WheelCount];
    private readonly Tyre?[] tyres = new Tyre?[WheelCount];
    private Wing[]? wings;
    /// <summary>
    /// World positions from the latest step or reset. They serve both as the base for the next
    /// velocity difference and as the place to draw the wheels.
    /// </summary>
    private readonly Vec3[] prevWheelPositions = new Vec3[WheelCount];
    private readonly Vec3[] wheelVelocities = new Vec3[WheelCount];
    private readonly Vec3[] tyreForces = new Vec3[WheelCount];
    private readonly Vec3[] lastSuspensionForce = new Vec3[WheelCount];
    private readonly float[] prevHubSpeeds = new float[WheelCount];
    private readonly bool[] asActive = new bool[WheelCount];
    private readonly ContactData[] wheelContacts = new ContactData[WheelCount];
    private readonly RaycastHit[] wheelRaycastHits = new RaycastHit[WheelCount];
    private readonly Vec3[] localWheelsRestPosition = new Vec3[WheelCount];
    private readonly Transform?[] wheelGraphics = new Transform?[WheelCount];
    private readonly WheelGraphics?[] wheelGraphicsComponents = new WheelGraphics?[WheelCount];
    private bool autoClutch = true;
    private float prevAutoClutch = 1f;
    private float remainingShiftTime;
    private int shiftGear;
    private float shiftClutchStart;
    private bool shifted = true;
    private VehicleUtils.Traction traction = VehicleUtils.Traction.RWD;
    private float minSteeringAngle = 10f, maxSteeringAngle = 45f, steeringSpeedRatio = 0.2f, steeringMinSpeed;
    /// <summary>
    /// Far in the past, so a new car does not look as if it had just hit something.
    /// </summary>
    private float lastCollisionTime = -1000f;
    private readonly List<VehicleInputs> inputs = new();
    private float throttleFromInput, steeringFromInput;
    private bool handbrakeFromInput;
    private bool freezed;
    private bool isAI;
    private Transform? chassisGraphics;
    private float chassisHeightOffset;
    private float longitudinalFrictionCoeff = 0.24f, lateralFrictionCoeff = 0.65f;
    private float gravity;
    /// <summary>
    /// Goes up once for each collider added to groundColliders, so the two must be cleared
    /// together.
    /// </summary>
    private int isOnGroundCounter;
    private readonly List<Collider> groundColliders = new(8);
    private float prevAngularDrag, prevLinearDrag;
    private Quat orientation = Quat.Identity;
    private Vec3 position, worldCenterOfMass;
    private RavixMatrix4x4 transformMatrix = RavixMatrix4x4.identity;
    private float engineTorqueCoeff = 3.5f;
    private Vec3 prevSpeed;
    private VehicleTrackData? trackData;
    private float lastRearingTime = -1f;
    private bool rearing;
    /// <summary>
    /// Body values read at the start of Init. Inertia is recomputed from these, so repeated moves
    /// of the centre of mass do not add up.
    /// </summary>
    private Vec3 startCenterOfMass, startInertia;
    private float xmlCentralSplit = 0.5f;
    private Bounds localBBox;
    private bool nonFiniteReported;
    private readonly List<RaycastHit> rayHits = new(16);
    private readonly Dictionary<Collider, ContactData.SurfaceType> surfaceByCollider = new();

    // ------------------------------------------------------------------ setup

    protected override void OnCreate() => OnAwake();

    /// <summary>Collects the inputs, the track data and the collider; the "Ignore Raycast" layer is always ignored.</summary>
    public void OnAwake()
    {
        RefreshInputs();
        trackData = GetComponent<VehicleTrackData>();
        myCollider = GetComponent<Collider>();
        body = GetComponent<Body>();
        ignoreLayers |= 1 << Layers.IgnoreRaycast;
        // Gives each slot a fresh contact record before the first ray cast.
        for (int i = 0; i < WheelCount; i++) wheelContacts[i] = new ContactData();
    }

    protected override void OnFirstFrame()
    {
        // A fallback for a car that nobody has built yet: one that is initialized or already has
        // an engine is left alone. Without a body it does nothing.
        if (!initialized && body is not null && engine is null) Init();
    }

    protected override void OnDestroyed() => VehiclesManager.Instance?.RemoveVehicle(SceneObject);

    /// <summary>Reads the description and builds the car; a bad description leaves it frozen and kinematic.</summary>
    public void Init()
    {
        // Looks for the body again, so Init also works if it runs before OnAwake.
        body ??= GetComponent<Body>();
        if (body is null)
        {
            Log.Warn($"Vehicle {SceneObject.Name}: no rigid body, the car stays inert");
            return;
        }
        prevAngularDrag = body.AngularDrag;
        prevLinearDrag = body.Drag;
        // Defaults go in before the description is read, so a setting that ParseVehicleXml leaves
        // alone keeps these numbers, also when Init runs again.
        traction = VehicleUtils.Traction.RWD;
        minSteeringAngle = 10f; maxSteeringAngle = 45f; steeringSpeedRatio = 0.2f; steeringMinSpeed = 0f;
        autoClutch = true;
        prevAutoClutch = 1f;
        shifted = true;
        longitudinalFrictionCoeff = 0.24f;
        lateralFrictionCoeff = 0.65f;
        gravity = Physics.Gravity.Y;
        // Must be read before ParseVehicleXml, so that the inertia shift below can measure how far
        // the centre of mass moved in between.
        startCenterOfMass = body.CenterOfMass;
        startInertia = body.Inertia;

        if (!ParseVehicleXml())
        {
            // Freeze comes first because it zeroes velocities only while the body is not
            // kinematic. The car is still registered, but initialized stays false and its steps do
            // nothing.
            Freeze(true);
            body.IsKinematic = true;
            RegisterWithManager();
            return;
        }

        for (int i = 0; i < WheelCount; i++) tyres[i]!.SlideBias += i < 2 ? frontTyreSlideBiasOffs : rearTyreSlideBiasOffs;
        ShiftInertiaForCenterOfMass(body.CenterOfMass);
        // Must come before SetInitialConditions, which otherwise returns before resetting the
        // engine and wheels, and before GetWheelPosition, which would return zero.
        initialized = true;
        SetInitialConditions(body.Position, body.Rotation);
        GetComponent<VehicleSounds>()?.Init();
        for (int i = 0; i < WheelCount; i++) localWheelsRestPosition[i] = WheelLocalPositionAt(i, 1f);
        // Without a box collider the bounds fall back to a unit box at the car's origin.
        localBBox = myCollider is BoxCollider box ? new Bounds(box.Center, box.Size) : new Bounds(Vec3.Zero, Vec3.One);
        RegisterWithManager();
    }

    private void RegisterWithManager()
    {
        var manager = VehiclesManager.Instance;
        if (manager is null)
        {
            Log.Info($"Vehicle {SceneObject.Name}: no vehicles manager, not registered");
            return;
        }
        // The check keeps a second Init from adding the same car twice.
        if (!manager.HasVehicle(SceneObject)) manager.AddVehicle(SceneObject);
    }

    /// <summary>Moves the centre of mass and grows the inertia read at start by the shift (parallel axes).</summary>
    public void RefreshCenterOfMass(Vec3 centerOfMass)
    {
        if (body is null || !centerOfMass.IsFinite) return;
        body.CenterOfMass = centerOfMass;
        ShiftInertiaForCenterOfMass(centerOfMass);
    }

    /// <summary>
    /// Adds mass times the squared distance from each axis to the starting inertia. For 1000 kg and
    /// a shift of (0, -0.2, 0.5) the squared length is 0.29, so X gains 290, Y gains 250 and Z
    /// gains 40.
    /// </summary>
    private void ShiftInertiaForCenterOfMass(Vec3 centerOfMass)
    {
        Vec3 d = centerOfMass - startCenterOfMass;
        float sq = d.SqrMagnitude;
        float m = body!.Mass;
        body.Inertia = startInertia + new Vec3(sq - d.X * d.X, sq - d.Y * d.Y, sq - d.Z * d.Z) * m;
    }

    /// <summary>Places the car and starts it afresh: engine at its start rpm, wheels still, contacts cleared.</summary>
    public void SetInitialConditions(Vec3 initialPos, Quat initialOrientation)
    {
        if (body is null) return;
        body.Position = initialPos;
        body.Rotation = initialOrientation;
        // The cached pose must follow the new body pose before GetWheelPosition is used below.
        // Body velocities are not touched here; Freeze(true) is what zeroes them.
        CachePose();
        ResetGroundCounter();
        if (!initialized) return;
        engine!.SetInitialConditions();
        for (int i = 0; i < WheelCount; i++)
        {
            wheels[i]!.AngularVelocity = 0f;
            wheels[i]!.Reset();
            wheelVelocities[i] = Vec3.Zero;
            wheelContacts[i] = new ContactData();
            lastSuspensionForce[i] = Vec3.Zero;
            // Stored at the new place so that the next step does not take the jump for motion: 100
            // m within a 0.02 s step would read as 5000 m/s.
            prevWheelPositions[i] = GetWheelPosition(i);
            prevHubSpeeds[i] = 0f;
            asActive[i] = false;
        }
    }

    /// <summary>Starts rolling at a speed (km/h) in the lowest gear that keeps the engine below its limit.</summary>
    public void InititializeDynamicStart(float speedKmh)
    {
        if (!initialized || body is null || !float.IsFinite(speedKmh)) return;
        float v = speedKmh / 3.6f;
        // ForwardVector comes from the cached orientation, so CachePose must have run for the
        // current pose.
        body.Velocity = ForwardVector * v;
        float wheelSpin = v / tyres[2]!.Radius;
        float finalDrive = DrivenDifferential()?.FinalDrive ?? 1f;
        int gear = 1;
        float rpm = 0f;
        // Tries gears from first upwards and stops at the first one below the limit. At 108 km/h
        // (30 m/s) with a 0.3 m radius the wheels turn at 100 rad/s. With a final drive of 4, a
        // ratio of 3 gives about 11459 rpm and a ratio of 2 about 7639, so a limit of 8000 picks
        // the second of these.
        for (; gear <= gearbox!.ForwardGears; gear++)
        {
            rpm = finalDrive * wheelSpin * gearbox.GetGearRatio(gear) / (2f * MathF.PI) * 60f;
            if (rpm < engine!.RPMLimit) break;
        }
        // If no gear stays below the limit, the loop ends one past the top gear. This brings it
        // back to the top gear, and rpm keeps the value worked out for that gear.
        gear = Math.Min(gear, (int)gearbox.ForwardGears);
        Log.Info(FormattableString.Invariant($"linVelocity: {v} finalDrive: {finalDrive} gear[{gear}] = {gearbox.GetGearRatio(gear)} ws: {wheelSpin} engineRPM: {rpm}"));
        engine!.SetRPM(rpm);
        gearbox.ChangeGear(gear);
        // All four wheels get the spin worked out from tyre 2, so that they match the engine speed
        // and gear just set.
        for (int i = 0; i < WheelCount; i++) wheels[i]!.AngularVelocity = wheelSpin;
    }

    public void Freeze(bool resetVelocities)
    {
        freezed = true;
        // A kinematic body keeps its velocities; only the flag is set.
        if (resetVelocities && body is not null && !body.IsKinematic)
        {
            body.Velocity = Vec3.Zero;
            body.AngularVelocity = Vec3.Zero;
        }
    }

    /// <summary>
    /// Clears the flag only. A body made kinematic by a failed Init or a non-finite state stays
    /// kinematic.
    /// </summary>
    public void Unfreeze() => freezed = false;

    /// <summary>Recorded by name from the car's object; the wheels' graphics learn it too.</summary>
    public void SetAIEnabled(bool flag)
    {
        isAI = flag;
        // Reaches only the graphics components registered by now, so call it after they are
        // attached.
        for (int i = 0; i < WheelCount; i++) wheelGraphicsComponents[i]?.IsPlayerAiEnabled(flag);
    }

    /// <summary>
    /// The list is a snapshot of the input components, so call this again after adding or removing
    /// one.
    /// </summary>
    public void RefreshInputs()
    {
        inputs.Clear();
        SceneObject.GetComponents(inputs);
    }

    public void ResetInputs()
    {
        throttleFromInput = 0f;
        steeringFromInput = 0f;
        handbrakeFromInput = false;
    }

    /// <summary>
    /// Clearing the list along with the counter lets a collider the car still touches be counted
    /// again at its next contact.
    /// </summary>
    public void ResetGroundCounter()
    {
        isOnGroundCounter = 0;
        groundColliders.Clear();
    }

    // ------------------------------------------------------------------ step

    protected override void OnPhysicsStep()
    {
        if (!initialized || body is null) return;
        float dt = Time.PhysicsStep;
        // UpdatePhysics divides by dt, so a zero or non-finite step must not reach it.
        if (!float.IsFinite(dt) || dt <= 0f) return;
        UpdatePhysics(dt);
        // Checked after the step, so that one bad result stops the simulation here. Clearing
        // initialized ends later steps and makes the guarded queries return their neutral values.
        if (!body.Velocity.IsFinite || !body.Position.IsFinite || !float.IsFinite(engine!.AngularVelocity))
        {
            if (!nonFiniteReported) Log.Warn($"Vehicle {SceneObject.Name}: non-finite state, frozen");
            nonFiniteReported = true;
            initialized = false;
            body.IsKinematic = true;
        }
    }

    /// <summary>One physics step: inputs, ground rays, shift timer, the drivetrain and the force pass, graphics.</summary>
    public void UpdatePhysics(float dt)
    {
        // Taken before any force or rolling start changes the velocity.
        prevSpeed = body!.Velocity;
        CachePose();
        // Runs after CachePose because the start speed is applied along the cached forward
        // direction. The exact comparison works because -1 is assigned, not computed.
        if (dynamicStart != -1f)
        {
            InititializeDynamicStart(dynamicStart);
            dynamicStart = -1f;
        }
        HandleInputs(dt);
        CastGroundRays();
        // Stops at 0: with 0.01 s left and a 0.02 s step the timer ends at 0, not below.
        remainingShiftTime = MathF.Max(remainingShiftTime - dt, 0f);
        for (int i = 0; i < WheelCount; i++)
        {
            Vec3 p = GetWheelPosition(i);
            // Taken from the change in world position, so it includes body rotation and suspension
            // travel as well as the car's own motion. A move of 0.4 m in 0.02 s gives 20 m/s.
            wheelVelocities[i] = (p - prevWheelPositions[i]) / dt;
            prevWheelPositions[i] = p;
        }
        engine!.Integrate1(dt);
        // The force pass sits between the two halves of the engine's integration. With
        // enablePhysics off, inputs, rays, the engine and the graphics still run.
        if (enablePhysics) ApplyForces(dt);
        engine.Integrate2(dt);
        ForceUpdateGraphics();
        // Comes after the graphics have moved, so the camera works from this step's placement.
        cameraFSM?.ForceUpdate();
    }

    /// <summary>
    /// Copies the body's pose into the fields that the frame conversions and wheel queries read.
    /// Call it after writing the body's pose, or they keep answering for the old one. The rotation
    /// is normalized so that vectors turned by it keep their length.
    /// </summary>
    private void CachePose()
    {
        orientation = body!.Rotation.Normalized;
        position = body.Position;
        worldCenterOfMass = body.WorldCenterOfMass;
        transformMatrix = RavixMatrix4x4.TRS(position, orientation, Vec3.One);
    }

    /// <summary>
    /// Draws from the cached pose and stored wheel positions, not from the live body, so chassis
    /// and wheels show the same moment. Missing graphics are skipped.
    /// </summary>
    public void ForceUpdateGraphics()
    {
        if (chassisGraphics is not null)
        {
            chassisGraphics.Rotation = orientation;
            chassisGraphics.Position = VehicleToWorld(new Vec3(0f, chassisHeightOffset, 0f));
        }
        for (int i = 0; i < WheelCount; i++)
        {
            var g = wheelGraphics[i];
            if (g is null) continue;
            g.Rotation = GetWheelOrientation(i);
            g.Position = prevWheelPositions[i];
        }
    }

    /// <summary>
    /// Only stores the reference and offset; the object moves at the next ForceUpdateGraphics. The
    /// offset runs along the car's own up axis.
    /// </summary>
    public void SetChassisGraphics(SceneObject go, float heightOffset)
    {
        chassisGraphics = go.Transform;
        chassisHeightOffset = heightOffset;
    }

    /// <summary>Gives wheel <paramref name="index"/> its graphics object (its <see cref="WheelGraphics"/> hears the AI flag).</summary>
    public void SetWheelGraphics(int index, SceneObject go)
    {
        if (index is < 0 or >= WheelCount) return;
        wheelGraphics[index] = go.Transform;
        wheelGraphicsComponents[index] = go.GetComponent<WheelGraphics>();
    }

    /// <summary>
    /// The way in for a WheelGraphics component that is already at hand, filling the same two slots
    /// as SetWheelGraphics. An index outside 0 to 3 is ignored.
    /// </summary>
    internal void RegisterWheelGraphics(int index, WheelGraphics graphics)
    {
        if (index is < 0 or >= WheelCount) return;
        wheelGraphicsComponents[index] = graphics;
        wheelGraphics[index] = graphics.Transform;
    }

    // ------------------------------------------------------------------ contacts

    /// <summary>Contacts slower than this are a touch (rubbing along another car or a wall), not a hit.</summary>
    public const float KnockSpeed = 1f;

    protected override void OnContact(Contact contact)
    {
        // Runs before the speed check, because a chassis resting on the ground touches it slowly
        // and must still count.
        CountGroundContact(contact);
        // Two bodies rubbing along each other start a new contact every step or two. Counted as hits, each would
        // re-arm the automatic box's shift-down after a collision, and it would hunt between two gears for as long
        // as the rubbing lasts.
        if (contact.RelativeVelocity.Magnitude > KnockSpeed) OnCollision(contact);
        GetComponent<VehicleSounds>()?.OnCollision(contact);
    }

    private void CountGroundContact(Contact contact)
    {
        if (groundColliders.Contains(contact.Other)) return;
        var points = contact.Points;
        for (int i = 0; i < points.Length; i++)
        {
            // Accepts a normal within about 41 degrees of vertical, pointing either up or down.
            // Flat ground gives 1 and passes, a 45 degree slope gives 0.71 and fails, and a wall
            // gives 0. A collider with no passing point is not remembered, so its next contact is
            // tested again.
            if (MathF.Abs(Vec3.Dot(points[i].Normal, Vec3.Up)) <= 0.75f) continue;
            isOnGroundCounter++;
            groundColliders.Add(contact.Other);
            return;
        }
    }

    /// <summary>Remembers when the car last hit something (the automatic box shifts down soon after).</summary>
    public void OnCollision(Contact collision)
    {
        var master = TimeManager.Instance?.MasterSource;
        // Uses the same clock choice as Now, so the two times can be compared.
        lastCollisionTime = master is not null ? master.TotalTime : (float)Time.PhysicsTime;
    }

    public void StartRearing(float time)
    {
        // Ignores a start less than 2 s after the last accepted one: after a start at 5.0, 6.5 is
        // refused and 7.0 accepted. The initial -1 lets the first one through.
        if (lastRearingTime >= 0f && time - lastRearingTime < 2f) return;
        lastRearingTime = time;
        rearing = true;
    }

    /// <summary>
    /// Leaves lastRearingTime alone, so stopping early does not shorten the 2 s wait.
    /// </summary>
    public void StopRearing() => rearing = false;

    /// <summary>
    /// The master time source when there is one, otherwise physics time.
    /// </summary>
    private float Now => TimeManager.Instance?.MasterSource is { } master ? master.TotalTime : (float)Time.PhysicsTime;
}
