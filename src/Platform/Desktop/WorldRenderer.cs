/*
 * Renders the 3D scene for the main camera and then for smaller cameras that cover part of the
 * window. For each camera the lights and fog are written to one shared shader, after which
 * DrawMeshes skips what lies outside the view, draws opaque meshes and then the sorted transparent
 * ones. DrawOne adds the values that differ per mesh just before its draw call. The uniforms, the
 * transparent list and the sort origin are reused from camera to camera, so each pass must set
 * them again before drawing. Construction, drawing and Dispose all need the window's OpenGL
 * context.
 */
using System.Numerics;
using Brastow.Engine;
using Raylib_cs;
using EColor = Brastow.Engine.Color;
using EMaterial = Brastow.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brastow.Desktop;

/// <summary>
/// Draws the world through the main camera: the sky gradient, then every visible mesh with its
/// material, lit by the sun and fogged with distance. Main thread only; no allocation per frame.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are names raylib looks up by itself and
    /// fills in DrawMesh, so renaming one breaks that link. The normal is transformed with w = 0,
    /// which keeps translation out of it.
    /// </summary>
    internal const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// In surface, xy is the texture scale, z above 0.5 turns on world mapping and w above 0.5
    /// means unlit, which also skips fog. In fogRange, x is the start, y the end and z the switch:
    /// from 50 to 150, a point 100 away is half fogged. Ambient light is full on faces pointing up
    /// and half on faces pointing down. A point light fades with the square of its reach, so at
    /// half its range a quarter is left.
    /// </summary>
    internal const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform vec4 surface;
        uniform vec4 pointPos[4];
        uniform vec4 pointColor[4];
        out vec4 finalColor;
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
                float sun = max(dot(n, -sunDirection), 0.0);
                float sky = 0.75 + 0.25 * n.y;
                vec3 lit = ambient * sky + sunColor * sun;
                for (int i = 0; i < 4; i++)
                {
                    // Short-lived point lights (muzzle flashes, blasts): w is the range, 0 when unused.
                    if (pointPos[i].w <= 0.0) continue;
                    vec3 toLight = pointPos[i].xyz - fragPosition;
                    float dist = length(toLight);
                    float reach = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                    lit += pointColor[i].rgb * reach * reach * max(dot(n, toLight / max(dist, 0.001)), 0.0);
                }
                color = albedo.rgb * lit;
                if (fogRange.z > 0.5)
                {
                    float d = length(fragPosition - viewPosition);
                    float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                    color = mix(color, fogColor, f);
                }
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    private readonly MeshLibrary _meshes = new();
    private readonly Shader _shader;
    /// <summary>
    /// Indexed by the number of the TextureKind, as is _textures; both need the same length.
    /// </summary>
    private readonly RlMaterial[] _materials = new RlMaterial[5];
    private readonly Texture2D[] _textures = new Texture2D[5];
    /// <summary>
    /// A location is -1 when the linked shader has no such uniform, and raylib then ignores the
    /// write.
    /// </summary>
    private readonly int _locSun, _locSunColor, _locAmbient, _locView, _locFogColor, _locFogRange, _locSurface;
    private readonly List<MeshRenderer> _transparent = new();
    private readonly int _locPointPos, _locPointColor;
    /// <summary>
    /// The length four must match the pointPos and pointColor arrays in FragmentShader and the
    /// count passed in SetFrameUniforms.
    /// </summary>
    private readonly Light[] _points = new Light[4];
    private readonly Vector4[] _pointPos = new Vector4[4];
    private readonly Vector4[] _pointColor = new Vector4[4];
    /// <summary>
    /// Holds the eye position for FarthestFirst. A comparison that captured the position would
    /// allocate a closure at each sort.
    /// </summary>
    private static Vector3 _sortFrom;
    /// <summary>
    /// Compares b with a, which gives descending order: with a at squared distance 4 and b at 9 the
    /// result is positive, so b comes first.
    /// </summary>
    private static readonly Comparison<MeshRenderer> FarthestFirst = (a, b) =>
        Vector3.DistanceSquared(b.transform.position, _sortFrom).CompareTo(Vector3.DistanceSquared(a.transform.position, _sortFrom));

    /// <summary>Meshes skipped by the view test in the last frame (for tests and benchmarks).</summary>
    public int CulledLastFrame { get; private set; }

    /// <summary>The lit, fogged world shader and the locations of its uniforms.</summary>
    internal readonly record struct WorldShader(Shader Shader, int Sun, int SunColor, int Ambient, int View, int FogColor, int FogRange, int Surface, int PointPos = -1, int PointColor = -1)
    {
        /// <summary>
        /// The strings must match the uniform names in FragmentShader exactly. For an array, the
        /// plain name gives the location of its first element.
        /// </summary>
        public static WorldShader Load()
        {
            var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
            return new WorldShader(shader,
                Raylib.GetShaderLocation(shader, "sunDirection"), Raylib.GetShaderLocation(shader, "sunColor"),
                Raylib.GetShaderLocation(shader, "ambient"), Raylib.GetShaderLocation(shader, "viewPosition"),
                Raylib.GetShaderLocation(shader, "fogColor"), Raylib.GetShaderLocation(shader, "fogRange"),
                Raylib.GetShaderLocation(shader, "surface"),
                Raylib.GetShaderLocation(shader, "pointPos"), Raylib.GetShaderLocation(shader, "pointColor"));
        }
    }

    /// <param name="surfaces">The surface textures' pixels with their mipmaps, indexed by kind.</param>
    public WorldRenderer(ReadOnlyMemory<byte>[] surfaces)
    {
        var world = WorldShader.Load();
        _shader = world.Shader;
        if (!Raylib.IsShaderValid(_shader)) Log.Error("World shader did not compile; the world is drawn unlit.");
        (_locSun, _locSunColor, _locAmbient, _locView, _locFogColor, _locFogRange, _locSurface) =
            (world.Sun, world.SunColor, world.Ambient, world.View, world.FogColor, world.FogRange, world.Surface);
        (_locPointPos, _locPointColor) = (world.PointPos, world.PointColor);
        // Surfaces must hold an entry for each material slot, in the order of TextureKind; a
        // shorter array throws here.
        for (var k = 0; k < _materials.Length; k++)
        {
            _textures[k] = MakeTexture((TextureKind)k, surfaces[k]);
            var m = Raylib.LoadMaterialDefault();
            m.Shader = _shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures[k];
            _materials[k] = m;
        }
    }

    /// <summary>A procedural surface as a mipmapped, repeating texture.</summary>
    /// <param name="chain">The pixels and their mipmaps, as <see cref="ProceduralTextures.AllKinds"/> gives them.</param>
    internal static Texture2D MakeTexture(TextureKind kind, ReadOnlyMemory<byte> chain)
    {
        var size = ProceduralTextures.SizeOf(kind);
        Texture2D tex;
        // The pixels are pinned only for the upload, since raylib copies them to the graphics card
        // and does not keep the pointer.
        fixed (byte* p = chain.Span)
        {
            // The native upload reads through the pointer with no bounds check, so the chain must
            // hold every level counted in Mipmaps, largest first, at four bytes a pixel. A size of
            // 4 with three levels needs (16 + 4 + 1) * 4 = 84 bytes.
            var image = new Raylib_cs.Image
            {
                Data = p, Width = size, Height = size, Mipmaps = ProceduralTextures.MipLevels(size), Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // World-mapped coordinates run far outside 0 to 1, so the texture has to tile.
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>
    /// Adding a half rounds to the nearest step, so 0.5 becomes 128. The clamp stops values outside
    /// 0 to 1 from wrapping round in the byte: 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    public static RlColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    /// <summary>Clears to the sky and draws every visible mesh; with no camera the screen is cleared dark.</summary>
    public void Draw(int width, int height)
    {
        var cam = Camera.main;
        if (cam == null)
        {
            Raylib.ClearBackground(new RlColor(18, 16, 14, 255));
            return;
        }
        ApplyFiltering(QualitySettings.current.textureFiltering);
        var t = cam.transform;
        var pos = t.position;
        var forward = t.forward;
        if (cam.clearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRl(cam.backgroundColor));
        else DrawSky(forward, cam.fieldOfView, width, height);

        var camera = new Camera3D(pos, pos + forward, t.up, cam.fieldOfView, CameraProjection.Perspective);
        // Set before BeginMode3D, which builds its projection from these planes. Near is kept
        // above zero and far beyond near: 0.3 and 0.2 become 0.3 and 0.4.
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane));
        SetFrameUniforms(pos, RenderSettings.fog);
        Raylib.BeginMode3D(camera);
        DrawMeshes(cam, pos, forward, (float)width / Math.Max(1, height));
        Raylib.EndMode3D();
        // Comes last because it overwrites the frame uniforms and draws over the main view.
        DrawSecondCameras(cam, width, height);
    }

    /// <summary>Opaque meshes first, then see-through ones from the farthest to the nearest; meshes outside the view are skipped.</summary>
    private void DrawMeshes(Camera cam, Vector3 pos, Vector3 forward, float aspect)
    {
        var all = MeshRenderer.All;
        _transparent.Clear();
        var culled = 0;
        // A cone round the view direction that holds the whole frustum (its corners included).
        var tanV = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2f);
        // The cone must reach the frustum's corners, so its tangent is tanV * sqrt(1 + aspect²).
        // At 90 degrees and aspect 1 the cosine is 1 / sqrt(3) = 0.577, a half angle of about 54.7
        // degrees. An orthographic camera skips the cone test, so its -2 is only a filler, and the
        // Max below keeps the square root valid for it.
        var cosHalf = cam.orthographic ? -2f : 1f / MathF.Sqrt(1f + tanV * tanV * (1f + aspect * aspect));
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf));
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isActiveAndEnabled) continue;
            if (!cam.orthographic && !InView(r, pos, forward, cosHalf, sinHalf, cam.farClipPlane)) { culled++; continue; }
            // See-through meshes wait until the opaque ones have filled the depth buffer, so
            // blending happens over what lies behind them. A mesh without a material counts as
            // opaque.
            if (r.material is { color.a: < 0.999f }) { _transparent.Add(r); continue; }
            DrawOne(r);
        }
        // Must be set before the sort, which reads it through FarthestFirst. Distance is taken to
        // the mesh's position, not to its nearest surface.
        _sortFrom = pos;
        _transparent.Sort(FarthestFirst);
        for (var i = 0; i < _transparent.Count; i++) DrawOne(_transparent[i]);
        CulledLastFrame = culled;
    }

    /// <summary>Whether the mesh's bounding sphere touches the view cone (a cheap, conservative frustum test).</summary>
    internal static bool InView(MeshRenderer r, Vector3 eye, Vector3 forward, float cosHalf, float sinHalf, float far)
    {
        var m = r.transform.WorldMatrix;
        var center = m.Translation;
        // System.Numerics keeps the axes in the rows of the matrix, so the length of each row is
        // the scale along that axis, whatever the rotation.
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        // The largest half size of the unscaled shape along any axis. A new shape that reaches
        // further than 0.5 needs its own case, or it would vanish at the screen edge while still
        // partly in view.
        var extent = r.shape == PrimitiveShape.Plane ? 5f : r.shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? 1f : 0.5f;
        // Half the diagonal of the scaled bounding box: an unscaled cube gives 0.5 * sqrt(3) =
        // 0.87. Flat or round shapes get a sphere larger than they need, which errs towards
        // drawing.
        var radius = extent * MathF.Sqrt(sx * sx + sy * sy + sz * sz);
        var d = center - eye;
        var along = Vector3.Dot(d, forward);
        if (along < -radius || along - radius > far) return false;
        var dist2 = d.LengthSquared();
        // The eye is inside the sphere, so the mesh may be visible in any direction.
        if (dist2 <= radius * radius) return true;
        // Distance from the centre to the cone's surface, compared with the radius.
        var across = MathF.Sqrt(MathF.Max(0f, dist2 - along * along));
        // The first expression is the signed distance to the cone's side, positive inside. With a
        // 45 degree half angle, 10 along and 12 across give (10 - 12) * 0.707 = -1.41, so a radius
        // of 2 still touches the cone and a radius of 1 does not.
        return along * sinHalf - across * cosHalf >= -radius || along * cosHalf + across * sinHalf < 0f && dist2 <= radius * radius;
    }

    /// <summary>Cameras other than the main one that draw into a part of the screen (the minimap), orthographic or not.</summary>
    private void DrawSecondCameras(Camera main, int width, int height)
    {
        var cams = Camera.allCameras;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c == main || !c.isActiveAndEnabled || c.rect.width >= 0.999f && c.rect.height >= 0.999f) continue;
            // The camera's rectangle is in fractions of the window, with y counted from the top
            // here.
            var rx = (int)(c.rect.x * width);
            var ry = (int)(c.rect.y * height);
            var rw = (int)(c.rect.width * width);
            var rh = (int)(c.rect.height * height);
            // Skips areas too small to show anything, which also keeps the division for the aspect
            // away from zero.
            if (rw < 2 || rh < 2) continue;
            var t = c.transform;
            var pos = t.position;
            Raylib.BeginScissorMode(rx, ry, rw, rh);
            // rlgl queues its draws while the clear and viewport calls below act at once, so
            // anything pending has to go out first.
            Rlgl.DrawRenderBatchActive();
            // Inside the scissor box the clear touches only this camera's area, depth included, so the
            // main view's depth never hides what this camera sees.
            var bg = ToRl(c.backgroundColor);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
            // OpenGL counts the viewport from the bottom edge while the scissor call counts from
            // the top. In a window 1080 high, an area at y 20 with height 200 starts at 1080 - 20
            // - 200 = 860.
            Rlgl.Viewport(rx, height - ry - rh, rw, rh);
            var view = new Camera3D(pos, pos + t.forward, t.up, c.fieldOfView, c.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
            Rlgl.SetClipPlanes(Math.Max(0.01f, c.nearClipPlane), Math.Max(c.nearClipPlane + 0.1f, c.farClipPlane));
            // Replaces the main camera's values: the nearest point lights are picked again for
            // this eye, and fog is off.
            SetFrameUniforms(pos, fog: false);
            Raylib.BeginMode3D(view);
            var aspect = (float)rw / rh;
            if (c.orthographic)
            {
                // orthographicSize is half the visible height, so 20 at aspect 1 shows 40 by 40
                // units. The matrix has to be set after BeginMode3D, which installs its own
                // projection. The size and the gap between the planes are divisors and must not be
                // zero.
                float top = c.orthographicSize, right = top * aspect, n = c.nearClipPlane, f = c.farClipPlane;
                // OpenGL's orthographic projection for this viewport (raylib would use the window's aspect).
                Rlgl.SetMatrixProjection(new Matrix4x4(
                    1f / right, 0f, 0f, 0f,
                    0f, 1f / top, 0f, 0f,
                    0f, 0f, -2f / (f - n), -(f + n) / (f - n),
                    0f, 0f, 0f, 1f));
            }
            DrawMeshes(c, pos, t.forward, aspect);
            Raylib.EndMode3D();
            // Without this, whatever is drawn next, the UI included, would be squeezed into the
            // small area.
            Rlgl.Viewport(0, 0, width, height);
            Raylib.EndScissorMode();
        }
    }

    private void SetFrameUniforms(Vector3 viewPos, bool fog)
    {
        var n = Light.NearestPointLights(viewPos, _points);
        for (var i = 0; i < _pointPos.Length; i++)
        {
            if (i < n)
            {
                var l = _points[i];
                _pointPos[i] = new Vector4(l.transform.position, l.range);
                _pointColor[i] = new Vector4(Rgb(l.color) * l.intensity, 1f);
                // Cleared so that the reused array does not keep a destroyed light alive.
                _points[i] = null!;
            }
            else _pointPos[i] = _pointColor[i] = Vector4.Zero;
        }
        if (_locPointPos >= 0)
        {
            Raylib.SetShaderValueV(_shader, _locPointPos, _pointPos, ShaderUniformDataType.Vec4, 4);
            Raylib.SetShaderValueV(_shader, _locPointColor, _pointColor, ShaderUniformDataType.Vec4, 4);
        }
        var sun = Light.sun;
        // With no sun the direction is straight down and the colour black, so only ambient and
        // point lights remain. A valid direction is still sent.
        var dir = sun != null ? Vector3.Normalize(sun.transform.forward) : -Vector3.UnitY;
        var sunColor = sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero;
        Raylib.SetShaderValue(_shader, _locSun, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, Rgb(RenderSettings.ambientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locView, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, Rgb(RenderSettings.fogColor), ShaderUniformDataType.Vec3);
        // The quality preset pulls the fog in, so a lower preset sees less far.
        var reach = QualitySettings.current.viewDistance;
        // A view distance of 0.5 turns fog from 40 to 120 into fog from 20 to 60. The third value
        // is the switch the shader compares with 0.5.
        var fogRange = new Vector3(RenderSettings.fogStartDistance * reach, RenderSettings.fogEndDistance * reach, fog ? 1f : 0f);
        Raylib.SetShaderValue(_shader, _locFogRange, fogRange, ShaderUniformDataType.Vec3);
    }

    private void DrawOne(MeshRenderer r)
    {
        var m = r.material;
        var kind = m?.texture ?? TextureKind.None;
        // The cast to uint turns a negative kind into a huge number, so one comparison catches
        // values below and above the array.
        if ((uint)kind >= (uint)_materials.Length) kind = TextureKind.None;
        var scale = m?.textureScale ?? Vector2.One;
        var worldMapped = kind is TextureKind.Sand or TextureKind.Concrete or TextureKind.Metal;
        var surface = new Vector4(scale.X, scale.Y, worldMapped ? 1f : 0f, m is { unlit: true } ? 1f : 0f);
        // The uniform block is shared by every draw of the shader, so it is set right before each one.
        Raylib.SetShaderValue(_shader, _locSurface, surface, ShaderUniformDataType.Vec4);
        var mat = _materials[(int)kind];
        // Copying the material struct copies only the pointer to its maps, so this write changes
        // the shared material. The colour must therefore be set for each draw, white included, or
        // the previous mesh's tint would stay.
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = m != null ? ToRl(m.color) : RlColor.White;
        // With row vectors the left matrix applies first, so the shape's own correction comes
        // before the object's transform.
        var world = _meshes.Fix(r.shape) * r.transform.WorldMatrix;
        // System.Numerics keeps translation in the last row and raylib expects it in the last
        // column, hence the transpose.
        Raylib.DrawMesh(_meshes[r.shape], mat, Matrix4x4.Transpose(world));
    }

    /// <summary>A vertical gradient from the zenith colour to the horizon colour, placed by the camera's pitch.</summary>
    private static void DrawSky(Vector3 forward, float fovDeg, int width, int height)
    {
        var top = ToRl(RenderSettings.skyTopColor);
        var horizon = ToRl(RenderSettings.skyHorizonColor);
        Raylib.ClearBackground(top);
        // Rounding can leave the vertical part slightly beyond 1, for which Asin would return NaN.
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        // Pixels per unit of tangent: a height of 1080 at 60 degrees gives 540 / 0.577, about 935.
        var focal = height / 2f / MathF.Tan(fovDeg * MathUtil.Deg2Rad / 2f);
        // Gives the screen row of an elevation in radians. Looking level in that same view, the
        // horizon is at row 540 and 50 degrees up at about 540 - 1115 = -575, above the window.
        float ScreenY(float elevation)
        {
            var a = elevation - pitch;
            // Near a right angle from the view direction the tangent blows up and then changes
            // sign, so such rows are sent to infinity and the clamps below bring them back.
            if (a >= MathF.PI / 2f - 0.01f) return float.NegativeInfinity;
            if (a <= -MathF.PI / 2f + 0.01f) return float.PositiveInfinity;
            return height / 2f - MathF.Tan(a) * focal;
        }
        var yHorizon = Math.Clamp(ScreenY(0f), -1f, height + 1f);
        // The horizon row is never above -1, so for a height of 1 or more the lower bound stays
        // below the upper one; Math.Clamp throws when they cross.
        var yTop = Math.Clamp(ScreenY(50f * MathUtil.Deg2Rad), -height * 4f, yHorizon);
        if (yHorizon > yTop)
            Raylib.DrawRectangleGradientV(0, (int)yTop, width, (int)MathF.Ceiling(yHorizon - yTop), top, horizon);
        // Below the horizon the sky is one flat colour. The extra row makes up for the fraction
        // lost when the position is cut to an int.
        if (yHorizon < height)
            Raylib.DrawRectangle(0, (int)yHorizon, width, height - (int)yHorizon + 1, horizon);
    }

    /// <summary>
    /// Null until the first frame, so the first call always applies the preset.
    /// </summary>
    private TextureFiltering? _filtering;

    /// <summary>Samples the surface textures as the quality preset says, changing them only when it changes.</summary>
    private void ApplyFiltering(TextureFiltering filtering)
    {
        if (_filtering == filtering) return;
        _filtering = filtering;
        var filter = filtering switch
        {
            TextureFiltering.Point => TextureFilter.Point,
            TextureFiltering.Bilinear => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        };
        foreach (var t in _textures) Raylib.SetTextureFilter(t, filter);
    }

    /// <summary>
    /// Must run while the window is still open, since the unload calls need its OpenGL context. The
    /// one shader is shared by all the materials and is unloaded once.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(_shader);
    }
}
