namespace Brastow.Game.Shell;

/// <summary>Objects found by name rather than tag.</summary>
public static class ObjectNames
{
    public const string FpsWeapons = "FPS Weapons";
    public const string Girl = "Girl";
    public const string GirlClone = "Girl(Clone)";
}
