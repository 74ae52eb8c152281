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

    /// <summary>
    /// The vertex program. Sun and sky light depend on the normal only, so they are worked out here, per
    /// vertex: on the world's flat faces that is exactly the per-pixel result, and each pixel is spared
    /// it. Point and spot lights and fog depend on where the pixel is and stay per pixel.
    /// </summary>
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
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        // The depth-only pass runs the same position code and must land on exactly the same depths.
        invariant gl_Position;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            fragLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDirection), 0.0);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment program for LIGHTS point and spot lights. Each light count has its own compiled
    /// program with the loop bound fixed, so the software rasteriser runs no per-pixel loop control and
    /// a frame without lights pays for none; unused slots of a program carry no colour.
    /// </summary>
    const string Fragment = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 viewPosition;
        #if LIGHTS > 0
        uniform vec4 lightPosition[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightDirection[LIGHTS];
        #endif
        uniform vec3 emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                light = fragLight;
                #if LIGHTS > 0
                vec3 n = normalize(fragNormal);
                for (int i = 0; i < LIGHTS; i++)
                {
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
                #endif
            }
            vec3 color = base.rgb * light + emission;
            float dist = length(viewPosition - fragPosition);
            float fog = 0.0;
            if (fogParams.w > 0.5 && fogParams.w < 1.5) fog = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            else if (fogParams.w > 1.5) fog = 1.0 - exp(-fogParams.z * dist);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    /// <summary>The light counts a program is compiled for; a frame uses the smallest that holds its lights.</summary>
    static readonly int[] LightBuckets = { 0, 1, 2, 4, MaxLights };

    /// <summary>One compiled program and where its uniforms are.</summary>
    sealed class Variant
    {
        public Variant(int lights)
        {
            Lights = lights;
            Shader = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n#define LIGHTS " + lights + "\n" + Fragment);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException("the lighting shader did not compile (GLSL 330 needed)");
            }

            SunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            AmbientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
            ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            LightPosition = Raylib.GetShaderLocation(Shader, "lightPosition");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            UvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        }

        public readonly int Lights;
        public readonly Shader Shader;
        public readonly int SunDirection, SunColor, AmbientSky, AmbientGround, FogColor, FogParams, ViewPosition;
        public readonly int LightPosition, LightColor, LightDirection, Emission, Unlit, UvTransform;
        public Vector3 LastEmission = new(-1f);
        public float LastUnlit = -1f;
        public Vector4 LastUv = new(-1f);
    }

    /// <summary>A program that writes depth only, with the same vertex code: the first pass over overlapping static geometry.</summary>
    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    readonly Variant?[] variants;
    readonly Vector4[] padded = new Vector4[MaxLights * 3];
    Variant active;
    Vector3 sceneSunDirection, sceneSun, sceneSky, sceneGround, sceneFog, sceneEye;
    Vector4 sceneFogParameters;

    public LitShader()
    {
        // Programs are compiled when a frame first needs their light count, so the start pays for one.
        variants = new Variant?[LightBuckets.Length];
        active = VariantFor(0);
        var depth = Raylib.LoadShaderFromMemory(Vertex, DepthFragment);
        DepthMaterial = Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = depth;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = active.Shader;
        SetSurface(Vector3.Zero, false, new Vector4(1f, 1f, 0f, 0f));
    }

    /// <summary>The program in use (the one for the last <see cref="SetLights"/> count).</summary>
    public Shader Shader => active.Shader;

    /// <summary>The material drawn with: this shader, a texture and a colour set per draw.</summary>
    public Material Material;

    /// <summary>The material of the depth-only pass.</summary>
    public Material DepthMaterial;

    /// <summary>The sun, ambient light, fog and eye of the view about to be drawn; they reach the program at <see cref="SetLights"/>.</summary>
    public void SetScene(Vector3 sunDir, Vector3 sun, Vector3 sky, Vector3 ground, Vector3 fog, Vector4 fogParameters, Vector3 eye)
    {
        sceneSunDirection = sunDir;
        sceneSun = sun;
        sceneSky = sky;
        sceneGround = ground;
        sceneFog = fog;
        sceneFogParameters = fogParameters;
        sceneEye = eye;
    }

    /// <summary>Picks the program for <paramref name="count"/> lights and gives it the view's scene values and the lights.</summary>
    public void SetLights(int count, Span<Vector4> positions, Span<Vector4> colors, Span<Vector4> directions)
    {
        var v = VariantFor(count);
        active = v;
        Material.Shader = v.Shader;
        var shader = v.Shader;
        Raylib.SetShaderValue(shader, v.SunDirection, sceneSunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, v.SunColor, sceneSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, v.AmbientSky, sceneSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, v.AmbientGround, sceneGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, v.FogColor, sceneFog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, v.FogParams, sceneFogParameters, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, v.ViewPosition, sceneEye, ShaderUniformDataType.Vec3);
        if (v.Lights == 0)
        {
            return;
        }

        // Slots past the count light nothing: no colour, and a range that fades at once.
        var p = padded.AsSpan(0, v.Lights);
        var c = padded.AsSpan(v.Lights, v.Lights);
        var d = padded.AsSpan(v.Lights * 2, v.Lights);
        for (var i = 0; i < v.Lights; i++)
        {
            p[i] = i < count ? positions[i] : new Vector4(0f, 0f, 0f, 1f);
            c[i] = i < count ? colors[i] : new Vector4(0f, 0f, 0f, -2f);
            d[i] = i < count ? directions[i] : Vector4.Zero;
        }

        Raylib.SetShaderValueV(shader, v.LightPosition, p, ShaderUniformDataType.Vec4, v.Lights);
        Raylib.SetShaderValueV(shader, v.LightColor, c, ShaderUniformDataType.Vec4, v.Lights);
        Raylib.SetShaderValueV(shader, v.LightDirection, d, ShaderUniformDataType.Vec4, v.Lights);
    }

    /// <summary>The program for the smallest light count holding <paramref name="count"/>, compiled on first use.</summary>
    Variant VariantFor(int count)
    {
        count = Math.Clamp(count, 0, MaxLights);
        var i = 0;
        while (LightBuckets[i] < count)
        {
            i++;
        }

        return variants[i] ??= new Variant(LightBuckets[i]);
    }

    /// <summary>Sets the per-surface values, skipping those that did not change since the last draw with this program.</summary>
    public void SetSurface(Vector3 emissionColor, bool isUnlit, Vector4 uv)
    {
        var v = active;
        if (emissionColor != v.LastEmission)
        {
            v.LastEmission = emissionColor;
            Raylib.SetShaderValue(v.Shader, v.Emission, emissionColor, ShaderUniformDataType.Vec3);
        }

        var u = isUnlit ? 1f : 0f;
        if (u != v.LastUnlit)
        {
            v.LastUnlit = u;
            Raylib.SetShaderValue(v.Shader, v.Unlit, u, ShaderUniformDataType.Float);
        }

        if (uv != v.LastUv)
        {
            v.LastUv = uv;
            Raylib.SetShaderValue(v.Shader, v.UvTransform, uv, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        foreach (var v in variants)
        {
            if (v != null)
            {
                Raylib.UnloadShader(v.Shader);
            }
        }

        Raylib.UnloadShader(DepthMaterial.Shader);
    }
}
