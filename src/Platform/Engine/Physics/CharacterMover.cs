using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brastow.Engine.Physics;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// Moves an upright capsule through the static and moving colliders of the world: slides along walls,
/// steps up ledges up to <see cref="stepOffset"/>, stands on slopes up to <see cref="slopeLimit"/>,
/// and never passes through a wall (moves are cut into steps of half the radius). The object's position
/// is the capsule's foot point. The caller adds gravity and jumps to the motion it asks for. Main thread only.
/// </summary>
public sealed class CharacterMover : Component
{
    public float radius { get; set; } = 0.35f;
    public float height { get; set; } = 1.8f;
    public float stepOffset { get; set; } = 0.4f;
    public float slopeLimit { get; set; } = 50f;

    /// <summary>Layers that block the capsule.</summary>
    public int layerMask { get; set; } = Physics.AllLayers;

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The motion of the last <see cref="Move"/> divided by the frame's game time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Normal of the ground under the feet while grounded.</summary>
    public Vector3 groundNormal { get; private set; } = Vector3.UnitY;

    private CapsuleShape? _shape;
    private float _shapeRadius, _shapeHeight;
    // One buffer for every mover (main thread only), sized for a crowd: a list per mover kept growing to
    // each one's own peak as soldiers met new neighbours mid-fight.
    private static readonly List<IDynamicTreeProxy> Near = new(256);
    private CollisionFlags _flags;
    private Vector3 _bestGround;

    private CapsuleShape Shape
    {
        get
        {
            if (_shape == null || _shapeRadius != radius || _shapeHeight != height)
            {
                _shapeRadius = radius;
                _shapeHeight = height;
                _half = MathF.Max(height, 2f * radius + 0.01f) / 2f;
                // Resized in place: a crouch changes the height in the middle of a fight, and shapes are garbage.
                if (_shape == null) _shape = new CapsuleShape(radius, 2f * (_half - radius));
                else Fit(_shape, radius, 2f * (_half - radius));
            }
            return _shape;
        }
    }

    private float _half;

    private static void Fit(CapsuleShape shape, float radius, float length)
    {
        shape.Radius = radius;
        shape.Length = length;
    }

    // The headroom probe, one for every mover (main thread only).
    private static readonly CapsuleShape Probe = new(0.3f, 1f);

    /// <summary>
    /// True when the capsule would fit here at <paramref name="newHeight"/>: nothing that blocks it is in the way above
    /// the step height (the ground under the feet and walls it already leans on do not count). A crouching
    /// character asks this before it stands up.
    /// </summary>
    public bool HasRoom(float newHeight)
    {
        if (PhysicsWorld.BodyCount == 0) return true;
        var pos = transform.position;
        // A slightly thinner capsule, lifted off the ground: only what is overhead should refuse the height.
        var r = radius * 0.9f;
        var bottom = MathF.Min(stepOffset, newHeight * 0.5f);
        var length = MathF.Max(0f, newHeight - bottom - 2f * r);
        Fit(Probe, r, length);
        var center = pos + new Vector3(0f, bottom + r + length / 2f, 0f);
        var reach = new Vector3(r, r + length / 2f, r);
        Near.Clear();
        PhysicsWorld.World.DynamicTree.Query(Near, new JBoundingBox(PhysicsBody.J(center - reach), PhysicsBody.J(center + reach)));
        var jc = PhysicsBody.J(center);
        foreach (var proxy in Near)
        {
            if (!Blocks(proxy, out var s)) continue;
            var b = s.RigidBody;
            if (NarrowPhase.Collision(Probe, s, JQuaternion.Identity, b.Orientation, jc, b.Position, out _, out _, out _, out var pen) && pen > 0.005f)
                return false;
        }
        return true;
    }

    /// <summary>True for a solid, enabled, non-dynamic collider on a layer of <see cref="layerMask"/> that is not the character's own.</summary>
    private bool Blocks(IDynamicTreeProxy proxy, out RigidBodyShape shape)
    {
        shape = null!;
        if (proxy is not RigidBodyShape s || !PhysicsWorld.ShapeOwners.TryGetValue(s, out var c)) return false;
        if (c.isTrigger || (layerMask & (1 << c.layer)) == 0 || !c.isActiveAndEnabled || c.attachedRigidbody is { isKinematic: false }) return false;
        if (IsOwn(c)) return false;
        shape = s;
        return true;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units) and reports what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var start = transform.position;
        var pos = start;
        _flags = CollisionFlags.None;
        _bestGround = Vector3.Zero;
        var wasGrounded = isGrounded;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > 1e-10f)
        {
            var plain = Sweep(pos, horizontal);
            var plainFlags = _flags;
            if ((plainFlags & CollisionFlags.Sides) != 0 && wasGrounded && stepOffset > 0f)
            {
                // Blocked: try the same move lifted by the step height, then set down again.
                var lifted = Sweep(pos, Vector3.UnitY * stepOffset);
                var rise = lifted.Y - pos.Y;
                var across = Sweep(lifted, horizontal);
                _bestGround = Vector3.Zero;
                _flags = CollisionFlags.None;
                var down = Sweep(across, -Vector3.UnitY * (rise + 0.02f));
                var gained = Flat(down - pos).Length() - Flat(plain - pos).Length();
                if (gained > 0.005f && (_flags & CollisionFlags.Below) != 0) pos = down;
                else { pos = plain; _flags = plainFlags; }
            }
            else pos = plain;
        }
        var sideFlags = _flags & CollisionFlags.Sides;

        _flags = CollisionFlags.None;
        _bestGround = Vector3.Zero;
        var vertical = motion.Y;
        // Walking down stairs or a slope keeps the feet on the ground instead of stepping off into the air.
        if (wasGrounded && vertical <= 0f) vertical -= stepOffset * 0.5f;
        var afterVertical = Sweep(pos, Vector3.UnitY * vertical);
        if (wasGrounded && motion.Y <= 0f && (_flags & CollisionFlags.Below) == 0)
        {
            // Nothing within the snap distance: the character walked off an edge and falls from where it was.
            _flags = CollisionFlags.None;
            afterVertical = Sweep(pos, Vector3.UnitY * motion.Y);
        }
        pos = afterVertical;
        _flags |= sideFlags;

        isGrounded = (_flags & CollisionFlags.Below) != 0;
        groundNormal = isGrounded && _bestGround != Vector3.Zero ? Vector3.Normalize(_bestGround) : Vector3.UnitY;
        collisionFlags = _flags;
        transform.position = pos;
        var dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return _flags;
    }

    /// <summary>Puts the character at a position at once (spawn points, teleports).</summary>
    public void Teleport(Vector3 position)
    {
        transform.position = position;
        isGrounded = false;
        velocity = Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Moves in steps no longer than half the radius, pushing out of whatever it enters.</summary>
    private Vector3 Sweep(Vector3 pos, Vector3 delta)
    {
        var len = delta.Length();
        if (len < 1e-7f) return Resolve(pos);
        var steps = Math.Max(1, (int)MathF.Ceiling(len / (radius * 0.5f)));
        var step = delta / steps;
        for (var i = 0; i < steps; i++)
        {
            var before = pos;
            pos = Resolve(pos + step);
            // A move that the world fully blocked stops early, which also keeps long falls cheap.
            if (Vector3.DistanceSquared(pos, before) < 1e-10f) break;
        }
        return pos;
    }

    private Vector3 Resolve(Vector3 pos)
    {
        if (PhysicsWorld.BodyCount == 0) return pos;
        var shape = Shape;
        var half = _half;
        var cos = MathF.Cos(slopeLimit * MathUtil.Deg2Rad);
        var world = PhysicsWorld.World;
        for (var pass = 0; pass < 4; pass++)
        {
            var center = pos + new Vector3(0f, half, 0f);
            var box = new JBoundingBox(PhysicsBody.J(center - new Vector3(radius + 0.05f, half + 0.05f, radius + 0.05f)),
                PhysicsBody.J(center + new Vector3(radius + 0.05f, half + 0.05f, radius + 0.05f)));
            Near.Clear();
            world.DynamicTree.Query(Near, box);
            var moved = false;
            var jc = PhysicsBody.J(center);
            foreach (var proxy in Near)
            {
                if (!Blocks(proxy, out var s)) continue;
                var b = s.RigidBody;
                if (!NarrowPhase.Collision(shape, s, JQuaternion.Identity, b.Orientation, jc, b.Position, out var pa, out _, out var n, out var pen)) continue;
                if (pen <= 1e-5f) continue;
                var normal = -PhysicsBody.V(n);
                if (normal.LengthSquared() < 1e-8f) continue;
                normal = Vector3.Normalize(normal);
                var contactHeight = pa.Y - pos.Y;
                if (normal.Y > 0.05f && contactHeight <= stepOffset)
                {
                    // Ground, or an edge under the rounded foot (a stair or kerb): lift straight up instead of
                    // pushing back along the normal, so the character neither slides down slopes nor off steps.
                    pos.Y += MathF.Min(pen / normal.Y, stepOffset);
                    _flags |= CollisionFlags.Below;
                    _bestGround += Vector3.UnitY;
                    center = pos + new Vector3(0f, half, 0f);
                    jc = PhysicsBody.J(center);
                    moved = true;
                    continue;
                }
                pos += normal * pen;
                center = pos + new Vector3(0f, half, 0f);
                jc = PhysicsBody.J(center);
                moved = true;
                if (normal.Y >= cos) { _flags |= CollisionFlags.Below; _bestGround += normal; }
                else if (normal.Y <= -0.5f) _flags |= CollisionFlags.Above;
                else _flags |= CollisionFlags.Sides;
            }
            if (!moved) break;
        }
        return pos;
    }

    private bool IsOwn(Collider c)
    {
        var root = gameObject;
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }
}
