using System.Runtime.InteropServices;

namespace Brastow.Desktop;

/// <summary>
/// Finds out, before any window is made, whether one can be: the windowing library crashes inside window
/// creation when the display it is given cannot be reached. This build draws through X11 (XWayland on a
/// Wayland desktop), so it asks the X server named in DISPLAY.
/// </summary>
public static partial class DisplayProbe
{
    public const string NoDisplayMessage =
        "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Run with --headless to play without a window.";

    /// <summary>True when a window can be opened; otherwise false with a sentence that names --headless.</summary>
    public static bool CanOpenWindow(out string? problem)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(wayland) ? NoDisplayMessage
                : $"Only WAYLAND_DISPLAY ({wayland}) is set; the window needs an X display (XWayland) named in DISPLAY. Run with --headless to play without a window.";
            return false;
        }
        if (!XServerAnswers(display, out var why))
        {
            problem = $"The display {display} cannot be reached ({why}). Run with --headless to play without a window.";
            return false;
        }
        problem = null;
        return true;
    }

    private static IntPtr? _held;
    private static string? _heldName;

    private static bool XServerAnswers(string display, out string why)
    {
        // Asked again for the same display (the launcher, then the window host): its connection is still open.
        if (_held != null && _heldName == display)
        {
            why = "";
            return true;
        }
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                why = "the X server does not answer";
                return false;
            }
            // Kept open for the life of the process: an X server with no clients left resets itself (Xvfb
            // without -noreset, as xvfb-run starts it) and refuses connections meanwhile, so closing here
            // could make the window's own connection a moment later fail.
            if (_held == null)
            {
                _held = connection;
                _heldName = display;
            }
            else XCloseDisplay(connection);
            why = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 library libX11.so.6 is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
