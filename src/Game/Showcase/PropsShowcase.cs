using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Missions.Levels;
using EColor = Brastow.Engine.Color;

namespace Brastow.Game.Showcase;

/// <summary>
/// Every prop kind of the level files in a row, a crate stacked on a crate, and a stretch of wall, in the
/// desert light: <c>brastow --scene PropsShowcase</c>, to look at their shapes and surfaces.
/// </summary>
public static class PropsShowcase
{
    public const string SceneName = "PropsShowcase";
    public const int SceneIndex = 905;

    public static void Register() => SceneManager.Register(SceneName, SceneIndex, Build);

    private static void Build()
    {
        ShowcaseStage.Ground(new EColor(0.86f, 0.74f, 0.55f));
        var props = new List<LevelProp>();
        var x = -9f;
        foreach (var kind in Enum.GetValues<PropKind>())
        {
            var width = kind switch { PropKind.Container => 3.2f, PropKind.Tent => 3.6f, PropKind.Rock or PropKind.Sandbags => 2.8f, _ => 1.8f };
            x += width / 2f;
            props.Add(new LevelProp(kind, new LevelPoint(new Vector3(x, 0f, 0f), kind == PropKind.Container ? 8f : 20f), 1f));
            x += width / 2f;
        }
        props.Add(new LevelProp(PropKind.Crate, new LevelPoint(new Vector3(-7f, 0f, -3f), 10f), 1f));
        props.Add(new LevelProp(PropKind.Crate, new LevelPoint(new Vector3(-7f, 1.2f, -3f), 35f), 1f));
        var wall = new LevelGeometry(PrimitiveShape.Box, LevelSurface.Concrete, new EColor(0.93f, 0.84f, 0.69f), 1f,
            new Vector3(0f, 1.25f, -5f), new Vector3(16f, 2.5f, 0.4f), Vector3.Zero, true);
        var layout = new LevelLayout("showcase", "Props", 1f, new LevelPoint(new Vector3(0f, 0f, 8f), 0f), [], [], [wall], props);
        LevelBuilder.Build(layout);
        ShowcaseStage.CameraAt(new Vector3(-2f, 3.4f, 10f), new Vector3(-1f, 0.9f, -1f));
    }
}
