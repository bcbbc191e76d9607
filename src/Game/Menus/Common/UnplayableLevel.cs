using Brastow.Engine;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// A level whose file could not be read would open an empty scene that never ends: the screens that start play
/// refuse it (nothing charged) with a message, and the log names the file and what is wrong with it.
/// </summary>
internal static class UnplayableLevel
{
    public static string Message => Texts.Get("selection.cannot_load");

    /// <summary>True, with the message shown and the reason logged, when <paramref name="why"/> says the level cannot be played.</summary>
    public static bool Refused(string? why, Action<string> show)
    {
        if (why == null) return false;
        Log.Error(why + " The start was refused.");
        show(Message);
        return true;
    }
}
