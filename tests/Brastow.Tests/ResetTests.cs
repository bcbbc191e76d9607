using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>
/// After a busy run, the one process reset returns every static field of every project to the value it holds
/// after a reset in a fresh state, so no test (and no second run in one process) inherits a cache, a pool or an
/// instance from the one before.
/// </summary>
public sealed class ResetTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-reset-" + Guid.NewGuid().ToString("N"));

    private static IEnumerable<FieldInfo> ProjectStatics() =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name is { } n && (n.StartsWith("Brastow", StringComparison.Ordinal) || n == "Ostrel") && !n.EndsWith(".Tests", StringComparison.Ordinal))
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsGenericTypeDefinition && !IsCompilerMade(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !IsCompilerMade(f));

    private static bool IsCompilerMade(MemberInfo m) =>
        m.IsDefined(typeof(CompilerGeneratedAttribute)) || (m is Type { DeclaringType: { } outer } && IsCompilerMade(outer));

    // What a field holds, in a form two runs can compare: values as text, collections by their count, objects by their type.
    private static string Describe(FieldInfo f)
    {
        var v = f.GetValue(null);
        return v switch
        {
            null => "null",
            string s => '"' + s + '"',
            Delegate d => "delegate " + d.Method.Name,
            ICollection c => $"{v.GetType().Name} of {c.Count}",
            IEnumerable e when v.GetType().GetProperty("Count") is { } count => $"{v.GetType().Name} of {count.GetValue(v)}",
            _ when v.GetType().IsPrimitive || v is Enum => v.ToString() ?? "",
            _ when v.GetType().IsValueType => v.GetType().Name + " " + v.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "a " + v.GetType().Name,
        };
    }

    private static Dictionary<string, string> Snapshot() =>
        ProjectStatics().ToDictionary(f => f.DeclaringType!.FullName + "." + f.Name, Describe);

    [Fact]
    public void A_reset_after_a_busy_run_returns_every_static_field_of_every_project_to_its_fresh_value()
    {
        // Every project loaded and its module initializer run (they register the resets), as after a first start.
        var pending = new Stack<Assembly>([typeof(Launcher).Assembly]);
        var seen = new HashSet<string>();
        while (pending.TryPop(out var assembly))
        {
            if (!seen.Add(assembly.FullName!)) continue;
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
            foreach (var name in assembly.GetReferencedAssemblies())
                if (name.Name is { } n && (n.StartsWith("Brastow", StringComparison.Ordinal) || n == "Ostrel")) pending.Push(Assembly.Load(name));
        }
        ProcessState.Reset();
        var fresh = Snapshot();

        // Busy: the logo and the main menu, then the store and ads showcases, each as the program runs them.
        foreach (var scene in new[] { "Logo", "StoreShowcase", "AdsShowcase" })
        {
            ProcessState.Reset();
            Assert.Equal(0, Launcher.Run(["--headless", "--seconds", "8", "--scene", scene, "--data-dir", _dir]));
        }
        ProcessState.Reset();

        var after = Snapshot();
        var changed = fresh.Where(kv => after[kv.Key] != kv.Value).Select(kv => $"{kv.Key}: {kv.Value} -> {after[kv.Key]}").ToList();
        Assert.True(changed.Count == 0, "Not reset:\n" + string.Join("\n", changed));
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
