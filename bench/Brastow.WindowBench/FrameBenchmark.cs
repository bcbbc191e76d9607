/*
 * Times the engine's frames against a hand-written raylib loop and reports medians, percentiles,
 * ratios and allocations. Run opens the window, then either hands over to a LevelScene or builds a
 * BareLoop and calls Measure, which builds the scene, copies its HUD, lets Interleave run both
 * loops and prints the lists it returns. BenchScene is the common source: its items and camera
 * path depend only on an index or a frame number, so both loops can draw the same picture without
 * exchanging data. The scene must be built before the HUD is copied, and everything on the GPU is
 * released while the window is still open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brastow.Desktop.Bench;

/// <summary>
/// Frame-time benchmark of the window host (<c>bench/Brastow.WindowBench</c>): the standard scene drawn through the
/// engine (frame loop, world and UI renderers) against a bare raylib loop drawing the same primitives
/// from precomputed arrays, in interleaved rounds in one window. Runs on the main thread; needs a display.
/// </summary>
public static unsafe class FrameBenchmark
{
    /// <summary>Frames measured per loop: 600, or BRASTOW_BENCH_FRAMES (a quick look).</summary>
    public static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("BRASTOW_BENCH_FRAMES"), out var n) && n >= Rounds ? n : 600;
    /// <summary>
    /// An even count lets each loop open half of the rounds: with 6, the engine goes first in
    /// rounds 0, 2 and 4 and the bare loop in 1, 3 and 5. It is also the least frame count Frames
    /// accepts, so each round has at least one frame.
    /// </summary>
    public const int Rounds = 6;
    public const int WarmUp = 60;

    /// <param name="level">A story level of the game to draw instead of the standard scene (0 is the survival arena).</param>
    /// <param name="quality">The quality preset both loops are drawn at (its index).</param>
    /// <param name="play">With <paramref name="level"/>: the bot plays it, with the HUD and the minimap on.</param>
    public static int Run(DesktopOptions options, TextWriter output, int? level = null, int quality = QualitySettings.High, bool play = false)
    {
        // Checked before any global state is changed, so this exit has nothing to undo. Exit code
        // 2 means that no window could be had; a finished standard run returns 0.
        if (!DisplayProbe.CanOpenWindow(out var problem))
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        ProcessState.Reset();
        QualitySettings.SetQualityLevel(quality);
        Log.AddSink(new ConsoleLogSink());
        RaylibLog.Install();
        // Raylib reads the flags while it creates the window, so they must be set before
        // InitWindow. Vsync is not asked for here, as waiting for the display would hide the cost
        // of a frame.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, DesktopHost.Title + " bench");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return 2;
        }
        // Zero turns off raylib's own frame limiter; otherwise EndDrawing would sleep and the
        // sleep would be counted as frame time.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Taken from the open window rather than from the options, because the size obtained can
        // differ from the size requested, and the canvas layout has to fit the real one.
        CanvasRoot.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var text = TextRenderer.ForGame();
        var renderer = new DesktopRenderer(text);
        // Declared outside the try so that the finally block can free whichever scene was made. It
        // stays null if a constructor throws, hence the null check there.
        IDisposable? bare = null;
        try
        {
            // The pattern tests for null only, so level 0, the arena, enters this branch too; the
            // standard scene is drawn only when no level was given.
            if (level is { } n)
            {
                var scene = new LevelScene(n, play);
                bare = scene;
                return scene.Measure(output, renderer, options.Screenshot);
            }
            var loop = new BareLoop(text);
            bare = loop;
            return Measure(options, output, renderer, loop);
        }
        finally
        {
            // GPU objects go before the window that owns their context: freed after CloseWindow they crash the process.
            FrameLoop.Renderer = null;
            bare?.Dispose();
            renderer.Dispose();
            ProcessState.Reset();
            Raylib.CloseWindow();
        }
    }

    private static int Measure(DesktopOptions options, TextWriter output, DesktopRenderer renderer, BareLoop bare)
    {
        var text = renderer.Text;
        BenchScene.Build();
        // Needs the widgets that Build has just made and the screen size set in Run. Without this
        // call DrawBareUi returns at once, and the bare loop would be timed without a HUD.
        BenchScene.CaptureBareUi(text);
        FrameLoop.Renderer = renderer;

        var (engine, raw, drawAllocated, frameAllocated, layoutAllocated) = Interleave(renderer, BenchScene.Orbit, bare.Frame);
        // The capture gets an extra frame after the timed ones, so its cost is in no figure. The
        // camera goes back to frame 0, which makes the picture independent of how many frames were
        // measured.
        if (options.Screenshot != null)
        {
            renderer.CapturePath = options.Screenshot;
            BenchScene.Orbit(0);
            FrameLoop.Step(1.0 / 60.0);
        }
        FrameLoop.Renderer = null;

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "Frame-time benchmark: {0} boxes, {1} UI widgets, fog, {2}x{3}, {4} preset, {5} frames each in {6} interleaved rounds",
            BenchScene.Boxes, BenchScene.WidgetCount, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), QualitySettings.current.name, Frames, Rounds));
        Table(output, "Engine (frame loop + renderers)", "Bare Raylib-cs loop", engine, raw);
        output.WriteLine(string.Format(inv, "p99: engine {0:F2} ms, bare {1:F2} ms, ratio {2:F3}x",
            Percentile(engine, 0.99), Percentile(raw, 0.99), Percentile(engine, 0.99) / Percentile(raw, 0.99)));
        Shadows(output, renderer);
        // The sums are divided by the number of recorded engine frames, not by Frames, since the
        // rounds can hold fewer. The figures nest: the draw list is part of drawing, and drawing
        // part of the whole frame, so they must not be added up.
        output.WriteLine(string.Format(inv,
            "Allocated per engine frame: {0:F1} B in drawing (of which {1:F1} B in the UI model's draw list), {2:F1} B in the whole frame.",
            drawAllocated / (double)engine.Count, layoutAllocated / (double)engine.Count, frameAllocated / (double)engine.Count));
        return 0;
    }

    /// <summary>
    /// Times the engine's frames (the scene moved by <paramref name="move"/>, then one frame loop step) against
    /// the bare loop's, warmed up, then in interleaved rounds; also sums what the engine's frames allocated.
    /// </summary>
    /// <param name="beforeBare">Untimed, before each block of bare frames: copies the scene's state as the engine left it.</param>
    internal static (List<double> engine, List<double> bare, long drawAllocated, long frameAllocated, long layoutAllocated) Interleave(
        DesktopRenderer renderer, Action<int> move, Action<int> bareFrame, Action? beforeBare = null)
    {
        // Neither list receives more than Frames entries, so this capacity spares them from
        // growing and leaving garbage between timed frames.
        var engine = new List<double>(Frames);
        var raw = new List<double>(Frames);
        long drawAllocated = 0, frameAllocated = 0, layoutAllocated = 0;
        var clock = Stopwatch.StartNew();
        // One counter serves both loops and the warm-up, so the camera moves on from block to
        // block instead of replaying the same angles. With 600 frames the engine warms up on 0 to
        // 59, the bare loop on 60 to 119, and round 0 gives the engine 120 to 219 and the bare
        // loop 220 to 319.
        var frame = 0;

        void EngineFrames(int n, bool record)
        {
            for (var i = 0; i < n; i++)
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                // This counter covers the current thread alone; what other threads allocate during
                // a step is not in the sums.
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                move(frame++);
                FrameLoop.Step(1.0 / 60.0);
                if (!record) continue;
                frameAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                // The renderer's figures describe the frame just stepped, so they have to be added
                // up after each step and not once at the end.
                drawAllocated += renderer.LastFrameAllocated;
                layoutAllocated += renderer.Ui.LayoutAllocated;
                engine.Add(clock.Elapsed.TotalMilliseconds - t0);
            }
        }

        // BRASTOW_BENCH_ENGINE_ONLY=1 times the engine alone (a build against another, paired run by run).
        var engineOnly = Environment.GetEnvironmentVariable("BRASTOW_BENCH_ENGINE_ONLY") == "1";

        void BareFrames(int n, bool record)
        {
            // Leaves before the counter moves and before beforeBare runs, so in this mode the
            // engine's blocks follow each other on the camera path without gaps.
            if (engineOnly) return;
            beforeBare?.Invoke();
            for (var i = 0; i < n; i++)
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                bareFrame(frame++);
                if (record) raw.Add(clock.Elapsed.TotalMilliseconds - t0);
            }
        }

        // Unrecorded frames take the first-use costs, such as JIT compilation, out of the measured
        // rounds.
        EngineFrames(WarmUp, false);
        BareFrames(WarmUp, false);
        // Integer division drops the remainder: 100 frames in 6 rounds give 16 per round, so 96
        // are recorded.
        var per = Frames / Rounds;
        for (var r = 0; r < Rounds; r++)
        {
            // Alternate which loop goes first, so drift of the machine falls on both alike.
            if (r % 2 == 0) { EngineFrames(per, true); BareFrames(per, true); }
            else { BareFrames(per, true); EngineFrames(per, true); }
        }
        // With no bare frames timed, the engine's own times stand in for them: Percentile cannot
        // work on an empty list, and the printed ratios come out as 1.
        if (engineOnly) raw.AddRange(engine);
        // Every measured frame (engine_ms,bare_ms in recording order) for bench/perf/p2-summary.py.
        if (Environment.GetEnvironmentVariable("BRASTOW_BENCH_RAW") is { Length: > 0 } rawPath)
            File.WriteAllLines(rawPath, Enumerable.Range(0, Math.Min(engine.Count, raw.Count))
                .Select(i => string.Format(CultureInfo.InvariantCulture, "{0:F4},{1:F4}", engine[i], raw[i])));
        return (engine, raw, drawAllocated, frameAllocated, layoutAllocated);
    }

    /// <summary>What the sun's shadow map drew: how often the still casters' map was redrawn, and the last frame's casters.</summary>
    internal static void Shadows(TextWriter output, DesktopRenderer renderer)
    {
        // Reach is doubled because it counts from the middle of the map to its edge: a reach of 40
        // prints as 80 m. A size of 0 prints "none".
        var s = renderer.World.Shadows;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "Shadow map: {0}, still casters' map drawn {1} times, {2} casters in the last frame.",
            s.Size > 0 ? $"{s.Size} texels over {2 * s.Reach:0} m" : "none", s.StillMapsDrawn, s.CastersLastFrame));
    }

    /// <summary>The median and 95th-percentile table of the two loops and their ratio.</summary>
    internal static void Table(TextWriter output, string engineLabel, string bareLabel, List<double> engine, List<double> bare)
    {
        var inv = CultureInfo.InvariantCulture;
        var (em, e95) = (Percentile(engine, 0.5), Percentile(engine, 0.95));
        var (bm, b95) = (Percentile(bare, 0.5), Percentile(bare, 0.95));
        output.WriteLine("| Loop | Median frame | 95th percentile |");
        output.WriteLine("|---|---:|---:|");
        output.WriteLine(string.Format(inv, "| {0} | {1:F2} ms | {2:F2} ms |", engineLabel, em, e95));
        output.WriteLine(string.Format(inv, "| {0} | {1:F2} ms | {2:F2} ms |", bareLabel, bm, b95));
        // Divides one loop's percentile by the other's, not frame by frame: medians of 3 ms and 2
        // ms give 1.500×, and a value above 1 means the engine is slower.
        output.WriteLine(string.Format(inv, "| Ratio | {0:F3}× | {1:F3}× |", em / bm, e95 / b95));
    }

    /// <summary>
    /// Interpolates linearly between the two nearest ranks of a sorted copy, leaving the caller's
    /// recording order alone. For 1, 2, 3, 10 and p = 0.95 the rank is 0.95 × 3 = 2.85, so the
    /// result is 3 + 7 × 0.85 = 8.95. The list must not be empty and p must lie in 0 to 1; at p = 1
    /// the clamp on the upper index keeps it inside the array.
    /// </summary>
    internal static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        var rank = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    /// <summary>The same picture drawn straight through raylib: precomputed matrices, colours and UTF-8 texts.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly BareSurfaces _gpu = new();
        private readonly Shader _shader;
        private readonly Mesh _cube;
        private readonly Mesh _plane;
        private readonly RlMaterial[] _materials;
        /// <summary>
        /// This array and the three after it run in parallel: index 0 is the ground, index i the
        /// box i - 1. Frame relies on that order to pick the mesh.
        /// </summary>
        private readonly Matrix4x4[] _matrices;
        private readonly int[] _kinds;
        private readonly RlColor[] _colors;
        private readonly Vector4[] _surfaces;
        private readonly int _locSun, _locSunColor, _locAmbient, _locView, _locFogColor, _locFogRange, _locSurface;
        private readonly TextRenderer _text;

        public BareLoop(TextRenderer text)
        {
            _text = text;
            // Same shader and textures as the engine's renderer; only the drawing below is bare.
            var lit = _gpu.Lit;
            _shader = lit.Shader;
            _materials = _gpu.Materials;
            (_locSun, _locSunColor, _locAmbient, _locView, _locFogColor, _locFogRange, _locSurface) =
                (lit.Sun, lit.SunColor, lit.Ambient, lit.View, lit.FogColor, lit.FogRange, lit.Surface);
            _cube = Raylib.GenMeshCube(1f, 1f, 1f);
            // The ground's matrix scales this by 30, giving a surface 300 units on each side.
            _plane = Raylib.GenMeshPlane(10f, 10f, 1, 1);
            var n = BenchScene.Boxes + 1;
            _matrices = new Matrix4x4[n];
            _kinds = new int[n];
            _colors = new RlColor[n];
            _surfaces = new Vector4[n];
            for (var i = 0; i < n; i++)
            {
                var (world, kind, color, scale) = i == 0 ? BenchScene.GroundItem() : BenchScene.BoxItem(i - 1);
                // System.Numerics keeps the translation in the last row, while raylib expects it
                // in the last column; untransposed, the objects would be misplaced and distorted.
                _matrices[i] = Matrix4x4.Transpose(world);
                _kinds[i] = (int)kind;
                _colors[i] = WorldRenderer.ToRl(color);
                _surfaces[i] = new Vector4(scale, scale, kind == TextureKind.Crate ? 0f : 1f, 0f);
            }
        }

        public void Frame(int frame)
        {
            var (pos, target) = BenchScene.CameraAt(frame);
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(WorldRenderer.ToRl(RenderSettings.skyTopColor));
            Raylib.DrawRectangleGradientV(0, 0, w, h / 2, WorldRenderer.ToRl(RenderSettings.skyTopColor), WorldRenderer.ToRl(RenderSettings.skyHorizonColor));
            // The sun's direction and colour and the ambient light repeat the literals in
            // BenchScene.Build. Change them in both places, or the two loops no longer draw the
            // same picture. Sky and fog are read from RenderSettings and follow by themselves.
            var sun = Vector3.Normalize(new Vector3(-0.4f, -0.75f, -0.5f));
            Raylib.SetShaderValue(_shader, _locSun, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locSunColor, new Vector3(0.95f, 0.88f, 0.76f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(0.56f, 0.53f, 0.5f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locView, pos, ShaderUniformDataType.Vec3);
            var fog = RenderSettings.fogColor;
            Raylib.SetShaderValue(_shader, _locFogColor, new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locFogRange, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, 1f), ShaderUniformDataType.Vec3);
            // Must come before BeginMode3D, which builds its projection from these planes. The far
            // value matches the engine camera's farClipPlane.
            Rlgl.SetClipPlanes(0.1, 400.0);
            Raylib.BeginMode3D(new Camera3D(pos, target, Vector3.UnitY, 60f, CameraProjection.Perspective));
            for (var i = 0; i < _matrices.Length; i++)
            {
                Raylib.SetShaderValue(_shader, _locSurface, _surfaces[i], ShaderUniformDataType.Vec4);
                var m = _materials[_kinds[i]];
                // The material is a struct copy, but Maps is a pointer, so this writes into the
                // map shared by all items of that kind. The colour must therefore be set before
                // each draw, as it still holds the previous item's.
                m.Maps[0].Color = _colors[i];
                Raylib.DrawMesh(i == 0 ? _plane : _cube, m, _matrices[i]);
            }
            Raylib.EndMode3D();
            BenchScene.DrawBareUi(_text);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Frees the meshes and surfaces this loop created; the text renderer was passed in and is
        /// left alone.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadMesh(_cube);
            Raylib.UnloadMesh(_plane);
            _gpu.Dispose();
        }
    }
}

/// <summary>The benchmark's standard scene: a sand ground, 500 textured boxes on a grid, fog, a sun and a HUD of widgets.</summary>
internal static class BenchScene
{
    public const int Boxes = 500;
    /// <summary>
    /// Only reported, not used to build anything: keep it equal to what BuildUi makes, 15 panels
    /// with one label each.
    /// </summary>
    public const int WidgetCount = 30;

    private static readonly TextureKind[] Kinds = [TextureKind.Crate, TextureKind.Concrete, TextureKind.Metal, TextureKind.Sand];
    private static Engine.Transform? _camera;

    public static (Matrix4x4 world, TextureKind kind, Engine.Color color, float scale) GroundItem() =>
        (Matrix4x4.CreateScale(30f, 1f, 30f), TextureKind.Sand, Engine.Color.white, 0.25f);

    /// <summary>
    /// Lays the boxes out 25 to a row, 3 units apart, in 20 rows. Box 28 has x = 3 - 12 = -9 and z
    /// = 1 - 10 = -9, size 1 + 1 × 0.4 = 1.4, and so stands at (-27, 0.7, -27) as a crate with
    /// texture scale 1.
    /// </summary>
    public static (Matrix4x4 world, TextureKind kind, Engine.Color color, float scale) BoxItem(int i)
    {
        var x = i % 25 - 12;
        var z = i / 25 - 10;
        var size = 1f + i % 3 * 0.4f;
        // Scale, then turn, then move: in another order the boxes would swing around the origin.
        // Half the size as height puts the underside at y = 0.
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(i * 0.37f) * Matrix4x4.CreateTranslation(x * 3f, size / 2f, z * 3f);
        var kind = Kinds[i % Kinds.Length];
        var tint = new Engine.Color(0.85f + i % 5 * 0.03f, 0.85f + i % 7 * 0.02f, 0.85f, 1f);
        return (world, kind, tint, kind == TextureKind.Crate ? 1f : 0.5f);
    }

    /// <summary>
    /// A circle of radius 34 at height 9, starting at (0, 9, 34). At 0.004 radians a frame, a full
    /// turn takes about 1571 frames.
    /// </summary>
    public static (Vector3 pos, Vector3 target) CameraAt(int frame)
    {
        var a = frame * 0.004f;
        return (new Vector3(MathF.Sin(a) * 34f, 9f, MathF.Cos(a) * 34f), new Vector3(0f, 1f, 0f));
    }

    public static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 90f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = LookRotation(new Vector3(-0.4f, -0.75f, -0.5f));
        sun.color = new Engine.Color(0.95f, 0.88f, 0.76f);
        RenderSettings.ambientLight = new Engine.Color(0.56f, 0.53f, 0.5f);
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.farClipPlane = 400f;
        _camera = cam.transform;
        // Kind, red and green cycle with periods 4, 5 and 7, which makes 140 combinations; with
        // the ground, 141 sets of values serve 501 objects. The scale follows from the kind and
        // adds none.
        var materials = new Dictionary<(TextureKind, Engine.Color, float), Engine.Material>();
        for (var i = -1; i < Boxes; i++)
        {
            var (world, kind, color, scale) = i < 0 ? GroundItem() : BoxItem(i);
            if (!materials.TryGetValue((kind, color, scale), out var m))
                materials[(kind, color, scale)] = m = new Engine.Material(color, kind) { textureScale = new Vector2(scale) };
            var go = Primitive.Create(i < 0 ? PrimitiveShape.Plane : PrimitiveShape.Box, material: m);
            // Splits cleanly because the matrices are made of scale, rotation and translation
            // alone, without shear.
            Matrix4x4.Decompose(world, out var s, out var r, out var t);
            go.transform.localScale = s;
            go.transform.localRotation = r;
            go.transform.localPosition = t;
        }
        BuildUi();
    }

    public static void Orbit(int frame)
    {
        // Does nothing until Build has made the camera.
        if (_camera == null) return;
        var (pos, target) = CameraAt(frame);
        _camera.position = pos;
        _camera.rotation = LookRotation(target - pos);
    }

    /// <summary>The rotation whose forward (−Z) points along <paramref name="dir"/>, with Y up.</summary>
    public static Quaternion LookRotation(Vector3 dir) => MathUtil.LookRotation(dir, Vector3.UnitY);

    /// <summary>A HUD of 30 widgets: 15 images (panels, buttons, bars, a round timer) and 15 texts.</summary>
    private static void BuildUi()
    {
        var canvas = GameObject.CreateUI("BenchCanvas");
        canvas.rectTransform!.Stretch();
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 15; i++)
        {
            var panel = GameObject.CreateUI("Widget" + i, canvas);
            var col = i % 5;
            var row = i / 5;
            // Five columns and three rows: a step of 245 by 80 for panels of 225 by 60 leaves gaps
            // of 20, and the last column ends at 30 + 980 + 225 = 1235.
            panel.rectTransform!.Place(new Vector2(0f, 0f), new Vector2(30f + col * 245f, 30f + row * 80f), new Vector2(225f, 60f), Vector2.Zero);
            var image = panel.AddComponent<Engine.UI.Image>();
            image.color = new Engine.Color(0.1f, 0.1f, 0.12f, 0.7f);
            image.shape = i % 3 == 0 ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
            // Panels 4, 9 and 14 become bars, filled to 0.51, 0.71 and 0.91.
            if (i % 5 == 4)
            {
                image.type = ImageType.Filled;
                image.fillMethod = FillMethod.Horizontal;
                image.fillAmount = 0.35f + i * 0.04f;
                image.color = new Engine.Color(0.9f, 0.5f, 0.2f, 0.9f);
            }
            var label = GameObject.CreateUI("Label", panel);
            label.rectTransform!.Stretch(8f);
            var text = label.AddComponent<Text>();
            text.text = i % 2 == 0 ? $"Ammo {30 + i} / 120" : $"Wave {i} — {i * 1250} pts";
            text.fontSize = 22;
            text.color = Engine.Color.white;
            text.alignment = TextAnchor.MiddleLeft;
        }
    }

    /// <summary>
    /// Kept in the draw list's order, so labels stay on top of their panels. A non-null text marks
    /// an entry as text.
    /// </summary>
    private static (Rectangle rect, RlColor color, bool rounded, byte[]? text, float px)[]? _bareUi;

    /// <summary>The HUD copied once out of the engine's draw list into plain arrays (set-up, not timed).</summary>
    public static void CaptureBareUi(TextRenderer text)
    {
        var items = UiDrawList.Build();
        _bareUi = new (Rectangle, RlColor, bool, byte[]?, float)[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // Partly filled bars are stored already cut to their filled part, so the bare loop
            // needs only a plain rectangle.
            var r = it.graphic is Engine.UI.Image img ? img.FilledRect(it.rect) : it.rect;
            var rounded = it.graphic is Engine.UI.Image { shape: ImageShape.RoundedRectangle };
            var bytes = it.graphic is Text t ? text.Utf8(t.text) : null;
            var y = r.y;
            // Centres the line vertically, as the labels' MiddleLeft alignment asks: a 44 high box
            // with 22 pixel text starts 11 below the top.
            if (bytes != null) y = r.y + (r.height - it.fontPixelSize) / 2f;
            _bareUi[i] = (new Rectangle(r.x, y, r.width, r.height), WorldRenderer.ToRl(it.color), rounded, bytes, it.fontPixelSize);
        }
    }

    public static void DrawBareUi(TextRenderer text)
    {
        if (_bareUi == null) return;
        foreach (var (rect, color, rounded, bytes, px) in _bareUi)
        {
            if (bytes != null) text.Draw(bytes, new Vector2(rect.X, rect.Y), px, color);
            else if (rounded) Raylib.DrawRectangleRounded(rect, 0.25f, 6, color);
            else Raylib.DrawRectangleRec(rect, color);
        }
    }
}
