/*
 * Renders one frame of UI on top of whatever has been drawn before it. Draw takes the list from
 * UiDrawList.Build, sets the clip for each visible item, and sends images through DrawImage and
 * DrawShape and texts through LayoutFor and DrawLines. The scissor state is shared: SetClip and
 * EndClip change it, while the partial fills narrow it and must put it back for the items that
 * follow. Text layouts persist between frames in two dictionaries, and the frame counter decides
 * when Prune drops those no longer in use.
 */
using System.Numerics;
using Brastow.Engine.UI;
using Raylib_cs;
using EColor = Brastow.Engine.Color;
using EImage = Brastow.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Brastow.Desktop;

/// <summary>
/// Draws the engine's UI model over the world, in the draw list's order: images (flat, rounded, round,
/// filled horizontally, vertically or radially), texts with wrapping, best fit and alignment, drop
/// shadows and outlines, clipping of scroll views, then the immediate labels. Colours arrive with
/// selectable tints and canvas-group alpha already applied. Main thread only; no allocation per
/// frame once the texts on screen have been laid out.
/// </summary>
internal sealed class UiRenderer(TextRenderer text)
{
    /// <summary>
    /// Serves as both the interval between prunes and the idle limit, so an unused layout lives
    /// between 601 and 1200 frames: last drawn at frame 599 it goes at 1200, last drawn at 600 it
    /// stays until 1800.
    /// </summary>
    private const int PruneEvery = 600;
    private const float DefaultLabelPixels = 16f;

    private readonly TextRenderer _text = text;
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by position in GUI.Labels, not by label. When labels shift, the slot's layout sees a
    /// different key and lays out again.
    /// </summary>
    private readonly Dictionary<int, TextLayout> _labelLayouts = new();
    private readonly List<Text> _stale = new();
    private Rect _screen;
    /// <summary>
    /// Meaningful only while _scissorOn is true; otherwise the area in force is the whole screen.
    /// </summary>
    private Rect _scissor;
    private bool _scissorOn;
    private int _frame;

    public int CachedLayouts => _layouts.Count;

    /// <summary>Bytes the UI model's layout pass (the draw list) allocated in the last frame; the model's own concern.</summary>
    public long LayoutAllocated { get; private set; }

    /// <summary>
    /// Call once per frame: each call advances the counter that ages the layouts.
    /// </summary>
    public void Draw()
    {
        _frame++;
        // Read again on every call so a resized window takes effect; SetClip depends on it, so it
        // comes before the loop.
        _screen = new Rect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var before = GC.GetAllocatedBytesForCurrentThread();
        var items = UiDrawList.Build();
        LayoutAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.visible) continue;
            SetClip(item.clip);
            switch (item.graphic)
            {
                case EImage image: DrawImage(item, image); break;
                case Text label: DrawText(item, label); break;
            }
        }
        // Lifts the last item's clip, which would otherwise cut off the labels and the focus ring.
        SetClip(_screen);
        DrawLabels();
        DrawFocusRing();
        EndClip();
        if (_frame % PruneEvery == 0) Prune();
    }

    // The keyboard and pad focus: a gold ring just outside the focused widget.
    private static void DrawFocusRing()
    {
        if (UiNavigation.focusRect is not { } r) return;
        var k = CanvasRoot.ScaleFactor;
        var grow = 4f * k;
        var ring = new Rect(r.x - grow, r.y - grow, r.width + 2f * grow, r.height + 2f * grow);
        // Raylib takes roundness as a fraction of half the shorter side. At scale 1, a ring 200 by
        // 48 gives 16 / 24, about 0.67; a ring under 32 high clamps to 1.
        var roundness = Math.Clamp(16f * k / (Math.Min(ring.width, ring.height) / 2f), 0f, 1f);
        var gold = UiTheme.Gold;
        Raylib.DrawRectangleRoundedLinesEx(ToRl(ring), roundness, 8, MathF.Max(2f, 3.5f * k),
            new RlColor((byte)(gold.r * 255f), (byte)(gold.g * 255f), (byte)(gold.b * 255f), (byte)255));
    }

    // ---- clipping ----

    private void SetClip(Rect clip)
    {
        var r = clip.Intersect(_screen);
        var full = r.x <= 0f && r.y <= 0f && r.xMax >= _screen.width && r.yMax >= _screen.height;
        if (full)
        {
            EndClip();
            return;
        }
        // An unchanged clip keeps the scissor open, because beginning or ending one makes raylib
        // flush its batch; neighbours in one scroll view thus share a batch.
        if (_scissorOn && r == _scissor) return;
        EndClip();
        _scissor = r;
        _scissorOn = true;
        // Rounds outwards so partly covered edge pixels stay visible: 10.4 to 20.2 becomes x = 10
        // with width 21 - 10 = 11.
        var x = (int)MathF.Floor(r.x);
        var y = (int)MathF.Floor(r.y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y));
    }

    private void EndClip()
    {
        if (!_scissorOn) return;
        Raylib.EndScissorMode();
        _scissorOn = false;
    }

    // ---- images ----

    private void DrawImage(in UiDrawItem item, EImage image)
    {
        var rect = image.DrawRect(item.rect);
        var color = WorldRenderer.ToRl(item.color);
        var effect = image.gameObject.GetComponent<Shadow>();
        if (effect is { enabled: true })
        {
            var shadow = Tint(effect.effectColor, item.alpha);
            for (var k = 0; k < EffectPasses(effect); k++)
            {
                PushEffectOffset(effect, item, k);
                DrawShape(image, rect, item, shadow);
                Rlgl.PopMatrix();
            }
        }
        // Drawn after the effect passes so the image covers its own shadow.
        DrawShape(image, rect, item, color);
    }

    private void DrawShape(EImage image, Rect rect, in UiDrawItem item, RlColor color)
    {
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, item, color);
            return;
        }
        var shown = image.FilledRect(rect);
        if (shown.width <= 0f || shown.height <= 0f) return;
        if (image.type == ImageType.Filled && image.shape != ImageShape.Rectangle)
        {
            // A filled rounded or round image keeps its outline: draw all of it, clipped to the filled part.
            var outer = _scissorOn ? _scissor : _screen;
            // Intersecting with the clip already in force keeps the fill inside its scroll view;
            // that clip is restored afterwards.
            SetClip(shown.Intersect(outer));
            Fill(image, rect, item, color);
            SetClip(outer);
            return;
        }
        Fill(image, image.type == ImageType.Filled ? shown : rect, item, color);
    }

    private static void Fill(EImage image, Rect r, in UiDrawItem item, RlColor color)
    {
        switch (image.shape)
        {
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)MathF.Round(r.center.X), (int)MathF.Round(r.center.Y), r.width / 2f, r.height / 2f, color);
                break;
            case ImageShape.RoundedRectangle:
                // The corner radius is scaled to screen pixels first: 12 at scale 1.5 is 18, and
                // on a 120 by 60 image that gives 18 / 30 = 0.6. Larger radii clamp to 1, fully
                // round ends.
                var radius = image.cornerRadius * item.scale.Y;
                var roundness = Math.Clamp(radius / (Math.Min(r.width, r.height) / 2f), 0f, 1f);
                Raylib.DrawRectangleRounded(ToRl(r), roundness, 6, color);
                break;
            default:
                // DrawRectanglePro puts the given origin at the rectangle's x and y, so passing
                // the centre with half the size turns the image about its middle.
                if (item.rotation != 0f)
                    Raylib.DrawRectanglePro(new Rectangle(r.center.X, r.center.Y, r.width, r.height), new Vector2(r.width / 2f, r.height / 2f), item.rotation, color);
                else
                    Raylib.DrawRectangleRec(ToRl(r), color);
                break;
        }
    }

    private void DrawRadial(EImage image, Rect rect, in UiDrawItem item, RlColor color)
    {
        var (start, sweep) = image.RadialArc();
        if (sweep == 0f) return;
        var center = rect.center;
        if (image.shape == ImageShape.Circle)
        {
            Raylib.DrawCircleSector(center, Math.Min(rect.width, rect.height) / 2f, start, start + sweep, 48, color);
            return;
        }
        // A square or rounded picture swept like a clock hand: a sector big enough to cover it, clipped to it.
        var outer = _scissorOn ? _scissor : _screen;
        SetClip(rect.Intersect(outer));
        // Half the diagonal reaches the corners: 60 by 80 gives 50, plus 1. The extra pixel leaves
        // room for the sector's straight segments, which run slightly inside the true arc.
        var radius = MathF.Sqrt(rect.width * rect.width + rect.height * rect.height) / 2f + 1f;
        Raylib.DrawCircleSector(center, radius, start, start + sweep, 48, color);
        SetClip(outer);
    }

    // ---- texts ----

    private void DrawText(in UiDrawItem item, Text label)
    {
        var layout = LayoutFor(item, label);
        if (layout.Lines.Count == 0) return;
        var effect = label.gameObject.GetComponent<Shadow>();
        if (effect is { enabled: true })
        {
            var shadow = Tint(effect.effectColor, item.alpha);
            for (var k = 0; k < EffectPasses(effect); k++)
            {
                PushEffectOffset(effect, item, k);
                DrawLines(layout, item.rect, label.AlignmentFraction, shadow, label.bold);
                Rlgl.PopMatrix();
            }
        }
        DrawLines(layout, item.rect, label.AlignmentFraction, WorldRenderer.ToRl(item.color), label.bold);
    }

    private void DrawLines(TextLayout layout, Rect rect, Vector2 alignment, RlColor color, bool bold)
    {
        for (var i = 0; i < layout.Lines.Count; i++)
            _text.Draw(layout.Lines[i].Utf8, layout.LineOrigin(i, rect, alignment), layout.PixelSize, color, bold);
    }

    private TextLayout LayoutFor(in UiDrawItem item, Text label)
    {
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts[label] = layout;
        }
        var s = item.scale.Y;
        // Holds the size but not the position, so scrolling a label reuses its layout. Whole-pixel
        // sizes also keep tiny changes from forcing a new one. Font size 18 at scale 1.25 is 22.5
        // and rounds to 22, as MathF.Round takes halves to the even number.
        var key = new TextLayout.Key(
            label.text, (int)MathF.Round(item.rect.width), (int)MathF.Round(item.rect.height),
            MathF.Round(label.fontSize * s), label.resizeTextMinSize * s, label.resizeTextMaxSize * s,
            label.bold, label.horizontalOverflow == HorizontalWrapMode.Wrap, label.verticalOverflow == VerticalWrapMode.Truncate,
            label.resizeTextForBestFit, label.lineSpacing);
        layout.Update(key, _text);
        layout.LastUsedFrame = _frame;
        return layout;
    }

    private void DrawLabels()
    {
        var labels = GUI.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            // A skipped label still uses up its index, so the ones after it keep their layouts.
            if (string.IsNullOrEmpty(l.text) || l.color.a <= 0f) continue;
            if (!_labelLayouts.TryGetValue(i, out var layout)) _labelLayouts[i] = layout = new TextLayout();
            var px = l.fontSize > 0 ? l.fontSize : DefaultLabelPixels;
            var bold = l.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            var key = new TextLayout.Key(l.text, (int)MathF.Round(l.rect.width), (int)MathF.Round(l.rect.height), px, px, px,
                bold, l.wordWrap, false, false, 1f);
            layout.Update(key, _text);
            // The remainder picks the column and the quotient the row: value 5 gives (1, 0.5), the
            // right edge at mid-height.
            var align = new Vector2((int)l.alignment % 3 * 0.5f, (int)l.alignment / 3 * 0.5f);
            DrawLines(layout, l.rect, align, WorldRenderer.ToRl(l.color), bold);
        }
    }

    // ---- effects ----

    private static readonly Vector2[] OutlineSigns = [new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)];

    /// <summary>A shadow draws once at its offset; an outline at the four diagonal offsets.</summary>
    private static int EffectPasses(Shadow effect) => effect is Outline ? OutlineSigns.Length : 1;

    /// <summary>Moves what follows by the effect's offset for pass <paramref name="pass"/>; pop the matrix afterwards.</summary>
    private static void PushEffectOffset(Shadow effect, in UiDrawItem item, int pass)
    {
        // Pass 0 has signs (1, 1), so a plain shadow keeps its distance as given. For an outline
        // with distance (2, 3) at scale 1.5, pass 0 moves by (3, 4.5) and pass 1 by (-3, 4.5).
        var d = effect.effectDistance * item.scale * OutlineSigns[pass];
        Rlgl.PushMatrix();
        Rlgl.Translatef(d.X, d.Y, 0f);
    }

    /// <summary>
    /// Effect colours arrive without the item's alpha, so it is multiplied in here: 0.5 in a group
    /// at 0.4 draws at 0.2.
    /// </summary>
    private static RlColor Tint(EColor c, float alpha) => WorldRenderer.ToRl(new EColor(c.r, c.g, c.b, c.a * alpha));

    private static Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>Forgets the layouts of labels that were destroyed or have not been drawn for a while.</summary>
    private void Prune()
    {
        foreach (var (label, layout) in _layouts)
            if (label.IsDestroyed || _frame - layout.LastUsedFrame > PruneEvery) _stale.Add(label);
        foreach (var label in _stale) _layouts.Remove(label);
        // Emptied so the list does not keep removed labels alive until the next prune.
        _stale.Clear();
        // Index slots carry no age, so they are dropped together; labels still shown are laid out
        // again on the next frame.
        _labelLayouts.Clear();
    }
}
