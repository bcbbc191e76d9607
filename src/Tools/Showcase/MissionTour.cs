using System.Collections;
using Brastow.Engine;
using Brastow.Game.Missions;
using Brastow.Game.Shell;

namespace Brastow.Tools.Showcase;

/// <summary>
/// A timed walk through the play screens of story level 1, to look at them (and screenshot them) one after
/// another: the HUD in play (0–1.5 s), the pause cover and the pause menu (1.5–4.5 s), the clear sequence and
/// the clear menu (5–10.5 s), a restart, the fail sequence and the fail menu (11.5 s on; the menu from 15.5 s). The enemies' deaths and
/// the player's are reported as the shooter kit would. Start it with
/// <c>brastow --scene MissionTour --seconds 17 --screenshot-every 1 DIR</c>.
/// </summary>
public static class MissionTour
{
    public const string SceneName = "MissionTour";
    public const int SceneIndex = 20;

    /// <summary>Adds the scene to the scene list. Main thread, at start-up.</summary>
    public static void Register() => SceneManager.Register(SceneName, SceneIndex, Build);

    private static void Build()
    {
        Constants.sceneToLoad = PlayModes.Story;
        Constants.selectedLevel = 1;
        var driver = new GameObject("MissionTour");
        GameObject.DontDestroyOnLoad(driver);
        driver.AddComponent<TourDriver>();
    }

    /// <summary>Drives the steps in real time, so the pause menu's stopped game does not hold the tour.</summary>
    private sealed class TourDriver : Component
    {
        protected override void Start() => StartCoroutine(Tour());

        // Counted from the tour's first frame, as the window's timed screenshots are: the process may take
        // a while to open its window before that.
        private double _start;

        private IEnumerator At(double seconds)
        {
            while (Time.realtimeSinceStartupAsDouble - _start < seconds) yield return null;
        }

        private IEnumerator Tour()
        {
            _start = Time.realtimeSinceStartupAsDouble;
            SceneManager.LoadScene(SceneNames.Desert);
            yield return At(1.5);
            Log.Info("MissionTour: pause.");
            HudMenuListener.Instance?.PauseGame();
            yield return At(4.5);
            Log.Info("MissionTour: resume.");
            GameObject.FindObjectOfType<Brastow.Game.Menus.GamePausedMenuListener>()?.Resume();
            yield return At(5);
            Log.Info("MissionTour: every enemy falls.");
            while (Constants.enemiesLeft > 0) KitHooks.EnemyDied();
            yield return At(10.5);
            Log.Info("MissionTour: restart.");
            GameObject.FindObjectOfType<Brastow.Game.Menus.LevelClearMenuScript>()?.Restart();
            yield return At(11.5);
            // Ad pacing would put a full-screen ad in front of the fail menu here; the tour is about the menus.
            Prefs.SetInt(Ostrel.AdvertisementManager.LevelsCounterKey, 0);
            Log.Info("MissionTour: the player falls.");
            KitHooks.PlayerDied();
        }
    }
}
