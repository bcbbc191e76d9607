using Brastow.Testing;

namespace Brastow.Game.Tests;

/// <summary>
/// The set-up in src/Game/Setup wires the game together and sits on top of it: the rest of the game names none
/// of its types, so a screen, a scene or a service joins by being registered there, never by calling up.
/// </summary>
public class LayeringTests
{
    [Fact]
    public void Game_code_outside_the_set_up_names_none_of_its_types()
    {
        var game = Path.Combine(SourceTree.Root(), "src", "Game");
        var setup = Path.Combine(game, "Setup");
        var wiring = SourceTree.TypesDeclaredIn(setup);
        Assert.Contains(nameof(GameSetup), wiring);

        var found = SourceTree.SourceFiles(game)
            .Where(f => Path.GetRelativePath(setup, f).StartsWith("..", StringComparison.Ordinal)) // outside Setup
            .SelectMany(f => SourceTree.Mentions(f, wiring)).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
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
