/*
 * Checks the daily reward panel by setting a manual clock and the saved date and streak, then
 * clicking its buttons and reading back events and preferences. The clock is installed in the
 * constructor, before a panel exists. Time and saved state have to be set before Create, because
 * the panel works out what is due from them when it starts. Prizes arrive through prizeClaimed and
 * are gathered in _claimed.
 */
using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits.Tests;

public class DailyRewardsPanelTests : Brastow.Testing.FreshProcessTest
{
    private const string ClaimPath = "DailyRewards/Canvas/Window/Claim";
    // Local time runs three hours ahead of UTC, so a panel that read UTC dates would get the day wrong near midnight.
    private static readonly TimeSpan Offset = TimeSpan.FromHours(3);

    private readonly ManualClock _clock = new(DateTime.UnixEpoch, Offset);
    private readonly List<int> _claimed = new();

    public DailyRewardsPanelTests() => Clock.Current = _clock;

    /// <summary>
    /// Takes a local time and stores it as UTC: 00:01 on the 11th becomes 21:01 on the 10th.
    /// </summary>
    private void SetLocalNow(string local) =>
        _clock.UtcNowValue = DateTime.Parse(local, CultureInfo.InvariantCulture) - Offset;

    /// <summary>
    /// Subscribes before the first frame, so no claim can be missed, then runs that frame to let
    /// the panel start up and open if a reward is due.
    /// </summary>
    private DailyRewardsPanel Create()
    {
        var panel = DailyRewardsPanel.Build().GetComponent<DailyRewardsPanel>()!;
        panel.prizeClaimed += _claimed.Add;
        Host.Frame();
        return panel;
    }

    /// <summary>
    /// Writes both keys, since the panel reads the date and the streak together.
    /// </summary>
    private static void Save(string date, int streak)
    {
        Prefs.SetString(DailyRewardsPanel.LastClaimDateKey, date);
        Prefs.SetInt(DailyRewardsPanel.StreakKey, streak);
    }

    /// <summary>
    /// savedDate and streak are the stored state, null meaning nothing was stored; due and day are
    /// what the panel should then offer. A streak of 3 claimed yesterday offers day 4, while 7
    /// wraps round to day 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "2026-03-10T12:00", true, 1)] // first day ever
    [InlineData("2026-03-10", 3, "2026-03-10T23:59", false, 3)] // same day again
    [InlineData("2026-03-10", 3, "2026-03-11T00:01", true, 4)] // next day, still the 10th in UTC
    [InlineData("2026-03-10", 7, "2026-03-11T09:00", true, 1)] // after the last day the week starts over
    [InlineData("2026-03-10", 5, "2026-03-12T09:00", true, 1)] // a missed day restarts the streak
    [InlineData("2026-03-12", 4, "2026-03-10T09:00", false, 4)] // the clock went back
    public void Claim_rules_follow_the_local_calendar(string? savedDate, int streak, string localNow, bool due, int day)
    {
        if (savedDate != null) Save(savedDate, streak);
        SetLocalNow(localNow);
        var panel = Create();

        Assert.Equal(due, panel.isRewardDue);
        Assert.Equal(day, panel.day);
        Assert.Equal(due, panel.canvas!.activeSelf); // opens by itself only when something is due
        Assert.Equal(due, panel.claimButton!.interactable);

        // The first ten characters are the date part, the form in which the panel saves it.
        var today = localNow[..10];
        if (due)
        {
            Host.Click(ClaimPath);
            Assert.Equal(new[] { day }, _claimed);
            Assert.Equal(day, Prefs.GetInt(DailyRewardsPanel.StreakKey));
        }
        else
        {
            // With nothing due the panel stayed closed, so it is opened first; the click then
            // fails because of the disabled button and not because the canvas is hidden.
            panel.Show();
            Assert.False(Host.TryClick(ClaimPath).fired);
            Assert.Empty(_claimed);
        }
        // Claimed or pulled back after the clock went back, the saved date is today.
        Assert.Equal(today, Prefs.GetString(DailyRewardsPanel.LastClaimDateKey));
        Assert.False(panel.isRewardDue);
        Assert.False(panel.claimButton.interactable);
        // Calling Claim directly must be refused too, and the count below shows that it paid
        // nothing extra.
        Assert.False(panel.Claim());
        Assert.Equal(due ? 1 : 0, _claimed.Count);
    }

    [Fact]
    public void A_week_of_claims_pays_the_table_in_order_while_the_panel_stays_open()
    {
        SetLocalNow("2026-03-10T20:00");
        var panel = Create();
        var paid = new List<DailyReward>();
        // Looks up the reward while the claim is being reported, so the list shows what each day
        // paid.
        panel.prizeClaimed += d => paid.Add(panel.GetReward(d));

        // Eight claims: the seven days of the table and one more to see it start over.
        for (var i = 0; i < 8; i++)
        {
            Assert.True(panel.claimButton!.interactable);
            Host.Click(ClaimPath);
            Assert.False(panel.claimButton.interactable);
            // Exactly one day on, so it is 20:00 on the next date and the streak is unbroken.
            _clock.Advance(TimeSpan.FromDays(1));
            Host.Frame(); // the open panel notices the new day
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 1 }, _claimed);
        Assert.Equal(panel.rewards.Append(panel.rewards[0]), paid);
        Assert.All(paid, r => Assert.Equal("Cash", r.unit));
        // Each day must pay strictly more than the day before.
        Assert.True(panel.rewards.Zip(panel.rewards.Skip(1)).All(p => p.Second.amount > p.First.amount));
        // Days count from 1, so both 0 and one past the table's length are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => panel.GetReward(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => panel.GetReward(panel.rewards.Count + 1));
    }

    /// <summary>
    /// The first three dates cannot be read: a word, an impossible month and day, and another
    /// format. The last two are good dates with a streak outside the table.
    /// </summary>
    [Theory]
    [InlineData("yesterday", 2)]
    [InlineData("2026-13-45", 2)]
    [InlineData("10/03/2026", 2)]
    [InlineData("2026-03-09", 0)] // a date, but no day of the table
    [InlineData("2026-03-09", 99)]
    public void Damaged_saved_state_is_reported_once_and_counts_as_never_claimed(string savedDate, int streak)
    {
        Save(savedDate, streak);
        SetLocalNow("2026-03-10T10:00");
        var panel = Create();
        // Closing, reopening and running on give the panel several chances to repeat the warning,
        // which must still appear only once.
        panel.Close();
        panel.Show();
        Host.RunFrames(3);

        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("DailyRewards", StringComparison.Ordinal));
        Assert.True(panel.isRewardDue);
        Assert.Equal(1, panel.day);
        Assert.Equal(savedDate, Prefs.GetString(DailyRewardsPanel.LastClaimDateKey)); // kept until a claim replaces it

        // A claim replaces the damaged state with today's date and starts again at day 1.
        Host.Click(ClaimPath);
        Assert.Equal(new[] { 1 }, _claimed);
        Assert.Equal("2026-03-10", Prefs.GetString(DailyRewardsPanel.LastClaimDateKey));
    }

    [Fact]
    public void After_a_claim_the_button_says_claimed_and_the_panel_closes_a_moment_later()
    {
        SetLocalNow("2026-03-10T10:00");
        var panel = Create();
        // Reads the label afresh at each call, so it can be compared before and after a change.
        string Caption() => UiTest.Require(ClaimPath + "/Text").GetComponent<Text>()!.text;
        Assert.Equal("CLAIM", Caption());

        Host.Click(ClaimPath);
        Assert.Equal(new[] { 1 }, _claimed);
        Assert.Equal("CLAIMED", Caption());
        Assert.False(panel.claimButton!.interactable);
        // The panel is still open at 1.2 seconds and closed by 1.6, so its delay must end between
        // the two.
        Host.RunSeconds(1.2);
        Assert.True(panel.canvas!.activeSelf);
        Host.RunSeconds(0.4);
        Assert.False(panel.canvas.activeSelf);

        panel.Show();
        Assert.Equal("CLAIMED", Caption());
        Host.RunSeconds(3);
        Assert.True(panel.canvas.activeSelf); // opened again by the player, it stays until closed
        // A new day while the panel is open makes the reward claimable again without reopening it.
        _clock.Advance(TimeSpan.FromDays(1));
        Host.Frame();
        Assert.Equal("CLAIM", Caption());
    }

    [Fact]
    public void Close_hides_the_canvas_without_claiming_and_show_brings_it_back()
    {
        SetLocalNow("2026-03-10T10:00");
        var panel = Create();

        Host.Click("DailyRewards/Canvas/Window/Close");
        Assert.False(panel.canvas!.activeSelf);
        Assert.True(panel.gameObject.activeInHierarchy); // still there for its listeners
        Assert.Empty(_claimed);
        // Closing saves nothing, so the reward is still due when the panel is shown again.
        Assert.False(Prefs.HasKey(DailyRewardsPanel.LastClaimDateKey));

        panel.Show();
        Host.Click(ClaimPath);
        Assert.Equal(new[] { 1 }, _claimed);
    }
}
