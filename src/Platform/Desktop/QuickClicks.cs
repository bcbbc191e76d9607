using System.Runtime.InteropServices;
using Brastow.Engine;

namespace Brastow.Desktop;

/// <summary>
/// Sees mouse clicks that begin and end between two frames. The window library reports only the button
/// state at each frame, so a press and release that arrive together (a tap on a touchpad, a fast click)
/// leave no trace there. The X server's raw button events, read on a connection of our own, still show
/// them. One thread at a time (it is opened while the window opens, then read by the main thread); without the
/// XInput2 extension it sees nothing and says so once.
/// </summary>
internal sealed unsafe partial class QuickClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllDevices = 0;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly int[] _presses = new int[3];
    private readonly int[] _releases = new int[3];

    public QuickClicks()
    {
        try
        {
            _display = XOpenDisplay(null);
            if (_display == IntPtr.Zero) return;
            // 2.1 or later: raw events then come during grabs too (the release of a click always falls in one).
            int major = 2, minor = 2;
            if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0 || XIQueryVersion(_display, ref major, ref minor) != 0)
            {
                Log.Info("Input: the X server has no XInput2; clicks shorter than a frame may be missed.");
                Dispose();
                return;
            }
            var mask = stackalloc byte[3];
            mask[0] = mask[1] = mask[2] = 0;
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var select = new XIEventMask { deviceid = XIAllDevices, mask_len = 3, mask = mask };
            XISelectEvents(_display, XDefaultRootWindow(_display), &select, 1);
            XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Input: libXi is not installed; clicks shorter than a frame may be missed.");
        }
    }

    private bool Active => _display != IntPtr.Zero;

    /// <summary>
    /// Reads the raw button events that came since the last call and tells, per engine button (left, right,
    /// middle), whether a whole click (down and up again) came among them.
    /// </summary>
    public void Read(Span<bool> wholeClick)
    {
        wholeClick.Clear();
        if (!Active) return;
        Array.Clear(_presses);
        Array.Clear(_releases);
        var ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            var evtype = *(int*)(ev + 36);
            if (evtype is not (XIRawButtonPress or XIRawButtonRelease) || XGetEventData(_display, ev) == 0) continue;
            var data = *(byte**)(ev + 48);
            // X numbers the buttons 1 left, 2 middle, 3 right (4 and up are the wheel).
            var index = *(int*)(data + 56) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            // Every press comes once from the device and once from the master pointer it drives; the master's is counted.
            var fromMaster = *(int*)(data + 48) != *(int*)(data + 52);
            if (index >= 0 && fromMaster)
            {
                if (evtype == XIRawButtonPress) _presses[index]++;
                else if (_presses[index] > _releases[index]) _releases[index]++;
            }
            XFreeEventData(_display, ev);
        }
        for (var i = 0; i < 3; i++) wholeClick[i] = _releases[i] > 0;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
