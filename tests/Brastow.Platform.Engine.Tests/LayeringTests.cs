using System.Text.RegularExpressions;
using Xunit;

namespace Brastow.Engine.Tests;

/// <summary>
/// The engine's object model sits below its UI and its physics: core code names none of their types, so either
/// can change (or move into an assembly of its own) without touching the objects, components and transforms.
/// </summary>
public class LayeringTests
{
    // Top-level types only (a file-scoped namespace leaves them at the line's start): nested ones are private.
    private static readonly Regex Declaration = new(@"^(?:[a-z]+\s+)*(?:class|struct|interface|enum|record)\s+([A-Z]\w*)", RegexOptions.Compiled | RegexOptions.Multiline);
    private static readonly Regex Identifier = new(@"\b[A-Za-z_]\w*\b", RegexOptions.Compiled);
    // Comments, verbatim and plain string literals and character literals: what they say is not a reference.
    private static readonly Regex NotCode = new(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Compiled | RegexOptions.Singleline);

    [Theory]
    [InlineData("UI")]
    [InlineData("Physics")]
    public void Core_names_no_type_of_a_layer_above_it(string layer)
    {
        var engine = Path.Combine(SourceRoot(), "src", "Platform", "Engine");
        var above = TypesDeclaredIn(Path.Combine(engine, layer));
        Assert.NotEmpty(above);

        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(engine, "Core"), "*.cs", SearchOption.AllDirectories))
        {
            var lines = NotCode.Replace(File.ReadAllText(file), m => new string('\n', m.Value.Count(c => c == '\n'))).Split('\n');
            for (var i = 0; i < lines.Length; i++)
                foreach (Match m in Identifier.Matches(lines[i]))
                    if (above.Contains(m.Value))
                        found.Add($"{Path.GetFileName(file)}:{i + 1} names {layer}'s {m.Value}");
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    private static HashSet<string> TypesDeclaredIn(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Declaration.Matches(NotCode.Replace(File.ReadAllText(file), "")))
                names.Add(m.Groups[1].Value);
        return names;
    }

    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brastow.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The source tree is not above " + AppContext.BaseDirectory);
    }
}
