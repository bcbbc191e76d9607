namespace Brastow.Desktop.Tests;

/// <summary>The play screens in a real window: the HUD in play, the pause menu, the clear and the fail menu.</summary>
public sealed class MissionScreensWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-mission-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    [XvfbFact]
    public void The_hud_the_pause_menu_and_the_clear_and_fail_menus_are_drawn_over_the_level()
    {
        using var x = Xvfb.Start();
        var shots = Path.Combine(_dir, "shots");
        var data = Path.Combine(_dir, "data");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null, ["XDG_DATA_HOME"] = null };
        var run = GameProcess.Run(["--data-dir", data, "--scene", "MissionTour", "--seconds", "16.2", "--screenshot-every", "1", shots], env);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var log = File.ReadAllLines(Path.Combine(data, "brastow.log"));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal) && !l.Contains("Time Scalee", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("does not resolve", StringComparison.Ordinal) && l.Contains("Menus/Level", StringComparison.Ordinal));

        // Shot n is taken n seconds in. Each screen is looked for in the shots around its time (the HUD at 1 s and
        // again after the resume, the pause menu at 4 s, the clear menu at 10 s, the fail menu at 16 s), so one long
        // frame of a loaded machine that moves a shot past a step does not count as a missing screen.
        string Shot(int n) => Path.Combine(shots, $"shot-{n:000}-Desert.png");
        // The HUD's automatic-fire switch is gold; the clear menu's title is gold; the fail menu's title is red;
        // the pause menu's Resume button is green.
        var hud = Find("hud", [1, 5, 6], p => p.Fraction(IsGold) > 0.002, "no automatic-fire switch on the HUD");
        var pause = Find("pause", [4, 3], p => p.Fraction(IsGreen) > 0.005, "no Resume button on the pause menu");
        var clear = Find("clear", [10, 9], p => p.Fraction(IsGold) > 0.002, "no gold title on the clear menu");
        var fail = Find("fail", [16, 15], p => p.Fraction(IsRed) > 0.002, "no red title on the fail menu");
        foreach (var (name, png) in new[] { ("hud", hud), ("pause", pause), ("clear", clear), ("fail", fail) })
        {
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.LumaVariance() > 50, $"the {name} frame looks blank (variance {png.LumaVariance():F1})");
            Assert.True(png.DistinctColours() > 200, $"the {name} frame has only {png.DistinctColours()} colours");
        }

        Png Find(string name, int[] around, Func<Png, bool> shows, string missing)
        {
            foreach (var n in around)
                if (File.Exists(Shot(n)) && Png.Read(Shot(n)) is var png && shows(png)) return png;
            Assert.Fail($"{missing} in shots {string.Join(", ", around)} ({name})");
            return null!;
        }
    }

    private static bool IsGold(byte r, byte g, byte b) => r > 230 && g is > 170 and < 215 && b < 90;
    private static bool IsRed(byte r, byte g, byte b) => r > 150 && g < 80 && b < 80;
    private static bool IsGreen(byte r, byte g, byte b) => r < 80 && g > 140 && b < 100;
}
