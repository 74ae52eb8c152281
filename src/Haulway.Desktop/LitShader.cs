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
    /// it. Point and spot lights and fog depend on where the pixel is and stay per pixel. With SHADOWS
    /// the sun's light is passed on apart from the sky's (in a view with a shadow map, even by surfaces
    /// no shadow reaches, so they add the same two numbers as those that look it up), and with SHADOWS
    /// above 1 where the vertex lies in the sun's shadow map (straight lines stay straight in that map,
    /// so this too is exact per vertex), moved a little along the normal so a surface never shadows
    /// itself.
    /// </summary>
    const string Vertex = """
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
        #if SHADOWS
        out vec3 fragSun;
        #endif
        #if SHADOWS > 1
        uniform mat4 shadowMatrix;
        uniform vec2 shadowBias;
        out vec3 fragShadow;
        #endif
        // The depth-only pass runs the same position code and must land on exactly the same depths.
        invariant gl_Position;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            vec3 sky = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 sun = sunColor * max(dot(n, -sunDirection), 0.0);
            #if SHADOWS
            fragLight = sky;
            fragSun = sun;
            #if SHADOWS > 1
            vec4 s = shadowMatrix * vec4(fragPosition + n * shadowBias.x, 1.0);
            fragShadow = vec3(s.xy, s.z - shadowBias.y);
            #endif
            #else
            fragLight = sky + sun;
            #endif
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment program for LIGHTS point and spot lights. Each light count has its own compiled
    /// program with the loop bound fixed, so the software rasteriser runs no per-pixel loop control and
    /// a frame without lights pays for none; unused slots of a program carry no colour. With SHADOWS
    /// above 1 the sun's light is let through as far as one filtered look-up in the shadow map finds the
    /// pixel lit; towards the map's edge the shadow fades out, so where the map ends shows no line. With
    /// SHADOWS 1 the surface lies where no shadow reaches, and takes the whole sun. Without
    /// TEXTURED the surface has no texture of its own (raylib's white texel would give 1 everywhere), so
    /// the program takes its colour as it is and each pixel is spared a texture fetch.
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
        #if SHADOWS
        in vec3 fragSun;
        #endif
        #if SHADOWS > 1
        uniform sampler2DShadow shadowMap;
        in vec3 fragShadow;
        #endif
        out vec4 finalColor;
        void main()
        {
            #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #else
            vec4 base = colDiffuse * fragColor;
            #endif
            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                light = fragLight;
                #if SHADOWS > 1
                vec2 edge = abs(fragShadow.xy - 0.5) * 2.0;
                float lit = mix(texture(shadowMap, fragShadow), 1.0, smoothstep(0.75, 1.0, max(edge.x, edge.y)));
                light += fragSun * lit;
                #elif SHADOWS
                light += fragSun;
                #endif
                #if LIGHTS > 0
                vec3 n = normalize(fragNormal);
                for (int i = 0; i < LIGHTS; i++)
                {
                    // One reciprocal square root gives the distance and the direction; the range and the
                    // cone's edges come as factors worked out once per light, so no pixel divides.
                    vec3 d = lightPosition[i].xyz - fragPosition;
                    float d2 = max(dot(d, d), 1e-8);
                    float inv = inversesqrt(d2);
                    float fade = clamp(1.0 - d2 * inv * lightPosition[i].w, 0.0, 1.0);
                    // A point light's direction is zero and its cone factors make this 1 everywhere.
                    float cone = clamp(-dot(d, lightDirection[i].xyz) * inv * lightColor[i].w + lightDirection[i].w, 0.0, 1.0);
                    float diffuse = max(dot(n, d) * inv, 0.0);
                    light += lightColor[i].rgb * (diffuse * fade * fade * (cone * cone * (3.0 - 2.0 * cone)));
                }
                #endif
            }
            vec3 color = base.rgb * light + emission;
            // Linear fog is one multiply-add of the distance (its factors are zero without fog); the
            // exponential fog has a program of its own, so no pixel works out both.
            float dist = length(viewPosition - fragPosition);
            #if EXPONENTIAL_FOG
            float fog = 1.0 - exp2(-dist * fogParams.z);
            #else
            float fog = clamp(dist * fogParams.x + fogParams.y, 0.0, 1.0);
            #endif
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    /// <summary>The light counts a program is compiled for; a frame uses the smallest that holds its lights.</summary>
    static readonly int[] LightBuckets = { 0, 1, 2, 3, 4, 6, MaxLights };

    /// <summary>One compiled program and where its uniforms are.</summary>
    sealed class Variant
    {
        public unsafe Variant(int lights, SunLight sun, bool exponentialFog, bool textured)
        {
            Lights = lights;
            Shadows = sun == SunLight.Shadowed;
            var defines = "#version 330\n#define SHADOWS " + (int)sun + "\n";
            var fog = "#define EXPONENTIAL_FOG " + (exponentialFog ? "1" : "0") + "\n#define TEXTURED " + (textured ? "1" : "0") + "\n";
            Shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + fog + "#define LIGHTS " + lights + "\n" + Fragment);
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
            ShadowMatrix = Raylib.GetShaderLocation(Shader, "shadowMatrix");
            ShadowBias = Raylib.GetShaderLocation(Shader, "shadowBias");

            // raylib binds a material's second map to texture unit 1 and hands the unit to this location.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
        }

        public readonly int Lights;
        public readonly bool Shadows;
        public readonly int ShadowMatrix, ShadowBias;
        public readonly Shader Shader;
        public readonly int SunDirection, SunColor, AmbientSky, AmbientGround, FogColor, FogParams, ViewPosition;
        public readonly int LightPosition, LightColor, LightDirection, Emission, Unlit, UvTransform;
        public Vector3 LastEmission = new(-1f);
        public float LastUnlit = -1f;
        public Vector4 LastUv = new(-1f);

        /// <summary>The scene values this program last received (see <see cref="LitShader.SetLights"/>), -1 before any.</summary>
        public int SceneVersion = -1;

        /// <summary>The lights this program last received, -1 before any.</summary>
        public int LightsVersion = -1;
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

    /// <summary>How a program takes the sun: with the sky's light, apart from it but whole, or through the shadow map.</summary>
    enum SunLight
    {
        WithSky = 0,
        Apart = 1,
        Shadowed = 2,
    }

    /// <summary>Programs by light bucket, for each way of taking the sun (<see cref="SunLight"/>); then the same with exponential fog; all of them first without a texture, then with one.</summary>
    readonly Variant?[] variants;
    readonly Vector4[] padded = new Vector4[MaxLights * 3];
    readonly Vector4[] lights = new Vector4[MaxLights * 3];
    Variant active;
    int lightCount;
    bool textured = true;
    bool receives = true;
    Vector3 surfaceEmission;
    bool surfaceUnlit;
    Vector4 surfaceUv;

    /// <summary>Counts changes of the lights, so a program switched to for a texture gets the lights it lacks.</summary>
    int lightsVersion;
    Vector3 sceneSunDirection, sceneSun, sceneSky, sceneGround, sceneFog, sceneEye;
    Vector4 sceneFogParameters;
    bool sceneShadows;
    Matrix4x4 sceneShadowMatrix;
    Vector2 sceneShadowBias;
    Texture2D sceneShadowMap;

    /// <summary>Counts changes of the view's scene values, so a program is given them once per view, not at every change of lights.</summary>
    int sceneVersion;

    public LitShader()
    {
        // Programs are compiled when a frame first needs their light count, so the start pays for one.
        variants = new Variant?[LightBuckets.Length * 12];
        active = VariantFor(0, SunLight.WithSky, false, true);
        var depth = Raylib.LoadShaderFromMemory("#version 330\n#define SHADOWS 0\n" + Vertex, DepthFragment);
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
        sceneVersion++;
    }

    /// <summary>
    /// The sun's shadow map for the view about to be drawn: world to map coordinates (row vectors) and
    /// the bias, how far along the normal (metres) and how far towards the sun (map depth) a surface is
    /// moved before it is compared. Reaches the program at <see cref="SetLights"/>.
    /// </summary>
    public void SetShadowMap(Texture2D map, Matrix4x4 worldToMap, Vector2 bias)
    {
        sceneShadows = true;
        sceneShadowMap = map;
        sceneShadowMatrix = worldToMap;
        sceneShadowBias = bias;
        sceneVersion++;
    }

    /// <summary>The view about to be drawn has no shadow map (its shadows are soft ones on the ground).</summary>
    public void ClearShadowMap()
    {
        sceneShadows = false;
        sceneVersion++;
    }

    /// <summary>Picks the program for <paramref name="count"/> lights and gives it the view's scene values and the lights.</summary>
    public void SetLights(int count, Span<Vector4> positions, Span<Vector4> colors, Span<Vector4> directions)
    {
        lightCount = Math.Clamp(count, 0, MaxLights);
        positions[..lightCount].CopyTo(lights.AsSpan(0, lightCount));
        colors[..lightCount].CopyTo(lights.AsSpan(MaxLights, lightCount));
        directions[..lightCount].CopyTo(lights.AsSpan(MaxLights * 2, lightCount));
        lightsVersion++;
        Select();
    }

    /// <summary>
    /// Whether the surfaces drawn next sample their texture; without one (raylib's white texel) the
    /// program that fetches nothing draws the same pixels for less.
    /// </summary>
    public void SetTextured(bool hasTexture)
    {
        if (hasTexture != textured)
        {
            textured = hasTexture;
            Select();
        }
    }

    /// <summary>
    /// Whether the surfaces drawn next may lie in the sun's shadow. One that no caster can shade finds
    /// the sun at every look-up in the map, so the program without the map draws it the same for less.
    /// </summary>
    public void SetReceivesShadows(bool mayBeShaded)
    {
        if (mayBeShaded != receives)
        {
            receives = mayBeShaded;
            Select();
        }
    }

    /// <summary>Makes the program for the lights, shadows, fog and texture in use active and gives it whatever of them it has not yet received.</summary>
    unsafe void Select()
    {
        var count = lightCount;
        var sun = !sceneShadows ? SunLight.WithSky : receives ? SunLight.Shadowed : SunLight.Apart;
        var v = VariantFor(count, sun, sceneFogParameters.W > 1.5f, textured);
        active = v;
        Material.Shader = v.Shader;
        var shader = v.Shader;
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = v.Shadows ? sceneShadowMap : default;

        // A program keeps its uniforms: a draw that only changes the lights leaves the scene values as they are.
        if (v.SceneVersion != sceneVersion)
        {
            v.SceneVersion = sceneVersion;
            if (v.Shadows)
            {
                Raylib.SetShaderValueMatrix(shader, v.ShadowMatrix, sceneShadowMatrix.ToRaylib());
                Raylib.SetShaderValue(shader, v.ShadowBias, sceneShadowBias, ShaderUniformDataType.Vec2);
            }

            Raylib.SetShaderValue(shader, v.SunDirection, sceneSunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.SunColor, sceneSun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.AmbientSky, sceneSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.AmbientGround, sceneGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.FogColor, sceneFog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, v.FogParams, FogFactors(sceneFogParameters), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, v.ViewPosition, sceneEye, ShaderUniformDataType.Vec3);
        }

        ApplySurface(v);
        if (v.Lights == 0 || v.LightsVersion == lightsVersion)
        {
            return;
        }

        v.LightsVersion = lightsVersion;
        var positions = lights.AsSpan(0, MaxLights);
        var colors = lights.AsSpan(MaxLights, MaxLights);
        var directions = lights.AsSpan(MaxLights * 2, MaxLights);

        // Slots past the count light nothing: no colour, and a range that fades at once.
        var p = padded.AsSpan(0, v.Lights);
        var c = padded.AsSpan(v.Lights, v.Lights);
        var d = padded.AsSpan(v.Lights * 2, v.Lights);
        for (var i = 0; i < v.Lights; i++)
        {
            if (i < count)
            {
                (p[i], c[i], d[i]) = LightFactors(positions[i], colors[i], directions[i]);
            }
            else
            {
                p[i] = new Vector4(0f, 0f, 0f, 1f);
                c[i] = Vector4.Zero;
                d[i] = new Vector4(0f, 0f, 0f, 1f);
            }
        }

        Raylib.SetShaderValueV(shader, v.LightPosition, p, ShaderUniformDataType.Vec4, v.Lights);
        Raylib.SetShaderValueV(shader, v.LightColor, c, ShaderUniformDataType.Vec4, v.Lights);
        Raylib.SetShaderValueV(shader, v.LightDirection, d, ShaderUniformDataType.Vec4, v.Lights);
    }

    /// <summary>
    /// A light as the program reads it, from position and range, colour and the cosine of a spot
    /// light's outer half angle (-2 for a point light), and its direction and the cosine of its inner
    /// half angle: the position with the range's reciprocal, the colour with the cone's scale, the
    /// direction with the cone's offset, so the cone's smooth edge is a multiply-add of the cosine.
    /// A point light has no direction and a cone of scale 0 and offset 1: lit all round.
    /// </summary>
    internal static (Vector4 Position, Vector4 Color, Vector4 Direction) LightFactors(Vector4 position, Vector4 color, Vector4 direction)
    {
        var p = new Vector4(position.X, position.Y, position.Z, 1f / MathF.Max(position.W, 1e-4f));
        if (color.W < -1.5f)
        {
            return (p, new Vector4(color.X, color.Y, color.Z, 0f), new Vector4(0f, 0f, 0f, 1f));
        }

        var scale = 1f / MathF.Max(direction.W - color.W, 1e-5f);
        return (p, new Vector4(color.X, color.Y, color.Z, scale), new Vector4(direction.X, direction.Y, direction.Z, -color.W * scale));
    }

    /// <summary>
    /// The fog as the program reads it, from start, end, density and mode (1 linear, 2 exponential,
    /// else none): the scale and offset of the distance for linear fog, and the density in powers of 2
    /// for exponential fog (whose program reads only that); without fog all are zero.
    /// </summary>
    internal static Vector4 FogFactors(Vector4 fog)
    {
        if (fog.W > 0.5f && fog.W < 1.5f)
        {
            var scale = 1f / MathF.Max(fog.Y - fog.X, 0.001f);
            return new Vector4(scale, -fog.X * scale, 0f, 0f);
        }

        return fog.W > 1.5f ? new Vector4(0f, 0f, fog.Z * 1.442695f, 0f) : Vector4.Zero;
    }

    /// <summary>The program for the smallest light count holding <paramref name="count"/>, compiled on first use.</summary>
    Variant VariantFor(int count, SunLight sun, bool exponentialFog, bool hasTexture)
    {
        count = Math.Clamp(count, 0, MaxLights);
        var i = 0;
        while (LightBuckets[i] < count)
        {
            i++;
        }

        var slot = i + (int)sun * LightBuckets.Length + (exponentialFog ? LightBuckets.Length * 3 : 0) + (hasTexture ? LightBuckets.Length * 6 : 0);
        return variants[slot] ??= new Variant(LightBuckets[i], sun, exponentialFog, hasTexture);
    }

    /// <summary>Sets the per-surface values, skipping those that did not change since the last draw with this program.</summary>
    public void SetSurface(Vector3 emissionColor, bool isUnlit, Vector4 uv)
    {
        surfaceEmission = emissionColor;
        surfaceUnlit = isUnlit;
        surfaceUv = uv;
        ApplySurface(active);
    }

    /// <summary>Gives <paramref name="v"/> the surface values in use, skipping those it already has.</summary>
    void ApplySurface(Variant v)
    {
        var emissionColor = surfaceEmission;
        var isUnlit = surfaceUnlit;
        var uv = surfaceUv;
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
