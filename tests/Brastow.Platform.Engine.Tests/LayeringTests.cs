using Brastow.Testing;

namespace Brastow.Engine.Tests;

/// <summary>
/// The engine's object model sits below its UI and its physics (namespaces Brastow.Engine.UI and .Physics): core code names none of their types, so either
/// can change (or move into an assembly of its own) without touching the objects, components and transforms.
/// </summary>
public class LayeringTests
{
    [Theory]
    [InlineData("UI")]
    [InlineData("Physics")]
    public void Core_names_no_type_of_a_layer_above_it(string layer)
    {
        var engine = Path.Combine(SourceTree.Root(), "src", "Platform", "Engine");
        var above = SourceTree.TypesDeclaredIn(Path.Combine(engine, layer));
        Assert.NotEmpty(above);

        var found = SourceTree.SourceFiles(Path.Combine(engine, "Core"))
            .SelectMany(f => SourceTree.Mentions(f, above))
            .Select(m => $"{m} of {layer}").ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>The UI and the physics, the layers above core, each have a namespace of their own; a file outside them uses the engine's.</summary>
    [Fact]
    public void The_UI_and_the_physics_declare_their_own_namespaces()
    {
        var engine = Path.Combine(SourceTree.Root(), "src", "Platform", "Engine");
        var wrong = SourceTree.NamespaceMismatches(engine, first => first is "UI" or "Physics" ? "Brastow.Engine." + first : "Brastow.Engine");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>The physics library is named only behind the engine's colliders, the window library only in the desktop host.</summary>
    [Theory]
    [InlineData("Jitter2", "Platform/Engine/Physics")]
    [InlineData("Raylib_cs", "Platform/Desktop")]
    public void A_library_is_named_only_in_its_one_folder(string library, string folder)
    {
        var src = Path.Combine(SourceTree.Root(), "src");
        var home = Path.Combine(src, folder.Replace('/', Path.DirectorySeparatorChar));
        var found = SourceTree.SourceFiles(src)
            .Where(f => Path.GetRelativePath(home, f).StartsWith("..", StringComparison.Ordinal))
            .SelectMany(f => SourceTree.Mentions(f, new HashSet<string>(StringComparer.Ordinal) { library }))
            .ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
