using Brastow.Engine;
using Brastow.Game.Economy;
using Brastow.Tools.Autoplay;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests.Missions;

/// <summary>
/// The bot's campaign on the shipped levels from a fresh save: the main menu's seed of cash, the armory's own buy
/// button and first-visit grenade, the clear menu's bonus, the next level in order.
/// </summary>
public sealed class CampaignTests : GameTest, IDisposable
{
    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void A_new_player_buys_the_revolver_with_the_first_500_wins_levels_one_and_two_and_is_paid_their_bonuses()
    {
        var campaign = CampaignDirector.Create(7, BotProfile.Human);
        campaign.lastLevel = 2;
        var done = false;
        var all = false;
        campaign.finished = (_, won) => { done = true; all = won; };
        StartIn(SceneNames.MainMenu);
        Assert.True(Host.RunUntil(() => done, 60 * 60 * 12));

        Assert.True(all, string.Join("\n", campaign.levels.Select(l => l.Line())));
        var (first, second) = (campaign.levels[0], campaign.levels[1]);
        // 500 from the main menu's first frame, all of it on the armory's next weapon.
        Assert.Equal((1, 500, "Revolver", "Revolver"), (first.level, first.cashBefore, first.bought, first.weapon));
        Assert.Equal(500, first.cashAfter);
        Assert.Equal((2, 500, 1100), (second.level, second.cashBefore, second.cashAfter));
        Assert.Equal(1100, Wallet.Cash);
        Assert.Equal(2, Prefs.GetInt(SavedKeys.UnlockedLevels));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.PlayerLock(1)));
        Assert.All(campaign.levels, l => Assert.StartsWith($"campaign level={l.level} name=\"", l.Line(), StringComparison.Ordinal));
    }
}
