using System.Diagnostics;
using System.Globalization;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;

namespace CityBus.Bench;

/// <summary>
/// The cost of the living city: the same autopilot drive of level 0 (the first 120 simulated seconds,
/// frames of 1/30 s as headless drives run) with the traffic off and busy, in turns, in this process. Prints
/// each run's frame time (mean, median, 99th percentile), the bytes allocated per frame once the scene runs, the vehicles
/// and walkers near the bus, how much faster than real time it ran, and the ratio of busy to off (of the medians).
/// </summary>
internal static class TrafficBench
{
    private const int Level = 0;
    private const float Span = 120f, Warm = 2f;

    internal static void Run()
    {
        Console.WriteLine($"the drive of level {Level} (bus 0, autopilot, {Span:0} simulated seconds after {Warm:0} s), traffic off and busy in turns:");
        var off = new List<double>();
        var busy = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            off.Add(Drive(TrafficSettings.Off));
            busy.Add(Drive(TrafficSettings.Busy));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  busy / off, median frame: {busy.Average() / off.Average():0.00}x (rounds {busy[0] / off[0]:0.00}x, {busy[1] / off[1]:0.00}x, {busy[2] / off[2]:0.00}x)"));
    }

    /// <summary>One drive; returns its median frame time in milliseconds (the steadier figure on a shared machine).</summary>
    private static double Drive(string density)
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
        var times = new List<double>();
        long allocated = 0;
        int allocating = 0, nearVehicles = int.MaxValue, nearWalkers = int.MaxValue;
        times.Capacity = (int)(Span / host.FrameTime) + 1;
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
        var sorted = times.ToArray();
        Array.Sort(sorted);
        double mean = times.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {density,-6}: mean frame {mean:0.000} ms, median {sorted[sorted.Length / 2]:0.000} ms, p99 {sorted[sorted.Length * 99 / 100]:0.000} ms; {(elapsed - Warm) / wall:0}x real time; " +
            $"{allocating} of {times.Count} frames allocating ({allocated} bytes); fewest near the bus (vehicles within {TrafficSim.VehicleRadius:0} m, walkers within {TrafficSim.WalkerRadius:0} m): " +
            $"{(traffic == null ? "-" : nearVehicles.ToString(CultureInfo.InvariantCulture))} vehicles, {(traffic == null ? "-" : nearWalkers.ToString(CultureInfo.InvariantCulture))} walkers"));
        TrafficSettings.DensityForRun = null;
        GamePlayDirector.AutopilotRequested = false;
        return sorted[sorted.Length / 2];
    }

    private static int Count<T>(T[] items, Func<T, bool> keep)
    {
        int n = 0;
        foreach (var item in items) if (keep(item)) n++;
        return n;
    }
}
