using System.Numerics;
using Raylib_cs;
using EInput = Brastow.Engine.Input;
using EMouse = Brastow.Engine.MouseButton;

namespace Brastow.Desktop;

/// <summary>
/// Writes the window's keyboard, mouse and gamepad into the engine's input model before each frame, and
/// captures the pointer for mouse-look while the game asks for it. Main thread only.
/// </summary>
internal sealed class InputBridge : IDisposable
{
    private static readonly (EMouse Engine, MouseButton Raylib)[] Buttons =
        [(EMouse.Left, MouseButton.Left), (EMouse.Right, MouseButton.Right), (EMouse.Middle, MouseButton.Middle)];

    private readonly QuickClicks _quickClicks;
    private readonly PadBridge _pad = new();
    private readonly bool[] _wholeClicks = new bool[3];
    // An array, not a list: a list over this enum would be compiled at run time in the first frame.
    private KeyboardKey[] _queued = new KeyboardKey[16];
    private int _queuedCount;
    private bool _captured;
    private bool _dropNextDelta;
    private bool _swallowLeft;

    public InputBridge() : this(new QuickClicks()) { }

    /// <param name="quickClicks">Its own X connection, opened beforehand (it needs no window); disposed with the bridge.</param>
    public InputBridge(QuickClicks quickClicks) => _quickClicks = quickClicks;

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

    /// <summary>
    /// Takes the keys pressed since raylib's last look at the window. raylib queues each press, even one let go
    /// again before it looked, when its key state shows nothing; a held key's repeats are not queued. Once per
    /// frame, before <see cref="Pressed"/> and <see cref="Feed"/>.
    /// </summary>
    public void ReadKeyQueue()
    {
        _queuedCount = 0;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (_queuedCount == _queued.Length)
            {
                var more = new KeyboardKey[_queued.Length * 2];
                _queued.CopyTo(more, 0);
                _queued = more;
            }
            _queued[_queuedCount++] = (KeyboardKey)code;
        }
    }

    /// <summary>The key went down since raylib's last look, though it may be up again already.</summary>
    public bool Pressed(KeyboardKey key)
    {
        if (Raylib.IsKeyPressed(key)) return true;
        for (var i = 0; i < _queuedCount; i++)
            if (_queued[i] == key) return true;
        return false;
    }

    public void Feed()
    {
        // Each queued press goes in as it came (the key was up just before it), then the state now. The engine shows
        // every change, one a frame, so a tap, or a held key let go and pressed again, is seen.
        for (var i = 0; i < _queuedCount; i++)
            if (KeyMap.TryGet(_queued[i], out var pressed))
            {
                EInput.SetKey(pressed, false);
                EInput.SetKey(pressed, true);
            }
        foreach (var (key, rl) in KeyMap.All) EInput.SetKey(key, Raylib.IsKeyDown(rl));

        var left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_swallowLeft && !left) _swallowLeft = false;
        _quickClicks.Read(_wholeClicks);
        var pointer = Raylib.GetMousePosition();
        var inside = _captured || (pointer.X >= 0 && pointer.Y >= 0 && pointer.X < Raylib.GetScreenWidth() && pointer.Y < Raylib.GetScreenHeight());
        for (var i = 0; i < Buttons.Length; i++)
        {
            var (engine, rl) = Buttons[i];
            var down = Raylib.IsMouseButtonDown(rl) && !(i == 0 && _swallowLeft);
            // A click the window library missed (down and up between two of its looks): press, then the state now,
            // which the engine keeps as a click.
            if (_wholeClicks[i] && inside && !down && !Raylib.IsMouseButtonReleased(rl) && !(i == 0 && _swallowLeft))
                EInput.SetMouseButton(engine, true);
            EInput.SetMouseButton(engine, down);
        }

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
        _pad.Feed();
    }

    public void Dispose() => _quickClicks.Dispose();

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
