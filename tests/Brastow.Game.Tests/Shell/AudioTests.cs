/*
 * Checks the audio manager's volume, lookup, restart and single-instance rules, and the slider
 * that drives the music volume. The first class mostly builds small managers from made-up sounds,
 * so each rule shows on the sources the manager gives them. The second uses the game's configured
 * sounds and a real slider, and compares the source's volume with the slider's value after a frame
 * has run.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Setup;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests;

public class AudioManagerTests : GameTest
{
    /// <summary>
    /// The sounds are set before the component is added, so the manager already has them when it
    /// joins the object.
    /// </summary>
    private AudioManager NewManager(params Sound[] sounds)
    {
        var go = new GameObject("AM");
        return go.AddComponent(new AudioManager { sounds = sounds });
    }

    /// <summary>
    /// The clip is 22050 samples at 22050 per second, which is one second of silence.
    /// </summary>
    private static Sound S(string name, float volume = 1f) =>
        new() { name = name, clip = new AudioClip(name, new float[22050], 22050), volume = volume };

    [Fact]
    public void Master_volume_then_music_volume_leaves_music_apart()
    {
        var m = NewManager(S("mainmenu"), S("buttonclick", 0.7f), S("back"));
        // The order matters: the master volume is written to every source, and the music's own
        // volume then replaces it. The button's configured 0.7 is overwritten, not scaled, so it
        // ends at 0.5 and not 0.35.
        m.SetMasterVolume(0.5f);
        m.SetBgMusicVolume("mainmenu", 0.045f);
        Assert.Equal(0.045f, m.sounds[0].source!.volume);
        Assert.Equal(0.5f, m.sounds[1].source!.volume);
        Assert.Equal(0.5f, m.sounds[2].source!.volume);
    }

    [Fact]
    public void Lookup_is_exact_and_first_match_wins()
    {
        // Two equal names test that the first wins, and the capital B tests that case counts.
        var m = NewManager(S("back"), S("back"), S("Back"));
        m.Play("back");
        Assert.True(m.sounds[0].source!.isPlaying);
        Assert.False(m.sounds[1].source!.isPlaying);
        Assert.False(m.sounds[2].source!.isPlaying);
        m.Play("nothing"); // returns normally
        m.Stop("nothing");
        m.SetBgMusicVolume("nothing", 0.1f);
        Assert.True(LogSink.Contains("nothing", LogLevel.Warning));
    }

    [Fact]
    public void Play_restarts_a_playing_sound_and_sources_start_silent()
    {
        var m = NewManager(S("mainmenu"));
        var src = m.sounds[0].source!;
        Assert.False(src.isPlaying);
        m.Play("mainmenu");
        // Playback must have moved on first, or a time of 0 after the second Play would prove
        // nothing.
        Host.RunFrames(20);
        Assert.True(src.time > 0.2f);
        m.Play("mainmenu");
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_playing_across_scene_loads()
    {
        // Loading this scene builds a rival manager, which should give way to the one that is
        // already playing.
        SceneManager.Register("Extra", 9, () => NewManager(S("mainmenu")));
        var first = NewManager(S("mainmenu"));
        first.Play("mainmenu");
        SceneManager.LoadScene("Extra");
        Host.RunFrames(2);
        Assert.Same(first, AudioManager.Instance);
        Assert.Single(GameObject.FindObjectsOfType<AudioManager>());
        Assert.True(first.sounds[0].source!.isPlaying);
        Assert.False(first.gameObject.IsDestroyed);
    }

    [Fact]
    public void Every_sound_name_the_game_uses_is_configured()
    {
        var names = SoundBank.CreateSounds().Select(s => s.name).ToList();
        // Both lists are sorted and compared whole, so a missing, extra or doubled name fails.
        Assert.Equal(SoundNames.All.OrderBy(n => n), names.OrderBy(n => n));
        Assert.True(SoundBank.CreateSounds().Single(s => s.name == SoundNames.MainMenu).loop);
    }
}

public class BgMusicValueChangeTests : GameTest
{
    [Fact]
    public void Slider_drives_the_named_music_volume_from_its_first_frame_and_every_frame_after()
    {
        Scenes.CreateAudioManager();
        var ui = GameObject.CreateUI("MusicSlider");
        ui.rectTransform!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 30));
        ui.AddComponent<Image>(); // the track takes the pointer
        var slider = ui.AddComponent<Slider>();
        slider.value = 0.3f;
        ui.AddComponent(new BgMusicValueChange { musicName = SoundNames.MainMenu });
        Host.Frame();
        Assert.Equal(0.3f, SourceOf(SoundNames.MainMenu).volume, 4);
        Assert.Equal(1f, SourceOf(SoundNames.ButtonClick).volume);

        UiTest.DragSlider(Host.Frame, "MusicSlider", 0.8f);
        Host.Frame();
        // The drag is compared with the value the slider really took, as it need not land on
        // exactly 0.8.
        Assert.Equal(slider.value, SourceOf(SoundNames.MainMenu).volume, 4);
        Assert.True(slider.value > 0.7f);
    }
}
