namespace Brastow.Desktop.Tests;

/// <summary>The sun's shadows and the night's light, read off screenshots of the real game.</summary>
public sealed class LightingWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-light-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private Png Shoot(Xvfb x, string[] args, string name)
    {
        var file = Path.Combine(_dir, name + ".png");
        var run = GameProcess.Run(["--data-dir", Path.Combine(_dir, "data-" + name), "--width", "1280", "--height", "720", "--seconds", "1.5", "--screenshot", file, .. args],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null, ["XDG_DATA_HOME"] = null });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        return Png.Read(file);
    }

    [XvfbFact]
    public void The_wall_of_the_light_scene_shades_the_ground_on_its_far_side_from_the_sun()
    {
        using var x = Xvfb.Start();
        // The scene shows itself at High: shadows on.
        var png = Shoot(x, ["--scene", "LightShowcase"], "shadow");
        // Seen from 20 m above with a 60° view: 31.2 pixels a metre, the origin at the centre, +x to the right.
        static int Column(double metres) => 640 + (int)Math.Round(metres * 360 / (20 * Math.Tan(Math.PI / 6)));
        var lit = png.MeanLuma(Column(8), 360);
        var sunSide = png.MeanLuma(Column(-8), 360);
        Assert.True(Math.Abs(lit - sunSide) < 12, $"open ground differs on the two sides: {lit:F0} and {sunSide:F0}");
        foreach (var metres in new[] { -1.2, 0.0, 1.4 })
        {
            var shade = png.MeanLuma(Column(metres), 360);
            Assert.True(shade < lit * 0.65, $"x = {metres} m should lie in the wall's shadow: {shade:F0} against {lit:F0} in the open");
        }
        // The shadow ends where the wall's 4 m height puts it under a 45° sun: 2 m past the wall's far face.
        Assert.True(png.MeanLuma(Column(3), 360, 2) > lit * 0.9, "the shadow reaches past x = 2 m");
    }

    [XvfbFact]
    public void At_night_a_soldier_30_m_away_is_brighter_than_the_wall_behind_him()
    {
        using var x = Xvfb.Start();
        var png = Shoot(x, ["--scene", "NightShowcase"], "night");
        // Eye height 1.6 m, 60° view: 20.8 pixels a metre at 30 m; he stands from 5 pixels above the centre (his
        // head, 1.8 m) down to 33 below it (his feet). Measured down his middle, the wall beside him likewise.
        static double Strip(Png png, int x) => Enumerable.Range(0, 8).Average(i => png.MeanLuma(x, 359 + i * 4, 1));
        var soldier = Strip(png, 640);
        var wallLeft = Strip(png, 600);
        var wallRight = Strip(png, 680);
        var wall = Math.Max(wallLeft, wallRight);
        Assert.True(wall > 8, $"the wall is lost in the dark ({wall:F1}): night should still show it");
        Assert.True(soldier > wall * 1.25, $"the soldier ({soldier:F1}) does not stand out from the wall behind him ({wallLeft:F1}, {wallRight:F1})");
    }
}
