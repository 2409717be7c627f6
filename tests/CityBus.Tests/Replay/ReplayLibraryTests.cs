/*
 * Saves replays through ReplayLibrary into a temporary preference folder, then checks which files
 * remain and in what order. A host with a file store gives the library a place on disk; a host
 * with preferences in memory gives it none, and keeping a drive then returns null.
 */
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Game.Replay;

namespace CityBus.Tests.Replay;

/// <summary>The library keeps the newest drives, and removes nothing it did not name itself.</summary>
public sealed class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a folder, and Dispose
    /// removes it with its content.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("citybus-replays-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_last_twenty_drives_are_kept_newest_first_and_other_files_are_left_alone()
    {
        using var host = new HeadlessHost(new FilePreferenceStore(folder));
        var replays = Path.Combine(folder, ReplayLibrary.FolderName);
        Directory.CreateDirectory(replays);
        File.WriteAllText(Path.Combine(replays, "notes.txt"), "mine");
        // Has the replay extension but a name the library did not give, so it must neither be
        // deleted nor take one of the kept places.
        File.WriteAllText(Path.Combine(replays, "shared.cbreplay"), "mine too");

        var start = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < ReplayLibrary.Kept + 3; i++)
            Assert.NotNull(ReplayLibrary.Keep(host.Context, new CityBus.Game.Game.Replay.Replay { Level = i % 30, RecordedUtc = start.AddMinutes(i), Tape = [0] }));
        // Two drives in the same second keep both.
        Assert.NotNull(ReplayLibrary.Keep(host.Context, new CityBus.Game.Game.Replay.Replay { Level = 22, Seed = 99, RecordedUtc = start.AddMinutes(ReplayLibrary.Kept + 2), Tape = [0] }));

        var kept = ReplayLibrary.Files(host.Context);
        Assert.Equal(ReplayLibrary.Kept, kept.Count);
        // Two drives share the newest time; the one kept later, with seed 99, comes first.
        Assert.Equal(99, ReplayFile.Load(kept[0], out _)!.Seed);
        Assert.Equal(start.AddMinutes(ReplayLibrary.Kept + 2), ReplayFile.Load(kept[1], out _)!.RecordedUtc);
        // Kept + 3 drives and the twin make Kept + 4, so the four oldest, minutes 0 to 3, are
        // removed and minute 4 is the last one left.
        Assert.Equal(start.AddMinutes(4), ReplayFile.Load(kept[^1], out _)!.RecordedUtc);
        Assert.True(File.Exists(Path.Combine(replays, "notes.txt")));
        Assert.True(File.Exists(Path.Combine(replays, "shared.cbreplay")));
    }

    [Fact]
    public void Preferences_kept_in_memory_keep_no_drives()
    {
        using var host = new HeadlessHost();
        Assert.Null(ReplayLibrary.Folder(host.Context));
        Assert.Null(ReplayLibrary.Keep(host.Context, new CityBus.Game.Game.Replay.Replay()));
    }
}
