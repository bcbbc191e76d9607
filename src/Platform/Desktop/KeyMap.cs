using Raylib_cs;
using EKey = Brastow.Engine.Key;

namespace Brastow.Desktop;

/// <summary>The keyboard keys of raylib that stand for each key the game knows.</summary>
public static class KeyMap
{
    private static readonly (EKey key, KeyboardKey raylib)[] Pairs = Build();
    private static readonly Dictionary<KeyboardKey, EKey> ByRaylib = Pairs.ToDictionary(p => p.raylib, p => p.key);

    /// <summary>Every engine key (except None and Count) with its raylib key.</summary>
    public static IReadOnlyList<(EKey key, KeyboardKey raylib)> All => Pairs;

    /// <summary>The engine key a raylib key stands for; false for keys the game does not know.</summary>
    public static bool TryGet(KeyboardKey raylib, out EKey key) => ByRaylib.TryGetValue(raylib, out key);

    private static (EKey, KeyboardKey)[] Build()
    {
        var list = new List<(EKey, KeyboardKey)>();
        for (var k = EKey.A; k <= EKey.Z; k++) list.Add((k, KeyboardKey.A + (k - EKey.A)));
        for (var k = EKey.Digit0; k <= EKey.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - EKey.Digit0)));
        for (var k = EKey.F1; k <= EKey.F12; k++) list.Add((k, KeyboardKey.F1 + (k - EKey.F1)));
        list.AddRange(new (EKey, KeyboardKey)[]
        {
            (EKey.Space, KeyboardKey.Space), (EKey.Escape, KeyboardKey.Escape), (EKey.Enter, KeyboardKey.Enter),
            (EKey.Tab, KeyboardKey.Tab), (EKey.Backspace, KeyboardKey.Backspace), (EKey.Delete, KeyboardKey.Delete),
            (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right), (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
            (EKey.LeftAlt, KeyboardKey.LeftAlt), (EKey.RightAlt, KeyboardKey.RightAlt),
        });
        return list.ToArray();
    }
}
