// brastow-window-bench [--width W] [--height H] [--screenshot FILE] [--level N] [--quality NAME]: the window's
// frame-time table (docs/performance.md), of the standard scene or of story level N (0: the survival arena), drawn
// at the quality preset NAME (Low, Medium or High; High by default). Needs a display; exits 0 after printing, 2
// without a window.
using System.Globalization;
using Brastow.Desktop;
using Brastow.Desktop.Bench;

var options = new DesktopOptions();
int? level = null;
var quality = "High";
for (var i = 0; i + 1 < args.Length; i += 2)
{
    options = args[i] switch
    {
        "--width" => options with { Width = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--height" => options with { Height = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--screenshot" => options with { Screenshot = args[i + 1] },
        "--level" or "--quality" => options,
        _ => throw new ArgumentException($"unknown option {args[i]}; use --width, --height, --screenshot, --level"),
    };
    if (args[i] == "--level") level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--quality") quality = args[i + 1];
}
var preset = Brastow.Engine.QualitySettings.names.ToList().FindIndex(n => string.Equals(n, quality, StringComparison.OrdinalIgnoreCase));
if (preset <= Brastow.Engine.QualitySettings.Auto) throw new ArgumentException($"unknown quality {quality}; use Low, Medium or High");
return FrameBenchmark.Run(options, Console.Out, level, preset);
