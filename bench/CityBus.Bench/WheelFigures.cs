/*
 * Runs four separate experiments on the bench bus and prints measured figures beside
 * hand-calculated ones where a simple formula exists. Start builds a fresh scene for each
 * experiment, so no speed, brake or steering setting carries over, and Run disposes the host
 * before the next begins. Each experiment lets the bus drop and settle before it measures. Nothing
 * is asserted here; the results go only to the console.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;

namespace CityBus.Bench;

/// <summary>How the 12 t bench bus settles, brakes and turns (figures the tests check within bounds).</summary>
internal static class WheelFigures
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The slope is a percentage, so 10
    /// becomes atan(0.1), about 5.7°.
    /// </summary>
    private static HeadlessHost Start(out RigidBody body, out WheelCollider[] wheels, float slopePercent = 0f)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        // Locals stand in for the out parameters, which a lambda cannot capture; they are filled
        // by the scene callback and copied out afterwards.
        RigidBody b = null!;
        WheelCollider[] w = null!;
        var tilt = Rotation.Euler(-MathF.Atan(slopePercent / 100f) * 180f / MathF.PI, 0f, 0f);
        host.CreateScene("figures", _ =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Rotation = tilt;
            // Half the 1 m thickness, turned with the floor, keeps its top surface passing through
            // the origin at any slope.
            floor.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt);
            floor.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 4000f);
            (b, w) = BenchScene.Bus(Vector3.Transform(new Vector3(0f, 1.3f, 0f), tilt));
            b.Transform.Rotation = tilt;
        });
        body = b;
        wheels = w;
        return host;
    }

    internal static void Run()
    {
        using (var host = Start(out var body, out var wheels))
        {
            float settled = 0f;
            for (int i = 0; i < 250; i++)
            {
                host.RunFrame();
                // Holds the end time of the last frame still at 1 cm/s or more, so a late bounce
                // moves it on; 5.00 s means the bus was still moving when the 250 frames ended.
                if (body.velocity.Length() >= 0.01f) settled = (i + 1) * 0.02f;
            }
            var p = body.Transform.Position;
            host.RunSeconds(10f);
            wheels[0].GetGroundHit(out var hit);
            var top = wheels[0].Transform.TransformPoint(wheels[0].center);
            // Distance from wheel centre to contact, less 0.5, is the spring's length; what it
            // lacks of 0.15 is compression. A distance of 0.566 m gives 0.084 m, close to the
            // printed load/spring figure of 84.1 mm.
            float compression = 0.15f - (Vector3.Dot(top - hit.point, wheels[0].Transform.Up) - 0.5f);
            Console.WriteLine($"settle: below 1 cm/s after {settled:F2} s; then moved {Vector3.Distance(p, body.Transform.Position) * 1000f:F2} mm in 10 s; " +
                $"static compression {compression * 1000f:F1} mm (load/spring {12000f * 9.81f / 4f / 350000f * 1000f:F1} mm)");
        }
        using (var host = Start(out var body, out var wheels))
        {
            host.RunSeconds(1.5f);
            body.velocity = new Vector3(0f, 0f, 50f / 3.6f);
            host.RunSeconds(0.5f);
            // Speed is read after half a second of rolling, so the formulas start from what the
            // bus really has when the brakes go on.
            float v0 = body.velocity.Z, z0 = body.Transform.Position.Z;
            foreach (var w in wheels) w.brakeTorque = 40000f;
            host.RunUntil(() => body.velocity.Length() < 0.05f, 10f);
            Console.WriteLine($"brake from {v0 * 3.6f:F1} km/h, all four locked (forward curve 1 → 0.5): {body.Transform.Position.Z - z0:F1} m " +
                $"(v²/2µg {v0 * v0 / (2f * 9.81f):F1} m at µ 1, {v0 * v0 / (2f * 0.5f * 9.81f):F1} m at µ 0.5)");
        }
        using (var host = Start(out var body, out var wheels, slopePercent: 10f))
        {
            foreach (var w in wheels) w.brakeTorque = 20000f;
            host.RunSeconds(2f);
            var p = body.Transform.Position;
            host.RunSeconds(10f);
            Console.WriteLine($"braked on a 10 % slope: moved {Vector3.Distance(p, body.Transform.Position) * 1000f:F2} mm in 10 s");
        }
        using (var host = Start(out var body, out var wheels))
        {
            host.RunSeconds(1f);
            body.velocity = new Vector3(0f, 0f, 20f / 3.6f);
            wheels[0].steerAngle = wheels[1].steerAngle = 20f;
            float yaw = 0f, speed = 0f;
            for (int i = 0; i < 400; i++)
            {
                float v = Vector3.Dot(body.velocity, body.Transform.Forward);
                // Proportional speed control: 0.1 m/s too slow asks 2000 per driven wheel, and a
                // shortfall above 0.4 m/s is capped at 8000.
                wheels[2].motorTorque = wheels[3].motorTorque = Math.Clamp((20f / 3.6f - v) * 20000f, -5000f, 8000f);
                host.RunFrame();
                // The first 5 s are left out so that only the steady turn counts. Both sums cover
                // the same 150 frames, so their quotient is mean speed over mean yaw rate, which
                // is the radius.
                if (i < 250) continue;
                yaw += body.angularVelocity.Y;
                speed += body.velocity.Length();
            }
            Console.WriteLine($"turn at 20 km/h, 20° steer: radius {speed / yaw:F1} m (wheelbase / tan 20° = {6f / MathF.Tan(20f * MathF.PI / 180f):F1} m)");
        }
    }
}
