using Brastow.Game.Setup;
using Brastow.Tools.Showcase;

namespace Brastow.Tools;

/// <summary>The developer scenes (showcases and the mission tour), added to the game's scene list after the game's own.</summary>
public static class ToolScenes
{
    /// <summary>Registers every developer scene; call after <c>GameSetup.Install</c>, which builds the scene list.</summary>
    public static void Register()
    {
        ShooterShowcase.Register();
        BodyShowcase.Register();
        AdsShowcase.Register(Scenes.Add);
        StoreShowcase.Register(Scenes.Add);
        RateShowcase.Register(Scenes.Add);
        WidgetsShowcase.Register();
        WorldShowcase.Register();
        PropsShowcase.Register();
        LightShowcase.Register();
        NightShowcase.Register();
        MissionTour.Register();
    }
}
