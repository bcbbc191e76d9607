using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

/// <summary>One day's reward: what it is (the unit text, e.g. "Cash") and how much of it.</summary>
public sealed record DailyReward(string unit, int amount);

/// <summary>
/// The daily-rewards panel. One reward can be claimed per local calendar day; claiming on consecutive days
/// walks through the reward table (day 1, 2, … up to the last day, then day 1 again), and a missed day
/// starts again at day 1. A saved claim date later than today means the clock went back: today counts as
/// claimed and the saved date is pulled back to today, so the streak goes on tomorrow instead of waiting
/// for the old date. The panel opens by itself on its first frame when a reward is due. It pays nothing
/// itself: listeners of <see cref="prizeClaimed"/> do. All members run on the main thread.
/// </summary>
public sealed partial class DailyRewardsPanel : Component
{
    public const string LastClaimDateKey = "Brastow.DailyRewards.LastClaimDate";
    public const string StreakKey = "Brastow.DailyRewards.Streak";
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The reward of each day of the cycle, day 1 first.</summary>
    public List<DailyReward> rewards = DefaultRewards();

    /// <summary>Open by itself on the first frame when a reward is due.</summary>
    public bool showWhenDue = true;

    /// <summary>Seconds of real time the panel stays up after a claim from its button, saying "Claimed", before it closes.</summary>
    public float closeAfterClaim = 1.5f;

    /// <summary>The visible part of the panel; <see cref="Show"/> activates it, <see cref="Close"/> deactivates it.</summary>
    public GameObject? canvas;
    public Button? claimButton;

    /// <summary>The claim button's caption: "CLAIM" while a reward is due, "CLAIMED" once today's is taken.</summary>
    public Text? claimCaption;
    public Text? statusText;

    /// <summary>One entry per day of the cycle, filled in by the template.</summary>
    internal readonly List<DayTile> tiles = new();

    /// <summary>Raised on the main thread right after a claim was saved, with the claimed day (1 = first day).</summary>
    public event Action<int>? prizeClaimed;

    private bool _loaded;
    private DateTime? _lastClaim;
    private int _streak;
    private DateTime _evaluatedFor;

    /// <summary>Whether a reward can be claimed today.</summary>
    public bool isRewardDue { get; private set; }

    /// <summary>The day a claim would pay now, or, when today's reward is taken, the day that was claimed.</summary>
    public int day { get; private set; } = 1;

    public static List<DailyReward> DefaultRewards() =>
        new[] { 100, 200, 300, 500, 750, 1000, 2000 }.Select(a => new DailyReward("Cash", a)).ToList();

    /// <summary>The reward of <paramref name="dayNumber"/> (1 to the number of days). Main thread.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The day is not in the table.</exception>
    public DailyReward GetReward(int dayNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(dayNumber, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(dayNumber, rewards.Count);
        return rewards[dayNumber - 1];
    }

    protected override void Start()
    {
        Refresh();
        if (showWhenDue && isRewardDue) Show();
    }

    // The panel can stay open past midnight; the claim button follows the calendar.
    protected override void Update()
    {
        if (Clock.Now.Date != _evaluatedFor) Refresh();
    }

    /// <summary>Activates the panel's canvas, brought up to date with today's state. Main thread.</summary>
    public void Show()
    {
        Refresh();
        canvas?.SetActive(true);
    }

    /// <summary>Deactivates the panel's canvas; the panel stays, so listeners keep their subscription. Main thread.</summary>
    public void Close()
    {
        StopCoroutine(_closing);
        _closing = null;
        canvas?.SetActive(false);
    }

    private Routine? _closing;

    /// <summary>The claim button: claims today's reward, then, once the panel has said "Claimed" for a moment, closes it. Main thread.</summary>
    public void ClaimAndClose()
    {
        if (!Claim()) return;
        StopCoroutine(_closing);
        _closing = StartCoroutine(CloseSoon());
    }

    private System.Collections.IEnumerator CloseSoon()
    {
        yield return new WaitForSecondsRealtime(closeAfterClaim);
        _closing = null;
        Close();
    }

    /// <summary>
    /// Claims today's reward when one is due: saves the claim, then raises <see cref="prizeClaimed"/>.
    /// False (with a warning) when today's reward was already taken. Main thread.
    /// </summary>
    public bool Claim()
    {
        Refresh();
        if (!isRewardDue)
        {
            Log.Warning("DailyRewards: today's reward was already claimed.");
            return false;
        }
        var claimed = day;
        _lastClaim = _evaluatedFor;
        _streak = claimed;
        // Saved before anyone is told, so a failing listener cannot leave the reward claimable twice.
        Save();
        Log.Info($"DailyRewards: day {claimed} claimed.");
        Refresh();
        prizeClaimed?.Invoke(claimed);
        return true;
    }

    private void Refresh()
    {
        Load();
        var today = Clock.Now.Date;
        _evaluatedFor = today;
        if (_lastClaim is { } last && last > today)
        {
            Log.Warning($"DailyRewards: the last claim ({last.ToString(DateFormat, CultureInfo.InvariantCulture)}) is after today; the clock went back, so today counts as claimed.");
            _lastClaim = today;
            Save();
        }
        var gap = _lastClaim is { } l ? (today - l).Days : -1;
        isRewardDue = gap != 0;
        day = gap switch
        {
            0 => _streak,
            1 => _streak % rewards.Count + 1,
            _ => 1, // never claimed, or a day was missed
        };
        UpdateView();
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (!Prefs.HasKey(LastClaimDateKey)) return;
        var saved = Prefs.GetString(LastClaimDateKey);
        var streak = Prefs.GetInt(StreakKey);
        if (!DateTime.TryParseExact(saved, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            Log.Warning($"DailyRewards: saved claim date '{saved}' cannot be read; treating the rewards as never claimed.");
            return;
        }
        if (streak < 1 || streak > rewards.Count)
        {
            Log.Warning($"DailyRewards: saved streak {streak} is not a day of the table; treating the rewards as never claimed.");
            return;
        }
        _lastClaim = date;
        _streak = streak;
    }

    private void Save()
    {
        Prefs.SetString(LastClaimDateKey, _lastClaim!.Value.ToString(DateFormat, CultureInfo.InvariantCulture));
        Prefs.SetInt(StreakKey, _streak);
        Prefs.Save();
    }

    private void UpdateView()
    {
        if (claimButton != null) claimButton.interactable = isRewardDue;
        if (claimCaption != null) claimCaption.text = isRewardDue ? Localized.Text("daily.claim", "CLAIM") : Localized.Text("daily.claimed", "CLAIMED");
        if (statusText != null)
            statusText.text = isRewardDue
                ? string.Format(CultureInfo.InvariantCulture, Localized.Text("daily.ready", "Day {0} reward is ready!"), day)
                : string.Format(CultureInfo.InvariantCulture, Localized.Text("daily.tomorrow", "Come back tomorrow for day {0}."), day % rewards.Count + 1);
        var collected = isRewardDue ? day - 1 : day;
        for (var i = 0; i < tiles.Count; i++)
            tiles[i].Set(i + 1 <= collected ? DayTile.State.Collected : isRewardDue && i + 1 == day ? DayTile.State.Today : DayTile.State.Later);
    }
}
