using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// The settings panel's language choice, at the right of its title: the shipped languages by their own names.
/// A choice is saved and shown at once: the panel and the screen under it are built again in the new language.
/// Main thread.
/// </summary>
public static class LanguageRow
{
    private const float Width = 460f;

    public static Dropdown Build(GameObject card)
    {
        var row = Ui.Group(card, "Language", UiRect.At(new Vector2(1f, 0f), new Vector2(-36f, 22f), new Vector2(Width, 56f), new Vector2(1f, 0f)));
        Ui.Label(row, "LanguageCaption", Texts.Get("settings.language"), UiRect.TopLeft(Vector2.Zero, new Vector2(150f, 56f)),
            UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleRight);
        var box = Ui.Panel(row, "LanguageChoice", UiRect.TopLeft(new Vector2(166f, 0f), new Vector2(Width - 166f, 56f)), UiTheme.Light, ImageShape.RoundedRectangle).gameObject;
        var caption = Ui.Label(box, "Label", "", UiRect.TopLeft(new Vector2(16f, 0f), new Vector2(Width - 166f - 56f, 56f)), UiTheme.BodySize, UiTheme.DarkInk, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Label(box, "Arrow", "▼", UiRect.At(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(36f, 56f), new Vector2(1f, 0.5f)), UiTheme.BodySize, UiTheme.DarkInk);
        var dropdown = box.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.itemFontSize = UiTheme.BodySize;
        dropdown.itemHeight = 48f;
        dropdown.AddOptions([.. Languages.Shipped.Select(l => l.Name)]);
        dropdown.SetValueWithoutNotify(Languages.CurrentIndex());
        dropdown.onValueChanged.AddListener(Choose);
        return dropdown;
    }

    private static void Choose(int index)
    {
        if (index < 0 || index >= Languages.Shipped.Count) return;
        var code = Languages.Shipped[index].Code;
        if (code == Texts.Language) return;
        Languages.Choose(code);
        Rebuild(Tags.MainMenu, TemplatePaths.MainMenu);
        Rebuild(Tags.PausedMenu, TemplatePaths.GamePauseMenu);
        Rebuild(Tags.SettingsMenu, TemplatePaths.SettingsMenu);
    }

    // Screens take their texts when they are built, so an open one is built again in the new language.
    private static void Rebuild(string tag, string path)
    {
        if (GameObject.FindWithTag(tag) is not { } open) return;
        GameObject.Destroy(open);
        Templates.Instantiate(path);
    }
}
