/*
 * Simulates each bus under scripted key presses and turns the results into lines of text. Lines
 * walks the bus designs, Measure gathers one bus's figures from the private test methods, and
 * Format words them. Those methods share a pattern: build a fresh TestTrack, wrap its car in a
 * KeyDriver, then step the driver and the track in turn, input first, so a frame runs on the keys
 * meant for it. Time is counted in simulated frames, not by a clock. No state passes between runs,
 * so one figure cannot disturb another.
 */
using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Input;

namespace CityBus.Scenes.VehicleTest;

/// <summary>How one bus answers a keyboard player. Times seconds, angles degrees, accelerations m/s², distances metres, speeds km/h.</summary>
public sealed record BusFeelFigures(string Name,
    float LockTimeAtRest, float LockTimeAt60, float ReturnTimeAtRest,
    float AngleAt40, float AngleAt60, float LateralAt60, float RollAt40,
    float TapDeceleration, float HeldDecelerationAfter03, float FullDeceleration, float TimeToFullBrake,
    float SlopeDriftBrakeHeld, float SlopeDriftReleased, float HillStartRollBack,
    float ReverseEngageSeconds, float ReverseTopSpeed, float ReverseRollAfterRelease,
    bool KerbClimbed);

/// <summary>
/// The feel test: each bus on the test track driven through the keyboard's shaping with the digital keys
/// alone (a cruise control keeps the speed where a figure needs it), on the flat, on an 11 % hill and at a
/// 15 cm kerb.
/// </summary>
public static class VehicleFeelReport
{
    /// <summary>
    /// The track's own frame time, so the key shaping, the cruise control and the timers advance in
    /// step with the physics.
    /// </summary>
    private const float Dt = TestTrack.FrameTime;
    /// <summary>
    /// Rise over run, about 6.3 degrees. The "11 %" in Format's slope line is plain text and has to
    /// be changed along with it.
    /// </summary>
    public const float Grade = 0.11f;
    public const float KerbHeight = 0.15f;

    /// <summary>
    /// Runs lazily: a bus is simulated when its first line is asked for, and enumerating the result
    /// again repeats the simulations.
    /// </summary>
    public static IEnumerable<string> Lines()
    {
        for (int i = 0; i < BusDesign.All.Length; i++)
        {
            foreach (var line in Format(Measure(i))) yield return line;
        }
    }

    public static IEnumerable<string> Format(BusFeelFigures f)
    {
        // Keeps the decimal point the same on machines with other regional settings.
        var c = CultureInfo.InvariantCulture;
        yield return string.Format(c, "{0}: centre to full lock, key held: {1:0.00} s at rest, {2:0.00} s at 60 km/h (back to centre at rest {3:0.00} s)",
            f.Name, f.LockTimeAtRest, f.LockTimeAt60, f.ReturnTimeAtRest);
        yield return string.Format(c, "{0}: road-wheel angle at full key: {1:0.0} deg at 40 km/h, {2:0.0} deg at 60 km/h", f.Name, f.AngleAt40, f.AngleAt60);
        yield return string.Format(c, "{0}: full key held 3 s: lateral acceleration {1:0.00} m/s2 at 60 km/h; body roll {2:0.0} deg at 40 km/h",
            f.Name, f.LateralAt60, f.RollAt40);
        yield return string.Format(c, "{0}: brake from 50 km/h: {1:0.00} m/s2 0.3 s after a 0.1 s tap; key held {2:0.00} m/s2 after 0.3 s, full {3:0.00} m/s2 after {4:0.00} s",
            f.Name, f.TapDeceleration, f.HeldDecelerationAfter03, f.FullDeceleration, f.TimeToFullBrake);
        yield return string.Format(c, "{0}: on an 11 % slope, drift in 10 s: {1:0.000} m brake held, {2:0.000} m pedals released; hill start rolls back {3:0.000} m",
            f.Name, f.SlopeDriftBrakeHeld, f.SlopeDriftReleased, f.HillStartRollBack);
        yield return string.Format(c, "{0}: reverse: engages {1:0.00} s after the key at rest, top speed {2:0.0} km/h, rolls {3:0.00} m after the key is released",
            f.Name, f.ReverseEngageSeconds, f.ReverseTopSpeed, f.ReverseRollAfterRelease);
        // Without decimals, 0.15 × 100 prints as 15 even if the float product is slightly off.
        yield return $"{f.Name}: a {KerbHeight * 100f:0} cm kerb at 5 km/h: {(f.KerbClimbed ? "climbed" : "not climbed")}";
    }

    /// <summary>
    /// Runs ten simulations for one bus, as braking and the slope take two tracks apiece. Figures
    /// that are not reported, such as the return time at 60 km/h, are measured and dropped.
    /// </summary>
    public static BusFeelFigures Measure(int busIndex)
    {
        var (lock0, back0) = LockTimes(busIndex, 0f);
        var (lock60, _) = LockTimes(busIndex, 60f);
        var (angle40, _, roll40) = HeldTurn(busIndex, 40f);
        var (angle60, lateral60, _) = HeldTurn(busIndex, 60f);
        var (tap, held03, full, fullAfter) = Braking(busIndex);
        var (held, released, rollBack) = Slope(busIndex);
        var (engage, top, roll) = Reverse(busIndex);
        bool kerb = Kerb(busIndex);
        // The record takes a long row of floats by position, so the compiler would not notice two
        // swapped ones; keep the order of its declaration.
        return new BusFeelFigures(BusDesign.All[busIndex].Name, lock0, lock60, back0, angle40, angle60, lateral60, roll40,
            tap, held03, full, fullAfter, held, released, rollBack, engage, top, roll, kerb);
    }

    /// <summary>The keyboard's shaping on a bus, with a cruise control for the throttle where a figure needs a speed.</summary>
    private sealed class KeyDriver(VKD_CarControllerV3_1 car)
    {
        public readonly KeyboardDriveShaping Keys = new();
        private readonly DriveFeel feel = new();
        /// <summary>
        /// The cruise control's running correction, kept from frame to frame. It belongs to one car
        /// and one run, so a new track needs a new KeyDriver.
        /// </summary>
        private float held;

        /// <summary>
        /// Advances the keys by one frame and writes the result to the car; call it once before
        /// each track step. A cruise speed in km/h replaces the pedals, but steering still comes
        /// from the keys.
        /// </summary>
        public void Step(int steerKeys, bool gasKey, bool brakeKey, float? cruise = null)
        {
            Keys.Step(steerKeys, gasKey, brakeKey, car.speed, car.steerAngle, feel, Dt, car.direction == -1);
            // With no throttle, gas becomes the negative of the brake: a brake of 0.6 gives gas
            // -0.6 and brake 0.6.
            float gas = Keys.Throttle > 0f ? Keys.Throttle : -Keys.Brake, brake = Keys.Brake;
            if (cruise is float want)
            {
                float error = want - car.speed;
                // Being 1 km/h too slow for a second adds 0.3. The limits stop a long run-up from
                // piling up a correction that would then overshoot: from rest towards 60 km/h it
                // reaches 0.8 within three frames.
                held = Maths.Clamp(held + error * 0.3f * Dt, -0.3f, 0.8f);
                // A base of 0.2, the running correction and 0.4 per km/h of error: 1 km/h too slow
                // with no correction gives 0.6, and 2 km/h or more gives full throttle.
                gas = Maths.Clamp(0.2f + held + error * 0.4f, 0f, 1f);
                // The cruise control does not brake; above the wanted speed it can only take gas
                // away.
                brake = 0f;
            }
            // Copies the current input and replaces three fields, so the car's other inputs keep
            // their values.
            car.WriteDriverInput(car.driverInput with { Gas = gas, Brake = brake, Steer = Keys.Steer });
        }
    }

    /// <summary>
    /// Drives straight ahead under cruise control until the speed has settled. It also returns when
    /// the time runs out, without telling the caller, who then carries on at whatever speed was
    /// reached.
    /// </summary>
    private static void UpTo(TestTrack track, KeyDriver driver, float kmh, float seconds = 40f)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            driver.Step(0, false, false, kmh);
            track.Step();
            // The last condition sets a minimum time that grows with the speed, 25 s for 60 km/h
            // and 6.1 s for 6 km/h, so a first brief pass through the wanted speed does not count
            // as settled.
            if (t > 4f && MathF.Abs(track.Car.speed - kmh) < 0.5f && t > kmh * 0.35f + 4f) break;
        }
    }

    /// <summary>
    /// Degrees without a sign, read from the left front wheel; a missing wheel or collider gives 0.
    /// </summary>
    private static float FrontAngle(VKD_CarControllerV3_1 car) => MathF.Abs(car.FrontLeftWheelCollider?.wheelCollider?.steerAngle ?? 0f);

    /// <summary>Seconds for a held key to take the steering from centre to full travel, and (at rest) back again.</summary>
    private static (float toFull, float back) LockTimes(int busIndex, float kmh)
    {
        using var track = new TestTrack(busIndex);
        var driver = new KeyDriver(track.Car);
        if (kmh > 0f) UpTo(track, driver, kmh);
        // NaN remains, and is printed, when the steering does not get there within 5 s.
        float toFull = float.NaN, back = float.NaN;
        for (float t = 0f; t < 5f; t += Dt)
        {
            driver.Step(1, false, false, kmh > 0f ? kmh : null);
            track.Step();
            // Travel is read after the frame has run, hence t + Dt: a lock reached in the first
            // frame counts as 1/60 s. The small tolerance allows for travel that only creeps up to
            // 1.
            if (driver.Keys.SteerTravel >= 0.999f) { toFull = t + Dt; break; }
        }
        // Starts from where the first loop left the steering, with the key now released.
        for (float t = 0f; t < 5f; t += Dt)
        {
            driver.Step(0, false, false, kmh > 0f ? kmh : null);
            track.Step();
            if (MathF.Abs(driver.Keys.SteerTravel) <= 0.001f) { back = t + Dt; break; }
        }
        return (toFull, back);
    }

    /// <summary>Full key held for 3 s at a cruise speed: the front wheels' angle, the lateral acceleration and the body's visible roll.</summary>
    private static (float angle, float lateral, float roll) HeldTurn(int busIndex, float kmh)
    {
        using var track = new TestTrack(busIndex);
        var car = track.Car;
        var driver = new KeyDriver(car);
        UpTo(track, driver, kmh);
        float lateral = 0f, roll = 0f;
        int samples = 0;
        for (float t = 0f; t < 3f; t += Dt)
        {
            driver.Step(1, false, false, kmh);
            track.Step();
            // Leaves out the first 2.5 s, while the turn builds up, so the figures come from about
            // the last 30 frames.
            if (t < 2.5f) continue;
            var body = car.rigid!;
            // In a steady turn the lateral acceleration is yaw rate times speed: 0.2 rad/s at 60
            // km/h (16.7 m/s) is about 3.3 m/s².
            lateral += MathF.Abs(body.angularVelocity.Y) * body.velocity.Length();
            // Prefers the chassis, the body that is seen to lean, and falls back on the car's own
            // transform.
            var shown = car.chassis != null ? car.chassis.Transform : car.Transform;
            // The height of the unit right vector is the sine of the roll, so 0.05 is about 2.9
            // degrees. Clamping keeps a rounding error beyond 1 from making Asin return NaN. The
            // peak is kept, while the lateral figure is an average.
            roll = MathF.Max(roll, MathF.Abs(MathF.Asin(Maths.Clamp(shown.Right.Y, -1f, 1f))) * 57.29578f);
            samples++;
        }
        return (FrontAngle(car), lateral / Math.Max(samples, 1), roll);
    }

    /// <summary>
    /// Slope of the speed curve around one frame, in m/s², positive when slowing. Measuring across
    /// four frames smooths single-frame jitter: a drop of 1.2 km/h over 4/60 s gives 5 m/s².
    /// </summary>
    private static float Deceleration(List<float> speeds, int at)
    {
        // Near the ends of the list the window shrinks, and a single speed gives 0. The list must
        // not be empty, because Math.Clamp throws when its upper limit is below the lower one.
        int a = Math.Clamp(at - 2, 0, speeds.Count - 1), b = Math.Clamp(at + 2, 0, speeds.Count - 1);
        return b > a ? (speeds[a] - speeds[b]) / 3.6f / ((b - a) * Dt) : 0f;
    }

    /// <summary>From 50 km/h: a 0.1 s tap of the brake key, then (again from 50) the key held down to a stop.</summary>
    private static (float tap, float held03, float full, float fullAfter) Braking(int busIndex)
    {
        float tap;
        using (var track = new TestTrack(busIndex))
        {
            var driver = new KeyDriver(track.Car);
            UpTo(track, driver, 50f);
            var speeds = new List<float>();
            for (float t = 0f; t < 0.6f; t += Dt)
            {
                driver.Step(0, false, t < 0.1f);
                track.Step();
                speeds.Add(track.Car.speed);
            }
            // Index 0 holds the speed after the first frame, so 0.3 s is 18 frames and index 17.
            // The time counts from the moment the key goes down.
            tap = Deceleration(speeds, (int)MathF.Round(0.3f / Dt) - 1);
        }
        using (var track = new TestTrack(busIndex))
        {
            var driver = new KeyDriver(track.Car);
            UpTo(track, driver, 50f);
            var speeds = new List<float>();
            // Ends at 5 km/h, so the last crawl to a standstill stays out of the figures.
            for (float t = 0f; t < 4f && track.Car.speed > 5f; t += Dt)
            {
                driver.Step(0, false, true);
                track.Step();
                speeds.Add(track.Car.speed);
            }
            float held03 = Deceleration(speeds, (int)MathF.Round(0.3f / Dt) - 1);
            float full = 0f;
            for (int i = 0; i < speeds.Count; i++) full = MathF.Max(full, Deceleration(speeds, i));
            float fullAfter = float.NaN;
            for (int i = 0; i < speeds.Count; i++)
            {
                // Needs the peak from the pass above. It takes the first frame within 5 % of it,
                // as the exact peak may come much later: for a peak of 6 m/s² it looks for 5.7.
                if (Deceleration(speeds, i) >= 0.95f * full) { fullAfter = (i + 1) * Dt; break; }
            }
            return (tap, held03, full, fullAfter);
        }
    }

    /// <summary>
    /// Straight-line distance without a direction, so drifting uphill counts the same as drifting
    /// downhill.
    /// </summary>
    private static float Along(VKD_CarControllerV3_1 car, Vector3 from) => Vector3.Distance(car.Transform.Position, from);

    /// <summary>
    /// On the 11 % hill: climbing at walking pace, the brake key held to a stop and 10 s more; standing with the
    /// pedals released for 10 s; and a hill start from there with the throttle key.
    /// </summary>
    private static (float brakeHeld, float released, float rollBack) Slope(int busIndex)
    {
        float brakeHeld;
        using (var track = new TestTrack(busIndex, grade: Grade))
        {
            var car = track.Car;
            var driver = new KeyDriver(car);
            UpTo(track, driver, 6f, 15f);
            // Brakes until the speed falls to half of RestSpeed, or for at most 10 s. The position
            // is taken only afterwards, which keeps the stopping distance out of the drift.
            for (float t = 0f; t < 10f && car.speed > KeyboardDriveShaping.RestSpeed * 0.5f; t += Dt)
            {
                driver.Step(0, false, true);
                track.Step();
            }
            var from = car.Transform.Position;
            for (float t = 0f; t < 10f; t += Dt)
            {
                driver.Step(0, false, true);
                track.Step();
            }
            brakeHeld = Along(car, from);
        }
        using (var track = new TestTrack(busIndex, grade: Grade))
        {
            var car = track.Car;
            var driver = new KeyDriver(car);
            var from = car.Transform.Position;
            for (float t = 0f; t < 10f; t += Dt)
            {
                driver.Step(0, false, false);
                track.Step();
            }
            float released = Along(car, from);
            var start = car.Transform.Position;
            // The direction the bus faces before it sets off, which is up the slope since the
            // strip climbs towards +z.
            var uphill = car.Transform.Forward;
            float rollBack = 0f;
            for (float t = 0f; t < 6f; t += Dt)
            {
                driver.Step(0, true, false);
                track.Step();
                // Movement against the uphill direction, at its largest: 0.05 m backwards gives
                // 0.05, while a bus that only moves forward stays at 0.
                rollBack = MathF.Max(rollBack, -Vector3.Dot(car.Transform.Position - start, uphill));
            }
            return (brakeHeld, released, rollBack);
        }
    }

    /// <summary>The brake key held at rest until reverse engages and 15 s on, then released.</summary>
    private static (float engage, float top, float rolled) Reverse(int busIndex)
    {
        using var track = new TestTrack(busIndex);
        var car = track.Car;
        var driver = new KeyDriver(car);
        float engage = float.NaN, top = 0f;
        for (float t = 0f; t < 15f; t += Dt)
        {
            driver.Step(0, false, true);
            track.Step();
            // The NaN test keeps the first frame in reverse. If reverse does not engage within 15
            // s, the time stays NaN and the top speed 0.
            if (float.IsNaN(engage) && car.direction == -1) engage = t + Dt;
            if (car.direction == -1) top = MathF.Max(top, car.speed);
        }
        var from = car.Transform.Position;
        // Gives the bus 20 s without keys; the distance is taken from where it was when the key
        // was released.
        for (float t = 0f; t < 20f; t += Dt)
        {
            driver.Step(0, false, false);
            track.Step();
        }
        return (engage, top, Along(car, from));
    }

    /// <summary>A kerb across the strip, met square at 5 km/h: climbed when the whole bus stands on it within 30 s.</summary>
    private static bool Kerb(int busIndex)
    {
        // The kerb's edge lies at z = -1930, 20 m ahead of the bus's default start at -1950.
        const float kerbZ = -TestTrack.Length / 2f + 70f;
        const float depth = 60f;
        using var track = new TestTrack(busIndex, extra: () =>
        {
            var kerb = new SceneObject("Kerb");
            // A box is placed by its centre: half the height up puts its underside on the strip,
            // and half the depth forward puts its near edge at kerbZ.
            kerb.Transform.Position = new Vector3(0f, KerbHeight / 2f, kerbZ + depth / 2f);
            var box = kerb.AddComponent<BoxCollider>();
            box.size = new Vector3(40f, KerbHeight, depth);
            box.sharedMaterial = GroundSurfaces.Concrete;
        });
        var car = track.Car;
        var driver = new KeyDriver(car);
        float rear = BusDesign.All[busIndex].RearZ;
        for (float t = 0f; t < 30f; t += Dt)
        {
            // If the kerb holds the bus still, the error alone asks for 0.2 + 5 × 0.4 = 2.2,
            // clamped to full throttle, so the bus pushes as hard as it can.
            driver.Step(0, false, false, 5f);
            track.Step();
            // RearZ is added to the bus's position, so this point has to be 1 m past the edge;
            // front wheels on the kerb are not enough. World z serves here because this strip is
            // not tilted.
            if (car.Transform.Position.Z + rear > kerbZ + 1f) return true;
        }
        return false;
    }
}
