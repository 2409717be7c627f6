using System.Diagnostics;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;

namespace CityBus.Bench;

/// <summary>
/// One physics step of a driving scene: a 12 t body on four suspension casts rolling over 2000 static
/// triangles past 50 static triggers. Reports the median and 95th percentile of the frame that runs the step.
/// </summary>
internal static class PhysicsStepBench
{
    internal static void Run()
    {
        var times = Measure(out var where);
        int n = times.Length;
        Console.WriteLine($"physics step: 12 t body, 4 suspension casts, 2000 static triangles, 50 static triggers");
        Console.WriteLine($"  median {times[n / 2]:F3} ms, p95 {times[n * 95 / 100]:F3} ms, max {times[n - 1]:F3} ms over {n} steps; {where}");
    }

    /// <summary>
    /// The same scene through the engine and straight on Jitter2, in turns, so a busy machine weighs on both
    /// alike: first <see cref="WarmRounds"/> rounds of each that are not counted (the precompiled code runs
    /// until the runtime has recompiled the hot methods, and that takes a few rounds of other compiling to
    /// settle), then <see cref="Rounds"/> counted rounds of each. Each round's figure is the median of its
    /// steps; the ratio is of the medians of those, and of their minimums (the least disturbed round).
    /// </summary>
    internal static void SideBySide()
    {
        for (int round = 0; round < WarmRounds; round++)
        {
            var o = Measure(out _);
            BareJitterBench.Run(400, o.Length);
        }
        var ours = new List<double>();
        var bare = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            var o = Measure(out _);
            var b = BareJitterBench.Run(400, o.Length);
            ours.Add(o[o.Length / 2]);
            bare.Add(b[b.Length / 2]);
        }
        string inTurns = string.Join(" ", ours.Select((x, i) => $"{x * 1000:F1}/{bare[i] * 1000:F1}"));
        ours.Sort();
        bare.Sort();
        double oursMedian = ours[Rounds / 2], bareMedian = bare[Rounds / 2];
        Console.WriteLine($"physics step, the same scene through the engine and on bare Jitter2 (median of a round's steps; {WarmRounds} rounds each to warm up, then {Rounds} each in turns):");
        Console.WriteLine($"  median round: engine {oursMedian * 1000:F1} us, bare Jitter2 {bareMedian * 1000:F1} us: {oursMedian / bareMedian:F2}x; "
            + $"best round: {ours[0] * 1000:F1} us against {bare[0] * 1000:F1} us: {ours[0] / bare[0]:F2}x");
        Console.WriteLine($"  rounds in turns, engine/bare (us): {inTurns}");
    }

    private const int WarmRounds = 3;
    private const int Rounds = 9;

    /// <summary>Sorted frame times (ms) of the timed steps.</summary>
    internal static double[] Measure(out string where)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        WheelCollider[] wheels = null!;
        RigidBody made = null!;
        host.CreateScene("bench", _ =>
        {
            BenchScene.Road(20, 50, 4f);            // 2000 triangles, 80 m × 200 m
            for (int i = 0; i < 50; i++)
            {
                var zone = new SceneObject("Zone" + i) { Tag = "Pick_One" };
                zone.Transform.Position = new Vector3((i % 5 - 2) * 12f, 1.5f, i / 5 * 18f + 5f);
                var box = zone.AddComponent<BoxCollider>();
                box.size = new Vector3(6f, 3f, 8f);
                box.isTrigger = true;
            }
            (made, wheels) = BenchScene.Bus(new Vector3(0f, 1.2f, 0f));
        });
        host.RunFrames(300);                        // settle and warm the JIT
        foreach (var w in wheels) w.motorTorque = 1200f;
        host.RunFrames(100);
        const int n = 2000;
        var times = new double[n];
        for (int i = 0; i < n; i++)
        {
            foreach (var w in wheels) w.motorTorque = made.velocity.Z > 4f ? 0f : 1200f;
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        where = $"body at z = {made.Transform.Position.Z:F1} m, {made.velocity.Length():F1} m/s";
        Array.Sort(times);
        return times;
    }
}
