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
    /// fontconfig (two processes) and remembered. Any thread.
    /// </summary>
    public static (string? regular, string? bold) FindFontFiles()
    {
        if (StartupCache.ReadLines(CacheName) is [var regular, var bold, .. var families]
            && families.SequenceEqual(Families) && Usable(regular) && Usable(bold))
            return (regular, bold);
        var found = (regular: FindFontFile(), bold: FindFontFile(bold: true));
        // Nothing found is not remembered: a font installed later is picked up at the next start.
        if (found.regular != null && found.bold != null) StartupCache.WriteLines(CacheName, [found.regular, found.bold, .. Families]);
        return found;
    }

    private static bool Usable(string file) => File.Exists(file) && IsScalable(file);

    private static bool IsScalable(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? RunFcMatch(string family)
    {
        var psi = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}");
        psi.ArgumentList.Add(family);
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
