using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Tools.Showcase;

/// <summary>
/// A small scene to look at the rate prompt on its own: "Rate the game" asks the rate manager, which opens
/// its dialog only once the player has reached its level and played long enough since the last prompt (the
/// status shows how far off that is); "Rate now" rates at once, as a rate button outside the dialog does.
/// Start it with <c>brastow --scene RateShowcase</c>.
/// </summary>
public static class RateShowcase
{
    public const string SceneName = "RateShowcase";
    public const int SceneIndex = 15;

    public const string AskButton = "RateShowcase/Panel/Ask";
    public const string RateNowButton = "RateShowcase/Panel/RateNow";
    public const string StatusText = "RateShowcase/Panel/Status";

    /// <summary>Hands the scene to the set-up's scene list, which puts the sound manager and the services in front of it. Main thread, at start-up.</summary>
    public static void Register(Action<string, int, Action> addScene) => addScene(SceneName, SceneIndex, Build);

    private static void Build()
    {
        var (root, panel, status) = StoreShowcase.Start(SceneName, "Rate showcase", 470f);

        var screen = root.AddComponent(new RateShowcaseScreen { status = status });
        StoreShowcase.Button(panel, "Ask", "Rate the game", 290f).onClick.AddListener(screen.AskForRating);
        StoreShowcase.Button(panel, "RateNow", "Rate now", 360f).onClick.AddListener(screen.RateNow);
    }
}

/// <summary>The showcase's controller: shows what the rate manager decides from and what happened last. Main thread.</summary>
public sealed class RateShowcaseScreen : Component
{
    public Text? status;
    private string _last = "";

    public void Note(string what) => _last = what;

    public void AskForRating() =>
        _last = RateManager.TryToShowRate(rated => Note(rated ? "rated" : "rate prompt closed")) ? "rate prompt open" : "rate prompt not due yet";

    public void RateNow() => RateManager.ButtonRateAction(rated => Note(rated ? "rated" : "not rated"));

    // What the status line shows last; rebuilt only when one of them changes, so a steady frame builds no strings.
    private (bool rated, int level, int afterLevel, int played, int due, string last)? _shown;

    protected override void LateUpdate()
    {
        if (status == null || RateManager.Instance is not { } rate) return;
        var now = (Prefs.GetInt(SavedKeys.RateRated, 0) >= 1, rate._maxLevel, rate.afterLevel,
            (int)((rate._gameTime + Time.time) / 60f), rate._nextInterval, _last);
        if (_shown == now) return;
        _shown = now;
        status.text = string.Join("\n",
            $"Rated: {(now.Item1 ? "yes" : "no")}",
            $"Levels cleared: {now.Item2} (asks after {now.Item3})",
            $"Played: {now.Item4} min (asks at {now.Item5} min)",
            now.Item6);
    }
}
