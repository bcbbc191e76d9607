using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Brastow.Engine;
using Brastow.Engine.UI;
using Raylib_cs;

namespace Brastow.Desktop;

/// <summary>What the command line asks of a window run.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Uncapped { get; init; }

    /// <summary>Save the last frame here (PNG) and exit after <see cref="Seconds"/>.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Save a frame every this many seconds into <see cref="ScreenshotDir"/>.</summary>
    public double? ScreenshotEvery { get; init; }
    public string? ScreenshotDir { get; init; }

    /// <summary>Stop after this many seconds of real time.</summary>
    public double? Seconds { get; init; }

    /// <summary>Instead of the player, this script drives the window frame by frame (a tour of the screens); it returns the exit code.</summary>
    public Func<IFrameDriver, int>? Script { get; init; }
}

/// <summary>
/// The desktop window: opens it, runs the frame loop in it with real time, feeds input, mirrors sound
/// and closes everything at the end. Runs on the process's main thread.
/// </summary>
public static class DesktopHost
{
    public const string Title = "Brastow";

    /// <summary>Seconds a run with --screenshot but without --seconds plays before it saves and exits.</summary>
    public const double DefaultScreenshotSeconds = 3.0;

    /// <summary>
    /// Plays in a window until the game quits, the window is closed or the seconds run out.
    /// <paramref name="start"/> (log, save, first scene) runs on a worker while this thread opens the window, the
    /// worker being the engine's main thread meanwhile, and then the first scene's Starts that need no window; this thread takes the main thread over once the worker has
    /// finished, before anything else of the game runs. <paramref name="stop"/> runs after the loop (quit hooks,
    /// save). What the start throws is thrown here, without the stop. Returns the process exit code: 0, 1 when a
    /// screenshot failed, 2 when there is no display or the window cannot open.
    /// </summary>
    public static int Run(DesktopOptions options, Action start, Action stop)
    {
        if (!DisplayProbe.CanOpenWindow(out var problem))
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        // raylib's messages (the worker's among them) wait for the log the worker sets up; its level is set first.
        RaylibLog.Install();
        RaylibLog.Hold();
        var starting = new StartOnWorker(start, WindowSize(options), options.Fullscreen);
        var code = 0;
        try { code = RunWindow(options, starting); }
        finally
        {
            starting.Join();
            stop();
        }
        return code;
    }

    private static (int Width, int Height) WindowSize(DesktopOptions options) => (Math.Max(320, options.Width), Math.Max(180, options.Height));

    private static bool OpenWindow(DesktopOptions options, int width, int height)
    {
        if (TryOpenWindow(options, width, height)) return true;
        ReportNoWindow();
        return false;
    }

    private static bool TryOpenWindow(DesktopOptions options, int width, int height)
    {
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        return Raylib.IsWindowReady();
    }

    private static void ReportNoWindow() =>
        Log.Error("The window could not be opened (is the display reachable?). Run with --headless to play without a window.");

    /// <summary>
    /// Shows <paramref name="message"/> in a small window until it is closed, a key or button is pressed or the
    /// asked seconds run out (a --screenshot is saved as in a game run); then returns <paramref name="code"/>.
    /// Prints the message instead when no window can be opened. Main thread; nothing of the game runs.
    /// </summary>
    public static int ShowMessage(DesktopOptions options, string message, int code)
    {
        Log.AddSink(new ConsoleLogSink());
        if (!DisplayProbe.CanOpenWindow(out _) || !OpenWindow(options, 720, 220)) return code;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var text = TextRenderer.ForGame();
        var seconds = options.Seconds ?? (options.Screenshot != null ? DefaultScreenshotSeconds : (double?)null);
        var lines = new List<string>();
        TextLayout.Wrap(message, 720 - 2 * 32, 22f, false, (t, px, bold) => text.Measure(t, px, bold).X, lines);
        var height = Math.Max(220, 80 + lines.Count * 30 + 70);
        if (height != 220) Raylib.SetWindowSize(720, height);
        var clock = Stopwatch.StartNew();
        var shot = options.Screenshot;
        while (!Raylib.WindowShouldClose() && Raylib.GetKeyPressed() == 0 && !Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
        {
            var last = seconds is { } s && clock.Elapsed.TotalSeconds >= s;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
            text.Draw(Title, new Vector2(32, 28), 30f, new Raylib_cs.Color(240, 232, 214, 255), bold: true);
            for (var i = 0; i < lines.Count; i++)
                text.Draw(lines[i], new Vector2(32, 80 + i * 30), 22f, new Raylib_cs.Color(220, 220, 220, 255));
            text.Draw(Localized.Text("message.press_any_key", "Press any key to close."), new Vector2(32, height - 44), 18f, new Raylib_cs.Color(150, 150, 160, 255));
            if (last && shot != null)
            {
                Rlgl.DrawRenderBatchActive();
                Screenshots.Save(shot);
                shot = null;
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        // The font lives in the window's GL context, so it goes first.
        text.Dispose();
        Raylib.CloseWindow();
        return code;
    }

    private static int RunWindow(DesktopOptions options, StartOnWorker starting)
    {
        bool opened;
        var (width, height) = WindowSize(options);
        try { opened = TryOpenWindow(options, width, height); }
        finally
        {
            try { starting.Join(); }
            finally { RaylibLog.Release(); }
        }
        if (!opened)
        {
            starting.DisposeDevices();
            ReportNoWindow();
            return 2;
        }
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        FitToMonitor();
        PlayerSettings.fullScreen = options.Fullscreen;
        PlayerSettings.vSync = !options.Uncapped;
        var window = new WindowSettings(options.Uncapped);
        window.Apply();
        Clipboard.Current = new DesktopClipboard();

        var prepared = starting.Prepared;
        using var sound = prepared.Sound;
        using var input = new InputBridge(prepared.Clicks);
        using var renderer = new DesktopRenderer(TextRenderer.From(prepared.Fonts), prepared.Surfaces);
        FrameLoop.Renderer = renderer;
        var reachedEnd = false;
        try
        {
            if (options.Script != null)
            {
                var code = options.Script(new ScriptDriver(renderer, sound));
                return code != 0 ? code : renderer.CapturesOk ? 0 : 1;
            }
            reachedEnd = Loop(options, renderer, sound, input, window, starting.FirstFrameFonts, prepared.Fonts.Atlases?.Asked ?? []);
        }
        finally
        {
            FrameLoop.Renderer = null;
            input.ReleaseAll();
        }
        if (options.Screenshot != null && !reachedEnd)
        {
            // The run ended (the game quit, the window was closed) before the frame was due.
            Log.Error($"Screenshot: {options.Screenshot} was not saved; the run ended first.");
            return 1;
        }
        return renderer.CapturesOk ? 0 : 1;
    }

    // A window larger than the screen cannot be seen whole (and very large ones upset the X server).
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        Log.Warning($"A {w}x{h} window does not fit the {mw}x{mh} screen; using {Math.Min(w, mw)}x{Math.Min(h, mh)}.");
        Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
    }

    /// <summary>Plays frames; true when the asked seconds ran out (rather than a quit or a closed window).</summary>
    /// <param name="firstFrameFonts">Where the font sizes the first frame draws are kept for the next start (<see cref="PreparedAtlases"/>).</param>
    /// <param name="keptFonts">The sizes kept there now.</param>
    private static bool Loop(DesktopOptions options, DesktopRenderer renderer, SoundBridge sound, InputBridge input, WindowSettings window, string? firstFrameFonts, int[] keptFonts)
    {
        var seconds = options.Seconds ?? (options.Screenshot != null ? DefaultScreenshotSeconds : (double?)null);
        var every = options.ScreenshotEvery is > 0 && options.ScreenshotDir != null ? options.ScreenshotEvery : null;
        var nextShot = every ?? double.MaxValue;
        var shotIndex = 0;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var played = 0.0;
        var paused = false;

        // Asked here too, so a signal also ends a run that is paused (no frame steps then).
        while (!Application.QuitIfRequested())
        {
            if (Raylib.WindowShouldClose())
            {
                // Closing the window is a quit like any other: the quit hooks run and the save is written.
                Application.Quit();
                return false;
            }
            var now = clock.Elapsed.TotalSeconds;
            var dt = last == 0.0 ? 1.0 / 60.0 : now - last;
            last = now;

            input.ReadKeyQueue();
            if (input.Pressed(KeyboardKey.F11) ||
                ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && input.Pressed(KeyboardKey.Enter)))
                PlayerSettings.fullScreen = !PlayerSettings.fullScreen;
            window.Apply();

            var focused = Raylib.IsWindowFocused();
            if (!paused && !focused && input.Captured)
            {
                // Play stops while the player is away; the pointer is given back to the desktop.
                paused = true;
                input.ReleaseAll();
                sound.HoldAll();
                renderer.ShowPaused = true;
                Log.Info("Window lost focus: play paused.");
            }
            else if (paused && focused && Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
            {
                paused = false;
                input.SwallowLeftUntilReleased();
                sound.ReleaseHold();
                renderer.ShowPaused = false;
                Log.Info("Play resumed.");
            }

            CanvasRoot.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var finalFrame = seconds is { } s && played + dt >= s;
            if (finalFrame && options.Screenshot != null) renderer.CapturePath = options.Screenshot;
            else if (every != null && played + dt >= nextShot)
            {
                shotIndex++;
                nextShot += every.Value;
                renderer.CapturePath = Path.Combine(options.ScreenshotDir!, $"shot-{shotIndex:D3}-{SafeName(SceneManager.ActiveSceneName)}.png");
            }

            if (paused)
            {
                // Nothing advances; the last picture stays up under the overlay.
                renderer.Render();
            }
            else
            {
                input.UpdateCapture(focused);
                input.Feed();
                FrameLoop.Step(dt);
                if (firstFrameFonts != null)
                {
                    PreparedAtlases.Remember(firstFrameFonts, renderer.Text.MadeSizes, keptFonts);
                    firstFrameFonts = null;
                }
                played += dt;
            }
            sound.Sync();
            if (finalFrame) return true;
        }
        return false;
    }

    private static string SafeName(string scene)
    {
        var chars = scene.Where(char.IsAsciiLetterOrDigit).ToArray();
        return chars.Length > 0 ? new string(chars) : "scene";
    }
}

/// <summary>
/// The game's start on a worker thread, which adopts itself as the engine's main thread for it. After the start the
/// worker runs the first scene's Starts that need no window (<see cref="StartBeforeFirstFrameAttribute"/>) and
/// gathers what the window's renderers need and no window is needed for (the language files' characters, the font
/// files, the atlases of the font sizes the first frame drew last time, the surfaces' pixels), then opens what
/// needs no window either (the sound device, the X connection that sees quick clicks), while the window is
/// still opening.
/// </summary>
internal sealed class StartOnWorker
{
    private readonly Thread _thread;
    private ExceptionDispatchInfo? _failure;
    private ExceptionDispatchInfo? _prepareFailure;
    private bool _joined;
    private PreparedForWindow? _prepared;

    /// <param name="window">The window's size: with the first scene, it names the font sizes to rasterise.</param>
    public StartOnWorker(Action start, (int Width, int Height) window, bool fullScreen)
    {
        _thread = new Thread(() =>
        {
            try
            {
                MainThread.Adopt();
                start();
                FrameLoop.RunEarlyStarts();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
                return;
            }
            try
            {
                FirstFrameFonts = PreparedAtlases.CacheName(window.Width, window.Height, fullScreen, SceneManager.ActiveSceneName);
                var fonts = TextRenderer.FontSetup.ForGame(FirstFrameFonts);
                var surfaces = ProceduralTextures.AllKinds();
                _prepared = new PreparedForWindow(fonts, surfaces, new SoundBridge(), new QuickClicks());
            }
            catch (Exception e) { _prepareFailure = ExceptionDispatchInfo.Capture(e); }
        }) { Name = "Start", IsBackground = true };
        _thread.Start();
    }

    /// <summary>The start-up cache entry of the font sizes of the first frame in this window and first scene; after <see cref="Join"/>.</summary>
    public string? FirstFrameFonts { get; private set; }

    /// <summary>What was gathered and opened after the start (throws what that threw); after <see cref="Join"/>. The caller owns the devices.</summary>
    public PreparedForWindow Prepared
    {
        get
        {
            if (!_joined) throw new InvalidOperationException("The start has not finished.");
            _prepareFailure?.Throw();
            return _prepared!;
        }
    }

    /// <summary>Closes the devices opened for a window that did not open; after <see cref="Join"/>.</summary>
    public void DisposeDevices()
    {
        _prepared?.Sound.Dispose();
        _prepared?.Clicks.Dispose();
    }

    /// <summary>Waits for the worker and makes the calling thread the main thread; throws what the start threw.</summary>
    public void Join()
    {
        if (!_joined)
        {
            _thread.Join();
            _joined = true;
            if (_failure == null) MainThread.Adopt();
        }
        _failure?.Throw();
    }
}

/// <summary>What the start's worker made ready for the window.</summary>
internal sealed record PreparedForWindow(TextRenderer.FontSetup Fonts, ReadOnlyMemory<byte>[] Surfaces, SoundBridge Sound, QuickClicks Clicks);

/// <summary>Keeps the window in step with the player's full-screen and vsync settings, changing it only when they change.</summary>
internal sealed class WindowSettings(bool uncapped)
{
    private bool? _fullScreen;
    private bool? _vSync;

    public void Apply()
    {
        if (_fullScreen != PlayerSettings.fullScreen)
        {
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != PlayerSettings.fullScreen) Raylib.ToggleBorderlessWindowed();
            _fullScreen = PlayerSettings.fullScreen;
        }
        if (_vSync != PlayerSettings.vSync)
        {
            _vSync = PlayerSettings.vSync;
            if (_vSync.Value && !uncapped)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
                var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                Raylib.SetTargetFPS(rate > 0 ? rate : 60);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(0);
            }
        }
    }
}

/// <summary>Runs the window one fixed 1/60 s frame at a time for a script; the player's input is not read.</summary>
internal sealed class ScriptDriver(DesktopRenderer renderer, SoundBridge sound) : IFrameDriver
{
    public void Frame()
    {
        CanvasRoot.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        FrameLoop.Step(1.0 / 60.0);
        sound.Sync();
    }

    public void Capture(string path)
    {
        renderer.CapturePath = path;
        Frame();
    }
}

/// <summary>The desktop's clipboard, through the window.</summary>
internal sealed class DesktopClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");

    public string GetText() => Raylib.GetClipboardText_() ?? "";
}
