using System.CommandLine;
using Brastow.Engine;

namespace Brastow;

/// <summary>Small command-line tools that read the game's data folder (no game is started).</summary>
internal static class Tools
{
    public static IEnumerable<Command> Commands(Option<string?> dataDir)
    {
        var reminders = new Command("reminders", "List the reminder notifications waiting to be shown.") { dataDir };
        reminders.SetAction(parse => Brastow.StandIns.LocalNotificationService.PrintPending(
            Console.Out, Path.GetFullPath(parse.GetValue(dataDir) ?? Application.DefaultDataPath())));
        yield return reminders;
    }
}
