using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brastow.Engine;
using Raylib_cs;

namespace Brastow.Desktop;

/// <summary>Routes raylib's own messages into the engine log: warnings and errors only, prefixed "raylib: ".</summary>
internal static unsafe class RaylibLog
{
    /// <summary>While set, raylib's warnings are dropped (the host reports that failure itself, once).</summary>
    public static volatile bool Muted;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    // Called by raylib on whichever thread logs (the audio thread too); the log is thread-safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (Muted || level < (int)TraceLogLevel.Warning) return;
        string message;
        try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch (Exception) { message = Marshal.PtrToStringUTF8((IntPtr)text) ?? "(unreadable message)"; }
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
        else Log.Warning("raylib: " + message);
    }
}
