using System.Diagnostics;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;

namespace CityBus.Bench;

/// <summary>
/// One physics step of a driving scene: a 12 t body on four suspension casts rolling over 2000 static
/// triangles past 50 static triggers. Reports the median and 95th percentile of the frame that runs the step.
/// </summary>
internal sealed class PhysicsStepBench : IDisposable
{
    internal const int Warmup = 400;
    internal const int Steps = 2000;

    private readonly HeadlessHost host;
    private readonly WheelCollider[] wheels;
    private readonly RigidBody made;

    /// <summary>The scene, settled and then pushed forward for the last 100 of <see cref="Warmup"/> frames.</summary>
    private PhysicsStepBench()
    {
        host = new HeadlessHost(frameTime: 0.02f);
        WheelCollider[] madeWheels = null!;
        RigidBody body = null!;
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
            (body, madeWheels) = BenchScene.Bus(new Vector3(0f, 1.2f, 0f));
        });
        (made, wheels) = (body, madeWheels);
        host.RunFrames(Warmup - 100);
        foreach (var w in wheels) w.motorTorque = 1200f;
        host.RunFrames(100);
    }

    /// <summary>One frame with its physics step, in milliseconds.</summary>
    private double Step()
    {
        foreach (var w in wheels) w.motorTorque = made.velocity.Z > 4f ? 0f : 1200f;
        long t0 = Stopwatch.GetTimestamp();
        host.RunFrame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private string Where => $"body at z = {made.Transform.Position.Z:F1} m, {made.velocity.Length():F1} m/s";

    public void Dispose() => host.Dispose();

    /// <summary>Our half alone, <paramref name="steps"/> timed steps; past <see cref="Steps"/> (for a profiler) a new scene every <see cref="Steps"/>, before the body runs off the road.</summary>
    internal static void Run(int steps = Steps)
    {
        var scene = new PhysicsStepBench();
        var times = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            if (i > 0 && i % Steps == 0)
            {
                scene.Dispose();
                scene = new PhysicsStepBench();
            }
            times[i] = scene.Step();
        }
        Array.Sort(times);
        Console.WriteLine($"physics step: 12 t body, 4 suspension casts, 2000 static triangles, 50 static triggers");
        Console.WriteLine($"  median {times[steps / 2]:F3} ms, p95 {times[steps * 95 / 100]:F3} ms, max {times[^1]:F3} ms over {steps} steps; {scene.Where}");
        scene.Dispose();
    }

    /// <summary>
    /// The same scene through our physics world (`PhysicsWorld` with its wheel colliders and hooks) and straight on Jitter2, side by side: each round makes both scenes
    /// and runs their steps in alternating blocks of <see cref="Block"/>, so a busy spell of the machine falls
    /// on both halves alike, and the round's ratio is of the medians of its two sets of steps. The first
    /// <see cref="WarmRounds"/> rounds are not counted (the precompiled code runs until the runtime has
    /// recompiled the hot methods, and that settles only after a few rounds of other compiling); the figure is
    /// the median over <see cref="Rounds"/> counted rounds.
    /// </summary>
    internal static void SideBySide()
    {
        var ratios = new List<double>();
        var ours = new List<double>();
        var bare = new List<double>();
        for (int round = -WarmRounds; round < Rounds; round++)
        {
            var (o, b) = Round();
            if (round < 0) continue;
            ours.Add(o);
            bare.Add(b);
            ratios.Add(o / b);
        }
        string inTurns = string.Join(" ", ours.Select((x, i) => $"{x * 1000:F1}/{bare[i] * 1000:F1}"));
        ratios.Sort();
        ours.Sort();
        bare.Sort();
        Console.WriteLine($"physics step, the same scene through our physics world and on bare Jitter2 ({WarmRounds} rounds to warm up, then {Rounds}, each with both halves in alternating blocks of {Block} steps):");
        Console.WriteLine($"  ours {ours[Rounds / 2] * 1000:F1} us, bare Jitter2 {bare[Rounds / 2] * 1000:F1} us (medians of the rounds' medians); "
            + $"ratio {ratios[Rounds / 2]:F2}x (median of the rounds' ratios; {ratios[0]:F2}x to {ratios[^1]:F2}x)");
        Console.WriteLine($"  rounds, ours/bare (us): {inTurns}");
    }

    private const int WarmRounds = 3;
    private const int Rounds = 9;
    private const int Block = 200;

    /// <summary>The medians (ms) of one round's steps, ours and bare.</summary>
    private static (double Ours, double Bare) Round()
    {
        using var ours = new PhysicsStepBench();
        using var bare = new BareJitterBench(Warmup);
        var o = new double[Steps];
        var b = new double[Steps];
        for (int start = 0; start < Steps; start += Block)
        {
            for (int i = start; i < start + Block; i++) o[i] = ours.Step();
            for (int i = start; i < start + Block; i++) b[i] = bare.Step();
        }
        Array.Sort(o);
        Array.Sort(b);
        return (o[Steps / 2], b[Steps / 2]);
    }
}
