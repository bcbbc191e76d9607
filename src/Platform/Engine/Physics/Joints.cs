using System.Numerics;

namespace Brastow.Engine.Physics;

/// <summary>
/// Holds its object's body to <see cref="connectedBody"/> at a shared point (a ball socket), with the
/// swing about <see cref="axis"/> limited to <see cref="swingLimit"/> degrees and the twist about it to
/// <see cref="twistLimit"/>. Rag-dolls join their limbs with these. Set the fields, then enable; the joint
/// is made when both bodies exist. Main thread only.
/// </summary>
public sealed class BallJoint : Component
{
    /// <summary>The other body; null joins to the fixed world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The joint point in this object's space.</summary>
    public Vector3 anchor;

    /// <summary>The limb's rest direction in world space at the moment the joint is made (default: this object's up).</summary>
    public Vector3? axis;

    public float swingLimit = 60f;
    public float twistLimit = 30f;

    internal object? Handle;

    protected override void OnEnable() => PhysicsWorld.AddJoint(this);

    protected override void OnDisable() => PhysicsWorld.RemoveJoint(this);
}
