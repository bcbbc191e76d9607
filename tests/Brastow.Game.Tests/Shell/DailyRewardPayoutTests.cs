/*
 * Claims a daily reward by clicking through the main menu's panel, then checks the cash in the
 * preferences and in the save file. Both tests fix the clock and the starting cash before entering
 * the scene, so the panel opens with a known day and balance.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests;

public class DailyRewardPayoutTests : GameTest
{
    [Fact]
    public void A_claimed_reward_is_logged_and_paid_into_the_cash_once()
    {
        Clock.Current = new ManualClock(new DateTime(2026, 12, 22, 12, 0, 0));
        Prefs.SetInt(SavedKeys.TotalCash, 500);
        Enter(SceneNames.MainMenu);
        Host.RunFrames(2);
        var panel = GameObject.FindObjectOfType<Brastow.Kits.DailyRewardsPanel>()!;
        var reward = panel.GetReward(1);

        Host.Click("DailyRewards/Canvas/Window/Claim");
        Host.Frame();
        // The amount is read from the panel, so the test holds whatever the reward table pays.
        Assert.Equal(500 + reward.amount, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.True(LogSink.Contains(reward.unit, LogLevel.Info));

        panel.Claim(); // nothing is due any more today
        Assert.Equal(500 + reward.amount, Prefs.GetInt(SavedKeys.TotalCash));
    }

    [Fact]
    public void The_cash_of_a_claim_is_in_the_save_file_right_after_the_frame_of_the_claim()
    {
        // Creating the save file swaps the preference store, so it has to come before the starting
        // cash is written.
        using var save = new SaveFile();
        Clock.Current = new ManualClock(new DateTime(2026, 12, 22, 12, 0, 0));
        Prefs.SetInt(SavedKeys.TotalCash, 500);
        Enter(SceneNames.MainMenu);
        Host.RunFrames(2);
        var reward = GameObject.FindObjectOfType<Brastow.Kits.DailyRewardsPanel>()!.GetReward(1);

        Host.Click("DailyRewards/Canvas/Window/Claim");
        Assert.Equal(500 + reward.amount, save.OnDisk(SavedKeys.TotalCash));
    }
}
