/*
 * Checks the geometry of transforms and cameras, and the distance and side mixing of sound
 * sources. Expected positions are worked out by hand or by going there and back, and compared
 * within a small tolerance because of float rounding. Forward is -Z, and screen Y grows downwards.
 */
using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

public class TransformCameraTests : EngineTest
{
    private static readonly Vec3Near Near = new(1e-3f);

    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(-4f, -1f, -0.5f)]
    [InlineData(0.001f, 6f, 0f)] // straight up: the up hint gives way
    public void LookAt_points_forward_at_the_target_and_keeps_the_view_level(float x, float y, float z)
    {
        // The parent is turned and shifted so that a LookAt which confused local with world space
        // would miss the target.
        var parent = new GameObject("Parent");
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        parent.transform.localPosition = new Vector3(1f, 0f, 0f);
        var go = new GameObject("Eye", parent);
        go.transform.localPosition = new Vector3(0f, 1f, 0f);
        var target = go.transform.position + new Vector3(x, y, z);

        go.transform.LookAt(target);

        Assert.Equal(Vector3.Normalize(target - go.transform.position), go.transform.forward, Near);
        // Left out for the target almost straight above, where the usual up direction cannot
        // settle the roll.
        if (MathF.Abs(y) < 5f) Assert.Equal(0f, go.transform.right.Y, 3); // no roll
    }

    [Fact]
    public void TransformPoint_and_its_inverse_agree_through_a_scaled_turned_parent()
    {
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(2f, 0f, -1f);
        parent.transform.localScale = new Vector3(2f);
        parent.transform.Rotate(new Vector3(0f, 90f, 0f));
        var child = new GameObject("Child", parent);
        child.transform.localPosition = new Vector3(0f, 0f, -1f);

        // The child's local (0, 0, -1) becomes (-2, 0, 0) after the scale and turn, and adding the
        // parent's (2, 0, -1) gives (0, 0, -1).
        Assert.Equal(new Vector3(0f, 0f, -1f), child.transform.position, Near); // -Z turned to -X, doubled
        var p = new Vector3(0.5f, 1f, 2f);
        Assert.Equal(p, child.transform.InverseTransformPoint(child.transform.TransformPoint(p)), Near);
        Assert.Equal(new Vector3(2f, 2f, 2f), child.transform.lossyScale, Near);
        child.transform.Rotate(Vector3.UnitY, 90f);
        // The parent's quarter turn already points the child along -X, and its own quarter turn
        // carries that on to +Z.
        Assert.Equal(new Vector3(0f, 0f, 1f), child.transform.forward, Near);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToScreenPoint_and_ScreenPointToRay_round_trip(bool orthographic)
    {
        CanvasRoot.ScreenSize = new Vector2(1280f, 720f);
        var go = new GameObject("Cam");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.LookAt(new Vector3(4f, 1f, -6f));
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 6f;

        var ahead = go.transform.position + go.transform.forward * 10f;
        var center = cam.WorldToScreenPoint(ahead);
        // A point straight ahead lands in the middle of the 1280 by 720 screen, and Z carries its
        // distance of 10 from the camera.
        Assert.Equal(new Vector3(640f, 360f, 10f), center, new Vec3Near(0.01f));

        var world = go.transform.position + go.transform.forward * 7f + go.transform.right * 2f - go.transform.up * 1f;
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.X > 640f && screen.Y > 360f); // right and down on the screen
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projecting onto the ray gives the distance to its closest point, without assuming where
        // the ray starts, which may differ between the two projections. The result matches the
        // world point only if the ray really passes through it.
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.Equal(world, ray.GetPoint(along), new Vec3Near(0.01f));
    }
}

/// <summary>
/// The listener sits at the origin with its right side along +X, so the sign of a source's X
/// decides the sign of the pan.
/// </summary>
public class SpatialSoundTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, -1f, 1f, 0f)]     // close ahead: full, centred
    [InlineData(10f, 0f, 0f, 0.15f, 0.8f)] // to the right: quieter, panned right
    [InlineData(-10f, 0f, 0f, 0.15f, -0.8f)]
    [InlineData(0f, 0f, -80f, 0f, 0f)]   // beyond the far edge: silent
    public void A_spatial_source_fades_with_distance_and_pans_to_its_side(float x, float y, float z, float gain, float pan)
    {
        var go = new GameObject("Shot");
        go.transform.position = new Vector3(x, y, z);
        var s = go.AddComponent<AudioSource>();
        s.spatial = true;

        var (g, p) = s.SpatialMix(Vector3.Zero, Vector3.UnitX);

        // Gain is compared to one decimal place and pan to two, so small changes to the fade curve
        // can pass here.
        Assert.Equal(gain, g, 1);
        Assert.Equal(pan, p, 2);
        s.spatial = false;
        // With spatial off, position no longer matters: even the source 80 units away plays at
        // full gain and centred.
        Assert.Equal((1f, 0f), s.SpatialMix(Vector3.Zero, Vector3.UnitX));
    }
}
