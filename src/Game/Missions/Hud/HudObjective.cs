using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Missions;

/// <summary>
/// What is left to do, at the top of the HUD: in a story level the level's objective in a few words (from its briefing), "Enemies left N" and,
/// where the level holds hostages, "Hostages N"; in survival the wave number all the time and "Next wave in N s"
/// between waves. Texts change only when a figure does, so steady frames make no strings. Main thread only.
/// </summary>
public sealed class HudObjective : Component
{
    public Text? objective;
    public Text? counts;

    private readonly List<Character> _hostages = new();
    private bool _found;
    private int _enemies = int.MinValue, _hostagesLeft = int.MinValue, _wave = int.MinValue, _nextIn = int.MinValue;

    /// <summary>Hostages still alive in this level (0 where it holds none).</summary>
    public int hostagesLeft
    {
        get
        {
            var n = 0;
            foreach (var h in _hostages)
                if (h.IsAlive() && !h.isDead) n++;
            return n;
        }
    }

    protected override void LateUpdate()
    {
        if (!_found) FindHostages();
        if (Constants.sceneToLoad == PlayModes.Survival) ShowWaves();
        else ShowStory();
    }

    // The level's layout is built with the scene, so its hostages are there from the first frame.
    private void FindHostages()
    {
        _found = true;
        foreach (var c in GameObject.FindObjectsOfType<Character>())
            if (c.isHostage) _hostages.Add(c);
        if (objective != null) objective.text = Texts.Get(ObjectiveKey(Constants.sceneToLoad, Constants.selectedLevel, _hostages.Count > 0));
    }

    /// <summary>
    /// The objective's text key: a story level's own line from its briefing, where the language files have one,
    /// else the general line (with the hostages where the level holds them); survival's line in survival.
    /// </summary>
    public static string ObjectiveKey(int mode, int level, bool hostages)
    {
        if (mode == PlayModes.Survival) return "objective.survive";
        var own = LevelKey(level);
        if (Texts.Has(own)) return own;
        return hostages ? "objective.eliminate_hostages" : "objective.eliminate";
    }

    public static string LevelKey(int level) => "objective.level." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void ShowStory()
    {
        var enemies = Math.Max(0, Constants.enemiesLeft);
        var hostages = hostagesLeft;
        if (enemies == _enemies && hostages == _hostagesLeft) return;
        _enemies = enemies;
        _hostagesLeft = hostages;
        if (counts == null) return;
        var line = Texts.Format("hud.enemies_left", enemies);
        counts.text = _hostages.Count > 0 ? line + "    " + Texts.Format("hud.hostages", hostages) : line;
    }

    private void ShowWaves()
    {
        var waves = MyWaveManager.Instance;
        if (waves == null) return;
        // The wave on or just ended; before the first one, wave 1 that is coming.
        var wave = Math.Max(1, waves.waveNumber);
        var nextIn = float.IsPositiveInfinity(waves.nextWaveAt) ? -1 : (int)MathF.Ceiling(MathF.Max(0f, waves.nextWaveAt - Time.time));
        if (wave == _wave && nextIn == _nextIn) return;
        _wave = wave;
        _nextIn = nextIn;
        if (counts == null) return;
        var line = Texts.Format("hud.wave_count", wave);
        counts.text = nextIn >= 0 ? line + "    " + Texts.Format("hud.next_wave", nextIn) : line;
    }
}
