using System.Globalization;

/// <summary>
/// The soak's verdict: no NaN, no error, and no growth. Growth compares the second round of drives with the
/// last whole one, pair by pair (each level and bus needs its own memory), so a level that simply needs
/// more than another does not look like a leak. The first round is the warm-up: code compiled on first
/// use, caches filled, the collector settling on its heap size.
/// </summary>
/// <remarks>
/// It keeps only the figures it compares (two rounds of drives and one line per round), so that the soak's
/// own bookkeeping does not grow with its length and show up in the heap it measures.
/// </remarks>
internal sealed class Summary
{
    /// <summary>A rise this small between the second and the last round is noise of the collector and the allocator.</summary>
    private const double AllowedGrowthMb = 16;

    private const int BaseRound = 1;

    private readonly int roundLength;
    private readonly List<(int Drives, double PeakWorkingSetMb, double HeapAfterMb)> rounds = new();
    private readonly Dictionary<(int, int), Drive> baseRound = new();
    private List<Drive> current = new(), lastWhole = new();
    private int drives, complete, nanFrames, errors;
    private double minWorkingSet = double.MaxValue, maxWorkingSet, minHeap = double.MaxValue, maxHeap;

    public Summary(int roundLength) => this.roundLength = roundLength;

    public void Add(Drive d)
    {
        drives++;
        if (d.Result.Completed) complete++;
        nanFrames += d.NanFrames;
        errors += d.Errors;
        minWorkingSet = Math.Min(minWorkingSet, d.PeakWorkingSetMb);
        maxWorkingSet = Math.Max(maxWorkingSet, d.PeakWorkingSetMb);
        minHeap = Math.Min(minHeap, d.HeapAfterMb);
        maxHeap = Math.Max(maxHeap, d.HeapAfterMb);
        if (d.Round == rounds.Count) rounds.Add((0, 0, 0));
        var r = rounds[d.Round];
        rounds[d.Round] = (r.Drives + 1, Math.Max(r.PeakWorkingSetMb, d.PeakWorkingSetMb), Math.Max(r.HeapAfterMb, d.HeapAfterMb));
        if (d.Round == BaseRound) baseRound[(d.Result.Level, d.Result.Bus)] = d;
        if (current.Count > 0 && current[0].Round != d.Round)
        {
            lastWhole = current;
            current = new List<Drive>(roundLength);
        }
        current.Add(d);
    }

    public bool Print(TimeSpan elapsed)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine(string.Create(c, $"{drives} drives in {elapsed.TotalMinutes:0.0} min: {complete} complete, {drives - complete} not; {nanFrames} frames with NaN, {errors} error lines"));
        if (drives == 0) return false;
        Console.WriteLine(string.Create(c,
            $"peak working set: {minWorkingSet:0.0} to {maxWorkingSet:0.0} MB; heap after a drive: {minHeap:0.0} to {maxHeap:0.0} MB"));
        for (int i = 0; i < rounds.Count; i++)
            Console.WriteLine(string.Create(c,
                $"round {i,3}: {rounds[i].Drives,3} drives, peak working set {rounds[i].PeakWorkingSetMb,6:0.0} MB, heap after a drive at most {rounds[i].HeapAfterMb,5:0.0} MB"));

        // The last round may be cut short by the clock; compare with the last whole one.
        var last = current.Count == roundLength ? current : lastWhole;
        bool grew = false;
        if (last.Count == roundLength && last[0].Round > BaseRound)
        {
            double wsGrowth = last.Max(d => d.PeakWorkingSetMb - baseRound[(d.Result.Level, d.Result.Bus)].PeakWorkingSetMb);
            double heapGrowth = last.Max(d => d.HeapAfterMb - baseRound[(d.Result.Level, d.Result.Bus)].HeapAfterMb);
            grew = wsGrowth > AllowedGrowthMb || heapGrowth > AllowedGrowthMb;
            Console.WriteLine(string.Create(c,
                $"round {BaseRound} to round {last[0].Round}, same level and bus: peak working set up by at most {wsGrowth:0.0} MB, heap after the drive by at most {heapGrowth:0.0} MB ({(grew ? "GROWTH" : "no growth")})"));
        }
        else
        {
            Console.WriteLine("fewer than three whole rounds: too short to compare");
        }
        return nanFrames == 0 && errors == 0 && !grew;
    }
}
