using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Missions;
using Brastow.Game.Setup;

namespace Brastow.Game.Tests.Missions;

/// <summary>The drawn detail of the level files' truck cabs: on every truck, close round its cab, and never solid.</summary>
public sealed class VehicleDetailTests : GameTest, IDisposable
{
    private static readonly string[] Parts = ["Door glass", "Door glass", "Grille", "Headlamp", "Headlamp", "Bumper"];

    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void Every_truck_cab_gets_its_detail_within_a_few_centimetres_of_its_box_and_nothing_else_does()
    {
        var set = LevelSet.Load(Path.Combine(AppContext.BaseDirectory, LevelLibrary.FolderName));
        Assert.Empty(set.Errors);
        var cabs = 0;
        foreach (var level in set.Story.Select(l => l!.layout).Append(set.Survival!.layout))
        {
            // As the gameplay scene builds it, with the kit's colliders on every solid piece.
            ProcessState.ResetForTest();
            GameSetup.Install();
            DesertKit.Install();
            var root = LevelBuilder.Build(level);
            var pieces = root.transform.Find("Geometry")!;
            Assert.Equal(level.geometry.Count, pieces.childCount);
            for (var i = 0; i < level.geometry.Count; i++)
            {
                var g = level.geometry[i];
                var cab = pieces.GetChild(i);
                var hasPane = level.geometry.Any(p => LevelBuilder.WindscreenSide(g, p) != 0);
                var detail = cab.Children.Where(c => Parts.Contains(c.gameObject.name)).ToList();
                if (!hasPane)
                {
                    Assert.True(detail.Count == 0, $"{level.file}: geometry[{i}] is no cab but got cab detail");
                    continue;
                }
                cabs++;
                Assert.Equal(Parts.Order(), detail.Select(c => c.gameObject.name).Order());
                foreach (var d in detail)
                {
                    Assert.Empty(d.gameObject.GetComponents<Collider>());
                    Assert.True(!g.collide || cab.gameObject.GetComponents<Collider>().Count > 0, $"{level.file}: geometry[{i}] lost its collider");
                    // In metres from the cab's faces: no part more than 10 cm proud of its box, none wholly inside it.
                    var lo = (d.localPosition - d.localScale / 2f) * g.size;
                    var hi = (d.localPosition + d.localScale / 2f) * g.size;
                    var h = g.size / 2f;
                    Assert.True(lo.X >= -h.X - 0.1f && lo.Y >= -h.Y - 0.1f && lo.Z >= -h.Z - 0.1f
                        && hi.X <= h.X + 0.1f && hi.Y <= h.Y + 0.1f && hi.Z <= h.Z + 0.1f, $"{level.file}: geometry[{i}]'s {d.gameObject.name} reaches out of its cab");
                    Assert.True(lo.X < -h.X || lo.Z < -h.Z || hi.X > h.X || hi.Z > h.Z, $"{level.file}: geometry[{i}]'s {d.gameObject.name} is hidden inside its cab");
                }
            }
        }
        // The level files park eighteen trucks.
        Assert.Equal(18, cabs);
    }
}
