using Brastow.Testing;

namespace Brastow.Game.Tests;

/// <summary>
/// The game's folders form layers: Setup wires everything on top, the screens (Menus) over play (Missions), over
/// the economy's model, over the game-wide names and state (Shell). A folder names types of the folders below it
/// only, so a screen, a scene or a service joins by being registered from above, never by calling up.
/// </summary>
public class LayeringTests
{
    // Lowest first.
    private static readonly string[] Order = ["Shell", "Economy", "Missions", "Menus", "Setup"];

    private static string Game => Path.Combine(SourceTree.Root(), "src", "Game");

    public static TheoryData<string> LowerFolders => new(Order[..^1]);

    [Theory]
    [MemberData(nameof(LowerFolders))]
    public void A_folder_names_no_type_of_a_folder_above_it(string folder)
    {
        var above = Order.SkipWhile(f => f != folder).Skip(1)
            .SelectMany(f => SourceTree.TypesDeclaredIn(Path.Combine(Game, f)))
            .ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(above);

        var found = SourceTree.SourceFiles(Path.Combine(Game, folder)).SelectMany(f => SourceTree.Mentions(f, above)).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_layers()
    {
        var folders = Directory.EnumerateDirectories(Game).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).Order();
        Assert.Equal(Order.Order(), folders);
    }

    /// <summary>A file's namespace is its project's and its first folder's: Brastow.Game.Menus for every screen.</summary>
    [Theory]
    [InlineData("Game", "Brastow.Game")]
    [InlineData("Tools", "Brastow.Tools")]
    public void A_file_declares_the_namespace_of_its_first_folder(string project, string root)
    {
        var dir = Path.Combine(SourceTree.Root(), "src", project);
        var wrong = SourceTree.NamespaceMismatches(dir, first => first == "" ? root : root + "." + first);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Only_the_program_references_the_developer_tools()
    {
        var src = Path.Combine(SourceTree.Root(), "src");
        var referencing = Directory.EnumerateFiles(src, "*.csproj", SearchOption.AllDirectories)
            .Where(p => File.ReadAllText(p).Contains("Brastow.Tools.csproj", StringComparison.Ordinal))
            .Select(p => Path.GetRelativePath(src, p).Replace('\\', '/'))
            .ToList();
        Assert.Equal(["Brastow/Brastow.csproj"], referencing);
    }
}
