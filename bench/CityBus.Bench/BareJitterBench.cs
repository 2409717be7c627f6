using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Bench;

/// <summary>
/// The physics bench's scene written straight against Jitter2, with none of our physics world: the same
/// world settings, road triangles, trigger boxes (filtered out of the narrow phase) and 12 t box, its
/// four suspension rays cast through the tree and their spring-damper forces applied by hand. What our
/// step costs above this is the price of our physics world.
/// </summary>
internal sealed class BareJitterBench : IDisposable
{
    private const float StepLength = 0.02f;

    private readonly World world;
    private readonly JRigidBody bus;
    private readonly JVector[] wheels = new JVector[4];
    private readonly HashSet<ulong> triggers = new();
    private readonly DynamicTree.RayCastFilterPre pre;
    private int steps;

    /// <summary>The scene, run for <paramref name="warmup"/> steps (settling, then the push forward for the last 100 of them).</summary>
    internal BareJitterBench(int warmup)
    {
        world = new World();
        world.SolveMode = SolveMode.Deterministic;
        world.SubstepCount = 2;
        world.SolverIterations = (6, 2);
        world.Gravity = new JVector(0f, -9.81f, 0f);

        var road = world.CreateRigidBody();
        var (vertices, indices) = BenchScene.RoadGrid(20, 50, 4f);
        var jv = Array.ConvertAll(vertices, v => new JVector(v.X, v.Y, v.Z));
        road.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(jv, indices)), MassInertiaUpdateMode.Preserve);
        road.MotionType = MotionType.Static;

        for (int i = 0; i < 50; i++)
        {
            var zone = world.CreateRigidBody();
            var box = new BoxShape(6f, 3f, 8f);
            zone.AddShape(box);
            zone.Position = new JVector((i % 5 - 2) * 12f, 1.5f, i / 5 * 18f + 5f);
            zone.MotionType = MotionType.Static;
            triggers.Add(box.ShapeId);
        }
        world.NarrowPhaseFilter = new SkipTriggers(triggers, world.NarrowPhaseFilter);

        bus = world.CreateRigidBody();
        var hull = new BoxShape(2.5f, 1.2f, 11f);
        bus.AddShape(hull);
        bus.SetMassInertia(12000f);
        bus.Position = new JVector(0f, 1.2f, 0f);
        bus.Damping = (0f, 0f);
        bus.DeactivationTime = TimeSpan.MaxValue;

        for (int i = 0; i < 4; i++) wheels[i] = new JVector(i % 2 == 0 ? -1.05f : 1.05f, -0.6f, i < 2 ? 3f : -3f);
        pre = proxy => proxy is RigidBodyShape s && s.RigidBody != bus && !triggers.Contains(s.ShapeId);
        steps = -warmup;
        while (steps < 0) Step();
    }

    /// <summary>One step with its suspension, in milliseconds.</summary>
    internal double Step()
    {
        long t0 = Stopwatch.GetTimestamp();
        Suspension(drive: steps >= -100);
        world.Step(StepLength, false);
        steps++;
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// The bare half alone, <paramref name="steps"/> timed steps after <paramref name="warmup"/>, as `physics` runs ours
    /// (for a profiler): past <paramref name="perScene"/> steps a new scene, before the body runs off the road.
    /// </summary>
    internal static void Run(int warmup, int perScene, int steps)
    {
        var scene = new BareJitterBench(warmup);
        var times = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            if (i > 0 && i % perScene == 0)
            {
                scene.Dispose();
                scene = new BareJitterBench(warmup);
            }
            times[i] = scene.Step();
        }
        scene.Dispose();
        Array.Sort(times);
        Console.WriteLine($"physics step on bare Jitter2: 12 t box, 4 suspension rays, 2000 static triangles, 50 static boxes kept out of the narrow phase");
        Console.WriteLine($"  median {times[steps / 2]:F3} ms, p95 {times[steps * 95 / 100]:F3} ms, max {times[^1]:F3} ms over {steps} steps");
    }

    /// <summary>Four rays down from the wheel tops; spring 350 kN/m and damper 35 kN·s/m over 0.3 m of travel; a push forward up to 4 m/s.</summary>
    private void Suspension(bool drive)
    {
        var q = bus.Orientation;
        var down = JVector.Transform(new JVector(0f, -1f, 0f), q);
        var forward = JVector.Transform(new JVector(0f, 0f, 1f), q);
        const float radius = 0.5f, travel = 0.3f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var top = bus.Position + JVector.Transform(wheels[i], q);
            if (!world.DynamicTree.RayCast(top, down, travel + radius, pre, null, out _, out _, out float lambda)) continue;
            float compression = travel + radius - lambda;
            var r = top - bus.Position;
            var pointVelocity = bus.Velocity + JVector.Cross(bus.AngularVelocity, r);
            float closing = JVector.Dot(pointVelocity, down);
            float push = MathF.Max(350000f * (compression - travel * 0.5f) + 35000f * closing, 0f);
            var force = down * -push;
            if (drive && JVector.Dot(bus.Velocity, forward) < 4f) force += forward * (1200f / radius);
            bus.AddForce(force, top);
        }
    }

    public void Dispose() => world.Dispose();

    private sealed class SkipTriggers(HashSet<ulong> triggers, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (triggers.Contains(shapeA.ShapeId) || triggers.Contains(shapeB.ShapeId)) return false;
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
