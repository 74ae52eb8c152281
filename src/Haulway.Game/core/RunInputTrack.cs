using Haulway.Packages.Vehicles;

namespace Haulway.Game.Core;

/// <summary>
/// The inputs of a run, one per physics step, kept as the list of changes: each change holds the step
/// it starts at and only the values that changed. Analog values are rounded to a fixed grid
/// (<see cref="Quantize"/>) before the vehicle uses them, so what is stored is exactly what was driven.
/// </summary>
/// <remarks>
/// Encoding of one change: the steps since the previous change (unsigned LEB128), a flag byte (bit 0
/// steer changed, 1 throttle changed, 2 brake changed, 3 handbrake held, 4 digital steering), then
/// for each changed value its difference from the previous one in grid units (zig-zag LEB128).
/// Steering held on keys changes a few times a second, so a minute of keyboard driving takes a few
/// hundred bytes; an analog driver changing every value every step takes about 4 bytes a step.
/// </remarks>
public sealed class RunInputTrack
{
    /// <summary>Grid units per 1.0 of steering.</summary>
    public const int SteerUnits = 4096;

    /// <summary>Grid units per 1.0 of throttle or brake.</summary>
    public const int PedalUnits = 1024;

    const byte SteerBit = 1, ThrottleBit = 2, BrakeBit = 4, HandbrakeBit = 8, DigitalBit = 16;

    readonly int[] steps;
    readonly VehicleInput[] inputs;

    RunInputTrack(byte[] encoded, int[] steps, VehicleInput[] inputs)
    {
        Encoded = encoded;
        this.steps = steps;
        this.inputs = inputs;
    }

    /// <summary>The stored form.</summary>
    public byte[] Encoded { get; }

    /// <summary>How many changes the track holds.</summary>
    public int Changes => steps.Length;

    /// <summary>The input rounded to the grid a track stores: what a recorded vehicle drives with.</summary>
    public static VehicleInput Quantize(VehicleInput input)
    {
        var c = input.Clamped();
        return new VehicleInput(
            MathF.Round(c.Steer * SteerUnits) / SteerUnits,
            MathF.Round(c.Throttle * PedalUnits) / PedalUnits,
            MathF.Round(c.Brake * PedalUnits) / PedalUnits,
            c.Handbrake,
            c.DigitalSteer);
    }

    /// <summary>The input of physics step <paramref name="step"/>: the last change at or before it (no input before the first).</summary>
    public VehicleInput At(int step)
    {
        var lo = 0;
        var hi = steps.Length - 1;
        var found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (steps[mid] <= step)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return found < 0 ? VehicleInput.None : inputs[found];
    }

    /// <summary>
    /// Reads a stored track. Throws <see cref="InvalidDataException"/> naming what is wrong when the bytes
    /// end inside a change, a step goes backwards, or a value leaves its range.
    /// </summary>
    public static RunInputTrack Decode(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var steps = new List<int>();
        var inputs = new List<VehicleInput>();
        var at = 0;
        long step = 0;
        int steer = 0, throttle = 0, brake = 0;
        while (at < encoded.Length)
        {
            var delta = ReadUnsigned(encoded, ref at);
            step += (long)delta;
            if (step > int.MaxValue || (steps.Count > 0 && delta == 0))
            {
                throw new InvalidDataException($"input change {steps.Count + 1} has a step out of order");
            }

            if (at >= encoded.Length)
            {
                throw new InvalidDataException($"input change {steps.Count + 1} ends before its flags");
            }

            var flags = encoded[at++];
            if ((flags & ~(SteerBit | ThrottleBit | BrakeBit | HandbrakeBit | DigitalBit)) != 0)
            {
                throw new InvalidDataException($"input change {steps.Count + 1} has unknown flags {flags}");
            }

            if ((flags & SteerBit) != 0)
            {
                steer = checked(steer + ReadSigned(encoded, ref at));
            }

            if ((flags & ThrottleBit) != 0)
            {
                throttle = checked(throttle + ReadSigned(encoded, ref at));
            }

            if ((flags & BrakeBit) != 0)
            {
                brake = checked(brake + ReadSigned(encoded, ref at));
            }

            if (steer is < -SteerUnits or > SteerUnits || throttle is < 0 or > PedalUnits || brake is < 0 or > PedalUnits)
            {
                throw new InvalidDataException($"input change {steps.Count + 1} holds a value out of range");
            }

            steps.Add((int)step);
            inputs.Add(new VehicleInput((float)steer / SteerUnits, (float)throttle / PedalUnits, (float)brake / PedalUnits, (flags & HandbrakeBit) != 0, (flags & DigitalBit) != 0));
        }

        return new RunInputTrack(encoded, steps.ToArray(), inputs.ToArray());
    }

    static ulong ReadUnsigned(byte[] bytes, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length)
            {
                throw new InvalidDataException("the inputs end inside a number");
            }

            var b = bytes[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        throw new InvalidDataException("the inputs hold a number too long");
    }

    static int ReadSigned(byte[] bytes, ref int at)
    {
        var u = ReadUnsigned(bytes, ref at);
        if (u > uint.MaxValue)
        {
            throw new InvalidDataException("the inputs hold a number too long");
        }

        var v = (uint)u;
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    /// <summary>
    /// Collects a run's inputs step by step. Its buffer is sized for a few minutes of analog driving at
    /// the start, so recording allocates nothing in steady play.
    /// </summary>
    public sealed class Builder
    {
        byte[] buffer = new byte[48 * 1024];
        int length;
        int lastStep = -1;
        int steer, throttle, brake;
        bool handbrake, digital;

        /// <summary>Notes the (already quantized) input of <paramref name="step"/>; steps must rise.</summary>
        public void Add(int step, VehicleInput input)
        {
            if (step <= lastStep)
            {
                throw new ArgumentOutOfRangeException(nameof(step), step, $"steps must rise; the last was {lastStep}");
            }

            var s = (int)MathF.Round(input.Steer * SteerUnits);
            var t = (int)MathF.Round(input.Throttle * PedalUnits);
            var b = (int)MathF.Round(input.Brake * PedalUnits);
            byte flags = 0;
            if (s != steer)
            {
                flags |= SteerBit;
            }

            if (t != throttle)
            {
                flags |= ThrottleBit;
            }

            if (b != brake)
            {
                flags |= BrakeBit;
            }

            // The first change is always written, so a track starts at a known step.
            if (flags == 0 && input.Handbrake == handbrake && input.DigitalSteer == digital && lastStep >= 0)
            {
                return;
            }

            EnsureRoom(24);
            WriteUnsigned((uint)(lastStep < 0 ? step : step - lastStep));
            buffer[length++] = (byte)(flags | (input.Handbrake ? HandbrakeBit : 0) | (input.DigitalSteer ? DigitalBit : 0));
            if ((flags & SteerBit) != 0)
            {
                WriteSigned(s - steer);
            }

            if ((flags & ThrottleBit) != 0)
            {
                WriteSigned(t - throttle);
            }

            if ((flags & BrakeBit) != 0)
            {
                WriteSigned(b - brake);
            }

            steer = s;
            throttle = t;
            brake = b;
            handbrake = input.Handbrake;
            digital = input.DigitalSteer;
            lastStep = step;
        }

        /// <summary>Bytes written so far.</summary>
        public int Length => length;

        public RunInputTrack Build() => Decode(buffer.AsSpan(0, length).ToArray());

        void EnsureRoom(int bytes)
        {
            if (length + bytes > buffer.Length)
            {
                Array.Resize(ref buffer, buffer.Length * 2);
            }
        }

        void WriteUnsigned(uint v)
        {
            while (v >= 0x80)
            {
                buffer[length++] = (byte)(v | 0x80);
                v >>= 7;
            }

            buffer[length++] = (byte)v;
        }

        void WriteSigned(int v) => WriteUnsigned((uint)((v << 1) ^ (v >> 31)));
    }
}
