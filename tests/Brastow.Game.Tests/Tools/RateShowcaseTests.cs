using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Tools.Showcase;

namespace Brastow.Game.Tests;

/// <summary>The rate showcase headless: the prompt opens only when the rate manager says it is due.</summary>
public sealed class RateShowcaseTests : ShowcaseTest
{
    private static string Status() => UiTest.Require(RateShowcase.StatusText).GetComponent<Text>()!.text;

    /// <summary>Opens the showcase and presses "Rate the game" once its managers have started.</summary>
    private void Ask()
    {
        Enter(RateShowcase.SceneName);
        Host.RunFrames(3);
        Host.Click(RateShowcase.AskButton);
        Host.Frame();
    }

    [Fact]
    public void A_new_player_is_not_asked_and_the_status_says_how_far_off_the_prompt_is()
    {
        Ask();

        Assert.Null(GameObject.Find("RateDialog"));
        Assert.Contains("Levels cleared: 0 (asks after 20)", Status());
        Assert.Contains("rate prompt not due yet", Status());
    }

    [Fact]
    public void A_player_past_the_level_and_the_play_time_gets_the_prompt_and_can_put_it_off()
    {
        Prefs.SetInt(SavedKeys.OpenLevel, 22);
        Prefs.SetFloat(SavedKeys.RateGameTime, 100 * 60f);
        Ask();
        Assert.NotNull(GameObject.Find("RateDialog"));
        Assert.Contains("rate prompt open", Status());

        Host.Click("RateDialog/Card/Later");
        Host.Frame();
        Assert.Null(GameObject.Find("RateDialog"));
        Assert.Contains("Rated: no", Status());
        Assert.Contains("rate prompt closed", Status());
    }
}
