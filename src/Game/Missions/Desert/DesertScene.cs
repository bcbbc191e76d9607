using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Missions.Levels;
using Brastow.Game.Shell;
using Brastow.Game.Survival;

namespace Brastow.Game.Missions.Desert;

/// <summary>
/// The gameplay scene "Desert": the surroundings, the player rig, the survival group (switched on only in
/// survival), the cover panel and, last, the mission manager, whose creation decides between story and survival.
/// </summary>
public static class DesertScene
{
    /// <summary>Builds the scene's play objects; the shared scene objects (sound, services, loader) come first. Main thread.</summary>
    public static void Build()
    {
        var levels = LevelLibrary.Current;
        var environment = DesertEnvironment.Build();
        var playerObj = BuildPlayerRig(out var cam);
        var loadingPanel = BuildCoverPanel();

        var survival = new GameObject("SurvivalComponents");
        survival.SetActive(false);
        survival.AddComponent(new SurvivalArena { arena = levels.Survival, playerObj = playerObj });
        survival.AddComponent(new GameManagerSurvival
        {
            Environment = environment, Cam = cam, playerObj = playerObj, loadingPanel = loadingPanel,
        });

        var managerObject = new GameObject("GameManager") { tag = Tags.GameManager };
        managerObject.AddComponent(new GameManager
        {
            Environment = environment, Cam = cam, PlayerObj = playerObj, loadingPanel = loadingPanel,
            Levels = [.. levels.Story], survivalComponents = survival,
        });
    }

    /// <summary>The player: an object tagged "Player" with its camera on a rig at eye height.</summary>
    private static GameObject BuildPlayerRig(out Camera cam)
    {
        var player = new GameObject("Player") { tag = Tags.Player };
        player.SetActive(false);
        var rig = new GameObject("CameraRig", player);
        rig.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var camera = new GameObject("Main Camera", rig) { tag = Tags.MainCamera };
        cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.farClipPlane = 500f;
        return player;
    }

    /// <summary>The full-screen cover shown while a result or pause sequence waits; hidden until then.</summary>
    private static GameObject BuildCoverPanel()
    {
        var cover = GameObject.CreateUI("LoadingPanel");
        cover.rectTransform!.Stretch();
        cover.AddComponent<Canvas>().sortingOrder = 900;
        cover.AddComponent<Image>().color = new Color(0.05f, 0.06f, 0.08f);
        cover.SetActive(false);
        return cover;
    }
}
