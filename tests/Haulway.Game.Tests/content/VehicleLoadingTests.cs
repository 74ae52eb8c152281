/*
 * Checks how VehicleCatalog reads a vehicles file: what a good one yields and how a bad one is
 * refused. Most cases start from the small document of ContentFixtures, with two vehicles and a
 * trailer, change its JSON in place through the V, Part and Mount helpers and parse the result. A
 * refusal must be a ContentException that names the file and the field. TempFolder supplies a real
 * folder for the case where the file is absent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Haulway.Game.Content;

namespace Haulway.Game.Tests.Content;

public class VehicleLoadingTests
{
    [Fact]
    public void A_well_formed_vehicles_file_loads_with_its_fields()
    {
        var catalog = ContentFixtures.ParseVehicles(ContentFixtures.Vehicles());

        Assert.Equal(2, catalog.Count);
        var alpha = catalog[0];
        Assert.Equal("Alpha", alpha.Name);
        Assert.Equal(WheelDrive.Rear, alpha.Drive);
        Assert.Equal("Rear-Wheel Drive", alpha.DriveLine);
        Assert.Equal([80, 70, 90], alpha.Attributes.ToArray());
        Assert.Equal(3.0f, alpha.Tuning.Wheelbase);
        Assert.Equal(PartShape.Wedge, alpha.Model.Parts[2].Shape);
        Assert.Equal(LampKind.Head, alpha.Model.Parts[1].Lamp);
        // A part's colour is either a fixed #RRGGBB value or a reference to one of the model's
        // paint slots, so it becomes an Rgb only once resolved against that model's paint.
        Assert.Equal(new Rgb(0xf2, 0xf2, 0xf2), alpha.Model.Parts[2].Colour.Resolve(alpha.Model.Paint));
        Assert.Equal(new Rgb(0xff, 0xf4, 0xd6), alpha.Model.Parts[1].Colour.Resolve(alpha.Model.Paint));
        Assert.Equal(5000, catalog[1].Price);
        Assert.Equal("Tanker", catalog.Trailer.Name);
        Assert.Equal(7.4f, catalog.Trailer.Length, 3);
    }

    /// <summary>
    /// Whether a wheel steers decides which axle it belongs to: front drive turns the steered
    /// wheels, rear drive the fixed ones, and all-wheel drive both.
    /// </summary>
    [Theory]
    [InlineData(WheelDrive.Front, true, true)]
    [InlineData(WheelDrive.Front, false, false)]
    [InlineData(WheelDrive.Rear, true, false)]
    [InlineData(WheelDrive.Rear, false, true)]
    [InlineData(WheelDrive.All, true, true)]
    [InlineData(WheelDrive.All, false, true)]
    public void The_drive_type_picks_the_driven_wheels(WheelDrive drive, bool steers, bool driven)
    {
        // The with expression copies the loaded vehicle and swaps only its drive, so the mount's
        // steering flag is all that varies besides.
        var vehicle = ContentFixtures.ParseVehicles(ContentFixtures.Vehicles())[0] with { Drive = drive };

        Assert.Equal(driven, vehicle.IsDriven(new WheelMount(Vector3.Zero, steers)));
    }

    /// <summary>
    /// Each row holds a label, one edit and the start of the message it must cause. Loading stops
    /// at one error, so an edit must not trip an earlier check. In the row for a wheel without its
    /// pair, mount 1 moves out to 0.9 m, yet mount 0 is named, as it is the one found without a
    /// partner. Names are compared without regard to case, so "alpha" clashes with "Alpha".
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadVehicles() => new()
    {
        { "negative price", v => V(v, 1)["price"] = -5, "vehicles[1].price: must be at least 0, got -5" },
        { "first vehicle not free", v => V(v, 0)["price"] = 100, "vehicles[0].price: the first vehicle is owned from the start and must cost 0, got 100" },
        { "duplicate names", v => V(v, 1)["name"] = "alpha", "vehicles[1].name: \"alpha\" is already the name of vehicles[0]" },
        { "missing tuning", v => V(v, 1).Remove("tuning"), "vehicles[1].tuning: missing" },
        { "weight as text", v => V(v, 0)["massKg"] = "heavy", "vehicles[0].massKg: expected a whole number, got \"heavy\"" },
        { "weight with a fraction", v => V(v, 0)["massKg"] = 1650.5, "vehicles[0].massKg: expected a whole number, got 1650.5" },
        { "zero power", v => V(v, 0)["horsePower"] = 0, "vehicles[0].horsePower: must be at least 1, got 0" },
        { "attribute bar over 100", v => V(v, 0)["attributes"]!["brake"] = 120, "vehicles[0].attributes.brake: must be from 0 to 100, got 120" },
        { "unknown drive type", v => V(v, 0)["drive"] = "left", "vehicles[0].drive: expected one of \"front\", \"rear\", \"all\", got \"left\"" },
        { "steering lock out of range", v => V(v, 0)["tuning"]!["steeringLockDeg"] = 75, "vehicles[0].tuning.steeringLockDeg: must be from 1 to 60, got 75" },
        { "hitch of two numbers", v => V(v, 0)["hitch"] = new JsonArray(0, 1), "vehicles[0].hitch: expected 3 numbers" },
        { "paint slot that does not exist", v => Part(v, 0, 0)["colour"] = "paint3", "vehicles[0].model.parts[0].colour: paint slot 3 does not exist (the model has 2)" },
        { "paint slot that is not a number", v => Part(v, 0, 0)["colour"] = "paintbody", "vehicles[0].model.parts[0].colour: expected a colour \"#RRGGBB\" or a paint slot" },
        { "colour of five digits", v => Part(v, 0, 1)["colour"] = "#12345", "vehicles[0].model.parts[1].colour: expected a colour \"#RRGGBB\", got \"#12345\"" },
        { "unknown shape", v => Part(v, 0, 1)["shape"] = "sphere", "vehicles[0].model.parts[1].shape: expected one of \"box\", \"cylinder\", \"wedge\", got \"sphere\"" },
        { "part of no size", v => Part(v, 0, 1)["size"] = ContentFixtures.Vec(new Vector3(0.3f, 0f, 0.05f)), "vehicles[0].model.parts[1].size: every size must be greater than 0" },
        { "no parts", v => V(v, 0)["model"]!["parts"] = new JsonArray(), "vehicles[0].model.parts: must not be empty" },
        { "wheelbase that disagrees with the wheels", v => V(v, 1)["tuning"]!["wheelbase"] = 3.5, "vehicles[1].model.wheels.mounts: the wheels are 3 m from the front axle to the middle of the rear axles, but tuning.wheelbase is 3.5" },
        { "track that disagrees with the wheels", v => V(v, 1)["tuning"]!["trackWidth"] = 1.9, "vehicles[1].model.wheels.mounts: the wheels are 1.6 m apart side to side, but tuning.trackWidth is 1.9" },
        { "wheel without its pair", v => Mount(v, 0, 1)["position"] = ContentFixtures.Vec(new Vector3(0.9f, 0.4f, -1.5f)), "vehicles[0].model.wheels.mounts[0].position: has no matching wheel on the other side" },
        { "wheel off the ground", v => Mount(v, 0, 3)["position"] = ContentFixtures.Vec(new Vector3(0.8f, 0.6f, 1.5f)), "vehicles[0].model.wheels.mounts[3].position: the wheel centre must be at the wheel radius (0.4 m) above the ground, got 0.6" },
        { "no steered wheels", v => { foreach (var i in new[] { 0, 1 }) { Mount(v, 0, i).Remove("steers"); } }, "vehicles[0].model.wheels.mounts: expected steered front wheels and fixed rear wheels" },
        { "no vehicles", v => v["vehicles"] = new JsonArray(), "vehicles: must not be empty" },
        { "missing trailer", v => v.Remove("trailer"), "trailer: missing" },
        { "steering trailer", v => v["trailer"]!["model"]!["wheels"]!["mounts"]![0]!["steers"] = true, "trailer.model.wheels.mounts[0].steers: a trailer's wheels do not steer" },
        { "kingpin off the trailer's origin", v => v["trailer"]!["kingpin"] = ContentFixtures.Vec(new Vector3(0f, 1.15f, 0.5f)), "trailer.kingpin: must lie straight above the trailer's origin" },
        { "misspelt field", v => V(v, 0)["topSpeed"] = 150, "vehicles[0].topSpeed: unknown field" },
        { "a tanker the file does not hold", v => V(v, 1)["tanker"] = "Mini", "vehicles[1].tanker: no tanker is named \"Mini\" (the trailer and the tankers are \"Tanker\")" },
        { "a tanker of the trailer's name", v => v["tankers"] = new JsonArray(v["trailer"]!.DeepClone()), "tankers[0].name: \"Tanker\" is already the name of another tanker" },
        { "a damaged tanker", v => v["tankers"] = new JsonArray(v["trailer"]!.DeepClone().AsObject().Also(t => { t["name"] = "Mini"; t.Remove("kingpin"); })), "tankers[0].kingpin: missing" },
    };

    [Fact]
    public void A_vehicle_that_names_a_tanker_tows_it_and_one_that_names_none_tows_the_trailer()
    {
        var doc = ContentFixtures.Vehicles();
        // The clone is needed because a JsonNode can have only one parent, and the trailer must
        // stay where it is. It also brings every field a tanker requires.
        var mini = doc["trailer"]!.DeepClone().AsObject();
        mini["name"] = "Mini";
        mini["massKg"] = 700;
        doc["tankers"] = new JsonArray(mini);
        // Written in lower case on purpose: the lookup must still find "Mini".
        V(doc, 1)["tanker"] = "mini";

        var catalog = ContentFixtures.ParseVehicles(doc);

        // Null means the vehicle names no tanker and falls back to the catalog's trailer.
        Assert.Null(catalog[0].Tanker);
        Assert.Equal("Mini", catalog[1].Tanker!.Name);
        Assert.Equal(700, catalog[1].Tanker!.MassKg);
        Assert.Equal("Tanker", catalog.Trailer.Name);
    }

    [Theory]
    [MemberData(nameof(BadVehicles))]
    public void A_malformed_vehicles_file_names_the_file_and_the_field(string fault, Action<JsonObject> breakIt, string expected)
    {
        var vehicles = ContentFixtures.Vehicles();
        breakIt(vehicles);

        // Throws accepts this exact exception type only, so a JSON or cast error that slips out of
        // the parser fails the test.
        var error = Assert.Throws<ContentException>(() => ContentFixtures.ParseVehicles(vehicles));

        // Only the start is compared, which pins the file, the field's path and the complaint
        // while leaving the message free to say more.
        Assert.True(error.Message.StartsWith(ContentFixtures.VehiclesFile + ": " + expected, StringComparison.Ordinal), $"{fault}: {error.Message}");
    }

    [Fact]
    public void A_missing_vehicles_file_is_named()
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ContentException>(() => VehicleCatalog.Load(folder.Path));

        // The whole message is compared here: it gives the path relative to the content root,
        // without the temporary folder.
        Assert.Equal("content/vehicles.json: file not found", error.Message);
    }

    /// <summary>
    /// This and the two helpers below return the live node, so edits go straight into the document.
    /// A wrong name or index fails at once with an exception.
    /// </summary>
    static JsonObject V(JsonObject doc, int index) => doc["vehicles"]![index]!.AsObject();

    static JsonObject Part(JsonObject doc, int vehicle, int part) => V(doc, vehicle)["model"]!["parts"]![part]!.AsObject();

    static JsonObject Mount(JsonObject doc, int vehicle, int mount) => V(doc, vehicle)["model"]!["wheels"]!["mounts"]![mount]!.AsObject();
}

/// <summary>A fresh folder under the system's temporary folder, removed again on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        // System.IO.Path is spelled out because the Path property hides the class name here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "haulway-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Creates any folders in between, overwrites an existing file and returns the full path. The
    /// path must be relative: Path.Combine drops the folder when its second part is rooted, and the
    /// file would then land outside it and survive Dispose.
    /// </summary>
    public string Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// Removes the contents too. It throws if the folder is already gone, or on Windows if a file
    /// in it is still open, so close files first and dispose once.
    /// </summary>
    public void Dispose() => Directory.Delete(Path, recursive: true);
}
