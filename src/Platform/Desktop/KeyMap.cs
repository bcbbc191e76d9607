using Raylib_cs;
using EKey = Brastow.Engine.Key;

namespace Brastow.Desktop;

/// <summary>The keyboard keys of raylib that stand for each key the game knows.</summary>
/// <remarks>Plain arrays: the window's first frame reads them, and lists or dictionaries over these value types
/// would be compiled at run time then (a precompiled build holds no code for them).</remarks>
public static class KeyMap
{
    private static readonly (EKey key, KeyboardKey raylib)[] Pairs = Build();

    // Indexed by raylib's key code; None where the game knows no key.
    private static readonly EKey[] ByRaylib = Index(Pairs);

    /// <summary>Every engine key (except None and Count) with its raylib key.</summary>
    public static IReadOnlyList<(EKey key, KeyboardKey raylib)> All => Pairs;

    /// <summary>The engine key a raylib key stands for; false for keys the game does not know.</summary>
    public static bool TryGet(KeyboardKey raylib, out EKey key)
    {
        key = (uint)raylib < (uint)ByRaylib.Length ? ByRaylib[(int)raylib] : EKey.None;
        return key != EKey.None;
    }

    private static (EKey, KeyboardKey)[] Build()
    {
        (EKey, KeyboardKey)[] named =
        [
            (EKey.Space, KeyboardKey.Space), (EKey.Escape, KeyboardKey.Escape), (EKey.Enter, KeyboardKey.Enter),
            (EKey.Tab, KeyboardKey.Tab), (EKey.Backspace, KeyboardKey.Backspace), (EKey.Delete, KeyboardKey.Delete),
            (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right), (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
            (EKey.LeftAlt, KeyboardKey.LeftAlt), (EKey.RightAlt, KeyboardKey.RightAlt),
        ];
        const int letters = EKey.Z - EKey.A + 1, digits = EKey.Digit9 - EKey.Digit0 + 1, functions = EKey.F12 - EKey.F1 + 1;
        var pairs = new (EKey, KeyboardKey)[letters + digits + functions + named.Length];
        var n = 0;
        for (var k = EKey.A; k <= EKey.Z; k++) pairs[n++] = (k, KeyboardKey.A + (k - EKey.A));
        for (var k = EKey.Digit0; k <= EKey.Digit9; k++) pairs[n++] = (k, KeyboardKey.Zero + (k - EKey.Digit0));
        for (var k = EKey.F1; k <= EKey.F12; k++) pairs[n++] = (k, KeyboardKey.F1 + (k - EKey.F1));
        named.CopyTo(pairs, n);
        return pairs;
    }

    private static EKey[] Index((EKey key, KeyboardKey raylib)[] pairs)
    {
        var max = 0;
        foreach (var (_, raylib) in pairs) max = Math.Max(max, (int)raylib);
        var byRaylib = new EKey[max + 1];
        foreach (var (key, raylib) in pairs) byRaylib[(int)raylib] = key;
        return byRaylib;
    }
}
