namespace Brastow.Engine;

/// <summary>
/// The desktop settings the player chooses in the game's settings panel: field of view and the window (the
/// kit keeps mouse-look in its own saved keys). The game sets them from the saved values; the window and the
/// shooter kit read them, so a change takes effect at once. Main thread.
/// </summary>
public static class PlayerSettings
{
    /// <summary>Field of view of a new player, in degrees.</summary>
    public const float DefaultFieldOfView = 70f;

    /// <summary>Narrowest field of view the setting allows.</summary>
    public const float MinFieldOfView = 55f;

    /// <summary>Widest field of view the setting allows.</summary>
    public const float MaxFieldOfView = 100f;

    private static float _fov = DefaultFieldOfView;

    /// <summary>Vertical field of view of the player's camera, in degrees.</summary>
    public static float fieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
    }

    /// <summary>The window covers the screen (borderless).</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Frames wait for the display's refresh.</summary>
    public static bool vSync { get; set; } = true;

    internal static void Reset()
    {
        _fov = DefaultFieldOfView;
        fullScreen = false;
        vSync = true;
    }
}

/// <summary>Where copied text goes: the desktop's clipboard in the window, a memory headless.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard. Main thread.</summary>
    void SetText(string text);

    /// <summary>The clipboard's text, empty when it holds none. Main thread.</summary>
    string GetText();
}

/// <summary>A clipboard kept in memory; the default until the window installs the desktop's.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    /// <inheritdoc/>
    public void SetText(string text) => _text = text ?? "";

    /// <inheritdoc/>
    public string GetText() => _text;
}

/// <summary>The clipboard of the running game.</summary>
public static class Clipboard
{
    /// <summary>The clipboard in use; the window installs the desktop's.</summary>
    public static IClipboard Current { get; set; } = new MemoryClipboard();

    internal static void Reset() => Current = new MemoryClipboard();
}
