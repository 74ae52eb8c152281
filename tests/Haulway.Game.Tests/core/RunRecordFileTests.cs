/*
 * Covers the byte form of a run in two layers: RunInputTrack stores the driver's inputs as changes
 * on a rounded grid, and RunRecordFile wraps the whole RunRecord with a format number and a
 * checksum. Tests encode, decode and compare, or damage the bytes and expect InvalidDataException.
 * Inputs go through Quantize before they are added to a track, so what is compared is the rounded
 * input. Sample also supplies the runs for the RunRecords tests.
 */
using System.Numerics;
using Haulway.Game.Core;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.Core;

/// <summary>The stored form of a run: inputs come back exactly as driven, and a damaged or foreign file is refused with a reason.</summary>
public sealed class RunRecordFileTests
{
    /// <summary>
    /// Builds a small valid run whose level, scene, length and inputs a test can vary. The default
    /// track changes at steps 0 and 120. Inputs passed in must come in rising step order, because
    /// the builder throws on a repeated step.
    /// </summary>
    internal static RunRecord Sample(int level = 2, string scene = RunScene.Night, int steps = 300, IEnumerable<(int Step, VehicleInput Input)>? inputs = null)
    {
        var builder = new RunInputTrack.Builder();
        foreach (var (step, input) in inputs ?? new[] { (0, new VehicleInput(0f, 1f, 0f, false)), (120, new VehicleInput(0.25f, 0.5f, 0f, false)) })
        {
            builder.Add(step, RunInputTrack.Quantize(input));
        }

        return new RunRecord
        {
            Level = level,
            Scene = scene,
            Vehicle = 3,
            Rim = 2,
            Paint = "#C82828",
            Steps = steps,
            StepSeconds = 0.02f,
            Distance = 412.5f,
            Damage = 0.125f,
            DateUtc = new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Utc),
            Inputs = builder.Build(),
            Checkpoints = new[]
            {
                new RunCheckpoint(0, new Vector3(1f, 2f, 3f), Quaternion.Identity),
                new RunCheckpoint(50, new Vector3(1.5f, 2f, 9.25f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f)),
            },
        };
    }

    public static TheoryData<string, VehicleInput[]> Drives => new()
    {
        // Keys: the steering side and full pedals, held for stretches.
        { "keys", new[] { new VehicleInput(0f, 1f, 0f, false, true), new VehicleInput(-1f, 1f, 0f, false, true), new VehicleInput(1f, 0f, 1f, true, true), new VehicleInput(0f, 0f, 0f, false, true) } },
        // An analog driver: every value moves every step, out-of-range and NaN values included.
        { "analog", new[] { new VehicleInput(0.123456f, 0.77f, 0f, false), new VehicleInput(-0.9999f, 0.31f, 0.02f, false), new VehicleInput(3f, -1f, float.NaN, false), new VehicleInput(0.5f, 1f, 1f, true) } },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Every_step_replays_the_rounded_input_the_vehicle_drove_with(string drive, VehicleInput[] pattern)
    {
        var builder = new RunInputTrack.Builder();
        var driven = new VehicleInput[400];
        for (var step = 0; step < driven.Length; step++)
        {
            // Keys change every 40 steps, an analog driver every step.
            var input = pattern[(drive == "keys" ? step / 40 : step) % pattern.Length];
            // The rounded input is the reference, not the raw one: a raw steering value of 3 does
            // not survive the clamping and could not come back.
            driven[step] = RunInputTrack.Quantize(input);
            builder.Add(step, driven[step]);
        }

        var track = RunInputTrack.Decode(builder.Build().Encoded);

        for (var step = 0; step < driven.Length; step++)
        {
            Assert.Equal(driven[step], track.At(step));

            // What the vehicle clamps again is still what was stored.
            Assert.Equal(driven[step], RunInputTrack.Quantize(track.At(step)).Clamped());
        }

        // After the last change its input goes on holding, however far the step lies beyond the
        // run. A track decoded from no bytes has no change to hold and gives None.
        Assert.Equal(driven[^1], track.At(10_000));
        Assert.Equal(VehicleInput.None, RunInputTrack.Decode(Array.Empty<byte>()).At(5));
        // Only changes are kept: keys change 10 times here, the analog driver every step.
        Assert.Equal(drive == "keys" ? 10 : 400, track.Changes);
        // The bounds are 2 to 9 bytes a change. 400 steps in stretches of 40 make 10 key changes,
        // so 20 to 90 bytes; the 400 analog changes may take 800 to 3,600.
        Assert.InRange(track.Encoded.Length, track.Changes * 2, track.Changes * 9);
    }

    [Fact]
    public void A_run_comes_back_from_its_bytes_field_by_field()
    {
        var run = Sample();

        var back = RunRecordFile.Read(RunRecordFile.Write(run));

        // Record equality does not look inside the checkpoint list, so Inputs and Checkpoints are
        // taken from the read run here and compared by content in the next two asserts.
        Assert.Equal(run with { Inputs = back.Inputs, Checkpoints = back.Checkpoints }, back);
        Assert.Equal(run.Inputs.Encoded, back.Inputs.Encoded);
        Assert.Equal(run.Checkpoints, back.Checkpoints);
        // 300 steps of 0.02 s are 6 seconds; the tolerance is there because the step length is a
        // float.
        Assert.Equal(6.0, back.Seconds, 6);
    }

    /// <summary>
    /// The rows also fix the order of checks. Changing the format number leaves the old checksum in
    /// place, yet the expected reason is not the checksum, so the number has to be judged first.
    /// One above the current number counts as another version, while -7 counts as damage.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "not a Haulway run" },
        { "text", "not a Haulway run" },
        { "another format", "from another version" },
        { "a flipped byte", "checksum" },
        { "a format number no version has", "damaged" },
        { "cut short", "checksum" },
        { "a byte added", "checksum" },
        { "a checksum over bad fields", "damaged" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_run_is_refused_with_the_reason(string bad, string reason)
    {
        var good = RunRecordFile.Write(Sample());
        // The last arm writes a run with an unknown scene, so its checksum is correct and the
        // check of the fields themselves has to refuse it.
        var bytes = bad switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "{\"level\": 1}"u8.ToArray(),
            "another format" => WithVersion(good, RunRecordFile.FormatVersion + 1),
            "a flipped byte" => Flip(good, good.Length / 2),
            "a format number no version has" => WithVersion(good, -7),
            "cut short" => good[..^20],
            "a byte added" => [.. good, 0],
            _ => RunRecordFile.Write(Sample(steps: 300) with { Scene = "noon" }),
        };

        var e = Assert.Throws<InvalidDataException>(() => RunRecordFile.Read(bytes));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Inputs_out_of_order_or_range_are_refused()
    {
        // Steps must strictly rise: the second Add repeats step 5 and is refused while writing.
        // Bad bytes met while reading give InvalidDataException instead, the same type that a
        // refused file gives.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            var builder = new RunInputTrack.Builder();
            builder.Add(5, VehicleInput.None);
            builder.Add(5, new VehicleInput(1f, 0f, 0f, false));
        });

        // A throttle change of +2000 grid units: beyond full throttle.
        Assert.Throws<InvalidDataException>(() => RunInputTrack.Decode(new byte[] { 0, 2, 0xA0, 0x1F }));

        // A change cut off before its flag byte.
        Assert.Throws<InvalidDataException>(() => RunInputTrack.Decode(new byte[] { 0, 0, 0x85 }));
    }

    /// <summary>
    /// Overwrites the four bytes of the format number, which start at offset 5, and leaves the
    /// checksum as it was. Working on a copy keeps the good bytes intact for the caller.
    /// </summary>
    static byte[] WithVersion(byte[] bytes, int version)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(version).CopyTo(copy, 5);
        return copy;
    }

    /// <summary>
    /// Toggles a single bit of one byte in a copy. The length stays the same and, at the middle of
    /// the file, so does the format number, which leaves the checksum to notice the change.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }
}
