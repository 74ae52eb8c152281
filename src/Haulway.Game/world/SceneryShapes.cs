using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>A solid box of static geometry: centre, full size and yaw in degrees.</summary>
internal readonly record struct SolidBox(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>
/// The low-poly shapes of the world's scenery, written into a <see cref="MeshBuilder"/>: trees,
/// buildings, street lights, signs and the depot. Each returns the boxes that make it solid.
/// </summary>
internal static class SceneryShapes
{
    /// <summary>Places what is added next at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees about +Y.</summary>
    public static MeshBuilder At(this MeshBuilder b, Vector3 position, float yaw) =>
        b.Place(position, EulerMath.FromEuler(0f, yaw, 0f), Vector3.One);

    public static MeshBuilder Box(this MeshBuilder b, Color colour, Vector3 center, Vector3 size)
    {
        b.Color = colour;
        return b.AddBox(center, size);
    }

    public static MeshBuilder Cylinder(this MeshBuilder b, Color colour, Vector3 center, float radiusBottom, float radiusTop, float height, int segments = 8)
    {
        b.Color = colour;
        return b.AddCylinder(center, radiusBottom, radiusTop, height, segments);
    }

    /// <summary>A conifer (stacked cones on a trunk) or a broadleaf (a faceted crown on a trunk), <see cref="TreeProp.Height"/> metres tall.</summary>
    public static SolidBox Tree(MeshBuilder b, TreeProp tree, float shadeJitter)
    {
        var h = MathF.Max(tree.Height, 1f);
        b.At(tree.Position, tree.Heading);
        var trunkRadius = MathF.Max(0.12f, h * 0.035f);
        if (tree.Style == TreeStyle.Pine)
        {
            var trunk = h * 0.25f;
            b.Cylinder(WorldPalette.Bark, new Vector3(0f, trunk / 2f, 0f), trunkRadius, trunkRadius * 0.8f, trunk, 6);
            var dark = WorldPalette.Shade(WorldPalette.Pine, shadeJitter);
            var light = WorldPalette.Shade(WorldPalette.PineLight, shadeJitter);
            var crown = h - trunk * 0.6f;
            var baseY = trunk * 0.6f;
            for (var tier = 0; tier < 3; tier++)
            {
                var t = tier / 3f;
                var radius = h * 0.22f * (1f - t * 0.3f);
                var tierHeight = crown * (0.55f - t * 0.1f);
                var y = baseY + crown * t * 0.45f;
                b.Cylinder(tier % 2 == 0 ? dark : light, new Vector3(0f, y + tierHeight / 2f, 0f), radius, 0f, tierHeight, 8);
            }
        }
        else
        {
            var trunk = h * 0.45f;
            b.Cylinder(WorldPalette.Bark, new Vector3(0f, trunk / 2f, 0f), trunkRadius, trunkRadius * 0.75f, trunk, 6);
            var radius = h * 0.3f;
            b.Color = WorldPalette.Shade(WorldPalette.Leaves, shadeJitter);
            b.AddSphere(new Vector3(0f, h - radius, 0f), radius, 4, 7);
            b.Color = WorldPalette.Shade(WorldPalette.LeavesLight, shadeJitter);
            b.AddSphere(new Vector3(radius * 0.45f, h - radius * 1.35f, radius * 0.2f), radius * 0.6f, 3, 6);
        }

        return new SolidBox(tree.Position + new Vector3(0f, h * 0.2f, 0f), new Vector3(trunkRadius * 2f, h * 0.4f, trunkRadius * 2f), tree.Heading);
    }

    /// <summary>The soft ground shadow of a tree: a disc as wide as its crown.</summary>
    public static ShadowFootprint TreeShadow(TreeProp tree)
    {
        var h = MathF.Max(tree.Height, 1f);
        var radius = tree.Style == TreeStyle.Pine ? h * 0.22f : h * 0.3f;
        return new ShadowFootprint(tree.Position, new Vector2(radius, radius), tree.Heading);
    }

    /// <summary>
    /// A building standing on its position: walls in its colour, a flat roof with a parapet, rows of
    /// windows on every side and a door on the front (its heading's side). The windows go to
    /// <paramref name="glow"/> so they can light up at night.
    /// </summary>
    public static SolidBox Building(MeshBuilder b, MeshBuilder glow, BuildingProp building)
    {
        var size = building.Size;
        var wall = WorldPalette.Of(building.Colour);
        b.At(building.Position, building.Heading);
        b.Box(wall, new Vector3(0f, size.Y / 2f, 0f), size);
        b.Box(WorldPalette.Shade(wall, 0.7f), new Vector3(0f, size.Y + 0.2f, 0f), new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f));
        b.Box(WorldPalette.Roof, new Vector3(0f, size.Y + 0.05f, 0f), new Vector3(size.X - 0.4f, 0.2f, size.Z - 0.4f));
        b.Box(WorldPalette.Door, new Vector3(0f, 1.1f, -size.Z / 2f - 0.03f), new Vector3(1.2f, 2.2f, 0.08f));

        glow.At(building.Position, building.Heading);
        glow.Color = WorldPalette.Window;
        var floors = Math.Max(1, (int)MathF.Floor((size.Y - 0.8f) / 3f));
        for (var f = 0; f < floors; f++)
        {
            var y = 1.9f + f * 3f;
            if (y + 0.7f > size.Y)
            {
                break;
            }

            Windows(glow, size.X, y, new Vector3(0f, 0f, -1f), size.Z / 2f, skipMiddle: f == 0);
            Windows(glow, size.X, y, new Vector3(0f, 0f, 1f), size.Z / 2f, skipMiddle: false);
            Windows(glow, size.Z, y, new Vector3(1f, 0f, 0f), size.X / 2f, skipMiddle: false);
            Windows(glow, size.Z, y, new Vector3(-1f, 0f, 0f), size.X / 2f, skipMiddle: false);
        }

        return new SolidBox(building.Position + new Vector3(0f, size.Y / 2f, 0f), size, building.Heading);
    }

    static void Windows(MeshBuilder glow, float wallLength, float y, Vector3 outward, float offset, bool skipMiddle)
    {
        var count = Math.Max(1, (int)MathF.Floor((wallLength - 1f) / 2.4f));
        var along = new Vector3(-outward.Z, 0f, outward.X);
        var spacing = (wallLength - 1f) / count;
        for (var i = 0; i < count; i++)
        {
            var x = -((wallLength - 1f) / 2f) + spacing * (i + 0.5f);
            if (skipMiddle && MathF.Abs(x) < 1f)
            {
                continue;
            }

            var center = outward * (offset + 0.04f) + along * x + new Vector3(0f, y, 0f);
            var size = Vector3.Abs(along) * 1.1f + Vector3.Abs(outward) * 0.06f + new Vector3(0f, 1.3f, 0f);
            glow.AddBox(center, size);
        }
    }

    /// <summary>
    /// A street light: a pole <see cref="StreetLightProp.Height"/> metres tall and an arm reaching over
    /// the road along its heading, ending in a lamp head (drawn by <paramref name="glow"/>). Returns the
    /// pole's box; <paramref name="lamp"/> is where the light shines from.
    /// </summary>
    public static SolidBox StreetLight(MeshBuilder b, MeshBuilder glow, StreetLightProp light, out Vector3 lamp)
    {
        var h = MathF.Max(light.Height, 3f);
        var reach = 1.8f;
        b.At(light.Position, light.Heading);
        b.Cylinder(WorldPalette.Pole, new Vector3(0f, 0.25f, 0f), 0.22f, 0.2f, 0.5f, 8);
        b.Cylinder(WorldPalette.Pole, new Vector3(0f, h / 2f, 0f), 0.11f, 0.08f, h, 8);
        b.Box(WorldPalette.Pole, new Vector3(0f, h - 0.05f, -reach / 2f), new Vector3(0.12f, 0.1f, reach));
        b.Box(WorldPalette.Pole, new Vector3(0f, h - 0.05f, -reach), new Vector3(0.45f, 0.22f, 0.8f));
        glow.At(light.Position, light.Heading);
        glow.Color = WorldPalette.LampGlass;
        glow.AddBox(new Vector3(0f, h - 0.2f, -reach), new Vector3(0.36f, 0.08f, 0.66f));
        lamp = light.Position + Pose.HeadingForward(light.Heading) * reach + new Vector3(0f, h - 0.45f, 0f);
        return new SolidBox(light.Position + new Vector3(0f, h / 2f, 0f), new Vector3(0.3f, h, 0.3f), light.Heading);
    }

    /// <summary>A warning pattern of alternating bands along a box's longest horizontal side.</summary>
    public static void StripedBox(this MeshBuilder b, Vector3 center, Vector3 size, Color a, Color c)
    {
        var alongX = size.X >= size.Z;
        var length = alongX ? size.X : size.Z;
        var bands = Math.Max(2, (int)MathF.Round(length / 0.6f));
        var step = length / bands;
        for (var i = 0; i < bands; i++)
        {
            var offset = -length / 2f + step * (i + 0.5f);
            var bandCenter = center + (alongX ? new Vector3(offset, 0f, 0f) : new Vector3(0f, 0f, offset));
            var bandSize = alongX ? new Vector3(step, size.Y, size.Z) : new Vector3(size.X, size.Y, step);
            b.Box(i % 2 == 0 ? a : c, bandCenter, bandSize);
        }
    }
}
