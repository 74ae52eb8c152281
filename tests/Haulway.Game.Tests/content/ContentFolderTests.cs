/*
 * Checks how the content folder is found and how its numbered level files are read, using
 * temporary folders with real files. The search tests give ContentPaths an executable folder and a
 * current folder; the others give LevelCatalog.Load a content root and check the order of the
 * levels or the message of the first fault. Messages name files as content/..., whatever the
 * temporary folder is called.
 */
using Haulway.Game.Content;

namespace Haulway.Game.Tests.Content;

public class ContentFolderTests
{
    [Fact]
    public void The_content_folder_beside_the_executable_comes_first()
    {
        using var exe = new TempFolder();
        using var tree = new TempFolder();
        // Both places hold a valid content folder, so only the order of the search can decide the
        // result.
        exe.Write("content/vehicles.json", "{}");
        tree.Write("content/vehicles.json", "{}");
        Directory.CreateDirectory(Path.Combine(tree.Path, "a", "b"));

        Assert.Equal(Path.Combine(exe.Path, "content"), ContentPaths.FindContentRoot(exe.Path, Path.Combine(tree.Path, "a", "b")));
    }

    [Fact]
    public void Without_one_the_search_walks_up_from_the_current_folder()
    {
        using var exe = new TempFolder();
        using var tree = new TempFolder();
        tree.Write("content/vehicles.json", "{}");
        // Three levels below the folder that holds content, so looking only at the current folder
        // or its parent would not find it.
        var deep = Path.Combine(tree.Path, "tests", "bin", "Debug");
        Directory.CreateDirectory(deep);

        Assert.Equal(Path.Combine(tree.Path, "content"), ContentPaths.FindContentRoot(exe.Path, deep));
    }

    [Fact]
    public void No_content_folder_anywhere_is_reported_with_where_it_looked()
    {
        using var exe = new TempFolder();
        using var here = new TempFolder();

        // The search climbs from here through the parent folders, so this also needs no
        // content/vehicles.json in any folder above the temporary one.
        var error = Assert.Throws<ContentException>(() => ContentPaths.FindContentRoot(exe.Path, here.Path));

        Assert.StartsWith("content/vehicles.json: not found next to the executable", error.Message);
        Assert.Contains(here.Path, error.Message);
    }

    [Fact]
    public void Level_files_load_in_number_order()
    {
        using var folder = new TempFolder();
        var level = ContentFixtures.Level();
        // Level 2 is written first, so the order expected below can't come from the order of
        // creation. The text is fixed at this point, and renaming the level afterwards affects
        // only level 1.
        folder.Write("levels/level02.json", level.ToJsonString());
        level["name"] = "First";
        folder.Write("levels/level01.json", level.ToJsonString());
        // Would fail as invalid JSON if the loader took in files that aren't named as levels.
        folder.Write("levels/notes.json", "not a level");

        var levels = LevelCatalog.Load(folder.Path);

        Assert.Equal(2, levels.Count);
        Assert.Equal(("First", 1, "content/levels/level01.json"), (levels[0].Name, levels[0].Number, levels[0].File));
        Assert.Equal(("Fixture", 2, "content/levels/level02.json"), (levels[1].Name, levels[1].Number, levels[1].File));
    }

    public static TheoryData<string[], string> BadFolders() => new()
    {
        { [], "content/levels: folder not found" },
        { ["levels/readme.txt"], "content/levels: no level files (level01.json, level02.json, ...)" },
        { ["levels/level01.json", "levels/level03.json"], "content/levels/level02.json: file not found (levels are numbered from level01 without gaps)" },
        { ["levels/level02.json"], "content/levels/level01.json: file not found" },
    };

    /// <summary>
    /// With no files listed nothing is written, so the levels folder doesn't exist at all; the
    /// readme case creates the folder without a level in it. A gap is reported at the first missing
    /// number: 1 and 3 name level02, and 2 alone names level01.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_missing_or_incomplete_levels_folder_is_named(string[] files, string expected)
    {
        using var folder = new TempFolder();
        foreach (var file in files)
        {
            // Each file gets valid level text, so the names alone cause the error.
            folder.Write(file, ContentFixtures.Level().ToJsonString());
        }

        var error = Assert.Throws<ContentException>(() => LevelCatalog.Load(folder.Path));

        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void A_malformed_level_file_is_named_by_its_place_in_the_folder()
    {
        using var folder = new TempFolder();
        folder.Write("levels/level01.json", ContentFixtures.Level().ToJsonString());
        var broken = ContentFixtures.Level();
        // The fixture has six coins, so index 4 exists and the message has to carry that index,
        // counted from 0.
        broken["coins"]![4]!["position"] = "north";
        folder.Write("levels/level02.json", broken.ToJsonString());

        var error = Assert.Throws<ContentException>(() => LevelCatalog.Load(folder.Path));

        Assert.Equal("content/levels/level02.json: coins[4].position: expected 3 numbers", error.Message);
    }
}
