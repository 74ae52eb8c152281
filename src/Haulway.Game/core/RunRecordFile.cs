using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Haulway.Game.Core;

/// <summary>
/// The bytes of one <see cref="RunRecord"/>, as a replay file holds them and as the records table keeps
/// them: the magic "HWRUN", the format number, the fields (little-endian), and the first 8 bytes of the
/// SHA-256 of everything before them, so a damaged copy is told from a good one.
/// </summary>
public static class RunRecordFile
{
    /// <summary>The format this game writes and reads. A change to the physics or the encoding raises it.</summary>
    public const int FormatVersion = 1;

    static readonly byte[] Magic = "HWRUN"u8.ToArray();
    const int HashBytes = 8;
    const int MaxPlausibleFormat = 1000;

    /// <summary>The largest file <see cref="Read"/> accepts: an hour of the densest inputs with room to spare.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    public static byte[] Write(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var stream = new MemoryStream(record.Inputs.Encoded.Length + record.Checkpoints.Count * 32 + 128);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(record.Level);
            w.Write(record.Scene);
            w.Write(record.Vehicle);
            w.Write(record.Rim);
            w.Write(record.Paint);
            w.Write(record.Steps);
            w.Write(record.StepSeconds);
            w.Write(record.Distance);
            w.Write(record.Damage);
            w.Write(record.DateUtc.ToUniversalTime().Ticks);
            w.Write(record.Inputs.Encoded.Length);
            w.Write(record.Inputs.Encoded);
            w.Write(record.Checkpoints.Count);
            foreach (var c in record.Checkpoints)
            {
                w.Write(c.Step);
                w.Write(c.Position.X);
                w.Write(c.Position.Y);
                w.Write(c.Position.Z);
                w.Write(c.Rotation.X);
                w.Write(c.Rotation.Y);
                w.Write(c.Rotation.Z);
                w.Write(c.Rotation.W);
            }
        }

        var body = stream.ToArray();
        var hash = SHA256.HashData(body);
        var all = new byte[body.Length + HashBytes];
        body.CopyTo(all, 0);
        hash.AsSpan(0, HashBytes).CopyTo(all.AsSpan(body.Length));
        return all;
    }

    /// <summary>
    /// Reads a record. Throws <see cref="InvalidDataException"/> with a message for a player: not a run
    /// at all, a run of another format, or a damaged one (and what is damaged).
    /// </summary>
    public static RunRecord Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 4 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a Haulway run (it does not start with HWRUN)");
        }

        // A format number from another version is told apart from a damaged one by being small.
        var version = BitConverter.ToInt32(bytes.Slice(Magic.Length, 4));
        if (version != FormatVersion && version is > 0 and <= MaxPlausibleFormat)
        {
            throw new InvalidDataException($"a run of format {version}, from another version of the game; this one reads format {FormatVersion}");
        }

        if (bytes.Length < Magic.Length + 4 + HashBytes || bytes.Length > MaxBytes)
        {
            throw new InvalidDataException($"damaged: {bytes.Length} bytes is no run's size");
        }

        var body = bytes[..^HashBytes];
        if (!SHA256.HashData(body).AsSpan(0, HashBytes).SequenceEqual(bytes[^HashBytes..]))
        {
            throw new InvalidDataException("damaged: its checksum does not match its contents");
        }

        if (version != FormatVersion)
        {
            throw new InvalidDataException($"damaged: its format number {version} is no format's");
        }

        try
        {
            return ReadBody(body.ToArray());
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            throw new InvalidDataException($"damaged: {e.Message}", e);
        }
    }

    static RunRecord ReadBody(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body), new UTF8Encoding(false, throwOnInvalidBytes: true));
        r.ReadBytes(Magic.Length + 4);
        var level = r.ReadInt32();
        var scene = r.ReadString();
        var vehicle = r.ReadInt32();
        var rim = r.ReadInt32();
        var paint = r.ReadString();
        var steps = r.ReadInt32();
        var stepSeconds = r.ReadSingle();
        var distance = r.ReadSingle();
        var damage = r.ReadSingle();
        var ticks = r.ReadInt64();
        var inputLength = r.ReadInt32();
        if (level < 0 || vehicle < 0 || rim < 0 || steps <= 0 || !RunScene.IsKnown(scene)
            || !(stepSeconds is > 0f and <= 1f) || !float.IsFinite(distance) || !(damage is >= 0f and <= 1f)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks
            || inputLength < 0 || inputLength > body.Length)
        {
            throw new InvalidDataException("damaged: a field holds a value no run has");
        }

        var inputs = RunInputTrack.Decode(r.ReadBytes(inputLength));
        var count = r.ReadInt32();
        if (count < 0 || count > body.Length / 32)
        {
            throw new InvalidDataException("damaged: the checkpoint count is out of range");
        }

        var checkpoints = new RunCheckpoint[count];
        for (var i = 0; i < count; i++)
        {
            checkpoints[i] = new RunCheckpoint(
                r.ReadInt32(),
                new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            if (i > 0 && checkpoints[i].Step <= checkpoints[i - 1].Step)
            {
                throw new InvalidDataException($"damaged: checkpoint {i + 1} is out of order");
            }
        }

        if (r.BaseStream.Position != body.Length)
        {
            throw new InvalidDataException("damaged: bytes left over after the checkpoints");
        }

        return new RunRecord
        {
            Level = level,
            Scene = scene,
            Vehicle = vehicle,
            Rim = rim,
            Paint = paint,
            Steps = steps,
            StepSeconds = stepSeconds,
            Distance = distance,
            Damage = damage,
            DateUtc = new DateTime(ticks, DateTimeKind.Utc),
            Inputs = inputs,
            Checkpoints = checkpoints,
        };
    }
}
