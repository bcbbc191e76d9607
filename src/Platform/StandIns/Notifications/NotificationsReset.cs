using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>Joins the notification stand-in's process-wide value to the engine's reset.</summary>
internal static class NotificationsReset
{
    // Libraries normally avoid module initializers; here it is the engine's way for a layer to
    // join the one process-wide reset.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ProcessState.Register(LocalNotifications.Reset);
}
