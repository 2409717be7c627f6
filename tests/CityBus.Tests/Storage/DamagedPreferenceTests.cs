/*
 * Puts broken or unwritable preference files into a temporary folder, opens a PreferenceService
 * over them and checks what is reported, what is moved aside and whether saving still works. Most
 * cases write the file first, start a log capture, then call Open, because opening is what detects
 * the damage and the capture must already be listening. The folder and the log are shared by the
 * helpers of one case; xUnit builds a new instance for each case, so cases do not see each other's
 * files. Run and Immutable prepare states that plain file calls cannot, such as a pipe or a locked
 * folder.
 */
using System.Diagnostics;
using CityBus.Engine.Core;
using CityBus.Engine.Storage;

namespace CityBus.Tests.Storage;

/// <summary>Preference files a player, a crash or a full disk can leave behind: none may crash, hang or quietly lose progress.</summary>
public sealed class DamagedPreferenceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "citybus-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly LogService log = new() { Echo = false };

    public DamagedPreferenceTests() => Directory.CreateDirectory(folder);

    private string PrefsFile => Path.Combine(folder, FilePreferenceStore.FileName);

    public void Dispose()
    {
        // Lifted before deleting, because a case whose assert failed may have left the folder
        // locked, and its entries could not then be removed.
        Immutable(folder, false);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Builds a new store and service over the same folder on each call, so a second Open shows
    /// what reached the disk and not what the first service holds in memory.
    /// </summary>
    private PreferenceService Open() => new(new FilePreferenceStore(folder, log), log);

    /// <summary>
    /// The value goes in as raw JSON text, so a case can write numbers such as 1e400 that no float
    /// variable could carry.
    /// </summary>
    private static string Entry(string key, string type, string value) => $"\"{key}\": {{\"type\": \"{type}\", \"value\": {value}}}";

    [Theory]
    [InlineData("1e400")] // beyond a double: read as infinity before
    [InlineData("-1e400")]
    [InlineData("1e300")] // a finite double, but an infinite float
    public void A_float_that_is_not_finite_makes_the_file_damaged_and_saving_works_again(string raw)
    {
        File.WriteAllText(PrefsFile, "{" + Entry("Winscore", "int", "900") + ", " + Entry("volume", "float", raw) + "}");
        using var capture = log.Capture();
        var prefs = Open();
        // The healthy Winscore is gone too: one bad value condemns the whole file, which is then
        // kept aside under another name.
        Assert.False(prefs.HasKey("Winscore"));
        Assert.Contains(raw, Assert.Single(capture.Errors));
        Assert.Single(Directory.GetFiles(folder, FilePreferenceStore.FileName + ".damaged-*"));

        prefs.SetInt("Winscore", 300);
        Assert.True(prefs.Save());
        Assert.Equal(300, Open().GetInt("Winscore"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        // Still the one error from the first Open, although the save and the second Open write to
        // the same log.
        Assert.Single(capture.Errors);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Setting_a_float_that_is_not_finite_is_refused_and_the_save_still_works(float value)
    {
        var prefs = Open();
        prefs.SetFloat("volume", 0.5f);
        // Starts after the valid 0.5 is set, so the single error can only come from the refused
        // value.
        using var capture = log.Capture();
        prefs.SetFloat("volume", value);
        Assert.Single(capture.Errors);
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.True(prefs.Save());
        Assert.Equal(0.5f, Open().GetFloat("volume"));
    }

    [Theory]
    [InlineData("Winscore", 2147483648L, int.MaxValue)]
    [InlineData("LevelsUnlocked", 4294967306L, int.MaxValue)] // 2^32 + 10: cut to 32 bits it read 10
    [InlineData("level", -5000000000L, int.MinValue)]
    public void Integers_beyond_32_bits_read_clamped_with_one_error_line(string key, long stored, int expected)
    {
        File.WriteAllText(PrefsFile, "{" + Entry(key, "int", stored.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "}");
        using var capture = log.Capture();
        var prefs = Open();
        // Reads the key three times, as game code polling it each frame would: the clamped value
        // must come back each time, but the error is logged only once.
        for (int frame = 0; frame < 3; frame++) Assert.Equal(expected, prefs.GetInt(key));
        Assert.Contains(key, Assert.Single(capture.Errors));
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until a writer appears, which is how a store that
    /// simply opens the path would hang. A folder at that path fails in another way, so both shapes
    /// go through the same steps.
    /// </summary>
    [Fact]
    public async Task A_fifo_or_a_folder_in_place_of_the_file_is_set_aside_without_hanging()
    {
        foreach (bool fifo in new[] { true, false })
        {
            if (fifo) Run("mkfifo", PrefsFile);
            else Directory.CreateDirectory(Path.Combine(PrefsFile, "inside"));
            using var capture = log.Capture();
            // Open runs on a pool thread so that this one stays free to time out after 20 seconds.
            var prefs = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20)); // throws when the open hangs
            Assert.False(prefs.HasKey("level"));
            Assert.Single(capture.Errors);
            // Both checks are needed, since File.Exists is false for a folder.
            Assert.False(File.Exists(PrefsFile) || Directory.Exists(PrefsFile));
            prefs.SetInt("level", 2);
            Assert.True(prefs.Save());
            Assert.Equal(2, Open().GetInt("level"));
            // Frees the name for the next round, which creates a folder at the same path.
            File.Delete(PrefsFile);
        }
        // Counts entries of either kind, because one of the two kept items is a folder and
        // GetFiles would miss it.
        Assert.Equal(2, Directory.GetFileSystemEntries(folder, FilePreferenceStore.FileName + ".damaged-*").Length);
    }

    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_each_keep_their_own_copy()
    {
        // Three kinds of damage: broken JSON, valid JSON whose root is an array, and an object
        // whose member lacks the type and value pair.
        var shapes = new[] { "{ first", "[\"second\"]", "{\"a\": 1}" };
        foreach (var text in shapes)
        {
            File.WriteAllText(PrefsFile, text);
            // The returned service is not needed; opening alone moves the file aside. Three quick
            // rounds tend to fall within one second, so a name built from the time alone would
            // collide.
            Open();
        }
        var kept = Directory.GetFiles(folder, FilePreferenceStore.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(shapes.Order().ToArray(), kept);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_reported_as_staying_put()
    {
        File.WriteAllText(PrefsFile, "{ damaged");
        // Comes after the write above, since a locked folder takes no new files.
        if (!Immutable(folder, true)) return; // no way to make a folder unwritable here (root without chattr)
        using var capture = log.Capture();
        Open();
        var error = Assert.Single(capture.Errors);
        Assert.Contains("could not be kept aside", error);
        Assert.DoesNotContain("kept it as", error);
        Immutable(folder, false);
        Assert.Equal("{ damaged", File.ReadAllText(PrefsFile));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_never_throws_reports_once_and_is_tried_again()
    {
        // The folder's name is taken by a file: nothing can be written, as on a full disk.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "");
        var store = new FilePreferenceStore(blocked, log);
        var prefs = new PreferenceService(store, log);
        using var capture = log.Capture();
        prefs.SetInt("Winscore", 600);
        Assert.False(prefs.Save());
        Assert.NotNull(prefs.LastSaveError);
        // Five seconds of ticks at 60 a second give the delayed save room to run while the path is
        // blocked; together with the two explicit saves they may log one error in all.
        for (double t = 0; t < 5; t += 1.0 / 60) prefs.Tick(t);
        Assert.False(prefs.Save());
        Assert.Single(capture.Errors);
        Assert.True(prefs.HasUnsavedChanges);

        File.Delete(blocked);
        // No explicit Save follows: once the path is free, ticking alone must deliver the change
        // that was kept as unsaved.
        prefs.Tick(6);
        prefs.Tick(8);
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Null(prefs.LastSaveError);
        Assert.Equal(600, new PreferenceService(store, log).GetInt("Winscore"));
    }

    /// <summary>
    /// Waits for the program and requires exit code 0, so a failed setup step stops the case here
    /// and not at a later, misleading assert.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>Makes a folder unwritable even for root (chmod alone is not enough there); false when this machine cannot.</summary>
    private static bool Immutable(string path, bool on)
    {
        if (!Directory.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return false;
        // For an ordinary user, taking away the write permission is enough. Root passes permission
        // checks, so it needs the immutable attribute set through chattr.
        if (Environment.UserName != "root")
        {
            // Read and execute stay on, so the folder can still be listed and its files read; only
            // adding, renaming and removing entries is blocked.
            File.SetUnixFileMode(path, on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return true;
        }
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [on ? "+i" : "-i", path]) { RedirectStandardError = true });
            chattr!.WaitForExit();
            // A non-zero code covers file systems that do not support the attribute.
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when chattr is not installed.
            return false;
        }
    }
}
