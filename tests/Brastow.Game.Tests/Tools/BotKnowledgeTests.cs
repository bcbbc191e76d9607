using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Kits;
using Brastow.Tools.Autoplay;

namespace Brastow.Game.Tests.Missions;

/// <summary>What each bot profile knows of the soldiers: the sharp bot every place, the human only what it can see or hear.</summary>
public sealed class BotKnowledgeTests : MissionTest
{
    [Theory]
    [InlineData("sharp", true)]
    [InlineData("human", false)]
    public void Soldiers_out_of_view_out_of_earshot_and_off_the_minimap_are_fought_only_by_the_sharp_bot(string profile, bool fights)
    {
        StartStory(1);
        var controller = GameObject.FindObjectOfType<FpsController>()!;
        var me = controller.transform.position;
        // 30 m straight behind the start's view (beyond the minimap's 22 m and the steps' 5 m), and blind and deaf
        // themselves, so no shot of theirs is heard.
        var behind = -Vector3.Normalize(controller.transform.forward with { Y = 0f });
        var i = 0;
        foreach (var soldier in GameObject.FindObjectsOfType<EnemyAI>())
        {
            soldier.sightRange = 1f;
            soldier.hearingScale = 0f;
            soldier.GetComponent<CharacterMover>()!.Teleport(me + behind * 30f + new Vector3(0f, 0f, 2f * i++));
        }
        var pilot = new AutoPilot(controller, 1, BotProfile.Named(profile));
        controller.input = pilot;

        // Time enough for the sharp bot to react, turn round and open fire; the human one goes on looking ahead.
        Host.RunSeconds(1.6);

        Assert.True(fights == pilot.stats.shotsFired > 0, $"{profile} bot fired {pilot.stats.shotsFired} rounds");
    }
}
