using System.Globalization;

/// <summary>
/// The soak's verdict: no NaN, no error, and no growth. Growth compares the second round of drives with the
/// last whole one, pair by pair (each level and bus needs its own memory), so a level that simply needs
/// more than another does not look like a leak. The first round is the warm-up: code compiled on first
/// use, caches filled, the collector settling on its heap size.
/// </summary>
internal static class Summary
{
    /// <summary>A rise this small between the first and the last round is noise of the collector and the allocator.</summary>
    private const double AllowedGrowthMb = 16;

    public static bool Print(IReadOnlyList<Drive> drives, TimeSpan elapsed)
    {
        var c = CultureInfo.InvariantCulture;
        int nan = drives.Sum(d => d.NanFrames), errors = drives.Sum(d => d.Errors);
        int complete = drives.Count(d => d.Result.Completed);
        Console.WriteLine();
        Console.WriteLine(string.Create(c, $"{drives.Count} drives in {elapsed.TotalMinutes:0.0} min: {complete} complete, {drives.Count - complete} not; {nan} frames with NaN, {errors} error lines"));
        if (drives.Count == 0) return false;
        Console.WriteLine(string.Create(c,
            $"peak working set: {drives.Min(d => d.PeakWorkingSetMb):0.0} to {drives.Max(d => d.PeakWorkingSetMb):0.0} MB; heap after a drive: {drives.Min(d => d.HeapAfterMb):0.0} to {drives.Max(d => d.HeapAfterMb):0.0} MB"));

        foreach (var round in drives.GroupBy(d => d.Round))
            Console.WriteLine(string.Create(c,
                $"round {round.Key,3}: {round.Count(),3} drives, peak working set {round.Max(d => d.PeakWorkingSetMb),6:0.0} MB, heap after a drive at most {round.Max(d => d.HeapAfterMb),5:0.0} MB"));

        const int baseRound = 1;
        int lastRound = drives[^1].Round;
        // The last round may be cut short by the clock; compare with the last whole one when there is one.
        if (drives.Count(d => d.Round == lastRound) < drives.Count(d => d.Round == 0)) lastRound--;
        bool grew = false;
        if (lastRound > baseRound)
        {
            var first = drives.Where(d => d.Round == baseRound).ToDictionary(d => (d.Result.Level, d.Result.Bus));
            var last = drives.Where(d => d.Round == lastRound).ToList();
            double wsGrowth = last.Max(d => d.PeakWorkingSetMb - first[(d.Result.Level, d.Result.Bus)].PeakWorkingSetMb);
            double heapGrowth = last.Max(d => d.HeapAfterMb - first[(d.Result.Level, d.Result.Bus)].HeapAfterMb);
            grew = wsGrowth > AllowedGrowthMb || heapGrowth > AllowedGrowthMb;
            Console.WriteLine(string.Create(c,
                $"round {baseRound} to round {lastRound}, same level and bus: peak working set up by at most {wsGrowth:0.0} MB, heap after the drive by at most {heapGrowth:0.0} MB ({(grew ? "GROWTH" : "no growth")})"));
        }
        else
        {
            Console.WriteLine("fewer than three whole rounds: too short to compare");
        }
        return nan == 0 && errors == 0 && !grew;
    }
}
