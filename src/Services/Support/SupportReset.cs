using System.Runtime.CompilerServices;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>Registers the reset of the support services' process-wide values with the engine.</summary>
internal static class SupportReset
{
    // Libraries normally avoid module initializers; here it is the engine's way for a layer to
    // join the one process-wide reset.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ProcessState.Register(Reset);
        // The platform's texts follow the language files as soon as this library is loaded.
        Localized.Lookup = Texts.Find;
    }

    private static void Reset()
    {
        LocalizationManager.instance = null;
        LocalizationManager.missingTextString = LocalizationManager.DefaultMissingTextString;
        Texts.Reset();
        SecurityManager.ResetStatics();
        SafeArea.platformSafeArea = null;
        SafeArea.runningInEditor = false;
        iPhoneXActivator.iphoneXTest = null;
        iPhoneXActivator.topMarginInPixels = iPhoneXActivator.DefaultTopMargin;
    }
}
