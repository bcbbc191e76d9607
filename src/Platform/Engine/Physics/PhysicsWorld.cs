/*
 * Gives each scene object with colliders or a rigidbody one Jitter2 body and carries poses between
 * the two around every fixed step. Registration builds the body and enters it in shared tables,
 * which the stepping code and the queries elsewhere read. A step runs the fixed-update hooks,
 * feeds transforms to static and kinematic bodies, steps the world, writes awake dynamic poses
 * back, and then works out trigger events. That order matters: poses must go in before the world
 * step and come out after it. Triggers make no contacts in Jitter2, so enter and exit come from
 * comparing overlap sets between steps.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Brastow.Engine.Physics;

/// <summary>One simulated body: the colliders of one object, static, kinematic or dynamic.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody Jitter;
    public readonly GameObject Owner;
    /// <summary>
    /// Null marks a static body. It is fixed at construction, so gaining or losing a Rigidbody
    /// means building another body, as AddRigidbody and RemoveRigidbody do.
    /// </summary>
    public readonly Rigidbody? Component;
    public readonly List<Collider> Colliders = new();
    /// <summary>
    /// The transform pose last exchanged with the body; FollowTransform compares against it to see
    /// whether the transform has moved since.
    /// </summary>
    private Vector3 _lastPos;
    private Quaternion _lastRot;

    public PhysicsBody(JWorld world, GameObject owner, Rigidbody? component)
    {
        Owner = owner;
        Component = component;
        Jitter = world.CreateRigidBody();
        Jitter.Tag = this;
        PullPose();
        // Only the static case is settled here; a body with a Rigidbody gets its motion type from
        // ApplySettings, which BodyOf calls next.
        if (component == null) Jitter.MotionType = MotionType.Static;
    }

    public bool IsDynamic => Component is { isKinematic: false };

    public Vector3 Velocity => V(Jitter.Velocity);
    public Vector3 AngularVelocity => V(Jitter.AngularVelocity);
    public bool IsSleeping => !Jitter.IsActive;

    public void SetVelocity(Vector3 v)
    {
        Jitter.Velocity = J(v);
        // A sleeping body is not integrated, so the new velocity would do nothing until something
        // else woke it.
        Jitter.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 v)
    {
        Jitter.AngularVelocity = J(v);
        Jitter.SetActivationState(true);
    }

    /// <summary>
    /// Ignored for static and kinematic bodies. With a world-space point the impulse can also add
    /// spin; without one it changes only the linear velocity.
    /// </summary>
    public void ApplyImpulse(Vector3 impulse, Vector3? at)
    {
        if (!IsDynamic) return;
        Jitter.SetActivationState(true);
        var i = J(impulse);
        if (at is { } p)
        {
            var jp = J(p);
            Jitter.ApplyImpulse(i, jp);
        }
        else Jitter.ApplyImpulse(i);
    }

    public void ApplySettings(Rigidbody rb)
    {
        // The velocity that carried a kinematic body onto its transform is no motion of its own (a limb that becomes a rag-doll's).
        if (_driven) Stop();
        // Inertia is worked out from the shapes, and a body fresh from BodyOf has none yet;
        // AddCollider calls this method again once a shape is attached.
        if (Jitter.Shapes.Count > 0) Jitter.SetMassInertia(rb.mass);
        Jitter.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Jitter.AffectedByGravity = rb.useGravity;
        Jitter.Friction = rb.friction;
        Jitter.Restitution = rb.bounciness;
        var d = MathUtil.Clamp01(rb.drag);
        Jitter.Damping = (d, d);
        if (rb.isKinematic) { Jitter.Velocity = JVector.Zero; Jitter.AngularVelocity = JVector.Zero; }
        Jitter.SetActivationState(true);
        PullPose();
    }

    /// <summary>Moves the body onto its transform (static and kinematic bodies, and teleports).</summary>
    public void PullPose()
    {
        var t = Owner.transform;
        var p = t.position;
        var r = t.rotation;
        // Remembering the pose taken over keeps the next FollowTransform from treating it as a
        // fresh move.
        _lastPos = p;
        _lastRot = r;
        Jitter.Position = J(p);
        Jitter.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
    }

    /// <summary>A jump longer than this in one step is a teleport (a spawn, a placement), not a move.</summary>
    private const float TeleportDistance = 2f;
    private const float TeleportAngle = MathF.PI / 2f;

    /// <summary>
    /// True while the body's velocity is one that FollowTransform gave it, so it must be cleared
    /// when the transform rests or jumps.
    /// </summary>
    private bool _driven;

    /// <summary>
    /// Static and kinematic bodies follow their transform when it moved. A kinematic body is given the velocity that
    /// carries it onto its transform's pose within the step <paramref name="dt"/>: the world then moves it in its own
    /// pass, with bounds widened by that velocity, where setting its pose moved it in the broad phase at once, twice
    /// (position, then rotation) for every limb of every soldier in every step. Still for a second, it sleeps.
    /// </summary>
    public void FollowTransform(float dt)
    {
        var t = Owner.transform;
        var p = t.position;
        var r = t.rotation;
        if (p == _lastPos && r == _lastRot)
        {
            // Last step's velocity has done its work; left in place it would carry the body on
            // past its transform.
            if (_driven) Stop();
            return;
        }
        // Only a kinematic body can be carried by velocity, and the divisions below need a
        // positive step, so other cases set the pose directly.
        if (Jitter.MotionType != MotionType.Kinematic || dt <= 0f)
        {
            PullPose();
            return;
        }
        // Measured from where the body really is, not from _lastPos, so any error left by the step
        // before is made up in this one.
        var move = p - V(Jitter.Position);
        var o = Jitter.Orientation;
        // The turn from the body's orientation to the transform's, in world space, which is the
        // space angular velocity needs.
        var turn = r * Quaternion.Inverse(new Quaternion(o.X, o.Y, o.Z, o.W));
        // A quaternion and its negative are the same rotation; W at or above zero picks the short
        // way round. A W of -0.966 would read as 330 degrees, and flipped it reads as 30.
        if (turn.W < 0f) turn = -turn;
        // Rounding can push W slightly past 1, where Acos would return NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (move.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle)
        {
            if (_driven) Stop();
            PullPose();
            return;
        }
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sin = axis.Length();
        Jitter.Velocity = J(move / dt);
        // The vector part's length is the sine of half the angle, so dividing by it gives a unit
        // axis; near zero there is no axis to find. A turn of 0.1 radians in a step of 1/60 s
        // becomes 6 radians per second.
        Jitter.AngularVelocity = sin > 1e-7f ? J(axis / sin * (angle / dt)) : JVector.Zero;
        _driven = true;
        _lastPos = p;
        _lastRot = r;
        if (!Jitter.IsActive) Jitter.SetActivationState(true);
    }

    private void Stop()
    {
        _driven = false;
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
    }

    /// <summary>Writes a dynamic body's pose back to its transform.</summary>
    public void PushPose()
    {
        // A sleeping body has not been moved by the step, so there is nothing to write.
        if (!Jitter.IsActive) return;
        var t = Owner.transform;
        var o = Jitter.Orientation;
        t.position = V(Jitter.Position);
        t.rotation = new Quaternion(o.X, o.Y, o.Z, o.W);
        // Read back from the transform, not taken from the values written, because FollowTransform
        // compares exactly with what the transform returns.
        _lastPos = t.position;
        _lastRot = t.rotation;
    }

    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
}

/// <summary>
/// The simulation behind <see cref="Physics"/>: one Jitter2 world for the process, stepped at a fixed
/// rate from the frame loop. The only place besides the shape code that names Jitter2. Main thread only.
/// </summary>
internal static class PhysicsWorld
{
    private static JWorld? _world;
    private static readonly Dictionary<GameObject, PhysicsBody> Bodies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Leads from a shape found by a Jitter2 query back to its collider; queries skip shapes that
    /// are missing here.
    /// </summary>
    internal static readonly Dictionary<RigidBodyShape, Collider> ShapeOwners = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Bodies with a Rigidbody, whether kinematic or dynamic, while Followers holds all bodies. The
    /// kind can change at run time, so StepOnce asks IsDynamic at each step.
    /// </summary>
    private static readonly List<PhysicsBody> Moving = new();
    private static readonly List<PhysicsBody> Followers = new();
    private static readonly List<Collider> Triggers = new();
    /// <summary>
    /// Joints still waiting for a body; AddRigidbody tries them again.
    /// </summary>
    private static readonly List<BallJoint> PendingJoints = new();
    private static readonly List<Component> FixedUpdaters = new();
    /// <summary>
    /// Pairs already recorded as entered. NowInside holds the overlaps found in the current step,
    /// and the difference between the two sets gives the events.
    /// </summary>
    private static readonly HashSet<(Collider trigger, Collider other)> Inside = new();
    private static readonly HashSet<(Collider trigger, Collider other)> NowInside = new();
    private static readonly List<(Collider trigger, Collider other)> Scratch = new();
    private static readonly List<IDynamicTreeProxy> Candidates = new(256);
    /// <summary>
    /// Game time received but not yet simulated, carried from frame to frame.
    /// </summary>
    private static double _accumulator;
    private static readonly bool[,] IgnoredLayers = new bool[32, 32];

    public static JWorld World => _world ??= CreateWorld();

    // Apart from the getter: a lambda's captures in the getter would be allocated at every call of it.
    private static JWorld CreateWorld()
    {
        var world = new JWorld { Gravity = PhysicsBody.J(Physics.gravity) };
        var layers = new LayerFilter();
        world.BroadPhaseFilter = layers;
        // The same rule where the broad phase keeps its pairs: a pair the layers rule out (a soldier's limbs
        // overlap one another, and every limb its neighbours' in a crowd) is never kept, so no step walks it.
        world.DynamicTree.Filter = (a, b) => JWorld.DefaultDynamicTreeFilter(a, b) && layers.Filter(a, b);
        return world;
    }

    public static int BodyCount => Bodies.Count;

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (!ShapeOwners.TryGetValue(sa, out var ca) || !ShapeOwners.TryGetValue(sb, out var cb)) return true;
            // Triggers must stop nothing, so they get no contact pairs; UpdateTriggers tests their
            // overlaps itself.
            if (ca.isTrigger || cb.isTrigger) return false;
            return !IgnoredLayers[ca.layer, cb.layer];
        }
    }

    public static void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // Layers wrap to 0 to 31, so 33 means 1. Both orders are written because the filter may
        // meet a pair either way round.
        IgnoredLayers[a & 31, b & 31] = ignore;
        IgnoredLayers[b & 31, a & 31] = ignore;
    }

    public static bool GetIgnoreLayerCollision(int a, int b) => IgnoredLayers[a & 31, b & 31];

    // ---- registration ----

    private static PhysicsBody BodyOf(GameObject go, Rigidbody? rb)
    {
        // An existing body is returned as it is and rb is ignored, so a caller that wants another
        // kind of body must drop the old one first.
        if (Bodies.TryGetValue(go, out var body)) return body;
        body = new PhysicsBody(World, go, rb);
        Bodies[go] = body;
        if (rb != null) { rb.Body = body; body.ApplySettings(rb); Moving.Add(body); }
        Followers.Add(body);
        return body;
    }

    public static void AddCollider(Collider c)
    {
        if (c.Body != null) return;
        var rb = c.gameObject.GetComponent<Rigidbody>();
        // A disabled Rigidbody counts as none, which makes the collider static.
        if (rb != null && !rb.isActiveAndEnabled) rb = null;
        var body = BodyOf(c.gameObject, rb);
        var shape = c.MakeShape();
        c.Shape = shape;
        c.Body = body;
        c.attachedRigidbody = body.Component;
        // Must come before AddShape puts the shape in the tree: the pair filter lets shapes
        // without an owner through, so trigger and layer rules would be missed.
        ShapeOwners[shape] = c;
        body.Colliders.Add(c);
        body.Jitter.AddShape(shape, body.Component != null ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
        // Adding the shape derived the mass from the shapes; this puts the Rigidbody's own mass
        // back, with inertia to match.
        if (body.Component is { } comp) body.ApplySettings(comp);
        World.DynamicTree.Update(shape);
        if (c.isTrigger) Triggers.Add(c);
    }

    /// <summary>Brings the broad phase up to date after a live shape changed size.</summary>
    public static void ShapeResized(Collider c)
    {
        if (c.Shape is not { } shape || c.Body is not { } body) return;
        // The tree update reads this box, so it has to be recomputed first.
        shape.UpdateWorldBoundingBox();
        World.DynamicTree.Update(shape);
        if (body.Jitter.MotionType != MotionType.Static) body.Jitter.SetActivationState(true);
    }

    public static void RemoveCollider(Collider c)
    {
        if (c.Body is not { } body || c.Shape is not { } shape) return;
        ShapeOwners.Remove(shape);
        body.Colliders.Remove(c);
        Triggers.Remove(c);
        // Runs before the fields below are cleared, so exit listeners can still read the
        // collider's attachedRigidbody.
        DropContactsOf(c);
        if (body.Jitter.Shapes.Contains(shape)) body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        c.Body = null;
        c.attachedRigidbody = null;
        // A static body exists only for its colliders and goes with the last one; a body with a
        // Rigidbody stays until RemoveRigidbody.
        if (body.Colliders.Count == 0 && body.Component == null) DropBody(body);
    }

    public static void AddRigidbody(Rigidbody rb)
    {
        // Colliders already there as a static body move into the new one.
        var go = rb.gameObject;
        var existing = new List<Collider>();
        foreach (var c in go.GetComponents<Collider>())
            if (c.Body != null) { existing.Add(c); RemoveCollider(c); }
        // BodyOf would hand back a body still registered for this object, so it has to go first.
        if (Bodies.TryGetValue(go, out var old)) DropBody(old);
        BodyOf(go, rb);
        foreach (var c in existing) AddCollider(c);
        // Iterates a copy because TryMakeJoint removes each joint it completes from the list.
        foreach (var j in PendingJoints.ToArray()) TryMakeJoint(j);
    }

    public static void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders) RemoveCollider(c);
        DropBody(body);
        rb.Body = null;
        // Enabled colliders register again, on a static body if the Rigidbody is now disabled.
        foreach (var c in colliders)
            if (c.isActiveAndEnabled) AddCollider(c);
    }

    private static void DropBody(PhysicsBody body)
    {
        Bodies.Remove(body.Owner);
        Moving.Remove(body);
        Followers.Remove(body);
        if (!World.IsDisposed) World.Remove(body.Jitter);
    }

    public static void AddJoint(BallJoint j)
    {
        if (!TryMakeJoint(j)) PendingJoints.Add(j);
    }

    private static bool TryMakeJoint(BallJoint j)
    {
        if (j.Handle != null) return true;
        var a = j.gameObject.GetComponent<Rigidbody>()?.Body;
        var b = j.connectedBody?.Body;
        // False means try again later. A null connectedBody is no reason to wait: the joint then
        // holds to the world's fixed null body.
        if (a == null || (j.connectedBody != null && b == null)) return false;
        var other = b?.Jitter ?? World.NullBody;
        var anchor = PhysicsBody.J(j.transform.TransformPoint(j.anchor));
        var axis = PhysicsBody.J(Vector3.Normalize(j.axis ?? j.transform.up));
        var socket = World.CreateConstraint<BallSocket>(a.Jitter, other);
        socket.Initialize(anchor);
        var cone = World.CreateConstraint<ConeLimit>(a.Jitter, other);
        // The cone allows any lean from 0 up to the limit. A limit of 0 is raised to 1 degree.
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(j.swingLimit, 1f, 179f)));
        var twist = World.CreateConstraint<TwistAngle>(a.Jitter, other);
        // The twist range is symmetric: 30 allows -30 to 30 degrees.
        twist.Initialize(axis, axis, AngularLimit.FromDegree(-Math.Clamp(j.twistLimit, 1f, 179f), Math.Clamp(j.twistLimit, 1f, 179f)));
        j.Handle = new Constraint[] { socket, cone, twist };
        PendingJoints.Remove(j);
        return true;
    }

    public static void RemoveJoint(BallJoint j)
    {
        PendingJoints.Remove(j);
        // Reads the field, not the World property, so that removing a joint cannot create a world.
        // Removing a body also removes its constraints, hence the validity check on each part.
        if (j.Handle is Constraint[] parts && _world is { IsDisposed: false } w)
            foreach (var p in parts)
                if (p.IsValid) w.Remove(p);
        j.Handle = null;
    }

    public static void TrackComponent(Component c)
    {
        if (c is IFixedUpdate) FixedUpdaters.Add(c);
    }

    // ---- stepping ----

    /// <summary>Runs as many fixed steps as the game time of this frame covers (at most a few).</summary>
    public static void Simulate(float gameDelta)
    {
        _accumulator += gameDelta;
        var step = Physics.fixedDeltaTime;
        var steps = 0;
        // The small tolerance lets a sum that rounding left just short count as a full step. With
        // steps of 1/60 s, a frame of 0.04 s runs two and carries about 0.0067 s over.
        while (_accumulator >= step - 1e-9 && steps < Physics.maxStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            StepOnce(step);
        }
        // After a 0.5 s stall, five steps cover about 0.083 s and the rest is dropped; a remainder
        // of one step or less is kept.
        if (steps == Physics.maxStepsPerFrame && _accumulator > step) _accumulator = 0;
    }

    private static void StepOnce(float dt)
    {
        Physics.StepCount++;
        // An index loop lets a hook add components while it runs, which would break a foreach.
        for (var i = 0; i < FixedUpdaters.Count; i++)
        {
            var c = FixedUpdaters[i];
            if (c.IsDestroyed) { FixedUpdaters.RemoveAt(i--); continue; }
            if (!c.Started || !c.isActiveAndEnabled) continue;
            try { ((IFixedUpdate)c).FixedUpdate(); }
            catch (Exception e) { FrameLoop.ReportHookException(c, "FixedUpdate", e); }
        }
        // Checked after the hooks, which run even in an empty world and may themselves create the
        // first body.
        if (Bodies.Count == 0) return;
        var world = World;
        // Copied at every step so that a change to Physics.gravity takes effect.
        world.Gravity = PhysicsBody.J(Physics.gravity);
        for (var i = 0; i < Followers.Count; i++)
            if (!Followers[i].IsDynamic) Followers[i].FollowTransform(dt);
        world.Step(dt, false);
        for (var i = 0; i < Moving.Count; i++)
            if (Moving[i].IsDynamic) Moving[i].PushPose();
        UpdateTriggers();
    }

    private static void UpdateTriggers()
    {
        if (Triggers.Count == 0 && Inside.Count == 0) return;
        NowInside.Clear();
        foreach (var t in Triggers)
        {
            // A skipped trigger adds no pairs, so those it had count as exits below.
            if (t.Shape is not { } ts || !t.isActiveAndEnabled) continue;
            Candidates.Clear();
            var box = ts.WorldBoundingBox;
            World.DynamicTree.Query(Candidates, box);
            foreach (var proxy in Candidates)
            {
                if (proxy is not RigidBodyShape s || s == ts || !ShapeOwners.TryGetValue(s, out var other)) continue;
                if (other.isTrigger || other.gameObject == t.gameObject) continue;
                // The tree only compared bounding boxes; this tests the real shapes.
                if (Overlaps(ts, s)) NowInside.Add((t, other));
            }
        }
        // Exits are gathered first because Inside cannot change while it is enumerated. If A left
        // and B arrived in the same step, A's exit is sent before B's enter.
        Scratch.Clear();
        foreach (var pair in Inside)
            if (!NowInside.Contains(pair)) Scratch.Add(pair);
        foreach (var (t, o) in Scratch)
        {
            Inside.Remove((t, o));
            SendTrigger(t, o, enter: false);
        }
        Scratch.Clear();
        foreach (var pair in NowInside)
            if (Inside.Add(pair)) Scratch.Add(pair);
        foreach (var (t, o) in Scratch) SendTrigger(t, o, enter: true);
    }

    /// <summary>
    /// Sends the exits at once, since by the next step the collider would have no shape or body. A
    /// pair with a destroyed side is dropped silently.
    /// </summary>
    private static void DropContactsOf(Collider c)
    {
        Scratch.Clear();
        foreach (var pair in Inside)
            if (pair.trigger == c || pair.other == c) Scratch.Add(pair);
        foreach (var pair in Scratch)
        {
            Inside.Remove(pair);
            if (!pair.trigger.IsDestroyed && !pair.other.IsDestroyed) SendTrigger(pair.trigger, pair.other, enter: false);
        }
    }

    private static void SendTrigger(Collider trigger, Collider other, bool enter)
    {
        Notify(trigger.gameObject, other, enter);
        Notify(other.gameObject, trigger, enter);
    }

    private static void Notify(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.Components)
        {
            if (c is not ITriggerListener l || !c.isActiveAndEnabled) continue;
            try
            {
                if (enter) l.OnTriggerEnter(other);
                else l.OnTriggerExit(other);
            }
            catch (Exception e) { FrameLoop.ReportHookException(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
    }

    /// <summary>
    /// Both shapes must be attached to a body, whose pose is used; a collider's centre offset is
    /// already part of its shape.
    /// </summary>
    internal static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    public static void Reset()
    {
        Bodies.Clear();
        ShapeOwners.Clear();
        Moving.Clear();
        Followers.Clear();
        Triggers.Clear();
        PendingJoints.Clear();
        FixedUpdaters.Clear();
        Inside.Clear();
        NowInside.Clear();
        _accumulator = 0;
        Array.Clear(IgnoredLayers);
        // The world holds unmanaged memory, so it is disposed and not just dropped; the next use
        // of World builds a new one.
        if (_world != null && !_world.IsDisposed) _world.Dispose();
        _world = null;
    }
}
