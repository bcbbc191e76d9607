/*
 * Builds the reminders and events subcommands; their actions work out the data folder only when
 * run, taking the option's value or else the default path, and print to standard output.
 */
using System.CommandLine;
using Brastow.Engine;
using Brastow.StandIns;

namespace Brastow;

/// <summary>Small command-line tools that read the game's data folder (no game is started).</summary>
internal static class DataFolderCommands
{
    /// <summary>
    /// Each command carries this same option object, because its action looks the parsed value up
    /// by that object.
    /// </summary>
    public static IEnumerable<Command> Commands(Option<string?> dataDir)
    {
        var reminders = new Command("reminders", "List the reminder notifications waiting to be shown.") { dataDir };
        reminders.SetAction(parse => Brastow.StandIns.LocalNotificationService.PrintPending(
            Console.Out, Path.GetFullPath(parse.GetValue(dataDir) ?? Application.DefaultDataPath())));
        yield return reminders;
        yield return EventsCommand(dataDir);
    }

    private static Command EventsCommand(Option<string?> dataDir)
    {
        var count = new Option<int>("--count", "-n") { Description = "How many of the last events to show.", DefaultValueFactory = _ => 20 };
        var cmd = new Command("events", "Show the last app events recorded for the social network.") { dataDir, count };
        cmd.SetAction(parse =>
        {
            var n = parse.GetValue(count);
            // Checked before the folder is resolved: "events -n 0" writes only to standard error
            // and exits with 1, while leaving -n out gives 20 and passes.
            if (n <= 0)
            {
                Console.Error.WriteLine("--count must be positive.");
                return 1;
            }
            AppEventsTable.Print(Console.Out, Path.GetFullPath(parse.GetValue(dataDir) ?? Application.DefaultDataPath()), n);
            return 0;
        });
        return cmd;
    }
}
