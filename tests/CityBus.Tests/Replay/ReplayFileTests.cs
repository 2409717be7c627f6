/*
 * Encodes a sample replay to bytes and decodes it again, first whole and then damaged or marked
 * with another simulation version. Sample supplies the replay for both tests, and Unplayable turns
 * it into the bad cases. Decode reports failure through a null replay and an error text, so the
 * tests check both results together.
 */
using CityBus.Engine.Storage;
using CityBus.Game.Game.Replay;

namespace CityBus.Tests.Replay;

/// <summary>A replay file that cannot be played gives one line saying why, never an exception.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// Builds a new replay with equal content at each call, so a test can compare what it decoded
    /// with a fresh Sample(). The parameter gives a file that is whole except for its simulation
    /// version.
    /// </summary>
    private static CityBus.Game.Game.Replay.Replay Sample(ushort simulation = ReplayFormat.SimulationVersion) => new()
    {
        SimulationVersion = simulation,
        GameVersion = "0.9",
        Level = 3,
        Bus = 2,
        Seed = 42,
        RecordedUtc = new DateTime(2026, 12, 26, 0, 0, 0, DateTimeKind.Utc),
        ResultLine = "result: complete level=3 bus=2 seconds=80.0",
        Preferences = { ["level"] = new PreferenceValue(PreferenceKind.Int, 3, 0, null), ["name"] = new PreferenceValue(PreferenceKind.String, 0, 0, "x") },
        Tape = [1, 2, 3, 4, 5],
    };

    [Fact]
    public void A_replay_reads_back_as_written()
    {
        var back = ReplayFile.Decode(ReplayFile.Encode(Sample()), "r", out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal((3, 2, 42, "0.9"), (back!.Level, back.Bus, back.Seed, back.GameVersion));
        Assert.Equal(Sample().ResultLine, back.ResultLine);
        Assert.Equal(Sample().Preferences, back.Preferences);
        Assert.Equal(Sample().Tape, back.Tape);
    }

    public static TheoryData<string, string> Unplayable()
    {
        // Theory data are strings, so binary cases travel as Base64; the first two are plain text
        // and are turned into bytes as ASCII.
        var good = ReplayFile.Encode(Sample());
        var flipped = (byte[])good.Clone();
        // Flips one bit near the end and keeps the length, so the change must be noticed from the
        // content.
        flipped[^10] ^= 0x40;
        return new TheoryData<string, string>
        {
            { "empty", "" },
            { "not a replay", "PNG...." },
            { "cut short", Convert.ToBase64String(good[..(good.Length / 2)]) },
            { "one byte changed", Convert.ToBase64String(flipped) },
            { "older simulation", Convert.ToBase64String(ReplayFile.Encode(Sample((ushort)(ReplayFormat.SimulationVersion - 1)))) },
            { "newer simulation", Convert.ToBase64String(ReplayFile.Encode(Sample((ushort)(ReplayFormat.SimulationVersion + 1)))) },
        };
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_file_that_cannot_be_played_gives_one_line(string what, string content)
    {
        byte[] bytes = what is "empty" or "not a replay" ? System.Text.Encoding.ASCII.GetBytes(content) : Convert.FromBase64String(content);
        var replay = ReplayFile.Decode(bytes, "drive.cbreplay", out var error);
        Assert.Null(replay);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains("drive.cbreplay", error);
        // On a version mismatch the message also names the game version stored in the file, so
        // that much must be read before the file is turned down.
        if (what.EndsWith("simulation", StringComparison.Ordinal)) Assert.Contains("0.9", error);
    }
}
