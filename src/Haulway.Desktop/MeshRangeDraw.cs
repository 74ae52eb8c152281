using System.Numerics;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>
/// Draws a run of a mesh's triangles with a material, as <see cref="Raylib.DrawMesh"/> draws all of
/// them: the same uniforms (diffuse colour, model, normal and view-projection matrices) and texture
/// units, then the indices from <c>firstIndex</c> on. Raylib has no call for part of a mesh; the
/// merged scenery draws its pieces in runs that share a set of lights, one call a run.
/// </summary>
internal static class MeshRangeDraw
{
    public static unsafe void Draw(Raylib_cs.Mesh mesh, Material material, Matrix4x4 transform, int firstIndex, int indexCount)
    {
        if (indexCount <= 0)
        {
            return;
        }

        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        var diffuse = Loc(shader, ShaderLocationIndex.ColorDiffuse);
        if (diffuse != -1)
        {
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var values = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(diffuse, &values, (int)ShaderUniformDataType.Vec4, 1);
        }

        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        SetMatrix(shader, ShaderLocationIndex.MatrixView, view);
        SetMatrix(shader, ShaderLocationIndex.MatrixProjection, projection);
        // raylib's matrices are column-major as stored: a product a*b there is b*a in System.Numerics.
        var model = Matrix4x4.Multiply(Rlgl.GetMatrixTransform(), transform);
        SetMatrix(shader, ShaderLocationIndex.MatrixModel, model);
        if (Loc(shader, ShaderLocationIndex.MatrixNormal) != -1)
        {
            Matrix4x4.Invert(model, out var inverse);
            SetMatrix(shader, ShaderLocationIndex.MatrixNormal, Matrix4x4.Transpose(inverse));
        }

        for (var i = 0; i < 12; i++)
        {
            var map = material.Maps[i];
            if (map.Texture.Id > 0)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.EnableTexture(map.Texture.Id);
                var slot = i;
                Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        SetMatrix(shader, ShaderLocationIndex.MatrixMvp, Matrix4x4.Multiply(projection, Matrix4x4.Multiply(view, model)));
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);

        for (var i = 0; i < 12; i++)
        {
            if (material.Maps[i].Texture.Id > 0)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.DisableTexture();
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    static unsafe int Loc(Shader shader, ShaderLocationIndex index) => shader.Locs[(int)index];

    static void SetMatrix(Shader shader, ShaderLocationIndex index, Matrix4x4 m)
    {
        var loc = Loc(shader, index);
        if (loc != -1)
        {
            Rlgl.SetUniformMatrix(loc, m);
        }
    }
}
