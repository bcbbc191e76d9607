using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Brastow;

/// <summary>
/// Compiles the game's own code on a background thread while the main thread builds the first scene and
/// waits for the window: the first frame then finds most of its methods compiled instead of stopping for
/// the JIT at each first call. Compiling runs no game code, so nothing changes but when the compiler works.
/// A build with ReadyToRun images (the Release build) needs none of it, and the thread ends at once.
/// </summary>
internal static class JitWarmUp
{
    public static void Start()
    {
#if READY_TO_RUN
        // Built as ReadyToRun images: nothing to compile, and no thread to start.
        return;
#else
        new Thread(WarmUp) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal }.Start();
#endif
    }

    // Most of the first frame's code first: the menus and services, then the platform layers.
    private static readonly Type[] Anchors =
    [
        typeof(Brastow.Game.Setup.GameSetup), typeof(Ostrel.CashStatus), typeof(Brastow.Kits.ShooterTemplates),
        typeof(Brastow.Engine.FrameLoop), typeof(Brastow.Desktop.DesktopHost), typeof(Brastow.StandIns.LocalNotifications),
    ];

    private static void WarmUp()
    {
        // Precompiled code needs no compiling; going through it all would only take the processor from the start
        // (and building the JSON serializers ahead, tried as well, cost 30 ms of processor time to save 1-2 ms).
        if (IsPrecompiled(typeof(JitWarmUp).Assembly)) return;
        foreach (var anchor in Anchors)
            foreach (var type in TypesOf(anchor.Assembly)) CompileType(type);
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(static t => t != null).ToArray()!; }
    }

    private static bool IsPrecompiled(Assembly assembly)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException) { return false; }
    }

    private static void CompileType(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
            if (!method.IsAbstract && !method.ContainsGenericParameters) Prepare(method);
        // Static constructors are left alone: compiling one must not look as if it could run it here.
        foreach (var ctor in type.GetConstructors(all & ~BindingFlags.Static)) Prepare(ctor);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.GetMethodBody() == null) return;
        // A method the runtime cannot compile alone is left to its first call, as without the warm-up.
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException) { }
    }
}
