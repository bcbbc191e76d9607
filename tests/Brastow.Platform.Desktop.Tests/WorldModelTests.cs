/*
 * Builds cameras, lights and primitives under a headless host and checks the static lists and
 * lookups that hold them, along with the key map and the allocation watch. Those lists are shared
 * by the whole process, so ProcessState is reset before and after each test. A destroyed object
 * leaves them at the end of a frame, so tests that destroy something call _host.Frame() before
 * they check the lists.
 */
using System.Numerics;
using Brastow.Engine;
using Raylib_cs;

namespace Brastow.Desktop.Tests;

/// <summary>The renderer-facing parts of the world model: which camera and light are used, what is drawn, what a reset clears.</summary>
public sealed class WorldModelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public WorldModelTests()
    {
        ProcessState.Reset();
        FrameLoop.RethrowExceptions = true;
    }

    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void Main_camera_prefers_the_tagged_active_camera_and_skips_inactive_or_disabled_ones()
    {
        // The untagged camera is made first, so creation order alone would choose it.
        var plain = new GameObject("Plain").AddComponent<Camera>();
        var tagged = new GameObject("Tagged") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);

        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);

        plain.enabled = false;
        Assert.Null(Camera.main);

        tagged.gameObject.SetActive(true);
        // The plain camera is still disabled, so once the frame has removed the tagged one, none
        // is left to choose.
        GameObject.Destroy(tagged.gameObject);
        _host.Frame();
        Assert.Null(Camera.main);
        Assert.DoesNotContain(tagged, Camera.allCameras);
    }

    [Fact]
    public void The_sun_is_the_first_active_directional_light()
    {
        // A new Light counts as directional without further setup, and both are active, so the
        // order of creation decides.
        var first = new GameObject("A").AddComponent<Light>();
        var second = new GameObject("B").AddComponent<Light>();
        Assert.Same(first, Light.sun);
        first.gameObject.SetActive(false);
        Assert.Same(second, Light.sun);
    }

    [Fact]
    public void Destroyed_renderers_leave_the_draw_list_at_the_end_of_the_frame()
    {
        var keep = Primitive.Create(PrimitiveShape.Box, "Keep");
        var gone = Primitive.Create(PrimitiveShape.Sphere, "Gone", keep);
        Assert.Equal(2, MeshRenderer.All.Count);

        GameObject.Destroy(gone);
        _host.Frame();

        Assert.Equal([keep.GetComponent<MeshRenderer>()!], MeshRenderer.All);
        Assert.Equal(PrimitiveShape.Box, MeshRenderer.All[0].shape);
    }

    [Fact]
    public void A_process_reset_restores_the_scene_look_and_empties_the_lists()
    {
        RenderSettings.fog = false;
        RenderSettings.fogEndDistance = 5f;
        // Color is qualified with Engine because Raylib_cs has a Color too.
        RenderSettings.skyTopColor = Engine.Color.black;
        Primitive.Create(PrimitiveShape.Capsule);
        new GameObject("C").AddComponent<Camera>();

        ProcessState.Reset();

        Assert.True(RenderSettings.fog);
        Assert.True(RenderSettings.fogEndDistance > RenderSettings.fogStartDistance);
        Assert.NotEqual(Engine.Color.black, RenderSettings.skyTopColor);
        Assert.Empty(MeshRenderer.All);
        Assert.Empty(Camera.allCameras);
    }

    [Fact]
    public void The_camera_looks_down_negative_z_like_its_transform()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // Forward starts as (0, 0, -1); a quarter turn about Y takes it to (-1, 0, 0).
        cam.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        var f = cam.transform.forward;
        Assert.Equal(-1f, f.X, 3);
        Assert.Equal(0f, f.Z, 3);
    }

    [Fact]
    public void Every_engine_key_has_one_keyboard_key()
    {
        var mapped = KeyMap.All.Select(p => p.key).ToList();
        var expected = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count);
        // Comparing sorted lists, not sets, catches a key mapped twice as well as one missing. The
        // next line rules out two engine keys sharing one raylib key.
        Assert.Equal(expected.Order(), mapped.Order());
        Assert.Equal(mapped.Count, KeyMap.All.Select(p => p.raylib).Distinct().Count());
        Assert.DoesNotContain(KeyMap.All, p => p.raylib == KeyboardKey.Null);
    }

    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.Null, Key.None)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    [InlineData((KeyboardKey)(-1), Key.None)]
    [InlineData((KeyboardKey)100000, Key.None)]
    public void A_raylib_key_code_maps_to_its_engine_key_and_unknown_or_stray_codes_to_none(KeyboardKey code, Key expected)
    {
        // A failed lookup must return false and still set key to None. The codes -1 and 100000
        // name no raylib key, so the lookup has to cope with values outside the enum.
        Assert.Equal(expected != Key.None, KeyMap.TryGet(code, out var key));
        Assert.Equal(expected, key);
        foreach (var (engine, raylib) in KeyMap.All)
        {
            Assert.True(KeyMap.TryGet(raylib, out var back));
            Assert.Equal(engine, back);
        }
    }

    [Fact]
    public void Drawing_that_allocates_every_frame_is_reported_once_but_one_off_allocations_are_not()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        var watch = new AllocationWatch();
        // Allocates in frames 0, 50 and so on to 450, ten of the 500, with 49 quiet frames after
        // each, so no run of allocating frames builds up.
        for (var i = 0; i < 500; i++) watch.Frame(i % 50 == 0 ? 4096 : 0);
        Assert.False(watch.Warned);

        // Now no frame is quiet. Going on to three times the threshold shows that the warning is
        // not repeated.
        for (var i = 0; i < AllocationWatch.Threshold * 3; i++) watch.Frame(64);
        Assert.True(watch.Warned);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("Drawing allocated", StringComparison.Ordinal));
    }
}
