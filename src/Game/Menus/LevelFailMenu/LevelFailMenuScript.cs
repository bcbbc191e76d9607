using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Menus;

/// <summary>The level-failed menu: silences the menu music when it opens; offers Restart, Menu and the store. Main thread only.</summary>
public sealed class LevelFailMenuScript : ResultMenu
{
    protected override string OwnTag => Tags.FailedMenu;

    /// <summary>The run's figures: kills, head shots, accuracy, time, damage taken and the cash the waves paid.</summary>
    public ResultMenuFigures? figures;

    protected override void Start()
    {
        AudioManager.Instance?.Stop(SoundNames.MainMenu);
        figures?.Show(Missions.RunFigures.Now(Constants.sceneToLoad == PlayModes.Survival ? Missions.MyWaveManager.Instance?.cashPaid ?? 0 : 0));
    }

    public void ShowStore() => Templates.Instantiate(TemplatePaths.StoreMenu);
}
