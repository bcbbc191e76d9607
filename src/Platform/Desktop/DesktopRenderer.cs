using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brastow.Desktop;

/// <summary>
/// Draws one frame of the window: world, then UI, then host overlays; saves the frame when asked.
/// Installed as the frame loop's renderer, so it runs inside <see cref="FrameLoop.Step"/> after the
/// UI-drawn hooks. Main thread only.
/// </summary>
internal sealed class DesktopRenderer : IFrameRenderer, IDisposable
{
    public WorldRenderer World { get; }
    public TextRenderer Text { get; }
    public UiRenderer Ui { get; }

    /// <summary>A PNG path to save this frame to; cleared once the frame is drawn.</summary>
    public string? CapturePath { get; set; }

    /// <summary>False once any screenshot failed.</summary>
    public bool CapturesOk { get; private set; } = true;

    /// <summary>Shows the "click to resume" overlay (play paused because the window lost focus).</summary>
    public bool ShowPaused { get; set; }

    public DesktopRenderer(TextRenderer text) : this(text, ProceduralTextures.AllKinds()) { }

    /// <param name="surfaces">The surface textures' pixels (<see cref="ProceduralTextures.AllKinds"/>), made beforehand.</param>
    public DesktopRenderer(TextRenderer text, ReadOnlyMemory<byte>[] surfaces)
    {
        Text = text;
        World = new WorldRenderer(surfaces);
        Ui = new UiRenderer(text);
    }

    /// <summary>Bytes the last frame's drawing allocated on the managed heap, the UI model's draw list included (screenshots aside).</summary>
    public long LastFrameAllocated { get; private set; }

    public AllocationWatch Allocations { get; } = new();

    private long _lastFrameAt;

    public void Render()
    {
        // The whole frame's interval (game, drawing, the wait for the display) is what Auto quality judges.
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastFrameAt != 0) AutoQuality.Frame(System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameAt, now).TotalMilliseconds);
        _lastFrameAt = now;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Draw();
        LastFrameAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Allocations.Frame(LastFrameAllocated);
        if (CapturePath != null)
        {
            // 2D shapes and text wait in raylib's batch until the frame ends; flush them so the read-back sees them.
            Rlgl.DrawRenderBatchActive();
            if (!Screenshots.Save(CapturePath)) CapturesOk = false;
            CapturePath = null;
        }
        Raylib.EndDrawing();
    }

    private void Draw()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        DrawWorld(w, h);
        Ui.Draw();
        if (ShowPaused) DrawPaused(w, h);
    }

    private RenderTexture2D _scaled;

    /// <summary>The world at the quality preset's share of the window's pixels, scaled up to fill it.</summary>
    private void DrawWorld(int w, int h)
    {
        var scale = QualitySettings.current.renderScale;
        if (scale >= 0.999f)
        {
            World.Prepare(w, h);
            World.Draw(w, h);
            return;
        }
        var sw = Math.Max(1, (int)(w * scale));
        var sh = Math.Max(1, (int)(h * scale));
        World.Prepare(sw, sh);
        if (_scaled.Texture.Width != sw || _scaled.Texture.Height != sh)
        {
            if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
            _scaled = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scaled);
        World.Draw(sw, sh);
        Raylib.EndTextureMode();
        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
    }

    private void DrawPaused(int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new RlColor(0, 0, 0, 150));
        var size = 34f * CanvasRoot.ScaleFactor;
        const string title = "Paused";
        const string hint = "Click to resume";
        var t = Text.Measure(title, size);
        Text.Draw(title, new Vector2((w - t.X) / 2f, h / 2f - t.Y), size, RlColor.White);
        var s = Text.Measure(hint, size * 0.55f);
        Text.Draw(hint, new Vector2((w - s.X) / 2f, h / 2f + 8f), size * 0.55f, new RlColor(230, 220, 200, 255));
    }

    public void Dispose()
    {
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        World.Dispose();
        Text.Dispose();
    }
}
