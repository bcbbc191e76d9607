using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The shared look of the clear, fail and pause menus: a window with a title, a line under it and a row of buttons.</summary>
internal static class ResultMenuTemplate
{
    public static readonly Vector2 WindowSize = new(680f, 440f);
    private static readonly Vector2 ButtonSize = new(190f, 64f);

    /// <summary>A modal window tagged <paramref name="tag"/> with a title in <paramref name="titleColor"/> and a subtitle.</summary>
    public static (GameObject root, GameObject card) Window(string name, string tag, string title, Color titleColor, string subtitle, float height = 0f)
    {
        var (root, card) = Ui.Modal(name, height > 0f ? new Vector2(WindowSize.X, height) : WindowSize);
        root.tag = tag;
        Ui.Label(card, "Title", title, UiRect.Row(28f, 56f), UiTheme.TitleSize, titleColor, FontStyle.Bold);
        Ui.Label(card, "Subtitle", subtitle, UiRect.Row(88f, 34f), UiTheme.BodySize, UiTheme.Muted);
        return (root, card);
    }

    /// <summary>
    /// A button of the bottom row: <paramref name="index"/> from the left of <paramref name="count"/>, playing
    /// "buttonclick" before <paramref name="onClick"/>.
    /// </summary>
    public static GameObject Button(GameObject card, string name, string caption, int index, int count, Color color, Action onClick, float bottom = 40f)
    {
        var step = ButtonSize.X + UiTheme.Gap;
        var x = (index - (count - 1) / 2f) * step;
        var rect = UiRect.At(new Vector2(0.5f, 1f), new Vector2(x, -bottom), ButtonSize, new Vector2(0.5f, 1f));
        return Ui.Button(card, name, caption, rect, color, () =>
        {
            Sfx.Play(SoundNames.ButtonClick);
            onClick();
        }).gameObject;
    }

    /// <summary>The story level's name for a subtitle ("Level 2 · Oasis Camp"), or "Survival".</summary>
    public static string PlaySubtitle()
    {
        if (Constants.sceneToLoad == PlayModes.Survival) return Texts.Get("result.survival");
        var n = Constants.selectedLevel;
        var english = Missions.LevelLibrary.Current.Level(n)?.layout.name;
        var name = english == null ? null : Texts.Find(Missions.LevelSet.NameKey(n)) ?? english;
        return name == null ? Texts.Format("result.level", n) : Texts.Format("result.level_named", n, name);
    }
}
