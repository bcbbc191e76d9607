using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Game.Menus;

/// <summary>Turns a displayed model with the mouse, with momentum: after a release it keeps turning and settles at about half a degree a frame.</summary>
public sealed class Spinner : Component
{
    public float f_lastX;
    public float f_difX = 0.5f;
    public int i_direction = 1;

    // A press on a button or the strip belongs to the screen, not to the model.
    private bool _pressOnScreen;

    protected override void Update()
    {
        var drag = Input.mouseDelta.X;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            _pressOnScreen = EventSystem.current.IsPointerOverGameObject();
            if (!_pressOnScreen) f_difX = 0f;
            return;
        }
        if (Input.GetMouseButton(MouseButton.Left) && !_pressOnScreen)
        {
            f_difX = MathF.Abs(f_lastX - drag);
            if (f_lastX < drag)
            {
                i_direction = -1;
                Turn(-f_difX);
            }
            if (f_lastX > drag)
            {
                i_direction = 1;
                Turn(f_difX);
            }
            f_lastX = -drag;
            return;
        }
        if (f_difX > 0.5f) f_difX -= 0.05f;
        if (f_difX < 0.5f) f_difX += 0.05f;
        Turn(f_difX * i_direction);
    }

    /// <summary>Turns about the object's own up axis.</summary>
    private void Turn(float degrees) =>
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad) * transform.localRotation;
}

/// <summary>Turns a displayed model by dragging inside the central region of the screen (touch), or with the mouse.</summary>
public sealed class rotateGO : Component
{
    public float rotSpeed = 0.5f;

    /// <summary>The central region, in screen pixels with the origin at the bottom left.</summary>
    public Rect rect;

    protected override void Start()
    {
        var s = CanvasRoot.ScreenSize;
        rect = new Rect(0.175f * s.X, 0.2f * s.Y, 0.65f * s.X, 0.6f * s.Y);
    }

    protected override void Update()
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            var fromBottom = new Vector2(touch.position.X, CanvasRoot.ScreenSize.Y - touch.position.Y);
            if (touch.phase == TouchPhase.Moved && rect.Contains(fromBottom))
                Turn(Vector3.UnitY, -touch.deltaPosition.X * rotSpeed);
        }
        if (Input.GetMouseButton(MouseButton.Left))
        {
            var d = Input.mouseDelta;
            // The degrees-to-radians factor is applied to a value taken as degrees, so this turn is a small one.
            Turn(Vector3.UnitX, d.Y * rotSpeed * 0.017453292f);
            Turn(Vector3.UnitY, -d.X * rotSpeed * 0.017453292f);
        }
    }

    private void Turn(Vector3 axis, float degrees) =>
        transform.localRotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad) * transform.localRotation;
}
