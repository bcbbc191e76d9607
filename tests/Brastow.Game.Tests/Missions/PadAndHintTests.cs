/*
 * Checks that key hints and menus follow the input device last used, and that the game can be
 * played with a pad alone. HudHintTests starts a test level with its soldiers switched off and
 * reads the hint texts after rebinding a key and after presses on the pad and the keyboard.
 * PadOnlyTests walks the real menus through PadPress, which steers the focus by the screen
 * positions of the controls, and then drives the player with the sticks and the trigger. A
 * simulated press or axis value takes effect as Host runs frames.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Game.Tests.Menus;
using Brastow.Kits;
using Brastow.Tools.Tours;

namespace Brastow.Game.Tests.Missions;

/// <summary>The HUD's key hints follow the bindings and the device in use; a rebind works in a running level.</summary>
public sealed class HudHintTests : MissionTest
{
    /// <summary>
    /// Looks the text up afresh on each call, so it reads what the HUD shows at that moment.
    /// </summary>
    private static string Hint(string name) => UiTest.Require("HudMenu/CanvasPanel/" + name).GetComponent<Text>()!.text;

    [Fact]
    public void Hints_show_the_bound_key_then_the_pads_button_once_the_pad_is_used_and_a_rebind_acts_at_once()
    {
        // Set before the level starts; the throw further down is proved by this stock going from 3
        // to 2.
        Prefs.SetInt(SavedKeys.TotalGranades, 3);
        StartStory(1);
        CalmEnemies();
        Host.Frame();
        Assert.Equal("G", Hint("GrenadeKey"));
        Assert.Equal("H", Hint("MedikitKey"));
        Assert.Equal("T", Hint("AutoKey"));
        Assert.Equal("Esc", Hint("PauseKey"));

        KeyBindings.Rebind(PlayerAction.Grenade, BindingSlot.Primary, InputControl.Of(MouseButton.Middle));
        Host.Frame();
        Assert.Equal("MMB", Hint("GrenadeKey"));
        // Held for one frame and then released, so the new binding sees a single press and one
        // grenade is spent.
        Input.SetMouseButton(MouseButton.Middle, true);
        Host.Frame();
        Input.SetMouseButton(MouseButton.Middle, false);
        Host.RunFrames(2);
        Assert.Equal(2, Prefs.GetInt(SavedKeys.TotalGranades));

        Gamepad.SetConnected(true, "Test Pad");
        Host.Frame();
        Assert.Equal("MMB", Hint("GrenadeKey")); // connected, not yet used
        // X only makes the pad the device in use. B would throw a grenade, as it is the button the
        // hint then shows.
        UiTest.PressPad(Host.Frame, GamepadButton.X);
        Assert.Equal("B", Hint("GrenadeKey"));
        Assert.Equal("Start", Hint("PauseKey"));
        // One key press is enough to turn the hints back, and the rebound MMB shows again instead
        // of the default G.
        UiTest.PressKey(Host.Frame, Key.W);
        Assert.Equal("MMB", Hint("GrenadeKey"));
    }

    [Fact]
    public void The_pause_menu_names_the_back_key_of_the_device_in_use_and_the_pad_s_b_resumes()
    {
        StartStory(1);
        CalmEnemies();
        HudMenuListener.Instance!.PauseGame();
        // The pause menu is given time to open before its line is read.
        Host.RunSeconds(2.1);
        string Line() => UiTest.Require("GamePauseMenu/Card/ResumeKey").GetComponent<Text>()!.text;
        Assert.Equal("Esc resumes", Line());

        Gamepad.SetConnected(true, "Test Pad");
        // The d-pad makes the pad the active device without closing the menu, which B would do.
        UiTest.PressPad(Host.Frame, GamepadButton.DpadLeft);
        Assert.Equal("B resumes", Line());
        UiTest.PressPad(Host.Frame, GamepadButton.B);
        Assert.Null(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>A player with only a pad: through the menus to level 1, then playing, pausing and resuming.</summary>
public sealed class PadOnlyTests : MenuTest
{
    /// <summary>Moves the focus with the d-pad towards the object and presses A on it.</summary>
    private void PadPress(string path)
    {
        var target = UiTest.Require(path);
        // Each round presses towards the target along the longer axis, and tries the other axis if
        // the focus did not move. For an offset of (30, -200) that is up first, then right.
        // Something must already have the focus, and 40 rounds bound the search, so an unreachable
        // control ends in the assertion below and not in an endless loop.
        for (var i = 0; i < 40 && UiNavigation.focused?.gameObject != target; i++)
        {
            var from = UiNavigation.focused!.gameObject.rectTransform!.ScreenRect.center;
            var to = target.rectTransform!.ScreenRect.center;
            var d = to - from;
            var before = UiNavigation.focused;
            var first = MathF.Abs(d.X) > MathF.Abs(d.Y) ? Horizontal(d.X) : Vertical(d.Y);
            UiTest.PressPad(Host.Frame, first);
            if (UiNavigation.focused == before)
                UiTest.PressPad(Host.Frame, MathF.Abs(d.X) > MathF.Abs(d.Y) ? Vertical(d.Y) : Horizontal(d.X));
        }
        Assert.True(UiNavigation.focused?.gameObject == target, $"the d-pad did not reach {path}; it rests on {UiNavigation.focused?.gameObject.Path}");
        UiTest.PressPad(Host.Frame, GamepadButton.A);
        // Lets the pressed control act and the next screen appear before the caller looks for its
        // next target.
        Host.RunFrames(3);
    }

    private static GamepadButton Horizontal(float dx) => dx > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft;

    /// <summary>
    /// Screen y grows downwards, so a positive difference means the target lies below.
    /// </summary>
    private static GamepadButton Vertical(float dy) => dy > 0 ? GamepadButton.DpadDown : GamepadButton.DpadUp;

    [Fact]
    public void With_only_a_pad_a_player_reaches_level_one_walks_fires_pauses_and_resumes()
    {
        Gamepad.SetConnected(true, "Test Pad");
        Enter(SceneNames.MainMenu);
        Host.RunSeconds(1);
        // The daily rewards window may or may not be open; if it is, it has to be closed before
        // the menu behind it is used.
        if (GameObject.Find(ScreenTour.DailyRewardsClose) != null) PadPress(ScreenTour.DailyRewardsClose);
        PadPress("MainMenu/Body/Play/Missions");
        PadPress("Inventory/Body/Play");
        PadPress("LevelSelectionMenu/Body/Modes/Story");
        PadPress("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
        PadPress("LevelSelectionMenu/Body/Story/Levels/Content/Level1");
        PadPress(Briefing + "/Start");
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Desert, 900));
        Host.RunSeconds(1);
        foreach (var ai in GameObject.FindObjectsOfType<EnemyAI>()) ai.enabled = false;

        var player = GameObject.FindWithTag(Tags.Player)!;
        var controller = player.GetComponent<FpsController>()!;
        var start = player.transform.position;
        // An axis keeps its value until it is set again, so both sticks are put back to 0 after
        // the 0.8 s walk.
        Gamepad.SetAxis(GamepadAxis.LeftY, 1f);
        Gamepad.SetAxis(GamepadAxis.RightX, 0.5f);
        Host.RunSeconds(0.8);
        Gamepad.SetAxis(GamepadAxis.LeftY, 0f);
        Gamepad.SetAxis(GamepadAxis.RightX, 0f);
        Assert.True(Vector3.Distance(start, player.transform.position) > 1.5f);
        Assert.NotEqual(0f, controller.yaw);

        var gun = player.GetComponentInChildren<WeaponSet>()!.current!;
        var ammo = gun.ammo;
        Gamepad.SetAxis(GamepadAxis.RightTrigger, 1f);
        // One frame with the trigger pulled counts as a shot; the ammunition was read beforehand
        // for comparison.
        Host.Frame();
        Gamepad.SetAxis(GamepadAxis.RightTrigger, 0f);
        Host.RunFrames(2);
        Assert.True(gun.ammo < ammo);

        // B is a grenade in play, not the back key; Start pauses.
        UiTest.PressPad(Host.Frame, GamepadButton.Start);
        Assert.True(Host.RunUntil(() => GameObject.FindWithTag(Tags.PausedMenu) != null, 300));
        Host.Frame();
        // Resume has the focus already, so A alone continues the game.
        Assert.Equal("Resume", UiNavigation.focused?.gameObject.name);
        UiTest.PressPad(Host.Frame, GamepadButton.A);
        Host.RunFrames(3);
        Assert.Null(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(HudMenuListener.Instance);
    }
}
