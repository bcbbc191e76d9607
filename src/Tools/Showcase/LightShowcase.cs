using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Missions;
using EColor = Brastow.Engine.Color;

namespace Brastow.Tools.Showcase;

/// <summary>
/// The sun's shadow seen from straight above: <c>brastow --scene LightShowcase</c>. A wall 4 m tall runs along z
/// at x = -2.5 with the sun shining towards +x at 45°, so its shadow covers the ground from x = -2 to x = 2;
/// the camera, 20 m up, looks down on the origin (the middle of the shadow) with +x to the right of the screen.
/// </summary>
public static class LightShowcase
{
    public const string SceneName = "LightShowcase";
    public const int SceneIndex = 902;

    public static void Register() => SceneManager.Register(SceneName, SceneIndex, Build);

    private static void Build()
    {
        RenderSettings.SetFoggySky(new EColor(0.30f, 0.52f, 0.80f), new EColor(0.88f, 0.79f, 0.64f), 60f, 300f, new EColor(0.55f, 0.52f, 0.48f));
        var sun = new GameObject("Sun");
        sun.transform.localRotation = MathUtil.FromEulerDegrees(new Vector3(-45f, -90f, 0f));
        sun.AddComponent<Light>();
        var ground = Primitive.Create(PrimitiveShape.Plane, "Ground", material: new Material(new EColor(0.86f, 0.74f, 0.55f)));
        ground.transform.localScale = new Vector3(10f, 1f, 10f);
        var wall = Primitive.Create(PrimitiveShape.Box, "Wall", material: new Material(new EColor(0.9f, 0.85f, 0.75f)));
        wall.transform.localPosition = new Vector3(-2.5f, 2f, 0f);
        wall.transform.localScale = new Vector3(1f, 4f, 14f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().farClipPlane = 200f;
        cam.transform.position = new Vector3(0f, 20f, 0f);
        cam.transform.localRotation = MathUtil.FromEulerDegrees(new Vector3(-90f, 0f, 0f));
        // Shown at High whatever the player chose: this scene is about the sun's shadow (not saved).
        QualitySettings.SetQualityLevel(QualitySettings.High);
    }
}

/// <summary>
/// A soldier at night, 30 m ahead in the open, 2 m in front of a concrete wall, in the night levels' light:
/// <c>brastow --scene NightShowcase</c>. The camera stands at eye height looking straight at him.
/// </summary>
public static class NightShowcase
{
    public const string SceneName = "NightShowcase";
    public const int SceneIndex = 903;

    public static void Register() => SceneManager.Register(SceneName, SceneIndex, Build);

    private static void Build()
    {
        LevelLighting.Apply(LevelSky.Night);
        var moon = new GameObject("Moon");
        moon.transform.localRotation = LevelLighting.SunRotation(LevelLighting.DefaultSun(LevelSky.Night));
        var light = moon.AddComponent<Light>();
        var look = LevelLighting.DefaultSun(LevelSky.Night);
        (light.color, light.intensity) = (look.color, look.intensity);
        var ground = Primitive.Create(PrimitiveShape.Plane, "Ground", material: new Material(EColor.white, TextureKind.Sand) { textureScale = new Vector2(0.25f) });
        ground.transform.localScale = new Vector3(10f, 1f, 10f);
        var floor = new GameObject("GroundCollider");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(100f, 1f, 100f);
        floor.AddComponent<BoxCollider>();
        // The shipped levels' usual wall: concrete in the warm tint docs/levels.md suggests.
        var wall = Primitive.Create(PrimitiveShape.Box, "Wall", material: new Material(new EColor(0.93f, 0.84f, 0.69f), TextureKind.Concrete) { textureScale = new Vector2(0.5f) });
        wall.transform.localPosition = new Vector3(0f, 1.6f, -32f);
        wall.transform.localScale = new Vector3(24f, 3.2f, 0.6f);
        var soldier = Brastow.Kits.ShooterTemplates.BuildSoldier("Soldier");
        soldier.transform.position = new Vector3(0f, 0f, -30f);
        soldier.transform.rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 180f, 0f));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().farClipPlane = 300f;
        cam.transform.position = new Vector3(0f, 1.6f, 0f);
    }
}
