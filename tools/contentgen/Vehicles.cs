// The garage's vehicles and the tanker trailer, built from primitives around shared measurements.
using System.Numerics;

/// <summary>
/// Fixed colours shared by the models. Parts in a vehicle's own colours pass "paint0" or "paint1"
/// instead, which go with the "paint" list written beside the parts.
/// </summary>
static class Colours
{
    public const string Glass = "#2b3b4c";
    public const string Trim = "#222222";
    public const string Chassis = "#2a2a2a";
    public const string Bumper = "#3b3b3b";
    public const string Chrome = "#c8ccd0";
    public const string Head = "#fff4d6";
    public const string Tail = "#d3212c";
    public const string Amber = "#f0a020";
    public const string Tyre = "#1c1c1c";
}

/// <summary>The parts of one model.</summary>
sealed class Parts
{
    /// <summary>
    /// Filled in the order the body methods draw, then placed as it stands under the model's
    /// "parts" key.
    /// </summary>
    public readonly List<object> List = new();

    public void Box(string name, Vector3 size, Vector3 at, string colour, string? lamp = null) =>
        List.Add(Part(name, "box", size, at, colour, null, lamp, null));

    public void Cylinder(string name, Vector3 size, Vector3 at, string axis, string colour) =>
        List.Add(Part(name, "cylinder", size, at, colour, axis, null, null));

    /// <summary>
    /// A yaw of exactly 0 becomes null, so Part leaves the rotation out of the JSON.
    /// </summary>
    public void Wedge(string name, Vector3 size, Vector3 at, string colour, float yaw = 0f) =>
        List.Add(Part(name, "wedge", size, at, colour, null, null, yaw == 0f ? null : new Vector3(0f, yaw, 0f)));

    /// <summary>A pair mirrored across the centre line, at ±x.</summary>
    public void Pair(string name, Vector3 size, Vector3 at, string colour, string? lamp = null)
    {
        // MathF.Abs makes the sign of at.X irrelevant: the part at negative x is added first, then
        // its twin. Both share one name, colour and lamp. An x of 0 would put two boxes in the
        // same place.
        Box(name, size, at with { X = -MathF.Abs(at.X) }, colour, lamp);
        Box(name, size, at with { X = MathF.Abs(at.X) }, colour, lamp);
    }

    /// <summary>
    /// Rotation, axis and lamp are added when given and left out otherwise, so no null values reach
    /// the JSON.
    /// </summary>
    static JObj Part(string name, string shape, Vector3 size, Vector3 at, string colour, string? axis, string? lamp, Vector3? rotation)
    {
        var o = new JObj { { "name", name }, { "shape", shape }, { "size", size }, { "offset", at } };
        if (rotation != null)
        {
            o.Add("rotation", rotation.Value);
        }

        if (axis != null)
        {
            o.Add("axis", axis);
        }

        o.Add("colour", colour);
        if (lamp != null)
        {
            o.Add("lamp", lamp);
        }

        return o;
    }
}

/// <summary>One vehicle's figures and measurements; the model is drawn around them.</summary>
sealed record Plan(
    string Name, string Type, string Drive, int Mass, int Power, int TopSpeed, int Price,
    int Speed, int Brake, int Handling,
    float Wheelbase, float Track, float Radius, float Rest, float Cog, float Lock, float BrakeDecel,
    bool Tandem, float HitchZ, string[] Paint, Action<Parts, Plan> Body)
{
    /// <summary>
    /// Z runs backwards along the vehicle, with 0 midway between the front axle and the rear axle
    /// (or the middle of the tandem pair). Thistle's 3.1 m wheelbase puts its axles at -1.55 and
    /// 1.55.
    /// </summary>
    public float FrontAxle => -Wheelbase / 2f;

    public float RearAxle => Wheelbase / 2f;

    /// <summary>
    /// Half the distance between the tandem axles, which sit this far before and behind RearAxle,
    /// 1.3 m apart. A tandem plan's wheel radius must stay below 0.65 or its tyres overlap; the
    /// largest here is 0.56.
    /// </summary>
    public const float TandemSpread = 0.65f;

    public float RearmostAxle => Tandem ? RearAxle + TandemSpread : RearAxle;

    /// <summary>
    /// Bodywork reaches 0.15 m past the wheel centres on each side, up to 2.5 m in all. Monolith's
    /// 2.2 m track lands exactly on that limit; a wider track would move the wheels out but not the
    /// body.
    /// </summary>
    public float Width => MathF.Min(Track + 0.3f, 2.5f);

    /// <summary>
    /// The coupling height shared by the hitch, the fifth wheel's top and the tankers' kingpin and
    /// frame. Changing it moves both sides of the coupling together, but the pickup bed and the
    /// flatbed deck, set from the wheel radius, stay where they are.
    /// </summary>
    public const float HitchHeight = 1.15f;

    /// <summary>
    /// Must agree with the mounts Wheels adds, since Vehicle divides the mass by it to size the
    /// springs.
    /// </summary>
    public int WheelCount => Tandem ? 6 : 4;
}

static class Vehicles
{
    public static JObj Build()
    {
        // The arguments go by position, with long runs of ints and floats, so two swapped figures
        // still compile. Check them against Plan: Thistle is 1650 kg, 150 horsepower, 155 km/h,
        // price 0, then 78, 80 and 86 for speed, brake and handling.
        var plans = new[]
        {
            new Plan("Thistle", "Light Pickup", "rear", 1650, 150, 155, 0, 78, 80, 86,
                3.1f, 1.62f, 0.38f, 0.32f, 0.75f, 38f, 8.0f, false, 1.62f, ["#c7352b", "#f2f2f2"], Pickup),
            new Plan("Bramble", "Crew-Cab Pickup", "all", 2150, 210, 165, 1500, 88, 78, 82,
                3.5f, 1.7f, 0.4f, 0.34f, 0.8f, 36f, 8.2f, false, 2.0f, ["#2f6db5", "#d8d8d8"], Pickup),
            new Plan("Cobble", "Utility Flatbed", "rear", 3400, 240, 140, 2500, 66, 72, 74,
                3.8f, 1.8f, 0.42f, 0.3f, 0.9f, 36f, 7.4f, false, 1.8f, ["#e0b21c", "#3a3a3a"], Flatbed),
            new Plan("Larch", "Cab-Over Light Truck", "front", 4200, 260, 130, 3200, 58, 70, 76,
                3.3f, 1.9f, 0.42f, 0.3f, 0.95f, 38f, 7.2f, false, 1.5f, ["#f4f4f0", "#2c8a57"], CabOver),
            new Plan("Quarry", "Work Tractor 6x4", "rear", 6800, 320, 120, 4000, 48, 64, 60,
                4.2f, 2.0f, 0.5f, 0.3f, 1.05f, 35f, 6.8f, true, 2.25f, ["#e5702a", "#2b2b2b"], LongNose),
            new Plan("Ironbark", "Expedition Truck 6x6", "all", 8200, 360, 115, 4800, 42, 62, 66,
                4.0f, 2.1f, 0.55f, 0.36f, 1.1f, 36f, 6.6f, true, 1.7f, ["#6b7a3c", "#d9cfa8"], Expedition),
            new Plan("Basalt", "City Tractor", "rear", 8400, 400, 125, 5600, 54, 70, 72,
                3.6f, 2.0f, 0.5f, 0.3f, 1.0f, 38f, 7.0f, false, 1.5f, ["#3c4650", "#c23a30"], CabOver),
            new Plan("Cinder", "Highway Tractor 6x4", "rear", 9000, 480, 130, 6500, 62, 66, 62,
                4.3f, 2.05f, 0.52f, 0.3f, 1.1f, 36f, 6.8f, true, 1.95f, ["#8f1d2c", "#c8ccd0"], Highway),
            new Plan("Bedrock", "Heavy Tractor 6x4", "rear", 10400, 560, 120, 7400, 52, 60, 56,
                4.5f, 2.1f, 0.55f, 0.3f, 1.15f, 35f, 6.4f, true, 2.4f, ["#1f3f6e", "#e8e8e8"], LongNose),
            new Plan("Monolith", "Heavy Tanker Tractor 6x6", "all", 12000, 650, 115, 8500, 46, 58, 54,
                4.6f, 2.2f, 0.56f, 0.32f, 1.2f, 34f, 6.2f, true, 2.38f, ["#d9d9d9", "#1d5a8c"], Monolith),
        };

        var vehicles = new List<object>();
        foreach (var plan in plans)
        {
            var vehicle = Vehicle(plan);
            // A null from TankerFor leaves the "tanker" key out, which stands for the full
            // trailer. Thistle (1650 kg) and Bramble (2150) get the small tanker, Cobble (3400)
            // and Larch (4200) the medium one, and Quarry (6800) and heavier none.
            if (TankerFor(plan) is { } tanker)
            {
                vehicle.Add("tanker", tanker);
            }

            vehicles.Add(vehicle);
        }

        return new JObj { { "vehicles", vehicles }, { "trailer", Trailer() }, { "tankers", new List<object> { SmallTanker(), MediumTanker() } } };
    }

    /// <summary>
    /// Used both for the vehicle's "tanker" value and for the tanker's own "name", so the reference
    /// and its target cannot drift apart.
    /// </summary>
    const string SmallTankerName = "Small Tanker", MediumTankerName = "Medium Tanker";

    /// <summary>
    /// The tanker a vehicle tows, by its weight class: the light pickups a small one, the light trucks
    /// a medium one, the tractors (null) the full semi-trailer.
    /// </summary>
    static string? TankerFor(Plan p) => p.Mass < 3000 ? SmallTankerName : p.Mass < 5000 ? MediumTankerName : null;

    static JObj Vehicle(Plan p)
    {
        // Springs sag about a third of their travel under the vehicle's weight; dampers at about 0.45 of critical.
        var perWheel = p.Mass / (float)p.WheelCount;
        // Worked for Thistle: 1650 / 4 = 412.5 kg per wheel, times 9.81 is 4047 N, over a sag of
        // 0.33 x 0.32 = 0.1056 m gives 38,320, rounded to 38300. Rest must be above zero.
        var stiffness = MathF.Round(perWheel * 9.81f / (0.33f * p.Rest) / 100f) * 100f;
        // Critical damping is 2 x sqrt(stiffness x mass), taken here from the rounded stiffness.
        // For Thistle 0.9 x sqrt(38300 x 412.5) is about 3577, rounded to 3580.
        var damping = MathF.Round(2f * 0.45f * MathF.Sqrt(stiffness * perWheel) / 10f) * 10f;

        var parts = new Parts();
        p.Body(parts, p);
        Lamps(parts, p);
        // The plate is 0.12 m thick and centred 0.06 m below the hitch height, so its top face
        // lies exactly at the coupling.
        parts.Box("fifthWheel", new Vector3(0.9f, 0.12f, 0.9f), new Vector3(0f, Plan.HitchHeight - 0.06f, p.HitchZ), Colours.Trim);
        var mountTop = Plan.HitchHeight - 0.12f;
        var chassisTop = p.Radius + 0.3f;
        // Fills the space between the frame's top and the plate's underside at 1.03 m: for Thistle
        // 1.03 - 0.68 = 0.35 m. The test drops a sliver, and also the negative height that a wheel
        // radius above 0.73 would give.
        if (mountTop - chassisTop > 0.02f)
        {
            parts.Box("fifthWheelMount", new Vector3(0.7f, mountTop - chassisTop, 0.7f), new Vector3(0f, (mountTop + chassisTop) / 2f, p.HitchZ), Colours.Chassis);
        }

        return new JObj
        {
            { "name", p.Name },
            { "type", p.Type },
            { "drive", p.Drive },
            { "massKg", p.Mass },
            { "horsePower", p.Power },
            { "topSpeedKmh", p.TopSpeed },
            { "price", p.Price },
            { "attributes", new JObj { { "speed", p.Speed }, { "brake", p.Brake }, { "handling", p.Handling } } },
            {
                "tuning", new JObj
                {
                    { "wheelbase", p.Wheelbase },
                    { "trackWidth", p.Track },
                    { "wheelRadius", p.Radius },
                    { "suspensionRestLength", p.Rest },
                    { "suspensionStiffness", stiffness },
                    { "suspensionDamping", damping },
                    { "centreOfMassHeight", p.Cog },
                    { "steeringLockDeg", p.Lock },
                    { "brakeDeceleration", p.BrakeDecel },
                }
            },
            { "hitch", new Vector3(0f, Plan.HitchHeight, p.HitchZ) },
            {
                "model", new JObj
                {
                    { "paint", p.Paint.ToList() },
                    { "parts", parts.List },
                    { "wheels", Wheels(p) },
                }
            },
        };
    }

    /// <summary>
    /// Adds the front axle first and, within an axle, the wheel at negative x first. Each mount's
    /// height is the wheel radius, so the tyres just touch y = 0 in the model.
    /// </summary>
    static JObj Wheels(Plan p)
    {
        var mounts = new List<object>();
        var x = p.Track / 2f;
        void Axle(float z, bool steers)
        {
            foreach (var side in new[] { -x, x })
            {
                var m = new JObj { { "position", new Vector3(side, p.Radius, z) } };
                // Wheels that don't steer carry no "steers" key at all, rather than a false one.
                if (steers)
                {
                    m.Add("steers", true);
                }

                mounts.Add(m);
            }
        }

        Axle(p.FrontAxle, true);
        if (p.Tandem)
        {
            Axle(p.RearAxle - Plan.TandemSpread, false);
            Axle(p.RearAxle + Plan.TandemSpread, false);
        }
        else
        {
            Axle(p.RearAxle, false);
        }

        // Radii above 0.45 get the wide tyre: Larch at 0.42 has 0.26 m, Quarry at 0.5 has 0.34 m.
        // The rim takes the second paint and falls back to chrome when a plan has a single one.
        return new JObj
        {
            { "width", p.Radius > 0.45f ? 0.34f : 0.26f },
            { "tyre", Colours.Tyre },
            { "rim", p.Paint.Length > 1 ? p.Paint[1] : Colours.Chrome },
            { "mounts", mounts },
        };
    }

    /// <summary>Head lamps on the front face and tail lamps at the back of the frame.</summary>
    static void Lamps(Parts parts, Plan p)
    {
        // Front puts the face 1.1 m ahead of the front axle for CabOver, Highway and Expedition
        // and 0.95 m for other bodies. It compares the Body delegate with those methods, so a new
        // cab-over body, or one wrapped in a lambda, gets 0.95 until it is added there.
        var front = Front(p);
        var rear = Rear(p);
        var lampY = p.Radius + (p.Mass < 4000 ? 0.45f : 0.55f);
        // Front faces point to negative z, so subtracting moves a part outwards. The 0.06 m deep
        // lamp is centred 0.02 m ahead of the face and stands 0.05 m proud of it; the tail lamps
        // mirror this by adding.
        parts.Pair("headlight", new Vector3(0.3f, 0.16f, 0.06f), new Vector3((p.Width / 2f) - 0.28f, lampY, front - 0.02f), Colours.Head, "head");
        parts.Pair("taillight", new Vector3(0.14f, 0.22f, 0.06f), new Vector3((p.Width / 2f) - 0.12f, p.Radius + 0.35f, rear + 0.02f), Colours.Tail, "tail");
        parts.Box("bumper", new Vector3(p.Width + 0.04f, 0.24f, 0.2f), new Vector3(0f, p.Radius + 0.12f, front + 0.08f), Colours.Bumper);
        parts.Box("rearBumper", new Vector3(p.Width - 0.1f, 0.16f, 0.14f), new Vector3(0f, p.Radius + 0.1f, rear - 0.05f), Colours.Bumper);
    }

    /// <summary>The front face's z: short overhangs for pickups, a bonnet's length for long-nose trucks.</summary>
    static float Front(Plan p) => p.FrontAxle - (p.Body == CabOver || p.Body == Highway || p.Body == Expedition ? 1.1f : 0.95f);

    /// <summary>
    /// Counts from the last axle, so a tandem pair pushes the tail back. Quarry: 2.1 + 0.65 + 0.75
    /// = 3.5. The 4000 kg limit gives the longer overhang to the two pickups and Cobble.
    /// </summary>
    static float Rear(Plan p) => p.RearmostAxle + (p.Mass < 4000 ? 0.95f : 0.75f);

    /// <summary>
    /// The frame stops 0.15 m short of the front face and 0.05 m short of the tail, so the bumpers
    /// cover its ends. Its top, at the radius plus 0.3, is the height Vehicle uses as chassisTop;
    /// change the two together.
    /// </summary>
    static void Chassis(Parts parts, Plan p)
    {
        var front = Front(p) + 0.15f;
        var rear = Rear(p) - 0.05f;
        parts.Box("chassis", new Vector3(1.0f, 0.3f, rear - front), new Vector3(0f, p.Radius + 0.15f, (front + rear) / 2f), Colours.Chassis);
    }

    static void Mudguards(Parts parts, Plan p, string colour)
    {
        // One guard covers the whole rear group with 0.1 m to spare at each end. For Quarry that
        // is 1.3 + 1.0 + 0.2 = 2.5 m; a single axle needs the tyre's diameter plus 0.2.
        var length = p.Tandem ? (Plan.TandemSpread * 2f) + (p.Radius * 2f) + 0.2f : (p.Radius * 2f) + 0.2f;
        parts.Pair("mudguard", new Vector3(0.4f, 0.06f, length), new Vector3(p.Track / 2f, (p.Radius * 2f) + 0.1f, p.RearAxle), colour);
    }

    /// <summary>A conventional pickup: bonnet, windscreen, cab, and a bed with the gooseneck plate over the rear axle.</summary>
    static void Pickup(Parts parts, Plan p)
    {
        var w = p.Width;
        var front = Front(p);
        // The wheelbase alone decides the cab: Thistle at 3.1 m gets the 1.1 m cab, Bramble at 3.5
        // m the 1.7 m crew cab. The bed takes what is left up to the tail, 2.45 m and 2.25 m.
        var crew = p.Wheelbase > 3.3f;
        var bonnetTop = p.Radius + 0.8f;
        var roof = p.Radius + 1.45f;
        var cabFront = front + 1.35f;
        var cabRear = cabFront + (crew ? 1.7f : 1.1f);
        // The bed's top is 0.05 m above this, 0.98 m on Thistle and 1.0 m on Bramble, which keeps
        // it below the coupling plate's underside at 1.03 m. A larger wheel radius uses up that
        // gap.
        var floor = p.Radius + 0.55f;
        var rear = Rear(p);
        Chassis(parts, p);
        // Boxes are placed by their centre, so a part between two known faces takes their
        // difference as its size and their mean as its offset. The bonnet is also 0.05 m shorter
        // than its space, leaving a thin gap at each end.
        parts.Box("bonnet", new Vector3(w, bonnetTop - p.Radius - 0.2f, cabFront - front - 0.05f), new Vector3(0f, (bonnetTop + p.Radius + 0.2f) / 2f, (front + cabFront) / 2f), "paint0");
        parts.Box("grille", new Vector3(w - 0.7f, 0.3f, 0.04f), new Vector3(0f, bonnetTop - 0.25f, front - 0.01f), Colours.Trim);
        parts.Box("cab", new Vector3(w, roof - p.Radius - 0.2f, cabRear - cabFront), new Vector3(0f, (roof + p.Radius + 0.2f) / 2f, (cabFront + cabRear) / 2f), "paint0");
        // The glass stands on the bonnet: 0.5 m deep and centred 0.25 m ahead of the cab, it ends
        // at the cab's front, and it rises from bonnetTop to 0.05 m under the roof.
        parts.Wedge("cabWindscreen", new Vector3(w - 0.12f, roof - bonnetTop - 0.05f, 0.5f), new Vector3(0f, (roof + bonnetTop - 0.05f) / 2f, cabFront - 0.25f), Colours.Glass);
        // The panes are centred 0.01 m outside the cab's side, so they stand proud of it. Faces in
        // the same plane would flicker when drawn.
        parts.Pair("window", new Vector3(0.04f, 0.42f, cabRear - cabFront - 0.3f), new Vector3((w / 2f) + 0.01f, roof - 0.3f, (cabFront + cabRear) / 2f), Colours.Glass);
        parts.Box("window", new Vector3(w - 0.3f, 0.38f, 0.04f), new Vector3(0f, roof - 0.3f, cabRear + 0.01f), Colours.Glass);
        parts.Pair("mirror", new Vector3(0.2f, 0.18f, 0.06f), new Vector3((w / 2f) + 0.1f, bonnetTop + 0.15f, cabFront + 0.1f), Colours.Trim);
        parts.Box("bed", new Vector3(w, 0.1f, rear - cabRear - 0.1f), new Vector3(0f, floor, (cabRear + 0.1f + rear) / 2f), Colours.Trim);
        parts.Pair("bedSide", new Vector3(0.08f, 0.45f, rear - cabRear - 0.1f), new Vector3((w / 2f) - 0.04f, floor + 0.27f, (cabRear + 0.1f + rear) / 2f), "paint0");
        parts.Box("tailgate", new Vector3(w, 0.45f, 0.08f), new Vector3(0f, floor + 0.27f, rear - 0.04f), "paint0");
        // The second paint shows as a light bar on the crew cab's roof, or as a stripe along the
        // shorter pickup's sides, 0.01 m proud of them.
        if (crew)
        {
            parts.Box("cabLightBar", new Vector3(w - 0.4f, 0.1f, 0.2f), new Vector3(0f, roof + 0.08f, cabFront + 0.2f), "paint1");
        }
        else
        {
            parts.Box("stripe", new Vector3(w + 0.02f, 0.1f, cabRear - front - 0.2f), new Vector3(0f, p.Radius + 0.55f, (front + cabRear) / 2f), "paint1");
        }
    }

    /// <summary>A conventional truck with a flat deck behind the cab and a headboard.</summary>
    static void Flatbed(Parts parts, Plan p)
    {
        var w = p.Width;
        var front = Front(p);
        var bonnetTop = p.Radius + 0.95f;
        var roof = p.Radius + 1.75f;
        var cabFront = front + 1.3f;
        var cabRear = cabFront + 1.4f;
        // With Cobble's 0.42 m radius the deck's top comes to 0.98 m, just under the coupling
        // plate's underside at 1.03 m.
        var deck = p.Radius + 0.5f;
        var rear = Rear(p);
        Chassis(parts, p);
        parts.Box("bonnet", new Vector3(w - 0.1f, bonnetTop - p.Radius - 0.25f, cabFront - front), new Vector3(0f, (bonnetTop + p.Radius + 0.25f) / 2f, (front + cabFront) / 2f), "paint0");
        parts.Box("grille", new Vector3(w - 0.6f, 0.45f, 0.04f), new Vector3(0f, bonnetTop - 0.3f, front - 0.01f), Colours.Chrome);
        parts.Box("cab", new Vector3(w, roof - p.Radius - 0.25f, cabRear - cabFront), new Vector3(0f, (roof + p.Radius + 0.25f) / 2f, (cabFront + cabRear) / 2f), "paint0");
        parts.Wedge("cabWindscreen", new Vector3(w - 0.15f, roof - bonnetTop - 0.1f, 0.35f), new Vector3(0f, (roof + bonnetTop - 0.1f) / 2f, cabFront - 0.17f), Colours.Glass);
        parts.Pair("window", new Vector3(0.04f, 0.5f, 0.9f), new Vector3((w / 2f) + 0.01f, roof - 0.35f, cabFront + 0.55f), Colours.Glass);
        parts.Box("cabBeacon", new Vector3(0.5f, 0.15f, 0.2f), new Vector3(0f, roof + 0.08f, cabFront + 0.7f), Colours.Amber);
        // The headboard fills 0.1 to 0.2 m behind the cab, and the deck starts at its rear face,
        // hence the 0.2 in the next line.
        parts.Box("headboard", new Vector3(w, 0.8f, 0.1f), new Vector3(0f, deck + 0.45f, cabRear + 0.15f), "paint1");
        parts.Box("deck", new Vector3(w, 0.12f, rear - cabRear - 0.2f), new Vector3(0f, deck, (cabRear + 0.2f + rear) / 2f), "paint1");
        parts.Pair("toolbox", new Vector3(0.5f, 0.4f, 1.0f), new Vector3((w / 2f) - 0.25f, deck - 0.3f, cabRear + 0.8f), Colours.Chrome);
        Mudguards(parts, p, "paint1");
    }

    /// <summary>A flat-fronted cab over the front axle.</summary>
    static void CabOver(Parts parts, Plan p) => CabOverBody(parts, p, roofExtra: p.Wheelbase < 3.5f ? 0.2f : 0f, sleeper: false);

    /// <summary>
    /// The shared body of CabOver, Highway and Expedition. Highway and Expedition work out the roof
    /// again for their own roof parts (the 2.1 and 2.2 in their top are 1.9 plus roofExtra), so a
    /// change to bottom or height here must be made there too.
    /// </summary>
    static void CabOverBody(Parts parts, Plan p, float roofExtra, bool sleeper)
    {
        var w = p.Width;
        var front = Front(p);
        var bottom = p.Radius + 0.4f;
        // The face is 1.1 m ahead of the front axle, so the cab ends 1.0 m behind that axle, or
        // 1.4 m with a sleeper. The tank of a towed trailer starts 1 m ahead of HitchZ, so a
        // longer cab cuts into its room to swing.
        var cabLength = sleeper ? 2.5f : 2.1f;
        var height = 1.9f + roofExtra;
        var cabRear = front + cabLength;
        Chassis(parts, p);
        parts.Box("cab", new Vector3(w, height, cabLength), new Vector3(0f, bottom + (height / 2f), front + (cabLength / 2f)), "paint0");
        parts.Box("window", new Vector3(w - 0.3f, 0.75f, 0.04f), new Vector3(0f, bottom + height - 0.55f, front - 0.01f), Colours.Glass);
        parts.Pair("window", new Vector3(0.04f, 0.6f, 0.8f), new Vector3((w / 2f) + 0.01f, bottom + height - 0.55f, front + 0.5f), Colours.Glass);
        parts.Box("grille", new Vector3(w - 0.9f, 0.55f, 0.04f), new Vector3(0f, bottom + 0.55f, front - 0.01f), Colours.Trim);
        parts.Box("cabStripe", new Vector3(w + 0.02f, 0.14f, cabLength + 0.02f), new Vector3(0f, bottom + 0.25f, front + (cabLength / 2f)), "paint1");
        parts.Pair("mirror", new Vector3(0.08f, 0.4f, 0.1f), new Vector3((w / 2f) + 0.12f, bottom + height - 0.6f, front + 0.15f), Colours.Trim);
        parts.Box("cabStep", new Vector3(w - 0.2f, 0.08f, 0.4f), new Vector3(0f, p.Radius + 0.25f, front + 0.3f), Colours.Chrome);
        // The free length between the front tyre and the first rear tyre, less 0.2 m at each end.
        // Larch has 1.03 - (-1.03) = 2.06 m, so its tank gets the full 1.3 m; with 0.8 m or less
        // there is no tank.
        var gap = (p.Tandem ? p.RearAxle - Plan.TandemSpread : p.RearAxle) - p.Radius - 0.2f - (p.FrontAxle + p.Radius + 0.2f);
        if (gap > 0.8f)
        {
            parts.Cylinder("fuelTank", new Vector3(0.6f, 0.6f, MathF.Min(1.3f, gap)), new Vector3(-((w / 2f) - 0.4f), p.Radius + 0.2f, (p.FrontAxle + (p.Tandem ? p.RearAxle - Plan.TandemSpread : p.RearAxle)) / 2f), "z", Colours.Chrome);
        }

        // As tall as the cab but centred 0.4 m higher, so it ends 0.4 m above the roof. It stands
        // 0.04 m clear of the cab's back, on the opposite side from the fuel tank.
        parts.Cylinder("cabStack", new Vector3(0.16f, height, 0.16f), new Vector3((w / 2f) - 0.2f, bottom + (height / 2f) + 0.4f, cabRear + 0.12f), "y", Colours.Chrome);
        Mudguards(parts, p, Colours.Trim);
    }

    /// <summary>A cab-over sleeper with a roof fairing and side skirts.</summary>
    static void Highway(Parts parts, Plan p)
    {
        CabOverBody(parts, p, roofExtra: 0.2f, sleeper: true);
        var front = Front(p);
        var top = p.Radius + 0.4f + 2.1f;
        parts.Wedge("cabFairing", new Vector3(p.Width - 0.1f, 0.75f, 1.6f), new Vector3(0f, top + 0.375f, front + 1.2f), "paint0");
        // Centres the skirts between the front axle and the first tandem axle. It subtracts
        // TandemSpread without asking for Tandem, so it expects a tandem plan, as Cinder is.
        parts.Pair("sideSkirt", new Vector3(0.05f, 0.45f, 1.2f), new Vector3((p.Width / 2f) - 0.05f, p.Radius + 0.15f, (p.FrontAxle + p.RearAxle - Plan.TandemSpread) / 2f), "paint1");
    }

    /// <summary>A tall crew cab-over with a roof rack and a spare wheel for rough roads.</summary>
    static void Expedition(Parts parts, Plan p)
    {
        CabOverBody(parts, p, roofExtra: 0.3f, sleeper: true);
        var front = Front(p);
        var top = p.Radius + 0.4f + 2.2f;
        parts.Box("cabRack", new Vector3(p.Width - 0.2f, 0.12f, 2.0f), new Vector3(0f, top + 0.1f, front + 1.25f), Colours.Trim);
        parts.Box("cabRackLoad", new Vector3(1.4f, 0.35f, 1.0f), new Vector3(0f, top + 0.33f, front + 1.5f), "paint1");
        // The cab ends 2.5 m behind the face. The 0.32 m thick wheel, centred at 2.72, starts at
        // 2.56 and so hangs just behind the cab wall; a longer sleeper would swallow it.
        parts.Cylinder("cabSpare", new Vector3(1.05f, 1.05f, 0.32f), new Vector3(0f, p.Radius + 1.6f, front + 2.72f), "z", Colours.Tyre);
        parts.Box("bullBar", new Vector3(p.Width - 0.3f, 0.5f, 0.1f), new Vector3(0f, p.Radius + 0.55f, front - 0.2f), Colours.Trim);
    }

    /// <summary>A long-nose tractor: bonnet over the engine, cab behind it.</summary>
    static void LongNose(Parts parts, Plan p) => LongNoseBody(parts, p, sleeper: p.Mass > 10000);

    /// <summary>
    /// The shared body of LongNose and Monolith. LongNose gives the sleeper to plans above 10000
    /// kg, so Bedrock (10400) has it and Quarry (6800) does not; Monolith asks for it outright.
    /// </summary>
    static void LongNoseBody(Parts parts, Plan p, bool sleeper)
    {
        var w = p.Width;
        var front = Front(p);
        var bonnetTop = p.Radius + 1.35f;
        var cabFront = front + 1.7f;
        // The cab's back limits how far forward the hitch can go. On Bedrock it is at -3.2 + 1.7 +
        // 2.05 = 0.55, and the towed tank starts at 2.4 - 1 = 1.4, leaving 0.85 m. Move HitchZ
        // when this length changes.
        var cabLength = sleeper ? 2.05f : 1.75f;
        var cabRear = cabFront + cabLength;
        var roof = p.Radius + 2.4f;
        var bottom = p.Radius + 0.4f;
        Chassis(parts, p);
        parts.Box("bonnet", new Vector3(w - 0.5f, bonnetTop - bottom, 1.7f), new Vector3(0f, (bonnetTop + bottom) / 2f, front + 0.85f), "paint0");
        // The wedge lies on the bonnet, ends at the cab and adds 0.25 m there. That reaches 1.6 m
        // above the radius, and the front window begins at 1.65, so raising the slope would cover
        // the glass.
        parts.Wedge("bonnetSlope", new Vector3(w - 0.5f, 0.25f, 1.2f), new Vector3(0f, bonnetTop + 0.125f, cabFront - 0.6f), "paint0");
        parts.Box("grille", new Vector3(w - 0.9f, 0.8f, 0.04f), new Vector3(0f, bottom + 0.5f, front - 0.01f), Colours.Chrome);
        parts.Pair("fender", new Vector3(0.3f, 0.1f, 1.2f), new Vector3((w / 2f) - 0.15f, (p.Radius * 2f) + 0.08f, p.FrontAxle), "paint0");
        parts.Box("cab", new Vector3(w, roof - bottom, cabLength), new Vector3(0f, (roof + bottom) / 2f, cabFront + (cabLength / 2f)), "paint0");
        parts.Box("window", new Vector3(w - 0.3f, 0.6f, 0.04f), new Vector3(0f, roof - 0.45f, cabFront - 0.01f), Colours.Glass);
        parts.Pair("window", new Vector3(0.04f, 0.55f, 0.8f), new Vector3((w / 2f) + 0.01f, roof - 0.45f, cabFront + 0.5f), Colours.Glass);
        parts.Box("cabStripe", new Vector3(w + 0.02f, 0.14f, cabLength + 0.02f), new Vector3(0f, bottom + 0.3f, cabFront + (cabLength / 2f)), "paint1");
        // Pair draws boxes, so these two stacks are square, unlike the single round one on the
        // cab-overs. They end 0.8 m above the roof.
        parts.Pair("cabStack", new Vector3(0.18f, 2.2f, 0.18f), new Vector3((w / 2f) - 0.15f, roof - 0.3f, cabRear + 0.12f), Colours.Chrome);
        parts.Pair("mirror", new Vector3(0.08f, 0.45f, 0.1f), new Vector3((w / 2f) + 0.12f, roof - 0.6f, cabFront + 0.1f), Colours.Trim);
        parts.Cylinder("fuelTank", new Vector3(0.6f, 0.6f, 1.1f), new Vector3(-((w / 2f) - 0.4f), p.Radius + 0.2f, cabRear - 0.7f), "z", Colours.Chrome);
        if (sleeper)
        {
            parts.Box("cabRoofLamps", new Vector3(w - 0.6f, 0.1f, 0.15f), new Vector3(0f, roof + 0.06f, cabFront + 0.15f), Colours.Amber);
        }

        Mudguards(parts, p, Colours.Trim);
    }

    /// <summary>The top of the range: a long-nose 6x6 with a push bar and beacons.</summary>
    static void Monolith(Parts parts, Plan p)
    {
        LongNoseBody(parts, p, sleeper: true);
        var front = Front(p);
        parts.Box("pushBar", new Vector3(p.Width - 0.2f, 0.7f, 0.15f), new Vector3(0f, p.Radius + 0.6f, front - 0.22f), Colours.Chrome);
        // The roof is 2.4 m above the radius; centred at 2.5 and 0.18 m tall, the beacons stand on
        // it. They depend on roof in LongNoseBody, which is not passed here.
        parts.Pair("cabBeacon", new Vector3(0.22f, 0.18f, 0.22f), new Vector3((p.Width / 2f) - 0.3f, p.Radius + 2.5f, front + 2.6f), Colours.Amber);
        // Sits further forward than the grille, whose face is 0.03 m ahead of the front, so the
        // board shows against it.
        parts.Box("hazardBoard", new Vector3(0.6f, 0.4f, 0.04f), new Vector3(0f, p.Radius + 0.95f, front - 0.04f), Colours.Amber);
    }

    /// <summary>The full semi-trailer the tractors tow (and every vehicle that names no tanker).</summary>
    static JObj Trailer() => Tanker("Tanker Trailer", 3000, diameter: 2.2f, length: 8.4f, axles: [5.4f, 6.6f], track: 2.0f, wheelRadius: 0.5f, cog: 1.5f, bands: 3, ["#e6e8ea", "#c23a30"], stiffness: 42000f, damping: 3800f);

    /// <summary>
    /// Gives no spring figures, so Tanker works them out; the full trailer passes its own, and
    /// those are used unchanged.
    /// </summary>
    static JObj SmallTanker() => Tanker(SmallTankerName, 900, diameter: 1.4f, length: 4.4f, axles: [2.6f], track: 1.6f, wheelRadius: 0.38f, cog: 1.3f, bands: 2, ["#eef0f2", "#2f6db5"]);

    static JObj MediumTanker() => Tanker(MediumTankerName, 1800, diameter: 1.8f, length: 6.2f, axles: [3.9f, 4.9f], track: 1.8f, wheelRadius: 0.45f, cog: 1.4f, bands: 3, ["#e6e8ea", "#2c8a57"]);

    /// <summary>
    /// A tanker on a frame at the coupling's height: the tank reaches 1 m ahead of the kingpin (so it
    /// swings clear of a cab as the hitches are placed) and the axles sit under its rear.
    /// </summary>
    static JObj Tanker(string name, int mass, float diameter, float length, float[] axles, float track, float wheelRadius, float cog, int bands, string[] paint, float? stiffness = null, float? damping = null)
    {
        // The origin is the kingpin, with z running backwards. The tank lies on the 0.2 m frame,
        // whose underside is at the coupling height, and spans z from -1 to length - 1: up to 7.4
        // on the full trailer and 3.4 on the small one.
        var parts = new Parts();
        var tankY = Plan.HitchHeight + 0.2f + (diameter / 2f);
        var tankZ = (length / 2f) - 1f;
        var rear = tankZ + (length / 2f);
        parts.Cylinder("tank", new Vector3(diameter, diameter, length), new Vector3(0f, tankY, tankZ), "z", "paint0");
        parts.Box("frame", new Vector3(1.0f, 0.2f, length), new Vector3(0f, Plan.HitchHeight + 0.1f, tankZ), Colours.Chassis);
        parts.Box("kingpinPlate", new Vector3(1.2f, 0.08f, 1.2f), new Vector3(0f, Plan.HitchHeight + 0.04f, 0.2f), Colours.Trim);
        for (var i = 0; i < bands; i++)
        {
            // Spaces the bands evenly from 0.2 to 1.2 m before the tank's end. The full trailer's
            // three fall at 0.2, 3.2 and 6.2. Math.Max avoids a division by zero for a single
            // band, which then sits at 0.2.
            var z = 0.2f + ((rear - 1.2f - 0.2f) * i / Math.Max(1, bands - 1));
            parts.Cylinder("tankBand", new Vector3(diameter + 0.06f, diameter + 0.06f, 0.14f), new Vector3(0f, tankY, z), "z", "paint1");
        }

        parts.Box("walkway", new Vector3(0.6f, 0.06f, length - 2.4f), new Vector3(0f, tankY + (diameter / 2f) + 0.03f, tankZ), Colours.Chrome);
        parts.Box("ladder", new Vector3(0.5f, diameter, 0.06f), new Vector3(0.6f, tankY - 0.15f, rear + 0.05f), Colours.Chrome);
        // The legs are drawn raised for travel: 0.75 m long with the top at 1.135 m, their feet
        // hang 0.385 m above the ground.
        var legHeight = Plan.HitchHeight - 0.4f;
        parts.Box("landingLeg", new Vector3(0.15f, legHeight, 0.15f), new Vector3(-0.8f, Plan.HitchHeight - 0.015f - (legHeight / 2f), 1.5f), Colours.Trim);
        parts.Box("landingLeg", new Vector3(0.15f, legHeight, 0.15f), new Vector3(0.8f, Plan.HitchHeight - 0.015f - (legHeight / 2f), 1.5f), Colours.Trim);
        var axleMiddle = axles.Average();
        // The axles must be listed from front to rear and not be empty: the length comes from the
        // last minus the first, and Average throws on an empty array. For 5.4 and 6.6 with a 0.5 m
        // radius the guard is 1.2 + 1.2 = 2.4 m long, centred on 6.0.
        var guardLength = (axles[^1] - axles[0]) + (2.4f * wheelRadius);
        var guardY = (2f * wheelRadius) + 0.08f;
        var side = track / 2f;
        parts.Box("mudguard", new Vector3(0.45f, 0.06f, guardLength), new Vector3(-side, guardY, axleMiddle), Colours.Trim);
        parts.Box("mudguard", new Vector3(0.45f, 0.06f, guardLength), new Vector3(side, guardY, axleMiddle), Colours.Trim);
        parts.Box("underrunGuard", new Vector3(track + 0.2f, 0.15f, 0.12f), new Vector3(0f, 0.55f, rear - 0.1f), Colours.Bumper);
        parts.Box("taillight", new Vector3(0.2f, 0.14f, 0.05f), new Vector3(-(side - 0.1f), 0.75f, rear - 0.02f), Colours.Tail, "tail");
        parts.Box("taillight", new Vector3(0.2f, 0.14f, 0.05f), new Vector3(side - 0.1f, 0.75f, rear - 0.02f), Colours.Tail, "tail");
        // The drop scales with the diameter, so the plate keeps its place on the tank's end: 0.85
        // m below the middle of the 2.2 m tank, 0.54 m on the 1.4 m one.
        parts.Box("hazardPlate", new Vector3(0.4f, 0.3f, 0.03f), new Vector3(0f, tankY - (diameter * 0.3864f), rear + 0.02f), Colours.Amber);

        var mounts = new List<object>();
        foreach (var z in axles)
        {
            mounts.Add(new JObj { { "position", new Vector3(-side, wheelRadius, z) } });
            mounts.Add(new JObj { { "position", new Vector3(side, wheelRadius, z) } });
        }

        // The wheels carry about 70% of the weight (the kingpin the rest); springs sag about a third of their travel.
        const float rest = 0.3f;
        var perWheel = mass * 0.7f / (2f * axles.Length);
        // The sag aimed for is 0.4 of the rest length, 0.12 m. The small tanker (630 kg on two
        // wheels) and the medium one (1260 kg on four) both put 315 kg on a wheel, so both come to
        // 25,751, rounded to 26000.
        var springs = stiffness ?? MathF.Round(perWheel * 9.81f / (0.4f * rest) / 1000f) * 1000f;
        // Uses the springs chosen above, given or derived, at 0.55 of critical damping. For 26000
        // and 315 kg that is about 3148, rounded to 3100.
        var dampers = damping ?? MathF.Round(2f * 0.55f * MathF.Sqrt(springs * perWheel) / 100f) * 100f;
        // The kingpin is written at the hitch height with z = 0, to meet a vehicle's hitch point.
        // Both paint entries are read without a fallback, so a tanker needs two colours.
        return new JObj
        {
            { "name", name },
            { "massKg", mass },
            { "kingpin", new Vector3(0f, Plan.HitchHeight, 0f) },
            {
                "tuning", new JObj
                {
                    { "wheelRadius", wheelRadius },
                    { "suspensionRestLength", rest },
                    { "suspensionStiffness", springs },
                    { "suspensionDamping", dampers },
                    { "centreOfMassHeight", cog },
                }
            },
            {
                "model", new JObj
                {
                    { "paint", new List<object> { paint[0], paint[1] } },
                    { "parts", parts.List },
                    { "wheels", new JObj { { "width", wheelRadius * 0.68f }, { "tyre", Colours.Tyre }, { "rim", Colours.Chrome }, { "mounts", mounts } } },
                }
            },
        };
    }
}
