using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Ostrel;

/// <summary>Registers the reset of the purchase and rate managers' process-wide values with the engine.</summary>
internal static class PurchasingReset
{
#pragma warning disable CA2255 // the engine's process reset is how a layer joins the fresh-process state
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ProcessState.Register(Reset);

    private static void Reset()
    {
        IAPManager.ResetStatics();
        RateManager.instance = null;
    }
}
