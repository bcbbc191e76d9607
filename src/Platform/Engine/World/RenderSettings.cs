using System.Runtime.CompilerServices;

namespace Brastow.Engine;

/// <summary>
/// Scene-wide look of the world: linear distance fog, the sky gradient and ambient light. Scenes set
/// these when they are built; the values stay until changed (or the process state is reset). Main thread only.
/// </summary>
public static class RenderSettings
{
    private static readonly Color DefaultFog = new(0.86f, 0.78f, 0.64f);
    private static readonly Color DefaultSkyTop = new(0.33f, 0.55f, 0.82f);
    private static readonly Color DefaultAmbient = new(0.42f, 0.40f, 0.38f);

    public static bool fog { get; set; } = true;
    public static Color fogColor { get; set; } = DefaultFog;

    /// <summary>Distance from the camera at which fog begins, in world units.</summary>
    public static float fogStartDistance { get; set; } = 30f;

    /// <summary>Distance at which the fog hides everything.</summary>
    public static float fogEndDistance { get; set; } = 180f;

    /// <summary>Colour of the sky straight up.</summary>
    public static Color skyTopColor { get; set; } = DefaultSkyTop;

    /// <summary>Colour of the sky at the horizon; usually the fog colour, so far objects melt into it.</summary>
    public static Color skyHorizonColor { get; set; } = DefaultFog;

    /// <summary>Light that reaches every surface, whatever its direction.</summary>
    public static Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>
    /// Sets a sky whose horizon the fog fades into (fog on), with the distances the fog starts and ends at and
    /// the ambient light. Main thread, while a scene or level is built.
    /// </summary>
    public static void SetFoggySky(Color top, Color horizon, float fogStart, float fogEnd, Color ambient)
    {
        fog = true;
        skyTopColor = top;
        skyHorizonColor = horizon;
        fogColor = horizon;
        fogStartDistance = fogStart;
        fogEndDistance = fogEnd;
        ambientLight = ambient;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(Reset);

    internal static void Reset()
    {
        fog = true;
        fogColor = DefaultFog;
        fogStartDistance = 30f;
        fogEndDistance = 180f;
        skyTopColor = DefaultSkyTop;
        skyHorizonColor = DefaultFog;
        ambientLight = DefaultAmbient;
        MeshRenderer.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
    }
}
