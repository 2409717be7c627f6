using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;

// Headless autopilot drives back to back in one process, every level with every bus in turn, for a
// given span of real time. A leak shows as a rise of the memory figures from one round of drives to the
// next, so each drive reports its peak working set and the managed heap left after a full collection.

if (!Options.TryParse(args, out var options))
{
    Console.Error.WriteLine("usage: Soak [--minutes M] [--max-seconds S] [--levels A-B] [--buses A-B]");
    return 2;
}

var pairs = new List<(int Level, int Bus)>();
for (int level = options.FirstLevel; level <= options.LastLevel; level++)
    for (int bus = options.FirstBus; bus <= options.LastBus; bus++) pairs.Add((level, bus));

var tally = new Summary(pairs.Count);
var clock = Stopwatch.StartNew();
using (var host = new HeadlessHost(rethrowHookExceptions: false))
{
    host.Context.Log.Echo = false;
    GameSetup.Register(host.Context);
    var watch = new DriveWatch(host);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"soak: {options.Minutes:0.#} min, {pairs.Count} level/bus pairs in turn, at most {options.MaxSeconds:0} simulated s a drive"));
    Console.WriteLine("drive  round level bus outcome   sim-s  real-s  peak-ws-MB  heap-after-MB  nan  errors");
    for (int n = 0; clock.Elapsed.TotalMinutes < options.Minutes; n++)
    {
        var (level, bus) = pairs[n % pairs.Count];
        var drive = watch.Run(n, n / pairs.Count, level, bus, options.MaxSeconds);
        tally.Add(drive);
        Console.WriteLine(drive.Line);
        foreach (var e in drive.FirstErrors) Console.WriteLine("    error: " + e);
    }
}

return tally.Print(clock.Elapsed) ? 0 : 1;
