using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brastow;

/// <summary>
/// Compiles the game's own code on a background thread while the main thread builds the first scene and
/// waits for the window: the first frame then finds most of its methods compiled instead of stopping for
/// the JIT at each first call. Compiling runs no game code, so nothing changes but when the compiler works.
/// </summary>
internal static class JitWarmUp
{
    public static void Start() =>
        new Thread(CompileAll) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal }.Start();

    private static void CompileAll()
    {
        // Most of the first frame's code first: the menus and services, then the platform layers.
        Type[] anchors =
        [
            typeof(Brastow.Game.GameSetup), typeof(Ostrel.CashStatus), typeof(Brastow.Kits.ShooterTemplates),
            typeof(Brastow.Engine.FrameLoop), typeof(Brastow.Desktop.DesktopHost), typeof(Brastow.StandIns.LocalNotifications),
        ];
        foreach (var anchor in anchors) Compile(anchor.Assembly);
    }

    private static void Compile(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(static t => t != null).ToArray()!; }
        foreach (var type in types) CompileType(type);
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
