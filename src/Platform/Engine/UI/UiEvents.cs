namespace Brastow.Engine;

/// <summary>Turns the pointer into UI clicks, drags and wheel scrolls once per frame.</summary>
internal static class UiEvents
{
    internal static void Process() { }

    internal static void Reset() { }
}
