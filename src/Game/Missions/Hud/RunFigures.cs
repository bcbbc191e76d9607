using System.Globalization;
using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Missions;

/// <summary>
/// What a run came to, as the result menus show it: kills, head shots, accuracy (0 to 1), seconds played, hit
/// points lost and the cash it earned (a cleared level's bonus as paid, a survival run's wave pay).
/// </summary>
public readonly record struct RunFigures(int kills, int headShots, float accuracy, float seconds, float damageTaken, int cashEarned)
{
    /// <summary>The running level's figures from the HUD's count, with <paramref name="cashEarned"/>; zeros without a HUD.</summary>
    public static RunFigures Now(int cashEarned)
    {
        var hud = HudMenuListener.Instance;
        var r = hud?.record;
        return new RunFigures(r?.kills ?? 0, r?.headShots ?? 0, r?.accuracy ?? 0f, hud?.playSeconds ?? 0f, r?.damageTaken ?? 0f, cashEarned);
    }

    /// <summary>Minutes and seconds, "1:05"; whole seconds, rounded down.</summary>
    public static string Clock(float seconds)
    {
        var s = (int)MathF.Floor(MathF.Max(0f, seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The best saved clear time of <paramref name="level"/>, or null before its first clear (a damaged value counts as none).</summary>
    public static float? BestTime(int level)
    {
        var key = SavedKeys.BestTime(level);
        if (!Prefs.HasKey(key)) return null;
        var t = Prefs.GetFloat(key, 0f);
        return float.IsFinite(t) && t > 0f ? t : null;
    }

    /// <summary>Keeps <paramref name="seconds"/> as the level's best time when it beats the saved one; true when it did.</summary>
    public static bool OfferBestTime(int level, float seconds)
    {
        if (!(seconds > 0f) || BestTime(level) is { } best && best <= seconds) return false;
        Prefs.SetFloat(SavedKeys.BestTime(level), seconds);
        Prefs.Save();
        return true;
    }
}
