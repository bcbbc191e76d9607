namespace Brastow.Game.Shell;

/// <summary>The values of <see cref="Constants.sceneToLoad"/>, the play mode the menus carry into the level scene.</summary>
public static class PlayModes
{
    /// <summary>The menus: no level running.</summary>
    public const int Menus = 0;

    /// <summary>A story mission of the level grid.</summary>
    public const int Story = 1;

    /// <summary>A survival run of growing waves.</summary>
    public const int Survival = 2;

    /// <summary>The story load the level selection's unused third mode sets.</summary>
    public const int StoryLoad = 3;
}
