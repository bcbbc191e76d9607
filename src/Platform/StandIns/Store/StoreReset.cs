/*
 * Hands StorePurchasing.Reset to ProcessState when the assembly's module initialises, so no code
 * calls Register itself.
 */
using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Brastow.StandIns;

internal static class StoreReset
{
    [ModuleInitializer]
    internal static void Register() => ProcessState.Register(StorePurchasing.Reset);
}
