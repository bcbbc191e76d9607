/*
 * Holds GLSL source as C# strings, which the renderer compiles and then feeds by uniform name. A
 * uniform renamed on one side only still builds: the lookup returns -1 and its value is silently
 * dropped. The world's vertex stage hands position, normal and shadow coordinate to its fragment
 * stage, which picks texture coordinates, lights, fogs and finally darkens the corners. Both
 * colour-writing fragment shaders splice in the same sky and vignette functions, placed after
 * their own declarations because the version directive must come first.
 */
namespace Brastow.Desktop;

/// <summary>
/// The GLSL of the world's passes: the lit surface shader (sun with its shadow map, sky and ground light,
/// point lights, fog), the shadow casters' depth pass and the sky. The fog and the sky share one colour
/// for a direction, so far walls melt into the horizon behind them.
/// </summary>
internal static class WorldShaders
{
    /// <summary>
    /// Sizes the renderer's point light arrays, which are uploaded whole. The world fragment shader
    /// spells the same 8 out as a literal in pointPos and pointColor, so change all three together.
    /// The quality preset may light fewer, never more.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>The sky's colour seen along a direction: gradient, the sun's glow round its position, haze at the horizon.</summary>
    private const string SkyColorFunction = """
        uniform vec3 skyTop;
        uniform vec3 fogColor;
        uniform vec3 sunDirection;
        uniform vec3 sunGlow;
        vec3 skyColor(vec3 dir)
        {
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 c = mix(fogColor, skyTop, 1.0 - pow(1.0 - up, 3.0));
            float toward = max(dot(dir, -sunDirection), 0.0);
            // The glow hugs the horizon: haze lit by a low sun.
            return c + sunGlow * (toward * toward * toward * toward) * (1.0 - up * 0.7);
        }
        """;

    /// <summary>The light vignette, worked out in the world's own shaders (no pass of its own): the corners a little darker.</summary>
    private const string VignetteFunction = """

        float vignette(vec2 at, vec4 screen)
        {
            if (screen.z <= 0.0) return 1.0;
            vec2 p = at / screen.xy * 2.0 - 1.0;
            float d = length(p * vec2(1.0, 0.8));
            return 1.0 - screen.z * smoothstep(0.55, 1.35, d);
        }
        """;

    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are the ones raylib binds by default, so
    /// they must stay. shadowParams.x is one and a half shadow texels in world units: a reach of 40
    /// on a 2048 map gives 80 / 2048 * 1.5, about 0.059. fragShadow maps -1..1 to 0..1 without
    /// dividing by w, which holds only while lightVP is orthographic. With shadows off lightVP
    /// keeps its old value, and the fragment stage ignores the result because shadowParams.z is 0.
    /// </summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragShadow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Looked up a little off the surface along its normal, so a lit face never shadows itself.
            vec4 s = lightVP * vec4(fragPosition + fragNormal * shadowParams.x, 1.0);
            fragShadow = s.xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// skyTop, fogColor, sunDirection and sunGlow are declared by the spliced sky function, so they
    /// are not repeated here. surface is set per draw: xy scales the texture, z above 0.5 maps by
    /// world position along the normal's dominant axis (a floor uses xz), and w of 1 skips lighting
    /// and fog but not the vignette. Points outside the shadow map count as lit, and the edge fade
    /// hides that border: at p.x 0.95 the shadow is half gone. A point light at half its range
    /// gives a quarter of its strength; fog halfway along its range already covers 0.75.
    /// </summary>
    public const string WorldFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 colDiffuse;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogRange;
        uniform vec4 surface;
        uniform vec4 shadowParams;
        uniform float rim;
        uniform vec4 screen;
        uniform int pointCount;
        uniform vec4 pointPos[8];
        uniform vec4 pointColor[8];
        out vec4 finalColor;
        """ + SkyColorFunction + VignetteFunction + """

        float sunShadow()
        {
            vec3 p = fragShadow;
            if (shadowParams.z < 0.5 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float lit;
            if (shadowParams.w > 0.5)
            {
                // Four filtered taps a texel apart: a soft edge about three texels wide.
                float t = shadowParams.y;
                lit = 0.25 * (texture(texture1, vec3(p.xy + vec2(-t, -t), p.z)) + texture(texture1, vec3(p.xy + vec2(t, -t), p.z))
                    + texture(texture1, vec3(p.xy + vec2(-t, t), p.z)) + texture(texture1, vec3(p.xy + vec2(t, t), p.z)));
            }
            else lit = texture(texture1, p);
            // Fades out towards the map's edge instead of ending on a line.
            vec2 e = abs(p.xy * 2.0 - 1.0);
            float edge = smoothstep(0.8, 1.0, max(e.x, e.y));
            return mix(lit, 1.0, edge);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec2 uv = fragTexCoord;
            if (surface.z > 0.5)
            {
                // World-space mapping: the grain keeps its size however the mesh is scaled.
                vec3 a = abs(n);
                uv = (a.y >= a.x && a.y >= a.z) ? fragPosition.xz : (a.x >= a.z ? fragPosition.zy : fragPosition.xy);
            }
            vec4 albedo = texture(texture0, uv * surface.xy) * colDiffuse;
            vec3 color = albedo.rgb;
            if (surface.w < 0.5)
            {
                vec3 toEye = viewPosition - fragPosition;
                float dist = length(toEye);
                vec3 v = toEye / max(dist, 0.001);
                float sun = max(dot(n, -sunDirection), 0.0);
                if (sun > 0.0) sun *= sunShadow();
                // Light from the sky above and from the ground below, so shade takes the sky's tint.
                vec3 lit = mix(groundAmbient, ambient, n.y * 0.5 + 0.5) + sunColor * sun;
                // Figures catch more of the sky's light, most on their outline: at night a soldier stands out from the
                // wall behind him.
                float figure = -surface.w;
                float edgeOn = 1.0 - max(dot(n, v), 0.0);
                lit += ambient * rim * figure * (1.2 + 1.5 * edgeOn * edgeOn);
                for (int i = 0; i < pointCount; i++)
                {
                    // w is the range: the light fades to nothing there.
                    vec3 toLight = pointPos[i].xyz - fragPosition;
                    float d = length(toLight);
                    float reach = clamp(1.0 - d / pointPos[i].w, 0.0, 1.0);
                    lit += pointColor[i].rgb * reach * reach * max(dot(n, toLight / max(d, 0.001)), 0.0);
                }
                color = albedo.rgb * lit;
                if (fogRange.z > 0.5)
                {
                    float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                    // The sky's colour only where there is fog to colour (nothing near the eye).
                    if (f > 0.0) color = mix(color, skyColor(-v), f * (2.0 - f));
                }
            }
            finalColor = vec4(color * vignette(gl_FragCoord.xy, screen), albedo.a);
        }
        """;

    /// <summary>Positions only: the shadow casters' depth and the sky's full-screen quad.</summary>
    public const string PositionVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Writes no colour: the rasteriser stores depth from gl_Position by itself, and that depth is
    /// all the shadow lookup compares against.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// Rebuilds each pixel's ray from its place in the viewport: view.xy is the size, view.zw the
    /// offset, so the centre looks along camForward. sunDirection is the way light travels, hence
    /// the minus signs. The disc's smoothstep limits are cosines, solid within about 1.3 degrees
    /// and gone by 1.7. Adding 0.12 to dir.y keeps the cloud coordinates finite near the horizon,
    /// where the second smoothstep has already faded clouds to zero, so the dir.y branch leaves no
    /// seam. The noise weights sum to 1; a cover of 0.7 gives half a cloud before that fade.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec4 view;
        uniform vec3 sunColor;
        uniform vec4 skyParams;
        uniform vec4 screen;
        out vec4 finalColor;
        """ + SkyColorFunction + VignetteFunction + """

        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - view.zw) / view.xy * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * skyParams.x + camUp * ndc.y * skyParams.y);
            vec3 c = skyColor(dir);
            float toward = dot(dir, -sunDirection);
            // The disc of the sun (or the moon), with a soft rim.
            c = mix(c, sunColor * skyParams.w + vec3(0.05), smoothstep(0.99955, 0.99975, toward));
            if (dir.y > 0.0)
            {
                // Clouds: a tiling noise painted on a far, flat layer, thinning towards the horizon.
                vec2 at = dir.xz / (dir.y + 0.12) * 0.22 + skyParams.zz;
                float cover = texture(texture0, at).r * 0.65 + texture(texture0, at * 2.7 + 0.37).r * 0.35;
                float cloud = smoothstep(0.55, 0.85, cover) * smoothstep(0.0, 0.25, dir.y);
                vec3 cloudColor = mix(fogColor, sunColor * 0.55 + skyTop * 0.35 + fogColor * 0.35, 0.8);
                c = mix(c, cloudColor, cloud * 0.85);
            }
            finalColor = vec4(c * vignette(gl_FragCoord.xy, screen), 1.0);
        }
        """;
}
