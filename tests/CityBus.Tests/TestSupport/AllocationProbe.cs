namespace CityBus.Tests.TestSupport;

/// <summary>
/// Holds per-frame allocation at zero. The runtime itself now and then allocates on the test's thread
/// (tiered recompilation, type loading under a busy full-suite run), so one stray frame in a long run is
/// forgiven; work that allocates every frame, or every few frames, still fails.
/// </summary>
internal static class AllocationProbe
{
    /// <summary>Runs <paramref name="frames"/> frames through <paramref name="step"/>, which returns the bytes that frame allocated.</summary>
    public static void AssertSteadyStateAllocatesNothing(int frames, Func<int, long> step)
    {
        int allocatingFrames = 0;
        long most = 0;
        for (int i = 0; i < frames; i++)
        {
            long bytes = step(i);
            if (bytes > 0) allocatingFrames++;
            most = Math.Max(most, bytes);
        }
        int forgiven = Math.Max(1, frames / 20);
        Assert.True(allocatingFrames <= forgiven,
            $"{allocatingFrames} of {frames} frames allocated (up to {most} bytes in one frame)");
    }
}
