using System.Globalization;
using System.Runtime.CompilerServices;
using Brastow.Engine.UI;

namespace Brastow.Engine;

/// <summary>
/// What the "Auto" quality preset draws: measured once per window size in the first seconds of a level (High
/// is tried first, then Medium unless High was far too slow for it), kept in the preference store under
/// <see cref="PrefsKey"/> as "1280x720 High". Until it is known, Auto draws Low, so the menus never stutter on a
/// slow machine; the first level then tries High at once.
/// Main thread; the window host reports its frame times, the headless host none (so headless runs never decide).
/// </summary>
public static class AutoQuality
{
    /// <summary>The preference key of the measured choice (the engine's own key, not a game setting).</summary>
    public const string PrefsKey = "Brastow.Quality.Auto";

    /// <summary>Frames let by after the start of a trial (loading hitches, shader compiles) before timing.</summary>
    public const int WarmUpFrames = 20;

    /// <summary>Frames timed per preset tried.</summary>
    public const int MeasuredFrames = 40;

    /// <summary>A trial ends early once this many timed frames took over twice the budget: a slow machine waits no longer.</summary>
    public const int ClearlyTooSlow = 12;

    /// <summary>Medium costs about this share of High's frame; a High slower than the budget over it skips Medium.</summary>
    public const double MediumShareOfHigh = 0.6;

    /// <summary>
    /// A preset keeps 60 frames a second when nine frames in ten take at most this long (a tenth over
    /// 1/60 s, so a display's vertical sync at 60 Hz passes).
    /// </summary>
    public const double FrameBudgetMs = 1000.0 / 60.0 * 1.1;

    private static readonly double[] Times = new double[MeasuredFrames];
    private static int _trial = -1;
    private static int _frames;
    private static int _slow;
    private static (int w, int h)? _savedFor;
    private static int _saved = -1;

    /// <summary>The preset being tried now (its index in <see cref="QualitySettings.presets"/>), or -1.</summary>
    public static int trial => _trial;

    /// <summary>The preset Auto draws at this screen size: the one under trial, the measured one, else Low.</summary>
    public static int Resolve(System.Numerics.Vector2 screen)
    {
        if (_trial >= 0) return _trial;
        var saved = Saved(screen);
        return saved >= 0 ? saved : QualitySettings.Low;
    }

    /// <summary>Starts measuring (a level has begun) unless this screen size has a choice already. Main thread.</summary>
    public static void RequestMeasure()
    {
        if (_trial >= 0 || QualitySettings.GetQualityLevel() != QualitySettings.Auto) return;
        if (Saved(CanvasRoot.ScreenSize) >= 0) return;
        Begin(QualitySettings.High);
    }

    /// <summary>One drawn frame's duration in milliseconds, while a trial runs. Main thread.</summary>
    public static void Frame(double milliseconds)
    {
        if (_trial < 0) return;
        if (QualitySettings.GetQualityLevel() != QualitySettings.Auto)
        {
            // The player chose a fixed preset meanwhile.
            _trial = -1;
            return;
        }
        var n = _frames++ - WarmUpFrames;
        if (n < 0) return;
        Times[n] = milliseconds;
        if (milliseconds > 2.0 * FrameBudgetMs) _slow++;
        if (n + 1 < MeasuredFrames && _slow < ClearlyTooSlow) return;
        var count = n + 1;
        Array.Sort(Times, 0, count);
        var p90 = Times[Math.Max(0, (int)Math.Ceiling(count * 0.9) - 1)];
        var keeps = p90 <= FrameBudgetMs && _slow < ClearlyTooSlow;
        var name = QualitySettings.presets[_trial].name;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Auto quality: {0} takes {1:F1} ms in nine frames of ten at {2}; {3}.",
            name, p90, SizeText(CanvasRoot.ScreenSize), keeps ? "it keeps 60 frames a second" : "too slow for 60 frames a second"));
        if (keeps || _trial <= QualitySettings.Low) Choose(_trial);
        else if (_trial == QualitySettings.High && p90 * MediumShareOfHigh > FrameBudgetMs) Choose(QualitySettings.Low);
        else Begin(_trial - 1);
    }

    private static void Begin(int preset)
    {
        _trial = preset;
        _frames = 0;
        _slow = 0;
    }

    private static void Choose(int preset)
    {
        _trial = -1;
        var size = SizeText(CanvasRoot.ScreenSize);
        var name = QualitySettings.presets[preset].name;
        Prefs.SetString(PrefsKey, size + " " + name);
        (_savedFor, _saved) = (Whole(CanvasRoot.ScreenSize), preset);
        Log.Info($"Auto quality draws {name} at {size}.");
    }

    /// <summary>The saved choice for this size, or -1; a saved value that is not a size and a fixed preset's name counts as none.</summary>
    private static int Saved(System.Numerics.Vector2 screen)
    {
        // Read once per size: this runs every frame and must not allocate.
        if (_savedFor == Whole(screen)) return _saved;
        var size = SizeText(screen);
        var text = Prefs.GetString(PrefsKey, "");
        var space = text.IndexOf(' ');
        var preset = -1;
        if (space > 0 && text[..space] == size)
        {
            var name = text[(space + 1)..];
            for (var i = QualitySettings.Low; i <= QualitySettings.High; i++)
                if (QualitySettings.presets[i].name == name) preset = i;
            if (preset < 0) Log.Warning($"Auto quality: the saved choice \"{text}\" names no preset; measuring again.");
        }
        (_savedFor, _saved) = (Whole(screen), preset);
        return preset;
    }

    private static (int, int) Whole(System.Numerics.Vector2 screen) => ((int)screen.X, (int)screen.Y);

    private static string SizeText(System.Numerics.Vector2 screen) =>
        string.Format(CultureInfo.InvariantCulture, "{0}x{1}", (int)screen.X, (int)screen.Y);

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(Reset);

    internal static void Reset()
    {
        _trial = -1;
        _frames = 0;
        _slow = 0;
        _savedFor = null;
        _saved = -1;
        Array.Clear(Times);
    }
}
