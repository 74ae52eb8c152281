/*
 * Checks how rims and paint are chosen, paid for, saved and put on vehicles, in the garage and on
 * the models built for driving. Choices are stored per vehicle under keys such as Car2CarRims,
 * Car2UnlockedRim5 and Car2Paint, and the tests compare those keys with the active objects and
 * material colours. WheelsManager.rimIndex is static, so selecting a vehicle or applying a look
 * has to set it before UpdateRims shows the matching rim. Garage tests drive the button handlers
 * directly, while palette tests move a scripted mouse and step frames.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.Tests.Menus;

namespace Haulway.Game.Tests.Menus;

public sealed class RimsAndPaintTests
{
    /// <summary>
    /// Rim 4 is saved beforehand so that fitting rim 0 has to change something. Rim 0 needs no
    /// purchase, so neither the buy question nor the low-price text may appear.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void Rim_zero_is_fitted_at_once_on_every_vehicle(int vehicle)
    {
        using var bed = new GarageBed(saved: s => s.SetInt("Car" + vehicle + "CarRims", 4));
        bed.Garage.OnClickVehicleBtn(vehicle);
        bed.RimPanel.SetActive(true);
        bed.Garage.OnClickRims();

        bed.Garage.OnChangeRim(0);

        // The fallback -1 matters because 0 is the expected value: a missing key would otherwise
        // pass.
        Assert.Equal(0, bed.Settings.GetInt("Car" + vehicle + "CarRims", -1));
        Assert.False(bed.Shown(bed.Garage.msgPanel) || bed.Shown(bed.Garage.lowpricetext));
        Assert.True(bed.MarkerShown(0));
        Assert.True(bed.Models[vehicle].Transform.Find("Rim0")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Rim 7 costs 700, and having exactly the price is enough. Asking changes nothing yet: no rim
    /// is saved and no coins are taken until the purchase is confirmed.
    /// </summary>
    [Theory]
    [InlineData(700, true)]
    [InlineData(699, false)]
    public void Tapping_a_locked_rim_asks_to_buy_it_only_with_enough_coins(int coins, bool asks)
    {
        using var bed = new GarageBed(saved: s => s.SetInt("Coins", coins));
        bed.RimPanel.SetActive(true);

        bed.Garage.OnChangeRim(7);

        Assert.Equal(asks, bed.Shown(bed.Garage.msgPanel));
        Assert.Equal(!asks, bed.Shown(bed.Garage.lowpricetext));
        Assert.False(bed.Settings.HasKey("Car0CarRims"));
        Assert.Equal(coins, bed.Settings.GetInt("Coins"));
        // The two runs bracket the life of the low-price text: still shown after 2.9 seconds, gone
        // after 3.1. The buy question has no such timeout.
        bed.Run(2.9f);
        Assert.Equal(!asks, bed.Shown(bed.Garage.lowpricetext));
        bed.Run(0.2f);
        Assert.False(bed.Shown(bed.Garage.lowpricetext));
        Assert.Equal(asks, bed.Shown(bed.Garage.msgPanel));
    }

    /// <summary>
    /// Follows one purchase through all it touches: 2,000 coins less the price of 500 leaves 1,500,
    /// the lock and question go, and the rim is saved and fitted. Unlocks belong to one vehicle, so
    /// vehicle 3 still shows rim 5 as locked.
    /// </summary>
    [Fact]
    public void A_bought_rim_is_fitted_at_once_and_stays_locked_on_other_vehicles()
    {
        using var bed = new GarageBed(saved: s => s.SetInt("Coins", 2_000));
        bed.Garage.OnClickVehicleBtn(2);
        bed.RimPanel.SetActive(true);
        bed.Garage.OnClickRims();
        Assert.Equal("500", bed.Garage.priceText[5].Text);
        Assert.True(bed.LockShown(5));

        bed.Garage.OnChangeRim(5);
        bed.Garage.Buy_Rim();

        Assert.Equal(1, bed.Settings.GetInt("Car2UnlockedRim5"));
        Assert.Equal(5, bed.Settings.GetInt("Car2CarRims"));
        Assert.Equal(1_500, bed.Settings.GetInt("Coins"));
        Assert.Equal("1500", bed.Garage.totalCash!.Text);
        Assert.False(bed.LockShown(5));
        Assert.False(bed.Shown(bed.Garage.msgPanel));
        Assert.True(bed.MarkerShown(5));
        Assert.True(bed.Models[2].Transform.Find("Rim5")!.GameObject.ActiveSelf);

        // Tapping the owned rim again fits it again and costs nothing.
        bed.Garage.OnChangeRim(5);
        Assert.Equal(5, bed.Settings.GetInt("Car2CarRims"));
        Assert.Equal(1_500, bed.Settings.GetInt("Coins"));
        Assert.True(bed.Models[2].Transform.Find("Rim5")!.GameObject.ActiveSelf);

        // The rim panel opened again for vehicle 3 shows the lock and no marker.
        bed.RimPanel.SetActive(false);
        bed.Garage.OnClickVehicleBtn(3);
        bed.RimPanel.SetActive(true);
        Assert.True(bed.LockShown(5));
        Assert.False(bed.MarkerShown(5));
        Assert.True(bed.Models[3].Transform.Find("Rim0")!.GameObject.ActiveSelf);

        // Back on vehicle 2 its own rim is on the model again.
        bed.Garage.OnClickVehicleBtn(2);
        // Selecting the vehicle must reload its saved rim into the static index too, because
        // vehicle 3 had its own rim fitted in between.
        Assert.True(bed.Models[2].Transform.Find("Rim5")!.GameObject.ActiveSelf);
        Assert.Equal(5, WheelsManager.rimIndex);
    }

    /// <summary>
    /// The price is checked again on confirmation, not only when the question opens. The coins drop
    /// from 500 to 499 in between, so Buy_Rim leaves the question open and writes neither an unlock
    /// nor a new balance.
    /// </summary>
    [Fact]
    public void Confirming_a_rim_the_coins_no_longer_cover_does_nothing()
    {
        using var bed = new GarageBed(saved: s => s.SetInt("Coins", 500));
        bed.Garage.OnChangeRim(5);
        bed.Settings.SetInt("Coins", 499);

        bed.Garage.Buy_Rim();

        Assert.True(bed.Shown(bed.Garage.msgPanel));
        Assert.False(bed.Settings.HasKey("Car0UnlockedRim5"));
        Assert.Equal(499, bed.Settings.GetInt("Coins"));
    }

    /// <summary>
    /// The cases sit on the edges of the ranges: the caliper goes from rim 12 to rim 13, while the
    /// disc appears at rim 6 and goes again at rim 14. Rim 13 therefore has a disc but no caliper,
    /// and rim 14 has neither.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(5, true, false)]
    [InlineData(6, true, true)]
    [InlineData(12, true, true)]
    [InlineData(13, false, true)]
    [InlineData(14, false, false)]
    public void UpdateRims_shows_one_rim_and_the_caliper_and_disc_that_fit_it(int rim, bool caliper, bool disc)
    {
        using var bed = new GarageBed();
        var wheels = bed.Models[0].GetComponent<WheelsManager>()!;
        // UpdateRims takes its rim from this static field, so it must be set before the call.
        WheelsManager.rimIndex = rim;

        wheels.UpdateRims();

        Assert.Equal(new[] { rim }, Enumerable.Range(0, 15).Where(r => wheels.rims[r]!.ActiveSelf).ToArray());
        Assert.Equal(caliper, wheels.cliper!.ActiveSelf);
        Assert.Equal(disc, wheels.disk!.ActiveSelf);
    }

    /// <summary>
    /// Valid rims run from 0 to 14, so 15 is the first number past the end.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(-2)]
    public void A_saved_rim_outside_the_set_fits_rim_zero_with_a_warning(int saved)
    {
        using var bed = new GarageBed(saved: s => s.SetInt("Car1CarRims", saved));
        bed.Garage.OnClickVehicleBtn(1);

        Assert.Equal(0, WheelsManager.rimIndex);
        Assert.True(bed.Models[1].Transform.Find("Rim0")!.GameObject.ActiveSelf);
        Assert.Contains(bed.Log.Warnings, w => w.Contains("Car1CarRims"));
    }

    [Fact]
    public void A_rim_number_past_the_price_list_is_refused_with_a_warning()
    {
        // With this many coins, a missing question can only come from the rim number, not from the
        // price.
        using var bed = new GarageBed(saved: s => s.SetInt("Coins", 100_000));
        bed.Garage.OnChangeRim(15);
        Assert.False(bed.Shown(bed.Garage.msgPanel));
        Assert.Contains(bed.Log.Warnings, w => w.Contains("rim 15"));
    }

    /// <summary>
    /// Paint is shown live while the button is held but written to the settings only on release, so
    /// a drag across the palette does not save each colour it passes.
    /// </summary>
    [Fact]
    public void A_picked_paint_colours_the_vehicle_on_show_is_saved_when_the_pick_ends_and_costs_nothing()
    {
        using var game = new GameHost();
        var input = ScriptedInput.Install();
        game.Settings.SetInt("Coins", 300);
        var pickerObject = MenuObjects.Inactive("Picker");
        var picker = pickerObject.AddComponent<ColorPicker>();
        var palette = new Texture2D(4, 2) { FilterMode = FilterMode.Point };
        palette.SetPixel(1, 0, Color.Red);
        palette.SetPixel(2, 1, Color.Blue);
        picker.colorPicker = palette;
        picker.showPicker = true;
        pickerObject.SetActive(true);

        // Declared after the game, so it is disposed first and the garage is destroyed while the
        // host still exists.
        using var bed = new GarageBedOn(game, picker);
        bed.Garage.OnClickVehicleBtn(2);

        // The palette sits in the bottom-right corner; one pixel above the bottom edge of the window
        // the read row is 1 - 2 = -1, which wraps round to the top row: pixel (2, 1).
        input.MoveMouse(Screen.Width - 4 + 2, Screen.Height - 1); // scripted input counts from the top
        input.PressMouse();
        game.Host.Step(2);
        Assert.True(picker.clickDown);
        Assert.Equal(Color.Blue, picker.setColor);
        Assert.Equal(Color.Blue, picker.lastSetColor);
        Assert.Equal(Color.Blue, bed.Paint(2).Color);
        // The button is still down, so the model is already blue but nothing is stored yet.
        Assert.False(game.Settings.HasKey("Car2Paint"));

        input.ReleaseMouse();
        game.Host.Step(2);
        Assert.Equal("#0000FF", game.Settings.GetString("Car2Paint"));
        Assert.Equal(300, game.Settings.GetInt("Coins"));

        // Another vehicle keeps its own paint; coming back shows the saved one.
        bed.Garage.OnClickVehicleBtn(3);
        Assert.Equal(Color.White, bed.Paint(3).Color);
        // The material is changed behind the garage's back, so blue can return only if selecting
        // the vehicle applies the saved paint again.
        bed.Paint(2).Color = Color.Green;
        bed.Garage.OnClickVehicleBtn(2);
        Assert.Equal(Color.Blue, bed.Paint(2).Color);
    }

    /// <summary>
    /// Pointer rows count from the bottom here. The palette is two rows high, so pointer row 1
    /// reads 1 - 2 = -1, which wraps to row 1, and row 0 reads -2, which wraps to row 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 1, 3, 1)]
    [InlineData(2, 0, 2, 0)]
    public void The_palette_reads_the_pixel_under_the_pointer(int pointerColumn, int pointerRow, int column, int row)
    {
        var palette = new Texture2D(4, 2) { FilterMode = FilterMode.Point };
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 2; y++)
            {
                // Each pixel gets its own colour, so an equal colour proves the right column and
                // row: (3, 1) becomes 0.75, 0.5, 0.5.
                palette.SetPixel(x, y, new Color(x / 4f, y / 2f, 0.5f));
            }
        }

        const int screenWidth = 1280;
        const int screenHeight = 720;
        var left = screenWidth - 4;
        var top = screenHeight - 2;
        Assert.Equal(palette.GetPixel(column, row), ColorPicker.PixelUnder(palette, left + pointerColumn, pointerRow, left, top, screenHeight));
    }

    /// <summary>
    /// showPicker is left unset. The pointer is 10 pixels from the right edge and 5 from the
    /// bottom, within the corner area of a 40 by 20 palette, so only the hidden state can stop the
    /// pick.
    /// </summary>
    [Fact]
    public void A_hidden_palette_picks_nothing()
    {
        using var game = new GameHost();
        var input = ScriptedInput.Install();
        var o = MenuObjects.Inactive("Picker");
        var picker = o.AddComponent<ColorPicker>();
        picker.colorPicker = ColorPicker.MakePalette(40, 20);
        o.SetActive(true);
        input.MoveMouse(Screen.Width - 10, Screen.Height - 5);
        input.PressMouse();
        game.Host.Step(2);
        Assert.False(picker.clickDown);
        Assert.Equal(Color.White, picker.setColor);
    }

    [Fact]
    public void A_saved_paint_that_is_not_a_colour_is_ignored_with_a_warning()
    {
        using var bed = new GarageBed(saved: s => s.SetString("Car1Paint", "teal"));
        bed.Garage.OnClickVehicleBtn(1);
        Assert.Contains(bed.Log.Warnings, w => w.Contains("Car1Paint"));
    }

    /// <summary>
    /// The expected shade is 0 when on and 1 when off, and 1 - shade gives the colour after the
    /// flip.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void A_colour_change_toggle_is_black_when_on_and_white_when_off_from_the_first_frame(bool on, float shade)
    {
        using var game = new GameHost();
        var canvas = UiFactory.CreateCanvas();
        var holder = MenuObjects.Inactive("Holder");
        holder.Transform.SetParent(canvas.Transform);
        var toggle = UiFactory.CreateToggle(holder.Transform, "Paint", "PAINT", isOn: on);
        var icon = UiFactory.CreateImage(toggle.Transform, "Icon");
        toggle.GameObject.AddComponent<ColorChangeButton>();
        // The holder wakes only now, with label, icon and component all in place, so the starting
        // colour has to come from the toggle's initial state and not from a change event.
        holder.SetActive(true);
        game.Host.Step();

        var label = toggle.Transform.GetChild(1).GameObject.GetComponent<Label>()!;
        Assert.Equal(new Color(shade, shade, shade), label.Color);
        Assert.Equal(new Color(shade, shade, shade), icon.Color);

        toggle.IsOn = !on;
        // No frame is stepped after the flip, so the colours must follow the change itself.
        Assert.Equal(new Color(1f - shade, 1f - shade, 1f - shade), label.Color);
        Assert.Equal(new Color(1f - shade, 1f - shade, 1f - shade), icon.Color);
    }

    /// <summary>
    /// Covers the same saved choices outside the garage: Apply reads the keys of vehicle 4 and puts
    /// them on a model made from content data. The paint is turned back into hex to compare it with
    /// the saved text.
    /// </summary>
    [Fact]
    public void The_chosen_rim_and_paint_reach_a_vehicle_built_from_the_content()
    {
        using var game = new GameHost();
        game.Settings.SetInt("Car4CarRims", 9);
        game.Settings.SetString("Car4Paint", "#3366CC");
        var data = SceneContent.Vehicles[4]!;

        var model = VehicleLook.BuildModel(data, null, "Gameplay truck");
        VehicleLook.Apply(model, 4);
        game.Host.Step();

        var wheels = model.GetComponent<WheelsManager>()!;
        Assert.Equal(VehicleLook.RimCount, wheels.rims.Length);
        Assert.Equal(new[] { 9 }, Shown(wheels));
        Assert.True(wheels.disk!.ActiveSelf);
        var paint = model.Transform.Find(VehicleLook.PaintObjectName)!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("#3366CC", VehicleLook.ToRgb(paint.SharedMaterial!.Color).ToString());
        Assert.True(paint.Mesh!.VertexCount > 0);

        // Only the rim on show is built; another is built when it is fitted, and replaces it.
        Assert.Equal(new[] { 9 }, Built(wheels));
        WheelsManager.rimIndex = 2;
        wheels.UpdateRims();
        Assert.Equal(new[] { 2 }, Shown(wheels));
        // Rim 9 stays built but hidden after the switch. The list is in index order, not in the
        // order of building.
        Assert.Equal(new[] { 2, 9 }, Built(wheels));
        Assert.True(wheels.rims[2]!.GetComponent<MeshRenderer>()!.Mesh!.VertexCount > 0);
        Assert.Same(model.Transform.Find("Rims"), wheels.rims[2]!.Transform.Parent);
    }

    /// <summary>
    /// A slot holding null fails the pattern, so rims not yet built count as not shown.
    /// </summary>
    static int[] Shown(WheelsManager wheels) => Enumerable.Range(0, wheels.rims.Length).Where(r => wheels.rims[r] is { ActiveSelf: true }).ToArray();

    /// <summary>
    /// Counts hidden rims too, which is how the tests tell a rim that was built from one on show.
    /// </summary>
    static int[] Built(WheelsManager wheels) => Enumerable.Range(0, wheels.rims.Length).Where(r => wheels.rims[r] != null).ToArray();

    /// <summary>
    /// Checks the real scene's wiring. Rim 0 carries the fitted text in place of a price, and the
    /// counter reads 1 / 10 for vehicle index 0 because it counts from 1.
    /// </summary>
    [Fact]
    public void The_scene_garage_offers_fifteen_rims_with_their_prices_and_the_ten_vehicles_on_the_turntable()
    {
        using var menu = new MenuScene();
        menu.Click("GarageButton");
        menu.Click("RimsButton");

        var garage = menu.FindInPanel<VehiclesSelection>(MainSceneBuilder.GaragePanel);
        Assert.Equal(15, garage.rimsBtn.Length);
        Assert.Equal(MainSceneBuilder.RimPrices.Select((p, i) => i == 0 ? VehiclesSelection.FittedText : p.ToString()), garage.priceText.Select(l => l.Text));
        Assert.Equal(10, garage.vehicles.Length);
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 10).Where(i => garage.vehicles[i].vehicleModels!.ActiveSelf).ToArray());
        Assert.Equal("1 / 10", menu.Find<Label>("CarIndex").Text);
    }
}

/// <summary>The garage bed with a palette hooked to it (the picker must exist before the garage wakes).</summary>
public sealed class GarageBedOn : IDisposable
{
    readonly GameObject root;

    /// <summary>
    /// The root stays inactive while the picker and the vehicles are assigned, since activating it
    /// wakes the garage, which needs both. The step afterwards lets the first frame run before a
    /// test touches it.
    /// </summary>
    public GarageBedOn(GameHost game, ColorPicker picker)
    {
        root = MenuObjects.Inactive("Garage");
        Garage = root.AddComponent<VehiclesSelection>();
        Garage.paintPicker = picker;
        // Four vehicles, so only indexes 0 to 3 can be selected on this bed.
        Garage.vehicles = new VehicleComponents[4];
        for (var i = 0; i < 4; i++)
        {
            var model = new GameObject("Model" + i);
            var paint = new GameObject(VehicleLook.PaintObjectName, model.Transform).AddComponent<MeshRenderer>();
            // Each model gets a material of its own, so painting one vehicle cannot colour
            // another.
            paint.SharedMaterial = new Material(Color.White);
            Garage.vehicles[i] = new VehicleComponents { vehicleModels = model, carName = "T" + i, weight = 1, hoursePower = 1, CartopSpeed = 1 };
        }

        root.SetActive(true);
        game.Host.Step();
    }

    public VehiclesSelection Garage { get; }

    /// <summary>
    /// Returns the live material, so a test can write to its colour as well as read it.
    /// </summary>
    public Material Paint(int vehicle) => Garage.vehicles[vehicle].vehicleModels!.Transform.Find(VehicleLook.PaintObjectName)!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;

    public void Dispose() => EngineObject.Destroy(root);
}

/// <summary>
/// Checks the look a vehicle takes onto the road, which ForRoad delivers in two parts: vehicle data
/// with the saved paint in it, and a callback that adds rims and discs once the object has been
/// built.
/// </summary>
public sealed class RoadLookTests
{
    [Theory]
    [InlineData(null, null, 0, false)]
    [InlineData(9, "#3366CC", 9, true)]
    [InlineData(3, null, 3, false)]
    public void A_vehicle_for_the_road_carries_its_saved_paint_and_rim_on_every_wheel(int? savedRim, string? savedPaint, int rim, bool disc)
    {
        using var game = new GameHost();
        // A null case leaves the key unset, which is how the defaults are tested: rim 0 and the
        // vehicle's own paint.
        if (savedRim is { } r)
        {
            game.Settings.SetInt("Car2CarRims", r);
        }

        if (savedPaint != null)
        {
            game.Settings.SetString("Car2Paint", savedPaint);
        }

        var data = SceneContent.Vehicles[2]!;
        var painted = VehicleLook.ForRoad(data, 2, out var decorate);
        var root = new GameObject("Built");
        for (var i = 0; i < data.Model.Wheels.Mounts.Count; i++)
        {
            // The callback works on wheels found under the root, so one is made for each mount
            // before it runs.
            new GameObject("Wheel " + i, root.Transform);
        }

        decorate(root);

        // Only the first paint entry takes the saved colour; the others must come through
        // unchanged.
        Assert.Equal(savedPaint ?? data.Model.Paint[0].ToString(), painted.Model.Paint[0].ToString());
        Assert.Equal(data.Model.Paint.Skip(1), painted.Model.Paint.Skip(1));
        for (var i = 0; i < data.Model.Wheels.Mounts.Count; i++)
        {
            var wheel = root.Transform.Find("Wheel " + i)!;
            Assert.NotNull(wheel.Find("Rim"));
            // Rim 9 brings a disc, while rims 0 and 3 do not, the same split as in the garage.
            Assert.Equal(disc, wheel.Find("Disk") != null);
        }

        Assert.Equal(rim, VehicleLook.SavedRim(2));
    }
}
