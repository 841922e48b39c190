/*
 * Simulates the rigid bodies and colliders of one engine and answers ray, sphere-sweep and overlap
 * queries against the same collider list. Simulate moves the bodies, refreshes the shapes, matches
 * touching pairs against those remembered from earlier steps and hands the solid ones to the
 * solver. It only queues events; they pile up over as many steps as are run until DispatchEvents
 * delivers and clears them, so callbacks run outside the step. Registration numbers tie the parts
 * together: they order each pair, form its key, sort the events and reveal a collider that left
 * and came back.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// 3D rigid-body simulation of one engine: the registered bodies and colliders, the pairs that touch, and the
/// events those pairs raise. A step reads transform writes, integrates, finds contacts (broad phase, then the
/// shape-pair table), solves them and writes the poses back; the events go out afterwards.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly EngineContext ctx;

    /// <summary>Active colliders in registration order.</summary>
    internal readonly List<Collider> colliders = new();
    private readonly List<Body> bodies = new();
    /// <summary>
    /// One row per layer, where bit b of row a means the two layers may touch. SetLayerCollision
    /// writes both rows, so the matrix stays symmetric and a lookup needs only one of them.
    /// </summary>
    private readonly uint[] layerMatrix = new uint[32];
    /// <summary>
    /// Last registration number given out. It only counts up, so a collider added again gets a new
    /// number and the collider list stays sorted by it.
    /// </summary>
    private int nextSeq;
    private int stepIndex;

    /// <summary>
    /// Colliders are handed to this instance as they register, so one put in its place later would
    /// not know those already added.
    /// </summary>
    internal IBroadPhase BroadPhase = new SweepAndPrune();
    internal IContactSolver Solver = new LinearImpulseSolver();

    // Per-step buffers, reused.
    private readonly List<ColliderPair> candidates = new();
    private readonly List<SolverContact> solverContacts = new();
    /// <summary>
    /// Pairs touching as of the last step, keyed by both registration numbers. Surviving entries
    /// are how a new touch is told from a continuing one.
    /// </summary>
    private readonly Dictionary<long, PairState> pairs = new();
    private readonly List<PendingEvent> contactEvents = new();
    private readonly List<PendingEvent> enterEvents = new();
    private readonly List<PendingEvent> exitEvents = new();
    /// <summary>
    /// Contact objects reused from one dispatch to the next; contactsRented counts those handed out
    /// in the current one.
    /// </summary>
    private readonly List<Contact> contactPool = new();
    private int contactsRented;

    /// <summary>
    /// Gives events an order that does not depend on the order in which the broad phase reported
    /// the pairs.
    /// </summary>
    private static readonly Comparison<PendingEvent> ByRegistration = (x, y) =>
        x.SeqA != y.SeqA ? x.SeqA.CompareTo(y.SeqA) : x.SeqB.CompareTo(y.SeqB);

    internal PhysicsWorld(EngineContext ctx)
    {
        this.ctx = ctx;
        Array.Fill(layerMatrix, uint.MaxValue);
    }

    /// <summary>Acceleration applied to bodies that use gravity.</summary>
    public Vec3 Gravity { get; internal set; } = new(0f, -9.81f, 0f);

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;

    // ------------------------------------------------------------------ layers

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            Log.Warn($"SetLayerCollision: layers must be 0 to 31 (got {a}, {b})");
            return;
        }
        // Layers 2 and 5, for example, change bit 5 of row 2 and bit 2 of row 5. When a equals b
        // both writes hit the same bit, which is harmless.
        if (collide) { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
        else { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
    }

    /// <summary>
    /// A layer outside 0 to 31 gives false, so the range check also keeps the array access and the
    /// shift in bounds.
    /// </summary>
    public bool GetLayerCollision(int a, int b) =>
        a is >= 0 and < 32 && b is >= 0 and < 32 && (layerMatrix[a] & (1u << b)) != 0;

    // ------------------------------------------------------------------ registration

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        // Numbers start at 1 and are taken anew on each registration, which lets Valid reject
        // events queued under an earlier one.
        c.regSeq = ++nextSeq;
        // The shape is filled before the broad phase receives the collider, so it is never
        // registered there with an unset shape.
        c.ComputeShape(out c.shape);
        colliders.Add(c);
        // Mesh colliders answer queries only; bodies never touch them.
        if (c is not MeshCollider) BroadPhase.Add(c);
    }

    /// <summary>Unregisters a collider and drops its pairs without exit events.</summary>
    internal void RemoveCollider(Collider c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        c.world = null;
        c.body = null;
        colliders.Remove(c);
        BroadPhase.Remove(c);
        // Dictionary allows Remove during enumeration, so no separate list of keys is needed.
        // Events already queued for the collider stay queued and are dropped by Valid at dispatch.
        foreach (var kv in pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) pairs.Remove(kv.Key);
    }

    internal void AddBody(Body b)
    {
        if (b.world is not null) return;
        b.world = this;
        b.position = b.Transform.Position;
        b.rotation = b.Transform.Rotation;
        bodies.Add(b);
    }

    /// <summary>
    /// The colliders stay registered; the next step looks up their body again and treats them as
    /// static if none is found.
    /// </summary>
    internal void RemoveBody(Body b)
    {
        if (!ReferenceEquals(b.world, this)) return;
        b.world = null;
        bodies.Remove(b);
    }

    /// <summary>The nearest body on the collider's object or an ancestor, registered or not.</summary>
    internal static Body? FindBody(Collider c)
    {
        // The search starts at the collider's own object and climbs, so a body on a child wins
        // over one on its parent. Destroyed bodies are passed over.
        for (var t = c.owner.Transform; t is not null; t = t.parent)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body b && !b.destroyed) return b;
        }
        return null;
    }

    // ------------------------------------------------------------------ step

    /// <summary>One step: transform writes, forces, integration, contacts, solve, write-back.</summary>
    internal void Simulate(float dt)
    {
        // A zero or negative step returns before stepIndex advances, so no pair ages or ends.
        if (dt <= 0f) return;
        stepIndex++;

        // Links are resolved afresh each step because objects may have been reparented or bodies
        // added since. If the nearest body is not registered here the collider counts as static,
        // even when a registered body sits higher up.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var b = FindBody(c);
            c.body = b is not null && ReferenceEquals(b.world, this) ? b : null;
        }

        for (int i = 0; i < bodies.Count; i++) Integrate(bodies[i], dt);

        // Integration has just moved the transforms, so shapes are rebuilt before contacts are
        // sought; otherwise the tests would use last step's poses.
        for (int i = 0; i < colliders.Count; i++) colliders[i].ComputeShape(out colliders[i].shape);

        FindContacts();
        Solver.Solve(solverContacts, dt);

        // Only bodies flagged as moved are written back, and only their position; Integrate has
        // already written the rotation.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.poseDirty) continue;
            b.poseDirty = false;
            b.Transform.Position = b.position;
        }
    }

    private void Integrate(Body b, float dt)
    {
        b.InvalidateInertia();
        var t = b.Transform;
        // The transform is the authority at the start of a step, so poses set from outside since
        // the last one are picked up here.
        b.position = t.Position;
        b.rotation = t.Rotation;
        // A kinematic body takes its pose from the transform and keeps its velocity. Its forces
        // are discarded so that they do not build up and act at once when it turns dynamic.
        if (b.IsKinematic)
        {
            ClearAccumulators(b);
            return;
        }

        float im = b.InverseMass;
        Vec3 v = b.velocity;
        Vec3 accel = b.acceleration;
        // A zero inverse mass shuts out forces and gravity, while a directly set acceleration
        // still counts.
        if (im > 0f)
        {
            accel += b.force * im;
            if (b.UseGravity) accel += Gravity;
        }
        // Velocity is updated before position, and the position step uses the new value. A body at
        // rest under gravity of -9.81 with dt 0.02 reaches -0.1962 and falls 0.003924 in that same
        // step.
        v += accel * dt;
        // The clamp stops strong drag from reversing the motion: drag 60 with dt 0.02 gives 1 -
        // 1.2 = -0.2, which becomes 0.
        if (b.Drag > 0f) v *= MathF.Max(0f, 1f - b.Drag * dt);

        Vec3 w = b.angularVelocity;
        Vec3 angAccel = b.angularAcceleration;
        if (b.torque.SqrMagnitude > 0f) angAccel += b.ApplyInverseInertia(b.torque);
        w += angAccel * dt;
        if (b.AngularDrag > 0f) w *= MathF.Max(0f, 1f - b.AngularDrag * dt);

        // Frozen world axes are zeroed after forces and drag, so nothing added above can leak into
        // them.
        var f = b.Constraints;
        if ((f & BodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((f & BodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((f & BodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((f & BodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((f & BodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((f & BodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;

        // Checked before the velocity reaches the pose, since one NaN written to the transform
        // would spread to the shapes and contacts.
        if (!v.IsFinite || !w.IsFinite)
        {
            Log.Once("physics:nonfinite", $"Body on '{b.SceneObject.Name}' reached a non-finite velocity; it was stopped");
            v = Vec3.Zero;
            w = Vec3.Zero;
        }
        b.velocity = v;
        b.angularVelocity = w;
        ClearAccumulators(b);

        if (v.SqrMagnitude > 0f)
        {
            b.position += v * dt;
            t.Position = b.position;
        }
        if (w.SqrMagnitude > 0f)
        {
            Quat q = b.rotation;
            // Adds half of the spin (w, 0) times q, scaled by dt, to q. The sum is longer than a
            // unit quaternion, hence the normalising. From identity, 1 rad/s about Y for 0.02 s
            // gives (0, 0.01, 0, 1), a turn of very nearly 0.02 rad.
            Quat spin = new Quat(w.X * 0.5f * dt, w.Y * 0.5f * dt, w.Z * 0.5f * dt, 0f) * q;
            b.rotation = new Quat(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W).Normalized;
            t.Rotation = b.rotation;
            // The body turns about its centre of mass: the object's origin swings round it.
            Vec3 com = b.CenterOfMass;
            if (com.SqrMagnitude > 0f)
            {
                // Keeps position + rotation * com unchanged by the turn. With com (1, 0, 0) and a
                // half turn about Y, the origin shifts by (1, 0, 0) - (-1, 0, 0) = (2, 0, 0) and
                // the centre of mass stays put.
                b.position += q * com - b.rotation * com;
                t.Position = b.position;
            }
        }
    }

    /// <summary>
    /// Forces and accelerations last for one step; a lasting push has to be applied again before
    /// each.
    /// </summary>
    private static void ClearAccumulators(Body b)
    {
        b.force = Vec3.Zero;
        b.acceleration = Vec3.Zero;
        b.torque = Vec3.Zero;
        b.angularAcceleration = Vec3.Zero;
    }

    private void FindContacts()
    {
        candidates.Clear();
        solverContacts.Clear();
        BroadPhase.FindPairs(candidates);

        for (int i = 0; i < candidates.Count; i++)
        {
            var a = candidates[i].A;
            var b = candidates[i].B;
            // Putting the earlier registration first gives a pair the same key and the same normal
            // direction whichever way round the broad phase reports it.
            if (a.regSeq > b.regSeq) (a, b) = (b, a);
            var ba = a.body;
            var bb = b.body;
            // Two static colliders cannot react to each other, and parts of one body must not push
            // against themselves. A pair skipped here or by its layers is not marked as seen, so
            // the sweep below ends it.
            if (ba is null && bb is null) continue;
            if (ba is not null && ReferenceEquals(ba, bb)) continue;
            if (!GetLayerCollision(a.owner.Layer, b.owner.Layer)) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            // Upper half a, lower half b: numbers 3 and 7 give 3 * 2^32 + 7 = 12884901895.
            long key = ((long)a.regSeq << 32) | (uint)b.regSeq;
            // Contact points are only reported when a solid pair begins.
            bool angular = !trigger && ((ba is not null && ba.AngularContacts) || (bb is not null && bb.AngularContacts));
            // Points are worked out for solid pairs that are new, have changed kind or are solved
            // with rotation; for the rest the normal and depth are enough.
            bool needPoints = !trigger && (angular || !pairs.TryGetValue(key, out var known) || !known.Begun || known.StampA != a.kindStamp || known.StampB != b.kindStamp);
            Manifold m = default;
            if (!Narrowphase.Test(a.shape, b.shape, ref m, needPoints)) continue;
            // The reference points into the dictionary's storage, so no entry may be added or
            // removed while ps is in use.
            ref var ps = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
            if (!exists)
            {
                ps = new PairState { A = a, B = b, StampA = a.kindStamp, StampB = b.kindStamp, Trigger = trigger, BeginAt = stepIndex };
            }
            else if (ps.StampA != a.kindStamp || ps.StampB != b.kindStamp)
            {
                // A collider switched between solid and trigger: the pair ends now, the new kind begins next step.
                if (ps.Begun && ps.Trigger) exitEvents.Add(Event(a, b));
                // After a switch at step 10, BeginAt is 11: the pair stays known but sends nothing
                // to the solver in step 10, and begins in step 11 if it still touches.
                ps = new PairState { A = a, B = b, StampA = a.kindStamp, StampB = b.kindStamp, Trigger = trigger, BeginAt = stepIndex + 1 };
            }
            ps.LastSeen = stepIndex;
            if (!ps.Begun && stepIndex >= ps.BeginAt)
            {
                ps.Begun = true;
                if (ps.Trigger) enterEvents.Add(Event(a, b));
                else
                {
                    var e = Event(a, b);
                    e.M = m;
                    // Velocities are taken after integration but before the solver runs, so
                    // callbacks see the speed of approach and not the result of the bounce.
                    e.VelA = ba is null ? Vec3.Zero : ba.velocity;
                    e.VelB = bb is null ? Vec3.Zero : bb.velocity;
                    contactEvents.Add(e);
                }
            }
            // Friction is the geometric mean, so 0.4 and 0.9 give 0.6 and a frictionless side
            // makes the contact frictionless. For restitution the bouncier side wins.
            if (ps.Begun && !ps.Trigger)
                solverContacts.Add(new SolverContact
                {
                    A = ba, B = bb, Normal = m.Normal, Depth = m.Depth, Manifold = m, Angular = angular,
                    Friction = MathF.Sqrt(a.Friction * b.Friction), Restitution = MathF.Max(a.Bounciness, b.Bounciness),
                });
        }

        // Pairs without this step's stamp have stopped touching. Triggers queue an exit, while
        // solid pairs end silently.
        foreach (var kv in pairs)
        {
            if (kv.Value.LastSeen == stepIndex) continue;
            if (kv.Value.Begun && kv.Value.Trigger) exitEvents.Add(Event(kv.Value.A, kv.Value.B));
            pairs.Remove(kv.Key);
        }
    }

    private static PendingEvent Event(Collider a, Collider b) => new() { A = a, B = b, SeqA = a.regSeq, SeqB = b.regSeq };

    // ------------------------------------------------------------------ events

    /// <summary>Contact callbacks, then trigger enters, then trigger exits, each in collider registration order.</summary>
    internal void DispatchEvents()
    {
        // Starts the pool over, so a Contact that a callback kept from an earlier dispatch is
        // overwritten by this one.
        contactsRented = 0;
        if (contactEvents.Count > 1) contactEvents.Sort(ByRegistration);
        if (enterEvents.Count > 1) enterEvents.Sort(ByRegistration);
        if (exitEvents.Count > 1) exitEvents.Sort(ByRegistration);
        try
        {
            for (int i = 0; i < contactEvents.Count; i++)
            {
                var e = contactEvents[i];
                // Checked right before delivery, because a callback run earlier in this loop may
                // have removed either collider.
                if (!Valid(e)) continue;
                DeliverContact(e.A, e.B, e.VelA, e.VelB, e.M, 1f);
                // The stored normal points from B to A, so it is negated for B. Each side thus
                // sees a normal pointing from the other collider towards itself.
                DeliverContact(e.B, e.A, e.VelB, e.VelA, e.M, -1f);
            }
            for (int i = 0; i < enterEvents.Count; i++)
            {
                var e = enterEvents[i];
                if (!Valid(e)) continue;
                DeliverTrigger(e.A, e.B, enter: true);
                DeliverTrigger(e.B, e.A, enter: true);
            }
            for (int i = 0; i < exitEvents.Count; i++)
            {
                var e = exitEvents[i];
                if (!Valid(e)) continue;
                DeliverTrigger(e.A, e.B, enter: false);
                DeliverTrigger(e.B, e.A, enter: false);
            }
        }
        finally
        {
            // Cleared even if an exception escapes, so no event is delivered twice.
            contactEvents.Clear();
            enterEvents.Clear();
            exitEvents.Clear();
        }
    }

    /// <summary>An event is dropped once either collider left the simulation (or came back as a new registration).</summary>
    private bool Valid(in PendingEvent e) =>
        ReferenceEquals(e.A.world, this) && ReferenceEquals(e.B.world, this) && e.A.regSeq == e.SeqA && e.B.regSeq == e.SeqB;

    private void DeliverContact(Collider self, Collider other, Vec3 velSelf, Vec3 velOther, in Manifold m, float sign)
    {
        var ct = RentContact();
        ct.ThisCollider = self;
        ct.Other = other;
        ct.OtherObject = other.owner;
        ct.RelativeVelocity = velOther - velSelf;
        var pts = ct.PreparePoints(m.Count);
        for (int i = 0; i < pts.Length; i++)
        {
            // If the buffer has more slots than the manifold has points, the extra ones get the
            // shape's centre and the overall depth. Separation is negative depth: 0.02 of overlap
            // reads as -0.02.
            var p = i < m.Count ? m.Points[i] : new ManifoldPoint { Position = self.shape.Center, Depth = m.Depth };
            pts[i] = new ContactPoint { Point = p.Position, Normal = m.Normal * sign, Separation = -p.Depth };
        }
        var selfObj = self.owner;
        CallContact(selfObj, ct);
        // Read after the first call, so if that callback unregistered the collider its body is
        // null and the second call is skipped. The body's object is told only when it differs from
        // the collider's own.
        var body = self.body;
        if (body is not null && !ReferenceEquals(body.owner, selfObj)) CallContact(body.owner, ct);
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        var selfObj = self.owner;
        CallTrigger(selfObj, other, enter);
        var body = self.body;
        if (body is not null && !ReferenceEquals(body.owner, selfObj)) CallTrigger(body.owner, other, enter);
    }

    private void CallContact(SceneObject o, Contact ct)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.Info.HasContact) continue;
            // Caught per behaviour, so one failing callback does not keep the others from being
            // called.
            try { b.OnContact(ct); }
            catch (Exception ex) { ctx.World.Report(ex, b, "OnContact"); }
        }
    }

    private void CallTrigger(SceneObject o, Collider other, bool enter)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var info = b.Info;
            try
            {
                if (enter) { if (info.HasTriggerEntered) b.OnTriggerEntered(other); }
                else if (info.HasTriggerExited) b.OnTriggerExited(other);
            }
            catch (Exception ex) { ctx.World.Report(ex, b, enter ? "OnTriggerEntered" : "OnTriggerExited"); }
        }
    }

    private Contact RentContact()
    {
        if (contactsRented == contactPool.Count) contactPool.Add(new Contact());
        return contactPool[contactsRented++];
    }

    // ------------------------------------------------------------------ queries

    /// <summary>Nearest hit of a ray (radius 0) or a swept sphere; shapes the cast starts inside are not hit.</summary>
    internal bool Cast(Vec3 origin, Vec3 direction, float radius, float maxDistance, int layerMask, QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        // With a unit direction, the distances returned are lengths in world units whatever the
        // length of the caller's vector.
        Vec3 d = direction.Normalized;
        if (d.SqrMagnitude == 0f || !origin.IsFinite || float.IsNaN(maxDistance) || maxDistance < 0f || !float.IsFinite(radius) || radius < 0f) return false;
        // Each hit shortens the reach for the colliders after it, so farther ones are rejected
        // early.
        float best = maxDistance;
        bool found = false;
        var ray = new Ray(origin, d);
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!CastOne(colliders[i], origin, d, ray, radius, best, layerMask, triggers, out var candidate)) continue;
            // A hit at exactly maxDistance counts while nothing has been found; after that an
            // equal distance loses, so the earliest registered collider wins a tie.
            if (candidate.Distance > best || (found && candidate.Distance == best)) continue;
            best = candidate.Distance;
            found = true;
            hit = candidate;
        }
        return found;
    }

    /// <summary>
    /// Every hit of a ray (radius 0) or swept sphere, nearest first, equal distances in collider registration order;
    /// <paramref name="results"/> is cleared and refilled. Shapes the cast starts inside are not hit.
    /// </summary>
    internal int CastAll(Vec3 origin, Vec3 direction, float radius, float maxDistance, int layerMask, QueryTriggers triggers, List<RaycastHit> results)
    {
        if (results is null)
        {
            Log.Once("physics:castall-list", "RaycastAll/SphereCastAll: no result list given");
            return 0;
        }
        results.Clear();
        Vec3 d = direction.Normalized;
        if (d.SqrMagnitude == 0f || !origin.IsFinite || !direction.IsFinite || float.IsNaN(maxDistance) || maxDistance < 0f || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Once("physics:castall-args", "RaycastAll/SphereCastAll: a non-finite origin, a zero direction or a negative distance or radius finds nothing");
            return 0;
        }
        var ray = new Ray(origin, d);
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!CastOne(colliders[i], origin, d, ray, radius, maxDistance, layerMask, triggers, out var hit)) continue;
            // Insertion keeps equal distances in registration order (colliders are visited in that order).
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
            // With distances 2, 5, 5 in the list, another 5 goes to the end and a 3 goes to index
            // 1.
            results.Insert(at, hit);
        }
        return results.Count;
    }

    /// <summary>
    /// The hit of one collider by a cast along the unit direction <paramref name="d"/> (<paramref name="ray"/> is the
    /// same cast, for the bounds test), when the collider is on a masked layer, not a skipped trigger, and hit
    /// within <paramref name="reach"/>. A mesh's own cast keeps to the reach; its distance is not tested again.
    /// </summary>
    private static bool CastOne(Collider c, Vec3 origin, Vec3 d, in Ray ray, float radius, float reach, int layerMask, QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        if ((layerMask & (1 << c.owner.Layer)) == 0) return false;
        if (c.IsTrigger && triggers == QueryTriggers.Ignore) return false;
        float t;
        Vec3 n;
        int triangle = -1;
        if (c is MeshCollider mesh)
        {
            if (!mesh.Cast(origin, d, radius, reach, out t, out n, out triangle)) return false;
        }
        else
        {
            c.CachedShape(out var s);
            Bounds grown = s.Bounds;
            // Growing the box by the radius turns the sphere sweep into a ray test. It is only a
            // cheap rejection; the exact cast follows.
            grown.Extents += new Vec3(radius, radius, radius);
            if (!grown.IntersectRay(ray, out float enter) || enter > reach) return false;
            if (!Geometry.Cast(s, origin, d, radius, out t, out n) || t > reach) return false;
        }
        // origin + d * t is the sphere's centre at contact, and stepping back along the normal
        // reaches the surface. A sphere of radius 0.5 going along +X to a wall at x = 5 stops at t
        // = 4.5, and 4.5 + 0.5 gives the point at 5.
        hit = new RaycastHit { Point = origin + d * t - n * radius, Normal = n, Distance = t, Collider = c, TriangleIndex = triangle };
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching a sphere; returns their count.</summary>
    internal int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask, QueryTriggers triggers)
    {
        // Cleared before the arguments are checked, so bad input leaves an empty list and no stale
        // results.
        results.Clear();
        if (!center.IsFinite || !float.IsFinite(radius) || radius < 0f) return 0;
        var probe = WorldShape.Sphere(center, radius);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.owner.Layer)) == 0) continue;
            if (c.IsTrigger && triggers == QueryTriggers.Ignore) continue;
            if (c is MeshCollider mesh)
            {
                if (mesh.OverlapsSphere(center, radius)) results.Add(c);
                continue;
            }
            c.CachedShape(out var s);
            if (!probe.Bounds.Intersects(s.Bounds)) continue;
            Manifold m = default;
            if (Narrowphase.Test(probe, s, ref m)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The types the first contact or trigger of a scene runs through, for <see cref="CodeWarmUp"/>.</summary>
    internal static readonly Type[] ContactPathTypes =
    {
        typeof(PhysicsWorld), typeof(Narrowphase), typeof(Manifold), typeof(WorldShape), typeof(Contact), typeof(ContactPoint),
        typeof(LinearImpulseSolver), typeof(Collider), typeof(Body),
    };

    /// <summary>
    /// Some of these, such as AddWithResize and Grow, are non-public members of List, so the
    /// compiler cannot check the names and they depend on the runtime.
    /// </summary>
    private static readonly string[] ListMembers = { "Add", "AddWithResize", "Grow", "GetNewCapacity", "set_Capacity", "Clear", "RemoveAt", "get_Item", "set_Item", "get_Count" };

    /// <summary>The collections of the contact path, with the members a step uses of them.</summary>
    internal static readonly (Type Type, string[] Members)[] ContactPathCollections =
    {
        (typeof(Dictionary<long, PairState>), new[] { "TryGetValue", "FindValue", "TryInsert", "Resize", "set_Item", "Remove", "Add", "ContainsKey" }),
        (typeof(List<SolverContact>), ListMembers), (typeof(List<PendingEvent>), ListMembers), (typeof(List<Contact>), ListMembers),
        (typeof(List<ColliderPair>), ListMembers),
    };

    /// <summary>
    /// What is remembered of a touching pair between steps. As a struct it must be changed through
    /// a reference into the dictionary, since a copy would lose the change.
    /// </summary>
    private struct PairState
    {
        public Collider A, B;
        /// <summary>
        /// The colliders' kindStamp values when the entry was made; a difference later means one
        /// has switched kind.
        /// </summary>
        public int StampA, StampB;
        public bool Trigger, Begun;
        /// <summary>
        /// Both are stepIndex values: the first step in which the pair may begin, and the last in
        /// which it touched.
        /// </summary>
        public int BeginAt, LastSeen;
    }

    private struct PendingEvent
    {
        public Collider A, B;
        /// <summary>
        /// Copied when the event is queued, so Valid can compare them with the colliders' current
        /// numbers.
        /// </summary>
        public int SeqA, SeqB;
        /// <summary>
        /// The manifold and velocities are filled for contact events only; trigger events leave
        /// them at their defaults.
        /// </summary>
        public Manifold M;
        public Vec3 VelA, VelB;
    }
}
