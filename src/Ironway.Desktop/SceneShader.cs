using System.Numerics;
using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// The one shader for scene meshes: vertex colour times material colour (and texture), darkened
/// by night unless emissive, brightened by up to four point or spot lights, then distance fog.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    public const int MaxLights = 4;

    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 fragWorld;
out vec2 fragUV;
out vec4 fragColor;
void main()
{
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragUV = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    private const string Fragment = @"#version 330
in vec3 fragWorld;
in vec2 fragUV;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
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
    // per pixel: ground planes are a few huge triangles
    float fog = clamp((length(fragWorld - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), base.a);
}
";

    public Shader Shader;
    private readonly int _viewPos, _fogColor, _fogRange, _night, _emissive, _lightCount, _lightPos, _lightDir, _lightColor, _lightParams;
    private float _lastEmissive = -1;

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the scene shader did not compile");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _night = Raylib.GetShaderLocation(Shader, "night");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightParams = Raylib.GetShaderLocation(Shader, "lightParams");
    }

    public void SetFrame(Vector3 viewPos, Vector3 fogColor, Vector2 fogRange, float night)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _night, night, ShaderUniformDataType.Float);
        _lastEmissive = -1;
    }

    public void SetLights(int count, Vector3* pos, Vector3* dir, Vector3* color, Vector4* param)
    {
        Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, _lightPos, pos, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightDir, dir, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightColor, color, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightParams, param, ShaderUniformDataType.Vec4, count);
    }

    public void SetEmissive(bool on)
    {
        float v = on ? 1f : 0f;
        if (v == _lastEmissive) return;
        _lastEmissive = v;
        Raylib.SetShaderValue(Shader, _emissive, v, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
