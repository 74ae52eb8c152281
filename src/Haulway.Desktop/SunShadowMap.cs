using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Haulway.Desktop;

/// <summary>
/// The depth of the world as the sun sees it, drawn into a depth texture the lit shader compares
/// against (with filtering, so each look-up blends the four nearest texels and edges come out soft).
/// Casters are drawn with their faces towards the sun culled: a lit surface then never compares
/// against itself (no shadow acne), and flat ground pieces, which only face up, cast nothing.
/// </summary>
internal sealed class SunShadowMap : IDisposable
{
    const int GlTexture2D = 0x0DE1;
    const int GlTextureMagFilter = 0x2800;
    const int GlTextureMinFilter = 0x2801;
    const int GlLinear = 0x2601;
    const int GlTextureCompareMode = 0x884C;
    const int GlTextureCompareFunc = 0x884D;
    const int GlCompareRefToTexture = 0x884E;
    const int GlLequal = 0x0203;
    const int CullFront = 0;
    const int CullBack = 1;

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    delegate void GlTexParameteri(int target, int name, int value);

    delegate void GlBindTexture(int target, uint texture);

    static GlTexParameteri? texParameter;
    static GlBindTexture? bindTexture;
    static bool glTried;

    Material depthMaterial;
    uint framebuffer;
    uint texture;
    bool broken;
    uint previous;

    public SunShadowMap()
    {
        var shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = shader;
    }

    /// <summary>The map's side in texels, 0 before the first <see cref="Ensure"/>.</summary>
    public int Size { get; private set; }

    /// <summary>The depth texture, for binding to the lit shader.</summary>
    public Texture2D Texture => new() { Id = texture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>Makes the map <paramref name="size"/> texels a side; false when this GL cannot draw into a depth texture.</summary>
    public bool Ensure(int size)
    {
        if (broken)
        {
            return false;
        }

        if (size == Size && framebuffer != 0)
        {
            return true;
        }

        Release();
        LoadGl();
        if (texParameter == null || bindTexture == null || depthMaterial.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            broken = true;
            return false;
        }

        texture = Rlgl.LoadTextureDepth(size, size, false);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Release();
            broken = true;
            return false;
        }

        bindTexture(GlTexture2D, texture);
        texParameter(GlTexture2D, GlTextureMinFilter, GlLinear);
        texParameter(GlTexture2D, GlTextureMagFilter, GlLinear);
        texParameter(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        texParameter(GlTexture2D, GlTextureCompareFunc, GlLequal);
        bindTexture(GlTexture2D, 0);
        Size = size;
        return true;
    }

    /// <summary>Starts drawing casters into the map from the sun's box <paramref name="fit"/>.</summary>
    public void Begin(in SunShadowFit fit) => Begin(fit.HalfSize, fit.Depth, fit.View);

    /// <summary>Starts drawing casters into the map: an orthographic box <paramref name="halfSize"/> each side of the light's axis, <paramref name="depth"/> deep, seen through <paramref name="view"/> (row vectors).</summary>
    public void Begin(float halfSize, float depth, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();

        // The frame may be drawn into an off-screen target (for edge smoothing): that is where drawing goes on afterwards.
        previous = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Interop.ClearDepth();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(-halfSize, halfSize, -halfSize, halfSize, 0f, depth);
        // The model-view matrix is not pushed: in rlgl a push there redirects later loads to its
        // per-vertex transform. Each view loads its own model-view matrix afresh anyway.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view.ToRaylib());
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Draws one caster's depth; <paramref name="transform"/> is in raylib's layout.</summary>
    public void Draw(RMesh mesh, Matrix4x4 transform) => Raylib.DrawMesh(mesh, depthMaterial, transform);

    /// <summary>Back to the framebuffer drawn into before, its matrices and culling.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (previous != 0)
        {
            Rlgl.EnableFramebuffer(previous);
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }

        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    static void LoadGl()
    {
        if (glTried)
        {
            return;
        }

        glTried = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var lib)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind))
            {
                texParameter = Marshal.GetDelegateForFunctionPointer<GlTexParameteri>(parameter);
                bindTexture = Marshal.GetDelegateForFunctionPointer<GlBindTexture>(bind);
                return;
            }
        }
    }

    void Release()
    {
        // Unloading the framebuffer deletes the depth texture attached to it as well.
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }
        else if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
        }

        framebuffer = 0;
        texture = 0;

        Size = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(depthMaterial.Shader);
    }
}
