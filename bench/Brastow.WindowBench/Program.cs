// brastow-window-bench [--width W] [--height H] [--screenshot FILE] [--level N [--play]] [--quality NAME]: the window's
// frame-time table (docs/performance.md), of the standard scene or of story level N (0: the survival arena), drawn
// at the quality preset NAME (Low, Medium or High; High by default). --play: the bot plays level N, HUD and minimap on. Needs a display; exits 0 after printing, 2
// without a window.
using System.Globalization;
using Brastow.Desktop;
using Brastow.Desktop.Bench;

var options = new DesktopOptions();
int? level = null;
var quality = "High";
var play = false;
for (var i = 0; i < args.Length; i += 2)
{
    if (args[i] == "--play") { play = true; i--; continue; }
    if (i + 1 >= args.Length) throw new ArgumentException($"option {args[i]} needs a value");
    options = args[i] switch
    {
        "--width" => options with { Width = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--height" => options with { Height = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--screenshot" => options with { Screenshot = args[i + 1] },
        "--level" or "--quality" => options,
        _ => throw new ArgumentException($"unknown option {args[i]}; use --width, --height, --screenshot, --level, --play, --quality"),
    };
    if (args[i] == "--level") level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--quality") quality = args[i + 1];
}
var preset = Brastow.Engine.QualitySettings.names.ToList().FindIndex(n => string.Equals(n, quality, StringComparison.OrdinalIgnoreCase));
if (preset <= Brastow.Engine.QualitySettings.Auto) throw new ArgumentException($"unknown quality {quality}; use Low, Medium or High");
if (play && level == null) throw new ArgumentException("--play needs --level");
return FrameBenchmark.Run(options, Console.Out, level, preset, play);
