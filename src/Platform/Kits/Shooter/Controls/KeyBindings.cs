using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

/// <summary>One of the two keys an action can have: the main one and an alternative.</summary>
public enum BindingSlot { Primary = 0, Alternate = 1 }

/// <summary>A keyboard key or a mouse button (or nothing, <see cref="None"/>).</summary>
public readonly record struct InputControl(Key Key = Key.None, MouseButton? Mouse = null)
{
    public static readonly InputControl None = default;

    public static InputControl Of(Key key) => new(key);

    public static InputControl Of(MouseButton button) => new(Key.None, button);

    public bool IsNone => Key == Key.None && Mouse == null;

    public bool Held => Mouse is { } m ? Input.GetMouseButton(m) : Key != Key.None && Input.GetKey(Key);

    public bool Pressed => Mouse is { } m ? Input.GetMouseButtonDown(m) : Key != Key.None && Input.GetKeyDown(Key);

    /// <summary>How the player reads it: "W", "Space", "Left Shift", "Right Mouse", "" for nothing.</summary>
    public string DisplayName => Mouse switch
    {
        MouseButton.Left => Localized.Text("key.left_mouse", "Left Mouse"),
        MouseButton.Right => Localized.Text("key.right_mouse", "Right Mouse"),
        MouseButton.Middle => Localized.Text("key.middle_mouse", "Middle Mouse"),
        _ => KeyName(Key),
    };

    /// <summary>A short form for small hints: "G", "Shift", "RMB", "Space".</summary>
    public string ShortName => Mouse switch
    {
        MouseButton.Left => Localized.Text("key.lmb", "LMB"),
        MouseButton.Right => Localized.Text("key.rmb", "RMB"),
        MouseButton.Middle => Localized.Text("key.mmb", "MMB"),
        _ => Key switch
        {
            Key.LeftShift or Key.RightShift => "Shift",
            Key.LeftControl or Key.RightControl => "Ctrl",
            Key.LeftAlt or Key.RightAlt => "Alt",
            Key.Left => Localized.Text("key.left", "Left"),
            Key.Right => Localized.Text("key.right", "Right"),
            Key.Up => Localized.Text("key.up", "Up"),
            Key.Down => Localized.Text("key.down", "Down"),
            Key.Backspace => "Bksp",
            Key.Delete => "Del",
            _ => KeyName(Key),
        },
    };

    /// <summary>The saved form: "Key.W", "Mouse.Right", "" for nothing.</summary>
    public string Token => Mouse is { } m ? "Mouse." + m : Key == Key.None ? "" : "Key." + Key;

    /// <summary>Reads a saved token; false for anything that is not a known key or mouse button.</summary>
    public static bool TryParse(string? token, out InputControl control)
    {
        control = None;
        if (token == null) return false;
        if (token.Length == 0) return true;
        if (token.StartsWith("Key.", StringComparison.Ordinal)
            && Enum.TryParse<Key>(token.AsSpan(4), out var key) && key is > Key.None and < Key.Count && key.ToString() == token[4..])
        {
            control = Of(key);
            return true;
        }
        if (token.StartsWith("Mouse.", StringComparison.Ordinal)
            && Enum.TryParse<MouseButton>(token.AsSpan(6), out var button) && button.ToString() == token[6..])
        {
            control = Of(button);
            return true;
        }
        return false;
    }

    private static readonly string[] KeyNames = Enumerable.Range(0, (int)Key.Count).Select(k => NameOf((Key)k)).ToArray();

    // Hints ask every frame; the names are made once.
    private static string KeyName(Key key)
    {
        if (key is < Key.None or >= Key.Count) return "";
        // The names made of words follow the player's language; letters, digits and "F1" stay as printed on the key.
        return KeyWords[(int)key] is { } word ? Localized.Text(word, KeyNames[(int)key]) : KeyNames[(int)key];
    }

    private static readonly string?[] KeyWords = Enumerable.Range(0, (int)Key.Count).Select(k => (Key)k switch
    {
        Key.Space => "key.space",
        Key.Left => "key.left_arrow",
        Key.Right => "key.right_arrow",
        Key.Up => "key.up_arrow",
        Key.Down => "key.down_arrow",
        Key.LeftShift => "key.left_shift",
        Key.RightShift => "key.right_shift",
        Key.LeftControl => "key.left_ctrl",
        Key.RightControl => "key.right_ctrl",
        Key.LeftAlt => "key.left_alt",
        Key.RightAlt => "key.right_alt",
        _ => null,
    }).ToArray();

    private static string NameOf(Key key) => key switch
    {
        Key.None => "",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Left => "Left Arrow",
        Key.Right => "Right Arrow",
        Key.Up => "Up Arrow",
        Key.Down => "Down Arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    public override string ToString() => IsNone ? "(none)" : DisplayName;
}

/// <summary>What a rebind did: whether it was taken, and which other action gave its key up (and got what in return).</summary>
/// <param name="accepted">The control was bound; false for a reserved key.</param>
/// <param name="message">A sentence for the player: what changed, or why nothing did.</param>
/// <param name="swappedWith">The action that held the control before, now given the old control of the rebound slot.</param>
public readonly record struct RebindResult(bool accepted, string message, PlayerAction? swappedWith = null);

/// <summary>
/// The player's keyboard and mouse bindings: for each action a main key and an alternative, rebindable, saved
/// in the preference store under <see cref="SavedKey"/> as a small versioned JSON text, and read by
/// <see cref="KeyboardMouseInput"/> every frame, so a change takes effect at once, in a running level too.
/// Escape is the back key and the pause everywhere: it stays on <see cref="PlayerAction.Pause"/> and cannot be
/// bound to anything else. Main thread.
/// </summary>
public static class KeyBindings
{
    public const string SavedKey = "Settings_controls";
    public const int Version = 1;

    private static readonly int ActionCount = Enum.GetValues<PlayerAction>().Length;
    private static readonly InputControl[] Current = new InputControl[ActionCount * 2];
    private static bool _loaded;

    /// <summary>The back key, fixed on the pause.</summary>
    public static readonly InputControl BackKey = InputControl.Of(Key.Escape);

    /// <summary>Keys the window keeps for itself (full screen); they are never bound.</summary>
    public static readonly IReadOnlyList<Key> WindowKeys = [Key.F11];

    /// <summary>Every action, in the order the controls screen lists them.</summary>
    public static IReadOnlyList<PlayerAction> Actions { get; } = Enum.GetValues<PlayerAction>();

    /// <summary>Raised after any binding changed (rebind, reset, load).</summary>
    public static event Action? changed;

    /// <summary>Goes up with every change, so a hint can tell cheaply that its text is out of date.</summary>
    public static int changeCount { get; private set; }

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(static () =>
    {
        _loaded = false;
        changed = null;
        changeCount = 0;
        Array.Clear(Current);
    });

    /// <summary>The default of one slot: the first and second keys <see cref="KeyboardMouseInput.DefaultBindings"/> gives the action.</summary>
    public static InputControl DefaultOf(PlayerAction action, BindingSlot slot)
    {
        var seen = 0;
        foreach (var b in KeyboardMouseInput.DefaultBindings)
        {
            if (b.Action != action) continue;
            if (seen++ == (int)slot) return new InputControl(b.Key, b.Mouse);
        }
        return InputControl.None;
    }

    /// <summary>The control bound to one slot now.</summary>
    public static InputControl Get(PlayerAction action, BindingSlot slot)
    {
        EnsureLoaded();
        return Current[Index(action, slot)];
    }

    /// <summary>True for a slot the player cannot change (Escape on the pause).</summary>
    public static bool IsLocked(PlayerAction action, BindingSlot slot) => action == PlayerAction.Pause && slot == BindingSlot.Primary;

    /// <summary>A bound key or button of the action is held this frame.</summary>
    public static bool Held(PlayerAction action)
    {
        EnsureLoaded();
        var i = Index(action, BindingSlot.Primary);
        return Current[i].Held || Current[i + 1].Held;
    }

    /// <summary>A bound key or button of the action went down this frame.</summary>
    public static bool Pressed(PlayerAction action)
    {
        EnsureLoaded();
        var i = Index(action, BindingSlot.Primary);
        return Current[i].Pressed || Current[i + 1].Pressed;
    }

    /// <summary>The name of the action's main binding (its alternative when it has no main one), for hints: "G", "Right Mouse".</summary>
    public static string DisplayName(PlayerAction action)
    {
        var primary = Get(action, BindingSlot.Primary);
        return primary.IsNone ? Get(action, BindingSlot.Alternate).DisplayName : primary.DisplayName;
    }

    /// <summary>The short name of the action's main binding (else its alternative), for small hints: "G", "RMB".</summary>
    public static string ShortName(PlayerAction action)
    {
        var primary = Get(action, BindingSlot.Primary);
        return primary.IsNone ? Get(action, BindingSlot.Alternate).ShortName : primary.ShortName;
    }

    /// <summary>The action and slot holding <paramref name="control"/>, if any.</summary>
    public static (PlayerAction action, BindingSlot slot)? Find(InputControl control)
    {
        EnsureLoaded();
        if (control.IsNone) return null;
        for (var i = 0; i < Current.Length; i++)
            if (Current[i] == control) return ((PlayerAction)(i / 2), (BindingSlot)(i % 2));
        return null;
    }

    /// <summary>
    /// Binds <paramref name="control"/> to one slot and saves at once. When another slot held it, that slot takes this
    /// slot's old control (a swap) and the message says so. Escape and the window's keys are refused, and so is a locked slot,
    /// and so is a change that would leave another action with no key.
    /// </summary>
    public static RebindResult Rebind(PlayerAction action, BindingSlot slot, InputControl control)
    {
        EnsureLoaded();
        var label = ActionNames.Of(action);
        if (IsLocked(action, slot)) return new RebindResult(false, string.Format(CultureInfo.InvariantCulture, Localized.Text("rebind.locked", "Esc always pauses; give {0} another key in the second column."), label));
        if (control == BackKey) return new RebindResult(false, Localized.Text("rebind.back_key", "Esc is the back key and the pause; it cannot be bound."));
        if (control.Mouse == null && WindowKeys.Contains(control.Key))
            return new RebindResult(false, string.Format(CultureInfo.InvariantCulture, Localized.Text("rebind.window_key", "{0} is kept for full screen; it cannot be bound."), control.DisplayName));
        var at = Index(action, slot);
        var old = Current[at];
        if (old == control) return new RebindResult(true, string.Format(CultureInfo.InvariantCulture, Localized.Text("rebind.bound", "{0}: {1}."), label, control.DisplayName));
        var holder = Find(control);
        // Taking an action's only key with nothing to give back would leave it with no key at all.
        if (holder is { } only && only.action != action && old.IsNone && Get(only.action, Other(only.slot)).IsNone)
        {
            var owner = ActionNames.Of(only.action);
            return new RebindResult(false, string.Format(CultureInfo.InvariantCulture, Localized.Text("rebind.only_key", "{0} is the only key of {1}; give {1} another key first."), control.DisplayName, owner));
        }
        Current[at] = control;
        string message;
        PlayerAction? swapped = null;
        if (holder is { } h)
        {
            Current[Index(h.action, h.slot)] = old;
            swapped = h.action;
            var other = ActionNames.Of(h.action);
            message = h.action == action
                ? string.Format(CultureInfo.InvariantCulture, Localized.Text("rebind.swapped_self", "{0}: {1} (its keys swapped places)."), label, control.DisplayName)
                : old.IsNone
                    ? string.Format(CultureInfo.InvariantCulture, Localized.Text("rebind.moved", "{0} moved from {1} to {2}."), control.DisplayName, other, label)
                    : string.Format(CultureInfo.InvariantCulture, Localized.Text("rebind.moved_swap", "{0} moved from {1} to {2}; {1} now uses {3}."), control.DisplayName, other, label, old.DisplayName);
        }
        else message = string.Format(CultureInfo.InvariantCulture, Localized.Text("rebind.bound", "{0}: {1}."), label, control.DisplayName);
        Save();
        return new RebindResult(true, message, swapped);
    }

    /// <summary>Every action back to its default keys; saved at once.</summary>
    public static void ResetToDefaults()
    {
        FillDefaults();
        _loaded = true;
        Save();
    }

    /// <summary>
    /// Reads the saved bindings (the key absent: the defaults). A damaged text, or an action whose saved value cannot
    /// be used (unknown key, Escape, a key another action already holds), falls back to its default, with one warning.
    /// </summary>
    public static void Load()
    {
        FillDefaults();
        _loaded = true;
        if (!Prefs.HasKey(SavedKey))
        {
            Changed();
            return;
        }
        var bad = new List<string>();
        var text = Prefs.GetString(SavedKey, "");
        try { Read(text, bad); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            FillDefaults();
            bad.Clear();
            bad.Add("the whole value (" + e.Message + ")");
        }
        if (bad.Count > 0) Log.Warning($"Controls: the saved bindings of {string.Join(", ", bad)} could not be used; the default keys stand in.");
        Changed();
    }

    private static void Read(string text, List<string> bad)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v < 1)
            throw new FormatException("no version");
        if (v > Version) Log.Warning($"Controls: saved bindings are of a newer version ({v}); reading what this version knows.");
        if (!root.TryGetProperty("actions", out var actions) || actions.ValueKind != JsonValueKind.Object) throw new FormatException("no actions");
        var saved = new InputControl[Current.Length];
        Array.Copy(Current, saved, Current.Length);
        var given = new bool[ActionCount];
        foreach (var entry in actions.EnumerateObject())
        {
            if (!Enum.TryParse<PlayerAction>(entry.Name, out var action) || action.ToString() != entry.Name)
            {
                bad.Add($"'{entry.Name}' (no such action)");
                continue;
            }
            if (!TryReadPair(entry.Value, action, out var primary, out var alternate))
            {
                bad.Add(ActionNames.Of(action));
                continue;
            }
            // A control already taken earlier in the text (a hand-edited file): the earlier action keeps it.
            var clash = -1;
            for (var j = 0; j < saved.Length && clash < 0; j++)
                if (given[j / 2] && j / 2 != (int)action && !saved[j].IsNone && (saved[j] == primary || saved[j] == alternate)) clash = j;
            if (clash >= 0)
            {
                bad.Add($"{ActionNames.Of(action)} ({saved[clash].DisplayName} is already on {ActionNames.Of((PlayerAction)(clash / 2))})");
                continue;
            }
            saved[Index(action, BindingSlot.Primary)] = primary;
            saved[Index(action, BindingSlot.Alternate)] = alternate;
            given[(int)action] = true;
        }
        // Actions not given keep their defaults, less any that a given one took.
        for (var i = 0; i < saved.Length; i++)
        {
            if (given[i / 2] || saved[i].IsNone) continue;
            for (var j = 0; j < saved.Length; j++)
                if (given[j / 2] && saved[j] == saved[i]) saved[i] = InputControl.None;
        }
        Array.Copy(saved, Current, Current.Length);
    }

    private static bool TryReadPair(JsonElement value, PlayerAction action, out InputControl primary, out InputControl alternate)
    {
        primary = alternate = InputControl.None;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) return false;
        if (value[0].ValueKind != JsonValueKind.String || value[1].ValueKind != JsonValueKind.String) return false;
        if (!InputControl.TryParse(value[0].GetString(), out primary) || !InputControl.TryParse(value[1].GetString(), out alternate)) return false;
        if (action == PlayerAction.Pause) primary = BackKey;
        else if (primary == BackKey) return false;
        if (alternate == BackKey || IsWindowKey(primary) || IsWindowKey(alternate)) return false;
        return primary.IsNone || primary != alternate;
    }

    private static bool IsWindowKey(InputControl c) => c.Mouse == null && WindowKeys.Contains(c.Key);

    /// <summary>The bindings as saved: {"version":1,"actions":{"Jump":["Key.Space",""],...}}.</summary>
    public static string Serialize()
    {
        EnsureLoaded();
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("actions");
            foreach (var action in Actions)
            {
                json.WriteStartArray(action.ToString());
                json.WriteStringValue(Current[Index(action, BindingSlot.Primary)].Token);
                json.WriteStringValue(Current[Index(action, BindingSlot.Alternate)].Token);
                json.WriteEndArray();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Save()
    {
        Prefs.SetString(SavedKey, Serialize());
        // A binding is a choice the player just made; it reaches the disk now, not at the next autosave.
        Prefs.Save();
        Changed();
    }

    private static void Changed()
    {
        changeCount++;
        changed?.Invoke();
    }

    private static void FillDefaults()
    {
        foreach (var action in Actions)
            for (var s = 0; s < 2; s++)
                Current[Index(action, (BindingSlot)s)] = DefaultOf(action, (BindingSlot)s);
    }

    private static void EnsureLoaded()
    {
        if (!_loaded) Load();
    }

    private static int Index(PlayerAction action, BindingSlot slot) => (int)action * 2 + (int)slot;

    private static BindingSlot Other(BindingSlot slot) => slot == BindingSlot.Primary ? BindingSlot.Alternate : BindingSlot.Primary;
}

/// <summary>The names the player reads for the actions (controls screen, hints, messages).</summary>
public static class ActionNames
{
    public static string Of(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => Localized.Text("action.move_forward", "Move forward"),
        PlayerAction.MoveBack => Localized.Text("action.move_back", "Move back"),
        PlayerAction.MoveLeft => Localized.Text("action.move_left", "Move left"),
        PlayerAction.MoveRight => Localized.Text("action.move_right", "Move right"),
        PlayerAction.Jump => Localized.Text("action.jump", "Jump"),
        PlayerAction.Crouch => Localized.Text("action.crouch", "Crouch"),
        PlayerAction.Sprint => Localized.Text("action.sprint", "Sprint"),
        PlayerAction.Fire => Localized.Text("action.fire", "Fire"),
        PlayerAction.Reload => Localized.Text("action.reload", "Reload"),
        PlayerAction.Grenade => Localized.Text("action.grenade", "Grenade"),
        PlayerAction.Medikit => Localized.Text("action.medikit", "Medikit"),
        PlayerAction.NextWeapon => Localized.Text("action.next_weapon", "Next weapon"),
        PlayerAction.PreviousWeapon => Localized.Text("action.previous_weapon", "Previous weapon"),
        >= PlayerAction.Weapon1 and <= PlayerAction.Weapon9 => Localized.Text("action.weapon", "Weapon ") + ((int)(action - PlayerAction.Weapon1) + 1).ToString(CultureInfo.InvariantCulture),
        PlayerAction.AutoFireToggle => Localized.Text("action.auto_fire_toggle", "Auto-fire switch"),
        PlayerAction.Pause => Localized.Text("action.pause", "Pause"),
        _ => action.ToString(),
    };
}
