/*
 * Plays short runs and checks what the HUD reports during them and what the result menus report
 * afterwards. The helpers read the HUD's texts by path and kill characters through the same damage
 * calls that the game uses, so counts and run figures come from real events. A test starts a mode,
 * usually calms the enemies so that nothing unplanned alters the figures, and then advances the
 * host by fixed times. Lessons already taught and best times live in Prefs and outlast a scene,
 * which the tests use to check a second try and the level grid.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Menus;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Tests.Missions;

/// <summary>What the HUD says is left, the first level's lessons, and the run's figures on the result menus.</summary>
public sealed class HudRunTests : MissionTest
{
    private static string Counts() => UiTest.Require("HudMenu/CanvasPanel/ObjectivePlate/Counts").GetComponent<Text>()!.text;

    private static string Objective() => UiTest.Require("HudMenu/CanvasPanel/ObjectivePlate/Objective").GetComponent<Text>()!.text;

    /// <summary>
    /// Null when no hint is showing, which tests rely on; the counts and the objective are required
    /// to exist instead.
    /// </summary>
    private static string? Hint() => GameObject.Find("HudMenu/CanvasPanel/HintPlate/Text")?.GetComponent<Text>()!.text;

    private static GameObject PlayerObject => GameObject.FindWithTag(Tags.Player)!;

    /// <summary>
    /// Living enemies without hostages, as a new list on each call, so a loop may kill its members
    /// while it runs.
    /// </summary>
    private static List<Character> Enemies() => [.. GameObject.FindObjectsOfType<Character>().Where(c => !c.isHostage && !c.isDead)];

    /// <summary>
    /// Deals far more damage than a soldier survives, with the player as source so that the kill
    /// goes to the player's record. A head shot has to go through the head's BodyPart, since damage
    /// given straight to the character carries no body part.
    /// </summary>
    private static void Kill(Character c, bool head = false)
    {
        var hit = new DamageInfo { amount = 1000f, source = PlayerObject };
        if (head) c.gameObject.GetComponentsInChildren<BodyPart>().First(p => p.isHead).TakeDamage(hit);
        else c.TakeDamage(hit);
    }

    /// <summary>
    /// Level 1 has two enemies and no hostage, level 2 one of each. The second case kills the
    /// hostage and expects the enemy count to stay at 1, so the two numbers must be kept apart.
    /// </summary>
    [Theory]
    [InlineData(1, "Clear the fuel depot", "Enemies left 2", "Enemies left 1")]
    [InlineData(2, "Clear the pump compound", "Enemies left 1    Hostages 1", "Enemies left 1    Hostages 0")]
    public void A_story_level_shows_its_objective_and_counts_down_enemies_and_hostages_on_each_death(int level, string objective, string before, string after)
    {
        StartStory(level);
        CalmEnemies();
        Host.Frame();
        Assert.Equal(objective, Objective());
        Assert.Equal(before, Counts());
        // Null in level 1, which has no hostage; the test then kills an enemy instead.
        var hostage = GameObject.Find(ObjectNames.Girl)?.GetComponent<Character>();
        if (hostage != null) hostage.TakeDamage(new DamageInfo { amount = 1000f });
        else Kill(Enemies()[0]);
        Host.Frame();
        Assert.Equal(after, Counts());
    }

    /// <summary>A level's own line where the language files have one; the general line (with the hostages where there are some) for a level they do not know.</summary>
    [Theory]
    [InlineData(PlayModes.Story, 6, true, "objective.level.6")]
    [InlineData(PlayModes.Story, 99, false, "objective.eliminate")]
    [InlineData(PlayModes.Story, 99, true, "objective.eliminate_hostages")]
    [InlineData(PlayModes.Survival, 6, false, "objective.survive")]
    public void The_objective_is_the_level_s_own_line_or_the_general_one(int mode, int level, bool hostages, string key)
    {
        // Mode is decided first, then the level, then the hostages: survival ignores level 6's own
        // line, and level 6 ignores its hostages because it has a line. Only the unknown level 99
        // chooses by hostages.
        Assert.Equal(key, HudObjective.ObjectiveKey(mode, level, hostages));
    }

    [Fact]
    public void Survival_shows_the_wave_all_the_time_and_counts_down_to_the_next_one_between_waves()
    {
        StartSurvival();
        Host.Frame();
        Assert.Equal("Survive the waves", Objective());
        Assert.Equal("Wave 1    Next wave in 5 s", Counts());
        // After 2.05 seconds 2.95 remain and the text says 3, so the countdown rounds up. Three
        // more seconds pass the start of the wave, and the second part of the text disappears.
        Host.RunSeconds(2.05);
        Assert.Equal("Wave 1    Next wave in 3 s", Counts());
        Host.RunSeconds(3);
        Assert.Equal("Wave 1", Counts());
        CalmEnemies();
        // The last death starts the 12-second break. The wave number stays at 1 during the break
        // and changes when the next wave begins.
        foreach (var e in Enemies()) Kill(e);
        Host.Frame();
        Assert.Equal("Wave 1    Next wave in 12 s", Counts());
        Host.RunSeconds(12.1);
        Assert.Equal("Wave 2", Counts());
    }

    /// <summary>Holds a key for a while, as a player walks.</summary>
    private void Hold(Key key, double seconds)
    {
        Input.SetKey(key, true);
        Host.RunSeconds(seconds);
        Input.SetKey(key, false);
        Host.Frame();
    }

    /// <summary>
    /// Walks through the three lessons in order, doing what each one asks for, and then enters the
    /// level again on the same save.
    /// </summary>
    [Fact]
    public void The_first_level_teaches_move_look_and_fire_in_turn_once_per_save_with_the_keys_bound_now()
    {
        StartStory(1);
        CalmEnemies();
        Host.Frame();
        Assert.Equal("Move with W A S D", Hint());
        // The key bound now, also when it is bound while the hint shows.
        KeyBindings.Rebind(PlayerAction.MoveForward, BindingSlot.Primary, InputControl.Of(Key.I));
        Host.Frame();
        Assert.Equal("Move with I A S D", Hint());
        KeyBindings.Rebind(PlayerAction.MoveForward, BindingSlot.Primary, InputControl.Of(Key.W));
        Host.Frame();
        // Walking for this long completes the movement lesson; the key is back on W by now, so the
        // default key counts.
        Hold(Key.W, 1.5);
        Host.Frame();
        Assert.Equal("Move the mouse to look around", Hint());

        // Mouse-look reads the pointer while play holds it, as the window does. A look right and back again (16 degrees
        // each way, none net) is a look around.
        Input.pointerCaptured = true;
        Host.RunSeconds(0.5);
        // Eight frames of 20 units each way make 160 units, the 16 degrees named above. The lesson
        // must therefore add up the turning and not compare the start and end directions.
        for (var i = 0; i < 16; i++)
        {
            Input.AddPointerDelta(new Vector2(i < 8 ? 20f : -20f, 0f));
            Host.Frame();
        }
        Host.Frame();
        Assert.Equal("Fire with " + ActionHints.For(PlayerAction.Fire), Hint());
        Input.SetMouseButton(MouseButton.Left, true);
        Host.RunFrames(3);
        Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(2);
        // Asks for the fire hint to be gone, not for an empty plate, as another hint may follow
        // it.
        Assert.NotEqual("Fire with " + ActionHints.For(PlayerAction.Fire), Hint());
        Input.pointerCaptured = false;
        var taught = Prefs.GetInt(SavedKeys.TutorialHints);
        // The three lowest bits stand for the three lessons. The mask leaves room for other hints
        // to have set theirs.
        Assert.Equal(0b111, taught & 0b111);

        // A second try on the same save teaches nothing again.
        Templates.Instantiate(TemplatePaths.Loading);
        Assert.True(Host.RunUntil(() => HudMenuListener.Instance is { } h && h.playSeconds > 0.5f, 300));
        CalmEnemies();
        Host.RunSeconds(2);
        Assert.Null(Hint());
    }

    [Theory]
    [InlineData(TutorialHint.Reload)]
    [InlineData(TutorialHint.Medikit)]
    [InlineData(TutorialHint.Grenade)]
    public void A_situational_hint_shows_when_it_matters_and_goes_when_done(TutorialHint hint)
    {
        // Marks the three opening lessons as taught, since they would otherwise hold the plate.
        // With no grenades and a healthy player nothing else should show, which the first null
        // check confirms.
        Prefs.SetInt(SavedKeys.TutorialHints, 0b111);
        Prefs.SetInt(SavedKeys.TotalGranades, 0);
        StartStory(1);
        CalmEnemies();
        Host.RunSeconds(1);
        Assert.Null(Hint());
        var player = PlayerObject;
        if (hint == TutorialHint.Reload)
        {
            var gun = player.GetComponentInChildren<WeaponSet>()!.current!;
            // Runs the magazine low without firing, which is the situation the reload hint waits
            // for.
            gun.ammo = 2;
            Host.Frame();
            Assert.Equal("Reload with " + ActionHints.For(PlayerAction.Reload), Hint());
            Input.SetKey(Key.R, true);
            Host.Frame();
            Input.SetKey(Key.R, false);
            Host.Frame();
        }
        else if (hint == TutorialHint.Grenade)
        {
            // Without a grenade there is nothing to teach; with one, once a soldier sees the player it matters.
            Prefs.SetInt(SavedKeys.TotalGranades, 1);
            // The saved count was changed behind the HUD's back, so the HUD has to be told to read
            // it again.
            HudMenuListener.Instance!.BuyAndUpdateGranadesStatus();
            // CalmEnemies has put the soldiers out of action, so the search includes inactive ones
            // and the chosen one is switched on again before it hunts.
            var soldier = GameObject.FindObjectsOfType<EnemyAI>(includeInactive: true)[0];
            soldier.enabled = true;
            soldier.HuntPlayer();
            Host.Frame();
            // The soldier really shoots during a wait of up to 1800 steps. Raising the maximum
            // together with the hit points keeps the player alive and at full health, so no
            // medikit hint gets in the way.
            player.GetComponent<FpsPlayer>()!.maxHitPoints = 100000f;
            player.GetComponent<FpsPlayer>()!.hitPoints = 100000f;
            Assert.True(Host.RunUntil(() => Hint() != null, 1800));
            Assert.True(soldier.seesPlayer);
            Assert.Equal("Throw a grenade with " + ActionHints.For(PlayerAction.Grenade), Hint());
            Input.SetKey(Key.G, true);
            Host.Frame();
            Input.SetKey(Key.G, false);
            Host.Frame();
        }
        else
        {
            player.GetComponent<FpsPlayer>()!.TakeDamage(new DamageInfo { amount = 60f });
            Host.Frame();
            Assert.Equal("Heal with a medikit: " + ActionHints.For(PlayerAction.Medikit), Hint());
            // The player has no medikit here, so the key opens the shop. That counts as doing what
            // the hint asks, and the shop must be closed before play goes on.
            Input.SetKey(Key.H, true);
            Host.Frame();
            Input.SetKey(Key.H, false);
            Host.Frame();
            Host.Click("MedikitPanel/Card/Close");
            Host.RunFrames(3);
        }
        Assert.Null(Hint());
        // The hint must be recorded as taught, not merely hidden.
        Assert.True(FirstLevelHints.Taught(hint));
    }

    /// <summary>
    /// Three and two seconds of play give the 0:05 on the menu. One of the two kills is a head
    /// shot, 23 damage is taken, and accuracy is 0% because the kills are dealt directly and no
    /// round is fired.
    /// </summary>
    [Fact]
    public void The_clear_menu_shows_the_run_as_it_went_and_the_best_time_reaches_the_level_grid()
    {
        StartStory(1);
        CalmEnemies();
        Host.RunSeconds(3);
        PlayerObject.GetComponent<FpsPlayer>()!.TakeDamage(new DamageInfo { amount = 23f });
        var enemies = Enemies();
        Kill(enemies[0], head: true);
        Host.RunSeconds(2);
        Kill(enemies[1]);
        var record = PlayerObject.GetComponent<CombatRecord>()!;
        // Taken before the wait, while the HUD that counts the time is still in place.
        var played = HudMenuListener.Instance!.playSeconds;
        Assert.True(Host.RunUntil(() => GameObject.FindWithTag(Tags.ClearMenu) != null, 600));
        Host.Frame();

        var shown = GameObject.FindObjectOfType<ResultMenuFigures>()!.shown;
        // The time is replaced before the comparison because the run may go on a few frames after
        // the reading; the next line checks the real value within a tenth of a second.
        Assert.Equal(new RunFigures(2, 1, record.accuracy, played, 23f, 500), shown with { seconds = played });
        Assert.InRange(shown.seconds, 5f, 5.1f);
        Assert.Equal((2, 1, 23f), (record.kills, record.headShots, record.damageTaken));
        string Cell(string name) => UiTest.Require("LevelClearMenu/Card/Figures/" + name + "/Value").GetComponent<Text>()!.text;
        Assert.Equal(["2", "1", "0%", "0:05", "23", "$500"], new[] { "Kills", "HeadShots", "Accuracy", "Time", "Damage", "Cash" }.Select(Cell));
        Assert.Equal("New best time!", UiTest.Require("LevelClearMenu/Card/BestTime").GetComponent<Text>()!.text);
        Assert.Equal(shown.seconds, RunFigures.BestTime(1));

        // A slower run keeps the best; the grid shows it.
        Assert.False(RunFigures.OfferBestTime(1, shown.seconds + 10f));
        Constants.sceneToLoad = 1;
        Enter(SceneNames.MainMenu);
        Templates.Instantiate(TemplatePaths.LevelSelectionMenu);
        Host.RunFrames(2);
        var grid = Game.Menus.LevelSelectionListener.Instance!.lockArray;
        Assert.Equal("Best 0:05", grid[0]!.transform.Find("Best")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("", grid[1]!.transform.Find("Best")!.gameObject.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The first wave comes after 5 seconds and has three soldiers, whose deaths and cleared wave
    /// pay 110 in all. With 5.1 seconds before and 1 second after the kills, the time must lie just
    /// above 6 seconds.
    /// </summary>
    [Fact]
    public void The_fail_menu_shows_the_run_and_in_survival_the_cash_its_waves_paid()
    {
        // Automatic fire off: the player fires no round of their own at the wave.
        Prefs.SetInt(SavedKeys.AutoOn, 0);
        StartSurvival();
        Host.RunSeconds(5.1);
        CalmEnemies();
        foreach (var e in Enemies()) Kill(e);
        Host.RunSeconds(1);
        // Reports the death directly, so no damage is added to the figures.
        KitHooks.PlayerDied();
        Assert.True(Host.RunUntil(() => GameObject.FindWithTag(Tags.FailedMenu) != null, 600));
        Host.Frame();

        var shown = GameObject.FindObjectOfType<ResultMenuFigures>()!.shown;
        Assert.Equal((3, 0, 110), (shown.kills, shown.headShots, shown.cashEarned));
        Assert.InRange(shown.seconds, 6f, 6.3f);
    }

    /// <summary>
    /// NaN compares false with every number, so a plain "is it faster" test would keep it forever.
    /// It has to be read as no time at all, which lets 42 in. A time of 0 is refused although it is
    /// less than 42, and the clock cuts off fractions: 65.9 seconds read 1:05.
    /// </summary>
    [Fact]
    public void A_damaged_best_time_counts_as_none_and_is_replaced_by_the_next_clear()
    {
        Prefs.SetFloat(SavedKeys.BestTime(2), float.NaN);
        Assert.Null(RunFigures.BestTime(2));
        Assert.True(RunFigures.OfferBestTime(2, 42f));
        Assert.Equal(42f, RunFigures.BestTime(2));
        Assert.False(RunFigures.OfferBestTime(2, 0f));
        Assert.Equal("1:05", RunFigures.Clock(65.9f));
    }
}
