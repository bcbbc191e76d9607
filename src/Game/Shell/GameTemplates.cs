using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>Registers screen templates, including the second spelling of paths that name the same screen.</summary>
public static class GameTemplates
{
    /// <summary>Paths that resolve to the template of another path.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        [TemplatePaths.FullpackPanel] = TemplatePaths.FullPackPanel,
    };

    /// <summary>Registers a screen under its path and under every alias of that path.</summary>
    public static void Register(string path, Func<GameObject> build)
    {
        Templates.Register(path, build);
        foreach (var (alias, target) in Aliases)
            if (target == path) Templates.Register(alias, build);
    }
}
