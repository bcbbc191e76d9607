namespace Brastow;

/// <summary>
/// Reads the usual command lines (a window or headless run with its size, seconds, data folder, screenshot and
/// start) without building the full parser, which costs a tenth of the window's start. It takes only lines whose
/// meaning is beyond doubt (each option of <see cref="LaunchArgs"/> with a quick form once, as separate words,
/// plain values) and gives the options the parser would; anything else (help, tools, other options,
/// `--name=value`, a value the parser would judge) is left to the parser.
/// </summary>
public static class QuickArgs
{
    public static bool TryParse(string[] args, out LaunchOptions options, out bool dataDirGiven)
    {
        options = null!;
        dataDirGiven = false;
        var seen = new HashSet<string>();
        var o = new LaunchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (!seen.Add(name) || Array.Find(LaunchArgs.All, row => row.Name == name) is not { Quick: { } form } option) return false;
            var word = "";
            if (!form.TakesWord)
            {
                // A flag's next word could be its value ("true") or a stray word; both are the parser's.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
            }
            else
            {
                if (i + 1 >= args.Length) return false;
                word = args[++i];
                // Words the parser could read otherwise: options, response files, directives, empty ones.
                if (word.Length == 0 || word[0] is '-' or '@' or '[') return false;
            }
            if (option.ReadQuick(o, word) is not { } read) return false;
            o = read;
        }
        options = o;
        dataDirGiven = seen.Contains(LaunchArgs.DataDir.Name);
        return true;
    }

    // The forms LaunchArgs' rows name: a flag, a word as it stands, digits, digits with a point.
    internal static readonly QuickForm<bool> Flag = new(false, (string _, out bool on) => { on = true; return true; });
    internal static readonly QuickForm<string?> Text = new(true, (string word, out string? text) => { text = word; return true; });
    internal static readonly QuickForm<int> Whole = new(true, (string word, out int n) => { n = 0; return Plain(word, decimals: false) && int.TryParse(word, out n); });
    internal static readonly QuickForm<int?> WholeOrNone = new(true, (string word, out int? n) => { n = null; if (!Whole.Read(word, out var m)) return false; n = m; return true; });
    internal static readonly QuickForm<double?> Decimal = new(true, (string word, out double? n) =>
    {
        n = null;
        if (!Plain(word, decimals: true) || !double.TryParse(word, out var d)) return false;
        n = d;
        return true;
    });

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

/// <summary>How the quick reading takes an option: its name alone (a flag), or its name and the plain word after it.</summary>
internal abstract class QuickForm(bool takesWord)
{
    public bool TakesWord { get; } = takesWord;
}

/// <summary>The quick reading of an option's word as the value the parser would read; false when it is the parser's to judge.</summary>
internal delegate bool QuickRead<T>(string word, out T value);

internal sealed class QuickForm<T>(bool takesWord, QuickRead<T> read) : QuickForm(takesWord)
{
    public bool Read(string word, out T value) => read(word, out value);
}
