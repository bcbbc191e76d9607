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

    /// <summary>Light that reaches every surface, whatever its direction: the sky's light and the ground's together.</summary>
    public static Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>
    /// Extra sky light on figures (materials with a <see cref="Material.rim"/>), most on their outline, 0 (none)
    /// to about 2: at night it keeps a soldier readable against the wall behind him.
    /// </summary>
    public static float rimLight { get; set; }

    /// <summary>
    /// <see cref="ambientLight"/> split into the light from the sky (on faces turned up, tinted by the sky's
    /// colours) and the light bounced from the ground (on faces turned down, dimmer and warmer), so shade is
    /// tinted, not grey. A face turned sideways gets their mean.
    /// </summary>
    public static (Color sky, Color ground) HemisphereLight()
    {
        var sky = Color.Lerp(skyHorizonColor, skyTopColor, 0.6f);
        var lum = MathF.Max(0.05f, Luminance(sky));
        // The sky's hue at the ambient light's brightness; half of it, so a deep blue sky does not paint everything blue.
        var tint = Color.Lerp(Color.white, new Color(sky.r / lum, sky.g / lum, sky.b / lum), 0.5f);
        var ground = Color.Lerp(Color.white, new Color(1.08f, 0.96f, 0.82f), 0.6f);
        var up = ambientLight * tint * 1.05f;
        var down = ambientLight * ground * 0.55f;
        return (up.WithAlpha(1f), down.WithAlpha(1f));
    }

    /// <summary>Perceived brightness of a colour (Rec. 709 weights).</summary>
    public static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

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
        rimLight = 0f;
        MeshRenderer.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
    }
}
