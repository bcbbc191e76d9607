using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Missions.LevelFailMenu;

/// <summary>The level-failed menu: silences the menu music when it opens; offers Restart, Menu and the store. Main thread only.</summary>
public sealed class LevelFailMenuScript : ResultMenu
{
    protected override string OwnTag => Tags.FailedMenu;

    protected override void Start() => AudioManager.Instance?.Stop(SoundNames.MainMenu);

    public void ShowStore() => Templates.Instantiate(TemplatePaths.StoreMenu);
}
