using Brastow.Engine;

namespace Brastow.Game.Menus;

/// <summary>
/// Escape on a screen: the screen opened last that is still showing takes it, once per press, and goes back
/// (closes itself, or returns to the screen before). Sits on the screen's root. Main thread.
/// </summary>
public sealed class BackKey : Component
{
    private static readonly List<BackKey> Open = new();
    private static long _handledFrame = -1;

    public Action? onBack;

    /// <summary>True while any screen that takes the back key is showing.</summary>
    public static bool AnyOpen => Open.Count > 0;

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);

    protected override void Update()
    {
        if (!Input.backPressed || _handledFrame == Time.frameCount || Open.Count == 0 || Open[^1] != this) return;
        _handledFrame = Time.frameCount;
        onBack?.Invoke();
    }

    /// <summary>Adds the back key to <paramref name="screen"/>, doing <paramref name="back"/>.</summary>
    public static void On(GameObject screen, Action back) => screen.AddComponent(new BackKey { onBack = back });

    internal static void ResetStatics()
    {
        Open.Clear();
        _handledFrame = -1;
    }
}
