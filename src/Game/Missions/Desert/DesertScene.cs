using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Missions;

/// <summary>
/// The gameplay scene "Desert": the surroundings, the player rig, the survival group (switched on only in
/// survival), the cover panel and, last, the mission manager, whose creation decides between story and survival.
/// </summary>
public static class DesertScene
{
    /// <summary>Builds the scene's play objects; the shared scene objects (sound, services, loader) come first. Main thread.</summary>
    public static void Build()
    {
        DesertKit.Install();
        var levels = LevelLibrary.Current;
        var environment = DesertEnvironment.Build();
        BuildResultCamera();
        var playerObj = Templates.Instantiate(TemplatePaths.ShooterPlayer)!;
        playerObj.SetActive(false);
        var fps = playerObj.GetComponent<FpsPlayer>()!;
        var cam = playerObj.GetComponentInChildren<Camera>(includeInactive: true);
        var loadingPanel = BuildCoverPanel();
        var hud = BuildHud(playerObj, fps);

        // The level's music and air, and the fight's effect pools and sounds, are made now, behind the loading
        // screen: made in the first frame of play (the music's two 1.4 MB loops above all), they were a full
        // collection there. The music starts playing with the level.
        LevelMusic.Begin();
        ImpactEffects.Ensure();
        ImpactSounds.Ensure();

        var survival = new GameObject("SurvivalComponents");
        survival.SetActive(false);
        survival.AddComponent(new SurvivalArena { arena = levels.Survival, playerObj = playerObj });
        survival.AddComponent(new GameManagerSurvival
        {
            Environment = environment, Cam = cam, playerObj = playerObj, loadingPanel = loadingPanel, hudMenuWeaponImage = hud.weaponIcon,
            handWeaponToKit = DesertKit.HandWeapon,
        });
        survival.AddComponent(new MyWaveManager { FakeLoading = BuildBetweenWavesOverlay(), EnemyTemplate = DesertKit.Enemy });

        var managerObject = new GameObject("GameManager") { tag = Tags.GameManager };
        managerObject.AddComponent(new GameManager
        {
            Environment = environment, Cam = cam, PlayerObj = playerObj, loadingPanel = loadingPanel,
            Levels = [.. levels.Story], survivalComponents = survival, hudMenuWeaponImage = hud.weaponIcon,
            enemyTemplate = DesertKit.Enemy, handWeaponToKit = DesertKit.HandWeapon,
        });
    }

    /// <summary>
    /// The game's HUD with the kit's pieces in it: the kit's crosshair, hit marker, reload bar and damage edge
    /// inside the control overlay (its own health and ammunition plates give way to the HUD's), the minimap in
    /// its corner and the screen flash of a heal.
    /// </summary>
    private static HudParts BuildHud(GameObject playerObj, FpsPlayer fps)
    {
        var hud = HudTemplate.Build();
        var kitHud = ShooterHud.Create(fps);
        kitHud.transform.SetParent(hud.canvasPanel.transform);
        foreach (var own in new[] { "Status", "Ammo" }) kitHud.transform.Find(own)?.gameObject.SetActive(false);
        var weapons = playerObj.GetComponentInChildren<WeaponSet>(includeInactive: true);
        hud.status.player = fps;
        hud.status.weapons = weapons;
        hud.health.source = () => fps.hitPoints;
        var miniMap = Minimap.Create(playerObj.transform);
        hud.listener.miniMap = miniMap;
        hud.listener.miniMapPanel = miniMap.panel;
        hud.listener.healEffectComponent = ScreenFlash.Create();
        hud.root.AddComponent(new HudVisibility { hud = hud.listener });
        return hud;
    }

    /// <summary>
    /// A camera that circles the level high above once the player's camera rig is gone (the clear and fail
    /// sequences remove it), so the result menus stand over the level rather than a black screen. It is not
    /// tagged "MainCamera", so the player's camera wins while it exists.
    /// </summary>
    private static void BuildResultCamera()
    {
        var go = new GameObject("ResultCamera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 500f;
        var orbit = new OrbitingCamera { degreesPerSecond = 3f, radius = 34f, height = 16f, target = new Vector3(0f, 0f, -14f) };
        go.AddComponent(new ResultCameraAim { orbit = orbit });
        go.AddComponent(orbit);
    }

    /// <summary>Points the result camera at the ground ahead of the level's start, where the level's fighting lies.</summary>
    private sealed class ResultCameraAim : Component
    {
        public OrbitingCamera? orbit;

        protected override void Start()
        {
            if (orbit != null && GameObject.FindWithTag(Tags.PlayerSpawner) is { } start)
                orbit.target = start.transform.position + start.transform.forward * 14f;
        }
    }

    /// <summary>The full-screen cover shown while a result or pause sequence waits; hidden until then.</summary>
    private static GameObject BuildCoverPanel()
    {
        var cover = Ui.Root("LoadingPanel", CoverOrder);
        Ui.Panel(cover, "Shade", UiRect.Fill(), UiTheme.Window);
        Ui.Label(cover, "Text", Texts.Get("desert.please_wait"), UiRect.Centre(new Vector2(600f, 60f)), UiTheme.HeadingSize, UiTheme.Muted, FontStyle.Bold);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>The band shown between survival waves; play goes on under it.</summary>
    private static GameObject BuildBetweenWavesOverlay()
    {
        var overlay = Ui.Root("FakeLoading", HudTemplate.SortingOrder + 1);
        var band = Ui.Image(overlay, "Band", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(1280f, 90f)), UiTheme.Backdrop);
        Ui.Label(band.gameObject, "Text", Texts.Get("desert.next_wave"), UiRect.Fill(), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold);
        // Hidden from the start: in story play nothing else would hide it.
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>Above the HUD, below the result menus.</summary>
    private const int CoverOrder = UiTheme.DialogOrder - 100;
}
