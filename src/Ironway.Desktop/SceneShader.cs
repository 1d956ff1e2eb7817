using System.Numerics;
using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// The shaders for scene meshes: vertex colour times material colour (and texture), then distance
/// fog. The daylight variants do nothing else (at night the renderer dims their tint); the night
/// variants, for the meshes a lamp reaches, also darken by night and brighten by up to four point or
/// spot lights, each only where the mesh's bit of the light mask is set. Fog needs no extra matrix: the eye-space
/// position comes out of the clip position (x and y scaled back by the projection, depth is w), and
/// the distance is taken per pixel, so a ground of a few huge triangles fogs right too.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    public const int MaxLights = 4;

    private const string DayVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec2 uvOffset;
uniform vec2 eyeScale;
out vec3 fragEye;
out vec2 fragUV;
out vec4 fragColor;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragEye = vec3(gl_Position.xy * eyeScale, gl_Position.w);
    fragUV = vertexTexCoord + uvOffset;
    fragColor = vertexColor;
}
";

    private const string DayFragment = @"#version 330
in vec3 fragEye;
in vec2 fragUV;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
    float fog = clamp((length(fragEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
    finalColor = vec4(mix(base.rgb, fogColor, fog), base.a);
}
";

    // most meshes have no texture: vertex colour and tint only
    private const string PlainVertex = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec2 eyeScale;
out vec3 fragEye;
out vec4 fragColor;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragEye = vec3(gl_Position.xy * eyeScale, gl_Position.w);
    fragColor = vertexColor;
}
";

    private const string PlainFragment = @"#version 330
in vec3 fragEye;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform vec3 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;
void main()
{
    vec4 base = colDiffuse * fragColor;
    float fog = clamp((length(fragEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
    finalColor = vec4(mix(base.rgb, fogColor, fog), base.a);
}
";

    // by day, what lies wholly before the fog starts needs neither texture nor fog
    private const string ClearVertex = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 fragColor;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragColor = vertexColor;
}
";

    private const string ClearFragment = @"#version 330
in vec4 fragColor;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    finalColor = colDiffuse * fragColor;
}
";

    // the night shader for what a lamp reaches: the day shader's colour, darkened by night, brightened
    // by the lamps that reach the mesh (the first lightCount). It takes the
    // daylight vertex shader: the lamps come in the camera's own space (x right, y up, z ahead), which is
    // what fragEye is, so no world position has to be carried to every pixel
    private const string NightFragmentHead = @"#version 330
#define LIGHTS {0}
in vec3 fragEye;
in vec2 fragUV;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec2 night;
uniform vec3 lightPos[4];
uniform vec3 lightDir[4];
uniform vec3 lightColor[4];
uniform vec4 lightParams[4];
out vec4 finalColor;
void main()
{
";

    // lightParams: x one over the range, y and z the cosines where a spot's edge starts and ends; the point
    // lamps come first, then the spots
    private const string NightFragmentTail = @"
    vec3 sum = vec3(0.0);
    for (int i = 0; i < POINTS; i++)
    {
        float a = max(1.0 - length(fragEye - lightPos[i]) * lightParams[i].x, 0.0);
        sum += lightColor[i] * (a * a);
    }
    for (int i = POINTS; i < POINTS + SPOTS; i++)
    {
        vec3 d = fragEye - lightPos[i];
        float dist = length(d);
        float a = max(1.0 - dist * lightParams[i].x, 0.0);
        a *= a * smoothstep(lightParams[i].y, lightParams[i].z, dot(d, lightDir[i]) / max(dist, 0.0001));
        sum += lightColor[i] * a;
    }
    vec3 lit = base.rgb * (night.x + sum * night.y);
    float fog = clamp((length(fragEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), base.a);
}
";

    // one shader for each number of point lamps and spots, its loops unrolled: no branch, no lamp looked up by a
    // varying index per pixel; most lit meshes have no texture: no texture lookup per pixel in theirs
    private static string NightFragment(bool textured, int points, int spots)
        => NightFragmentHead.Replace("#define LIGHTS {0}", FormattableString.Invariant($"#define POINTS {points}\n#define SPOTS {spots}"))
           + (textured ? "    vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;" : "    vec4 base = colDiffuse * fragColor;") + NightFragmentTail;

    /// <summary>The daylight shader, without lights or emissive surfaces.</summary>
    public Shader Day;
    /// <summary>The daylight shader for meshes without a texture.</summary>
    public Shader DayPlain;
    /// <summary>The daylight shader for meshes without a texture wholly nearer than the fog's start.</summary>
    public Shader DayClear;
    /// <summary>The night shader for a textured mesh a lamp reaches: it darkens by night and brightens by the lamps.</summary>
    public Shader Night => Variant(true, 1, 0).Shader;
    /// <summary>The night shader for a mesh without a texture that a lamp reaches.</summary>
    public Shader NightPlain => Variant(false, 1, 0).Shader;

    private readonly int _dayEyeScale, _dayFogColor, _dayFogRange, _plainEyeScale, _plainFogColor, _plainFogRange, _dayUvOffset;
    // by the number of lamps less one
    // by textured, point lamps and spots; made when first asked for (a night frame with those lamps)
    private readonly Lit[] _lit = new Lit[2 * (MaxLights + 1) * (MaxLights + 1)];
    private Vector2 _frameEyeScale, _frameFogRange;
    private Vector3 _frameFogColor;
    private float _frameNight;

    private Lit Variant(bool textured, int points, int spots)
    {
        int i = ((textured ? 1 : 0) * (MaxLights + 1) + points) * (MaxLights + 1) + spots;
        var lit = _lit[i];
        if (lit != null) return lit;
        lit = _lit[i] = new Lit(Load(DayVertex, NightFragment(textured, points, spots), textured ? "night" : "untextured night"));
        lit.SetFrame(_frameEyeScale, _frameFogColor, _frameFogRange, _frameNight);
        return lit;
    }
    private Vector2 _dayOffset;

    /// <summary>A night shader and where its uniforms are, with the values last set (each is set only when it changes).</summary>
    private sealed class Lit
    {
        public Shader Shader;
        public readonly int EyeScale, FogColor, FogRange, Night, LightPos, LightDir, LightColor, LightParams, UvOffset;
        public int Mask = -1;
        public Vector2 Offset;

        public Lit(Shader shader)
        {
            Shader = shader;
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

        public void SetFrame(Vector2 eyeScale, Vector3 fogColor, Vector2 fogRange, float night)
        {
            Raylib.SetShaderValue(Shader, EyeScale, eyeScale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogRange, fogRange, ShaderUniformDataType.Vec2);
            // what night leaves of the colour, and what it lets the lamps add
            Raylib.SetShaderValue(Shader, Night, new Vector2(1f - 0.8f * night, night * 1.5f), ShaderUniformDataType.Vec2);
            Mask = -1;
        }

        /// <summary>Only the lamps of <paramref name="mask"/> (a bit each of the frame's), packed first: the shader's loop stops after them.</summary>
        public void SetMask(int mask, SceneShader frame)
        {
            if (mask == Mask) return;
            Mask = mask;
            int n = 0;
            for (int spot = 0; spot < 2; spot++)
                for (int k = 0; k < frame._count; k++)
                {
                    if ((mask & (1 << k)) == 0 || (frame._params[k].W > 0.5f ? 1 : 0) != spot) continue;
                    frame._maskPos[n] = frame._pos[k]; frame._maskDir[n] = frame._dir[k];
                    frame._maskColor[n] = frame._color[k]; frame._maskParams[n] = frame._params[k];
                    n++;
                }
            if (n == 0) return;
            fixed (Vector3* pos = frame._maskPos, dir = frame._maskDir, color = frame._maskColor)
            fixed (Vector4* param = frame._maskParams)
            {
                Raylib.SetShaderValueV(Shader, LightPos, pos, ShaderUniformDataType.Vec3, n);
                Raylib.SetShaderValueV(Shader, LightDir, dir, ShaderUniformDataType.Vec3, n);
                Raylib.SetShaderValueV(Shader, LightColor, color, ShaderUniformDataType.Vec3, n);
                Raylib.SetShaderValueV(Shader, LightParams, param, ShaderUniformDataType.Vec4, n);
            }
        }
    }

    // the frame's lamps, and those of one mask packed for a draw
    private readonly Vector3[] _pos = new Vector3[MaxLights], _dir = new Vector3[MaxLights], _color = new Vector3[MaxLights];
    private readonly Vector4[] _params = new Vector4[MaxLights];
    private readonly Vector3[] _maskPos = new Vector3[MaxLights], _maskDir = new Vector3[MaxLights], _maskColor = new Vector3[MaxLights];
    private readonly Vector4[] _maskParams = new Vector4[MaxLights];
    private int _count;

    public SceneShader()
    {
        Day = Load(DayVertex, DayFragment, "daylight");
        try
        {
            DayPlain = Load(PlainVertex, PlainFragment, "untextured daylight");
            DayClear = Load(ClearVertex, ClearFragment, "fogless daylight");
            // the night shader every night with a lamp needs: a texture-less mesh by one lamp (it checks the source compiles)
            Variant(false, 1, 0);
        }
        catch { Dispose(); throw; }
        _plainEyeScale = Raylib.GetShaderLocation(DayPlain, "eyeScale");
        _plainFogColor = Raylib.GetShaderLocation(DayPlain, "fogColor");
        _plainFogRange = Raylib.GetShaderLocation(DayPlain, "fogRange");
        _dayEyeScale = Raylib.GetShaderLocation(Day, "eyeScale");
        _dayFogColor = Raylib.GetShaderLocation(Day, "fogColor");
        _dayFogRange = Raylib.GetShaderLocation(Day, "fogRange");
        _dayUvOffset = Raylib.GetShaderLocation(Day, "uvOffset");
    }

    private static Shader Load(string vertex, string fragment, string what)
    {
        var sh = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"the {what} scene shader did not compile");
        return sh;
    }

    /// <summary>
    /// The frame's fog and camera for every shader; <paramref name="eyeScale"/> turns clip x and y back
    /// into eye space (1 / the projection's x and y scale). The night shaders only when <paramref name="lightsOn"/>
    /// (some lamp lights something this frame).
    /// </summary>
    public void SetFrame(Vector2 eyeScale, Vector3 fogColor, Vector2 fogRange, float night, bool lightsOn)
    {
        // the fog's start, and one over its depth
        fogRange = new Vector2(fogRange.X, 1f / MathF.Max(fogRange.Y - fogRange.X, 0.001f));
        Raylib.SetShaderValue(Day, _dayEyeScale, eyeScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Day, _dayFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Day, _dayFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(DayPlain, _plainEyeScale, eyeScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(DayPlain, _plainFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(DayPlain, _plainFogRange, fogRange, ShaderUniformDataType.Vec2);
        if (!lightsOn) return;
        _frameEyeScale = eyeScale; _frameFogColor = fogColor; _frameFogRange = fogRange; _frameNight = night;
        foreach (var lit in _lit) lit?.SetFrame(eyeScale, fogColor, fogRange, night);
    }

    /// <summary>The frame's lamps (at most <see cref="MaxLights"/>), for both night shaders: positions and directions in the camera's space (z ahead).</summary>
    public void SetLights(int count, Vector3* pos, Vector3* dir, Vector3* color, Vector4* param)
    {
        _count = Math.Min(count, MaxLights);
        for (int k = 0; k < _count; k++) { _pos[k] = pos[k]; _dir[k] = dir[k]; _color[k] = color[k]; _params[k] = param[k]; }
        foreach (var lit in _lit) if (lit != null) lit.Mask = -1;
    }

    /// <summary>
    /// The shader for a mesh: a night shader when some lamp reaches it (<paramref name="lightMask"/>, a bit per lamp
    /// of the frame, set on that shader), else a daylight one (textured, untextured, or untextured and clear of the fog).
    /// </summary>
    public Shader Pick(bool textured, bool clear, int lightMask)
    {
        if (lightMask != 0)
        {
            int spots = 0, points = 0;
            for (int k = 0; k < _count; k++)
                if ((lightMask & (1 << k)) != 0) { if (_params[k].W > 0.5f) spots++; else points++; }
            var lit = Variant(textured, points, spots);
            lit.SetMask(lightMask, this);
            return lit.Shader;
        }
        return textured ? Day : clear ? DayClear : DayPlain;
    }

    /// <summary>Shifts the texture of the next textured draw (a scrolling picture); set only when it changes.</summary>
    public void SetUvOffset(Shader shader, Vector2 offset)
    {
        if (shader.Id == Day.Id)
        {
            if (offset == _dayOffset) return;
            _dayOffset = offset;
            Raylib.SetShaderValue(Day, _dayUvOffset, offset, ShaderUniformDataType.Vec2);
        }
        else
        {
            foreach (var lit in _lit)
            {
                if (lit == null || shader.Id != lit.Shader.Id) continue;
                if (offset == lit.Offset) return;
                lit.Offset = offset;
                Raylib.SetShaderValue(shader, lit.UvOffset, offset, ShaderUniformDataType.Vec2);
                return;
            }
        }
    }

    public void Dispose()
    {
        if (Day.Id != 0) Raylib.UnloadShader(Day);
        if (DayPlain.Id != 0) Raylib.UnloadShader(DayPlain);
        if (DayClear.Id != 0) Raylib.UnloadShader(DayClear);
        foreach (var lit in _lit)
            if (lit != null && lit.Shader.Id != 0) { Raylib.UnloadShader(lit.Shader); lit.Shader = default; }
        Day = DayPlain = DayClear = default;

    }
}
