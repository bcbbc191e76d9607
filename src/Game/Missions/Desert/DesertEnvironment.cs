using System.Numerics;
using Brastow.Engine;

namespace Brastow.Game.Missions;

/// <summary>
/// The surroundings every level of the gameplay scene stands in: open desert ground to the horizon, a warm
/// hazy sky, a ring of distant dunes and a low sun. Built hidden; the level manager shows it on its first frame.
/// </summary>
public static class DesertEnvironment
{
    /// <summary>Sets the sky, fog and light of the scene and builds the surroundings, inactive. Main thread, while the scene is built.</summary>
    public static GameObject Build()
    {
        RenderSettings.SetFoggySky(new Color(0.30f, 0.52f, 0.80f), new Color(0.88f, 0.79f, 0.64f), 45f, 260f, new Color(0.55f, 0.52f, 0.48f));

        var root = new GameObject("Environment");
        root.SetActive(false);
        var sun = new GameObject("Sun", root);
        sun.transform.localEulerAngles = new Vector3(-46f, 28f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.92f, 0.78f);
        light.intensity = 1f;

        var ground = Primitive.Create(PrimitiveShape.Plane, "DesertGround", root, Surfaces.Make(LevelSurface.Sand, Color.white, 1f));
        ground.transform.localScale = new Vector3(60f, 1f, 60f);
        ground.transform.localPosition = new Vector3(0f, -0.01f, 0f);
        LevelBuilder.ColliderFactory?.Invoke(ground, PrimitiveShape.Plane);

        var dune = Surfaces.Make(LevelSurface.Sand, new Color(0.97f, 0.92f, 0.84f), 0.3f);
        var far = Surfaces.Make(LevelSurface.Sand, new Color(0.93f, 0.86f, 0.76f), 0.15f);
        for (var i = 0; i < 11; i++)
        {
            var a = i / 11f * MathF.PI * 2f + 0.2f;
            var near = i % 2 == 0;
            var d = Primitive.Create(PrimitiveShape.Sphere, "Dune", root, near ? dune : far);
            var distance = near ? 140f : 200f;
            d.transform.localPosition = new Vector3(MathF.Cos(a) * distance, -6f - (i % 3) * 2f, MathF.Sin(a) * distance);
            d.transform.localScale = new Vector3(90f + i * 7f, 22f + (i % 4) * 7f, 55f + (i % 3) * 10f);
            d.transform.localEulerAngles = new Vector3(0f, -a * MathUtil.Rad2Deg + 90f, 0f);
        }
        return root;
    }
}
