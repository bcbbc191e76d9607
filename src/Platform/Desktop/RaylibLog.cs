using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brastow.Engine;
using Raylib_cs;

namespace Brastow.Desktop;

/// <summary>Routes raylib's own messages into the engine log: warnings and errors only, prefixed "raylib: ".</summary>
internal static unsafe class RaylibLog
{
    /// <summary>While set, raylib's warnings from this thread are dropped (the host reports that failure itself, once).
    /// Per thread: the sound device opens on one thread while the window opens on another.</summary>
    [ThreadStatic] public static bool Muted;

    private static readonly object HeldGate = new();
    private static List<(int Level, string Message)>? _held;

    /// <summary>
    /// Keeps raylib's messages back until <see cref="Release"/>: the window opens while the game's log is still being
    /// set up on another thread, and a warning written before the log has its sinks would be lost.
    /// </summary>
    public static void Hold()
    {
        lock (HeldGate) _held ??= new();
    }

    /// <summary>Writes the messages kept back since <see cref="Hold"/>, in order, and lets later ones through.</summary>
    public static void Release()
    {
        lock (HeldGate)
        {
            if (_held == null) return;
            foreach (var (level, message) in _held) Write(level, message);
            _held = null;
        }
    }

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
        lock (HeldGate)
        {
            if (_held != null) _held.Add((level, message));
            else Write(level, message);
        }
    }

    private static void Write(int level, string message)
    {
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
        else Log.Warning("raylib: " + message);
    }
}
