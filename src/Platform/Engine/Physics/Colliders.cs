using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brastow.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object. Without a <see cref="Rigidbody"/> on the same object it is
/// static (it still follows its transform when moved). Sizes are scaled by the object's world scale when
/// the collider is created. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    private int _layer;

    /// <summary>Offset of the volume from the object's origin, in the object's space (before scale).</summary>
    public Vector3 center { get => _center; set { _center = value; Refresh(); } }
    private protected Vector3 _center;

    /// <summary>A trigger reports enter and exit to components but stops nothing.</summary>
    public bool isTrigger { get => _trigger; set { _trigger = value; Refresh(); } }
    private bool _trigger;

    /// <summary>Makes the physics shape again after a size changed (and after the object was rescaled, when called).</summary>
    public void Refresh()
    {
        if (Shape == null) return;
        PhysicsWorld.RemoveCollider(this);
        PhysicsWorld.AddCollider(this);
    }

    /// <summary>Layer 0 to 31; queries pick layers with a mask.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            var layer = Math.Clamp(value, 0, 31);
            if (layer == _layer) return;
            _layer = layer;
            // The broad phase chose this shape's pairs by its old layer.
            Refresh();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody { get; internal set; }

    internal RigidBodyShape? Shape;
    internal PhysicsBody? Body;

    /// <summary>The volume as a physics shape in the body's space, with <see cref="center"/> and the object's scale applied.</summary>
    internal RigidBodyShape MakeShape()
    {
        var s = Abs(transform.lossyScale);
        var core = MakeCore(s);
        var offset = center * s;
        var turn = CoreTurn;
        if (offset == Vector3.Zero && turn == null) return core;
        var m = turn ?? JMatrix.Identity;
        return new TransformedShape(core, new JVector(offset.X, offset.Y, offset.Z), m);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private protected abstract RigidBodyShape MakeCore(Vector3 scale);

    private protected virtual JMatrix? CoreTurn => null;

    protected override void OnEnable() => PhysicsWorld.AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.RemoveCollider(this);

    /// <summary>The volume's world-space bounding box (empty before it is enabled).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (Shape == null) return (transform.position, transform.position);
            var b = Shape.WorldBoundingBox;
            return (new Vector3(b.Min.X, b.Min.Y, b.Min.Z), new Vector3(b.Max.X, b.Max.Y, b.Max.Z));
        }
    }
}

/// <summary>A box of <see cref="size"/> (1 × 1 × 1 by default, matching the box mesh).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size { get => _size; set { _size = value; Refresh(); } }
    private Vector3 _size = Vector3.One;

    private protected override RigidBodyShape MakeCore(Vector3 scale)
    {
        var s = Vector3.Max(size * scale, new Vector3(0.01f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere of <see cref="radius"/> (0.5 by default, matching the sphere mesh).</summary>
public sealed class SphereCollider : Collider
{
    public float radius { get => _radius; set { _radius = value; Refresh(); } }
    private float _radius = 0.5f;

    private protected override RigidBodyShape MakeCore(Vector3 scale) =>
        new SphereShape(MathF.Max(0.01f, radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}

public enum CapsuleDirection { X, Y, Z }

/// <summary>A capsule of <see cref="radius"/> and total <see cref="height"/> along <see cref="direction"/> (0.5 and 2 along Y by default, matching the capsule mesh).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius { get => _radius; set { _radius = value; Refresh(); } }
    public float height { get => _height; set { _height = value; Refresh(); } }
    public CapsuleDirection direction { get => _direction; set { _direction = value; Refresh(); } }
    private float _radius = 0.5f, _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    private protected override RigidBodyShape MakeCore(Vector3 scale)
    {
        var (r, length) = Core(scale);
        return new CapsuleShape(r, length);
    }

    /// <summary>The radius and the length between the caps, in world units.</summary>
    private (float radius, float length) Core(Vector3 scale)
    {
        var along = direction switch { CapsuleDirection.X => scale.X, CapsuleDirection.Z => scale.Z, _ => scale.Y };
        var across = direction switch
        {
            CapsuleDirection.X => MathF.Max(scale.Y, scale.Z),
            CapsuleDirection.Z => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        var r = MathF.Max(0.01f, radius * across);
        var h = MathF.Max(2f * r, height * along);
        return (r, h - 2f * r);
    }

    /// <summary>
    /// Sets <see cref="height"/> and <see cref="Collider.center"/> together and resizes the live physics shape in place instead
    /// of making a new one (a crouching player changes size in the middle of a fight).
    /// </summary>
    public void Resize(float newHeight, Vector3 newCenter)
    {
        _height = newHeight;
        _center = newCenter;
        if (Shape == null) return;
        var scale = Vector3.Abs(transform.lossyScale);
        var offset = newCenter * scale;
        switch (Shape)
        {
            case CapsuleShape bare when offset == Vector3.Zero:
                Fit(bare, scale);
                break;
            case TransformedShape { OriginalShape: CapsuleShape inner } moved:
                Fit(inner, scale);
                moved.Translation = new JVector(offset.X, offset.Y, offset.Z);
                break;
            default:
                Refresh();
                return;
        }
        PhysicsWorld.ShapeResized(this);
    }

    private void Fit(CapsuleShape shape, Vector3 scale)
    {
        var (r, length) = Core(scale);
        shape.Radius = r;
        shape.Length = length;
    }

    private protected override JMatrix? CoreTurn => direction switch
    {
        CapsuleDirection.X => JMatrix.CreateRotationZ(MathF.PI / 2f),
        CapsuleDirection.Z => JMatrix.CreateRotationX(MathF.PI / 2f),
        _ => null,
    };
}
