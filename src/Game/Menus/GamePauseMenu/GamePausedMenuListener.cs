using Brastow.Engine;
using Brastow.Game.Missions;
using Brastow.Game.Shell;

namespace Brastow.Game.Menus;

/// <summary>
/// The pause menu, opened with the game stopped (time scale 0): Resume, Menu, Restart, and the settings,
/// medikit, grenade and full-pack panels, which open over it and close back to it. Main thread only.
/// </summary>
public sealed class GamePausedMenuListener : ResultMenu
{
    protected override string OwnTag => Tags.PausedMenu;

    /// <summary>Panels that open over the pause menu and take the back key while they are up.</summary>
    private static readonly string[] PanelsOver = [Tags.SettingsMenu, Tags.MedikitMenu, Tags.GranadeMenu, Tags.FullPackPanel, Tags.StoreMenu];

    protected override void Update()
    {
        // A panel over the menu, or an ad over everything, takes the back key first.
        if (PanelOver() || Ostrel.AdvertisementManager.isShowingFullScreenAd) return;
        // The store sets time running when it closes; under the pause menu the game must stay stopped.
        if (Time.timeScale != 0f) Time.timeScale = 0f;
        // The back key resumes, unless a panel opened over the menu is up and takes it first.
        if (!Input.backPressed) return;
        Sfx.Play(SoundNames.Back);
        Resume();
    }

    private static bool PanelOver()
    {
        foreach (var tag in PanelsOver)
            if (GameObject.FindWithTag(tag) != null) return true;
        return false;
    }

    /// <summary>Back to play: the HUD, its controls and the minimap return and time runs again.</summary>
    public void Resume()
    {
        LevelManager.Current?.ShowEveryThing();
        if (HudMenuListener.Instance is { } hud)
        {
            hud.canvasPanel?.SetActive(true);
            hud.ShowMiniMap(true);
        }
        var root = GameObject.FindWithTag(Tags.PausedMenu);
        if (root != null) GameObject.Destroy(root);
        Time.timeScale = 1f;
    }

    public void ShowSettings() => Open(TemplatePaths.SettingsMenu);

    public void ShowMedikitPanel() => Open(TemplatePaths.MedikitPanel);

    public void ShowGrandesPanel() => Open(TemplatePaths.GranadePanel);

    public void FullPack() => Open(TemplatePaths.FullpackPanel);

    private static void Open(string path)
    {
        AudioManager.Instance?.Play(SoundNames.ButtonClick);
        Templates.Instantiate(path);
    }
}
