using System.Text.RegularExpressions;

namespace Brastow.Testing;

/// <summary>
/// The source tree as the layering checks read it: the top-level types a folder declares and the lines of code
/// that name them.
/// </summary>
public static class SourceTree
{
    // Top-level types only (a file-scoped namespace leaves them at the line's start): nested ones are private.
    private static readonly Regex Declaration = new(@"^(?:[a-z]+\s+)*(?:class|struct|interface|enum|record)\s+([A-Z]\w*)", RegexOptions.Compiled | RegexOptions.Multiline);
    private static readonly Regex Identifier = new(@"\b[A-Za-z_]\w*\b", RegexOptions.Compiled);
    // A constant a file declares may share a type's name (Tags.GameManager); there the name is the file's own.
    private static readonly Regex Constant = new(@"\bconst\s+[\w.]+\s+([A-Z]\w*)\s*=", RegexOptions.Compiled);
    // Comments, verbatim and plain string literals and character literals: what they say is not a reference.
    private static readonly Regex NotCode = new(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Compiled | RegexOptions.Singleline);

    /// <summary>The folder that holds Brastow.slnx, above the running test.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brastow.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The source tree is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The C# files under <paramref name="folder"/>, without the build's own output.</summary>
    public static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(folder, f).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    public static HashSet<string> TypesDeclaredIn(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in SourceFiles(folder))
            foreach (Match m in Declaration.Matches(NotCode.Replace(File.ReadAllText(file), "")))
                names.Add(m.Groups[1].Value);
        return names;
    }

    /// <summary>Every code line of <paramref name="file"/> that names one of <paramref name="types"/> (other than a constant of its own), as "file:line names Type".</summary>
    public static IEnumerable<string> Mentions(string file, IReadOnlySet<string> types)
    {
        var code = NotCode.Replace(File.ReadAllText(file), m => new string('\n', m.Value.Count(c => c == '\n')));
        var own = Constant.Matches(code).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        var lines = code.Split('\n');
        for (var i = 0; i < lines.Length; i++)
            foreach (Match m in Identifier.Matches(lines[i]))
                if (types.Contains(m.Value) && !own.Contains(m.Value))
                    yield return $"{Path.GetFileName(file)}:{i + 1} names {m.Value}";
    }

    /// <summary>
    /// The files under <paramref name="folder"/> whose namespace is not the one <paramref name="expected"/> gives for
    /// their first folder ("" for a file at the top), as "file: declared, expected".
    /// </summary>
    public static List<string> NamespaceMismatches(string folder, Func<string, string> expected) =>
        SourceFiles(folder)
            .Select(f => Path.GetRelativePath(folder, f))
            .Select(f => (File: f, Expected: expected(f.Contains(Path.DirectorySeparatorChar) ? f.Split(Path.DirectorySeparatorChar)[0] : ""),
                Declared: File.ReadLines(Path.Combine(folder, f)).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal))))
            .Where(f => f.Declared != $"namespace {f.Expected};")
            .Select(f => $"{f.File}: {f.Declared ?? "no namespace"}, expected {f.Expected}")
            .ToList();
}
