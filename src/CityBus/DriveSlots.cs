namespace CityBus;

/// <summary>
/// A machine-wide cap on headless drive processes. Several test runs (or a test run beside the game's own
/// table) on one machine would otherwise each start a worker per core, and a few dozen drives at once run
/// the machine out of memory. A slot is a lock file in the temp folder held open exclusively for the
/// drive's lifetime; the lock goes with the process, so a killed run never leaves a slot taken.
/// </summary>
internal static class DriveSlots
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "citybus-drive-slots");

    /// <summary>Blocks until one of the machine's slots is free and returns it; dispose it to give it back.</summary>
    public static IDisposable Take()
    {
        Directory.CreateDirectory(Folder);
        int slots = Math.Max(1, Environment.ProcessorCount);
        while (true)
        {
            for (int i = 0; i < slots; i++)
            {
                try
                {
                    return new FileStream(Path.Combine(Folder, "slot-" + i), FileMode.OpenOrCreate, FileAccess.ReadWrite,
                        FileShare.None, 1);
                }
                catch (IOException)
                {
                    // Held by another drive; try the next slot.
                }
                catch (UnauthorizedAccessException)
                {
                    // A slot file another user made; skip it.
                }
            }
            Thread.Sleep(100);
        }
    }
}
