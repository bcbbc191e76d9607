namespace Brastow;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowLauncher
{
    public static int Run(LaunchOptions options)
    {
        _ = options;
        Console.Error.WriteLine("The window host is not available in this build; run with --headless.");
        return 2;
    }
}
