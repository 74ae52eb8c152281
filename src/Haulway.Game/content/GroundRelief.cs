using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>
/// The hills and hollows of a level's ground: heights at the points of a grid of square cells, read
/// between the points bilinearly. The grid starts at <see cref="Origin"/> (its corner of least x and z)
/// and runs <see cref="Columns"/> points along +x and <see cref="Rows"/> along +z. Its outer points are
/// at 0, so the relief meets the flat ground round it; outside the grid the ground is the plane y = 0.
/// </summary>
public sealed class GroundRelief
{
    readonly float[] heights;

    public GroundRelief(Vector2 origin, float cell, int columns, int rows, float[] heights)
    {
        if (columns < 2 || rows < 2 || heights.Length != columns * rows || cell <= 0f)
        {
            throw new ArgumentException($"a relief grid needs at least 2 x 2 points, {columns * rows} heights and a cell above 0");
        }

        Origin = origin;
        Cell = cell;
        Columns = columns;
        Rows = rows;
        this.heights = heights;
        Lowest = heights.Min();
    }

    /// <summary>The height of the deepest point of the relief (0 when it only rises).</summary>
    public float Lowest { get; }

    public Vector2 Origin { get; }

    /// <summary>The side of one cell, in metres.</summary>
    public float Cell { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The far corner of the grid (most x and z).</summary>
    public Vector2 End => Origin + new Vector2((Columns - 1) * Cell, (Rows - 1) * Cell);

    /// <summary>The height at grid point (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public float this[int column, int row] => heights[(row * Columns) + column];

    /// <summary>Whether (x, z) lies on the grid.</summary>
    public bool Covers(float x, float z) => x >= Origin.X && z >= Origin.Y && x <= End.X && z <= End.Y;

    /// <summary>The relief's height at (x, z): 0 off the grid.</summary>
    public float HeightAt(float x, float z)
    {
        if (!Covers(x, z))
        {
            return 0f;
        }

        var gx = (x - Origin.X) / Cell;
        var gz = (z - Origin.Y) / Cell;
        var cx = Math.Min((int)gx, Columns - 2);
        var cz = Math.Min((int)gz, Rows - 2);
        var tx = gx - cx;
        var tz = gz - cz;
        var near = this[cx, cz] + ((this[cx + 1, cz] - this[cx, cz]) * tx);
        var far = this[cx, cz + 1] + ((this[cx + 1, cz + 1] - this[cx, cz + 1]) * tx);
        return near + ((far - near) * tz);
    }
}
