using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Ostrel;

/// <summary>Registers the reset of the library's process-wide values (bus, dispatcher, manager instances).</summary>
internal static class OstrelState
{
    [ModuleInitializer]
    internal static void Register() => ProcessState.Register(Reset);

    private static void Reset()
    {
        MessageManager.Reset();
        Dispatcher.Reset();
        AnalyticsManager.Reset();
        SocialAnalyticsController.Reset();
        CashStatus.Reset();
    }
}
