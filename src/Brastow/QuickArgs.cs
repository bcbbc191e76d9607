using Brastow.Engine;

namespace Brastow;

/// <summary>
/// Reads the usual command lines (a window or headless run with its size, seconds, data folder, screenshot and
/// start) without building the full parser, which costs a tenth of the window's start. It takes only lines whose
/// meaning is beyond doubt (each known option once, as separate words, plain values) and gives the options the
/// parser would; anything else (help, tools, other options, `--name=value`, a value the parser would judge) is
/// left to the parser.
/// </summary>
public static class QuickArgs
{
    private static readonly HashSet<string> Flags = ["--headless", "--debug", "--fullscreen", "--uncapped", "--survival"];
    private static readonly HashSet<string> Valued = ["--seconds", "--data-dir", "--width", "--height", "--screenshot", "--scene", "--level"];

    public static bool TryParse(string[] args, out LaunchOptions options, out bool dataDirGiven)
    {
        options = null!;
        dataDirGiven = false;
        var seen = new HashSet<string>();
        var o = new LaunchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (!seen.Add(name)) return false;
            if (Flags.Contains(name))
            {
                // A flag's next word could be its value ("true") or a stray word; both are the parser's.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--debug" => o with { Debug = true },
                    "--fullscreen" => o with { Fullscreen = true },
                    "--uncapped" => o with { Uncapped = true },
                    _ => o with { Survival = true },
                };
                continue;
            }
            if (!Valued.Contains(name) || i + 1 >= args.Length) return false;
            var value = args[++i];
            // Words the parser could read otherwise: options, response files, directives, empty ones.
            if (value.Length == 0 || value[0] is '-' or '@' or '[') return false;
            switch (name)
            {
                case "--seconds":
                    if (!Plain(value, decimals: true) || !double.TryParse(value, out var secs)) return false;
                    o = o with { Seconds = secs };
                    break;
                case "--width" or "--height" or "--level":
                    if (!Plain(value, decimals: false) || !int.TryParse(value, out var n)) return false;
                    o = name == "--width" ? o with { Width = n } : name == "--height" ? o with { Height = n } : o with { Level = n };
                    break;
                case "--data-dir":
                    o = o with { DataDir = value };
                    dataDirGiven = true;
                    break;
                case "--screenshot":
                    o = o with { Screenshot = value };
                    break;
                default:
                    o = o with { Scene = value };
                    break;
            }
        }
        options = o;
        return true;
    }

    // Digits, with one point between digits where allowed: read the same in every culture that writes digits so.
    private static bool Plain(string value, bool decimals)
    {
        if (value.Length > 9) return false;
        var point = false;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsAsciiDigit(c)) continue;
            if (c != '.' || !decimals || point || i == 0 || i == value.Length - 1) return false;
            point = true;
        }
        return !point || System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator == ".";
    }
}
