/*
 * Checks the ordinary life of preferences: values survive a reopen, an interrupted save does no
 * harm, a damaged file is set aside, and changes are written after a short delay. The first three
 * go through Open, which puts a new service and file store over one temporary folder, so reopening
 * reads from disk. The last uses a memory store that counts writes and passes the clock in through
 * Tick, so it needs neither files nor waiting.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Storage;

namespace CityBus.Tests.Storage;

public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The first save has to create the folder itself, and the memory
    /// store case never does, hence the check in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "citybus-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A case that counts errors passes its own log, so it can start a capture before the store is
    /// opened.
    /// </summary>
    private PreferenceService Open(LogService? log = null)
    {
        log ??= new LogService { Echo = false };
        return new PreferenceService(new FilePreferenceStore(folder, log), log);
    }

    [Fact]
    public void Values_survive_a_new_store_instance()
    {
        var prefs = Open();
        prefs.SetInt("Winscore", 300);
        prefs.SetFloat("volume", 0.75f);
        prefs.SetString("name", "Ünïcode \"quoted\"");
        prefs.Save();

        var again = Open();
        Assert.Equal(300, again.GetInt("Winscore"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("Ünïcode \"quoted\"", again.GetString("name"));
        Assert.True(again.HasKey("Winscore"));
        // A key read as another type gives the default.
        Assert.Equal(7f, again.GetFloat("Winscore", 7f));
        again.DeleteKey("Winscore");
        again.Save();
        Assert.False(Open().HasKey("Winscore"));
    }

    [Fact]
    public void A_save_killed_half_way_leaves_the_previous_file_loadable()
    {
        var prefs = Open();
        prefs.SetInt("level", 4);
        prefs.Save();
        // What a process killed while writing leaves behind: a truncated temporary file.
        File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName + ".tmp"), "{\"level\": {\"type\": \"int\", \"val");
        var log = new LogService { Echo = false };
        using var capture = log.Capture();
        var again = Open(log);
        Assert.Equal(4, again.GetInt("level"));
        // The leftover temporary file is not treated as damage, and the save below must work
        // although that name is already taken.
        Assert.Empty(capture.Errors);
        again.SetInt("level", 5);
        again.Save();
        Assert.Equal(5, Open().GetInt("level"));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_an_error_and_defaults_are_used()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName), "not json at all {");
        var log = new LogService { Echo = false };
        using var capture = log.Capture();
        var prefs = Open(log);
        Assert.False(prefs.HasKey("level"));
        Assert.Single(capture.Errors);
        Assert.Single(Directory.GetFiles(folder, FilePreferenceStore.FileName + ".damaged-*"));
        Assert.False(File.Exists(Path.Combine(folder, FilePreferenceStore.FileName)));
    }

    [Fact]
    public void Changes_are_written_shortly_after_they_happen()
    {
        var store = new MemoryPreferenceStore();
        var prefs = new PreferenceService(store, new LogService { Echo = false });
        prefs.SetInt("a", 1);
        // SetInt carries no time, so the delay runs from the first tick that sees the change: 10.0
        // starts it, 10.5 is too early and 11.1 writes.
        prefs.Tick(10.0);
        prefs.Tick(10.5);
        Assert.Equal(0, store.WriteCount);
        prefs.Tick(11.1);
        Assert.Equal(1, store.WriteCount);
        // Nothing changed since the write, so even a long wait adds no second one.
        prefs.Tick(20);
        Assert.Equal(1, store.WriteCount);
    }
}
