using System.Numerics;
using Raylib_cs;
using EInput = Brastow.Engine.Input;
using EMouse = Brastow.Engine.MouseButton;

namespace Brastow.Desktop;

/// <summary>
/// Writes the window's keyboard and mouse into the engine's input model before each frame, and
/// captures the pointer for mouse-look while the game asks for it. Main thread only.
/// </summary>
internal sealed class InputBridge
{
    private bool _captured;
    private bool _dropNextDelta;
    private bool _swallowLeft;

    public bool Captured => _captured;

    /// <summary>Captures or releases the pointer; capture only while focused and not paused.</summary>
    public void UpdateCapture(bool allowed)
    {
        var want = EInput.wantsPointerCapture && allowed;
        if (want && !_captured)
        {
            Raylib.DisableCursor();
            _captured = true;
            // The first delta after a capture is the jump to the window centre, not a movement.
            _dropNextDelta = true;
        }
        else if (!want && _captured)
        {
            Raylib.EnableCursor();
            _captured = false;
        }
        EInput.pointerCaptured = _captured;
    }

    /// <summary>The left button stays unseen by the game until released (the click that resumed play).</summary>
    public void SwallowLeftUntilReleased() => _swallowLeft = true;

    public void Feed()
    {
        foreach (var (key, rl) in KeyMap.All) EInput.SetKey(key, Raylib.IsKeyDown(rl));

        var left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_swallowLeft && !left) _swallowLeft = false;
        EInput.SetMouseButton(EMouse.Left, left && !_swallowLeft);
        EInput.SetMouseButton(EMouse.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        EInput.SetMouseButton(EMouse.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));

        if (_captured)
        {
            EInput.SetPointer(new Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f));
            var delta = Raylib.GetMouseDelta();
            if (_dropNextDelta)
            {
                delta = Vector2.Zero;
                _dropNextDelta = false;
            }
            EInput.AddPointerDelta(delta);
        }
        else
        {
            EInput.SetPointer(Raylib.GetMousePosition());
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) EInput.AddWheel(wheel);
    }

    /// <summary>Focus went away: every key and button counts as released, the pointer is freed.</summary>
    public void ReleaseAll()
    {
        EInput.ReleaseAll();
        if (_captured)
        {
            Raylib.EnableCursor();
            _captured = false;
        }
        EInput.pointerCaptured = false;
    }
}
