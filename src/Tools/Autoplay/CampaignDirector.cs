using System.Globalization;
using Brastow.Engine;
using Brastow.Game.Economy;
using Brastow.Game.Menus;
using Brastow.Game.Missions;
using Brastow.Game.Shell;

namespace Brastow.Tools.Autoplay;

/// <summary>How one story level of a campaign went: its tries, the last one's result, and the cash round it.</summary>
public sealed record CampaignLevel(
    int level, string name, int attempts, bool won, string reason, float seconds, float damage, int cashBefore, int cashAfter, string weapon,
    string bought, int grenades, int medikits)
{
    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"campaign level={level} name=\"{name}\" attempts={attempts} result={(won ? "won" : "lost")} reason={reason} time={seconds:0.0} damage={damage:0} cash_before={cashBefore} cash_after={cashAfter} weapon=\"{weapon}\" bought=\"{bought}\" grenades={grenades} medikits={medikits}");
    }
}

/// <summary>
/// A new player's campaign played by the bot: from a fresh save it opens the main menu, goes to the armory
/// through the missions button, buys as a careful player does (<see cref="Shop"/>) with the armory's and the
/// shops' own buttons, plays story levels 1 to 15 in order with what it owns, and plays a lost level again, up to
/// <see cref="MaxAttempts"/> tries. One line per level, one at the end; then the game quits. Levels start as the
/// briefing's Start would, without the energy charge (a player would wait for it to fill). Main thread.
/// </summary>
public sealed class CampaignDirector : Component
{
    public const int MaxAttempts = 5;
    public const int LastLevel = 15;
    /// <summary>Medikits a careful player buys up to, when no better weapon is in reach.</summary>
    public const int MedikitsWanted = 1;
    /// <summary>Grenades likewise: one for a group round a corner.</summary>
    public const int GrenadesWanted = 1;
    /// <summary>The story level a campaign ends with (a test plays fewer).</summary>
    public int lastLevel = LastLevel;

    public ulong seed = 1;
    public BotProfile profile = BotProfile.Human;
    public Action<CampaignLevel>? levelDone;
    /// <summary>Called at the end with every level played and whether all 15 were won.</summary>
    public Action<IReadOnlyList<CampaignLevel>, bool>? finished;

    private enum Step { Menu, Armory, Shopping, Playing, Done }

    private Step _step = Step.Menu;
    private float _waitUntil;
    private int _level = 1;
    private int _attempt;
    private int _cashBefore = -1;
    private readonly List<string> _bought = new();
    private readonly List<CampaignLevel> _levels = new();
    private AutoplayResult? _result;
    private float _damage;

    public IReadOnlyList<CampaignLevel> levels => _levels;

    public static CampaignDirector Create(ulong seed, BotProfile profile)
    {
        var go = new GameObject("Campaign");
        GameObject.DontDestroyOnLoad(go);
        var c = go.AddComponent<CampaignDirector>();
        c.seed = seed;
        c.profile = profile;
        return c;
    }

    protected override void Update()
    {
        var now = Time.unscaledTime;
        if (now < _waitUntil) return;
        switch (_step)
        {
            case Step.Menu:
                if (SceneManager.ActiveSceneName != SceneNames.MainMenu || MainMenuListener.instance == null) return;
                // The menu's first frame has seeded a new player's cash; the missions button opens the armory.
                MainMenuListener.instance.MissionsSelection();
                _step = Step.Armory;
                _waitUntil = now + 0.3f;
                break;
            case Step.Armory:
                if (InventoryManager.Instance is not { } inventory) return;
                if (_cashBefore < 0) _cashBefore = Wallet.Cash;
                _step = Step.Shopping;
                Shop(inventory, now);
                break;
            case Step.Shopping:
                if (InventoryManager.Instance is { } inv) Shop(inv, now);
                break;
        }
    }

    /// <summary>
    /// One purchase a call, as a careful player makes them: the next weapon of the armory (the cheapest one better
    /// than the best owned) when the cash allows it; then a medikit pack and a grenade pack of one, each while fewer
    /// than <see cref="MedikitsWanted"/> or <see cref="GrenadesWanted"/> are held, the cheaper first. With nothing left to buy it shows the best weapon
    /// owned (the one played) and starts the level.
    /// </summary>
    private void Shop(InventoryManager inventory, float now)
    {
        _waitUntil = now + 0.2f;
        // A shop panel opened last call: buy in it and close it.
        if (GameObject.FindObjectOfType<GranadeMenuListener>() is { } grenades)
        {
            grenades.BuyGranades(GrenadePack);
            grenades.HideGranadeMenu();
            _bought.Add("grenade");
            return;
        }
        if (GameObject.FindObjectOfType<MedikitMenuListener>() is { } medikits)
        {
            medikits.BuyMedikits(MedikitPack);
            medikits.HideMedikitMenu();
            _bought.Add("medikit");
            return;
        }
        var cash = Wallet.Cash;
        var best = BestOwned(inventory);
        var next = best + 1 < inventory.StoreElements.Count ? best + 1 : -1;
        var weaponPrice = next >= 0 ? (int)MathF.Round(inventory.StoreElements[next]._Price, MidpointRounding.ToEven) : int.MaxValue;
        var medikitPrice = Wallet.Balance(Stock.Medikits) < MedikitsWanted ? MedikitPack : int.MaxValue;
        var grenadePrice = Wallet.Balance(Stock.Granades) < GrenadesWanted ? GrenadePack : int.MaxValue;
        var cheapest = weaponPrice <= cash ? weaponPrice : Math.Min(medikitPrice, grenadePrice);
        if (cheapest <= cash)
        {
            if (cheapest == weaponPrice)
            {
                inventory.ShowGun(next);
                inventory.Buy();
                _bought.Add(inventory.StoreElements[next]._Name);
            }
            else if (cheapest == medikitPrice) inventory.ShowMedikitPanel();
            else inventory.ShowGrandesPanel();
            return;
        }
        inventory.ShowGun(best);
        if (!AdsSettled()) return;
        StartLevel();
    }

    private const int GrenadePack = 2500;
    private const int MedikitPack = 1500;

    private static int BestOwned(InventoryManager inventory)
    {
        var best = 0;
        for (var i = 0; i < inventory.StoreElements.Count; i++)
            if (Prefs.GetInt(SavedKeys.PlayerLock(i), 0) == 1) best = i;
        return best;
    }

    /// <summary>
    /// Lets the ad stand-in finish before a level starts. The interstitial of the level before closes about when the
    /// next one starts, and its close comes back through the service's own thread, a frame sooner or later; the HUD
    /// holds play while an ad shows, so a start under it made the same seed play differently. The ad's own timer runs
    /// on the frames, so waiting for it is the same on every run; then the main thread waits (blocking, a tool's
    /// run only) until the service's thread has handed every report over, and the next frame takes them in.
    /// </summary>
    private static bool AdsSettled()
    {
        if (Brastow.StandIns.AdMediation.Service is not Brastow.StandIns.LocalAdMediation ads) return true;
        if (ads.ShowingType != null) return false;
        ads.WaitForReports(TimeSpan.FromSeconds(10));
        return true;
    }

    private void StartLevel()
    {
        _attempt++;
        _step = Step.Playing;
        _result = null;
        // Each try its own game: the same seed would replay the loss stroke for stroke.
        var runSeed = seed * 1000UL + (ulong)_level * 10UL + (ulong)_attempt;
        var director = AutoplayDirector.Attach(runSeed, 1, r => _result = r, profile);
        director.lingerSeconds = 4f;
        director.lingered = AttemptOver;
        Time.timeScale = 1f;
        SceneManager.LoadScene(DirectStart.Story(_level));
    }

    private void AttemptOver()
    {
        var r = _result;
        _damage += r?.stats.damageTaken ?? 0f;
        var won = r is { won: true };
        if (won || _attempt >= MaxAttempts)
        {
            var set = Constants.currentWeapon;
            var weapon = set >= 0 && set < StoreWeapons.All.Count ? StoreWeapons.All[set].name : "?";
            var line = new CampaignLevel(_level, r?.name ?? LevelLibrary.Current.Level(_level)?.layout.name ?? "?", _attempt, won, r?.reason ?? "none",
                r?.seconds ?? 0f, r?.stats.damageTaken ?? 0f, _cashBefore, Wallet.Cash, weapon, string.Join("+", _bought),
                Wallet.Balance(Stock.Granades), Wallet.Balance(Stock.Medikits));
            _levels.Add(line);
            Log.Info("Campaign: " + line.Line());
            levelDone?.Invoke(line);
            _bought.Clear();
            _cashBefore = -1;
            _attempt = 0;
            _damage = 0f;
            if (!won || _level >= lastLevel)
            {
                _step = Step.Done;
                finished?.Invoke(_levels, won && _level >= lastLevel);
                Application.Quit();
                return;
            }
            _level++;
        }
        _step = Step.Menu;
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}
