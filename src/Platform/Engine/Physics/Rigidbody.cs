using System.Numerics;

namespace Brastow.Engine.Physics;

/// <summary>
/// Makes the colliders on its object one moving body. Dynamic bodies are moved by the physics step
/// (gravity, contacts, joints, impulses) and write their pose back to the transform; kinematic bodies follow
/// their transform and push dynamic bodies aside. Add the colliders first, then the body. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _gravity = true;

    internal PhysicsBody? Body;

    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(0.001f, value); Body?.ApplySettings(this); }
    }

    /// <summary>A kinematic body follows its transform; switching it off hands the body to the simulation.</summary>
    public bool isKinematic
    {
        get => _kinematic;
        set { if (_kinematic == value) return; _kinematic = value; Body?.ApplySettings(this); }
    }

    public bool useGravity
    {
        get => _gravity;
        set { _gravity = value; Body?.ApplySettings(this); }
    }

    /// <summary>Slows linear and angular motion a little every step (0 = none).</summary>
    public float drag { get; set; } = 0.01f;

    /// <summary>Bounciness of contacts, 0 to 1.</summary>
    public float bounciness { get; set; } = 0.2f;

    public float friction { get; set; } = 0.6f;

    public Vector3 velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set => Body?.SetVelocity(value);
    }

    public Vector3 angularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set => Body?.SetAngularVelocity(value);
    }

    /// <summary>Adds a change of momentum now, optionally at a world point (which also spins the body).</summary>
    public void AddImpulse(Vector3 impulse, Vector3? worldPoint = null) => Body?.ApplyImpulse(impulse, worldPoint);

    /// <summary>Adds a velocity change now, whatever the mass.</summary>
    public void AddVelocity(Vector3 change) => velocity += change;

    /// <summary>Moves the body (and its transform) at once, without sweeping.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        transform.position = position;
        transform.rotation = rotation;
        Body?.PullPose();
    }

    /// <summary>True while a dynamic body has come to rest.</summary>
    public bool isSleeping => Body?.IsSleeping ?? false;

    protected override void OnEnable() => PhysicsWorld.AddRigidbody(this);

    protected override void OnDisable() => PhysicsWorld.RemoveRigidbody(this);
}
