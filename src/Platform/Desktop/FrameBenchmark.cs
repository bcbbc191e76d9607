namespace Brastow.Desktop;

/// <summary>Frame-time benchmark of the window host against a bare raylib loop.</summary>
public static class FrameBenchmark
{
    public static int Run(DesktopOptions options, TextWriter output)
    {
        _ = options;
        output.WriteLine("not yet");
        return 0;
    }
}
