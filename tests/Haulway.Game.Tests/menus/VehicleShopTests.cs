/*
 * Checks the garage's shop: buying, ownership, price and figure labels, and moving between
 * vehicles. Each test builds a GarageBed with the prices, weights, vehicle count or saved keys it
 * needs, then calls the garage's methods directly and reads its labels, models and settings. The
 * chosen vehicle is the static VehiclesSelection.selectedIndex. Messages and counted figures
 * change over time, so those tests run the bed for a stretch before reading them.
 */
using System.Globalization;
using Haulway.Game.Menus;

namespace Haulway.Game.Tests.Menus;

public sealed class VehicleShopTests
{
    /// <summary>
    /// The boundary is price equal to purse: 10,000 coins buy a 10,000 vehicle and leave 0, while
    /// 9,999 leave the coins untouched and write no "Car1" key.
    /// </summary>
    [Theory]
    [InlineData(10_000, 10_000, true)]
    [InlineData(9_999, 10_000, false)]
    public void Buying_needs_the_whole_price_and_a_short_purse_saves_nothing(int coins, int price, bool bought)
    {
        using var bed = new GarageBed(prices: new[] { 0, price, 5, 5, 5, 5, 5, 5, 5, 5 }, saved: s => s.SetInt("Coins", coins));
        bed.Garage.OnClickVehicleBtn(1);

        bed.Garage.PurchaseCharacter();

        Assert.Equal(bought ? coins - price : coins, bed.Settings.GetInt("Coins"));
        Assert.Equal(bought, bed.Settings.HasKey("Car1"));
        Assert.Equal(bought, bed.Shown(bed.Garage.purchasedSuccessfulyText));
        Assert.Equal(!bought, bed.Shown(bed.Garage.LowCashText));
        // The literal "0" holds only because the buying row spends the whole purse; a row with
        // coins left over would need the difference here.
        Assert.Equal(bought ? "0" : coins.ToString(), bed.Garage.totalCash!.Text);
        Assert.Equal(bought, bed.Shown(bed.Garage.selectbtn));
        Assert.Equal(!bought, bed.Shown(bed.Garage.purchaseBtn));

        // Together the two runs place the end of the message between 0.9 and 1.1 seconds after the
        // purchase.
        bed.Run(0.9f);
        Assert.True(bed.Shown(bed.Garage.purchasedSuccessfulyText) || bed.Shown(bed.Garage.LowCashText));
        bed.Run(0.2f);
        Assert.False(bed.Shown(bed.Garage.purchasedSuccessfulyText) || bed.Shown(bed.Garage.LowCashText));
    }

    /// <summary>
    /// Ownership is the exact value 1: a missing key, 0 and 2 all leave vehicle 1 locked. Vehicle 0
    /// needs no key.
    /// </summary>
    [Theory]
    [InlineData(0, null, true)]
    [InlineData(1, null, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 2, false)]
    [InlineData(1, 1, true)]
    public void Vehicle_zero_is_owned_from_the_start_and_the_others_once_their_key_is_one(int vehicle, int? savedCar1, bool owned)
    {
        using var bed = new GarageBed(saved: s =>
        {
            // Null writes nothing, which keeps the missing key a separate case from a saved 0.
            if (savedCar1 is { } v)
            {
                s.SetInt("Car1", v);
            }
        });

        bed.Garage.OnClickVehicleBtn(vehicle);

        Assert.Equal(owned, bed.Shown(bed.Garage.selectbtn));
        Assert.Equal(!owned, bed.Shown(bed.Garage.purchaseBtn));
        Assert.Equal(!owned, bed.Shown(bed.Garage.LockImage));
        Assert.Equal(!owned, bed.Shown(bed.Garage.PriceCoin));
        if (owned)
        {
            Assert.Equal(string.Empty, bed.Garage.cashRequired!.Text);
        }
    }

    /// <summary>
    /// A price of 0 gives an empty label rather than "0", even though vehicle 1 is still locked.
    /// </summary>
    [Theory]
    [InlineData(25_000, "25,000")]
    [InlineData(1_234_567, "1,234,567")]
    [InlineData(999, "999")]
    [InlineData(0, "")]
    public void A_locked_vehicle_shows_its_price_grouped_by_thousands(int price, string shown)
    {
        // The game runs with the invariant number format, whose thousands separator is a comma.
        using var bed = new GarageBed(prices: new[] { 0, price, 1, 1, 1, 1, 1, 1, 1, 1 });
        bed.Garage.OnClickVehicleBtn(1);
        Assert.Equal(shown, bed.Garage.cashRequired!.Text);
    }

    [Fact]
    public void Next_on_the_last_shows_the_first_and_previous_on_the_first_shows_the_last()
    {
        using var bed = new GarageBed();
        // Index 9 is the last of the bed's ten, so one step on wraps to 0 and one step back from
        // there wraps to 9.
        bed.Garage.OnClickVehicleBtn(9);

        bed.Garage.NextVehicle();
        Assert.Equal(0, VehiclesSelection.selectedIndex);
        Assert.True(bed.Models[0].ActiveSelf);
        // Exactly one active model shows that the vehicle left behind was hidden as well as the
        // new one shown.
        Assert.Equal(1, bed.Models.Count(m => m.ActiveSelf));

        bed.Garage.PreviousVehicle();
        Assert.Equal(9, VehiclesSelection.selectedIndex);
        Assert.True(bed.Models[9].ActiveSelf);
        Assert.Equal(1, bed.Models.Count(m => m.ActiveSelf));
        Assert.Equal("Truck 9", bed.Garage.carNameDisplay!.Text);
        Assert.Equal("Truck 9", bed.Garage.nametext!.Text);
        Assert.Equal("Type 9", bed.Garage.typetext!.Text);
    }

    /// <summary>
    /// The label is index + 1 over a constant 10, whatever the garage holds: index 11 of twelve
    /// reads "12 / 10" and index 0 of three reads "1 / 10".
    /// </summary>
    [Theory]
    [InlineData(10, 2, "3 / 10")]
    [InlineData(12, 11, "12 / 10")]
    [InlineData(3, 0, "1 / 10")]
    public void The_index_label_counts_against_a_fixed_ten(int count, int index, string label)
    {
        using var bed = new GarageBed(count);
        bed.Garage.OnClickVehicleBtn(index);
        Assert.Equal(label, bed.Garage.carIndexDisplay!.Text);
    }

    [Theory]
    [InlineData(0, "0KG")]
    [InlineData(2_500, "2500")]
    [InlineData(1, "1")]
    public void The_weight_label_keeps_its_unit_only_for_a_weight_of_zero(int weight, string label)
    {
        using var bed = new GarageBed(weights: Enumerable.Repeat(weight, 10).ToArray());
        bed.Garage.NextVehicle();
        // Longer than the half second a counter needs, so the labels hold their final figures.
        bed.Run(0.7f);
        Assert.Equal(label, bed.Garage.carWeight!.Text);
        Assert.Equal("101", bed.Garage.carPower!.Text);
        Assert.Equal("81", bed.Garage.topSpeed!.Text);
    }

    /// <summary>
    /// Nothing is run between the click and the reads, so the bars and the drive line must be set
    /// at once, unlike the counted figures.
    /// </summary>
    [Fact]
    public void The_figures_bars_and_drive_line_are_those_of_the_vehicle_on_show()
    {
        using var bed = new GarageBed();
        bed.Garage.OnClickVehicleBtn(4);
        Assert.Equal(new[] { 14f, 24f, 34f }, new[] { bed.Garage.speed!.Value, bed.Garage.brake!.Value, bed.Garage.handling!.Value });
        Assert.Equal("Rear-Wheel Drive", bed.Garage.wheelType!.Text);
    }

    [Fact]
    public void A_lone_counter_takes_half_a_second_and_the_two_counters_of_the_start_take_half_that()
    {
        // Before its first frame the garage refreshes twice: both counters add their steps.
        using var bed = new GarageBed(weights: Enumerable.Repeat(6_000, 10).ToArray());
        bed.Run(0.3f);
        Assert.Equal("6000", bed.Garage.carWeight!.Text);

        bed.Garage.NextVehicle();
        // One counter covers 6,000 in 0.5 s, so about 3,600 should show after 0.3 s; the wide
        // range leaves room for frame steps. The count starts afresh although both vehicles weigh
        // the same.
        bed.Run(0.3f);
        var part = float.Parse(bed.Garage.carWeight!.Text, CultureInfo.InvariantCulture);
        Assert.InRange(part, 2_500f, 5_000f);
        bed.Run(0.3f);
        Assert.Equal("6000", bed.Garage.carWeight!.Text);
    }

    [Fact]
    public void A_thumbnail_shows_its_vehicle_and_stands_out_from_the_others()
    {
        using var bed = new GarageBed();
        bed.Garage.OnClickVehicleBtn(6);

        Assert.Equal(6, VehiclesSelection.selectedIndex);
        Assert.True(bed.Models[6].ActiveSelf);
        for (var i = 0; i < 10; i++)
        {
            // The picture is found as the button's first child, so its place among the children
            // matters. The chosen one is 290 wide and not maskable, the others 250 and maskable.
            var picture = bed.Garage.carSelectionBtns[i].Transform.GetChild(0).GameObject;
            Assert.Equal(i == 6 ? 290f : 250f, picture.GetComponent<Haulway.Engine.UI.RectTransform>()!.SizeDelta.X);
            Assert.Equal(i != 6, picture.GetComponent<Haulway.Engine.UI.Image>()!.Maskable);
        }
    }

    /// <summary>
    /// The values 10 and -1 lie just outside the valid 0 to 9. Both fall back to vehicle 0, and the
    /// warning must name the number asked for.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_vehicle_number_outside_the_garage_shows_the_first_vehicle_with_a_warning(int index)
    {
        using var bed = new GarageBed();
        bed.Garage.OnClickVehicleBtn(index);

        Assert.Equal(0, VehiclesSelection.selectedIndex);
        Assert.True(bed.Models[0].ActiveSelf);
        Assert.Contains(bed.Log.Warnings, w => w.Contains("vehicle " + index));
    }
}
