using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brastow.Engine.Physics;

/// <summary>What a ray hit: the point, the surface normal, the distance along the ray and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly GameObject gameObject => collider.gameObject;
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Receives the physics step, at a fixed rate before the frame's every-frame calls.</summary>
public interface IFixedUpdate
{
    void FixedUpdate();
}

/// <summary>
/// Told when a collider enters or leaves a trigger volume: components on the trigger's object hear of the
/// other collider, components on the other object hear of the trigger. Runs after a physics step.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>
/// Queries and settings of the physics world. Layers are 0 to 31; a mask has bit n set for layer n.
/// Triggers are skipped by queries unless asked for. Main thread only; queries allocate nothing.
/// </summary>
public static class Physics
{
    public const int DefaultLayer = 0;
    public const int AllLayers = ~0;

    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Length of one physics step in game seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Steps one frame may run at most; a longer stall is dropped rather than caught up.</summary>
    public static int maxStepsPerFrame { get; set; } = 5;

    /// <summary>Physics steps run since the process state was reset.</summary>
    public static long StepCount { get; internal set; }

    private static int _mask;
    private static bool _triggers;
    private static GameObject? _ignoreRoot;
    private static readonly DynamicTree.RayCastFilterPre Pre = PreFilter;
    // Sized for a crowd so a query in play does not grow it.
    private static readonly List<IDynamicTreeProxy> Found = new(256);
    private static readonly SphereShape Probe = new(1f);

    private static bool PreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && PhysicsWorld.ShapeOwners.TryGetValue(s, out var c) && Accepts(c);

    private static bool Accepts(Collider c) =>
        (_mask & (1 << c.layer)) != 0 && (_triggers || !c.isTrigger) && c.isActiveAndEnabled &&
        (_ignoreRoot == null || !IsUnder(c.gameObject, _ignoreRoot));

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    /// <param name="ignore">An object whose colliders (and its children's) the ray passes through, e.g. the shooter.</param>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false, GameObject? ignore = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || PhysicsWorld.BodyCount == 0) return false;
        var dir = Vector3.Normalize(direction);
        _mask = layerMask; _triggers = queryTriggers; _ignoreRoot = ignore;
        var ok = PhysicsWorld.World.DynamicTree.RayCast(PhysicsBody.J(origin), PhysicsBody.J(dir), float.IsFinite(maxDistance) ? maxDistance : float.MaxValue,
            Pre, null, out var proxy, out var normal, out var lambda);
        _ignoreRoot = null;
        if (!ok || proxy is not RigidBodyShape s || !PhysicsWorld.ShapeOwners.TryGetValue(s, out var c) || lambda > maxDistance) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = PhysicsBody.V(normal), distance = lambda, collider = c };
        return true;
    }

    /// <summary>True when nothing on <paramref name="layerMask"/> lies between the two points.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = AllLayers, GameObject? ignore = null)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(from, d / len, out hit, len, layerMask, ignore: ignore);
    }

    /// <summary>
    /// Every collider along the ray within <paramref name="maxDistance"/>, nearest first, written into
    /// <paramref name="results"/>; returns how many (at most its length).
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        if (direction.LengthSquared() < 1e-12f || PhysicsWorld.BodyCount == 0 || results.Length == 0) return 0;
        var dir = Vector3.Normalize(direction);
        var jo = PhysicsBody.J(origin);
        var jd = PhysicsBody.J(dir);
        Found.Clear();
        PhysicsWorld.World.DynamicTree.Query(Found, jo, jd);
        _mask = layerMask; _triggers = queryTriggers; _ignoreRoot = null;
        var count = 0;
        foreach (var proxy in Found)
        {
            if (proxy is not RigidBodyShape s || !PhysicsWorld.ShapeOwners.TryGetValue(s, out var c) || !Accepts(c)) continue;
            if (!((IRayCastable)s).RayCast(jo, jd, out var normal, out var lambda) || lambda > maxDistance) continue;
            var hit = new RaycastHit { point = origin + dir * lambda, normal = PhysicsBody.V(normal), distance = lambda, collider = c };
            // Insertion keeps the buffer sorted by distance; when full, the farthest falls off.
            var at = count < results.Length ? count++ : results.Length;
            if (at == results.Length)
            {
                if (results[^1].distance <= lambda) continue;
                at = results.Length - 1;
            }
            while (at > 0 && results[at - 1].distance > lambda) { results[at] = results[at - 1]; at--; }
            results[at] = hit;
        }
        return count;
    }

    /// <summary>Colliders touching the sphere, written into <paramref name="results"/>; returns how many (at most its length).</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool queryTriggers = false)
    {
        if (PhysicsWorld.BodyCount == 0 || results.Length == 0) return 0;
        Found.Clear();
        var box = new JBoundingBox(PhysicsBody.J(center - new Vector3(radius)), PhysicsBody.J(center + new Vector3(radius)));
        PhysicsWorld.World.DynamicTree.Query(Found, box);
        _mask = layerMask; _triggers = queryTriggers; _ignoreRoot = null;
        Probe.Radius = MathF.Max(radius, 0.001f);
        var jc = PhysicsBody.J(center);
        var count = 0;
        foreach (var proxy in Found)
        {
            if (count == results.Length) break;
            if (proxy is not RigidBodyShape s || !PhysicsWorld.ShapeOwners.TryGetValue(s, out var c) || !Accepts(c)) continue;
            var b = s.RigidBody;
            if (!NarrowPhase.Overlap(Probe, s, JQuaternion.Identity, b.Orientation, jc, b.Position)) continue;
            results[count++] = c;
        }
        return count;
    }

    /// <summary>Stops contacts between two layers (queries still see both).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => PhysicsWorld.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => PhysicsWorld.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Stopwatch ticks spent in the physics steps (fixed-step calls included) since last cleared; for benchmarks.</summary>
    public static long SimulateTicks { get; set; }

    /// <summary>Runs this frame's fixed steps; called by the frame loop before the every-frame calls.</summary>
    internal static void Simulate(float gameDelta)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        PhysicsWorld.Simulate(gameDelta);
        SimulateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(Reset);

    internal static void Reset()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        fixedDeltaTime = 1f / 60f;
        maxStepsPerFrame = 5;
        StepCount = 0;
        _ignoreRoot = null;
        PhysicsWorld.Reset();
    }
}
