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
/// Depth is kept in 16 bits: over the sun's box of a couple of hundred metres that is steps of a few
/// millimetres, well inside the bias, at half the memory (and memory traffic) of a wider format.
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
    const int GlDepthComponent = 0x1902;
    const int GlDepthComponent16 = 0x81A5;
    const int GlUnsignedShort = 0x1403;
    const int GlReadFramebuffer = 0x8CA8;
    const int GlDrawFramebuffer = 0x8CA9;
    const int GlDepthBufferBit = 0x100;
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

    delegate void GlTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    static GlTexParameteri? texParameter;
    static GlBindTexture? bindTexture;
    static GlTexImage2D? texImage;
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
        if (texParameter == null || bindTexture == null || texImage == null || depthMaterial.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            broken = true;
            return false;
        }

        texture = Rlgl.LoadTextureDepth(size, size, false);
        if (texture != 0)
        {
            bindTexture(GlTexture2D, texture);
            texImage(GlTexture2D, 0, GlDepthComponent16, size, size, 0, GlDepthComponent, GlUnsignedShort, IntPtr.Zero);
            bindTexture(GlTexture2D, 0);
        }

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

    /// <summary>Starts drawing casters into the map from the sun's box <paramref name="fit"/>, cleared first unless <paramref name="clear"/> is false.</summary>
    public void Begin(in SunShadowFit fit, bool clear = true) => Begin(fit.HalfSize, fit.Depth, fit.View, clear);

    /// <summary>Starts drawing casters into the map: an orthographic box <paramref name="halfSize"/> each side of the light's axis, <paramref name="depth"/> deep, seen through <paramref name="view"/> (row vectors); cleared first unless <paramref name="clear"/> is false.</summary>
    public void Begin(float halfSize, float depth, Matrix4x4 view, bool clear = true)
    {
        Rlgl.DrawRenderBatchActive();

        // The frame may be drawn into an off-screen target (for edge smoothing): that is where drawing goes on afterwards.
        previous = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear)
        {
            Interop.ClearDepth();
        }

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

    /// <summary>Copies the texels from (<paramref name="x"/>, <paramref name="y"/>), <paramref name="width"/> by <paramref name="height"/>, of <paramref name="source"/>'s depth (a map of the same size) to the same place in this map. Call outside Begin and End.</summary>
    public void CopyFrom(SunShadowMap source, int x, int y, int width, int height)
    {
        if (source.Size != Size || Size == 0 || width <= 0 || height <= 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var active = Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(GlReadFramebuffer, source.framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, framebuffer);
        BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, GlDepthBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        if (active != 0)
        {
            Rlgl.EnableFramebuffer(active);
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }
    }

    // Raylib-cs declares rlBlitFramebuffer without its arguments; the native call takes the corners of
    // the two rectangles (first texel, one past the last) and the buffers to copy, unfiltered.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    static void LoadGl()
    {
        if (glTried)
        {
            return;
        }

        glTried = true;
        foreach (var name in Interop.GlLibraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexImage2D", out var image))
            {
                texParameter = Marshal.GetDelegateForFunctionPointer<GlTexParameteri>(parameter);
                bindTexture = Marshal.GetDelegateForFunctionPointer<GlBindTexture>(bind);
                texImage = Marshal.GetDelegateForFunctionPointer<GlTexImage2D>(image);
                return;
            }
        }
    }

    /// <summary>Frees the map's texture and framebuffer (its size goes back to 0); the next <see cref="Ensure"/> makes them again.</summary>
    public void Release()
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
