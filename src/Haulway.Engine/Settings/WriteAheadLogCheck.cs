using System.Buffers.Binary;

namespace Haulway.Engine;

/// <summary>
/// Looks at a SQLite write-ahead (-wal) file before SQLite opens its database, to tell whether SQLite is
/// about to drop commits from it. SQLite replays the frames of a -wal from the start and stops at the first
/// frame whose salts or checksum do not match, keeping only whole transactions before it; it says nothing
/// about what it skipped. This check walks the frames the same way, then looks past the stop: a frame there
/// that carries the current salts and a commit mark is a committed transaction that will be lost.
/// </summary>
/// <remarks>
/// What is not damage: frames after the stop with other salts (left from before SQLite last restarted the
/// -wal), and a tail of frames without a commit mark (a write cut off by a crash before it committed, so
/// never reported saved). A -wal whose own header is damaged loses every frame in it, so any frame makes it
/// damage. File layout: a 32-byte header (magic, version, page size, checkpoint number, two salts, two
/// checksums), then frames of a 24-byte header (page number, commit size, two salts, two checksums) and a page.
/// </remarks>
internal static class WriteAheadLogCheck
{
    const int HeaderSize = 32;
    const int FrameHeaderSize = 24;
    const uint MagicLittleEndian = 0x377f0682;
    const uint MagicBigEndian = 0x377f0683;

    /// <summary>What is wrong with the -wal at <paramref name="walPath"/> such that commits in it will be lost, or null (also when there is no such file or it cannot be read).</summary>
    public static string? Damage(string walPath)
    {
        byte[] wal;
        try
        {
            if (!File.Exists(walPath))
            {
                return null;
            }

            wal = File.ReadAllBytes(walPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return Damage(wal);
    }

    /// <summary><see cref="Damage(string)"/> over the bytes of a -wal.</summary>
    public static string? Damage(ReadOnlySpan<byte> wal)
    {
        if (wal.Length <= HeaderSize)
        {
            return null; // no frames: nothing to lose
        }

        var magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        var validPageSize = pageSize is >= 512 and <= 65536 && (pageSize & (pageSize - 1)) == 0;
        if (magic is not (MagicLittleEndian or MagicBigEndian) || !validPageSize)
        {
            return "its header is not one SQLite writes, so every change in it is skipped";
        }

        var bigEndian = magic == MagicBigEndian;
        var (s0, s1) = Checksum(wal[..24], bigEndian, 0, 0);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal[28..]))
        {
            return "its header fails its checksum, so every change in it is skipped";
        }

        var salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]);
        var salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);
        var frameSize = FrameHeaderSize + pageSize;
        var frames = (wal.Length - HeaderSize) / frameSize;
        var frame = 0;
        for (; frame < frames; frame++)
        {
            var f = wal.Slice(HeaderSize + frame * frameSize, frameSize);
            if (!SaltsMatch(f, salt1, salt2) || BinaryPrimitives.ReadUInt32BigEndian(f) == 0)
            {
                break;
            }

            (s0, s1) = Checksum(f[..8], bigEndian, s0, s1);
            (s0, s1) = Checksum(f[FrameHeaderSize..], bigEndian, s0, s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(f[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(f[20..]))
            {
                break;
            }
        }

        for (var later = frame; later < frames; later++)
        {
            var f = wal.Slice(HeaderSize + later * frameSize, frameSize);
            if (SaltsMatch(f, salt1, salt2) && BinaryPrimitives.ReadUInt32BigEndian(f[4..]) != 0)
            {
                return $"frame {frame + 1} of {frames} is damaged, and a commit at or after it is skipped";
            }
        }

        return null;
    }

    static bool SaltsMatch(ReadOnlySpan<byte> frame, uint salt1, uint salt2) =>
        BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2;

    // SQLite's -wal checksum: over pairs of 32-bit words in the byte order the magic names.
    static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian, uint s0, uint s1)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }

        return (s0, s1);
    }
}
