/*
 * Registers two demonstration scenes with the scene manager and builds each from code when its
 * builder runs. Both builders call Ground, which turns on fog and adds a sun and a sand plane, and
 * CameraAt, which aims a main camera. BuildWorld then lays out a grid of primitives, while
 * BuildWidgets stretches a canvas over the screen and fills three panels with UI. The widget
 * helpers all rest on Box or Label, which create a child object, place it in its parent and attach
 * the image or text the callers go on to adjust.
 */
using System.Numerics;
using Brastow.Engine;
using EColor = Brastow.Engine.Color;
using EImage = Brastow.Engine.Image;

namespace Brastow.Desktop;

/// <summary>
/// Small scenes of the window host, one feature each, to look at what the renderer does:
/// <c>brastow --scene WidgetsShowcase</c> (every UI widget and state) and <c>brastow --scene WorldShowcase</c>
/// (every primitive with every surface, sun, fog and sky).
/// </summary>
public static class Showcases
{
    /// <summary>
    /// Serves as the scene's key in Exists and Register, and also names the root UI object in
    /// BuildWidgets.
    /// </summary>
    public const string Widgets = "WidgetsShowcase";
    public const string WorldScene = "WorldShowcase";

    /// <summary>Adds the showcase scenes to the scene list (once). Main thread, before the first scene loads.</summary>
    public static void Register()
    {
        // The Exists check lets Register run again without adding a second entry. Only the builder
        // method is handed over here; no objects are made yet.
        if (!SceneManager.Exists(Widgets)) SceneManager.Register(Widgets, 900, BuildWidgets);
        if (!SceneManager.Exists(WorldScene)) SceneManager.Register(WorldScene, 901, BuildWorld);
    }

    private static readonly EColor Panel = new(0.08f, 0.09f, 0.12f, 0.88f);
    private static readonly EColor Accent = new(0.93f, 0.55f, 0.18f);

    /// <summary>
    /// Lays out 20 primitives: five rows of surfaces going away along -Z, four columns of shapes
    /// along X. An unlit sphere and a translucent box stand to the right of the grid.
    /// </summary>
    private static void BuildWorld()
    {
        Ground(new EColor(0.86f, 0.74f, 0.55f));
        var kinds = new[] { TextureKind.None, TextureKind.Sand, TextureKind.Concrete, TextureKind.Crate, TextureKind.Metal };
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule };
        for (var k = 0; k < kinds.Length; k++)
        for (var s = 0; s < shapes.Length; s++)
        {
            // Textured kinds are tinted white, while the untextured one gets a red of its own so
            // that it does not show as plain white.
            var m = new Material(kinds[k] == TextureKind.None ? new EColor(0.8f, 0.3f, 0.25f) : EColor.white, kinds[k]);
            var go = Primitive.Create(shapes[s], $"{kinds[k]} {shapes[s]}", material: m);
            // Subtracting 1.5 centres the four columns on zero, at x = -3.3, -1.1, 1.1 and 3.3.
            // Rows run from z = 0 to -10.4. Cylinders and capsules are placed twice as high as
            // boxes and spheres, so a new shape needs its height chosen here too.
            go.transform.localPosition = new Vector3((s - 1.5f) * 2.2f, shapes[s] is PrimitiveShape.Box or PrimitiveShape.Sphere ? 0.5f : 1f, -k * 2.6f);
        }
        var glow = Primitive.Create(PrimitiveShape.Sphere, "Unlit", material: new Material(new EColor(1f, 0.85f, 0.3f)) { unlit = true });
        glow.transform.localPosition = new Vector3(5.5f, 0.5f, 0f);
        // The alpha of 0.45 is what makes this box see-through; the other materials in this scene
        // leave alpha out.
        var glass = Primitive.Create(PrimitiveShape.Box, "SeeThrough", material: new Material(new EColor(0.4f, 0.7f, 1f, 0.45f)));
        glass.transform.localPosition = new Vector3(5.5f, 0.75f, -3f);
        glass.transform.localScale = new Vector3(1.5f, 1.5f, 0.2f);
        CameraAt(new Vector3(9f, 5.5f, 6f), new Vector3(0f, 0.5f, -4.5f));
    }

    /// <summary>
    /// Shared by both scenes. Fog is set on the global RenderSettings, not on an object of the
    /// scene.
    /// </summary>
    private static void Ground(EColor sand)
    {
        RenderSettings.fog = true;
        var sun = new GameObject("Sun");
        // With the angle convention CameraAt uses, a negative X angle tilts downward, so this
        // points 48 degrees below the horizon.
        sun.transform.localEulerAngles = new Vector3(-48f, 35f, 0f);
        sun.AddComponent<Light>();
        var ground = Primitive.Create(PrimitiveShape.Plane, "Ground", material: new Material(sand, TextureKind.Sand) { textureScale = new Vector2(0.25f) });
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
    }

    /// <summary>
    /// Creates the main camera at pos and turns it towards target. The two points must differ:
    /// normalizing a zero vector gives NaN, which would end up in the angles.
    /// </summary>
    private static void CameraAt(Vector3 pos, Vector3 target)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().farClipPlane = 400f;
        cam.transform.position = pos;
        var d = Vector3.Normalize(target - pos);
        // Zero angles look along -Z, hence the negated X and Z in the yaw. For the widget scene,
        // from (0, 3, 10) to (0, 1, 0), d.Y is about -0.196, which gives a pitch of about -11.3
        // degrees and no yaw.
        cam.transform.localEulerAngles = new Vector3(MathF.Asin(d.Y) * MathUtil.Rad2Deg, MathF.Atan2(-d.X, -d.Z) * MathUtil.Rad2Deg, 0f);
    }

    /// <summary>
    /// Builds the ground and camera first, so the UI is seen over a lit world, then three panels of
    /// 380 by 640. They start at x = 40, 450 and 860, which leaves 30 between neighbours; a change
    /// of width means moving the panels to its right.
    /// </summary>
    private static void BuildWidgets()
    {
        Ground(new EColor(0.86f, 0.74f, 0.55f));
        CameraAt(new Vector3(0f, 3f, 10f), new Vector3(0f, 1f, 0f));
        var root = GameObject.CreateUI(Widgets);
        root.rectTransform!.Stretch();
        root.AddComponent<Canvas>();

        var left = Box(root, "Buttons", new Vector2(40f, 40f), new Vector2(380f, 640f), Panel, ImageShape.RoundedRectangle);
        Label(left, "Title", "Buttons & toggles", 30, new Vector2(20f, 16f), new Vector2(340f, 44f)).fontStyle = FontStyle.Bold;
        Button(left, "Play", new Vector2(20f, 80f), interactable: true);
        Button(left, "Locked", new Vector2(20f, 160f), interactable: false);
        for (var i = 0; i < 2; i++)
        {
            var toggle = Box(left, "Toggle" + i, new Vector2(20f, 250f + i * 60f), new Vector2(44f, 44f), new EColor(0.95f, 0.95f, 0.95f), ImageShape.RoundedRectangle);
            // The check mark is a child of the toggle box, centred in it: 10 + 24 + 10 = 44. The
            // Toggle gets it as its graphic below, and only the first of the two starts switched
            // on.
            var check = Box(toggle, "Check", new Vector2(10f, 10f), new Vector2(24f, 24f), Accent, ImageShape.RoundedRectangle);
            check.GetComponent<EImage>()!.cornerRadius = 4f;
            var t = toggle.AddComponent<Toggle>();
            t.graphic = check.GetComponent<EImage>();
            t.isOn = i == 0;
            Label(left, "ToggleLabel" + i, i == 0 ? "Automatic fire" : "Vibration", 24, new Vector2(80f, 250f + i * 60f), new Vector2(280f, 44f)).alignment = TextAnchor.MiddleLeft;
        }
        var outlined = Label(left, "Outlined", "Outlined label", 30, new Vector2(20f, 390f), new Vector2(340f, 50f));
        outlined.color = EColor.white;
        outlined.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, 2f);
        var wrapped = Label(left, "Wrapped", "A long text wraps at word boundaries inside its rectangle, and what does not fit is cut.", 20,
            new Vector2(20f, 450f), new Vector2(340f, 80f));
        wrapped.color = new EColor(0.85f, 0.85f, 0.85f);
        // The text is too long for its box at size 40, so best fit has room to work between 40 and
        // 8.
        var fit = Label(left, "BestFit", "Best fit shrinks this to one line", 40, new Vector2(20f, 550f), new Vector2(340f, 40f));
        fit.resizeTextForBestFit = true;
        fit.resizeTextMaxSize = 40;
        fit.resizeTextMinSize = 8;
        fit.horizontalOverflow = HorizontalWrapMode.Overflow;
        fit.color = Accent;

        var mid = Box(root, "Values", new Vector2(450f, 40f), new Vector2(380f, 640f), Panel, ImageShape.RoundedRectangle);
        Label(mid, "Title", "Sliders, fills, lists", 30, new Vector2(20f, 16f), new Vector2(340f, 44f)).fontStyle = FontStyle.Bold;
        Slider(mid, new Vector2(20f, 90f), 0.65f);
        // Fills of 0.3, 0.6 and 0.9; red rises and green falls along with them, so each bar
        // differs in colour as well as length.
        for (var i = 0; i < 3; i++)
        {
            var bar = Box(mid, "Bar" + i, new Vector2(20f, 140f + i * 34f), new Vector2(340f, 22f), new EColor(0.3f + i * 0.3f, 0.8f - i * 0.2f, 0.3f), ImageShape.Rectangle);
            var img = bar.GetComponent<EImage>()!;
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Horizontal;
            img.fillAmount = 0.3f + i * 0.3f;
        }
        // Radial fills of 0.25, 0.55 and 0.85, starting from the top. The last dial is a
        // rectangle, to show the same fill on a shape with corners.
        for (var i = 0; i < 3; i++)
        {
            var dial = Box(mid, "Dial" + i, new Vector2(30f + i * 115f, 260f), new Vector2(90f, 90f), Accent, i == 2 ? ImageShape.Rectangle : ImageShape.Circle);
            var img = dial.GetComponent<EImage>()!;
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Radial360;
            img.fillOrigin = (int)Origin360.Top;
            img.fillAmount = 0.25f + i * 0.3f;
        }
        var dropdown = Box(mid, "Quality", new Vector2(20f, 380f), new Vector2(340f, 50f), new EColor(0.95f, 0.95f, 0.95f), ImageShape.RoundedRectangle);
        var caption = Label(dropdown, "Label", "", 24, new Vector2(16f, 0f), new Vector2(300f, 50f));
        caption.alignment = TextAnchor.MiddleLeft;
        caption.color = new EColor(0.15f, 0.15f, 0.15f);
        var dd = dropdown.AddComponent<Dropdown>();
        dd.captionText = caption;
        // The options go in before the value is chosen, because the value is an index into them: 1
        // is Medium, counting from zero.
        dd.AddOptions(["Low", "Medium", "High"]);
        dd.value = 1;
        // Passes a ready-made instance, so its dropdown field is already set when Start runs.
        dropdown.AddComponent(new OpenOnStart { dropdown = dd });

        var right = Box(root, "Scroll", new Vector2(860f, 40f), new Vector2(380f, 640f), Panel, ImageShape.RoundedRectangle);
        Label(right, "Title", "Scroll view", 30, new Vector2(20f, 16f), new Vector2(340f, 44f)).fontStyle = FontStyle.Bold;
        var view = Box(right, "Viewport", new Vector2(20f, 80f), new Vector2(340f, 540f), new EColor(1f, 1f, 1f, 0.06f), ImageShape.Rectangle);
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view);
        // The content is as tall as its rows: 24 × 64 = 1536 against a viewport of 540, so there
        // is something to scroll. The last row starts at 8 + 23 × 64 = 1480 and, being 56 high,
        // ends exactly at 1536. Row count, pitch and this height must change together.
        content.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(340f, 24 * 64f), Vector2.Zero);
        for (var i = 0; i < 24; i++)
        {
            var row = Box(content, "Row" + i, new Vector2(8f, 8f + i * 64f), new Vector2(324f, 56f), new EColor(0.2f, 0.22f, 0.28f, 0.9f), ImageShape.RoundedRectangle);
            Label(row, "Text", $"Level {i + 1} — {(i < 5 ? "cleared" : "locked")}", 22, new Vector2(14f, 0f), new Vector2(300f, 56f)).alignment = TextAnchor.MiddleLeft;
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.horizontal = false;
        // Starts the list part-way instead of at an end, so rows are seen cut by the mask.
        scroll.verticalNormalizedPosition = 0.8f;
    }

    /// <summary>Opens a drop-down on its first frame, so a screenshot shows the open list.</summary>
    private sealed class OpenOnStart : Component
    {
        /// <summary>
        /// Must be set before the first frame; when null, Start does nothing.
        /// </summary>
        public Dropdown? dropdown;

        protected override void Start() => dropdown?.Show();
    }

    /// <summary>
    /// Creates a child with a coloured image. Callers fetch that image with GetComponent and a
    /// null-forgiving operator, so they depend on it being added here.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, Vector2 pos, Vector2 size, EColor color, ImageShape shape)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(Vector2.Zero, pos, size, Vector2.Zero);
        var img = go.AddComponent<EImage>();
        img.color = color;
        img.shape = shape;
        return go;
    }

    /// <summary>
    /// Creates white text that callers restyle through the returned component.
    /// </summary>
    private static Text Label(GameObject parent, string name, string text, int size, Vector2 pos, Vector2 box)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(Vector2.Zero, pos, box, Vector2.Zero);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = EColor.white;
        // Text does not take pointer hits, so a label lying over a button or toggle leaves them to
        // the widget beneath.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The name doubles as the caption; a disabled button adds a suffix, as in "Locked (not
    /// interactable)".
    /// </summary>
    private static void Button(GameObject parent, string name, Vector2 pos, bool interactable)
    {
        var go = Box(parent, name, pos, new Vector2(340f, 60f), Accent, ImageShape.RoundedRectangle);
        go.AddComponent<Button>().interactable = interactable;
        var label = Label(go, "Text", interactable ? name : name + " (not interactable)", 26, Vector2.Zero, new Vector2(340f, 60f));
        label.alignment = TextAnchor.MiddleCenter;
        label.fontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// Builds the track with the fill and handle as its children, then connects them to the Slider
    /// component.
    /// </summary>
    private static void Slider(GameObject parent, Vector2 pos, float value)
    {
        var track = Box(parent, "Volume", pos, new Vector2(340f, 16f), new EColor(1f, 1f, 1f, 0.25f), ImageShape.RoundedRectangle);
        // The fill starts with no width; its extent is left to the slider, which receives this
        // rectangle below.
        var fill = Box(track, "Fill", Vector2.Zero, new Vector2(0f, 16f), Accent, ImageShape.RoundedRectangle);
        var handle = Box(track, "Handle", Vector2.Zero, new Vector2(30f, 14f), EColor.white, ImageShape.Circle);
        var slider = track.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle.GetComponent<EImage>();
        // Set last, when the slider already knows the fill and handle it has to move.
        slider.value = value;
    }
}
