using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.World;

/// <summary>
/// Where the built road meets the built ground, on the flat, over hills, through hollows and up to the
/// banks of a stream: probed with rays against the level's colliders, as the wheels feel them.
/// </summary>
public class RoadOnGroundTests
{
    /// <summary>How far below the road's surface the ground beside it may lie and still meet it (no gap a wheel drops into).</summary>
    const float MeetTolerance = 0.15f;

    /// <summary>How far back from a road's end the depot's bay and buildings reach over and beside it, in metres.</summary>
    const float DepotReach = 30f;

    [Theory]
    [MemberData(nameof(ShippedContent.LevelNumbers), MemberType = typeof(ShippedContent))]
    public void The_ground_stays_under_the_road_and_beside_it_either_meets_the_edge_or_the_road_s_wall_reaches_down_to_it(int number)
    {
        // The whole gameplay scene, with everything it lays under and round the level.
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        using var game = new GameHost();
        game.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, number - 1);
        game.Settings.SetInt(PlayerPrefKeys.UnlockedLevelKey, number - 1);
        game.Host.LoadScene(SceneNames.GameScene);
        game.Host.Step();
        Debug.WriteToConsole = console;
        var level = ShippedContent.Levels[number - 1];
        var problems = new List<string>();
        foreach (var path in level.RoadPaths)
        {
            // Between the centre line's points (a ray exactly along an edge between two triangles can miss
            // both) and up to the depot, whose bay stands over the road's last stretch.
            var samples = path.Samples;
            for (var i = 1; i + 1 < samples.Count; i += 2)
            {
                var d = samples[i].Distance + (0.37f * (samples[i + 1].Distance - samples[i].Distance));
                if (d < 3f || d > path.Length - DepotReach)
                {
                    continue;
                }

                var s = path.At(d);
                if (path.Road.Pieces[s.Piece].Kind == RoadPieceKind.Bridge)
                {
                    continue;
                }

                foreach (var lateral in new[] { -(s.Width / 2f) + 0.6f, 0.13f, (s.Width / 2f) - 0.6f })
                {
                    var on = s.Position + (s.Right * lateral);
                    if (!Physics.RaycastStatic(on + (Vector3.UnitY * 3f), -Vector3.UnitY, out var hit, 6f) || !hit.Collider.GameObject.Name.StartsWith("Road", StringComparison.Ordinal)
                        || MathF.Abs(hit.Point.Y - s.Position.Y) > 0.05f)
                    {
                        problems.Add($"{d:0} m: a ray onto the road {lateral:0.#} m off its centre lands on '{hit.Collider?.GameObject.Name}' at {hit.Point.Y:0.00}, the surface is at {s.Position.Y:0.00}");
                    }
                }

                foreach (var side in new[] { -1f, 1f })
                {
                    Beside(level, path, s, side, problems, d);
                }
            }
        }

        Assert.True(problems.Count == 0, $"{level.File}:\n{string.Join("\n", problems.Take(12))}");
    }

    /// <summary>
    /// One metre past the edge, the ground either meets the road (just under its surface, with nothing
    /// standing up at the edge for a wheel to catch on) or lies lower with the road's wall reaching it.
    /// </summary>
    static void Beside(LevelData level, RoadPath path, RoadSample s, float side, List<string> problems, float d)
    {
        var inward = -s.Right * side;
        var outside = s.Position + (s.Right * side * ((s.Width / 2f) + 1f));
        var near = level.NearestRoadPoint(outside with { Y = s.Position.Y });
        if (MathF.Abs(near.Distance - d) > 3f && MathF.Abs(near.Lateral) < (near.Width / 2f) + 2f)
        {
            return; // another stretch of road runs here (a hairpin's other leg)
        }

        if (!Physics.RaycastStatic(outside + (Vector3.UnitY * 20f), -Vector3.UnitY, out var ground, 60f))
        {
            problems.Add($"{d:0} m: nothing solid beside the road");
            return;
        }

        var barriers = path.Road.Pieces[s.Piece].Barriers;
        var below = s.Position.Y - ground.Point.Y;
        if (below < -0.01f)
        {
            problems.Add($"{d:0} m: the ground beside the road is {-below:0.00} m above its surface ('{ground.Collider.GameObject.Name}')");
        }
        else if (below <= MeetTolerance)
        {
            // Both ways across the edge, so a face is found whichever way it is turned.
            var across = Physics.RaycastStatic(outside + (Vector3.UnitY * 0.3f), inward, out var step, 1.5f)
                || Physics.RaycastStatic(outside + (inward * 1.5f) + (Vector3.UnitY * 0.3f), -inward, out step, 1.5f);
            if (across && !barriers)
            {
                problems.Add($"{d:0} m: '{step.Collider.GameObject.Name}' stands up at the road's edge where the ground meets it");
            }
        }
        else
        {
            var wall = Physics.RaycastStatic(ground.Point + (Vector3.UnitY * 0.1f) + (inward * 0.05f), inward, out var face, 1.2f);
            if (!wall || !face.Collider.GameObject.Name.StartsWith("Road", StringComparison.Ordinal))
            {
                problems.Add($"{d:0} m: the road stands {below:0.00} m over the ground with no wall down to it (a gap under the road's edge)");
            }
        }
    }
}
