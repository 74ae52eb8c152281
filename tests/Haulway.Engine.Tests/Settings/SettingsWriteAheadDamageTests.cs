namespace Haulway.Engine.Tests.Settings;

/// <summary>A store left by a crash, its last commits still in the -wal, then that -wal damaged byte by byte.</summary>
public sealed class SettingsWriteAheadDamageTests
{
    static readonly DateTime At = new(2026, 12, 22, 19, 0, 0, DateTimeKind.Utc);

    public static TheoryData<string, bool, int, string> Damages => new()
    {
        // damage | warned | "Coins" after the open | "PlayerName" after the open
        { "none", false, 900, "Zed" },
        { "a byte of the last commit's page", true, 900, "" },
        { "a byte of the first commit's page", true, 500, "" },
        { "the header's checksum", true, 500, "" },
        { "a cut-off write after the last commit", false, 900, "Zed" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Commits_the_damaged_wal_loses_are_reported_and_the_rest_is_read(string damage, bool warned, int coins, string name)
    {
        using var dir = new TempFolder();
        CrashedStore.Make(dir.Db);
        var wal = Damage(File.ReadAllBytes(dir.Db + "-wal"), damage);
        File.WriteAllBytes(dir.Db + "-wal", wal);

        using var log = new LogCapture();
        using (var store = SettingsStore.Open(dir.Db, At))
        {
            Assert.Equal((coins, name), (store.GetInt("Coins"), store.GetString("PlayerName")));
        }

        if (warned)
        {
            var warning = Assert.Single(log.Warnings);
            Assert.Contains(dir.Db + "-wal", warning, StringComparison.Ordinal);
            Assert.Contains("recent settings changes may have been lost", warning, StringComparison.Ordinal);
            Assert.Equal(wal, File.ReadAllBytes(dir.Db + ".corrupt-20261222T190000Z-wal"));
        }
        else
        {
            Assert.Empty(log.Warnings);
        }
    }

    static byte[] Damage(byte[] wal, string damage)
    {
        var pageSize = (wal[8] << 24) | (wal[9] << 16) | (wal[10] << 8) | wal[11];
        var frameSize = 24 + pageSize;
        var frames = (wal.Length - 32) / frameSize;
        Assert.True(frames >= 2, "the crashed store should leave two commits in its -wal");
        var lastFrame = 32 + ((frames - 1) * frameSize);
        switch (damage)
        {
            case "none":
                return wal;
            case "a byte of the last commit's page":
                wal[lastFrame + 24 + 200] ^= 0x40;
                return wal;
            case "a byte of the first commit's page":
                wal[32 + 24 + 200] ^= 0x40;
                return wal;
            case "the header's checksum":
                wal[30] ^= 0x01;
                return wal;
            case "a cut-off write after the last commit":
                // A frame with this -wal's salts, no commit mark and a page that does not match its checksum,
                // as a crash between writing a frame's header and its page leaves: nothing committed is lost.
                var torn = wal.AsSpan(lastFrame, frameSize).ToArray();
                torn[4] = torn[5] = torn[6] = torn[7] = 0;
                torn[24 + 200] ^= 0x40;
                return [.. wal, .. torn];
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }
}
