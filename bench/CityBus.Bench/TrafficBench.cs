using System.Diagnostics;
using System.Globalization;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;

namespace CityBus.Bench;

/// <summary>
/// The cost of the living city: the same autopilot drive of level 0 (the first 120 simulated seconds,
/// frames of 1/30 s as headless drives run) with the traffic off and busy, in turns, in this process. A first
/// pair warms the code up and is not counted; then each round prints both drives' frame times (mean, median,
/// 99th percentile), how much faster than real time they ran, the frames that allocated once the scene ran,
/// and the fewest vehicles and walkers seen near the bus; at the end, busy over off.
/// </summary>
internal static class TrafficBench
{
    private const int Level = 0, Rounds = 4;
    private const float Span = 120f, Warm = 2f;

    private readonly record struct Figures(double Median, double RealTime);

    /// <summary>The off and busy drives in turns; with <paramref name="only"/> ("busy" or "off") just that density, several times (for a profiler).</summary>
    internal static void Run(string? only = null)
    {
        if (only != null)
        {
            for (int round = 0; round < Rounds; round++) Drive(only, print: true);
            return;
        }
        Console.WriteLine($"the drive of level {Level} (bus 0, autopilot, {Span:0} simulated seconds after {Warm:0} s), traffic off and busy in turns, after a pair to warm up:");
        Drive(TrafficSettings.Off, print: false);
        Drive(TrafficSettings.Busy, print: false);
        var ratios = new double[Rounds];
        double fastestOff = double.MaxValue, fastestBusy = double.MaxValue, slowestBusy = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            var off = Drive(TrafficSettings.Off, print: true);
            var busy = Drive(TrafficSettings.Busy, print: true);
            ratios[round] = busy.Median / off.Median;
            fastestOff = Math.Min(fastestOff, off.Median);
            fastestBusy = Math.Min(fastestBusy, busy.Median);
            slowestBusy = Math.Min(slowestBusy, busy.RealTime);
        }
        var sorted = (double[])ratios.Clone();
        Array.Sort(sorted);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  busy / off, median frame: {(sorted[Rounds / 2 - 1] + sorted[Rounds / 2]) / 2:0.00}x over the rounds ({string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture) + "x"))}); " +
            $"fastest rounds {fastestBusy:0.000} / {fastestOff:0.000} ms = {fastestBusy / fastestOff:0.00}x; busy at {slowestBusy:0}x real time at the slowest"));
    }

    /// <summary>One drive; its median frame time in milliseconds (the steadier figure on a shared machine) and how much faster than real time it ran.</summary>
    private static Figures Drive(string density, bool print)
    {
        using var host = BenchScene.AutopilotGame(Level);
        TrafficSettings.DensityForRun = density;
        host.LoadScene(SceneNames.GamePlay);
        host.FrameTime = AutopilotRun.DriveFrameTime;
        float elapsed = 0f;
        while (elapsed < Warm)
        {
            host.RunFrame();
            elapsed += host.FrameTime;
        }
        var manager = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!;
        var traffic = TrafficSystem.Live;
        var times = new List<double>((int)(Span / host.FrameTime) + 1);
        long allocated = 0;
        int allocating = 0, nearVehicles = int.MaxValue, nearWalkers = int.MaxValue;
        var clock = Stopwatch.StartNew();
        while (elapsed < Warm + Span && !manager.iscomplete)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            elapsed += host.FrameTime;
            long bytes = host.LastFrameAllocatedBytes;
            allocated += bytes;
            if (bytes > 0) allocating++;
            if (traffic?.sim is { } sim && (times.Count % 30) == 0)
            {
                var bus = traffic.Footprint();
                nearVehicles = Math.Min(nearVehicles, Count(sim.Vehicles, v => v.Active && Vector2.Distance(v.Centre, bus.Centre) < TrafficSim.VehicleRadius));
                nearWalkers = Math.Min(nearWalkers, Count(sim.Walkers, w => w.Active && Vector2.Distance(w.Position, bus.Centre) < TrafficSim.WalkerRadius));
            }
        }
        double wall = clock.Elapsed.TotalSeconds;
        TrafficSettings.DensityForRun = null;
        GamePlayDirector.AutopilotRequested = false;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var figures = new Figures(sorted[sorted.Length / 2], (elapsed - Warm) / wall);
        if (print)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {density,-4}: mean frame {times.Average():0.000} ms, median {figures.Median:0.000} ms, p99 {sorted[sorted.Length * 99 / 100]:0.000} ms; {figures.RealTime:0}x real time; " +
                $"{allocating} of {times.Count} frames allocating ({allocated} bytes); fewest near the bus (vehicles within {TrafficSim.VehicleRadius:0} m, walkers within {TrafficSim.WalkerRadius:0} m): " +
                $"{(traffic == null ? "-" : nearVehicles.ToString(CultureInfo.InvariantCulture))} vehicles, {(traffic == null ? "-" : nearWalkers.ToString(CultureInfo.InvariantCulture))} walkers"));
        return figures;
    }

    private static int Count<T>(T[] items, Func<T, bool> keep)
    {
        int n = 0;
        foreach (var item in items) if (keep(item)) n++;
        return n;
    }
}
