/*
 * Compares the shipped language files with English, with the game's source code and with the names
 * in the store listing, level files and weapon table. The language, listing and weapon files are
 * read from the test's output folder; the source and level files are read from the repository,
 * found by walking up from there, so those tests need a checkout. No engine is started: the files
 * are parsed directly and keys are found in the source by pattern. The class is partial because
 * the patterns are generated at build time.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Tests;

/// <summary>
/// The shipped language files against English and against the code: the same keys in every file, the same
/// placeholders in every translation, and every key the code asks for present.
/// </summary>
public sealed partial class LanguageFileTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>
    /// Returns a list and not a dictionary, so that a key written twice stays visible to the tests.
    /// A null key or value becomes empty text; a missing property throws.
    /// </summary>
    private static List<(string key, string value)> Items(string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, code + ".json")));
        return [.. doc.RootElement.GetProperty("items").EnumerateArray()
            .Select(i => (i.GetProperty("key").GetString() ?? "", i.GetProperty("value").GetString() ?? ""))];
    }

    /// <summary>
    /// One test case for each language except English, which is the yardstick. A language added to
    /// the list of codes is covered without a change here.
    /// </summary>
    public static TheoryData<string> Translations => [.. Languages.Codes.Where(c => c != Texts.FallbackLanguage)];

    [Theory]
    [MemberData(nameof(Translations))]
    public void A_translation_has_every_english_key_once_no_other_and_the_same_placeholders(string code)
    {
        // A key that occurs twice in English throws here, before any translation is looked at.
        var english = Items(Texts.FallbackLanguage).ToDictionary(i => i.key, i => i.value);
        var items = Items(code);
        var keys = items.Select(i => i.key).ToList();

        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // Both directions are needed: the first finds keys not translated, the second finds keys
        // that English does not have.
        Assert.Empty(english.Keys.Except(keys));
        Assert.Empty(keys.Except(english.Keys));
        foreach (var (key, value) in items)
        {
            Assert.False(string.IsNullOrWhiteSpace(value), $"{code}: '{key}' is empty");
            // Compared as sets, so a translation may reorder or repeat placeholders. The format is
            // part of each one: {0:N0} in English and {0} in the translation do not match.
            Assert.True(Placeholders(english[key]).SetEquals(Placeholders(value)), $"{code}: '{key}' has placeholders {string.Join(",", Placeholders(value))}, English {string.Join(",", Placeholders(english[key]))}");
            // A text that is joined to another (" Ended" after a wave number) keeps its spaces at the joins.
            Assert.True(english[key].StartsWith(' ') == value.StartsWith(' ') && english[key].EndsWith(' ') == value.EndsWith(' '), $"{code}: '{key}' lost a leading or trailing space");
        }
    }

    [Fact]
    public void Every_shipped_language_has_its_file_and_every_key_the_code_names_is_in_english()
    {
        Assert.All(Languages.Codes, code => Assert.True(File.Exists(Path.Combine(Folder, code + ".json")), code));
        var english = Items(Texts.FallbackLanguage).Select(i => i.key).ToHashSet(StringComparer.Ordinal);
        // Reads the source text itself, so a misspelled key fails here without the screen that
        // uses it having to run. Build output under obj is left out.
        var source = Path.Combine(RepositoryRoot(), "src");
        var missing = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => KeyUse().Matches(File.ReadAllText(f)).Select(m => (file: Path.GetFileName(f), key: m.Groups[1].Value)))
            .Where(u => !english.Contains(u.key))
            .Select(u => $"{u.file}: {u.key}").ToList();
        Assert.True(missing.Count == 0, "keys not in en.json:\n" + string.Join("\n", missing));

        // The platform names a key with its English text; en.json must give the same text.
        var englishTexts = Items(Texts.FallbackLanguage).ToDictionary(i => i.key, i => i.value);
        // A key that is missing from English gives null, which differs from whatever text the code
        // holds, so missing and differently worded keys land in the same list.
        var platform = Directory.EnumerateFiles(Path.Combine(source, "Platform"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => PlatformUse().Matches(File.ReadAllText(f)).Select(m => (file: Path.GetFileName(f), key: m.Groups[1].Value, text: m.Groups[2].Value)))
            .Where(u => englishTexts.GetValueOrDefault(u.key) != u.text)
            .Select(u => $"{u.file}: {u.key} = \"{u.text}\", en.json \"{englishTexts.GetValueOrDefault(u.key)}\"").ToList();
        Assert.True(platform.Count == 0, "platform texts that en.json lacks or words differently:\n" + string.Join("\n", platform));
    }

    [Fact]
    public void The_store_confirmation_names_every_listed_product_and_its_english_is_the_listings_title()
    {
        var english = Items(Texts.FallbackLanguage).ToDictionary(i => i.key, i => i.value);
        using var listing = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, "Store", "listing.json")));
        foreach (var product in listing.RootElement.GetProperty("products").EnumerateArray())
        {
            // A product with the id cash_1 needs the key product.cash_1, and its English text must
            // equal the listing's title letter for letter.
            var key = "product." + product.GetProperty("id").GetString();
            Assert.True(english.TryGetValue(key, out var title), $"en.json lacks {key}");
            Assert.Equal(product.GetProperty("title").GetString(), title);
        }
    }

    [Fact]
    public void Every_level_and_weapon_name_has_a_key_whose_english_is_the_level_files_and_weapon_tables_own_and_every_level_an_objective()
    {
        var english = Items(Texts.FallbackLanguage).ToDictionary(i => i.key, i => i.value);
        var levels = LevelSet.Load(Path.Combine(RepositoryRoot(), "content", LevelLibrary.FolderName));
        // Load errors and an empty story are ruled out first; with no levels the loop below would
        // run zero times and pass.
        Assert.Empty(levels.Errors);
        Assert.NotEmpty(levels.Story);
        // Level numbers start at 1 and run up to and including the count.
        for (var n = 1; n <= levels.Story.Count; n++)
        {
            var key = LevelSet.NameKey(n);
            Assert.True(english.TryGetValue(key, out var name), $"en.json lacks {key}");
            Assert.Equal(levels.Level(n)!.layout.name, name);
            // The HUD's objective line of the level, from its briefing (the other files hold the same keys).
            Assert.True(english.ContainsKey(HudObjective.LevelKey(n)), $"en.json lacks {HudObjective.LevelKey(n)}");
        }
        // The weapon table is the shipped one beside the language files, while the levels above
        // come from the repository's content folder.
        foreach (var weapon in WeaponTable.Parse(File.ReadAllText(Path.Combine(Folder, WeaponTable.RelativePath))))
        {
            Assert.True(english.TryGetValue(weapon.nameKey, out var name), $"en.json lacks {weapon.nameKey}");
            Assert.Equal(weapon.name, name);
        }
    }

    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value)];

    /// <summary>
    /// Climbs from the test's folder until it meets the one that holds the solution file, so the
    /// depth of the build output does not matter. Moving or renaming that file breaks the tests
    /// that read source or levels.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brastow.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository's root is not above the test's folder.");
    }

    /// <summary>
    /// Matches numbered placeholders with an optional width or format, such as {0}, {1,5} and
    /// {0:N0}. Braces around a word, as in {name}, do not count.
    /// </summary>
    [GeneratedRegex(@"\{\d+(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The first group is the key, the second the English text beside it. Both must be plain
    /// literals; the text is compared as it is written in the source.
    /// </summary>
    [GeneratedRegex(@"Localized\.Text\(""([^""]+)"",\s*""([^""]*)""\)")]
    private static partial Regex PlatformUse();

    /// <summary>
    /// Finds a key only when it is a whole literal as the first argument. A key put together with +
    /// is passed over, since a comma or closing bracket must follow the quote; product keys built
    /// that way have their own test.
    /// </summary>
    [GeneratedRegex(@"Texts\.(?:Get|Format)\(\s*""([^""]+)""\s*[,)]")]
    private static partial Regex KeyUse();
}
