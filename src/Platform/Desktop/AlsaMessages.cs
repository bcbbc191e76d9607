using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brastow.Desktop;

/// <summary>
/// ALSA's library writes its own complaints (no card 0, unknown PCM "dmix", …) straight to standard error while
/// the sound device is looked for. The game says once in its log when it plays silent, so those lines are
/// dropped: ALSA is given a handler that does nothing, before the device is opened.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    /// <summary>Drops ALSA's library messages from now on; nothing happens where there is no ALSA. Main thread.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        // The sound library opens the same shared object, so the handler set here is the one it reports to.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) ||
            !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        _silenced = set(&Drop) == 0;
    }

    // ALSA's handler takes a printf format and its arguments; the arguments after the format are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
