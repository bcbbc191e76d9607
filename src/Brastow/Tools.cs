using System.CommandLine;

namespace Brastow;

/// <summary>Small command-line tools that read the game's data folder (no game is started).</summary>
internal static class Tools
{
    public static IEnumerable<Command> Commands(Option<string?> dataDir)
    {
        _ = dataDir;
        yield break;
    }
}
