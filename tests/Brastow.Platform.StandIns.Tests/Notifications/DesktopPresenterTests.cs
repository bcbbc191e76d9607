/*
 * Checks how a reminder reaches the desktop through notify-send, giving the presenter a fresh
 * temporary folder as the place to look for that program. One test puts a recording script there
 * and reads back what it received; the other leaves the folder empty and expects a log line
 * instead. Constructor and Dispose reset the process-wide state around each test.
 */
using Brastow.Engine;

namespace Brastow.StandIns.Tests.Notifications;

public sealed class DesktopPresenterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brastow-notify-").FullName;
    private readonly CaptureLogSink _log = new();

    public DesktopPresenterTests()
    {
        ProcessState.Reset();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Notify_send_gets_the_texts_as_separate_arguments_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        var record = Path.Combine(_folder, "args.txt");
        var fake = Path.Combine(_folder, "notify-send");
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}'\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var presenter = new DesktopNotificationPresenter(_folder);
        // A shell would run the $(...) and backtick parts, and without the -- before it a text
        // starting with -u would pass for an option.
        const string title = "We miss you! $(touch pwned); `id` | cat";
        const string text = "-u critical 'quoted' \"double\"";

        using (var process = presenter.Start(title, text))
        {
            Assert.NotNull(process);
            Assert.True(process.WaitForExit(30_000));
        }

        // The script writes one line per argument, so four lines mean that neither text was split.
        Assert.Equal(["--app-name=Brastow", "--", title, text], File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(_folder, "pwned")));
        Assert.False(File.Exists("pwned"));
        Assert.True(_log.Contains("Reminder: We miss you!", LogLevel.Info));
    }

    [Fact]
    public void Without_notify_send_the_reminder_is_a_log_line()
    {
        var presenter = new DesktopNotificationPresenter(_folder);

        Assert.Null(presenter.NotifySendPath);
        Assert.Null(presenter.Start("We miss you!", "Come play with us!"));
        Assert.Contains("Reminder: We miss you! - Come play with us!", _log.Messages(LogLevel.Info));
    }
}
