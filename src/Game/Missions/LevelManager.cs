using System.Collections;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Missions;

/// <summary>
/// What the mission manager and the survival manager both offer the HUD and the menus: the cover panel,
/// hiding and showing the HUD, and the fail. The HUD and the pause menu address the one that matches the mode.
/// </summary>
public abstract class LevelManager : Component
{
    /// <summary>The level surroundings, shown on the first frame.</summary>
    public GameObject? Environment;

    /// <summary>The player camera.</summary>
    public Camera? Cam;

    /// <summary>The resolution a phone build asks for; the desktop window keeps the player's own size and mode.</summary>
    public int xx = 1280;
    public int yy = 720;

    /// <summary>Hands the chosen weapon to the shooter kit (first weapon index, owned flag); set by the scene.</summary>
    public Action<int>? handWeaponToKit;

    /// <summary>A cover panel shown while a result or pause sequence runs.</summary>
    public GameObject? loadingPanel;

    /// <summary>The HUD's root (tag "HudMenu"), found on the first frame.</summary>
    public GameObject? hudMenu;

    /// <summary>The HUD image that shows the current weapon.</summary>
    public Image? hudMenuWeaponImage;

    /// <summary>The manager of the running mode: the mission manager in story play, the survival manager in survival.</summary>
    public static LevelManager? Current => Constants.sceneToLoad switch
    {
        PlayModes.Story => GameManager.Instance,
        PlayModes.Survival => GameManagerSurvival.Instance,
        _ => null,
    };

    public abstract void FailMenu();

    /// <summary>The shooter kit's hook for a counted enemy death (the enemy became a rag-doll).</summary>
    public abstract void EnemyDied();

    /// <summary>The shooter kit's hook for the player's death.</summary>
    public abstract void PlayerDied();

    /// <summary>True once the level or run has ended (clear or fail); the HUD then takes no more keys.</summary>
    public abstract bool hasEnded { get; }

    /// <summary>Hides the HUD when it is showing.</summary>
    public void HideEveryThing()
    {
        if (hudMenu != null && hudMenu.activeSelf) hudMenu.SetActive(false);
    }

    /// <summary>Shows the HUD when it is hidden.</summary>
    public void ShowEveryThing()
    {
        if (hudMenu != null && !hudMenu.activeSelf) hudMenu.SetActive(true);
    }

    /// <summary>Shows the icon of the current weapon on the HUD; an index outside the icons leaves it unchanged.</summary>
    public void UpdateGunStatus()
    {
        var i = Constants.currentWeapon - 1;
        if (hudMenuWeaponImage == null || i < 0 || i >= Constants.gunsImagesArray.Length) return;
        hudMenuWeaponImage.sprite = Constants.gunsImagesArray[i] is { } name ? new Sprite(name) : null;
    }

    /// <summary>Puts the player rig on a start point, turning the kit's view with it.</summary>
    public static void PlacePlayer(GameObject? player, Transform at)
    {
        if (player == null) return;
        player.transform.position = at.position;
        player.transform.rotation = at.rotation;
        player.GetComponent<Kits.FpsController>()?.SetLook(at.localEulerAngles.Y, 0f);
    }

    /// <summary>Sound back on, the menu music low behind the fighting, and the level's own music and air.</summary>
    protected static void StartLevelAudio()
    {
        AudioListener.volume = 1f;
        AudioManager.Instance?.SetBgMusicVolume(SoundNames.MainMenu, 0.045f);
        // A level started straight from the command line has not passed the main menu, which applies the mix.
        SoundMix.Apply();
        LevelMusic.Begin();
    }

    /// <summary>Asks for an interstitial between play and a menu (level 0, no callback, any kind).</summary>
    protected static void RequestInterstitial() => AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any);

    /// <summary>Destroys the player's weapon model and every hostage of the level, each when present.</summary>
    protected static void DestroyGunAndHostages()
    {
        DestroyIfPresent(GameObject.FindWithTag(Tags.Gun));
        // A level may hold several hostages, all named alike; one left standing stays in the result camera's view.
        foreach (var hostage in GameObject.FindAll(ObjectNames.Girl)) GameObject.Destroy(hostage);
        foreach (var hostage in GameObject.FindAll(ObjectNames.GirlClone)) GameObject.Destroy(hostage);
    }

    /// <summary>Destroys the rig that carries the player camera, when there is one.</summary>
    protected static void DestroyCameraRig() =>
        DestroyIfPresent(GameObject.FindWithTag(Tags.MainCamera)?.transform.parent?.gameObject);

    private static void DestroyIfPresent(GameObject? go)
    {
        if (go != null) GameObject.Destroy(go);
    }

    /// <summary>Covers the screen, asks for an interstitial, and after two seconds opens the result menu at <paramref name="menuPath"/>.</summary>
    protected IEnumerator CoverThenOpen(string menuPath)
    {
        loadingPanel?.SetActive(true);
        RequestInterstitial();
        yield return new WaitForSeconds(2f);
        loadingPanel?.SetActive(false);
        Templates.Instantiate(menuPath);
    }

    /// <summary>After a second, hides the third part of the copied hostage, when it is there.</summary>
    protected static IEnumerator HideCloneMesh()
    {
        yield return new WaitForSeconds(1f);
        var clone = GameObject.Find(ObjectNames.GirlClone);
        if (clone != null && clone.transform.childCount > 2) clone.transform.GetChild(2).gameObject.SetActive(false);
    }
}
