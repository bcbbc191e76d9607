/*
 * Runs a level's calm and combat music through their states and checks LevelMusic's combat flag,
 * intensity and source volumes against simulated time. One test drives the change by switching the
 * soldiers' EnemyAI off and on again; the other pauses the music through the ad messages and then
 * leaves the scene. Both start the level with MissionTest's helpers, and time advances as Host
 * runs frames.
 */
using Brastow.Engine;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Tests.Missions;

/// <summary>A level's music and air: calm until a soldier is alerted, combat then, calm again once they are quiet.</summary>
public class LevelSoundTests : MissionTest
{
    [Fact]
    public void The_music_rises_to_combat_when_a_soldier_is_alerted_and_settles_back_after_the_hold()
    {
        StartStory(1);
        var music = Assert.Single(GameObject.FindObjectsOfType<LevelMusic>());
        // A million hit points keep the player alive while the alerted soldier may fire, since the
        // player's death mutes the listener and removes the player.
        GameObject.FindWithTag(Tags.Player)!.GetComponent<FpsPlayer>()!.hitPoints = 1e6f;
        // The test level's soldiers see the player at once: quiet them, and let the music settle.
        var soldier = GameObject.FindObjectsOfType<EnemyAI>().First();
        CalmEnemies();
        Host.RunSeconds(music.holdSeconds + music.fallSeconds + 0.5);
        Assert.False(music.inCombat);
        Assert.Equal(0f, music.intensity);
        Assert.True(music.calm!.isPlaying && music.combat!.isPlaying);
        Assert.Equal((AudioBus.Music, AudioBus.Music), (music.calm.bus, music.combat.bus));
        // Both sources keep playing, so the state shows in their volumes: intensity 0 means calm
        // at CalmVolume and combat at 0.
        Assert.Equal((LevelMusic.CalmVolume, 0f), (music.calm.volume, music.combat.volume));
        Assert.True(GameObject.FindObjectOfType<LevelAmbience>()!.wind!.isPlaying);

        soldier.enabled = true;
        soldier.Alert(GameObject.FindWithTag(Tags.Player)!.transform.position);
        Host.Frame();
        Assert.True(music.inCombat);
        Host.RunSeconds(music.riseSeconds * 0.5);
        Assert.InRange(music.intensity, 0.3f, 0.7f);
        // 0.5 and 0.6 of the rise add up to 1.1, so the intensity must have stopped at exactly 1.
        Host.RunSeconds(music.riseSeconds * 0.6);
        Assert.Equal(1f, music.intensity);
        Assert.Equal(LevelMusic.CombatVolume, music.combat.volume, 0.001f);
        Assert.True(music.calm.volume < 0.001f);
        Assert.True(LogSink.Contains("Music: combat."));

        // Every soldier quiet: the combat music holds, then falls away.
        CalmEnemies();
        Host.RunSeconds(music.holdSeconds - 0.5);
        Assert.True(music.inCombat);
        Host.RunSeconds(0.5 + music.fallSeconds + 0.2);
        Assert.False(music.inCombat);
        Assert.Equal(0f, music.intensity);
        Assert.Equal(LevelMusic.CalmVolume, music.calm.volume, 0.001f);
    }

    [Fact]
    public void Survival_has_the_level_music_once_an_ad_holds_it_and_a_new_scene_stops_it()
    {
        StartSurvival();
        var music = Assert.Single(GameObject.FindObjectsOfType<LevelMusic>());
        // Kept in a local because the LevelMusic is gone after the scene change, while its source
        // must still be checked then.
        var calm = music.calm!;
        Assert.True(calm.isPlaying);
        Ostrel.MessageManager.main.PostNotification(Ostrel.AdvertisementManager.PauseMusicMessageID, null, null);
        Assert.True(calm.isPaused && music.combat!.isPaused);
        Ostrel.MessageManager.main.PostNotification(Ostrel.AdvertisementManager.UnpauseMusicMessageID, null, null);
        Host.Frame();
        Assert.True(calm.isPlaying && music.combat.isPlaying);
        Enter(SceneNames.MainMenu);
        Assert.Empty(GameObject.FindObjectsOfType<LevelMusic>());
        Assert.DoesNotContain(calm, AudioSource.All.Where(s => s.isPlaying));
    }
}
