/*
 * Puts a row of three UI columns in front of a plain 3D ground: buttons and text, value widgets,
 * and a scroll view. Register hands Build to the scene manager, and Build makes the world, the UI
 * root and then the columns from left to right. The toggles, slider, drop-down and scroll view are
 * put together from panels and labels and then given references to them, so the parts are made
 * before the widget that drives them. No listeners are attached: the states on show come from
 * values set here. The drop-down's list is the one late step, opened by a small component in its
 * Start.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using EColor = Brastow.Engine.Color;
using EImage = Brastow.Engine.UI.Image;

namespace Brastow.Tools.Showcase;

/// <summary>
/// Every UI widget in every state on one screen, to look at what the renderer draws:
/// <c>brastow --scene WidgetsShowcase</c>. Registered with the other scenes, so it also runs headless.
/// </summary>
public static class WidgetsShowcase
{
    public const string SceneName = "WidgetsShowcase";
    public const int SceneIndex = 900;

    /// <summary>Adds the scene to the scene list. Main thread, at start-up.</summary>
    public static void Register() => SceneManager.Register(SceneName, SceneIndex, Build);

    /// <summary>
    /// Slightly see-through, so the columns also show how UI blends over the 3D picture behind
    /// them.
    /// </summary>
    private static readonly EColor Panel = UiTheme.Window.WithAlpha(0.88f);
    private static readonly EColor Accent = UiTheme.Primary;

    /// <summary>
    /// The columns are 380 wide with gaps of 30: x runs from 40 to 420, 450 to 830 and 860 to 1240.
    /// Widening one means moving those to its right. Positions inside a column count from that
    /// column's own top-left corner.
    /// </summary>
    private static void Build()
    {
        ShowcaseStage.Ground(new EColor(0.86f, 0.74f, 0.55f));
        ShowcaseStage.CameraAt(new Vector3(0f, 3f, 10f), new Vector3(0f, 1f, 0f));
        var root = Ui.Root(SceneName);

        var left = Ui.Panel(root, "Buttons", UiRect.TopLeft(new Vector2(40f, 40f), new Vector2(380f, 640f)), Panel, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(left, "Title", "Buttons & toggles", UiRect.TopLeft(new Vector2(20f, 16f), new Vector2(340f, 44f)), UiTheme.HeadingSize, style: FontStyle.Bold, alignment: TextAnchor.UpperLeft);
        Ui.Button(left, "Play", "Play", UiRect.TopLeft(new Vector2(20f, 80f), new Vector2(340f, 60f)), UiTheme.Primary);
        // Given the same colour as Play, so the difference on screen comes from the state alone.
        Ui.Button(left, "Locked", "Locked (not interactable)", UiRect.TopLeft(new Vector2(20f, 160f), new Vector2(340f, 60f)), UiTheme.Primary).interactable = false;
        // Pass 0 makes a toggle at y 250 that is on, pass 1 one at y 310 that is off. The 24-unit
        // check leaves a margin of 10 on each side of its 44-unit box.
        for (var i = 0; i < 2; i++)
        {
            var toggle = Ui.Panel(left, "Toggle" + i, UiRect.TopLeft(new Vector2(20f, 250f + i * 60f), new Vector2(44f, 44f)), new EColor(0.95f, 0.95f, 0.95f), ImageShape.RoundedRectangle).gameObject;
            var check = Ui.Panel(toggle, "Check", UiRect.TopLeft(new Vector2(10f, 10f), new Vector2(24f, 24f)), Accent, ImageShape.RoundedRectangle).gameObject;
            check.GetComponent<EImage>()!.cornerRadius = 4f;
            var t = toggle.AddComponent<Toggle>();
            // The toggle shows its state through this image, so it is assigned before isOn.
            t.graphic = check.GetComponent<EImage>();
            t.isOn = i == 0;
            Ui.Label(left, "ToggleLabel" + i, i == 0 ? "Automatic fire" : "Vibration", UiRect.TopLeft(new Vector2(80f, 250f + i * 60f), new Vector2(280f, 44f)), 24, alignment: TextAnchor.MiddleLeft);
        }
        var outlined = Ui.Label(left, "Outlined", "Outlined label", UiRect.TopLeft(new Vector2(20f, 390f), new Vector2(340f, 50f)), 30, alignment: TextAnchor.UpperLeft);
        outlined.color = EColor.white;
        outlined.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, 2f);
        var wrapped = Ui.Label(left, "Wrapped", "A long text wraps at word boundaries inside its rectangle, and what does not fit is cut.",
            UiRect.TopLeft(new Vector2(20f, 450f), new Vector2(340f, 80f)), 20, alignment: TextAnchor.UpperLeft);
        wrapped.color = new EColor(0.85f, 0.85f, 0.85f);
        // The text is asked for at size 40, too wide for the 340-unit box, and may shrink as far
        // as 8. Horizontal overflow keeps it from wrapping, so the size has to give way instead of
        // the line breaking.
        var fit = Ui.Label(left, "BestFit", "Best fit shrinks this to one line", UiRect.TopLeft(new Vector2(20f, 550f), new Vector2(340f, 40f)), 40, alignment: TextAnchor.UpperLeft);
        fit.resizeTextForBestFit = true;
        fit.resizeTextMaxSize = 40;
        fit.resizeTextMinSize = 8;
        fit.horizontalOverflow = HorizontalWrapMode.Overflow;
        fit.color = Accent;

        var mid = Ui.Panel(root, "Values", UiRect.TopLeft(new Vector2(450f, 40f), new Vector2(380f, 640f)), Panel, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(mid, "Title", "Sliders, fills, lists", UiRect.TopLeft(new Vector2(20f, 16f), new Vector2(340f, 44f)), UiTheme.HeadingSize, style: FontStyle.Bold, alignment: TextAnchor.UpperLeft);
        Slider(mid, new Vector2(20f, 90f), 0.65f);
        // Values 0.3, 0.6 and 0.9 at y 140, 174 and 208, with the colour going from green towards
        // red as the bar fills.
        for (var i = 0; i < 3; i++)
        {
            Ui.Bar(mid, "Bar" + i, UiRect.TopLeft(new Vector2(20f, 140f + i * 34f), new Vector2(340f, 22f)), new EColor(0.3f + i * 0.3f, 0.8f - i * 0.2f, 0.3f),
                value: 0.3f + i * 0.3f);
        }
        // Radial fills of 0.25, 0.55 and 0.85, starting from the top. The last dial is a
        // rectangle, to show the same fill cutting a shape with corners.
        for (var i = 0; i < 3; i++)
        {
            var dial = Ui.Panel(mid, "Dial" + i, UiRect.TopLeft(new Vector2(30f + i * 115f, 260f), new Vector2(90f, 90f)), Accent, i == 2 ? ImageShape.Rectangle : ImageShape.Circle).gameObject;
            var img = dial.GetComponent<EImage>()!;
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Radial360;
            img.fillOrigin = (int)Origin360.Top;
            img.fillAmount = 0.25f + i * 0.3f;
        }
        var dropdown = Ui.Panel(mid, "Quality", UiRect.TopLeft(new Vector2(20f, 380f), new Vector2(340f, 50f)), new EColor(0.95f, 0.95f, 0.95f), ImageShape.RoundedRectangle).gameObject;
        // Left empty because the drop-down writes the chosen option here once it is set as
        // captionText.
        var caption = Ui.Label(dropdown, "Label", "", UiRect.TopLeft(new Vector2(16f, 0f), new Vector2(300f, 50f)), 24, alignment: TextAnchor.UpperLeft);
        caption.alignment = TextAnchor.MiddleLeft;
        caption.color = new EColor(0.15f, 0.15f, 0.15f);
        var dd = dropdown.AddComponent<Dropdown>();
        dd.captionText = caption;
        dd.AddOptions(["Low", "Medium", "High"]);
        // The index counts from zero, so 1 selects "Medium"; the options are added first so that
        // this entry exists.
        dd.value = 1;
        dropdown.AddComponent(new OpenOnStart { dropdown = dd });

        var right = Ui.Panel(root, "Scroll", UiRect.TopLeft(new Vector2(860f, 40f), new Vector2(380f, 640f)), Panel, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(right, "Title", "Scroll view", UiRect.TopLeft(new Vector2(20f, 16f), new Vector2(340f, 44f)), UiTheme.HeadingSize, style: FontStyle.Bold, alignment: TextAnchor.UpperLeft);
        var view = Ui.Panel(right, "Viewport", UiRect.TopLeft(new Vector2(20f, 80f), new Vector2(340f, 540f)), new EColor(1f, 1f, 1f, 0.06f), ImageShape.Rectangle).gameObject;
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view);
        // The height is 24 rows at a pitch of 64, or 1536, against a viewport of 540, so 996 units
        // are left to scroll. The last row starts at 8 + 23 * 64 = 1480 and ends exactly at 1536.
        // Change the row count or pitch here and in the loop together.
        content.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(340f, 24 * 64f), Vector2.Zero);
        for (var i = 0; i < 24; i++)
        {
            var row = Ui.Panel(content, "Row" + i, UiRect.TopLeft(new Vector2(8f, 8f + i * 64f), new Vector2(324f, 56f)), new EColor(0.2f, 0.22f, 0.28f, 0.9f), ImageShape.RoundedRectangle).gameObject;
            Ui.Label(row, "Text", $"Level {i + 1} — {(i < 5 ? "cleared" : "locked")}", UiRect.TopLeft(new Vector2(14f, 0f), new Vector2(300f, 56f)), 22, alignment: TextAnchor.MiddleLeft);
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.horizontal = false;
        // Set after the content, whose height gives the position its meaning; 0.8 is at neither
        // end, so the list is seen part-way through.
        scroll.verticalNormalizedPosition = 0.8f;
    }

    /// <summary>Opens a drop-down on its first frame, so a screenshot shows the open list.</summary>
    private sealed class OpenOnStart : Component
    {
        /// <summary>
        /// Set in the object initializer, before Start can run; when null, Start does nothing.
        /// </summary>
        public Dropdown? dropdown;

        protected override void Start() => dropdown?.Show();
    }

    /// <summary>
    /// Builds track, fill and handle, then lets the slider place them. The fill starts with zero
    /// width because its extent comes from the value, which is set last, once both rectangles are
    /// connected. At 0.65 the fill should cover about two thirds of the track.
    /// </summary>
    private static void Slider(GameObject parent, Vector2 pos, float value)
    {
        var track = Ui.Panel(parent, "Volume", UiRect.TopLeft(pos, new Vector2(340f, 16f)), new EColor(1f, 1f, 1f, 0.25f), ImageShape.RoundedRectangle).gameObject;
        var fill = Ui.Panel(track, "Fill", UiRect.TopLeft(Vector2.Zero, new Vector2(0f, 16f)), Accent, ImageShape.RoundedRectangle).gameObject;
        var handle = Ui.Panel(track, "Handle", UiRect.TopLeft(Vector2.Zero, new Vector2(30f, 14f)), EColor.white, ImageShape.Circle).gameObject;
        var slider = track.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle.GetComponent<EImage>();
        slider.value = value;
    }
}
