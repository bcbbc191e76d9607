using System.Runtime.InteropServices;
using Brastow.Engine;

namespace Brastow.Desktop;

/// <summary>
/// The few OpenGL entry points raylib does not wrap, taken from the system's GL library (the one raylib's
/// window draws through): depth-compare sampling for the shadow map. Main thread, window open.
/// </summary>
internal static unsafe class GlCalls
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int Lequal = 0x0203;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int ClampToEdge = 0x812F;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;
    private const int Nearest = 0x2600;

    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static bool _tried;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    private static bool Load()
    {
        if (_tried) return _texParameteri != null;
        _tried = true;
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tp) && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bt))
            {
                _texParameteri = (delegate* unmanaged<int, int, int, void>)tp;
                _bindTexture = (delegate* unmanaged<int, uint, void>)bt;
                // Later entry points may not be exported by name; the GL library hands them out.
                var bind = Proc(lib, "glBindFramebuffer");
                var blit = Proc(lib, "glBlitFramebuffer");
                if (bind != 0 && blit != 0)
                {
                    _bindFramebuffer = (delegate* unmanaged<int, uint, void>)bind;
                    _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
                }
                return true;
            }
        }
        Log.Warning("OpenGL's glTexParameteri was not found; the sun casts no shadows.");
        return false;
    }

    private static nint Proc(nint lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var p)) return p;
        foreach (var loader in new[] { "glXGetProcAddressARB", "glXGetProcAddress", "wglGetProcAddress" })
        {
            if (!NativeLibrary.TryGetExport(lib, loader, out var get)) continue;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes)
            {
                var f = ((delegate* unmanaged<byte*, nint>)get)(b);
                if (f != 0) return f;
            }
        }
        return 0;
    }

    /// <summary>Copies the depth of one framebuffer into another of the same size; false when the driver offers no copy.</summary>
    public static bool CopyDepth(uint from, uint to, int size)
    {
        if (!Load() || _blitFramebuffer == null) return false;
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, size, size, 0, 0, size, size, DepthBufferBit, Nearest);
        _bindFramebuffer(ReadFramebuffer, 0);
        _bindFramebuffer(DrawFramebuffer, 0);
        return true;
    }

    /// <summary>
    /// Makes a depth texture answer "how much of this spot is lit" when sampled as a shadow sampler: compared
    /// against the looked-up depth, blended between its four nearest texels (soft edges for one fetch).
    /// </summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (!Load()) return false;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, Lequal);
        _texParameteri(Texture2D, TextureMinFilter, Linear);
        _texParameteri(Texture2D, TextureMagFilter, Linear);
        _texParameteri(Texture2D, TextureWrapS, ClampToEdge);
        _texParameteri(Texture2D, TextureWrapT, ClampToEdge);
        _bindTexture(Texture2D, 0);
        return true;
    }
}
