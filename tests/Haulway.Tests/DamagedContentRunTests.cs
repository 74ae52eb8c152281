using Haulway.Game.Core;
using Haulway.Tests.Fixtures;

namespace Haulway.Tests;

/// <summary>The built game over a content folder with one other level or vehicle damaged still completes level 1 headless.</summary>
public sealed class DamagedContentRunTests
{
    // A run of the game may take this long before it counts as hung; a loaded machine takes a few minutes
    // over the thousands of frames a level needs, and the answer is the same whenever it comes.
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    public static TheoryData<string, string, string?> Damage => new()
    {
        // case | file (under content/) | its new text (null: deleted)
        { "the last level truncated", "levels/level12.json", "{\"name\": \"Twelve\", \"roads\": [" },
        { "level 2 missing", "levels/level02.json", null },
        { "level 7 empty", "levels/level07.json", "" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Level_1_is_completed_by_the_autopilot_and_the_damage_is_logged_by_file(string damage, string file, string? text)
    {
        using var game = new GameCopy();
        var path = Path.Combine(game.Content, file);
        if (text == null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, text);
        }

        var data = Directory.CreateTempSubdirectory("haulway-damaged-run-").FullName;
        try
        {
            var (code, output, errors) = ProgramProcess.RunProgram(game.Program, Patience, "--headless", "--scene", SceneNames.GameScene, "--autopilot", "--frames", "20000", "--data-dir", data);

            Assert.True(code == 0, $"{damage}: exit {code}\n{errors}");
            Assert.Contains("autopilot: level completed", output, StringComparison.Ordinal);
            Assert.Contains($"content/{file}", errors, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Level_1_is_completed_with_a_vehicle_other_than_the_selected_one_damaged()
    {
        using var game = new GameCopy();
        var vehicles = Path.Combine(game.Content, "vehicles.json");
        var text = File.ReadAllText(vehicles);
        File.WriteAllText(vehicles, text.Replace("\"massKg\": 4200", "\"massKg\": -4200", StringComparison.Ordinal));
        var data = Directory.CreateTempSubdirectory("haulway-damaged-run-").FullName;
        try
        {
            var (code, output, errors) = ProgramProcess.RunProgram(game.Program, Patience, "--headless", "--scene", SceneNames.GameScene, "--autopilot", "--frames", "20000", "--data-dir", data);

            Assert.True(code == 0, $"exit {code}\n{errors}");
            Assert.Contains("autopilot: level completed", output, StringComparison.Ordinal);
            Assert.Contains("content/vehicles.json: vehicles[3].massKg: must be at least 1, got -4200", errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
