// brastow-window-bench [--width W] [--height H] [--screenshot FILE]: the window's frame-time table
// (docs/performance.md). Needs a display; exits 0 after printing, 2 without a window.
using System.Globalization;
using Brastow.Desktop;
using Brastow.Desktop.Bench;

var options = new DesktopOptions();
for (var i = 0; i + 1 < args.Length; i += 2)
{
    options = args[i] switch
    {
        "--width" => options with { Width = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--height" => options with { Height = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--screenshot" => options with { Screenshot = args[i + 1] },
        _ => throw new ArgumentException($"unknown option {args[i]}; use --width, --height, --screenshot"),
    };
}
return FrameBenchmark.Run(options, Console.Out);
