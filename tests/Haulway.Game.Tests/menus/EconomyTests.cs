/*
 * Holds the shipped prices to a pace counted in level rewards, and follows one purchase of a
 * vehicle and a rim through the garage. The first test works on the loaded catalog and the rim
 * prices alone. The second drives a MenuScene with just enough coins and reads badges, labels and
 * saved values after each step.
 */
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Menus;

namespace Haulway.Game.Tests.Menus;

/// <summary>The pace of the shipped garage against the pay of a level, and what the garage says the player owns.</summary>
public sealed class EconomyTests
{
    static readonly VehicleCatalog Vehicles = VehicleCatalog.Load(ContentPaths.FindContentRoot());

    /// <summary>
    /// Division rounded up, for coins of zero or more: were the reward 100, 201 coins would give
    /// 300 / 100 = 3 levels, and 200 would give 299 / 100 = 2.
    /// </summary>
    static int LevelsFor(int coins) => (coins + PlayerProgress.LevelReward - 1) / PlayerProgress.LevelReward;

    [Fact]
    public void The_first_vehicle_costs_three_levels_each_next_costs_more_and_the_whole_garage_about_a_hundred()
    {
        Assert.Equal(3, LevelsFor(Vehicles[1].Price));
        for (var i = 2; i < Vehicles.Count; i++)
        {
            Assert.True(Vehicles[i].Price > Vehicles[i - 1].Price, $"vehicle {i} costs {Vehicles[i].Price}, not more than vehicle {i - 1}");
        }

        // Rim 0 is free, so it is skipped; otherwise the minimum would be 0 and rims would add
        // nothing to the sum below, which counts one cheapest paid rim for each vehicle.
        var cheapestRim = MainSceneBuilder.RimPrices.Skip(1).Min();
        var garage = Vehicles.Vehicles.Sum(v => v.Price) + Vehicles.Count * cheapestRim;
        Assert.InRange(LevelsFor(garage), 90, 110);
        Assert.Equal(0, MainSceneBuilder.RimPrices[0]);
    }

    [Fact]
    public void The_garage_marks_owned_vehicles_and_the_fitted_rim_and_a_bought_rim_is_fitted_at_once()
    {
        // The balance ends at exactly 0 further down, so vehicle 1 must cost exactly three rewards
        // here, which is stricter than the rounded count in the test above.
        using var menu = new MenuScene(saved: s => s.SetInt("Coins", 3 * PlayerProgress.LevelReward + MainSceneBuilder.RimPrices[1]));
        menu.Click("GarageButton");
        var garage = menu.FindInPanel<VehiclesSelection>(MainSceneBuilder.GaragePanel);
        // A local function, so each call reads the badges afresh after a purchase.
        bool[] Badges() => garage.ownedBadges.Select(b => b.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false, false }, Badges());

        garage.OnClickVehicleBtn(1);
        menu.Click("PurchaseButton");
        Assert.Equal(new[] { true, true, false, false, false, false, false, false, false, false }, Badges());
        Assert.Equal("OWNED", garage.ownedBadges[1].GetComponentInChildren<Label>()!.Text);

        menu.Click("RimsButton");
        Assert.Equal(VehiclesSelection.FittedText, garage.priceText[0].Text);
        Assert.Equal(MainSceneBuilder.RimPrices[1].ToString(), garage.priceText[1].Text);

        // Rim 1 has to be chosen before the buy button is clicked. The purchase spends what is
        // left and moves the fitted mark from rim 0 to rim 1 without a further step.
        garage.OnChangeRim(1);
        menu.Click("BuyRim");
        Assert.Equal(0, menu.Game.Settings.GetInt("Coins"));
        Assert.Equal(1, menu.Game.Settings.GetInt("Car1CarRims"));
        Assert.Equal(VehiclesSelection.FittedText, garage.priceText[1].Text);
        Assert.Equal(VehiclesSelection.OwnedText, garage.priceText[0].Text);

        // Fitting the free rim again moves the mark back.
        garage.OnChangeRim(0);
        Assert.Equal(VehiclesSelection.FittedText, garage.priceText[0].Text);
        Assert.Equal(VehiclesSelection.OwnedText, garage.priceText[1].Text);
    }
}
