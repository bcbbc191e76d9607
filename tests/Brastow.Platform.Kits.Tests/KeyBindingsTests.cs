/*
 * Exercises the static key binding table through its public calls and through the input source
 * that reads it. Bindings are changed with Rebind, or planted as saved text in Prefs and read with
 * Load, and then checked slot by slot, by the actions a source reports, or by the warnings logged.
 * Each action has a primary and an alternate slot. The table, the preferences and the input state
 * are shared by the whole process, so the class builds on a base that starts each test fresh.
 */
using Brastow.Engine;

namespace Brastow.Kits.Tests;

/// <summary>The player's key bindings: defaults, rebinding with swaps, reserved keys, saving, and damaged saved values.</summary>
public class KeyBindingsTests : Brastow.Testing.FreshProcessTest
{
    /// <summary>
    /// Runs one frame with the given input down and reads the source before letting go, so that
    /// one-frame presses are still visible. The second frame lets the release register, so the next
    /// call starts with nothing held.
    /// </summary>
    private PlayerActions Frame(IPlayerInputSource source, Action press)
    {
        press();
        Host.Frame();
        var a = source.Read();
        Input.ReleaseAll();
        Host.Frame();
        return a;
    }

    [Fact]
    public void A_rebind_takes_effect_at_once_for_a_source_already_reading()
    {
        // The same source is used before and after the rebinds, so a source that copied the
        // bindings when it was built would fail here.
        var input = new KeyboardMouseInput();
        Assert.True(Frame(input, () => Input.SetMouseButton(MouseButton.Left, true)).firePressed);
        Assert.True(Frame(input, () => Input.SetKey(Key.Space, true)).jump);

        KeyBindings.Rebind(PlayerAction.Fire, BindingSlot.Primary, InputControl.Of(MouseButton.Right));
        KeyBindings.Rebind(PlayerAction.Jump, BindingSlot.Primary, InputControl.Of(Key.F));

        // The new control must work and the old one must stop working, which shows that the
        // binding was replaced and not added to.
        Assert.True(Frame(input, () => Input.SetMouseButton(MouseButton.Right, true)).fire);
        Assert.False(Frame(input, () => Input.SetMouseButton(MouseButton.Left, true)).fire);
        Assert.True(Frame(input, () => Input.SetKey(Key.F, true)).jump);
        Assert.False(Frame(input, () => Input.SetKey(Key.Space, true)).jump);
        Assert.Equal("Right Mouse", KeyBindings.DisplayName(PlayerAction.Fire));
        Assert.Equal("F", KeyBindings.DisplayName(PlayerAction.Jump));
    }

    [Theory]
    // A control another action holds: the two swap, and the message names both.
    [InlineData(PlayerAction.Jump, BindingSlot.Primary, Key.LeftShift, true, PlayerAction.Sprint, "Sprint now uses Space")]
    // Into an empty slot from an action that keeps its other key: it moves.
    [InlineData(PlayerAction.Reload, BindingSlot.Alternate, Key.Up, true, PlayerAction.MoveForward, "Up Arrow moved from Move forward to Reload.")]
    // Into an empty slot from an action that has no other key: refused, as it would leave that action with none.
    [InlineData(PlayerAction.Reload, BindingSlot.Alternate, Key.G, false, null, "G is the only key of Grenade; give Grenade another key first.")]
    // A free key: just bound.
    [InlineData(PlayerAction.Medikit, BindingSlot.Primary, Key.F5, true, null, "Medikit: F5.")]
    // Escape and the window's full-screen key are never bound; the pause keeps Escape.
    [InlineData(PlayerAction.Jump, BindingSlot.Primary, Key.Escape, false, null, "Esc is the back key")]
    [InlineData(PlayerAction.Fire, BindingSlot.Alternate, Key.F11, false, null, "kept for full screen")]
    [InlineData(PlayerAction.Pause, BindingSlot.Primary, Key.K, false, null, "Esc always pauses")]
    public void Rebinding_swaps_conflicts_and_refuses_reserved_keys_and_leaving_an_action_keyless(PlayerAction action, BindingSlot slot, Key key, bool accepted, PlayerAction? swapped, string message)
    {
        var before = KeyBindings.Get(action, slot);
        // The holder has to be looked up before the rebind, because afterwards the key belongs to
        // the new action. Rows that expect no swap leave this null and skip the later check.
        var holderBefore = swapped is { } s ? KeyBindings.Find(InputControl.Of(key)) : null;
        var result = KeyBindings.Rebind(action, slot, InputControl.Of(key));

        Assert.Equal(accepted, result.accepted);
        Assert.Equal(swapped, result.swappedWith);
        Assert.Contains(message, result.message, StringComparison.Ordinal);
        // A refusal must leave the slot as it was.
        Assert.Equal(accepted ? InputControl.Of(key) : before, KeyBindings.Get(action, slot));
        // The displaced slot receives whatever the target slot held. Jump taking Left Shift hands
        // Space to Sprint, while Reload's empty alternate taking Up leaves that slot of Move
        // forward empty.
        if (holderBefore is { } h) Assert.Equal(before, KeyBindings.Get(h.action, h.slot));
        Assert.Equal(KeyBindings.BackKey, KeyBindings.Get(PlayerAction.Pause, BindingSlot.Primary));
        // No control is ever on two slots.
        var all = KeyBindings.Actions.SelectMany(a => new[] { KeyBindings.Get(a, BindingSlot.Primary), KeyBindings.Get(a, BindingSlot.Alternate) })
            .Where(c => !c.IsNone).ToList();
        // Empty slots were filtered out first, as several of them would count as duplicates.
        Assert.Equal(all.Count, all.Distinct().Count());
        // And every action keeps a key.
        Assert.All(KeyBindings.Actions, a => Assert.False(KeyBindings.Get(a, BindingSlot.Primary).IsNone && KeyBindings.Get(a, BindingSlot.Alternate).IsNone, a.ToString()));
    }

    [Fact]
    public void Rebinds_survive_a_restart_and_reset_restores_the_defaults()
    {
        // The process id in the name keeps test processes running side by side out of each other's
        // folder.
        var folder = Path.Combine(Path.GetTempPath(), "brastow-bindings-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
        // Both stores are opened and disposed inside the try, so the folder is deleted after they
        // are closed, even when an assertion fails.
        try
        {
            using (var store = new FilePreferenceStore(path))
            {
                Prefs.Store = store;
                KeyBindings.Rebind(PlayerAction.Fire, BindingSlot.Primary, InputControl.Of(MouseButton.Right));
                KeyBindings.Rebind(PlayerAction.Jump, BindingSlot.Primary, InputControl.Of(Key.F));
            }
            // Written at once: a new process (everything reset) reading the same file finds them.
            ProcessState.Reset();
            // The second store shares nothing with the first but the path, so the rebinds can only
            // come from the file.
            using (var store = new FilePreferenceStore(path))
            {
                Prefs.Store = store;
                Assert.Equal(InputControl.Of(MouseButton.Right), KeyBindings.Get(PlayerAction.Fire, BindingSlot.Primary));
                Assert.Equal(InputControl.Of(Key.F), KeyBindings.Get(PlayerAction.Jump, BindingSlot.Primary));
                KeyBindings.ResetToDefaults();
                Assert.Equal(InputControl.Of(MouseButton.Left), KeyBindings.Get(PlayerAction.Fire, BindingSlot.Primary));
                Assert.Equal(InputControl.Of(Key.Space), KeyBindings.Get(PlayerAction.Jump, BindingSlot.Primary));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Each row pairs a saved text with the actions whose saved binding must survive. Jump must end
    /// on Space in each row, whether its entry is bad, missing or a duplicate. The "Key.A, B" row
    /// matters because .NET's enum parsing accepts comma-separated names and would combine them
    /// into one value.
    /// </summary>
    public static TheoryData<string, string[]> Damaged => new()
    {
        // Not JSON, or JSON of the wrong shape: every action on its defaults.
        { "{\"version\":1,\"actions\":{\"Jump\":[\"Key.F\"", [] },
        { "[1,2,3]", [] },
        { "{\"actions\":{\"Jump\":[\"Key.F\",\"\"]}}", [] },
        // One bad action among good ones: only that one falls back.
        { "{\"version\":1,\"actions\":{\"Jump\":[\"Key.Nope\",\"\"],\"Fire\":[\"Mouse.Right\",\"\"]}}", ["Fire"] },
        { "{\"version\":1,\"actions\":{\"Jump\":[\"Key.Escape\",\"\"],\"Fire\":[\"Mouse.Right\",\"\"]}}", ["Fire"] },
        { "{\"version\":1,\"actions\":{\"Jump\":[\"Key.A, B\",\"\"],\"Fire\":[\"Mouse.Right\",\"\"]}}", ["Fire"] },
        { "{\"version\":1,\"actions\":{\"Jump\":\"Key.F\",\"Fire\":[\"Mouse.Right\",\"\"]}}", ["Fire"] },
        { "{\"version\":1,\"actions\":{\"Dance\":[\"Key.F\",\"\"],\"Fire\":[\"Mouse.Right\",\"\"]}}", ["Fire"] },
        // The same key on two actions: the first keeps it.
        { "{\"version\":1,\"actions\":{\"Fire\":[\"Mouse.Right\",\"\"],\"Jump\":[\"Mouse.Right\",\"\"]}}", ["Fire"] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_falls_back_to_the_defaults_with_one_warning(string saved, string[] kept)
    {
        // Planting the text changes nothing by itself; Load is what reads it into the table.
        Prefs.SetString(KeyBindings.SavedKey, saved);
        KeyBindings.Load();

        // Exactly one warning with this prefix may appear, however much of the text is bad.
        // Warnings from elsewhere are not counted.
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.StartsWith("Controls:", StringComparison.Ordinal));
        Assert.Equal(InputControl.Of(Key.Space), KeyBindings.Get(PlayerAction.Jump, BindingSlot.Primary));
        // Only Fire is ever listed as kept, so its expected button is the right one where the row
        // names it and the default left one elsewhere.
        Assert.Equal(kept.Contains("Fire") ? InputControl.Of(MouseButton.Right) : InputControl.Of(MouseButton.Left),
            KeyBindings.Get(PlayerAction.Fire, BindingSlot.Primary));
        Assert.Equal(InputControl.Of(Key.W), KeyBindings.Get(PlayerAction.MoveForward, BindingSlot.Primary));
    }

    [Fact]
    public void The_saved_text_reads_back_the_same_and_an_older_one_missing_actions_fills_them_quietly()
    {
        KeyBindings.Rebind(PlayerAction.Grenade, BindingSlot.Alternate, InputControl.Of(MouseButton.Middle));
        var text = KeyBindings.Serialize();
        Assert.Contains("\"version\":1", text, StringComparison.Ordinal);
        // The reset clears the binding from memory, so the check below passes only if Load
        // restores it from the text.
        KeyBindings.ResetToDefaults();
        Prefs.SetString(KeyBindings.SavedKey, text);
        KeyBindings.Load();
        Assert.Equal(InputControl.Of(MouseButton.Middle), KeyBindings.Get(PlayerAction.Grenade, BindingSlot.Alternate));

        // A well-formed text that names only Jump: Reload comes from the defaults, and since
        // missing actions are not damage, no warning may be logged.
        Prefs.SetString(KeyBindings.SavedKey, "{\"version\":1,\"actions\":{\"Jump\":[\"Key.F\",\"\"]}}");
        KeyBindings.Load();
        Assert.Equal(InputControl.Of(Key.F), KeyBindings.Get(PlayerAction.Jump, BindingSlot.Primary));
        Assert.Equal(InputControl.Of(Key.R), KeyBindings.Get(PlayerAction.Reload, BindingSlot.Primary));
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The pointer moves by (10, -5) in each row. At sensitivity 1 that is 0.1 degree per pixel, so
    /// yaw 1 and pitch 0.5, positive because a negative y means the mouse went up. Doubling the
    /// sensitivity doubles both, and inverting flips the pitch only.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 0.5f)]
    [InlineData(2f, false, 2f, 1f)]
    [InlineData(1f, true, 1f, -0.5f)]
    public void Mouse_look_follows_the_saved_sensitivity_and_invert_y(float sensitivity, bool invert, float yaw, float pitch)
    {
        Prefs.SetFloat(LookSettings.SensitivityKey, sensitivity);
        Prefs.SetInt(LookSettings.InvertYKey, invert ? 1 : 0);
        Input.pointerCaptured = true;
        // The movement is added inside the helper so that it belongs to the same frame the source
        // is read in.
        var look = Frame(new KeyboardMouseInput(), () => Input.AddPointerDelta(new System.Numerics.Vector2(10f, -5f))).look;
        Assert.Equal(yaw, look.X, 4);
        Assert.Equal(pitch, look.Y, 4);
    }
}
