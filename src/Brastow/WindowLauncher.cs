using Brastow.Desktop;

namespace Brastow;

/// <summary>Runs the game in a desktop window, or the window's frame-time benchmark.</summary>
internal static class WindowLauncher
{
    public static int Run(LaunchOptions options)
    {
        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Uncapped = options.Uncapped,
            Screenshot = options.Screenshot,
            ScreenshotEvery = options.ScreenshotEvery,
            ScreenshotDir = options.ScreenshotDir,
            Seconds = options.Seconds,
        };
        if (options.Bench) return FrameBenchmark.Run(desktop, Console.Out);
        return DesktopHost.Run(desktop, () => Boot.Start(options), Boot.Stop);
    }
}
