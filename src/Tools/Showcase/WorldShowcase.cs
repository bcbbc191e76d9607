/*
 * Lays out a grid of primitives, one row per surface and one column per shape, with an unlit
 * sphere and a see-through box beside it. Build calls ShowcaseStage for the ground, fog and sun
 * before placing the objects, and for the camera at the end. The widgets showcase stands on the
 * same stage, so a change there alters both scenes.
 */
using System.Numerics;
using Brastow.Engine;
using EColor = Brastow.Engine.Color;

namespace Brastow.Tools.Showcase;

/// <summary>
/// Every primitive with every surface, with sun, fog and sky: <c>brastow --scene WorldShowcase</c>.
/// Registered with the other scenes, so it also runs headless.
/// </summary>
public static class WorldShowcase
{
    public const string SceneName = "WorldShowcase";
    public const int SceneIndex = 901;

    /// <summary>Adds the scene to the scene list. Main thread, at start-up.</summary>
    public static void Register() => SceneManager.Register(SceneName, SceneIndex, Build);

    private static void Build()
    {
        ShowcaseStage.Ground(new EColor(0.86f, 0.74f, 0.55f));
        var kinds = new[] { TextureKind.None, TextureKind.Sand, TextureKind.Concrete, TextureKind.Crate, TextureKind.Metal };
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule };
        for (var k = 0; k < kinds.Length; k++)
        for (var s = 0; s < shapes.Length; s++)
        {
            // The untextured row gets a red of its own; the others stay white so that the
            // texture's colours show untinted.
            var m = new Material(kinds[k] == TextureKind.None ? new EColor(0.8f, 0.3f, 0.25f) : EColor.white, kinds[k]);
            var go = Primitive.Create(shapes[s], $"{kinds[k]} {shapes[s]}", material: m);
            // Columns stand at x -3.3, -1.1, 1.1 and 3.3, and rows go back from z 0 to -10.4.
            // Cylinders and capsules are lifted by 1 instead of 0.5 because they are taller, so
            // they rest on the ground.
            go.transform.localPosition = new Vector3((s - 1.5f) * 2.2f, shapes[s] is PrimitiveShape.Box or PrimitiveShape.Sphere ? 0.5f : 1f, -k * 2.6f);
        }
        var glow = Primitive.Create(PrimitiveShape.Sphere, "Unlit", material: new Material(new EColor(1f, 0.85f, 0.3f)) { unlit = true });
        glow.transform.localPosition = new Vector3(5.5f, 0.5f, 0f);
        // The alpha of 0.45 makes it see-through. Its centre is at 0.75, half the scaled height of
        // 1.5, so it stands on the ground.
        var glass = Primitive.Create(PrimitiveShape.Box, "SeeThrough", material: new Material(new EColor(0.4f, 0.7f, 1f, 0.45f)));
        glass.transform.localPosition = new Vector3(5.5f, 0.75f, -3f);
        glass.transform.localScale = new Vector3(1.5f, 1.5f, 0.2f);
        ShowcaseStage.CameraAt(new Vector3(9f, 5.5f, 6f), new Vector3(0f, 0.5f, -4.5f));
    }
}

/// <summary>The ground, sun and camera the engine showcases stand on.</summary>
internal static class ShowcaseStage
{
    /// <summary>
    /// Fog is a global render setting, not part of an object made here.
    /// </summary>
    public static void Ground(EColor sand)
    {
        RenderSettings.fog = true;
        var sun = new GameObject("Sun");
        sun.transform.localEulerAngles = new Vector3(-48f, 35f, 0f);
        sun.AddComponent<Light>();
        var ground = Primitive.Create(PrimitiveShape.Plane, "Ground", material: new Material(sand, TextureKind.Sand) { textureScale = new Vector2(0.25f) });
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
    }

    /// <summary>
    /// The position is set before LookAt, which works out the rotation from where the camera
    /// stands.
    /// </summary>
    public static void CameraAt(Vector3 pos, Vector3 target)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().farClipPlane = 400f;
        cam.transform.position = pos;
        cam.transform.LookAt(target);
    }
}
