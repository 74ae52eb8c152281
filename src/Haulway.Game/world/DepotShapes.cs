using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// The depot at a level's goal: a loading bay painted on the road, a canopy over it on four posts with
/// a "DEPOT" sign facing the arriving driver, and a small office beside it; and the glowing frame that
/// marks the bay until the rig arrives. Built in the goal's own frame: origin on the road surface at the
/// bay's centre, the arriving rig driving along -Z.
/// </summary>
internal static class DepotShapes
{
    const float PostInset = 0.5f;

    /// <summary>The canopy's height over the road, in metres.</summary>
    public const float CanopyHeight = 6.2f;

    // A 3 x 5 block font, rows from the top, for the sign's letters.
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['D'] = ["110", "101", "101", "101", "110"],
        ['E'] = ["111", "100", "110", "100", "111"],
        ['P'] = ["110", "101", "110", "100", "100"],
        ['O'] = ["010", "101", "101", "101", "010"],
        ['T'] = ["111", "010", "010", "010", "010"],
    };

    /// <summary>
    /// Adds the depot to <paramref name="b"/> (solid parts) and <paramref name="glow"/> (sign letters,
    /// office window) in world space, placed by <paramref name="origin"/> and <paramref name="yaw"/>;
    /// <paramref name="bay"/> is the bay's size (across, length). Returns the solid boxes.
    /// </summary>
    public static List<SolidBox> Build(MeshBuilder b, MeshBuilder glow, Vector3 origin, float yaw, Vector2 bay)
    {
        var boxes = new List<SolidBox>();
        var halfX = bay.X / 2f + PostInset;
        var halfZ = bay.Y / 2f - 0.8f;
        var rotation = EulerMath.FromEuler(0f, yaw, 0f);
        Vector3 World(Vector3 local) => origin + Vector3.Transform(local, rotation);

        b.At(origin, yaw);
        // Bay markings: side lines, a stop bar at the far end and hatching before it.
        var lift = 0.03f;
        var lineX = bay.X / 2f - 0.9f;
        b.Box(WorldPalette.BayMarking, new Vector3(-lineX, lift, 0f), new Vector3(0.25f, 0.02f, bay.Y));
        b.Box(WorldPalette.BayMarking, new Vector3(lineX, lift, 0f), new Vector3(0.25f, 0.02f, bay.Y));
        b.Box(WorldPalette.BayMarking, new Vector3(0f, lift, -bay.Y / 2f), new Vector3(lineX * 2f, 0.02f, 0.5f));
        b.Box(WorldPalette.BayMarking, new Vector3(0f, lift, bay.Y / 2f), new Vector3(lineX * 2f, 0.02f, 0.25f));

        // Canopy posts, beams and roof.
        foreach (var x in new[] { -halfX, halfX })
        {
            foreach (var z in new[] { -halfZ, halfZ })
            {
                b.Box(WorldPalette.DepotSteel, new Vector3(x, CanopyHeight / 2f, z), new Vector3(0.35f, CanopyHeight, 0.35f));
                b.StripedBox(new Vector3(x, 0.6f, z), new Vector3(0.42f, 1.2f, 0.42f), WorldPalette.HazardYellow, WorldPalette.HazardBlack);
                boxes.Add(new SolidBox(World(new Vector3(x, CanopyHeight / 2f, z)), new Vector3(0.42f, CanopyHeight, 0.42f), yaw));
            }

            b.Box(WorldPalette.DepotSteel, new Vector3(x, CanopyHeight - 0.2f, 0f), new Vector3(0.3f, 0.4f, halfZ * 2f + 0.4f));
        }

        b.Box(WorldPalette.DepotRed, new Vector3(0f, CanopyHeight + 0.15f, 0f), new Vector3(halfX * 2f + 1.2f, 0.5f, halfZ * 2f + 1.6f));
        b.Box(WorldPalette.DepotRoof, new Vector3(0f, CanopyHeight + 0.45f, 0f), new Vector3(halfX * 2f + 0.9f, 0.12f, halfZ * 2f + 1.3f));

        // A light panel under the roof over the bay, lit with the street lamps.
        glow.At(origin, yaw);
        glow.Color = WorldPalette.LampGlass;
        glow.AddBox(new Vector3(0f, CanopyHeight - 0.35f, 0f), new Vector3(MathF.Min(2.4f, halfX), 0.08f, halfZ * 1.2f));

        // The sign on the roof's front edge, facing the arriving driver (+Z).
        var signWidth = MathF.Min(halfX * 2f, 9f);
        var signY = CanopyHeight + 1.45f;
        var signZ = halfZ + 0.6f;
        b.Box(WorldPalette.DepotRed, new Vector3(0f, signY, signZ), new Vector3(signWidth, 1.7f, 0.25f));
        b.Box(WorldPalette.DepotSteel, new Vector3(-signWidth * 0.3f, CanopyHeight + 0.5f, signZ), new Vector3(0.15f, 0.4f, 0.15f));
        b.Box(WorldPalette.DepotSteel, new Vector3(signWidth * 0.3f, CanopyHeight + 0.5f, signZ), new Vector3(0.15f, 0.4f, 0.15f));
        glow.At(origin, yaw);
        glow.Color = WorldPalette.Marking;
        Letters(glow, "DEPOT", new Vector3(0f, signY, signZ + 0.14f), MathF.Min(0.24f, signWidth / 22f));

        // The office beside the bay, on the right of the arriving driver.
        var office = new Vector3(halfX + 2.6f, 0f, halfZ - 1.5f);
        b.Box(WorldPalette.Concrete, office + new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3.4f));
        b.Box(WorldPalette.DepotRed, office + new Vector3(0f, 3.1f, 0f), new Vector3(3.3f, 0.25f, 3.7f));
        b.Box(WorldPalette.Door, office + new Vector3(-1.52f, 1.05f, 0.6f), new Vector3(0.06f, 2.1f, 1f));
        glow.Color = WorldPalette.Window;
        glow.AddBox(office + new Vector3(-1.53f, 1.8f, -0.8f), new Vector3(0.06f, 0.9f, 1.3f));
        boxes.Add(new SolidBox(World(office + new Vector3(0f, 1.5f, 0f)), new Vector3(3f, 3f, 3.4f), yaw));
        return boxes;
    }

    /// <summary>Block letters centred on <paramref name="center"/>, facing +Z, each pixel <paramref name="pixel"/> metres.</summary>
    static void Letters(MeshBuilder b, string text, Vector3 center, float pixel)
    {
        var advance = 4f * pixel;
        var width = text.Length * advance - pixel;
        // The reader looks along -Z, so their right is +X and the text runs towards +X.
        var x0 = -(width / 2f) + (pixel / 2f);
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var rows))
            {
                continue;
            }

            for (var row = 0; row < rows.Length; row++)
            {
                for (var col = 0; col < rows[row].Length; col++)
                {
                    if (rows[row][col] != '1')
                    {
                        continue;
                    }

                    var x = x0 + (i * advance) + (col * pixel);
                    var y = (2 - row) * pixel;
                    b.AddBox(center + new Vector3(x, y, 0f), new Vector3(pixel * 0.92f, pixel * 0.92f, 0.05f));
                }
            }
        }
    }

    /// <summary>
    /// The bay's glowing frame: four see-through walls round the goal box from the road up, and a
    /// chevron pointing down over the bay, in the goal's own frame centred on the goal box
    /// (<paramref name="floor"/> is the road's height below the box centre).
    /// </summary>
    public static Mesh GoalMarker(Vector3 size, float floor)
    {
        var b = new MeshBuilder();
        var hx = size.X / 2f;
        var hz = size.Z / 2f;
        var h = 2.4f;
        var y = floor + h / 2f;
        b.AddBox(new Vector3(-hx, y, 0f), new Vector3(0.05f, h, size.Z));
        b.AddBox(new Vector3(hx, y, 0f), new Vector3(0.05f, h, size.Z));
        b.AddBox(new Vector3(0f, y, -hz), new Vector3(size.X, h, 0.05f));
        b.AddBox(new Vector3(0f, y, hz), new Vector3(size.X, h, 0.05f));

        // A chevron of two bars over the middle, pointing at the bay.
        var top = floor + 4.2f;
        b.Place(new Vector3(-0.55f, top, 0f), EulerMath.FromEuler(0f, 0f, -40f), Vector3.One).AddBox(Vector3.Zero, new Vector3(1.6f, 0.35f, 0.35f));
        b.Place(new Vector3(0.55f, top, 0f), EulerMath.FromEuler(0f, 0f, 40f), Vector3.One).AddBox(Vector3.Zero, new Vector3(1.6f, 0.35f, 0.35f));
        return b.ToMesh("Goal Marker");
    }
}
