using System.Numerics;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>
/// The world's lighting: a GLSL 330 program with a directional sun, hemisphere ambient light (sky above,
/// ground below), up to eight point and spot lights, emission and fog, and a scrolling texture transform.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 viewPosition;
        uniform int lightCount;
        uniform vec4 lightPosition[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDirection[8];
        uniform vec3 emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                light += sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < 8; i++)
                {
                    if (i >= lightCount) break;
                    vec3 d = lightPosition[i].xyz - fragPosition;
                    float dist = length(d);
                    vec3 l = d / max(dist, 0.0001);
                    float fade = clamp(1.0 - dist / lightPosition[i].w, 0.0, 1.0);
                    fade *= fade;
                    if (lightColor[i].w > -1.5)
                    {
                        fade *= smoothstep(lightColor[i].w, lightDirection[i].w, dot(-l, lightDirection[i].xyz));
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * fade;
                }
            }
            vec3 color = base.rgb * light + emission;
            float dist = length(viewPosition - fragPosition);
            float fog = 0.0;
            if (fogParams.w > 0.5 && fogParams.w < 1.5) fog = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            else if (fogParams.w > 1.5) fog = 1.0 - exp(-fogParams.z * dist);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    readonly int sunDirection;
    readonly int sunColor;
    readonly int ambientSky;
    readonly int ambientGround;
    readonly int fogColor;
    readonly int fogParams;
    readonly int viewPosition;
    readonly int lightCount;
    readonly int lightPosition;
    readonly int lightColor;
    readonly int lightDirection;
    readonly int emission;
    readonly int unlit;
    readonly int uvTransform;
    Vector3 lastEmission = new(-1f);
    float lastUnlit = -1f;
    Vector4 lastUv = new(-1f);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the lighting shader did not compile (GLSL 330 needed)");
        }

        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        lightPosition = Raylib.GetShaderLocation(Shader, "lightPosition");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        SetSurface(Vector3.Zero, false, new Vector4(1f, 1f, 0f, 0f));
    }

    public Shader Shader { get; }

    /// <summary>The material drawn with: this shader, a texture and a colour set per draw.</summary>
    public Material Material;

    public void SetScene(Vector3 sunDir, Vector3 sun, Vector3 sky, Vector3 ground, Vector3 fog, Vector4 fogParameters, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, sunDirection, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogParams, fogParameters, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, viewPosition, eye, ShaderUniformDataType.Vec3);
    }

    public void SetLights(int count, Span<Vector4> positions, Span<Vector4> colors, Span<Vector4> directions)
    {
        Raylib.SetShaderValue(Shader, lightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, lightPosition, positions, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, lightColor, colors, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, lightDirection, directions, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>Sets the per-surface values, skipping those that did not change since the last draw.</summary>
    public void SetSurface(Vector3 emissionColor, bool isUnlit, Vector4 uv)
    {
        if (emissionColor != lastEmission)
        {
            lastEmission = emissionColor;
            Raylib.SetShaderValue(Shader, emission, emissionColor, ShaderUniformDataType.Vec3);
        }

        var u = isUnlit ? 1f : 0f;
        if (u != lastUnlit)
        {
            lastUnlit = u;
            Raylib.SetShaderValue(Shader, unlit, u, ShaderUniformDataType.Float);
        }

        if (uv != lastUv)
        {
            lastUv = uv;
            Raylib.SetShaderValue(Shader, uvTransform, uv, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
