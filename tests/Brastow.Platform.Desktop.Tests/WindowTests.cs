namespace Brastow.Desktop.Tests;

/// <summary>The real game in a real window on a virtual display: logo, then main menu, then a clean exit.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private static Dictionary<string, string?> WithDisplay(string display) => new()
    {
        ["DISPLAY"] = display,
        ["WAYLAND_DISPLAY"] = null,
        ["XDG_DATA_HOME"] = null,
    };

    [XvfbFact]
    public void The_game_shows_the_logo_then_the_main_menu_and_exits_cleanly()
    {
        using var x = Xvfb.Start();
        var shots = Path.Combine(_dir, "shots");
        var data = Path.Combine(_dir, "data");
        var run = GameProcess.Run(["--data-dir", data, "--seconds", "5.5", "--screenshot-every", "1", shots], WithDisplay(x.Display));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var log = File.ReadAllLines(Path.Combine(data, "brastow.log"));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scene loaded: MainMenu", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("Drawing allocated memory", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Font: ", StringComparison.Ordinal) && l.Contains(".ttf", StringComparison.Ordinal));
        // Without a sound card (as under Xvfb here) the log says the game plays silent; ALSA itself says nothing.
        Assert.DoesNotContain("ALSA lib", run.StdErr, StringComparison.Ordinal);

        var files = Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).ToArray();
        // The title fades in and out: take the logo frame that shows most of it.
        var logo = files.Where(f => f.EndsWith("-Logo.png", StringComparison.Ordinal))
            .OrderByDescending(f => Png.Read(f).Fraction(IsTitleColour)).FirstOrDefault();
        var menu = files.LastOrDefault(f => f.EndsWith("-MainMenu.png", StringComparison.Ordinal));
        Assert.True(logo != null, "no screenshot of the logo scene: " + string.Join(", ", files.Select(Path.GetFileName)));
        Assert.True(menu != null, "no screenshot of the main-menu scene: " + string.Join(", ", files.Select(Path.GetFileName)));
        // The title is UI drawn over the world: it must be in the saved frame too.
        Assert.True(Png.Read(logo!).Fraction(IsTitleColour) > 0.01, "the logo screenshot does not show the title");
        foreach (var file in new[] { logo!, menu! })
        {
            var png = Png.Read(file);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.LumaVariance() > 50, $"{Path.GetFileName(file)} looks blank (variance {png.LumaVariance():F1})");
            Assert.True(png.DistinctColours() > 200, $"{Path.GetFileName(file)} has only {png.DistinctColours()} colours");
        }
    }

    private static bool IsTitleColour(byte r, byte g, byte b) => r > 235 && g > 225 && b > 200;

    [XvfbFact]
    public void The_tour_clicks_through_every_menu_screen_and_shoots_each_one()
    {
        using var x = Xvfb.Start();
        var shots = Path.Combine(_dir, "tour");
        var run = GameProcess.Run(["--tour", shots, "--uncapped"], WithDisplay(x.Display));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var files = Directory.GetFiles(shots, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        string[] screens = ["main-menu", "exit-confirmation", "settings", "more-games", "store", "full-pack", "inventory-owned", "inventory-locked",
            "grenade-shop", "medikit-shop", "mode-choice", "level-grid", "briefing", "not-enough-energy", "energy-refill"];
        foreach (var screen in screens) Assert.Contains(files, f => f!.EndsWith("-" + screen + ".png", StringComparison.Ordinal));
        foreach (var file in files)
        {
            var png = Png.Read(Path.Combine(shots, file!));
            Assert.True(png.LumaVariance() > 50, file + " is blank");
            Assert.True(png.DistinctColours() > 64, file + " has almost no colours");
        }
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(shots, ".tour-data", "brastow.log")), l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [XvfbFact]
    public void The_level_tour_shoots_every_level_and_the_arena_from_the_player_start_each_a_different_place()
    {
        using var x = Xvfb.Start();
        var shots = Path.Combine(_dir, "levels");
        var run = GameProcess.Run(["--tour-levels", shots, "--uncapped"], WithDisplay(x.Display));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var names = Enumerable.Range(1, 15).Select(n => $"level-{n:00}.png").Append("survival.png").ToArray();
        Png? previous = null;
        foreach (var name in names)
        {
            var file = Path.Combine(shots, name);
            Assert.True(File.Exists(file), name + " was not saved");
            var png = Png.Read(file);
            Assert.True(png.LumaVariance() > 50, $"{name} looks blank (variance {png.LumaVariance():F1})");
            Assert.True(png.DistinctColours() > 32, $"{name} has only {png.DistinctColours()} colours");
            // Each level is its own place: no two in a row may look nearly alike.
            if (previous != null) Assert.True(MeanDifference(previous, png) > 12, $"{name} looks almost like the level before it");
            previous = png;
        }
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(shots, ".tour-data", "brastow.log")), l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    private static double MeanDifference(Png a, Png b)
    {
        long sum = 0;
        for (var i = 0; i < Math.Min(a.Rgba.Length, b.Rgba.Length); i++)
            if (i % 4 != 3) sum += Math.Abs(a.Rgba[i] - b.Rgba[i]);
        return sum / (Math.Min(a.Rgba.Length, b.Rgba.Length) * 0.75);
    }

    [XvfbFact]
    public void A_single_screenshot_is_saved_at_the_asked_size_to_an_absolute_path()
    {
        using var x = Xvfb.Start();
        var file = Path.Combine(_dir, "nested", "folder", "frame.png");
        var run = GameProcess.Run(
            ["--data-dir", Path.Combine(_dir, "data"), "--width", "640", "--height", "360", "--uncapped", "--seconds", "1", "--screenshot", file],
            WithDisplay(x.Display));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var png = Png.Read(file);
        Assert.Equal((640, 360), (png.Width, png.Height));
        Assert.True(png.LumaVariance() > 50);
    }

    [XvfbFact]
    public void A_window_larger_than_the_screen_is_shrunk_to_it_with_a_warning()
    {
        using var x = Xvfb.Start();
        var file = Path.Combine(_dir, "big.png");
        var data = Path.Combine(_dir, "data");
        var run = GameProcess.Run(
            ["--data-dir", data, "--width", "100000", "--height", "100000", "--uncapped", "--seconds", "0.5", "--screenshot", file],
            WithDisplay(x.Display));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        Assert.Equal((1920, 1080), (Png.Read(file).Width, Png.Read(file).Height));
        Assert.Contains("--width 100000 is larger than any screen", run.StdErr, StringComparison.Ordinal);
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "brastow.log")), l => l.Contains("WARN", StringComparison.Ordinal) && l.Contains("does not fit the 1920x1080 screen", StringComparison.Ordinal));
    }

    [XvfbFact]
    public void A_click_shorter_than_a_frame_still_clicks()
    {
        using var x = Xvfb.Start();
        var data = Path.Combine(_dir, "data");
        // Full screen at 1920x1080 the window sits at 0,0 and the UI is 1.5 times its 1280x720 layout.
        using var game = GameProcess.Start(["--data-dir", data, "--scene", "MainMenu", "--width", "1920", "--height", "1080", "--seconds", "90"], WithDisplay(x.Display));
        game.WaitForError("Settings applied");
        using var mouse = new XTest(x.Display);

        // Clicked until the claim shows, in case the first clicks come before the window is up; the pointer is
        // moved each time so the window learns where it is even if it appeared after the first move.
        var until = Environment.TickCount64 + 60_000;
        for (var i = 0; !game.StdErr.Contains("(daily reward, day 1)", StringComparison.Ordinal) && Environment.TickCount64 < until; i++)
        {
            mouse.MoveTo(960 + i % 2, 855); // the daily-rewards panel's claim button
            Thread.Sleep(100);
            mouse.InstantClick();
            Thread.Sleep(300);
        }

        Assert.Contains("(daily reward, day 1)", game.StdErr, StringComparison.Ordinal);
    }

    /// <summary>The main menu in a window of the given size, once it has saved a frame: the window is up and its frames run.</summary>
    private GameProcess.Running MenuInWindow(Xvfb x, int width, int height)
    {
        var game = GameProcess.Start(["--data-dir", Path.Combine(_dir, "data"), "--scene", "MainMenu", "--width", $"{width}", "--height", $"{height}",
            "--seconds", "30", "--screenshot-every", "0.5", Path.Combine(_dir, "shots")], WithDisplay(x.Display));
        try { game.WaitForError("Screenshot saved"); }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    [XvfbFact]
    public void Keys_tapped_within_a_frame_still_move_the_focus_and_press()
    {
        using var x = Xvfb.Start();
        using var game = MenuInWindow(x, 1920, 1080);
        using var keys = new XTest(x.Display);

        // The daily-rewards panel opens with the focus on its close button. The first Down shows the focus ring, the
        // next takes it to the claim button below, where further taps leave it (the panel keeps the focus inside).
        for (var i = 0; i < 4; i++)
        {
            keys.InstantKey(DownKey);
            Thread.Sleep(250);
        }
        keys.InstantKey(ReturnKey);

        game.WaitForError("(daily reward, day 1)", 10_000);
    }

    [XvfbFact]
    public void F11_tapped_within_a_frame_still_switches_to_full_screen()
    {
        using var x = Xvfb.Start();
        using var game = MenuInWindow(x, 1280, 720);
        Assert.DoesNotContain("(1920×1080)", game.StdErr, StringComparison.Ordinal);
        using var keys = new XTest(x.Display);
        keys.MoveTo(640, 360); // over the window, which then has the keyboard

        keys.InstantKey(F11Key);

        game.WaitForError("(1920×1080).", 15_000);
    }

    private const nuint DownKey = 0xff54, ReturnKey = 0xff0d, F11Key = 0xffc8;
}
