using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Brastow;

/// <summary>
/// Prepares the game's own code on a background thread while the main thread waits for the window: the first
/// frame then finds it ready instead of stopping at each first call. The compile-time JSON serializers build their
/// metadata (the language file's, the reminder file's; that code is compiled at run time even in a ReadyToRun
/// build), and in a build without ReadyToRun images every method is compiled. Neither runs game code, so nothing
/// changes but when the work is done.
/// </summary>
internal static class JitWarmUp
{
    public static void Start() =>
        new Thread(WarmUp) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal }.Start();

    // Most of the first frame's code first: the menus and services, then the platform layers.
    private static readonly Type[] Anchors =
    [
        typeof(Brastow.Game.GameSetup), typeof(Ostrel.CashStatus), typeof(Brastow.Kits.ShooterTemplates),
        typeof(Brastow.Engine.FrameLoop), typeof(Brastow.Desktop.DesktopHost), typeof(Brastow.StandIns.LocalNotifications),
    ];

    private static void WarmUp()
    {
        var assemblies = Anchors.Select(static a => a.Assembly).ToArray();
        var types = assemblies.Select(TypesOf).ToArray();
        foreach (var t in types) PrepareSerializers(t);
        // Precompiled code needs no compiling; going through it all would only take the processor from the start.
        if (IsPrecompiled(typeof(JitWarmUp).Assembly)) return;
        foreach (var t in types)
            foreach (var type in t) CompileType(type);
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(static t => t != null).ToArray()!; }
    }

    /// <summary>Builds the metadata of every type a compile-time serializer context names, without reading or writing anything.</summary>
    private static void PrepareSerializers(Type[] types)
    {
        foreach (var type in types)
        {
            if (type.IsAbstract || !type.IsSubclassOf(typeof(JsonSerializerContext))) continue;
            if (type.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is not JsonSerializerContext context) continue;
            foreach (var named in type.GetCustomAttributesData())
            {
                if (named.AttributeType != typeof(JsonSerializableAttribute) || named.ConstructorArguments is not [{ Value: Type serialized }]) continue;
                // "null" reads as null: the reader and the type's converter are made, no object is.
                try
                {
                    if (context.GetTypeInfo(serialized) is { } info) System.Text.Json.JsonSerializer.Deserialize("null", info);
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException) { }
            }
        }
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
