namespace Brastow.Engine;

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

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}
