/*
 * Lays out a display row by hand-building a LevelLayout and passing it to LevelBuilder, so the
 * props, wall and truck go through the level builder rather than being placed one by one. Register
 * only adds the scene, and Build runs when the scene is loaded. Build puts down the ground, fills
 * a prop list and a geometry list, hands both over in one layout and sets the camera last.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Missions;
using EColor = Brastow.Engine.Color;

namespace Brastow.Tools.Showcase;

/// <summary>
/// Every prop kind of the level files in a row, a crate stacked on a crate, a stretch of wall and a truck, in the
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
            // The width is the slot a kind takes in the row, not its scale. The cursor x moves
            // half a slot before placing and half after, so neighbours of different widths keep
            // clear of each other: a 1.8 m slot at x = -9 is centred at -8.1 and ends at -7.2.
            var width = kind switch { PropKind.Container => 3.2f, PropKind.Tent => 3.6f, PropKind.Rock or PropKind.Sandbags => 2.8f, _ => 1.8f };
            x += width / 2f;
            props.Add(new LevelProp(kind, new LevelPoint(new Vector3(x, 0f, 0f), kind == PropKind.Container ? 8f : 20f), 1f));
            x += width / 2f;
        }
        props.Add(new LevelProp(PropKind.Crate, new LevelPoint(new Vector3(-7f, 0f, -3f), 10f), 1f));
        props.Add(new LevelProp(PropKind.Crate, new LevelPoint(new Vector3(-7f, 1.2f, -3f), 35f), 1f));
        // Half its 2.5 m height is the centre's y of 1.25, so it stands on y = 0, and z = -5 puts
        // it behind the row.
        var wall = new LevelGeometry(PrimitiveShape.Box, LevelSurface.Concrete, new EColor(0.93f, 0.84f, 0.69f), 1f,
            new Vector3(0f, 1.25f, -5f), new Vector3(16f, 2.5f, 0.4f), Vector3.Zero, true);
        // The convoy truck of the crossroads level, as its file builds it from pieces, parked before the row.
        LevelGeometry Piece(PrimitiveShape shape, LevelSurface surface, EColor c, Vector3 at, Vector3 size, float roll = 0f, bool collide = true) =>
            new(shape, surface, c, 1f, at + new Vector3(-17f, 0f, 23.5f), size, new Vector3(0f, 0f, roll), collide);
        var olive = new EColor(0.42f, 0.46f, 0.3f);
        var tyre = new EColor(0.12f, 0.12f, 0.12f);
        // Piece shifts each centre by (-17, 0, 23.5), so the chassis at (4.5, 0.95, -21.6) lands
        // at (-12.5, 0.95, 1.9). The wheels are flat cylinders rolled 90° to stand on edge.
        var truck = new[]
        {
            Piece(PrimitiveShape.Box, LevelSurface.Metal, new EColor(0.45f, 0.45f, 0.44f), new(4.5f, 0.95f, -21.6f), new(2.3f, 0.5f, 6.4f)),
            Piece(PrimitiveShape.Box, LevelSurface.Metal, olive, new(4.5f, 1.95f, -24.15f), new(2.3f, 1.5f, 1.7f)),
            Piece(PrimitiveShape.Box, LevelSurface.Plain, new EColor(0.1f, 0.09f, 0.08f), new(4.5f, 2.25f, -25.01f), new(1.9f, 0.65f, 0.04f), collide: false),
            Piece(PrimitiveShape.Box, LevelSurface.Metal, olive, new(4.5f, 1.45f, -20.65f), new(2.3f, 0.5f, 4.4f)),
            Piece(PrimitiveShape.Box, LevelSurface.Plain, new EColor(0.64f, 0.6f, 0.46f), new(4.5f, 2.45f, -20.65f), new(2.35f, 1.5f, 4.3f)),
            Piece(PrimitiveShape.Cylinder, LevelSurface.Plain, tyre, new(3.45f, 0.5f, -24.1f), new(1f, 0.4f, 1f), 90f, false),
            Piece(PrimitiveShape.Cylinder, LevelSurface.Plain, tyre, new(5.55f, 0.5f, -24.1f), new(1f, 0.4f, 1f), 90f, false),
            Piece(PrimitiveShape.Cylinder, LevelSurface.Plain, tyre, new(3.45f, 0.5f, -21.1f), new(1f, 0.4f, 1f), 90f, false),
            Piece(PrimitiveShape.Cylinder, LevelSurface.Plain, tyre, new(5.55f, 0.5f, -21.1f), new(1f, 0.4f, 1f), 90f, false),
        };
        var layout = new LevelLayout("showcase", "Props", 1f, new LevelPoint(new Vector3(0f, 0f, 8f), 0f), [], [], [wall, .. truck], props);
        LevelBuilder.Build(layout);
        ShowcaseStage.CameraAt(new Vector3(0f, 4.2f, 13f), new Vector3(-3.5f, 0.9f, -0.5f));
    }
}
