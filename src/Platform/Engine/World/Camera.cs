using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine;

/// <summary>A half-line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>What the camera shows behind the world: the sky gradient of <see cref="RenderSettings"/> or a flat colour.</summary>
public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>
/// A perspective view from its object's transform, looking along <see cref="Transform.forward"/>.
/// The window host draws the world through <see cref="main"/>. Main thread only.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get => _fov; set => _fov = Math.Clamp(value, 1f, 179f); }
    private float _fov = 60f;

    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>
    /// The camera the world is drawn through: the first active, enabled camera tagged "MainCamera",
    /// else the first active, enabled camera, else null (nothing of the world is drawn).
    /// </summary>
    public static Camera? main
    {
        get
        {
            Camera? any = null;
            foreach (var c in Live)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Live;

    /// <summary>Orthographic cameras show <see cref="orthographicSize"/> metres each side of the centre, without perspective (the minimap).</summary>
    public bool orthographic { get; set; }

    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in rising depth order; the main camera first whatever its depth.</summary>
    public float depth { get; set; }

    /// <summary>The part of the screen the camera draws into, 0 to 1 from the top left (whole screen by default).</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The camera's area in screen pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = CanvasRoot.ScreenSize;
            return new Rect(rect.x * s.X, rect.y * s.Y, rect.width * s.X, rect.height * s.Y);
        }
    }

    /// <summary>Width over height of the camera's area.</summary>
    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.height > 0f ? p.width / p.height : 16f / 9f;
        }
    }

    /// <summary>
    /// A world point in screen pixels (x right, y down from the top left of the screen) and, in z, its distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        var depthAhead = -local.Z;
        var p = pixelRect;
        float nx, ny;
        if (orthographic)
        {
            nx = local.X / (orthographicSize * aspect);
            ny = local.Y / orthographicSize;
        }
        else
        {
            var f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
            var d = MathF.Abs(depthAhead) < 1e-6f ? 1e-6f : MathF.Abs(depthAhead);
            nx = local.X * f / (aspect * d);
            ny = local.Y * f / d;
        }
        return new Vector3(p.x + (nx + 1f) / 2f * p.width, p.y + (1f - ny) / 2f * p.height, depthAhead);
    }

    /// <summary>The ray from the camera through a screen pixel (x right, y down from the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = transform;
        var p = pixelRect;
        var nx = p.width > 0f ? (screen.X - p.x) / p.width * 2f - 1f : 0f;
        var ny = p.height > 0f ? 1f - (screen.Y - p.y) / p.height * 2f : 0f;
        if (orthographic)
        {
            var origin = t.position + t.right * (nx * orthographicSize * aspect) + t.up * (ny * orthographicSize);
            return new Ray(origin, t.forward);
        }
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var dir = t.forward + t.right * (nx * tan * aspect) + t.up * (ny * tan);
        return new Ray(t.position, Vector3.Normalize(dir));
    }

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}
