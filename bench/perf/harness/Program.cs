// Performance harness for Brastow (copy of the lead's, adapted to the engine's renames: World is ObjectRegistry,
// UiEvents is PointerDispatch, the main-thread queue's drain is a phase, Component.Started a property): references the project's own assemblies (engine, game, host) and drives
// them exactly as the program does, adding nothing to the project.
//
//   alloc-engine                 1,000 steady frames of the engine loop (same scene as bench FrameLoop: 1,000
//                                updating components + 100 routines waiting on game time), main-thread bytes.
//   alloc-routines N             N routines resumed every frame (yield return null), 1,000 frames, main-thread bytes.
//   headless SECONDS DATADIR     the real game, headless, as `brastow --headless --seconds S --data-dir DIR` runs it
//                                (Boot.Start, HeadlessHost.Frame × 60·S, Boot.Stop), with GC counts and
//                                bytes per frame (main thread) per scene.
//   phases SECONDS DATADIR K     diagnosis: plays the game headless for SECONDS, then K frames split into the phases
//                                of FrameLoop.Step (called one by one through reflection, in Step's order) and the
//                                every-frame hooks component by component; prints main-thread bytes of each.
//   window-start SCENE DATADIR   P5 timeline of a window start through the real host (DesktopHost.Run with
//                                Boot.Start/Boot.Stop, as `brastow --scene SCENE` runs it; SCENE "-" = the normal
//                                logo-first start). Prints "T_<mark> <unix ns>" lines: main entry, Boot.Start done,
//                                first MainMenu frame presented (seen from the next frame's Update), stop called.
//   boot-parts DATADIR           P5 diagnosis: Boot.Start step by step, then two headless frames, ms per step.
//   startup-parts DATADIR        P5 diagnosis: the window start of `brastow --scene MainMenu` step by step (as
//                                DesktopHost.RunWindow does it, Boot.Start on a worker during InitWindow, internal
//                                types through reflection), ms per step of the main thread. The harness is JIT-built:
//                                it does not see the Release build's ReadyToRun images.
//                                Fonts and textures are also timed alone first, so later steps are warm for them.
//   cg MODE N FRAMES             for callgrind: builds N objects of MODE, warms up, then brackets FRAMES frames
//                                between CALLGRIND_ZERO_STATS and CALLGRIND_DUMP_STATS_AT (libcgctl.so).
//                                MODE: update    N objects each with one component overriding Update() {}
//                                      noupdate  N objects each with one component without Update
//                                      routine   N routines (one per object) doing `while (true) yield return null;`
//                                      child-update  like update, but the N objects are children of one root
//                                      virtual   baseline: plain C# loop over N objects calling an empty virtual method
//                                      iterator  baseline: plain C# loop calling MoveNext() on N `yield return null` iterators
//                                The engine modes time whole FrameLoop.Step calls; the baselines one loop per "frame".
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brastow.Engine;
using Brastow.Engine.UI;

static class Program
{
    static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0) { Console.Error.WriteLine("modes: alloc-engine | alloc-routines N | headless S DIR | cg MODE N FRAMES"); return 2; }
        return args[0] switch
        {
            "alloc-engine" => AllocEngine(),
            "alloc-routines" => AllocRoutines(int.Parse(args[1], CultureInfo.InvariantCulture)),
            "headless" => Headless(double.Parse(args[1], CultureInfo.InvariantCulture), args[2]),
            "phases" => Phases.Run(double.Parse(args[1], CultureInfo.InvariantCulture), args[2], int.Parse(args[3], CultureInfo.InvariantCulture)),
            "window-start" => WindowStart.Run(args[1], args[2]),
            "boot-parts" => BootParts.Run(args[1]),
            "startup-parts" => StartupParts.Run(args[1], args.Length > 2 && args[2] == "split"),
            "cg" => Cg.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture)),
            _ => 2,
        };
    }

    static string Gc() => $"gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}";

    // ---- P1: the engine loop's steady frames ----

    sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update()
        {
            Angle += 90f * Time.deltaTime;
            transform.localPosition = new System.Numerics.Vector3(MathF.Sin(Angle), 0f, 0f);
        }
    }

    sealed class Waiter : Component
    {
        protected override void Start() { for (var i = 0; i < 10; i++) StartCoroutine(Wait()); }
        static IEnumerator Wait() { yield return new WaitForSeconds(1e9f); }
    }

    sealed class EveryFrame : Component
    {
        public int Resumes;
        protected override void Start() => StartCoroutine(Loop());
        IEnumerator Loop() { while (true) { Resumes++; yield return null; } }
    }

    static int MeasureFrames(string label, int frames)
    {
        var perFrame = new long[frames];
        var g0 = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var total0 = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var a = GC.GetAllocatedBytesForCurrentThread();
            FrameLoop.Step(1.0 / 60.0);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - a;
        }
        sw.Stop();
        var total = GC.GetTotalAllocatedBytes(precise: true) - total0;
        var sum = perFrame.Sum();
        var nonZero = perFrame.Count(b => b != 0);
        Console.WriteLine($"{label}: {frames} frames, main thread {sum} B ({sum / (double)frames:F2} B/frame, {nonZero} frames allocating, max {perFrame.Max()} B), " +
                          $"all threads {total} B; GC during: gen0 {GC.CollectionCount(0) - g0[0]} gen1 {GC.CollectionCount(1) - g0[1]} gen2 {GC.CollectionCount(2) - g0[2]}; " +
                          $"{sw.Elapsed.TotalMilliseconds * 1000 / frames:F2} µs/frame");
        return sum == 0 ? 0 : 1;
    }

    static int AllocEngine()
    {
        ProcessState.Reset();
        var root = new GameObject("root");
        for (var i = 0; i < 1000; i++) new GameObject("spinner", root).AddComponent<Spinner>();
        for (var i = 0; i < 10; i++) new GameObject("waiter").AddComponent<Waiter>();
        for (var i = 0; i < 60; i++) FrameLoop.Step(1.0 / 60.0);
        return MeasureFrames("engine loop, 1,000 updating components + 100 waiting routines", 1000);
    }

    static int AllocRoutines(int n)
    {
        ProcessState.Reset();
        var owners = new List<EveryFrame>();
        for (var i = 0; i < n; i++) owners.Add(new GameObject("r").AddComponent<EveryFrame>());
        for (var i = 0; i < 60; i++) FrameLoop.Step(1.0 / 60.0);
        var before = owners.Sum(o => o.Resumes);
        var rc = MeasureFrames($"engine loop, {n} routines resumed every frame (yield return null)", 1000);
        Console.WriteLine($"  resumes counted: {owners.Sum(o => o.Resumes) - before}");
        return rc;
    }

    // ---- P1: the real game, headless (mirrors Brastow.Launcher.RunHeadless) ----

    static int Headless(double seconds, string dataDir)
    {
        var options = new Brastow.LaunchOptions { Headless = true, Window = new() { Seconds = seconds }, DataDir = dataDir };
        if (!Brastow.Boot.TryPrepareDataFolder(options.DataDir, out var problem)) { Console.Error.WriteLine(problem); return 1; }
        var atStart = Gc();
        var sw = Stopwatch.StartNew();
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        Brastow.Boot.Start(options);
        var bootBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        var bootMs = sw.Elapsed.TotalMilliseconds;
        var afterBoot = Gc();
        var host = new HeadlessHost();
        var frames = (int)Math.Ceiling(seconds * 60 - 1e-9);
        var bytes = new long[frames];
        var scene = new string[frames];
        var gen0At = new int[frames];
        var g0 = GC.CollectionCount(0);
        var total0 = GC.GetTotalAllocatedBytes(true);
        var ran = 0;
        for (var i = 0; i < frames && !Application.isQuitting; i++)
        {
            scene[i] = SceneManager.ActiveSceneName;
            var a = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a;
            gen0At[i] = GC.CollectionCount(0) - g0;
            ran++;
        }
        var loopMs = sw.Elapsed.TotalMilliseconds - bootMs;
        var loopAll = GC.GetTotalAllocatedBytes(true) - total0;
        var afterLoop = Gc();
        Brastow.Boot.Stop();
        Console.WriteLine($"GC at start: {atStart}; after Boot.Start: {afterBoot}; after {ran} frames: {afterLoop}; after Boot.Stop: {Gc()}");
        Console.WriteLine($"Boot.Start: {bootMs:F1} ms, {bootBytes} B on the main thread; frames: {loopMs:F1} ms ({loopMs * 1000 / Math.Max(1, ran):F1} µs/frame), " +
                          $"{bytes.Take(ran).Sum()} B main thread, {loopAll} B all threads; pause total {GC.GetTotalPauseDuration().TotalMilliseconds:F2} ms");
        // Per scene: frames, bytes, frames that allocated; steady = a scene's frames after its first 60.
        foreach (var grp in Enumerable.Range(0, ran).GroupBy(i => scene[i]))
        {
            var idx = grp.ToArray();
            var steady = idx.Skip(60).ToArray();
            Console.WriteLine($"  scene {grp.Key}: {idx.Length} frames (#{idx[0]}–#{idx[^1]}), {idx.Sum(i => bytes[i])} B, {idx.Count(i => bytes[i] != 0)} allocating; " +
                              $"after its first 60 frames: {steady.Length} frames, {steady.Sum(i => bytes[i])} B ({(steady.Length > 0 ? steady.Sum(i => bytes[i]) / (double)steady.Length : 0):F1} B/frame), {steady.Count(i => bytes[i] != 0)} allocating");
        }
        var last = Enumerable.Range(Math.Max(0, ran - 1000), Math.Min(1000, ran)).ToArray();
        Console.WriteLine($"  last {last.Length} frames: {last.Sum(i => bytes[i])} B main thread, {last.Count(i => bytes[i] != 0)} allocating, gen0 during: {gen0At[ran - 1] - (last[0] > 0 ? gen0At[last[0] - 1] : 0)}");
        var top = Enumerable.Range(0, ran).Where(i => bytes[i] != 0).OrderByDescending(i => bytes[i]).Take(8);
        Console.WriteLine("  largest allocating frames: " + string.Join(", ", top.Select(i => $"#{i} {scene[i]} {bytes[i]} B")));
        var dist = Enumerable.Range(0, ran).Where(i => bytes[i] != 0).GroupBy(i => bytes[i]).OrderByDescending(g => g.Count()).Take(6);
        Console.WriteLine("  most common non-zero per-frame sizes: " + string.Join(", ", dist.Select(g => $"{g.Key} B ×{g.Count()}")));
        return 0;
    }
}

// ---- P1 diagnosis: which phase / component allocates ----

static class Phases
{
    static readonly System.Reflection.Assembly Eng = typeof(FrameLoop).Assembly;
    const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance |
                                               System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;

    static T Static<T>(string type, string method) where T : Delegate =>
        (T)Eng.GetType("Brastow.Engine." + type, true)!.GetMethod(method, Any)!.CreateDelegate(typeof(T));

    public static int Run(double seconds, string dataDir, int k)
    {
        var options = new Brastow.LaunchOptions { Headless = true, Window = new() { Seconds = seconds }, DataDir = dataDir };
        Brastow.Boot.TryPrepareDataFolder(options.DataDir, out _);
        Brastow.Boot.Start(options);
        var host = new HeadlessHost();
        host.RunSeconds(seconds);
        // FrameLoop.Step's phases, in its order (src/Platform/Engine/Hosting/FrameLoop.cs).
        var advance = Static<Action<double>>("Time", "Advance");
        var simulate = Static<Action<float>>("Physics.Physics", "Simulate");
        var phases = new (string name, Action run)[]
        {
            ("Input.BeginFrame", Static<Action>("Input", "BeginFrame")),
            ("PointerDispatch.Process", Static<Action>("UI.PointerDispatch", "Process")),
            ("UiNavigation.Process", Static<Action>("UI.UiNavigation", "Process")),
            ("ObjectRegistry.RunStarts", Static<Action>("ObjectRegistry", "RunStarts")),
            ("MainThread.Drain", Static<Action>("MainThread", "Drain")),
            ("Physics.Simulate", () => simulate(Time.deltaTime)),
            ("ObjectRegistry.RunUpdates", Static<Action>("ObjectRegistry", "RunUpdates")),
            ("Routines.RunDue", Static<Action>("Routines", "RunDue")),
            ("ObjectRegistry.RunLateUpdates", Static<Action>("ObjectRegistry", "RunLateUpdates")),
            ("ObjectRegistry.FlushDestroys", Static<Action>("ObjectRegistry", "FlushDestroys")),
            ("Routines.RunEndOfFrame", Static<Action>("Routines", "RunEndOfFrame")),
            ("ObjectRegistry.RunGui", Static<Action>("ObjectRegistry", "RunGui")),
            ("ObjectRegistry.FlushDestroys#2", Static<Action>("ObjectRegistry", "FlushDestroys")),
            ("SceneManager.ApplyPendingLoad", Static<Action>("SceneManager", "ApplyPendingLoad")),
        };
        var audio = Static<Action<float>>("AudioSource", "AdvanceAll");
        var bytes = new long[phases.Length + 3];
        for (var f = 0; f < k; f++)
        {
            var a = GC.GetAllocatedBytesForCurrentThread();
            advance(1.0 / 60.0);
            var b = GC.GetAllocatedBytesForCurrentThread(); bytes[0] += b - a;
            for (var i = 0; i < phases.Length; i++)
            {
                a = GC.GetAllocatedBytesForCurrentThread();
                phases[i].run();
                bytes[i + 1] += GC.GetAllocatedBytesForCurrentThread() - a;
            }
            a = GC.GetAllocatedBytesForCurrentThread();
            audio(Time.unscaledDeltaTime);
            bytes[phases.Length + 1] += GC.GetAllocatedBytesForCurrentThread() - a;
            a = GC.GetAllocatedBytesForCurrentThread();
            Prefs.Store.Tick(Time.realtimeSinceStartupAsDouble);
            bytes[phases.Length + 2] += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        Console.WriteLine($"scene {SceneManager.ActiveSceneName}, {k} frames split by phase (main-thread bytes per frame):");
        Console.WriteLine($"  Time.Advance: {bytes[0] / (double)k:F1}");
        for (var i = 0; i < phases.Length; i++) Console.WriteLine($"  {phases[i].name}: {bytes[i + 1] / (double)k:F1}");
        Console.WriteLine($"  AudioSource.AdvanceAll: {bytes[phases.Length + 1] / (double)k:F1}");
        Console.WriteLine($"  Prefs.Store.Tick: {bytes[phases.Length + 2] / (double)k:F1}");

        // The every-frame hooks one component at a time (same checks as World.RunList).
        var world = Eng.GetType("Brastow.Engine.ObjectRegistry", true)!;
        var started = typeof(Component).GetProperty("Started", Any)!;
        foreach (var (list, invoker) in new[] { ("Updaters", "InvokeUpdate"), ("LateUpdaters", "InvokeLateUpdate"), ("GuiDrawers", "InvokeOnGUI") })
        {
            var items = ((List<Component>)world.GetField(list, Any)!.GetValue(null)!).ToArray();
            var call = (Action<Component>)typeof(Component).GetMethod(invoker, Any)!.CreateDelegate(typeof(Action<Component>));
            var per = new Dictionary<string, long>();
            for (var f = 0; f < k; f++)
                foreach (var c in items)
                {
                    if (!(bool)started.GetValue(c)! || !c.isActiveAndEnabled) continue;
                    var a = GC.GetAllocatedBytesForCurrentThread();
                    call(c);
                    var d = GC.GetAllocatedBytesForCurrentThread() - a;
                    var key = $"{c.GetType().FullName} on '{c.gameObject.name}'";
                    per[key] = per.GetValueOrDefault(key) + d;
                }
            Console.WriteLine($"  {invoker}: {items.Length} components; allocating ones: " +
                              string.Join(", ", per.Where(p => p.Value != 0).Select(p => $"{p.Key} {p.Value / (double)k:F1} B/frame")));
        }
        Brastow.Boot.Stop();
        return 0;
    }
}

// ---- P5: window start timeline through the real host ----

static class WindowStart
{
    public static void Stamp(string mark) =>
        Console.Error.WriteLine($"T_{mark} {(DateTime.UtcNow - DateTime.UnixEpoch).Ticks * 100}");

    /// <summary>Survives scene loads; in the second frame of MainMenu (the first one has been presented) it stamps and quits.</summary>
    sealed class FirstMenuFrame : Component
    {
        int _menuFrames;
        protected override void Update()
        {
            if (SceneManager.ActiveSceneName != "MainMenu") return;
            if (++_menuFrames == 2) { Stamp("first_menu_frame_presented"); Application.Quit(); }
        }
    }

    public static int Run(string scene, string dataDir)
    {
        Stamp("main");
        var options = new Brastow.LaunchOptions { DataDir = dataDir, Scene = scene == "-" ? null : scene };
        Brastow.Boot.TryPrepareDataFolder(options.DataDir, out _);
        var desktop = new Brastow.Desktop.DesktopOptions { Width = 1280, Height = 720 };
        return Brastow.Desktop.DesktopHost.Run(desktop, () =>
        {
            Brastow.Boot.Start(options);
            var probe = new GameObject("perf-probe");
            GameObject.DontDestroyOnLoad(probe);
            probe.AddComponent<FirstMenuFrame>();
            Stamp("boot_done");
        }, () => { Stamp("stop_called"); Brastow.Boot.Stop(); Stamp("stop_done"); });
    }
}

// ---- P5 diagnosis: where the window start's time goes, step by step in DesktopHost.RunWindow's order ----

static class StartupParts
{
    public static int Run(string dataDir, bool split)
    {
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        void Mark(string what) { var now = sw.Elapsed.TotalMilliseconds; Console.WriteLine($"  {what,-58} {now - last,8:F1} ms"); last = now; }
        var options = new Brastow.LaunchOptions { DataDir = dataDir, Scene = "MainMenu" };
        Brastow.Boot.TryPrepareDataFolder(options.DataDir, out _);
        // As DesktopHost.Run: Boot.Start on a worker that is the main thread meanwhile, InitWindow here.
        var bootMs = 0.0;
        var worker = new Thread(() =>
        {
            var t0 = sw.Elapsed.TotalMilliseconds;
            MainThread.Adopt();
            Brastow.Boot.Start(options);
            bootMs = sw.Elapsed.TotalMilliseconds - t0;
        });
        worker.Start();
        var desk = typeof(Brastow.Desktop.DesktopHost).Assembly;
        desk.GetType("Brastow.Desktop.RaylibLog", true)!.GetMethod("Install")!.Invoke(null, null);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.Msaa4xHint | Raylib_cs.ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(1280, 720, "Brastow");
        Mark("InitWindow (same flags as the game)");
        worker.Join();
        MainThread.Adopt();
        Mark($"waiting for the worker's Boot.Start (which took {bootMs:F1} ms)");
        Raylib_cs.Raylib.SetExitKey(Raylib_cs.KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        var rate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        Raylib_cs.Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        Mark("window settings, target FPS");
        if (split)
        {
            var texts = Brastow.Desktop.FontLibrary.LanguageTexts(Application.streamingAssetsPath);
            var cps = Brastow.Desktop.FontLibrary.Codepoints(texts);
            Mark($"  [split] FontLibrary.LanguageTexts + Codepoints ({cps.Length} code points)");
            Brastow.Desktop.FontLibrary.FindFontFile();
            Brastow.Desktop.FontLibrary.FindFontFile(bold: true);
            Mark("  [split] FontLibrary.FindFontFile x2 (fc-match processes)");
            foreach (TextureKind k in Enum.GetValues<TextureKind>()) Brastow.Desktop.ProceduralTextures.Paint(k, k == TextureKind.None ? 4 : Brastow.Desktop.ProceduralTextures.Size);
            Mark("  [split] ProceduralTextures.Paint, every kind (cold)");
            foreach (TextureKind k in Enum.GetValues<TextureKind>()) Brastow.Desktop.ProceduralTextures.Paint(k, k == TextureKind.None ? 4 : Brastow.Desktop.ProceduralTextures.Size);
            Mark("  [split] ProceduralTextures.Paint, every kind (again, warm)");
        }
        var textType = desk.GetType("Brastow.Desktop.TextRenderer", true)!;
        var text = textType.GetMethod("ForGame")!.Invoke(null, null)!;
        Mark("TextRenderer.ForGame (texts, code points, fc-match again)");
        var renderer = (IFrameRenderer)Activator.CreateInstance(desk.GetType("Brastow.Desktop.DesktopRenderer", true)!, text)!;
        Mark("new DesktopRenderer (shader, 5 textures painted again + mipmaps, meshes)");
        var sound = (IDisposable)Activator.CreateInstance(desk.GetType("Brastow.Desktop.SoundBridge", true)!)!;
        Mark("new SoundBridge (InitAudioDevice)");
        var input = Activator.CreateInstance(desk.GetType("Brastow.Desktop.InputBridge", true)!)!;
        FrameLoop.Renderer = renderer;
        var sync = sound.GetType().GetMethod("Sync")!;
        var feed = input.GetType().GetMethod("Feed")!;
        Mark("InputBridge");
        CanvasRoot.ScreenSize = new System.Numerics.Vector2(1280, 720);
        feed.Invoke(input, null);
        FrameLoop.Step(1.0 / 60.0);
        Mark("first frame: FrameLoop.Step (StartGame.Start, templates, drawing, font atlases)");
        sync.Invoke(sound, null);
        Mark("first frame: SoundBridge.Sync (menu music stream)");
        feed.Invoke(input, null);
        FrameLoop.Step(1.0 / 60.0);
        sync.Invoke(sound, null);
        Mark("second frame");
        FrameLoop.Renderer = null;
        sound.Dispose();
        ((IDisposable)renderer).Dispose();
        Mark("dispose sound + renderer");
        Brastow.Boot.Stop();
        Mark("Boot.Stop (quit hooks, save)");
        Console.WriteLine($"  total {sw.Elapsed.TotalMilliseconds:F1} ms from harness Main");
        return 0;
    }
}

// ---- P5 diagnosis: Boot.Start step by step (the same calls in its order), headless, first in the process ----

static class BootParts
{
    public static int Run(string dataDir)
    {
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        void Mark(string what) { var now = sw.Elapsed.TotalMilliseconds; Console.WriteLine($"  {what,-58} {now - last,8:F1} ms"); last = now; }
        Directory.CreateDirectory(dataDir);
        Application.persistentDataPath = dataDir;
        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(new FileLogSink(Path.Combine(dataDir, "brastow.log")));
        Log.Info("boot parts");
        Mark("log sinks, first log line");
        var store = new FilePreferenceStore(Path.Combine(dataDir, FilePreferenceStore.DefaultFileName));
        Prefs.Store = store;
        store.SetInt(Brastow.Boot.LaunchCountKey, store.GetInt(Brastow.Boot.LaunchCountKey) + 1);
        Mark("save file read, launch count written");
        Brastow.StandIns.LocalNotifications.Service = new Brastow.StandIns.LocalNotificationService(dataDir);
        Mark("local notification service");
        Brastow.Game.Setup.GameSetup.Install();
        Mark("GameSetup.Install (scenes, templates)");
        SceneManager.LoadNow("MainMenu");
        Mark("SceneManager.LoadNow(MainMenu)");
        FrameLoop.Step(1.0 / 60.0);
        Mark("first frame headless (starts)");
        FrameLoop.Step(1.0 / 60.0);
        Mark("second frame headless");
        return 0;
    }
}
