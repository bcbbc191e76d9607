/*
 * Checks the engine's clock, input, sound volumes and application calls on a headless host. Each
 * test writes static engine state or a component's properties, lets frames pass where time
 * matters, and reads the result back. Input written between frames shows in the getters after the
 * next frame, so the order of writes and frames is part of what is tested. The tests leave the
 * statics changed and rely on EngineTest for a fresh state.
 */
using System.Numerics;

namespace Brastow.Engine.Tests;

public class TimeTests : EngineTest
{
    [Theory]
    [InlineData(1.0 / 60, 1f, 1f / 60)]
    [InlineData(1.0 / 60, 0f, 0f)]
    [InlineData(1.0 / 60, 2f, 2f / 60)]
    [InlineData(5.0, 1f, Time.DefaultMaximumDeltaTime)] // a stall is capped
    public void Game_delta_is_capped_real_delta_times_scale(double real, float scale, float expected)
    {
        Time.timeScale = scale;
        FrameLoop.Step(real);
        Assert.Equal(expected, Time.deltaTime, 5);
        // Real time takes the whole step, neither capped nor scaled: 5 s stays 5 s, and a time
        // scale of 0 still adds 1/60 s.
        Assert.Equal((float)real, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void Manual_clock_moves_local_and_utc_dates_together()
    {
        // The two-hour offset carries 23:30 on the 22nd in UTC to 01:30 on the 23rd locally, so a
        // mix-up of the two shows in the day as well.
        var clock = new ManualClock(new DateTime(2026, 12, 22, 23, 30, 0), TimeSpan.FromHours(2));
        Clock.Current = clock;
        Assert.Equal(new DateTime(2026, 12, 23, 1, 30, 0), Clock.Now);
        clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(new DateTime(2026, 12, 25, 23, 30, 0), Clock.UtcNow);
        // DateTime equality ignores the kind, so it needs its own check; the start above was given
        // without one.
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);
    }

    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(true, 90.0)]
    public void A_host_that_moves_the_clock_moves_the_dates_with_its_frames(bool moves, double expectedSeconds)
    {
        var start = new DateTime(2026, 12, 22, 23, 59, 0, DateTimeKind.Utc);
        Clock.Current = new ManualClock(start);
        Host.MovesClock = moves;
        Time.timeScale = 0f; // the date is the calendar's, not the game's
        Host.RunSeconds(90);
        // With MovesClock off, the same 90 s of frames must leave the date where it was.
        Assert.Equal(expectedSeconds, (Clock.UtcNow - start).TotalSeconds, 6);
    }
}

public class InputTests : EngineTest
{
    [Fact]
    public void Keys_are_down_for_one_frame_then_held_then_up()
    {
        Input.SetKey(Key.Escape, true);
        Host.Frame();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.backPressed);
        // Nothing is written before this frame, so the key stays held by its last state and only
        // the down flag goes away.
        Host.Frame();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        Input.SetKey(Key.Escape, false);
        Host.Frame();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
    }

    /// <summary>
    /// <paramref name="writes"/>: what the host writes before each frame, + down and - up, frames apart by spaces; after
    /// them it writes the last state again every frame, as the window does. <paramref name="seen"/>: each frame's
    /// input, D went down (and held), H held, U came up, . nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "+-", "DU..")] // pressed and let go between two frames: one press, then up
    [InlineData(false, "+", "DHHH")] // held: one press, however often the state is written
    [InlineData(false, "+ -+", "DUDH")] // a held key let go and pressed again between two frames
    [InlineData(false, "+ -+-", "DUDU.")]
    [InlineData(false, "+-+-", "DUDU.")] // two taps between two frames
    [InlineData(false, "+-+-+-+-+-", "DUDU..")] // five: the extra ones merge rather than lag on
    [InlineData(false, "+ + -", "DHU.")]
    [InlineData(true, "+-", "DU..")]
    [InlineData(true, "+", "DHHH")]
    [InlineData(true, "+ -+", "DUDH")]
    public void Every_change_between_two_frames_is_seen_one_a_frame(bool mouse, string writes, string seen)
    {
        Action<bool> set = mouse ? down => Input.SetMouseButton(MouseButton.Right, down) : down => Input.SetKey(Key.R, down);
        char Seen()
        {
            var (held, down, up) = mouse
                ? (Input.GetMouseButton(MouseButton.Right), Input.GetMouseButtonDown(MouseButton.Right), Input.GetMouseButtonUp(MouseButton.Right))
                : (Input.GetKey(Key.R), Input.GetKeyDown(Key.R), Input.GetKeyUp(Key.R));
            // A press must count as held in its own frame too, which is why D is tested before H
            // below.
            Assert.False(down && !held);
            return down ? 'D' : up ? 'U' : held ? 'H' : '.';
        }

        var frames = writes.Split(' ');
        var state = false;
        var shown = "";
        // Runs one frame for each letter of seen, often more than writes has, so that waiting
        // changes come out. For "+ -+" the second frame gets both changes but shows only U, the
        // third shows the D left over, and the fourth H.
        for (var f = 0; f < seen.Length; f++)
        {
            if (f < frames.Length)
                foreach (var c in frames[f]) set(state = c == '+');
            else set(state);
            Host.Frame();
            shown += Seen();
        }
        Assert.Equal(seen, shown);
    }

    [Fact]
    public void A_tap_let_go_when_focus_is_lost_is_dropped()
    {
        Input.SetKey(Key.Enter, true);
        Input.SetKey(Key.Enter, false);
        // Both changes of the tap still wait for a frame here; without this call the next frame
        // would show the press, as in the "+-" rows above.
        Input.ReleaseAll();
        Host.Frame();
        Assert.False(Input.GetKeyDown(Key.Enter));
        Assert.False(Input.GetKey(Key.Enter));
    }

    [Fact]
    public void Touches_follow_the_left_button()
    {
        // This first frame sets the base for the delta: from (10, 10) to (15, 12) gives (5, 2).
        Input.SetPointer(new Vector2(10, 10));
        Host.Frame();
        Assert.Equal(0, Input.touchCount);
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetPointer(new Vector2(15, 12));
        Host.Frame();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(5, 2), Input.mouseDelta);
        Input.SetPointer(new Vector2(20, 12));
        Host.Frame();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Frame();
        // The touch stays readable for the frame in which it ends; the count falls to 0 one frame
        // later.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Host.Frame();
        Assert.Equal(0, Input.touchCount);
    }
}

public class AudioModelTests : EngineTest
{
    [Fact]
    public void Source_keeps_its_state_headless()
    {
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.clip = new AudioClip("c", new float[44100]); // 1 s
        src.Play();
        // At 60 frames a second this plays half the clip. The pause adds nothing, and the 40
        // frames after it make 70, past the 60 the clip lasts.
        Host.RunFrames(30);
        Assert.True(src.isPlaying);
        src.Pause();
        var pausedAt = src.time;
        Host.RunFrames(30);
        Assert.Equal(pausedAt, src.time);
        src.UnPause();
        Host.RunFrames(40);
        Assert.False(src.isPlaying); // ran off the end without loop

        src.loop = true;
        var before = src.PlayCount;
        src.Play();
        Host.RunFrames(120);
        Assert.True(src.isPlaying);
        // Two seconds of a looping one-second clip count as one play: the Play call raises the
        // count, the passes of the loop do not.
        Assert.Equal(before + 1, src.PlayCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    public void Volumes_are_clamped(float set, float expected)
    {
        var src = new GameObject("s").AddComponent<AudioSource>();
        // Source and listener must each clamp by themselves, so both get the same value.
        src.volume = set;
        AudioListener.volume = set;
        Assert.Equal(expected, src.volume);
        Assert.Equal(expected, AudioListener.volume);
    }

    [Theory]
    // bus, source volume, bus volume, master, follows the master, listener → heard at
    [InlineData(AudioBus.Music, 1f, 0.5f, 0.5f, true, 1f, 0.25f)]
    [InlineData(AudioBus.Music, 0.5f, 0.5f, 0.5f, false, 1f, 0.25f)] // the master is in its own volume already
    [InlineData(AudioBus.Effects, 0.8f, 1f, 1f, true, 0f, 0f)] // the listener silenced at a player's death
    [InlineData(AudioBus.Voices, 1f, 0.3f, 1f, true, 1f, 0.3f)]
    public void A_source_is_heard_at_its_volume_times_its_bus_the_master_and_the_listener(AudioBus bus, float volume, float busVolume, float master, bool followsMaster, float listener, float heard)
    {
        var src = new GameObject("s").AddComponent<AudioSource>();
        (src.bus, src.volume, src.followsMaster) = (bus, volume, followsMaster);
        AudioMixer.SetVolume(bus, busVolume);
        AudioMixer.master = master;
        AudioListener.volume = listener;
        // Row one gives 1 × 0.5 × 0.5 × 1 = 0.25. Row two leaves the master out, so 0.5 × 0.5 is
        // 0.25 as well; counting the master would give 0.125.
        Assert.Equal(heard, AudioMixer.Gain(src), 0.0001f);
        // Only its own bus reaches it.
        foreach (var other in Enum.GetValues<AudioBus>().Where(b => b != bus)) AudioMixer.SetVolume(other, 0f);
        Assert.Equal(heard, AudioMixer.Gain(src), 0.0001f);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    public void Mix_volumes_stay_between_0_and_1(float set, float kept)
    {
        // NaN fails comparisons with both limits, so a plain clamp would let it through; it has to
        // become 1.
        AudioMixer.master = set;
        AudioMixer.SetVolume(AudioBus.Music, set);
        Assert.Equal(kept, AudioMixer.master);
        Assert.Equal(kept, AudioMixer.Volume(AudioBus.Music));
    }
}

public class ApplicationTests : EngineTest
{
    [Theory]
    [InlineData("https://example.com/brastow", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        var browser = new RecordingBrowser();
        Application.Browser = browser;
        // The returned flag and the recorded links must agree, and a refused link gives false
        // rather than an exception, the empty one included.
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
    }

    [Fact]
    public void Reset_returns_engine_statics_to_their_initial_values()
    {
        // Each value is first moved off its initial one, otherwise a reset that skipped it would
        // still pass.
        Time.timeScale = 0f;
        Application.isDebugBuild = true;
        Prefs.SetInt("x", 1);
        new GameObject("left-over");
        QualitySettings.SetQualityLevel(2);
        ProcessState.Reset();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Application.isDebugBuild);
        Assert.False(Prefs.HasKey("x"));
        Assert.Null(GameObject.Find("left-over"));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Quit_is_reported_once()
    {
        var count = 0;
        Application.quitRequested += () => count++;
        // Quit returns to its caller, so a second call is possible; it must not raise the event
        // again.
        Application.Quit();
        Application.Quit();
        Assert.Equal(1, count);
        Assert.True(Application.isQuitting);
    }
}
