/*
 * Turns the vehicles file into typed records, and decides which problems cost one slot, which
 * belong to no slot, and which end the whole load. Load and Parse are strict, LoadEach and
 * ParseEach lenient, and all four run through ParseEach. It reads the shared trailer first, then
 * the tankers, then the vehicles, because a vehicle names its tanker and that name must already be
 * resolvable. The Read methods build records from nodes, and the Check methods then compare a
 * model's wheels with its tuning. A check reports by throwing, and the nearest per-item catch
 * turns the throw into a recorded problem.
 */
using System.Globalization;
using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>
/// The garage's vehicles and the tankers they tow, from content/vehicles.json. Loading checks every field,
/// distinct names, a free first vehicle, that each model's wheels agree with its tuning and that a vehicle's
/// tanker is one of the file's; anything wrong throws a <see cref="ContentException"/> naming the file and field.
/// </summary>
public sealed class VehicleCatalog
{
    /// <summary>How far a wheel may sit from where the tuning puts it, in metres.</summary>
    const float WheelTolerance = 0.02f;

    /// <summary>
    /// Private, so a catalog is built through Parse, after RequireAll has accepted the slots.
    /// </summary>
    VehicleCatalog(IReadOnlyList<VehicleData> vehicles, TrailerData trailer)
    {
        Vehicles = vehicles;
        Trailer = trailer;
    }

    /// <summary>The vehicles in garage order.</summary>
    public IReadOnlyList<VehicleData> Vehicles { get; }

    /// <summary>The full semi-trailer: what a vehicle that names no tanker of its own tows.</summary>
    public TrailerData Trailer { get; }

    public int Count => Vehicles.Count;

    /// <summary>The catalog as slots that all hold their record.</summary>
    public ContentSlots<VehicleData> AsSlots() => new(Vehicles, new ContentException?[Vehicles.Count], []);

    public VehicleData this[int index] => Vehicles[index];

    /// <summary>Loads content/vehicles.json; throws the first problem of any vehicle or of the trailer.</summary>
    public static VehicleCatalog Load(string contentRoot)
    {
        var file = ContentPaths.VehiclesFile(contentRoot);
        return Parse(ContentPaths.ReadText(contentRoot, file), ContentPaths.DisplayName(contentRoot, file));
    }

    /// <summary>Reads and checks the text of a vehicles file; throws the first problem; <paramref name="file"/> is the name used in messages.</summary>
    public static VehicleCatalog Parse(string json, string file)
    {
        var vehicles = ParseEach(json, file, out var trailer);
        var all = vehicles.RequireAll();
        // The null-forgiving mark relies on RequireAll also throwing for problems of no slot:
        // ParseEach leaves the trailer null only when it has added the trailer's problem to that
        // list.
        return new VehicleCatalog(all, trailer!);
    }

    /// <summary>
    /// Loads content/vehicles.json checking each vehicle on its own: a damaged vehicle (or a second one of a
    /// name) leaves its slot empty with the problem and the others load. A damaged trailer is a problem of no
    /// slot and <paramref name="trailer"/> is null; a missing or unreadable file leaves no slots at all.
    /// </summary>
    public static ContentSlots<VehicleData> LoadEach(string contentRoot, out TrailerData? trailer)
    {
        var file = ContentPaths.VehiclesFile(contentRoot);
        var name = ContentPaths.DisplayName(contentRoot, file);
        try
        {
            // Failures of the file as a whole, such as an empty vehicles list, come out of
            // ParseEach as exceptions and end in the catch below, which must set trailer itself.
            // Problems ParseEach had gathered before such a throw are not returned.
            return ParseEach(ContentPaths.ReadText(contentRoot, file), name, out trailer);
        }
        catch (ContentException e)
        {
            trailer = null;
            return new ContentSlots<VehicleData>([], [], [e]);
        }
    }

    /// <summary><see cref="LoadEach"/> on the text of a vehicles file; throws only when the file as a whole is unusable.</summary>
    public static ContentSlots<VehicleData> ParseEach(string json, string file, out TrailerData? trailer)
    {
        var root = ContentJson.Parse(json, file, out var document);
        // The nodes are read while the document is open, so everything returned from this block
        // must be finished records and not nodes.
        using (document)
        {
            // Problems that belong to no vehicle: an unknown top-level field, a damaged trailer or
            // a damaged tanker.
            var others = new List<ContentException>();
            trailer = null;
            try
            {
                // An unknown top-level field is recorded and not rethrown, so a stray key does not
                // empty the garage here, while Parse can still refuse the file through RequireAll.
                root.AllowOnly("vehicles", "trailer", "tankers");
            }
            catch (ContentException e)
            {
                others.Add(e);
            }

            try
            {
                // The filter catches what ContentException.From can express as a content problem
                // for this file; when it gives null the exception passes on up.
                trailer = ReadTrailer(root.Field("trailer"));
            }
            catch (Exception e) when (ContentException.From(e, file) is { } problem)
            {
                others.Add(problem);
            }

            // Runs after the trailer is read, because the trailer is itself one of the names a
            // vehicle may give. It is outside any try here, so a failure of the list as a whole,
            // not of one tanker, ends the load.
            var tankers = ReadTankers(root, trailer, file, others, out var tankersWhole);

            var list = root.Field("vehicles");
            if (list.CountAtMost(ContentLimits.MaxVehicles, "ContentLimits.MaxVehicles") == 0)
            {
                throw list.Error("must not be empty");
            }

            // The two lists run in parallel: each pass of the loop adds one entry to both, either
            // a vehicle with a null problem or null with a problem. Index i therefore stays the
            // vehicle's place in the file, which is its garage index, even when earlier vehicles
            // are damaged.
            var vehicles = new List<VehicleData?>(list.Count);
            var problems = new List<ContentException?>(list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                var item = list.Item(i);
                try
                {
                    var vehicle = ReadVehicle(item);
                    if (item.OptionalField("tanker") is { } tankerNode)
                    {
                        var name = tankerNode.Text();
                        var tanker = tankers.Find(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));
                        // An unknown name is the vehicle's fault only if all tankers loaded. If
                        // the tanker it names was damaged, the vehicle still loads with Tanker
                        // null, which stands for the full semi-trailer.
                        if (tanker == null && tankersWhole)
                        {
                            throw tankerNode.Error($"no tanker is named \"{name}\" (the trailer and the tankers are {string.Join(", ", tankers.ConvertAll(t => $"\"{t.Name}\""))})");
                        }

                        vehicle = vehicle with { Tanker = tanker };
                    }

                    // The earlier vehicle keeps the name and the later one loses its slot. Damaged
                    // vehicles are null and skipped, so if vehicles[0] failed to load, vehicles[1]
                    // may carry the same name and still load.
                    for (var j = 0; j < i; j++)
                    {
                        if (vehicles[j] is { } earlier && string.Equals(vehicle.Name, earlier.Name, StringComparison.OrdinalIgnoreCase))
                        {
                            throw item.Field("name").Error($"\"{vehicle.Name}\" is already the name of vehicles[{j}]");
                        }
                    }

                    // Goes by place in the file, not by the first vehicle that loaded: if vehicle
                    // 0 is damaged, vehicle 1 keeps its price and is not required to be free.
                    if (i == 0 && vehicle.Price != 0)
                    {
                        throw item.Field("price").Error($"the first vehicle is owned from the start and must cost 0, got {vehicle.Price}");
                    }

                    // Both adds come after the last check, so a throw above leaves neither list
                    // touched and the catch can add its own pair.
                    vehicles.Add(vehicle);
                    problems.Add(null);
                }
                catch (Exception e) when (ContentException.From(e, file) is { } problem)
                {
                    vehicles.Add(null);
                    problems.Add(problem);
                }
            }

            return new ContentSlots<VehicleData>(vehicles, problems, others);
        }
    }

    /// <summary>
    /// The trailer and the optional <c>tankers</c>, each name once; a damaged tanker is a problem of no slot
    /// and <paramref name="whole"/> is false, so a vehicle naming it is not blamed for it.
    /// </summary>
    static List<TrailerData> ReadTankers(ContentNode root, TrailerData? trailer, string file, List<ContentException> others, out bool whole)
    {
        var tankers = new List<TrailerData>();
        // A damaged trailer already makes the set incomplete, since a vehicle may name the trailer
        // as its tanker.
        whole = trailer != null;
        if (trailer != null)
        {
            tankers.Add(trailer);
        }

        if (root.OptionalField("tankers") is not { } list)
        {
            return tankers;
        }

        var count = list.CountAtMost(ContentLimits.MaxVehicles, "ContentLimits.MaxVehicles");
        for (var i = 0; i < count; i++)
        {
            var item = list.Item(i);
            try
            {
                var tanker = ReadTrailer(item);
                // The trailer was put in the list first, so a tanker that repeats the trailer's
                // name, in any letter case, is refused here too.
                if (tankers.Exists(t => string.Equals(t.Name, tanker.Name, StringComparison.OrdinalIgnoreCase)))
                {
                    throw item.Field("name").Error($"\"{tanker.Name}\" is already the name of another tanker");
                }

                tankers.Add(tanker);
            }
            catch (Exception e) when (ContentException.From(e, file) is { } problem)
            {
                others.Add(problem);
                // A duplicate counts as damage as well, so from here on an unmatched tanker name
                // is not held against a vehicle.
                whole = false;
            }
        }

        return tankers;
    }

    /// <summary>
    /// Builds one vehicle without its tanker: the "tanker" field is allowed here, but ParseEach
    /// resolves it because that needs the list of tankers.
    /// </summary>
    static VehicleData ReadVehicle(ContentNode node)
    {
        node.AllowOnly("name", "type", "drive", "massKg", "horsePower", "topSpeedKmh", "price", "attributes", "tuning", "hitch", "tanker", "model");
        var tuning = ReadTuning(node.Field("tuning"));
        var modelNode = node.Field("model");
        var model = ReadModel(modelNode);
        // Tuning and model must both be read first, as the checks compare them. The mounts node
        // goes along so that an error can name the exact wheel in the file.
        CheckWheels(modelNode.Field("wheels").Field("mounts"), model.Wheels, tuning.WheelRadius, trailer: false);
        CheckAxles(modelNode.Field("wheels").Field("mounts"), model.Wheels, tuning);
        // Arguments are positional, and mass, power, top speed and price are four ints in a row:
        // swapping two would still compile and put the values in the wrong fields.
        return new VehicleData(
            node.Field("name").Text(),
            node.Field("type").Text(),
            node.Field("drive").Word(("front", WheelDrive.Front), ("rear", WheelDrive.Rear), ("all", WheelDrive.All)),
            node.Field("massKg").IntInRange(1, int.MaxValue),
            node.Field("horsePower").IntInRange(1, int.MaxValue),
            node.Field("topSpeedKmh").IntInRange(1, int.MaxValue),
            node.Field("price").IntInRange(0, int.MaxValue),
            ReadAttributes(node.Field("attributes")),
            tuning,
            node.Field("hitch").Vec3(),
            model);
    }

    static VehicleAttributes ReadAttributes(ContentNode node)
    {
        node.AllowOnly("speed", "brake", "handling");
        return new VehicleAttributes(
            node.Field("speed").IntInRange(0, 100),
            node.Field("brake").IntInRange(0, 100),
            node.Field("handling").IntInRange(0, 100));
    }

    static VehicleTuning ReadTuning(ContentNode node)
    {
        node.AllowOnly(
            "wheelbase", "trackWidth", "wheelRadius", "suspensionRestLength", "suspensionStiffness",
            "suspensionDamping", "centreOfMassHeight", "steeringLockDeg", "brakeDeceleration");
        // Nine floats passed by position, so the order here must match the VehicleTuning
        // parameters; the compiler cannot notice a swap.
        return new VehicleTuning(
            node.Field("wheelbase").Positive(),
            node.Field("trackWidth").Positive(),
            node.Field("wheelRadius").Positive(),
            node.Field("suspensionRestLength").Positive(),
            node.Field("suspensionStiffness").Positive(),
            node.Field("suspensionDamping").Positive(),
            node.Field("centreOfMassHeight").Positive(),
            node.Field("steeringLockDeg").InRange(1f, 60f),
            node.Field("brakeDeceleration").Positive());
    }

    /// <summary>
    /// Serves both the shared trailer and each entry of tankers, so the two have the same fields
    /// and rules.
    /// </summary>
    static TrailerData ReadTrailer(ContentNode node)
    {
        node.AllowOnly("name", "massKg", "kingpin", "tuning", "model");
        var kingpinNode = node.Field("kingpin");
        var kingpin = kingpinNode.Vec3();
        // The trailer's local space has its origin on the ground under the kingpin, so x and z may
        // differ from 0 by no more than a millimetre. A kingpin at (0, 1.2, 0) passes, while (0,
        // 1.2, 0.01) or a height of 0 throws.
        if (MathF.Abs(kingpin.X) > 0.001f || MathF.Abs(kingpin.Z) > 0.001f || kingpin.Y <= 0f)
        {
            throw kingpinNode.Error("must lie straight above the trailer's origin: x and z 0, y above 0");
        }

        var tuningNode = node.Field("tuning");
        tuningNode.AllowOnly("wheelRadius", "suspensionRestLength", "suspensionStiffness", "suspensionDamping", "centreOfMassHeight");
        var tuning = new TrailerTuning(
            tuningNode.Field("wheelRadius").Positive(),
            tuningNode.Field("suspensionRestLength").Positive(),
            tuningNode.Field("suspensionStiffness").Positive(),
            tuningNode.Field("suspensionDamping").Positive(),
            tuningNode.Field("centreOfMassHeight").Positive());
        var modelNode = node.Field("model");
        var model = ReadModel(modelNode);
        // CheckAxles is not called for a trailer: its tuning has no wheelbase or track width to
        // compare, and its wheels may not steer.
        CheckWheels(modelNode.Field("wheels").Field("mounts"), model.Wheels, tuning.WheelRadius, trailer: true);
        return new TrailerData(node.Field("name").Text(), node.Field("massKg").IntInRange(1, int.MaxValue), kingpin, tuning, model);
    }

    static VehicleModel ReadModel(ContentNode node)
    {
        node.AllowOnly("paint", "parts", "wheels");
        var paintNode = node.Field("paint");
        // Slot 0 is the body colour a repaint changes, so a model needs at least one paint colour.
        if (paintNode.Count == 0)
        {
            throw paintNode.Error("expected at least 1 paint colour");
        }

        var paint = paintNode.List(static n => n.Colour());
        var partsNode = node.Field("parts");
        if (partsNode.CountAtMost(ContentLimits.MaxModelParts, "ContentLimits.MaxModelParts") == 0)
        {
            throw partsNode.Error("must not be empty");
        }

        // Paint is read before the parts because the number of slots decides which "paintN"
        // references are valid.
        var parts = partsNode.List(n => ReadPart(n, paint.Count));

        var wheelsNode = node.Field("wheels");
        wheelsNode.AllowOnly("width", "tyre", "rim", "mounts");
        // Called for its limit check alone, with the count unused; too few wheels is left to
        // CheckWheels, whose minimum depends on whether this is a trailer.
        wheelsNode.Field("mounts").CountAtMost(ContentLimits.MaxModelParts, "ContentLimits.MaxModelParts");
        var mounts = wheelsNode.Field("mounts").List(static n =>
        {
            n.AllowOnly("position", "steers");
            // A mount without "steers" is a fixed wheel.
            return new WheelMount(n.Field("position").Vec3(), n.OptionalField("steers")?.Bool() ?? false);
        });
        var wheels = new WheelSet(mounts, wheelsNode.Field("width").Positive(), wheelsNode.Field("tyre").Colour(), wheelsNode.Field("rim").Colour());
        return new VehicleModel(paint, parts, wheels);
    }

    static ModelPart ReadPart(ContentNode node, int paintSlots)
    {
        node.AllowOnly("name", "shape", "size", "offset", "rotation", "colour", "axis", "lamp");
        // Optional fields fall back to no rotation, the Z axis and no lamp, so a plain box needs
        // just a name, shape, size, offset and colour.
        return new ModelPart(
            node.Field("name").Text(),
            node.Field("shape").Word(("box", PartShape.Box), ("cylinder", PartShape.Cylinder), ("wedge", PartShape.Wedge)),
            node.Field("size").PositiveSize(),
            node.Field("offset").Vec3(),
            node.OptionalField("rotation")?.Vec3() ?? Vector3.Zero,
            ReadPartColour(node.Field("colour"), paintSlots),
            node.OptionalField("axis")?.Word(("x", MoveAxis.X), ("y", MoveAxis.Y), ("z", MoveAxis.Z)) ?? MoveAxis.Z,
            node.OptionalField("lamp")?.Word(("head", LampKind.Head), ("tail", LampKind.Tail)) ?? LampKind.None);
    }

    /// <summary>"#RRGGBB" or "paint0", "paint1", ... for a paint slot.</summary>
    static PartColour ReadPartColour(ContentNode node, int paintSlots)
    {
        // A paint reference is a word, not a colour; anything else must be a colour.
        var text = node.OptionalText();
        if (text != null && text.StartsWith("paint", StringComparison.Ordinal))
        {
            // NumberStyles.None takes digits alone, so "paint", "paint-1" and "paint 1" fail here,
            // as does a number too large for an int. The slot is therefore never negative and
            // needs only the upper check below: with 2 paint colours, "paint1" passes and "paint2"
            // throws.
            if (!int.TryParse(text.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var slot))
            {
                throw node.Error($"expected a colour \"#RRGGBB\" or a paint slot \"paint0\" to \"paint{paintSlots - 1}\", got \"{text}\"");
            }

            if (slot >= paintSlots)
            {
                throw node.Error($"paint slot {slot} does not exist (the model has {paintSlots})");
            }

            return PartColour.Slot(slot);
        }

        return PartColour.Of(node.Colour());
    }

    /// <summary>Wheels sit at the wheel radius above the ground, in left-right pairs.</summary>
    static void CheckWheels(ContentNode mountsNode, WheelSet wheels, float radius, bool trailer)
    {
        var mounts = wheels.Mounts;
        if (mounts.Count < (trailer ? 2 : 4))
        {
            throw mountsNode.Error($"expected at least {(trailer ? 2 : 4)} wheels");
        }

        for (var i = 0; i < mounts.Count; i++)
        {
            var p = mounts[i].Position;
            var item = mountsNode.Item(i);
            // With a radius of 0.4 m, a wheel centre at 0.41 m passes and one at 0.43 m throws.
            if (MathF.Abs(p.Y - radius) > WheelTolerance)
            {
                throw item.Field("position").Error($"the wheel centre must be at the wheel radius ({ContentNodeChecks.Format(radius)} m) above the ground, got {ContentNodeChecks.Format(p.Y)}");
            }

            if (trailer && mounts[i].Steers)
            {
                throw item.Field("steers").Error("a trailer's wheels do not steer");
            }
        }

        // A wheel at (0.8, 0.4, -1.5) needs another within the tolerance of (-0.8, 0.4, -1.5) that
        // steers if it does.
        for (var i = 0; i < mounts.Count; i++)
        {
            var p = mounts[i].Position;
            var item = mountsNode.Item(i);
            var paired = false;
            foreach (var other in mounts)
            {
                // The loop also compares a wheel with itself. One on the centre line would be its
                // own mirror image, so the last condition demands that it sit clear of x = 0.
                paired |= other.Steers == mounts[i].Steers
                    && Vector3.Distance(other.Position, p with { X = -p.X }) <= WheelTolerance
                    && MathF.Abs(p.X) > WheelTolerance;
            }

            if (!paired)
            {
                throw item.Field("position").Error("has no matching wheel on the other side (same y and z, opposite x)");
            }
        }
    }

    /// <summary>The wheel positions must agree with the wheelbase and track width the controller is given.</summary>
    static void CheckAxles(ContentNode mountsNode, WheelSet wheels, VehicleTuning tuning)
    {
        float frontZ = 0f, rearZ = 0f, halfTrack = 0f;
        int front = 0, rear = 0;
        foreach (var mount in wheels.Mounts)
        {
            // Keeps the outermost wheel's distance, so with double wheels the track width is
            // measured between the outer ones.
            halfTrack = MathF.Max(halfTrack, MathF.Abs(mount.Position.X));
            if (mount.Steers)
            {
                frontZ += mount.Position.Z;
                front++;
            }
            else
            {
                rearZ += mount.Position.Z;
                rear++;
            }
        }

        // Must come before the divisions: a float 0/0 gives NaN, each comparison with NaN is
        // false, and the checks below would then pass without complaint.
        if (front == 0 || rear == 0)
        {
            throw mountsNode.Error("expected steered front wheels and fixed rear wheels");
        }

        frontZ /= front;
        rearZ /= rear;
        // The vehicle looks along -Z, so the front z is the smaller and the difference is
        // positive. With steered wheels at -1.8 and equal pairs of fixed wheels at 1.2 and 2.4,
        // the rear mean is 1.8 and the wheelbase 3.6. Steered wheels at the back would give a
        // negative value and fail against the positive tuning.
        var wheelbase = rearZ - frontZ;
        if (MathF.Abs(wheelbase - tuning.Wheelbase) > WheelTolerance)
        {
            throw mountsNode.Error($"the wheels are {ContentNodeChecks.Format(wheelbase)} m from the front axle to the middle of the rear axles, but tuning.wheelbase is {ContentNodeChecks.Format(tuning.Wheelbase)}");
        }

        // The right length is not enough, because local space has its origin under the middle of
        // the wheelbase. Axles at -1.7 and 1.9 also span 3.6 m, but their midpoint is 0.1 and they
        // are refused.
        if (MathF.Abs((frontZ + rearZ) / 2f) > WheelTolerance)
        {
            throw mountsNode.Error("the wheelbase must be centred on the origin (front and rear axle z equal and opposite)");
        }

        // The tolerance applies to the full width, so each side may be off by about half of it:
        // for a track width of 1.6, wheels at 0.805 pass and wheels at 0.82 throw.
        if (MathF.Abs((halfTrack * 2f) - tuning.TrackWidth) > WheelTolerance)
        {
            throw mountsNode.Error($"the wheels are {ContentNodeChecks.Format(halfTrack * 2f)} m apart side to side, but tuning.trackWidth is {ContentNodeChecks.Format(tuning.TrackWidth)}");
        }
    }
}
