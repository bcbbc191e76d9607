/*
 * Runs the game as a separate process on a virtual X display, opens the ShooterShowcase scene for
 * two seconds and saves one screenshot. The checks then go from the exit code to the log and the
 * decoded picture, since the later ones need files that the run leaves behind. Everything is
 * written to a temporary folder of the test's own, which Dispose removes.
 */
namespace Brastow.Desktop.Tests;

/// <summary>The shooter kit's showcase in a real window: it draws the yard, the held weapon, the HUD and the minimap without errors.</summary>
public sealed class ShooterShowcaseWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-shooter-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that stopped early may have left no folder to delete.
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    [XvfbTheory]
    [InlineData(1280, 720)]
    public void The_showcase_draws_a_lit_yard_with_the_hud_and_the_minimap(int width, int height)
    {
        using var x = Xvfb.Start();
        var file = Path.Combine(_dir, $"showcase-{width}.png");
        var data = Path.Combine(_dir, "data");
        var run = GameProcess.Run(
            ["--data-dir", data, "--scene", "ShooterShowcase", "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "2", "--screenshot", file],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null, ["XDG_DATA_HOME"] = null });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var log = File.ReadAllLines(Path.Combine(data, "brastow.log"));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scene loaded: ShooterShowcase", StringComparison.Ordinal));
        var png = Png.Read(file);
        Assert.Equal((width, height), (png.Width, png.Height));
        // A frame of one flat colour has zero variance and one distinct colour, so it fails both
        // limits.
        Assert.True(png.LumaVariance() > 50, "the showcase frame looks blank");
        Assert.True(png.DistinctColours() > 200, "the showcase frame has almost no colours");
    }
}
