using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

/// <summary>The "Auto" preset: what it measures, what it picks, and that it measures once per window size.</summary>
public sealed class AutoQualityTests : EngineTest
{
    private static void Size(int w, int h) => CanvasRoot.ScreenSize = new Vector2(w, h);

    /// <summary>Runs trials until Auto decides, each preset's frames taking what <paramref name="msFor"/> says.</summary>
    private static void MeasureLevel(Func<string, double> msFor)
    {
        AutoQuality.RequestMeasure();
        for (var i = 0; i < 1000 && AutoQuality.trial >= 0; i++)
            AutoQuality.Frame(msFor(QualitySettings.presets[AutoQuality.trial].name));
    }

    [Theory]
    [InlineData(9.0, 9.0, 9.0, "High", "High")]
    [InlineData(17.0, 9.0, 9.0, "High", "High")] // vsync at 60 Hz: 16.7 ms frames keep 60 a second
    [InlineData(24.0, 15.0, 9.0, "Medium", "High Medium")]
    [InlineData(28.0, 19.0, 9.0, "Low", "High Medium Low")]
    [InlineData(40.0, 9.0, 9.0, "Low", "High")] // High far too slow for Medium to make it: Low at once
    public void Auto_draws_the_best_preset_that_keeps_60_frames_a_second(double high, double medium, double low, string expected, string trials)
    {
        Size(1280, 720);
        QualitySettings.SetQualityLevel(QualitySettings.Auto);
        Assert.Equal("Low", QualitySettings.current.name);
        var tried = new List<string>();
        MeasureLevel(name =>
        {
            if (tried.LastOrDefault() != name) tried.Add(name);
            return name switch { "High" => high, "Medium" => medium, _ => low };
        });
        Assert.Equal(trials, string.Join(" ", tried));
        Assert.Equal(expected, QualitySettings.current.name);
        Assert.Equal("1280x720 " + expected, Prefs.GetString(AutoQuality.PrefsKey));
        Assert.Equal(QualitySettings.Auto, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void A_machine_far_too_slow_is_judged_within_a_few_dozen_frames()
    {
        Size(1280, 720);
        var frames = 0;
        MeasureLevel(_ => { frames++; return 90.0; });
        Assert.Equal("Low", QualitySettings.current.name);
        // Warm-up, then the frames it takes to be sure; Low is not measured once High was that slow.
        Assert.Equal(AutoQuality.WarmUpFrames + AutoQuality.ClearlyTooSlow, frames);
    }

    [Fact]
    public void Slow_frames_among_fast_ones_count_and_the_first_frames_of_a_trial_do_not()
    {
        Size(1280, 720);
        var frame = 0;
        // A long hitch while the level settles, then one frame in six too slow: not 60 a second.
        MeasureLevel(name =>
        {
            frame++;
            if (name != "High") return 9.0;
            return frame <= AutoQuality.WarmUpFrames ? 500.0 : frame % 6 == 0 ? 30.0 : 9.0;
        });
        Assert.Equal("Medium", QualitySettings.current.name);

        AutoQuality.Reset();
        Prefs.DeleteKey(AutoQuality.PrefsKey);
        frame = 0;
        MeasureLevel(_ => ++frame <= AutoQuality.WarmUpFrames ? 500.0 : 9.0);
        Assert.Equal("High", QualitySettings.current.name);
    }

    [Fact]
    public void The_choice_is_measured_once_per_window_size_and_kept_across_restarts()
    {
        Size(1920, 1080);
        MeasureLevel(name => name == "Low" ? 10.0 : 30.0);
        Assert.Equal("Low", QualitySettings.current.name);

        // A restart: the process forgets, the saved key remembers; a new level does not measure again.
        AutoQuality.Reset();
        AutoQuality.RequestMeasure();
        Assert.Equal(-1, AutoQuality.trial);
        Assert.Equal("Low", QualitySettings.current.name);

        // Another window size is measured afresh (Low until then).
        Size(1280, 720);
        Assert.Equal("Low", QualitySettings.current.name);
        MeasureLevel(_ => 10.0);
        Assert.Equal("High", QualitySettings.current.name);
        Assert.Equal("1280x720 High", Prefs.GetString(AutoQuality.PrefsKey));
    }

    [Theory]
    [InlineData("1280x720 Ultra")]
    [InlineData("garbage")]
    [InlineData("1280x720 Auto")]
    public void A_damaged_saved_choice_draws_Low_and_is_measured_again(string saved)
    {
        Size(1280, 720);
        Prefs.SetString(AutoQuality.PrefsKey, saved);
        Assert.Equal("Low", QualitySettings.current.name);
        AutoQuality.RequestMeasure();
        Assert.Equal(QualitySettings.High, AutoQuality.trial);
    }

    [Fact]
    public void A_fixed_preset_is_never_measured_and_choosing_one_stops_a_trial()
    {
        Size(1280, 720);
        QualitySettings.SetQualityLevel(QualitySettings.Medium);
        AutoQuality.RequestMeasure();
        Assert.Equal(-1, AutoQuality.trial);

        QualitySettings.SetQualityLevel(QualitySettings.Auto);
        AutoQuality.RequestMeasure();
        Assert.Equal(QualitySettings.High, AutoQuality.trial);
        QualitySettings.SetQualityLevel(QualitySettings.Low);
        AutoQuality.Frame(50.0);
        Assert.Equal(-1, AutoQuality.trial);
        Assert.Equal("Low", QualitySettings.current.name);
        Assert.False(Prefs.HasKey(AutoQuality.PrefsKey));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)] // the old default, Low, was never a choice: Auto
    [InlineData(1, 2)] // Medium stays Medium
    [InlineData(2, 3)] // High stays High
    [InlineData(7, 0)]
    public void A_preset_saved_before_Auto_came_first_keeps_its_meaning(int? saved, int now)
    {
        const string key = "Settings_qualityIndex";
        if (saved is { } s) Prefs.SetInt(key, s);
        QualitySettings.UpgradeSavedIndex(key);
        Assert.Equal(now, Prefs.GetInt(key, 0));
        // Once only: a later choice of 1 (Low) is left alone.
        Prefs.SetInt(key, 1);
        QualitySettings.UpgradeSavedIndex(key);
        Assert.Equal(1, Prefs.GetInt(key, 0));
    }
}
