/*
 * Sets up the backdrop that the logo scene and the main menu share, and the title laid over it in
 * the logo scene. The static builders only create objects while a scene is built; movement comes
 * afterwards from the components they attach. OrbitingCamera derives its place from unscaled time,
 * while LogoTitleAnimator follows the LogoAnimation handed to BuildTitle, so that component has to
 * exist first. The walls and props stand around the origin, inside the camera's circle, with rocks
 * and dunes outside it.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Game.Shell;

/// <summary>
/// The world behind the logo and the main menu: a small desert outpost of sand, concrete walls,
/// crates, barrels and a container in a warm haze, seen by a slowly drifting camera.
/// </summary>
public static class LogoVisuals
{
    /// <summary>
    /// These materials are static, so one instance of each is handed to the primitives of every
    /// build, in both scenes. Treat them as constants: a tint changed for one object is also the
    /// tint the next build starts from.
    /// </summary>
    private static readonly Material Sand = new(Color.white, TextureKind.Sand) { name = "Sand", textureScale = new Vector2(0.25f, 0.25f) };
    private static readonly Material Dune = new(new Color(0.97f, 0.93f, 0.86f), TextureKind.Sand) { name = "Dune", textureScale = new Vector2(0.08f, 0.08f) };
    private static readonly Material Concrete = new(Color.white, TextureKind.Concrete) { name = "Concrete", textureScale = new Vector2(0.5f, 0.5f) };
    private static readonly Material Crate = new(Color.white, TextureKind.Crate) { name = "Crate" };
    private static readonly Material RedBarrel = new(new Color(0.78f, 0.28f, 0.2f), TextureKind.Metal) { name = "RedBarrel", textureScale = new Vector2(1.5f, 1.5f) };
    private static readonly Material BlueBarrel = new(new Color(0.35f, 0.5f, 0.72f), TextureKind.Metal) { name = "BlueBarrel", textureScale = new Vector2(1.5f, 1.5f) };
    private static readonly Material Container = new(new Color(0.45f, 0.58f, 0.38f), TextureKind.Metal) { name = "Container", textureScale = new Vector2(0.4f, 0.4f) };
    private static readonly Material Rock = new(new Color(0.80f, 0.70f, 0.58f), TextureKind.Concrete) { name = "Rock", textureScale = new Vector2(0.6f, 0.6f) };

    /// <summary>Builds the outpost, its sun and fog, and a camera that drifts around it. Main thread, while a scene is built.</summary>
    public static GameObject BuildOutpost(float orbitSpeed = 4f)
    {
        // The sky and fog are render settings, not children of the returned root, so removing the
        // root does not undo them.
        RenderSettings.SetFoggySky(new Color(0.36f, 0.56f, 0.80f), new Color(0.89f, 0.80f, 0.66f), 20f, 130f, new Color(0.56f, 0.53f, 0.50f));

        var root = new GameObject("Outpost");
        var sun = new GameObject("Sun", root);
        sun.transform.localEulerAngles = new Vector3(-48f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.93f, 0.80f);
        light.intensity = 0.95f;

        var ground = Primitive.Create(PrimitiveShape.Plane, "Ground", root, Sand);
        ground.transform.localScale = new Vector3(40f, 1f, 40f);

        for (var i = 0; i < 7; i++)
        {
            // Spaces seven dunes evenly on a circle of radius 95, with 0.4 radians turning the
            // whole ring. For i = 0 the centre is near (87.5, -4, 37.0); the negative height sinks
            // the lower part of each sphere under the ground.
            var a = i / 7f * MathF.PI * 2f + 0.4f;
            var dune = Primitive.Create(PrimitiveShape.Sphere, "Dune", root, Dune);
            dune.transform.localPosition = new Vector3(MathF.Cos(a) * 95f, -4f, MathF.Sin(a) * 95f);
            // Varies the dunes without random numbers, so each build looks the same: the length
            // grows from 70 to 106 and the height cycles through 16, 21 and 26.
            dune.transform.localScale = new Vector3(70f + i * 6f, 16f + (i % 3) * 5f, 48f);
            // The yaw is the negated ring angle in degrees, which turns each dune's long X axis
            // along the line from the centre.
            dune.transform.localEulerAngles = new Vector3(0f, -a * MathUtil.Rad2Deg, 0f);
        }

        // Box takes the centre of the shape, so a piece standing on the ground has a Y of half its
        // height: 1.5 for this wall of height 3. Change both together, or the piece floats or
        // sinks.
        Box(root, "Wall", Concrete, new Vector3(-4f, 1.5f, -3f), new Vector3(8f, 3f, 0.6f), 0f);
        Box(root, "Wall", Concrete, new Vector3(-7.7f, 1.5f, 0.5f), new Vector3(0.6f, 3f, 7f), 0f);
        Box(root, "BrokenWall", Concrete, new Vector3(3.5f, 0.9f, -3.2f), new Vector3(3f, 1.8f, 0.6f), 8f);
        Box(root, "Rubble", Concrete, new Vector3(5.6f, 0.3f, -2.4f), new Vector3(0.9f, 0.6f, 0.7f), 27f);
        Box(root, "Barrier", Concrete, new Vector3(1.2f, 0.5f, 3.8f), new Vector3(2.4f, 1f, 0.5f), -12f);

        Box(root, "Crate", Crate, new Vector3(-2.2f, 0.6f, -1.8f), new Vector3(1.2f, 1.2f, 1.2f), 8f);
        Box(root, "Crate", Crate, new Vector3(-0.9f, 0.6f, -2.0f), new Vector3(1.2f, 1.2f, 1.2f), -5f);
        // Rests on the two crates before it: their tops are at 1.2, and half of its own height of
        // 1.2 puts its centre at 1.8.
        Box(root, "Crate", Crate, new Vector3(-1.6f, 1.8f, -1.9f), new Vector3(1.2f, 1.2f, 1.2f), 20f);
        Box(root, "Crate", Crate, new Vector3(2.8f, 0.45f, 1.5f), new Vector3(0.9f, 0.9f, 0.9f), 35f);

        Barrel(root, RedBarrel, new Vector3(0.6f, 0f, -1.4f));
        Barrel(root, BlueBarrel, new Vector3(1.4f, 0f, -1.9f));
        Barrel(root, RedBarrel, new Vector3(-5.9f, 0f, 1.8f));

        Box(root, "Container", Container, new Vector3(7f, 1.3f, 2.5f), new Vector3(2.4f, 2.6f, 6f), -20f);

        for (var i = 0; i < 5; i++)
        {
            var rock = Primitive.Create(PrimitiveShape.Sphere, "Rock", root, Rock);
            // Places rocks at 30, 102, 174, 246 and 318 degrees, at distances growing from 21 to
            // 25. That keeps them beyond the camera's default circle of radius 13, so it does not
            // pass through them.
            var ra = (i * 72f + 30f) * MathUtil.Deg2Rad;
            rock.transform.localPosition = new Vector3(MathF.Cos(ra) * (21f + i), 0.2f, MathF.Sin(ra) * (21f + i));
            rock.transform.localScale = new Vector3(1.8f + i % 3, 0.8f + (i % 2) * 0.5f, 1.5f + (i % 4) * 0.5f);
            rock.transform.localEulerAngles = new Vector3(i * 13f, i * 47f, i * 7f);
        }

        var camera = new GameObject("Main Camera", root) { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // Must reach past the dunes, whose centres can be 108 units away across the ground (95
        // plus the orbit's 13) before their own size is added.
        cam.farClipPlane = 400f;
        camera.AddComponent(new OrbitingCamera { degreesPerSecond = orbitSpeed });
        return root;
    }

    /// <summary>
    /// The title over the outpost: "Brastow" in large bold letters with a drop shadow and an underline
    /// that grows with the logo animation; the whole title fades in and out. Main thread, while the logo scene is built.
    /// </summary>
    public static GameObject BuildTitle(LogoAnimation animation)
    {
        var canvas = GameObject.CreateUI("LogoCanvas");
        canvas.rectTransform!.Stretch();
        canvas.AddComponent<Canvas>();
        var group = canvas.AddComponent<CanvasGroup>();
        // Starts invisible, because LogoTitleAnimator sets the real alpha only in its first
        // LateUpdate; a full alpha here could flash the title before its fade.
        group.alpha = 0f;
        group.blocksRaycasts = false;

        var shade = GameObject.CreateUI("Shade", canvas);
        shade.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400f, 260f));
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.color = new Color(0.08f, 0.06f, 0.04f, 0.35f);
        shadeImage.raycastTarget = false;

        var title = GameObject.CreateUI("Title", canvas);
        title.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -18f), new Vector2(900f, 160f));
        var text = title.AddComponent<Text>();
        text.text = "Brastow";
        text.fontSize = 128;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 0.96f, 0.88f);
        text.raycastTarget = false;
        var shadow = title.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.15f, 0.09f, 0.03f, 0.7f);
        shadow.effectDistance = new Vector2(4f, 5f);

        var bar = GameObject.CreateUI("Underline", canvas);
        bar.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 78f), new Vector2(560f, 8f));
        var barImage = bar.AddComponent<Image>();
        barImage.color = new Color(0.93f, 0.55f, 0.18f);
        // The fill amount has an effect only on a filled image; starting at 0 hides the bar until
        // the animator grows it.
        barImage.type = ImageType.Filled;
        barImage.fillMethod = FillMethod.Horizontal;
        barImage.fillAmount = 0f;
        barImage.raycastTarget = false;

        canvas.AddComponent(new LogoTitleAnimator { animation = animation, group = group, underline = barImage, title = title.rectTransform });
        return canvas;
    }

    private static void Box(GameObject root, string name, Material m, Vector3 pos, Vector3 size, float yaw)
    {
        var go = Primitive.Create(PrimitiveShape.Box, name, root, m);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        go.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
    }

    /// <summary>
    /// Takes the point on the ground under the barrel, not its centre. The lift in Y equals the Y
    /// scale, 0.55, and the two must change together to keep the barrel standing on that point.
    /// </summary>
    private static void Barrel(GameObject root, Material m, Vector3 foot)
    {
        var go = Primitive.Create(PrimitiveShape.Cylinder, "Barrel", root, m);
        go.transform.localPosition = foot + new Vector3(0f, 0.55f, 0f);
        go.transform.localScale = new Vector3(0.75f, 0.55f, 0.75f);
    }
}

/// <summary>Fades the title in, grows its underline with the logo's progress and fades it out before the menu.</summary>
public sealed class LogoTitleAnimator : Component
{
    public LogoAnimation? animation;
    public CanvasGroup? group;
    public Image? underline;
    public RectTransform? title;
    /// <summary>
    /// Seconds, as is fadeOut. Both are divisors in LateUpdate and must stay above zero.
    /// </summary>
    public float fadeIn = 0.6f;
    public float fadeOut = 0.4f;

    protected override void LateUpdate()
    {
        // Without an animation the title keeps the alpha of 0 that BuildTitle gave it.
        if (animation == null) return;
        // Turns progress back into seconds, held between 0 and the duration. Running in LateUpdate
        // means the progress read here was already updated in this frame.
        var t = animation.progress * animation.duration;
        // The product of both ramps lets one curve serve both ends. With a duration of 3, alpha is
        // 0.5 at 0.3 s, 1 from 0.6 to 2.6 s, 0.5 at 2.8 s and 0 at 3 s.
        var alpha = MathUtil.Clamp01(t / fadeIn) * MathUtil.Clamp01((animation.duration - t) / fadeOut);
        if (group != null) group.alpha = alpha;
        // Starts halfway through the fade-in and takes 60% of the duration: with the defaults it
        // is empty until 0.3 s, half full at 1.2 s and full at 2.1 s.
        if (underline != null) underline.fillAmount = MathUtil.Clamp01((t - fadeIn * 0.5f) / (animation.duration * 0.6f));
        if (title != null)
        {
            // Eases the title from 92% to full size over 0.9 s, a little longer than the fade-in.
            var s = 0.92f + 0.08f * MathUtil.Clamp01(t / (fadeIn * 1.5f));
            title.localScale = new Vector3(s, s, 1f);
        }
    }
}

/// <summary>Circles the camera slowly around the outpost, looking at its centre (unscaled time, so a paused menu still drifts).</summary>
public sealed class OrbitingCamera : Component
{
    public float degreesPerSecond = 4f;
    public float radius = 13f;
    public float height = 3.2f;
    public Vector3 target = new(0f, 1.2f, 0f);
    public float startAngle = 25f;

    /// <summary>
    /// Positions the camera before its first LateUpdate, so it does not begin at the origin among
    /// the props.
    /// </summary>
    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        // The angle comes from the absolute time rather than a running sum, so calling this twice
        // in a frame is harmless, but changing the speed during play makes the camera jump. At 4
        // degrees per second a circle takes 90 s; at time 10 the angle is 65 degrees and the
        // camera is near (11.8, 4.4, 5.5).
        var a = (startAngle + degreesPerSecond * Time.unscaledTime) * MathUtil.Deg2Rad;
        var pos = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.position = pos;
        transform.LookAt(target);
    }
}
