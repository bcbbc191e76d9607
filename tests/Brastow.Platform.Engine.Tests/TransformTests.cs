using System.Numerics;

namespace Brastow.Engine.Tests;

/// <summary>A child's world rotation is its own turn followed by its parent's, as its world matrix has it.</summary>
public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(30f, -20f)]
    [InlineData(-135f, 40f)]
    [InlineData(90f, 10f)]
    public void A_head_pitched_under_a_turned_body_keeps_its_horizon_level(float yaw, float pitch)
    {
        var body = new GameObject("Body");
        body.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        var head = new GameObject("Head", body);
        head.transform.localEulerAngles = new Vector3(pitch, 0f, 0f);

        var m = head.transform.WorldMatrix;
        Near(Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13)), head.transform.right);
        Near(Vector3.Normalize(-new Vector3(m.M31, m.M32, m.M33)), head.transform.forward);
        // No roll: the right-hand side stays level and up keeps leaning towards the sky.
        Assert.Equal(0f, head.transform.right.Y, 4);
        Assert.True(head.transform.up.Y > 0f);
    }

    [Fact]
    public void Setting_a_child_s_world_rotation_gives_it_back()
    {
        var body = new GameObject("Body");
        body.transform.localEulerAngles = new Vector3(0f, 70f, 0f);
        var head = new GameObject("Head", body);
        var wanted = Quaternion.CreateFromYawPitchRoll(0.3f, -0.4f, 0.1f);

        head.transform.rotation = wanted;

        Near(Vector3.Transform(-Vector3.UnitZ, wanted), head.transform.forward);
        var m = head.transform.WorldMatrix;
        Near(Vector3.Transform(Vector3.UnitX, wanted), new Vector3(m.M11, m.M12, m.M13));
    }

    [Fact]
    public void Rotate_turns_about_the_object_s_own_axes_or_the_world_s()
    {
        var body = new GameObject("Body");
        body.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        var head = new GameObject("Head", body).transform;

        // Own axes: a tilt up about the turned body's right looks up towards -X; a roll about its own forward keeps it so.
        head.Rotate(new Vector3(30f, 0f, 0f));
        Near(new Vector3(-MathF.Sqrt(3f) / 2f, 0.5f, 0f), head.forward);
        Assert.Equal(0f, head.right.Y, 4);
        head.Rotate(new Vector3(0f, 0f, 90f));
        Near(new Vector3(-MathF.Sqrt(3f) / 2f, 0.5f, 0f), head.forward);

        // World X is the way the head faces now: a turn about it rolls the view and keeps it on -X.
        head.localRotation = Quaternion.Identity;
        head.Rotate(Vector3.UnitX, 30f);
        Near(-Vector3.UnitX, head.forward);
        Near(new Vector3(0f, MathF.Sqrt(3f) / 2f, 0.5f), head.up);

        head.localRotation = Quaternion.Identity;
        head.Rotate(new Vector3(0f, 0f, 30f), worldSpace: true);
        Near(Vector3.Transform(-Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathUtil.Deg2Rad * 30f)), head.forward);
    }
}
