/*
 * Checks how the menus treat content in which one level or one vehicle is broken. The constructor
 * copies the shipped content into a temporary folder, so each test can damage its own copy. A test
 * first writes the damage, then points SceneContent at the copy, and only then builds the
 * MenuScene, so the scene meets the broken content from its start. Dispose takes the static root
 * away again.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Content;

namespace Haulway.Game.Tests.Menus;

/// <summary>The menus over a copy of the shipped content with one level or one vehicle broken.</summary>
public sealed class DamagedContentMenuTests : IDisposable
{
    readonly TempFolder content = new();

    public DamagedContentMenuTests()
    {
        var shipped = Path.Combine(GameFixtureRoot(), "content");
        // The path relative to the shipped folder is kept, so files in subfolders such as levels
        // land in the same place in the copy.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content.Path, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // The root is static and would outlast this test, so it is reset before the folder it
        // names is disposed.
        SceneContent.UseRootForTests(null);
        content.Dispose();
    }

    static string GameFixtureRoot()
    {
        // Climbs from the test binaries towards the drive root and takes the first folder that
        // holds content/vehicles.json. Parent is null above the root, which ends the loop and
        // leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "vehicles.json")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no content folder above the tests");
    }

    [Fact]
    public void A_broken_level_is_locked_and_named_unavailable_and_the_menu_says_one_level_could_not_be_loaded()
    {
        // The JSON stops after a key, so it cannot be parsed. The saved value 5 below would open
        // indices 0 to 5, so index 2, which is level03, can only be locked because of the damage.
        File.WriteAllText(Path.Combine(content.Path, "levels", "level03.json"), "{\"name\": ");
        SceneContent.UseRootForTests(content.Path);

        using var menu = new MenuScene(saved: s => s.SetInt("UnlockedLevel", 5));

        Assert.Equal("1 level could not be loaded", menu.Find<Label>("ContentNotice").Text);
        Assert.Contains(menu.Log.Errors, w => w.Contains("content/levels/level03.json: not valid JSON", StringComparison.Ordinal));
        menu.Show(MainSceneBuilder.LevelsPanel);
        var levels = menu.FindInPanel<LevelSelectionManager>(MainSceneBuilder.LevelsPanel).levelsBtn;
        Assert.False(levels[2].GetComponent<Button>()!.Interactable);
        Assert.True(levels[1].GetComponent<Button>()!.Interactable && levels[3].GetComponent<Button>()!.Interactable);
        Assert.Equal(LevelSelectionManager.UnavailableText, levels[2].Transform.GetChild(3).GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_broken_vehicle_shows_in_the_garage_as_unavailable_and_can_be_neither_bought_nor_chosen()
    {
        var file = Path.Combine(content.Path, "vehicles.json");
        // The replacement needs this exact text in the file. If it matches nothing, no vehicle
        // breaks, broken becomes -1 and the next check fails.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"massKg\": 4200", "\"massKg\": -4200", StringComparison.Ordinal));
        SceneContent.UseRootForTests(content.Path);
        var broken = SceneContent.Vehicles.Problems.Count == 1 ? Enumerable.Range(0, SceneContent.Vehicles.Count).Single(i => !SceneContent.Vehicles.IsAvailable(i)) : -1;
        // Index 0 is ruled out because the last assertion expects SelectedVehicle to be 0, which
        // would prove nothing if vehicle 0 were the broken one.
        Assert.True(broken > 0, "the fixture must break exactly one vehicle after the first");

        using var menu = new MenuScene(saved: s => s.SetInt("Coins", 1_000_000));
        Assert.Equal("1 vehicle could not be loaded", menu.Find<Label>("ContentNotice").Text);
        menu.Show(MainSceneBuilder.GaragePanel);
        var garage = menu.FindInPanel<VehiclesSelection>(MainSceneBuilder.GaragePanel);
        garage.OnClickVehicleBtn(broken);
        // Both operations are called on the controller itself, since their buttons are hidden for
        // this vehicle. The refusal must therefore come from the methods, and the coins must stay
        // at the full million.
        garage.PurchaseCharacter();
        garage.SelectVehicle();

        Assert.False(garage.vehicles[broken].available);
        Assert.Equal(VehicleComponents.UnavailableText, garage.vehicles[broken].carType);
        Assert.False(garage.purchaseBtn!.ActiveSelf);
        Assert.False(garage.selectbtn!.ActiveSelf);
        Assert.Equal(1_000_000, menu.Settings.GetInt("Coins"));
        Assert.Equal(0, menu.Settings.GetInt("SelectedVehicle"));
    }
}
