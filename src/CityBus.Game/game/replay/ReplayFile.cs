/*
 * Turns a replay into bytes and back, and moves those bytes to and from disk. Save passes the
 * replay through Encode and puts the result in place with a rename; Load checks the file's size,
 * reads it whole and hands it to Decode. Decode works from the outside in: magic, versions,
 * length, checksum, and only then ReadBody, which unpacks the drive itself. No state is held
 * between calls. The values carry no names or tags, so the writing and reading sides must agree on
 * order and type.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using CityBus.Engine.Storage;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// A replay on disk: the magic, the layout's and the simulation's versions and the game's version in the
/// clear, then the drive compressed, then a checksum of the compressed bytes. Reading never throws at the
/// game: a file it cannot use gives one line saying why.
/// </summary>
public static class ReplayFile
{
    /// <summary>Larger than any drive of a day; a bigger length in the file is damage, not a drive.</summary>
    private const int MaxBody = 64 * 1024 * 1024;

    public static byte[] Encode(Replay replay)
    {
        using var body = new MemoryStream();
        using (var zip = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
        {
            // ReadBody takes these values back in this same order and with the same widths; moving
            // or retyping one here means doing the same there.
            w.Write(replay.Level);
            w.Write(replay.Bus);
            w.Write(replay.Seed);
            w.Write(replay.RecordedUtc.Ticks);
            w.Write(replay.ClockTime);
            w.Write(replay.PhysicsAccumulator);
            w.Write(replay.ResultLine);
            w.Write(replay.FinalPose);
            w.Write(replay.Seconds);
            w.Write(replay.FrameCount);
            ReplayValues.Write(w, replay.Preferences);
            w.Write(replay.Tape.Length);
            w.Write(replay.Tape);
        }
        // Both using blocks have closed by now, so the Brotli stream has written its last block.
        // Taken any earlier, the array could lack the end of the drive.
        var packed = body.ToArray();
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(ReplayFormat.Magic);
            w.Write(ReplayFormat.FormatVersion);
            w.Write(replay.SimulationVersion);
            w.Write(replay.GameVersion);
            w.Write(packed.Length);
            w.Write(packed);
            // Covers the compressed bytes only; the versions and the length before them are
            // outside the checksum.
            w.Write(Crc32.HashToUInt32(packed));
        }
        return file.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, or null with the one line that says why it cannot be played.</summary>
    public static Replay? Decode(ReadOnlySpan<byte> bytes, string name, out string? error)
    {
        error = null;
        var magic = ReplayFormat.Magic;
        // The length is tested first, so the slice stays in range; an empty or very short file
        // ends here as "not a replay".
        if (bytes.Length < magic.Length || !bytes[..magic.Length].SequenceEqual(magic))
        {
            error = $"{name} is not a replay.";
            return null;
        }
        try
        {
            using var file = new BinaryReader(new MemoryStream(bytes[magic.Length..].ToArray()), Encoding.UTF8);
            ushort format = file.ReadUInt16();
            ushort simulation = file.ReadUInt16();
            string game = file.ReadString();
            // Tested before the length and checksum are read, because a newer layout may arrange
            // what follows differently. An equal or lower number goes on.
            if (format > ReplayFormat.FormatVersion)
            {
                error = $"{name} was recorded by CityBus {game} in a newer replay format; this version cannot read it.";
                return null;
            }
            // A difference either way is refused: with this version at 8, a file with 7 is "an
            // older" one and a file with 9 "a newer" one.
            if (simulation != ReplayFormat.SimulationVersion)
            {
                string when = simulation < ReplayFormat.SimulationVersion ? "an older" : "a newer";
                error = $"{name} was recorded by CityBus {game}, whose simulation ({simulation}) is {when} one than this version's ({ReplayFormat.SimulationVersion}): the drive would not run the same, so it is not shown.";
                return null;
            }
            int length = file.ReadInt32();
            // Bounds the length before ReadBytes is asked for that much. The exception ends in the
            // catch below, as the "damaged" line.
            if (length is < 0 or > MaxBody) throw new InvalidDataException();
            var packed = file.ReadBytes(length);
            // ReadBytes returns fewer bytes at the end of the file instead of throwing, so a
            // cut-off body shows only in its length. The checksum is read once the body is known
            // to be complete.
            if (packed.Length != length || file.ReadUInt32() != Crc32.HashToUInt32(packed)) throw new InvalidDataException();
            return ReadBody(packed, game, simulation);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or FormatException or OverflowException)
        {
            error = $"{name} is damaged and cannot be played.";
            return null;
        }
    }

    private static Replay ReadBody(byte[] packed, string game, ushort simulation)
    {
        using var r = new BinaryReader(new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress), Encoding.UTF8);
        int level = r.ReadInt32(), bus = r.ReadInt32(), seed = r.ReadInt32();
        long ticks = r.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new InvalidDataException();
        double clock = r.ReadDouble(), accumulator = r.ReadDouble();
        // ReplayPlayer.Play sets the engine's clock from these two, so NaN and infinity are turned
        // away here.
        if (!double.IsFinite(clock) || !double.IsFinite(accumulator)) throw new InvalidDataException();
        // An initializer runs in written order, so the four reads inside it follow the stream;
        // sorting these lines differently would misread the rest.
        var replay = new Replay
        {
            GameVersion = game,
            SimulationVersion = simulation,
            Level = level,
            Bus = bus,
            Seed = seed,
            RecordedUtc = new DateTime(ticks, DateTimeKind.Utc),
            ClockTime = clock,
            PhysicsAccumulator = accumulator,
            ResultLine = r.ReadString(),
            FinalPose = r.ReadString(),
            Seconds = r.ReadSingle(),
            FrameCount = r.ReadInt32(),
        };
        // Set by key, so a repeated key keeps its last value instead of throwing.
        foreach (var (key, value) in ReplayValues.Read(r)) replay.Preferences[key] = value;
        int tape = r.ReadInt32();
        if (tape is < 0 or > MaxBody) throw new InvalidDataException();
        replay.Tape = r.ReadBytes(tape);
        if (replay.Tape.Length != tape) throw new InvalidDataException();
        return replay;
    }

    /// <summary>Reads a replay file; null with one line (the file's name and why) when it cannot be played.</summary>
    public static Replay? Load(string path, out string? error)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"{path}: no such replay file.";
                return null;
            }
            // Checked before the file is read into memory. The margin over MaxBody leaves a body
            // at the limit room for its header and checksum.
            if (info.Length > MaxBody + 4096)
            {
                error = $"{name} is too large to be a replay.";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path} cannot be read: {e.Message}";
            return null;
        }
        return Decode(bytes, name, out error);
    }

    /// <summary>Writes a replay whole or not at all (a temporary file renamed over the name); the error line, or null.</summary>
    public static string? Save(string path, Replay replay)
    {
        // Beside the target, so the move below stays within one folder.
        string temp = path + ".tmp";
        try
        {
            // The full path is taken first so that a bare file name still yields a folder.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, Encode(replay));
            // Comes last: if encoding or writing fails, an earlier replay at this path is still
            // untouched.
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temp);
            return $"The replay could not be written to {path}: {e.Message}";
        }
    }

    /// <summary>
    /// Swallows its own failure so that Save can still return the error that came first.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover temporary file; the error line already told what went wrong.
        }
    }
}
