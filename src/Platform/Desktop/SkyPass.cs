using System.Numerics;
using Brastow.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brastow.Desktop;

/// <summary>
/// The sky behind the world: the gradient from the horizon (the fog's colour) to the zenith, the sun's glow and
/// disc (the moon's at night), and a few drifting clouds from a tiling noise. Painted at half the target's
/// size into a texture of its own (it has no sharp detail; a quarter of the pixels to shade), which each frame
/// then stretches over the target. Main thread, window open; no allocation per frame.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    public const int NoiseSize = 128;

    private readonly Shader _shader;
    private readonly Texture2D _noise;
    private RenderTexture2D _target;
    private bool _painted;
    private readonly int _locTop, _locFog, _locSun, _locGlow, _locRight, _locUp, _locForward, _locView, _locSunColor, _locParams, _locScreen;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(WorldShaders.PositionVertex, WorldShaders.SkyFragment);
        if (!Raylib.IsShaderValid(_shader)) Log.Error("Sky shader did not compile; the sky is drawn flat.");
        int At(string name) => Raylib.GetShaderLocation(_shader, name);
        (_locTop, _locFog, _locSun, _locGlow) = (At("skyTop"), At("fogColor"), At("sunDirection"), At("sunGlow"));
        (_locRight, _locUp, _locForward, _locView, _locSunColor, _locParams) = (At("camRight"), At("camUp"), At("camForward"), At("view"), At("sunColor"), At("skyParams"));
        _locScreen = At("screen");
        var pixels = CloudNoise(NoiseSize);
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = NoiseSize, Height = NoiseSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            _noise = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_noise, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_noise, TextureWrap.Repeat);
    }

    /// <summary>
    /// Paints the sky seen through the camera for a target of <paramref name="width"/> × <paramref name="height"/>;
    /// called before that target is bound (raylib's targets do not nest).
    /// </summary>
    public void Paint(Engine.Transform camera, float fieldOfView, int width, int height, (Vector3 direction, Vector3 color) sun)
    {
        _painted = false;
        if (!Raylib.IsShaderValid(_shader)) return;
        int w = Math.Max(1, (width + 3) / 4), h = Math.Max(1, (height + 3) / 4);
        if (_target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = (float)width / Math.Max(1, height);
        Set(_locTop, RenderSettings.skyTopColor);
        Set(_locFog, RenderSettings.fogColor);
        Raylib.SetShaderValue(_shader, _locSun, sun.direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGlow, WorldRenderer.SunGlow(sun.direction, sun.color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, sun.color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locRight, camera.right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locUp, camera.up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locForward, camera.forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locView, new Vector4(w, h, 0f, 0f), ShaderUniformDataType.Vec4);
        var vignette = QualitySettings.current.vignette ? PostSteps.VignetteStrength : 0f;
        Raylib.SetShaderValue(_shader, _locScreen, new Vector4(w, h, vignette, 0f), ShaderUniformDataType.Vec4);
        // The disc is drawn in the sun's own hue at full brightness, however dim the light it gives (the moon).
        var peak = MathF.Max(0.05f, MathF.Max(sun.color.X, MathF.Max(sun.color.Y, sun.color.Z)));
        var drift = Time.time * 0.0015f;
        Raylib.SetShaderValue(_shader, _locParams, new Vector4(tan * aspect, tan, drift, 1.15f / peak), ShaderUniformDataType.Vec4);
        Raylib.BeginTextureMode(_target);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(_noise, new Rectangle(0, 0, NoiseSize, NoiseSize), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        _painted = true;
    }

    /// <summary>Clears the bound target (its depth too) and covers it with the sky painted last.</summary>
    public void Draw(int width, int height)
    {
        Raylib.ClearBackground(WorldRenderer.ToRl(RenderSettings.skyHorizonColor));
        if (!_painted) return;
        var t = _target.Texture;
        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
    }

    private void Set(int loc, Engine.Color c) => Raylib.SetShaderValue(_shader, loc, new Vector3(c.r, c.g, c.b), ShaderUniformDataType.Vec3);

    /// <summary>
    /// A tiling value noise of a few octaves (grey, 0-255), the clouds' pattern; pure C#, the same every run.
    /// </summary>
    internal static byte[] CloudNoise(int size)
    {
        var result = new byte[size * size];
        var sum = new float[size * size];
        var amplitude = 1f;
        var total = 0f;
        for (var cells = 4; cells <= 32; cells *= 2, amplitude *= 0.5f)
        {
            total += amplitude;
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var fx = x * cells / (float)size;
                var fy = y * cells / (float)size;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                float Corner(int cx, int cy) => Hash((cx % cells + cells) % cells, (cy % cells + cells) % cells, cells);
                var top = Lerp(Corner(x0, y0), Corner(x0 + 1, y0), tx);
                var bottom = Lerp(Corner(x0, y0 + 1), Corner(x0 + 1, y0 + 1), tx);
                sum[y * size + x] += Lerp(top, bottom, ty) * amplitude;
            }
        }
        for (var i = 0; i < sum.Length; i++) result[i] = (byte)Math.Clamp((int)(sum[i] / total * 255f + 0.5f), 0, 255);
        return result;

        static float Smooth(float t) => t * t * (3f - 2f * t);
        static float Lerp(float a, float b, float t) => a + (b - a) * t;
        static float Hash(int x, int y, int salt)
        {
            var h = (uint)(x * 374761393 + y * 668265263 + salt * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadTexture(_noise);
        Raylib.UnloadShader(_shader);
    }
}
