/*
 * Checks the energy display, its refill countdown and the packed date that records when the game
 * was last left. Each display test seeds the saved energy and quit date first, then builds a
 * display, and only then runs frames, because the display reads those values when it starts on its
 * first frame. Frames move a manual clock, so minutes of countdown pass without waiting and the
 * asserted dates are exact. The packed date tests at the end use clocks and numbers of their own
 * to pin the stored format.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests.Economy;

/// <summary>The energy display and its countdown on the engine's clock (a local zone two hours east of UTC).</summary>
public class EnergyTests : GameTest
{
    private static readonly DateTime Utc = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// Utc is 09:30, so local time starts at 11:30; a mix-up of the two zones would show as a
    /// two-hour error in the dates compared below.
    /// </summary>
    private readonly ManualClock _clock = new(Utc, TimeSpan.FromHours(2));

    public EnergyTests()
    {
        Clock.Current = _clock;
        Host.MovesClock = true;
    }

    private sealed record Display(EnergyManager manager, Text timer, Text energy, Image[] icons);

    /// <summary>An energy display with its texts and ten icons, started on the next frame.</summary>
    private static Display Build()
    {
        // The texts, bar and icons exist before the manager is added, and the manager arrives with
        // its fields already set. Ten icons match the cap of ten in the "10/10" text.
        var root = GameObject.CreateUI("Energy");
        Text NewText(string name) => GameObject.CreateUI(name, root).AddComponent<Text>();
        var icons = Enumerable.Range(0, 10).Select(i => GameObject.CreateUI("Icon" + i, root).AddComponent<Image>()).ToArray();
        var manager = root.AddComponent(new EnergyManager
        {
            timer = NewText("Timer"), energyText = NewText("Count"), progressText = NewText("Progress"),
            progressFillImage = GameObject.CreateUI("Bar", root).AddComponent<Image>(), Energy = icons,
        });
        return new Display(manager, manager.timer!, manager.energyText!, icons);
    }

    /// <summary>
    /// Must run before the frame that starts the display. A negative span puts the quit date in the
    /// future, which stands for a clock that was set back.
    /// </summary>
    private void QuitAgo(TimeSpan elapsed) =>
        Prefs.SetString(SavedKeys.SysString, PackedDate.PackLocal(_clock.Now - elapsed).ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void First_run_seeds_ten_points_and_the_quit_date_and_the_countdown_stays_hidden()
    {
        var d = Build();
        Host.Frame();
        Assert.Equal(10, Prefs.GetInt(SavedKeys.TotalEnergy));
        // This run had no saved quit date, so the stored one can only come from the display's
        // start.
        Assert.Equal(_clock.Now, PackedDate.Parse(Prefs.GetString(SavedKeys.SysString)));
        Assert.Equal("10/10", d.energy.text);
        Assert.All(d.icons, i => Assert.True(i.gameObject.activeSelf));
        Assert.False(d.timer.gameObject.activeSelf);
        Assert.True(d.manager.stop);
    }

    [Fact]
    public void Thirty_seconds_after_quit_the_countdown_starts_at_half_a_minute_and_refills_the_tenth_point()
    {
        Prefs.SetInt(SavedKeys.TotalEnergy, 9);
        // The countdown starts from the elapsed time itself: 30 seconds away gives 0:30. The runs
        // below add up to 29.75 s, where the point is still missing, and then 30.75 s, where it
        // has been paid.
        QuitAgo(TimeSpan.FromSeconds(30));
        var d = Build();
        Host.RunSeconds(0.25);
        Assert.Equal("0:30", d.timer.text);
        Assert.Equal("9/10", d.energy.text);
        Assert.False(d.icons[9].gameObject.activeSelf);
        Host.RunSeconds(29.5);
        Assert.Equal(9, Prefs.GetInt(SavedKeys.TotalEnergy));
        Host.RunSeconds(1);
        Assert.Equal(10, Prefs.GetInt(SavedKeys.TotalEnergy));
        Assert.Equal("10/10", d.energy.text);
        Assert.False(d.timer.gameObject.activeSelf);
        // Twenty more minutes cover two whole periods; the count staying at 10 shows that the
        // countdown halts at the cap.
        Host.RunSeconds(20 * 60);
        Assert.Equal(10, Prefs.GetInt(SavedKeys.TotalEnergy));
    }

    /// <summary>
    /// Hours are dropped and minutes count within their ten: 1 h 23 min 45 s gives 3:45. When that
    /// leaves 0:00, one point is paid on the first frame and the countdown restarts at 9:59. So 2 h
    /// 40 min pays a single point, and a negative span behaves like zero.
    /// </summary>
    public static TheoryData<double, int, int, string> Seeds => new()
    {
        // seconds since the quit (negative: clock set back), energy before, energy after the first frame, countdown at 0.25 s
        { 20 * 60 + 0.3, 5, 6, "9:59" },
        { 2 * 3600 + 40 * 60, 3, 4, "9:59" },
        { -5 * 60, 2, 3, "9:59" },
        { 3600 + 23 * 60 + 45, 4, 4, "3:45" },
        { 7 * 60 + 5, 9, 9, "7:05" },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_first_countdown_is_seeded_from_the_minutes_and_seconds_since_the_quit(double seconds, int before, int after, string countdown)
    {
        Prefs.SetInt(SavedKeys.TotalEnergy, before);
        QuitAgo(TimeSpan.FromSeconds(seconds));
        var d = Build();
        Host.Frame();
        Assert.Equal(after, Prefs.GetInt(SavedKeys.TotalEnergy));
        Host.RunSeconds(0.25);
        Assert.Equal(countdown, d.timer.text);
    }

    [Fact]
    public void A_full_period_refills_one_point_after_nearly_ten_minutes()
    {
        Prefs.SetInt(SavedKeys.TotalEnergy, 7);
        // Thirty minutes leaves 0:00 within the ten, so the first frame pays the eighth point. The
        // next one must then fall between 589 s and 591 s later.
        QuitAgo(TimeSpan.FromMinutes(30));
        Build();
        Host.Frame();
        Assert.Equal(8, Prefs.GetInt(SavedKeys.TotalEnergy));
        Host.RunSeconds(9 * 60 + 49);
        Assert.Equal(8, Prefs.GetInt(SavedKeys.TotalEnergy));
        Host.RunSeconds(2);
        Assert.Equal(9, Prefs.GetInt(SavedKeys.TotalEnergy));
    }

    [Fact]
    public void Energy_above_the_cap_shows_the_full_row_and_no_countdown()
    {
        // The saved 15 is shown as it stands and not cut to the cap.
        Prefs.SetInt(SavedKeys.TotalEnergy, 15);
        QuitAgo(TimeSpan.FromMinutes(3));
        var d = Build();
        Host.Frame();
        Assert.Equal("15/10", d.energy.text);
        Assert.All(d.icons, i => Assert.True(i.gameObject.activeSelf));
        Assert.False(d.timer.gameObject.activeSelf);
    }

    [Fact]
    public void Spending_shows_the_new_count_at_once_but_keeps_shown_icons_and_a_halted_countdown()
    {
        var d = Build();
        Host.Frame();
        Prefs.SetInt(SavedKeys.TotalEnergy, 9);
        d.manager.UpdateEnergy();
        // Twelve minutes is longer than a whole period, so a running countdown would have paid the
        // point back. It was halted when the display started full, and UpdateEnergy only redraws
        // the text.
        Host.RunSeconds(12 * 60);
        Assert.Equal("9/10", d.energy.text);
        Assert.True(d.icons[9].gameObject.activeSelf);
        Assert.Equal(9, Prefs.GetInt(SavedKeys.TotalEnergy));
    }

    [Fact]
    public void A_damaged_quit_date_counts_as_now_with_one_warning_and_is_rewritten_at_quit()
    {
        Prefs.SetInt(SavedKeys.TotalEnergy, 4);
        Prefs.SetString(SavedKeys.SysString, "12:30 yesterday");
        Build();
        Host.RunSeconds(1);
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("sysString", StringComparison.Ordinal));
        // Unreadable text gives an elapsed time of zero, which is the 0:00 case: one point at
        // once, 4 to 5.
        Assert.Equal(5, Prefs.GetInt(SavedKeys.TotalEnergy));
        // The clock moves on a minute, so the date checked below must have been written at
        // shutdown and not at start.
        Host.RunSeconds(60);
        FrameLoop.Shutdown();
        Assert.Equal(_clock.Now, PackedDate.Parse(Prefs.GetString(SavedKeys.SysString)));
    }

    [Fact]
    public void A_second_live_display_skips_its_start_but_both_write_the_quit_date()
    {
        var first = Build();
        Host.Frame();
        var second = Build();
        Host.Frame();
        Assert.Same(first.manager, EnergyManager.instance);
        Assert.Equal("", second.energy.text);
        // The first display's start already wrote the key; deleting it makes sure that what is
        // found afterwards was written by the shutdown.
        Prefs.DeleteKey(SavedKeys.SysString);
        FrameLoop.Shutdown();
        Assert.True(Prefs.HasKey(SavedKeys.SysString));
    }

    /// <summary>
    /// The percentage is rounded to a whole number: 1/15 is 6.67 and shows 7%, 14/15 is 93.3 and
    /// shows 93%.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0%")]
    [InlineData(1, 1f / 15f, "7%")]
    [InlineData(3, 0.2f, "20%")]
    [InlineData(14, 14f / 15f, "93%")]
    [InlineData(15, 1f, "100%")]
    public void Progress_is_the_unlocked_share_of_fifteen_levels(int unlocked, float fill, string percent)
    {
        Assert.Equal((fill, percent), EnergyManager.Progress(unlocked));
    }

    [Fact]
    public void The_store_button_opens_the_store_even_without_its_sounds()
    {
        var opened = 0;
        // The registered factory counts how often the store panel is built; no audio is set up in
        // this test.
        Templates.Register(TemplatePaths.StoreMenu, () => { opened++; return new GameObject("Store"); });
        Build().manager.Store();
        Assert.Equal(1, opened);
    }
}

/// <summary>
/// Pins the number format of the saved dates: the top two bits carry the date's kind and the lower
/// 62 bits its ticks. Changing it would make quit dates in existing saves unreadable.
/// </summary>
public class PackedDateTests : GameTest
{
    [Fact]
    public void A_local_date_is_stored_as_utc_ticks_with_the_top_bit_set_and_read_back_in_the_local_zone()
    {
        var clock = new ManualClock(new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(-5));
        Clock.Current = clock;
        var packed = PackedDate.PackLocal(clock.Now);
        // The top bit marks a local date and is also the sign bit, so the packed number is
        // negative. Masking off the top two bits leaves the UTC ticks, 12:00, although the local
        // clock shows 07:00.
        Assert.True(packed < 0);
        Assert.Equal(clock.UtcNow.Ticks, packed & 0x3FFF_FFFF_FFFF_FFFFL);
        Assert.Equal(clock.Now, PackedDate.Parse(PackedDate.NowText()));
        // The same value read where the zone is two hours east of UTC shows that zone's time.
        clock.UtcOffset = TimeSpan.FromHours(2);
        Assert.Equal(new DateTime(2026, 7, 1, 14, 0, 0), PackedDate.Parse(packed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Top bits 01 mean UTC and 00 mean unspecified. The ticks stay below the two kind bits, so
    /// joining them with an OR changes neither part, and no zone shift is applied on reading.
    /// </summary>
    [Theory]
    [InlineData(0x4000_0000_0000_0000L | 638_000_000_000_000_000L, DateTimeKind.Utc)]
    [InlineData(638_000_000_000_000_000L, DateTimeKind.Unspecified)]
    public void Utc_and_unspecified_kinds_are_taken_as_they_are(long packed, DateTimeKind kind)
    {
        var date = PackedDate.Parse(packed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(638_000_000_000_000_000L, date!.Value.Ticks);
        Assert.Equal(kind, date.Value.Kind);
    }

    /// <summary>
    /// The third text is too large for a 64-bit number. The last is 2^62 - 1: it parses as a
    /// number, but its ticks lie beyond the largest date.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999")]
    [InlineData("4611686018427387903")]
    public void Text_that_is_no_packed_date_gives_none(string text) => Assert.Null(PackedDate.Parse(text));
}
