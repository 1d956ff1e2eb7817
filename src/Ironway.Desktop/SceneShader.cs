using System.Numerics;
using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// The shaders for scene meshes: vertex colour times material colour (and texture), then distance
/// fog. The daylight variant does nothing else; the night variant also darkens by night unless
/// emissive and brightens by up to four point or spot lights. Fog needs no extra matrix: the eye-space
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
    float fog = clamp((length(fragEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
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
    float fog = clamp((length(fragEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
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

    private const string NightVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec2 uvOffset;
uniform mat4 matModel;
uniform vec2 eyeScale;
out vec3 fragWorld;
out vec3 fragEye;
out vec2 fragUV;
out vec4 fragColor;
void main()
{
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragEye = vec3(gl_Position.xy * eyeScale, gl_Position.w);
    fragUV = vertexTexCoord + uvOffset;
    fragColor = vertexColor;
}
";

    private const string NightFragment = @"#version 330
in vec3 fragWorld;
in vec3 fragEye;
in vec2 fragUV;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform float night;
uniform float emissive;
uniform int lightCount;
uniform vec3 lightPos[4];
uniform vec3 lightDir[4];
uniform vec3 lightColor[4];
uniform vec4 lightParams[4];
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
    vec3 lit = base.rgb;
    if (emissive < 0.5)
    {
        vec3 sum = vec3(0.0);
        for (int i = 0; i < 4; i++)
        {
            if (i >= lightCount) break;
            vec3 d = fragWorld - lightPos[i];
            float dist = length(d);
            float a = clamp(1.0 - dist / lightParams[i].x, 0.0, 1.0);
            a *= a;
            if (lightParams[i].w > 0.5)
                a *= smoothstep(lightParams[i].y, lightParams[i].z, dot(d / max(dist, 0.0001), lightDir[i]));
            sum += lightColor[i] * a;
        }
        lit = base.rgb * ((1.0 - 0.8 * night) + sum * night * 1.5);
    }
    float fog = clamp((length(fragEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), base.a);
}
";

    /// <summary>The daylight shader, without lights or emissive surfaces.</summary>
    public Shader Day;
    /// <summary>The daylight shader for meshes without a texture.</summary>
    public Shader DayPlain;
    /// <summary>The daylight shader for meshes without a texture wholly nearer than the fog's start.</summary>
    public Shader DayClear;
    /// <summary>The shader for frames with night or lights: lamps glow, head lights light what they reach.</summary>
    public Shader Night;
    private readonly int _dayEyeScale, _dayFogColor, _dayFogRange, _plainEyeScale, _plainFogColor, _plainFogRange;
    private readonly int _eyeScale, _fogColor, _fogRange, _night, _emissive, _lightCount, _lightPos, _lightDir, _lightColor, _lightParams;
    private readonly int _dayUvOffset, _nightUvOffset;
    private float _lastEmissive = -1;
    private Vector2 _dayOffset, _nightOffset;

    public SceneShader()
    {
        Day = Load(DayVertex, DayFragment, "daylight");
        try
        {
            DayPlain = Load(PlainVertex, PlainFragment, "untextured daylight");
            DayClear = Load(ClearVertex, ClearFragment, "fogless daylight");
            Night = Load(NightVertex, NightFragment, "night");
        }
        catch { Dispose(); throw; }
        _plainEyeScale = Raylib.GetShaderLocation(DayPlain, "eyeScale");
        _plainFogColor = Raylib.GetShaderLocation(DayPlain, "fogColor");
        _plainFogRange = Raylib.GetShaderLocation(DayPlain, "fogRange");
        _dayEyeScale = Raylib.GetShaderLocation(Day, "eyeScale");
        _dayFogColor = Raylib.GetShaderLocation(Day, "fogColor");
        _dayFogRange = Raylib.GetShaderLocation(Day, "fogRange");
        _eyeScale = Raylib.GetShaderLocation(Night, "eyeScale");
        _fogColor = Raylib.GetShaderLocation(Night, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Night, "fogRange");
        _night = Raylib.GetShaderLocation(Night, "night");
        _emissive = Raylib.GetShaderLocation(Night, "emissive");
        _lightCount = Raylib.GetShaderLocation(Night, "lightCount");
        _lightPos = Raylib.GetShaderLocation(Night, "lightPos");
        _lightDir = Raylib.GetShaderLocation(Night, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Night, "lightColor");
        _lightParams = Raylib.GetShaderLocation(Night, "lightParams");
        _dayUvOffset = Raylib.GetShaderLocation(Day, "uvOffset");
        _nightUvOffset = Raylib.GetShaderLocation(Night, "uvOffset");
    }

    private static Shader Load(string vertex, string fragment, string what)
    {
        var sh = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"the {what} scene shader did not compile");
        return sh;
    }

    /// <summary>
    /// The frame's fog and camera for both shaders; <paramref name="eyeScale"/> turns clip x and y back
    /// into eye space (1 / the projection's x and y scale). Returns the shader to draw textured meshes
    /// with; by day, those without a texture take <see cref="DayPlain"/>, or <see cref="DayClear"/> when
    /// wholly nearer than the fog's start.
    /// </summary>
    public Shader SetFrame(Vector2 eyeScale, Vector3 fogColor, Vector2 fogRange, float night, bool lightsOn)
    {
        if (!lightsOn)
        {
            Raylib.SetShaderValue(Day, _dayEyeScale, eyeScale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Day, _dayFogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Day, _dayFogRange, fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(DayPlain, _plainEyeScale, eyeScale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(DayPlain, _plainFogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(DayPlain, _plainFogRange, fogRange, ShaderUniformDataType.Vec2);
            return Day;
        }
        Raylib.SetShaderValue(Night, _eyeScale, eyeScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Night, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Night, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Night, _night, night, ShaderUniformDataType.Float);
        _lastEmissive = -1;
        return Night;
    }

    public void SetLights(int count, Vector3* pos, Vector3* dir, Vector3* color, Vector4* param)
    {
        Raylib.SetShaderValue(Night, _lightCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(Night, _lightPos, pos, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Night, _lightDir, dir, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Night, _lightColor, color, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Night, _lightParams, param, ShaderUniformDataType.Vec4, count);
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
        else if (shader.Id == Night.Id)
        {
            if (offset == _nightOffset) return;
            _nightOffset = offset;
            Raylib.SetShaderValue(Night, _nightUvOffset, offset, ShaderUniformDataType.Vec2);
        }
    }

    public void SetEmissive(bool on)
    {
        float v = on ? 1f : 0f;
        if (v == _lastEmissive) return;
        _lastEmissive = v;
        Raylib.SetShaderValue(Night, _emissive, v, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (Day.Id != 0) Raylib.UnloadShader(Day);
        if (DayPlain.Id != 0) Raylib.UnloadShader(DayPlain);
        if (DayClear.Id != 0) Raylib.UnloadShader(DayClear);
        if (Night.Id != 0) Raylib.UnloadShader(Night);
        Day = DayPlain = DayClear = Night = default;
    }
}
