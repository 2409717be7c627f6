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
    /// The same scene through the engine and straight on Jitter2, in turns (three rounds each, so a busy
    /// machine weighs on both alike), and the ratio of their medians.
    /// </summary>
    internal static void SideBySide()
    {
        var ours = new List<double>();
        var bare = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            var o = Measure(out _);
            var b = BareJitterBench.Run(400, o.Length);
            ours.Add(o[o.Length / 2]);
            bare.Add(b[b.Length / 2]);
        }
        ours.Sort();
        bare.Sort();
        Console.WriteLine("physics step, the same scene through the engine and on bare Jitter2 (median of a round's steps, median of 3 rounds):");
        Console.WriteLine($"  engine {ours[1]:F3} ms, bare Jitter2 {bare[1]:F3} ms: {ours[1] / bare[1]:F2}x (rounds: engine {string.Join(" ", ours.Select(x => x.ToString("F3")))}, bare {string.Join(" ", bare.Select(x => x.ToString("F3")))})");
    }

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
