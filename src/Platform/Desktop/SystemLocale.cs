using System.Runtime.InteropServices;
using System.Text;

namespace Brastow.Desktop;

/// <summary>
/// The names of the languages the desktop is set to, best first ("de-DE", "pt_BR.UTF-8"…): the POSIX
/// environment everywhere, and on Windows the user's locale, on macOS the preferred languages of the
/// system settings (which a program started from the Finder sees without any LANG). The program's culture
/// cannot tell: it is built with invariant globalization.
/// </summary>
public static unsafe partial class SystemLocale
{
    /// <summary>The desktop's own setting on Windows and macOS, empty elsewhere or when it cannot be read.</summary>
    public static IReadOnlyList<string> DesktopNames()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsLocale() is { } name ? [name] : [];
            if (OperatingSystem.IsMacOS()) return MacPreferredLanguages();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // An odd system library leaves the choice to the environment.
        }
        return [];
    }

    private static string? WindowsLocale()
    {
        var buffer = stackalloc char[85];
        var length = GetUserDefaultLocaleName(buffer, 85);
        return length > 1 ? new string(buffer, 0, length - 1) : null;
    }

    private static List<string> MacPreferredLanguages()
    {
        var names = new List<string>();
        var array = CFLocaleCopyPreferredLanguages();
        if (array == IntPtr.Zero) return names;
        try
        {
            var count = CFArrayGetCount(array);
            var buffer = stackalloc byte[128];
            for (nint i = 0; i < count && i < 16; i++)
            {
                var item = CFArrayGetValueAtIndex(array, i);
                if (item != IntPtr.Zero && CFStringGetCString(item, buffer, 128, KCFStringEncodingUtf8) != 0)
                    names.Add(Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(buffer)));
            }
        }
        finally { CFRelease(array); }
        return names;
    }

    private const uint KCFStringEncodingUtf8 = 0x08000100;
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport("kernel32.dll")]
    private static partial int GetUserDefaultLocaleName(char* buffer, int length);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(IntPtr array);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [LibraryImport(CoreFoundation)]
    private static partial byte CFStringGetCString(IntPtr text, byte* buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr value);
}
