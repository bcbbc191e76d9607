/*
 * Builds the settings panel and wires each control to a SettingsMenuListener. The controls are
 * made without their saved values: the listener's Start fills them in without raising change
 * events, and from then on each change goes straight to a setter that saves it. Build therefore
 * hands over each control before the listener joins the root. The helper methods share one
 * vertical grid, so the sliders, toggles and headings of a column depend on each other's heights.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The settings panel: sound and picture on the left, mouse-look and the window on the right.</summary>
public static class SettingsMenuTemplate
{
    /// <summary>
    /// Step from one slider row to the next: a caption 30 high, then the slider 42 below the row's
    /// top.
    /// </summary>
    private const float RowHeight = 84f;

    /// <summary>Width of each of the two columns, so the panel fits a 4:3 window.</summary>
    private const float Column = 470f;

    /// <summary>
    /// LanguageRow builds the open panel again through this same path, so Build must give a
    /// complete panel each time it runs.
    /// </summary>
    public static void Register() => GameTemplates.Register(TemplatePaths.SettingsMenu, Build);

    public static GameObject Build()
    {
        // Created ahead of the controls because they take its methods as their handlers.
        var settings = new SettingsMenuListener();
        var (root, card) = Ui.Modal("SettingsMenu", new Vector2(1040f, 640f));
        // Closing and the rebuild after a language change both find the panel by this tag.
        root.tag = Tags.SettingsMenu;
        Ui.Label(card, "Title", Texts.Get("settings.title"), UiRect.TopLeft(new Vector2(36f, 22f), new Vector2(400f, 56f)), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);
        // The result is not kept: the language row sets its own value and handles its own choice.
        LanguageRow.Build(card);

        var left = Ui.Group(card, "General", UiRect.TopLeft(new Vector2(36f, 100f), new Vector2(Column, 436f)));
        Heading(left, Texts.Get("settings.sound_and_picture"));
        // Returns where the sound block ends, so the quality row below moves with its height.
        var soundEnd = SoundMixBlock.Build(left, 40f, Column, settings);
        settings.qualityDropdown = Quality(left, settings, soundEnd + 10f);

        // The left column ends at 36 + 470 = 506, so 534 leaves a gap of 28, and 534 + 470 = 1004
        // keeps the 36 margin of the 1040-wide card.
        var right = Ui.Group(card, "Controls", UiRect.TopLeft(new Vector2(534f, 100f), new Vector2(Column, 420f)));
        Heading(right, Texts.Get("settings.mouse_and_window"));
        (settings.sensitivitySlider, settings.sensitivityValue) = SliderRow(right, "Sensitivity", Texts.Get("settings.mouse_sensitivity"), 0, SettingsMenuListener.MinSensitivity, SettingsMenuListener.MaxSensitivity, settings.SetMouseSensitivity);
        (settings.fieldOfViewSlider, settings.fieldOfViewValue) = SliderRow(right, "FieldOfView", Texts.Get("settings.field_of_view"), 1, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, settings.SetFieldOfView);
        settings.invertYToggle = ToggleRow(right, "InvertY", Texts.Get("settings.invert_y"), 0, settings.SetInvertY);
        settings.fullScreenToggle = ToggleRow(right, "FullScreen", Texts.Get("settings.full_screen"), 1, settings.SetFullScreen);
        settings.vsyncToggle = ToggleRow(right, "Vsync", Texts.Get("settings.vsync"), 2, settings.SetVsync);

        Ui.Button(card, "ControlsScreen", Texts.Get("settings.controls"), UiRect.At(new Vector2(0f, 1f), new Vector2(36f, -28f), new Vector2(260f, 72f), new Vector2(0f, 1f)), UiTheme.Neutral,
            () => Templates.Instantiate(TemplatePaths.ControlsMenu));
        Ui.Button(card, "Close", Texts.Get("common.done"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(280f, 72f), new Vector2(0.5f, 1f)), UiTheme.Confirm, settings.Close, UiTheme.HeadingSize);
        // Added last, when its fields are filled, since Start passes over any control that is
        // still null.
        root.AddComponent(settings);
        // The same handler as the Done button, so leaving by the back key also writes the settings
        // to disk.
        BackKey.On(root, settings.Close);
        return root;
    }

    private static void Heading(GameObject column, string text) =>
        Ui.Label(column, "Heading", text, UiRect.TopLeft(Vector2.Zero, new Vector2(Column, 28f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);

    /// <summary>
    /// Puts caption and value on one line with the slider beneath. The value label starts empty and
    /// is written by the listener's ShowValues.
    /// </summary>
    private static (Slider, Text) SliderRow(GameObject column, string name, string caption, int row, float min, float max, Action<float> changed)
    {
        // The first 40 clear the heading: row 0 starts at 40, row 1 at 124.
        var top = 40f + row * RowHeight;
        Ui.Label(column, name + "Caption", caption, UiRect.TopLeft(new Vector2(0f, top), new Vector2(Column - 120f, 30f)), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        var value = Ui.Label(column, name + "Value", "", UiRect.TopLeft(new Vector2(Column - 120f, top), new Vector2(120f, 30f)), UiTheme.BodySize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleRight);
        var slider = Ui.Slider(column, name, UiRect.TopLeft(new Vector2(0f, top + 42f), new Vector2(Column, 18f)), min, max, changed);
        return (slider, value);
    }

    private static Dropdown Quality(GameObject column, SettingsMenuListener settings, float top)
    {
        Ui.Label(column, "QualityCaption", Texts.Get("settings.graphics_quality"), UiRect.TopLeft(new Vector2(0f, top), new Vector2(Column, 30f)), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        var box = Ui.Panel(column, "Quality", UiRect.TopLeft(new Vector2(0f, top + 38f), new Vector2(Column, 58f)), UiTheme.Light, ImageShape.RoundedRectangle).gameObject;
        var caption = Ui.Label(box, "Label", "", UiRect.TopLeft(new Vector2(18f, 0f), new Vector2(420f, 58f)), UiTheme.BodySize, UiTheme.DarkInk, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Label(box, "Arrow", "▼", UiRect.At(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(40f, 58f), new Vector2(1f, 0.5f)), UiTheme.BodySize, UiTheme.DarkInk);
        var dropdown = box.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.itemFontSize = UiTheme.BodySize;
        dropdown.itemHeight = 52f;
        // Options keep the order of QualitySettings.names, because the chosen index itself is
        // saved and applied as the quality level. Each name needs a text under "quality." plus its
        // lower-case form.
        dropdown.AddOptions([.. QualitySettings.names.Select(n => Texts.Get("quality." + n.ToLowerInvariant()))]);
        dropdown.onValueChanged.AddListener(i => settings.SetQuality(i));
        Ui.Label(column, "QualityNote", Texts.Get("settings.quality_note"),
            UiRect.TopLeft(new Vector2(0f, top + 100f), new Vector2(Column, 84f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Italic, TextAnchor.UpperLeft);
        return dropdown;
    }

    private static Toggle ToggleRow(GameObject column, string name, string caption, int row, Action<bool> changed)
    {
        // Toggles start below two slider rows: 40 + 168 = 208, then 266 and 324. Another slider
        // row would need the 2 raised, or it would overlap the first toggles.
        var top = 40f + 2 * RowHeight + row * 58f;
        var toggle = Ui.Toggle(column, name, UiRect.TopLeft(new Vector2(0f, top), new Vector2(44f, 44f)), changed);
        Ui.Label(column, name + "Caption", caption, UiRect.TopLeft(new Vector2(64f, top), new Vector2(Column - 64f, 44f)), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        return toggle;
    }
}
