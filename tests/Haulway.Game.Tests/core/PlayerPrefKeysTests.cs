/*
 * Pins down PlayerPrefKeys: the key strings it declares, the typed accessors that reach the
 * running game's settings, and its life as a scene object. Tests that use the accessors open a
 * GameHost first, because its Settings hold the values they read and write.
 */
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.Core;

public sealed class PlayerPrefKeysTests
{
    [Fact]
    public void The_registry_lists_its_keys_in_declaration_order()
    {
        // IsLiteral keeps the const fields, whose values can be read without an instance. The
        // comparison is by sequence, so adding, renaming or moving a constant fails here.
        var keys = typeof(PlayerPrefKeys).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(new[]
        {
            "PlayerName", "PlayerPic", "Gold", "Coins", "Gems", "Car", "Gun", "CarRims", "SelectedItem", "XP",
            "SelectedLevel", "UnlockedLevel", "SelectedVehicle", "UnlockedMode", "SelectedEnvironment", "Sound",
            "Music", "Reviewed", "Rewarded", "RemoveAds", "FirstTimePlayed",
        }, keys);
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults_and_the_string_accessor_gives_one_space()
    {
        using var game = new GameHost();
        Assert.Equal(0, PlayerPrefKeys.GetIntegerKeyValue(PlayerPrefKeys.CoinsKey));
        Assert.Equal(0f, PlayerPrefKeys.GetFloatKeyValue("TotalTraveled"));
        // An absent name is one space through the accessor but empty through the store, so a check
        // for a missing name depends on which of the two was asked.
        Assert.Equal(" ", PlayerPrefKeys.GetStringKeyValue(PlayerPrefKeys.PlayerName));
        Assert.Equal("", game.Settings.GetString(PlayerPrefKeys.PlayerName));
    }

    [Fact]
    public void The_accessors_pass_each_type_through_to_the_store()
    {
        using var game = new GameHost();
        PlayerPrefKeys.SetIntegerKeyValue("Music", 1);
        PlayerPrefKeys.SetFloatKeyValue("TotalTraveled", 12.5f);
        PlayerPrefKeys.SetStringKeyValue(PlayerPrefKeys.PlayerName, "Ada");
        Assert.Equal(1, game.Settings.GetInt("Music"));
        Assert.Equal(12.5f, game.Settings.GetFloat("TotalTraveled"));
        Assert.Equal("Ada", PlayerPrefKeys.GetStringKeyValue(PlayerPrefKeys.PlayerName));
        // A value stored as one type does not read as another.
        Assert.Equal(0, PlayerPrefKeys.GetIntegerKeyValue("TotalTraveled"));
    }

    [Fact]
    public void The_registry_object_of_scene_zero_survives_later_loads()
    {
        using var game = new GameHost();
        game.Host.LoadScene(SceneNames.Privacy);
        var registry = EngineObject.FindObjectOfType<PlayerPrefKeys>();
        Assert.NotNull(registry);
        game.Host.LoadScene(SceneNames.MainScene);
        // Identity is compared, since a registry rebuilt by the second load would pass a mere
        // presence check.
        Assert.Same(registry, EngineObject.FindObjectOfType<PlayerPrefKeys>());
    }
}
