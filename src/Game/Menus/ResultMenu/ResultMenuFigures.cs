/*
 * Shows a finished run's figures as a table in a result menu. Build creates the cells with empty
 * values and keeps their labels in the component's fields; Show must then be called with the run's
 * figures to fill them. Numbers are written in the invariant culture, so they look the same in
 * each language.
 */
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Missions;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The result menus' table of the run: six cells of a caption over a figure, filled once by <see cref="Show"/>. Main thread.</summary>
public sealed class ResultMenuFigures : Component
{
    public Text? kills, headShots, accuracy, time, damage, cash;

    /// <summary>The figures as shown, for tests and tools.</summary>
    public RunFigures shown { get; private set; }

    /// <summary>
    /// Keeps the figures unrounded in shown; only the label texts are rounded.
    /// </summary>
    public void Show(in RunFigures f)
    {
        shown = f;
        Set(kills, f.kills.ToString(CultureInfo.InvariantCulture));
        Set(headShots, f.headShots.ToString(CultureInfo.InvariantCulture));
        // Accuracy comes as a fraction: 0.456 becomes 45.6 and shows as "46%". An exact half
        // rounds to the even number, so 12.5 gives 12.
        Set(accuracy, MathF.Round(f.accuracy * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        Set(time, RunFigures.Clock(f.seconds));
        Set(damage, MathF.Round(f.damageTaken).ToString(CultureInfo.InvariantCulture));
        Set(cash, "$" + f.cashEarned.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A label that was not set is skipped, so a partly wired table still shows the rest.
    /// </summary>
    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    /// <summary>Builds the table (three cells by two rows, 540 wide and 150 high) at <paramref name="top"/> of the card.</summary>
    internal static ResultMenuFigures Build(GameObject card, float top)
    {
        var table = Ui.Group(card, "Figures", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(576f, 150f), new Vector2(0.5f, 0f)));
        var view = table.AddComponent<ResultMenuFigures>();
        // Cells step by 196 and 80 and measure 184 by 70, so three columns take 2 * 196 + 184 =
        // 576 and two rows 80 + 70 = 150, exactly the group's size. Returns the value label, not
        // the cell.
        Text Cell(string name, string caption, int column, int row)
        {
            var cell = Ui.Panel(table, name, UiRect.TopLeft(new Vector2(column * 196f, row * 80f), new Vector2(184f, 70f)), UiTheme.Surface, ImageShape.RoundedRectangle);
            cell.raycastTarget = false;
            Ui.Label(cell.gameObject, "Caption", caption, UiRect.Row(6f, 24f, 8f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold);
            return Ui.Label(cell.gameObject, "Value", "", UiRect.Row(30f, 36f, 8f), UiTheme.HeadingSize, UiTheme.Ink, FontStyle.Bold);
        }
        view.kills = Cell("Kills", Texts.Get("result.kills"), 0, 0);
        view.headShots = Cell("HeadShots", Texts.Get("result.head_shots"), 1, 0);
        view.accuracy = Cell("Accuracy", Texts.Get("result.accuracy"), 2, 0);
        view.time = Cell("Time", Texts.Get("result.time"), 0, 1);
        view.damage = Cell("Damage", Texts.Get("result.damage"), 1, 1);
        view.cash = Cell("Cash", Texts.Get("result.cash"), 2, 1);
        return view;
    }
}
