using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Scenes.VehicleTest;

/// <summary>What one bus did on the test track. Speeds km/h, times seconds, distances metres.</summary>
public sealed record BusTrackFigures(string Name, float ZeroTo50Seconds, float TopSpeedIn60Seconds, float StopFrom50Metres,
    float CircleAt15Metres, float CircleSpeed, IReadOnlyList<GearShiftSeen> Shifts);

/// <summary>A gear change that started at <paramref name="Speed"/> km/h, from gear <paramref name="From"/> to <paramref name="To"/> (1 = first).</summary>
public readonly record struct GearShiftSeen(int From, int To, float Speed);

/// <summary>
/// The test track: each of the game's buses alone on a flat, wide strip of asphalt, driven by fixed inputs
/// (no keyboard), each run in a fresh headless host. It measures the pull-away, the top speed, the
/// full-brake stop and the tightest circle, and records the gear changes the gearbox makes on the way.
/// </summary>
public static class VehicleReport
{
    private const float FrameTime = TestTrack.FrameTime;

    /// <summary>One line per figure and bus, ready to print.</summary>
    public static IEnumerable<string> Lines()
    {
        for (int i = 0; i < BusDesign.All.Length; i++)
        {
            foreach (var line in Format(Measure(i))) yield return line;
        }
    }

    public static IEnumerable<string> Format(BusTrackFigures f)
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Format(c, "{0}: 0-50 km/h at full throttle: {1:0.0} s", f.Name, f.ZeroTo50Seconds);
        yield return string.Format(c, "{0}: top speed in 60 s: {1:0.0} km/h", f.Name, f.TopSpeedIn60Seconds);
        yield return string.Format(c, "{0}: stop from 50 km/h at full brake: {1:0.0} m", f.Name, f.StopFrom50Metres);
        yield return string.Format(c, "{0}: tightest circle at 15 km/h: {1:0.0} m across (at full lock it held {2:0.0} km/h)",
            f.Name, f.CircleAt15Metres, f.CircleSpeed);
        var shifts = new List<string>();
        foreach (var s in f.Shifts) shifts.Add(string.Format(c, "{0}>{1} at {2:0.0}", s.From, s.To, s.Speed));
        yield return $"{f.Name}: gear shifts seen (km/h): {(shifts.Count > 0 ? string.Join(", ", shifts) : "none")}";
    }

    /// <param name="tune">Changes the bus's values before its set-up (for trying tunings); none drives the bus as built.</param>
    public static BusTrackFigures Measure(int busIndex, Action<VKD_CarControllerV3_1>? tune = null)
    {
        var shifts = new List<GearShiftSeen>();
        var (zeroTo50, top) = PullAway(busIndex, tune, shifts);
        float stop = StopFrom50(busIndex, tune, shifts);
        var (circle, circleSpeed) = CircleAt15(busIndex, tune);
        return new BusTrackFigures(BusDesign.All[busIndex].Name, zeroTo50, top, stop, circle, circleSpeed, shifts);
    }

    /// <summary>Full throttle from standstill for 60 s: the time to 50 km/h and the top speed.</summary>
    private static (float zeroTo50, float top) PullAway(int busIndex, Action<VKD_CarControllerV3_1>? tune, List<GearShiftSeen> shifts)
    {
        using var track = new TestTrack(busIndex, tune);
        var car = track.Car;
        var watch = new ShiftWatch(car, shifts);
        float zeroTo50 = float.NaN, top = 0f;
        for (float t = 0f; t < 60f; t += FrameTime)
        {
            car.WriteDriverInput(car.driverInput with { Gas = 1f });
            track.Step();
            watch.Look();
            top = MathF.Max(top, car.speed);
            if (float.IsNaN(zeroTo50) && car.speed >= 50f) zeroTo50 = t + FrameTime;
        }
        return (zeroTo50, top);
    }

    /// <summary>Up to 50 km/h, then full brake and no throttle: the distance until the bus has (nearly) stopped.</summary>
    private static float StopFrom50(int busIndex, Action<VKD_CarControllerV3_1>? tune, List<GearShiftSeen> shifts)
    {
        using var track = new TestTrack(busIndex, tune);
        var car = track.Car;
        for (float t = 0f; t < 60f && car.speed < 50f; t += FrameTime)
        {
            car.WriteDriverInput(car.driverInput with { Gas = 1f });
            track.Step();
        }
        var watch = new ShiftWatch(car, shifts);
        var from = car.Transform.Position;
        car.WriteDriverInput(car.driverInput with { Gas = 0f, Brake = 1f });
        for (float t = 0f; t < 30f && car.speed > 1f; t += FrameTime)
        {
            track.Step();
            watch.Look();
        }
        var d = car.Transform.Position - from;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>
    /// Full right lock, asking for 15 km/h; once the circle has settled, the path of the outer front wheel over
    /// at least one lap gives the turning circle (kerb to kerb, as bus makers quote it). The tyres scrub at
    /// full lock, so the speed actually held is returned as well.
    /// </summary>
    private static (float diameter, float speed) CircleAt15(int busIndex, Action<VKD_CarControllerV3_1>? tune)
    {
        using var track = new TestTrack(busIndex, tune);
        var car = track.Car;
        var outer = car.FrontLeftWheelCollider!.Transform;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        float speedSum = 0f;
        int samples = 0;
        // Settle into the circle, then follow the wheel for one whole lap of heading.
        float turned = 0f, lastYaw = 0f, held = 0f;
        for (float t = 0f; t < 180f && turned < 360f; t += FrameTime)
        {
            // A cruise control: enough throttle to hold 15 km/h, the brake only well above it. The slow
            // integral term takes out the steady shortfall a plain proportional throttle leaves in the turn.
            float error = 15f - car.speed;
            held = Maths.Clamp(held + error * 0.2f * FrameTime, -0.3f, 0.7f);
            car.WriteDriverInput(car.driverInput with
            {
                Gas = Maths.Clamp(0.3f + held + error * 0.5f, 0f, 1f),
                Brake = error < -3f ? 0.3f : 0f,
                Steer = 1f,
            });
            track.Step();
            float yaw = car.Transform.EulerAngles.Y;
            if (t < 15f)
            {
                lastYaw = yaw;
                continue;
            }
            turned += MathF.Abs(Maths.DeltaAngle(lastYaw, yaw));
            lastYaw = yaw;
            var p = outer.Position;
            speedSum += car.speed;
            samples++;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        return (((maxX - minX) + (maxZ - minZ)) * 0.5f, speedSum / Math.Max(samples, 1));
    }

    /// <summary>Notes each gear change as it starts, with the speed it started at.</summary>
    private sealed class ShiftWatch(VKD_CarControllerV3_1 car, List<GearShiftSeen> into)
    {
        private bool changing = car.changingGear;
        private int startGear;
        private float startSpeed;

        public void Look()
        {
            if (car.changingGear && !changing)
            {
                startGear = car.currentGear;
                startSpeed = car.speed;
            }
            else if (!car.changingGear && changing)
            {
                int from = startGear + 1, to = car.currentGear + 1;
                if (car.direction == -1) to = -1;
                if (from != to) into.Add(new GearShiftSeen(from, to, startSpeed));
            }
            changing = car.changingGear;
        }
    }
}
