using Brastow.Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Brastow.Desktop.Bench;

/// <summary>The engine's own world shader and surface textures, loaded for a bare loop: only its drawing is bare. Main thread, window open.</summary>
internal sealed class BareSurfaces : IDisposable
{
    public WorldRenderer.WorldShader Lit { get; }
    public Shader Shader => Lit.Shader;

    /// <summary>One material per surface kind, on the world shader.</summary>
    public RlMaterial[] Materials { get; } = new RlMaterial[5];

    private readonly Texture2D[] _textures = new Texture2D[5];

    public unsafe BareSurfaces()
    {
        Lit = WorldRenderer.WorldShader.Load();
        var surfaces = ProceduralTextures.AllKinds();
        for (var k = 0; k < 5; k++)
        {
            _textures[k] = WorldRenderer.MakeTexture((TextureKind)k, surfaces[k]);
            Materials[k] = Raylib.LoadMaterialDefault();
            Materials[k].Shader = Lit.Shader;
            Materials[k].Maps[0].Texture = _textures[k];
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(Lit.Shader);
    }
}
