using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

public enum MinimapMarkerKind { Enemy, Hostage, Pickup, Objective }

/// <summary>
/// Puts its object on the minimap while it is alive and active. A character's marker is destroyed when it
/// dies (the shooter kit does this before it runs the enemy-death hook). Main thread only.
/// </summary>
public sealed class MinimapMarker : Component
{
    public MinimapMarkerKind kind = MinimapMarkerKind.Enemy;

    private static readonly List<MinimapMarker> Live = new();

    public static IReadOnlyList<MinimapMarker> All => Live;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}

/// <summary>
/// A panel in the top-right corner showing the surroundings from above, centred on the player and turning
/// with the view: an orthographic camera drawn into the panel, the player's arrow in the middle and a dot
/// per live marker. <see cref="Hide"/> and <see cref="Show"/> are what the pause uses. Main thread only.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>The object followed (the player); found by the tag "Player" when not set.</summary>
    public Transform? target;

    /// <summary>Half the width of ground shown, in metres.</summary>
    public float range = 22f;

    /// <summary>Panel size on the 1280 × 720 reference canvas.</summary>
    public float size = 210f;

    public Camera? mapCamera { get; private set; }
    public GameObject? panel { get; private set; }
    private RectTransform? _view;
    private readonly List<Image> _dots = new();
    private Image? _arrow;

    /// <summary>True while the panel is on screen.</summary>
    public bool isShowing => panel != null && panel.activeSelf;

    /// <summary>Markers drawn in the last frame (for tests).</summary>
    public int visibleMarkers { get; private set; }

    public static Minimap? Instance => GameObject.FindObjectOfType<Minimap>();

    /// <summary>Builds the minimap (panel and camera) on a new object. Main thread, while a scene is built.</summary>
    public static Minimap Create(Transform? target = null)
    {
        var go = new GameObject("Minimap");
        var m = go.AddComponent(new Minimap { target = target });
        return m;
    }

    protected override void Awake()
    {
        var canvas = Ui.Root("MinimapCanvas", sortingOrder: 40, parent: gameObject);
        panel = canvas;
        var frame = Ui.Group(canvas, "Frame", UiRect.At(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(size + 8f, size + 8f), new Vector2(1f, 0f)));
        // The camera's picture is drawn before the UI, so the frame is four bars round it, not a panel over it.
        var edge = UiTheme.Window;
        Bar(frame, "Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, 4f), edge);
        Bar(frame, "Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -4f), new Vector2(0f, 0f), edge);
        Bar(frame, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(4f, 0f), edge);
        Bar(frame, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-4f, 0f), new Vector2(0f, 0f), edge);
        var view = Ui.Group(frame, "View", UiRect.Fill(4f));
        _view = view.rectTransform;
        var camGo = new GameObject("MinimapCamera", gameObject);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = range;
        cam.depth = 10;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.18f, 0.2f, 0.16f);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        mapCamera = cam;
        _arrow = Ui.Image(view, "PlayerArrow", UiRect.Centre(new Vector2(16f, 16f)), new Color(0.3f, 0.95f, 0.4f), ImageShape.Circle);
        Ui.Image(_arrow.gameObject, "Nose", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, -5f), new Vector2(6f, 10f)), _arrow.color);
    }

    private static void Bar(GameObject parent, string name, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, Color color)
    {
        var rt = Ui.Image(parent, name, UiRect.Fill(), color).rectTransform;
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.offsetMin = oMin;
        rt.offsetMax = oMax;
    }

    /// <summary>Hides the panel (and stops drawing its camera).</summary>
    public void Hide()
    {
        panel?.SetActive(false);
        if (mapCamera != null) mapCamera.enabled = false;
    }

    /// <summary>Shows the panel again.</summary>
    public void Show()
    {
        panel?.SetActive(true);
        if (mapCamera != null) mapCamera.enabled = true;
    }

    protected override void LateUpdate()
    {
        target ??= GameObject.FindWithTag("Player")?.transform;
        if (target == null || mapCamera == null || _view == null || !isShowing) return;
        var yaw = target.localEulerAngles.Y;
        var p = target.position;
        var ct = mapCamera.transform;
        ct.position = new Vector3(p.X, p.Y + 60f, p.Z);
        // Looking straight down with the player's facing at the top of the panel.
        ct.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        mapCamera.orthographicSize = range;
        var screen = _view.ScreenRect;
        var screenSize = CanvasRoot.ScreenSize;
        mapCamera.rect = new Rect(screen.x / screenSize.X, screen.y / screenSize.Y, screen.width / screenSize.X, screen.height / screenSize.Y);
        PlaceDots(p, yaw);
    }

    private void PlaceDots(Vector3 center, float yawDegrees)
    {
        // The body's own axes (forward -z and right +x turned by the heading), as the map's camera turns.
        var (s, c) = MathF.SinCos(yawDegrees * MathUtil.Deg2Rad);
        var shown = 0;
        var all = MinimapMarker.All;
        for (var i = 0; i < all.Count; i++) // by index: a foreach over the interface boxes an enumerator per frame
        {
            var m = all[i];
            if (!m.isActiveAndEnabled) continue;
            var d = m.transform.position - center;
            // Into the view's frame: x right, y forward (up on the panel).
            var right = d.X * c - d.Z * s;
            var fwd = -(d.X * s + d.Z * c);
            var u = right / (2f * range) + 0.5f;
            var v = 0.5f - fwd / (2f * range);
            if (u < 0.02f || u > 0.98f || v < 0.02f || v > 0.98f) continue;
            var dot = Dot(shown++);
            dot.color = m.kind switch
            {
                MinimapMarkerKind.Enemy => new Color(0.95f, 0.2f, 0.15f),
                MinimapMarkerKind.Hostage => new Color(0.35f, 0.7f, 1f),
                MinimapMarkerKind.Pickup => new Color(1f, 0.8f, 0.2f),
                _ => Color.white,
            };
            var rt = dot.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(u, v);
            dot.gameObject.SetActive(true);
        }
        for (var i = shown; i < _dots.Count; i++) _dots[i].gameObject.SetActive(false);
        visibleMarkers = shown;
    }

    private Image Dot(int i)
    {
        while (_dots.Count <= i)
        {
            _dots.Add(Ui.Image(_view!.gameObject, "Marker", UiRect.Centre(new Vector2(10f, 10f)), Color.white, ImageShape.Circle));
        }
        return _dots[i];
    }
}
