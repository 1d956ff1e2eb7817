using System.Numerics;
using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// The shaders for scene meshes: vertex colour times material colour (and texture), then distance
/// fog. The daylight variants do nothing else (at night the renderer dims their tint); the night
/// variants, for the meshes a lamp reaches, also darken by night and brighten by up to four point or
/// spot lights, each only where the mesh's bit of the light mask is set. A mesh of small triangles takes
/// the lamps' light at its corners (the pixels pay nothing for it); one whose triangles are large beside
/// the lamps' reach takes it per pixel. Fog needs no extra matrix: the eye-space position comes out of the
/// clip position (x and y scaled back by the projection, depth is w), and the distance is taken per pixel,
/// so a ground of a few huge triangles fogs right too.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    public const int MaxLights = 4;

    // Every variant comes from these two sources, its parts chosen by the lines put in front:
    // TEXTURED (a texture lookup), FOG (distance fog), POINTS and SPOTS (how many of each kind of lamp light
    // the mesh, the point lamps first) and VERTEX_LAMPS (their light taken at the corners, not per pixel).
    // The lamps come in the camera's own space (x right, y up, z ahead), which is what the eye position is.
    private const string Parts = @"
#define LAMPS (POINTS + SPOTS > 0)
#define PIXEL_LAMPS (LAMPS && !VERTEX_LAMPS)
#define SPLIT_LAMPS (LAMPS && VERTEX_LAMPS && PIXEL_SPOTS)
#define EYE (FOG || LAMPS)
";

    private const string Lamps = @"
uniform vec2 night;
uniform vec3 lightPos[4];
uniform vec3 lightDir[4];
uniform vec3 lightColor[4];
uniform vec4 lightParams[4];
// lightParams: x one over the range, y the cosine where a spot's edge starts, z one over the cosines from there to
// where it ends. Short chains of work (one inverse square root a spot, no division): on a software GL each pixel waits for them
vec3 pointLamps(vec3 eye)
{
    vec3 sum = vec3(0.0);
    for (int i = 0; i < POINTS; i++)
    {
        vec3 d = eye - lightPos[i];
        float a = max(1.0 - sqrt(dot(d, d)) * lightParams[i].x, 0.0);
        sum += lightColor[i] * (a * a);
    }
    return sum;
}
vec3 spotLamps(vec3 eye)
{
    vec3 sum = vec3(0.0);
    for (int i = POINTS; i < POINTS + SPOTS; i++)
    {
        vec3 d = eye - lightPos[i];
        float q = max(dot(d, d), 1e-8);
        float r = inversesqrt(q);
        float a = max(1.0 - q * r * lightParams[i].x, 0.0);
        float t = clamp((dot(d, lightDir[i]) * r - lightParams[i].y) * lightParams[i].z, 0.0, 1.0);
        sum += lightColor[i] * (a * a * (t * t * (3.0 - 2.0 * t)));
    }
    return sum;
}
// what night leaves of the colour, and what it lets the lamps add
vec3 lamps(vec3 eye) { return night.x + (pointLamps(eye) + spotLamps(eye)) * night.y; }
";

    private const string Vertex = @"
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 fragColor;
#if TEXTURED
in vec2 vertexTexCoord;
uniform vec2 uvOffset;
out vec2 fragUV;
#endif
#if EYE
uniform vec2 eyeScale;
#endif
#if FOG || PIXEL_LAMPS || SPLIT_LAMPS
out vec3 fragEye;
#endif
#if SPLIT_LAMPS
out vec3 fragLamps;
#endif
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#if EYE
    vec3 eye = vec3(gl_Position.xy * eyeScale, gl_Position.w);
#endif
#if FOG || PIXEL_LAMPS || SPLIT_LAMPS
    fragEye = eye;
#endif
#if TEXTURED
    fragUV = vertexTexCoord + uvOffset;
#endif
#if SPLIT_LAMPS
    // the point lamps' light here, the spots' per pixel (their cone's edge is sharp)
    fragLamps = pointLamps(eye);
    fragColor = vertexColor;
#elif LAMPS && VERTEX_LAMPS
    fragColor = vec4(vertexColor.rgb * lamps(eye), vertexColor.a);
#else
    fragColor = vertexColor;
#endif
}
";

    private const string Fragment = @"
in vec4 fragColor;
uniform vec4 colDiffuse;
out vec4 finalColor;
#if TEXTURED
in vec2 fragUV;
uniform sampler2D texture0;
#endif
#if FOG || PIXEL_LAMPS || SPLIT_LAMPS
in vec3 fragEye;
#endif
#if SPLIT_LAMPS
in vec3 fragLamps;
#endif
#if FOG
uniform vec3 fogColor;
uniform vec2 fogRange;
#endif
void main()
{
#if TEXTURED
    vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
#else
    vec4 base = colDiffuse * fragColor;
#endif
#if PIXEL_LAMPS
    base.rgb *= lamps(fragEye);
#elif SPLIT_LAMPS
    base.rgb *= night.x + (fragLamps + spotLamps(fragEye)) * night.y;
#endif
#if FOG
    float fog = clamp((length(fragEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
    finalColor = vec4(mix(base.rgb, fogColor, fog), base.a);
#else
    finalColor = base;
#endif
}
";

    private static string Source(string body, bool textured, bool fog, int points, int spots, Corners corners, bool withLamps)
        => "#version 330\n" + FormattableString.Invariant(
               $"#define TEXTURED {(textured ? 1 : 0)}\n#define FOG {(fog ? 1 : 0)}\n#define POINTS {points}\n#define SPOTS {spots}\n#define VERTEX_LAMPS {(corners != Corners.None ? 1 : 0)}\n#define PIXEL_SPOTS {(corners == Corners.Points ? 1 : 0)}\n")
           + Parts + (withLamps ? Lamps : "") + body;

    /// <summary>Which lamps light a mesh at its corners (the rest per pixel).</summary>
    public enum Corners { None, All, Points }

    /// <summary>The daylight shader for textured meshes.</summary>
    public Shader Day => Use(true, true, 0, 0, Corners.None).Shader;

    // by textured, fog, lamps at the corners, point lamps and spots; made when first asked for
    private readonly Variant[] _variants = new Variant[2 * 2 * 3 * (MaxLights + 1) * (MaxLights + 1)];
    private readonly List<Variant> _made = new(16);
    private Vector2 _eyeScale, _fogRange, _night;
    private Vector3 _fogColor;
    // grows with each frame: a variant first used in a frame takes that frame's values then
    private int _frame;

    /// <summary>A shader and where its uniforms are: the frame's values are set on its first use in a frame, its lamps when the mask changes.</summary>
    private sealed class Variant
    {
        public Shader Shader;
        public readonly bool Textured;
        public readonly int EyeScale, FogColor, FogRange, Night, LightPos, LightDir, LightColor, LightParams, UvOffset;
        public int Mask = -1, Frame = -1, Lights = -1;
        public Vector2 Offset;

        public Variant(Shader shader, bool textured)
        {
            Shader = shader; Textured = textured;
            EyeScale = Raylib.GetShaderLocation(shader, "eyeScale");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            Night = Raylib.GetShaderLocation(shader, "night");
            LightPos = Raylib.GetShaderLocation(shader, "lightPos");
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            LightParams = Raylib.GetShaderLocation(shader, "lightParams");
            UvOffset = Raylib.GetShaderLocation(shader, "uvOffset");
        }

        public void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
        public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    }

    private Variant Get(bool textured, bool fog, int points, int spots, Corners corners)
    {
        if (points + spots == 0) corners = Corners.None;
        // only point lamps at the corners: without spots, or without points, that is all or none of them
        if (corners == Corners.Points) corners = spots == 0 ? Corners.All : points == 0 ? Corners.None : Corners.Points;
        int i = (((textured ? 1 : 0) * 2 + (fog ? 1 : 0)) * 3 + (int)corners) * (MaxLights + 1) * (MaxLights + 1) + points * (MaxLights + 1) + spots;
        var v = _variants[i];
        if (v != null) return v;
        bool lit = points + spots > 0;
        string what = (lit ? corners switch { Corners.All => "night (lamps at the corners)", Corners.Points => "night (point lamps at the corners)", _ => "night" } : "daylight")
            + (textured ? "" : ", untextured") + (fog ? "" : ", fogless");
        var shader = Load(Source(Vertex, textured, fog, points, spots, corners, lit && corners != Corners.None),
            Source(Fragment, textured, fog, points, spots, corners, lit && corners != Corners.All), what);
        v = _variants[i] = new Variant(shader, textured);
        _made.Add(v);
        return v;
    }

    private Variant Use(bool textured, bool fog, int points, int spots, Corners corners)
    {
        var v = Get(textured, fog, points, spots, corners);
        if (v.Frame != _frame)
        {
            v.Frame = _frame;
            v.Set(v.EyeScale, _eyeScale);
            v.Set(v.FogColor, _fogColor);
            v.Set(v.FogRange, _fogRange);
            v.Set(v.Night, _night);
        }
        return v;
    }

    // the frame's lamps, and those of one mask packed for a draw
    private readonly Vector3[] _pos = new Vector3[MaxLights], _dir = new Vector3[MaxLights], _color = new Vector3[MaxLights];
    private readonly Vector4[] _params = new Vector4[MaxLights];
    private readonly Vector3[] _maskPos = new Vector3[MaxLights], _maskDir = new Vector3[MaxLights], _maskColor = new Vector3[MaxLights];
    private readonly Vector4[] _maskParams = new Vector4[MaxLights];
    private int _count, _lights;

    public SceneShader()
    {
        try
        {
            // what every frame needs, and the night shader of a texture-less mesh by one lamp (it checks the lamps compile)
            Get(true, true, 0, 0, Corners.None);
            Get(false, true, 0, 0, Corners.None);
            Get(false, false, 0, 0, Corners.None);
            Get(false, true, 1, 0, Corners.None);
            Get(false, true, 1, 0, Corners.All);
            Get(false, true, 1, 1, Corners.Points);
        }
        catch { Dispose(); throw; }
    }

    private static Shader Load(string vertex, string fragment, string what)
    {
        var sh = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"the {what} scene shader did not compile");
        return sh;
    }

    /// <summary>
    /// The frame's fog, night and camera for every shader; <paramref name="eyeScale"/> turns clip x and y back
    /// into eye space (1 / the projection's x and y scale).
    /// </summary>
    public void SetFrame(Vector2 eyeScale, Vector3 fogColor, Vector2 fogRange, float night)
    {
        _frame++;
        _eyeScale = eyeScale;
        _fogColor = fogColor;
        // the fog's start, and one over its depth
        _fogRange = new Vector2(fogRange.X, 1f / MathF.Max(fogRange.Y - fogRange.X, 0.001f));
        // what night leaves of the colour, and what it lets the lamps add
        _night = new Vector2(1f - 0.8f * night, night * 1.5f);
    }

    /// <summary>The frame's lamps (at most <see cref="MaxLights"/>): positions and directions in the camera's space (z ahead).</summary>
    public void SetLights(int count, Vector3* pos, Vector3* dir, Vector3* color, Vector4* param)
    {
        _count = Math.Min(count, MaxLights);
        _lights++;
        for (int k = 0; k < _count; k++) { _pos[k] = pos[k]; _dir[k] = dir[k]; _color[k] = color[k]; _params[k] = param[k]; }
    }

    /// <summary>
    /// The shader for a mesh: a night shader when some lamp reaches it (<paramref name="lightMask"/>, a bit per lamp
    /// of the frame, set on that shader; which of them light it at its corners: <paramref name="corners"/>), else a daylight one;
    /// without fog when the mesh is <paramref name="clear"/> of it (a textured mesh by day always takes the fog).
    /// </summary>
    public Shader Pick(bool textured, bool clear, int lightMask, Corners corners)
    {
        if (lightMask == 0) return Use(textured, textured || !clear, 0, 0, Corners.None).Shader;
        int spots = 0, points = 0;
        for (int k = 0; k < _count; k++)
            if ((lightMask & (1 << k)) != 0) { if (_params[k].W > 0.5f) spots++; else points++; }
        var v = Use(textured, !clear, points, spots, corners);
        SetMask(v, lightMask);
        return v.Shader;
    }

    /// <summary>Only the lamps of <paramref name="mask"/> (a bit each of the frame's), the points first, then the spots.</summary>
    private void SetMask(Variant v, int mask)
    {
        if (mask == v.Mask && v.Lights == _lights) return;
        v.Mask = mask; v.Lights = _lights;
        int n = 0;
        for (int spot = 0; spot < 2; spot++)
            for (int k = 0; k < _count; k++)
            {
                if ((mask & (1 << k)) == 0 || (_params[k].W > 0.5f ? 1 : 0) != spot) continue;
                _maskPos[n] = _pos[k]; _maskDir[n] = _dir[k]; _maskColor[n] = _color[k]; _maskParams[n] = _params[k];
                n++;
            }
        if (n == 0) return;
        fixed (Vector3* pos = _maskPos, dir = _maskDir, color = _maskColor)
        fixed (Vector4* param = _maskParams)
        {
            Raylib.SetShaderValueV(v.Shader, v.LightPos, pos, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(v.Shader, v.LightDir, dir, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(v.Shader, v.LightColor, color, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(v.Shader, v.LightParams, param, ShaderUniformDataType.Vec4, n);
        }
    }

    /// <summary>Shifts the texture of the next textured draw (a scrolling picture); set only when it changes.</summary>
    public void SetUvOffset(Shader shader, Vector2 offset)
    {
        foreach (var v in _made)
        {
            if (shader.Id != v.Shader.Id) continue;
            if (v.Textured && offset != v.Offset) { v.Offset = offset; v.Set(v.UvOffset, offset); }
            return;
        }
    }

    public void Dispose()
    {
        foreach (var v in _made)
            if (v.Shader.Id != 0) { Raylib.UnloadShader(v.Shader); v.Shader = default; }
        _made.Clear();
        Array.Clear(_variants);
    }
}
