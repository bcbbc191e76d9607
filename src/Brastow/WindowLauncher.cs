using Brastow.Desktop;

namespace Brastow;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowLauncher
{
    /// <summary>True when a window can be opened; otherwise false with the sentence to show.</summary>
    public static bool CanOpenWindow(out string? problem) => DisplayProbe.CanOpenWindow(out problem);

    /// <summary>Shows a message in a small window (instead of the game) and returns <paramref name="code"/>.</summary>
    public static int ShowMessage(LaunchOptions options, string message, int code) =>
        DesktopHost.ShowMessage(Desktop(options), message, code);

    public static int Run(LaunchOptions options)
    {
        var desktop = Desktop(options);
        JitWarmUp.Start();
        return DesktopHost.Run(desktop, () => Boot.Start(options), Boot.Stop);
    }

    private static DesktopOptions Desktop(LaunchOptions options) => options.Window with
    {
        Script = options.Tour is { } dir ? driver => TourRun.Run(driver, dir)
            : options.TourLevels is { } levels ? driver => LevelTourRun.Run(driver, levels)
            : null,
    };
}
