using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Brastow.Engine;

namespace Brastow.Desktop;

/// <summary>
/// Finds the TrueType font the UI draws with and the code points its atlases must hold. The font file
/// comes from fontconfig; the code points are printable ASCII, Latin-1 and every character of the
/// language files, because a font atlas holds only the characters it was given.
/// </summary>
public static class FontLibrary
{
    /// <summary>The families asked of fontconfig, best first.</summary>
    public static readonly IReadOnlyList<string> Families = ["DejaVu Sans", "sans-serif"];

    /// <summary>Asks <c>fc-match</c> for a TrueType/OpenType file; null when fontconfig is missing or finds none. Any thread.</summary>
    public static string? FindFontFile(bool bold = false)
    {
        foreach (var family in Families)
        {
            var file = RunFcMatch(bold ? family + ":bold" : family);
            if (file != null && Usable(file)) return file;
        }
        return null;
    }

    private const string CacheName = "fonts.txt";

    /// <summary>
    /// The regular and bold files: those the start-up cache remembers while they still exist, else asked of
    /// fontconfig and remembered. With <paramref name="needed"/> (the characters of the language files) the font
    /// must have every one of them: the first family that does, else a second font fontconfig finds with them
    /// (a machine whose sans-serif has no Cyrillic, say), else the first with a warning naming what it lacks.
    /// Any thread.
    /// </summary>
    public static (string? regular, string? bold) FindFontFiles(int[]? needed = null)
    {
        needed ??= [];
        // The choice holds for these characters: another set of language files checks again.
        string[] stamp = needed.Length == 0 ? [.. Families] : ["covers " + Stamp(needed), .. Families];
        if (StartupCache.ReadLines(CacheName) is [var regular, var bold, .. var rest]
            && rest.SequenceEqual(stamp) && Usable(regular) && Usable(bold))
            return (regular, bold);
        var found = needed.Length == 0 ? (regular: FindFontFile(), bold: FindFontFile(bold: true)) : FindCovering(needed);
        // Nothing found is not remembered: a font installed later is picked up at the next start.
        if (found.regular != null && found.bold != null) StartupCache.WriteLines(CacheName, [found.regular, found.bold, .. stamp]);
        return found;
    }

    private static (string? regular, string? bold) FindCovering(int[] needed)
    {
        (string file, string bold, string family)? first = null;
        foreach (var family in Families)
        {
            if (RunFcMatch(family) is not { } file || !Usable(file)) continue;
            var bold = RunFcMatch(family + ":bold") is { } b && Usable(b) ? b : file;
            first ??= (file, bold, family);
            if (Missing(file, needed).Count == 0) return (file, Missing(bold, needed).Count == 0 ? bold : file);
        }
        var lacking = first is { } f ? Missing(f.file, needed) : [.. needed];
        // fontconfig's best match for the missing characters, taken only when it has all of them.
        var charset = ":charset=" + string.Join(' ', lacking.Select(c => c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)));
        if (RunFcMatch(charset) is { } other && Usable(other) && Missing(other, needed).Count == 0)
        {
            var otherBold = RunFcMatch(charset + ":bold") is { } ob && Usable(ob) && Missing(ob, needed).Count == 0 ? ob : other;
            Log.Info($"Font: {(first is { } was ? was.file : "the first choice")} lacks {Describe(lacking)}; using {other}, which has every character of the language files.");
            return (other, otherBold);
        }
        if (first is { } keep)
        {
            Log.Warning($"Font: no installed font has every character of the language files; {keep.file} lacks {Describe(lacking)} (install fonts-dejavu-core).");
            return (keep.file, keep.bold);
        }
        return (null, null);
    }

    /// <summary>
    /// The characters of <paramref name="needed"/> that the font file has no glyph for, as fontconfig reads its
    /// character map; empty when fontconfig cannot tell (no fc-query), so a machine without it keeps its font.
    /// </summary>
    public static List<int> Missing(string file, IReadOnlyCollection<int> needed)
    {
        if (Charset(file) is not { } ranges) return [];
        return [.. needed.Where(c => !ranges.Any(r => c >= r.from && c <= r.to))];
    }

    // fc-query prints a face's character map as hexadecimal ranges: "20-7e a0-17f 192 …".
    private static List<(int from, int to)>? Charset(string file)
    {
        if (Run("fc-query", ["-f", "%{charset}", file]) is not { } text) return null;
        var ranges = new List<(int, int)>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = part.IndexOf('-', StringComparison.Ordinal);
            if (int.TryParse(dash < 0 ? part : part[..dash], System.Globalization.NumberStyles.HexNumber, null, out var from)
                && int.TryParse(dash < 0 ? part : part[(dash + 1)..], System.Globalization.NumberStyles.HexNumber, null, out var to))
                ranges.Add((from, to));
        }
        return ranges.Count > 0 ? ranges : null;
    }

    private static string Describe(List<int> codepoints) =>
        string.Join(" ", codepoints.Take(12).Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}")) + (codepoints.Count > 12 ? $" and {codepoints.Count - 12} more" : "");

    private static string Stamp(int[] codepoints)
    {
        // FNV-1a: the same characters give the same stamp in every process (HashCode is seeded per process).
        var hash = 2166136261u;
        foreach (var c in codepoints) hash = (hash ^ (uint)c) * 16777619u;
        return hash.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool Usable(string file) => File.Exists(file) && IsScalable(file);

    private static bool IsScalable(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? RunFcMatch(string family) => Run("fc-match", ["-f", "%{file}", family]);

    private static string? Run(string program, string[] arguments)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 && output.Trim().Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Sorted, distinct code points: ASCII 32–126, Latin-1 160–255, a few typographic marks and menu symbols, and every character of <paramref name="texts"/>.</summary>
    public static int[] Codepoints(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 160; c <= 255; c++) set.Add(c);
        foreach (var c in "€…–—‘’“”•™←→↑↓✓×‹›⚡▼") set.Add(c);
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && !Rune.IsControl(rune)) set.Add(rune.Value);
        return set.ToArray();
    }

    /// <summary>
    /// Every string of the language files (<c>*.json</c>) in the folder. A damaged file is reported and its
    /// raw text used instead, so its characters still reach the atlas. Any thread.
    /// </summary>
    public static List<string> LanguageTexts(string folder)
    {
        var texts = new List<string>();
        if (!Directory.Exists(folder)) return texts;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string raw;
            try { raw = File.ReadAllText(file); }
            catch (IOException e)
            {
                Log.Warning($"Font: could not read {Path.GetFileName(file)} for its characters: {e.Message}");
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(raw);
                Collect(doc.RootElement, texts);
            }
            catch (JsonException e)
            {
                Log.Warning($"Font: {Path.GetFileName(file)} is not valid JSON ({e.Message}); using its raw characters.");
                texts.Add(raw);
            }
        }
        return texts;
    }

    private static void Collect(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Add(e.GetString() ?? ""); break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Collect(item, into);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Collect(p.Value, into);
                break;
        }
    }
}
