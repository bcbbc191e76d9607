using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Ostrel;

/// <summary>Registers the reset of the library's process-wide values (bus, dispatcher, manager instances).</summary>
internal static class OstrelState
{
#pragma warning disable CA2255 // the engine's process reset needs to know this library's statics as soon as it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ProcessState.Register(Reset);

    private static void Reset()
    {
        MessageManager.Reset();
        Dispatcher.Reset();
    }
}
