using System.Numerics;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>
/// Smooths the edges of a drawn frame in one screen-space pass: the world is drawn into an off-screen
/// target, and copying it to the window blends each pixel that sits on a sharp change of brightness
/// along the edge's direction. On the software rasteriser this costs about one extra screen of cheap
/// fragments, where four-sample multisampling shades every fragment four times over.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    /// <summary>
    /// The smoothing program. The target is the window's size, so each pixel reads its own texel and its
    /// four diagonal neighbours whole (no filtering to pay for); only the taps along an edge fall between
    /// texels and are filtered. The rasteriser shades every pixel of a group through both sides of a
    /// branch, so the edge blend is worked out everywhere and chosen at the end, without a branch.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            // Neighbours past the border read the border texel, as the filtered taps do (clamped).
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // The edge runs across the steepest change; blend along it.
            vec2 uv = (vec2(p) + 0.5) * texel;
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            // Flat areas (most of the frame) keep their own colour.
            vec3 edge = (lb < lo || lb > hi) ? a : b;
            finalColor = vec4(hi - lo < max(0.05, hi * 0.125) ? m : edge, 1.0);
        }
        """;

    readonly Shader shader;
    readonly int texelLocation;
    RenderTexture2D target;

    public EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the edge smoothing shader did not compile (GLSL 330 needed)");
        }

        texelLocation = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Starts drawing into the off-screen target, made (again) at the window's render size.</summary>
    public void Begin()
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            Raylib.SetShaderValue(shader, texelLocation, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        }

        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends drawing into the target and copies it, smoothed, to the window.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(shader);
        // The copy covers the whole window with opaque pixels: no blending to pay for.
        Rlgl.DisableColorBlend();
        var tex = target.Texture;
        // Render textures are stored bottom row first: a negative source height draws them upright.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        Raylib.UnloadShader(shader);
    }
}
