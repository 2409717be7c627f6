/*
 * Checks the powertrain one step at a time: speed tables and torque curves, gear changes, clutch,
 * rev limiter, nitrous, turbo, fuel and engine heat. ManualRig supplies a vehicle that does not
 * move or shift by itself. The step tests write the fields a step reads, call that step directly
 * and read the result, with no frame in between that could overwrite the fields. Gear changes are
 * timed, so those tests run the host for part of a second instead. SetTorqueCurves builds the
 * tables that the other steps rely on.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

public class PowertrainTests
{
    /// <summary>A body without wheels, gravity or gearbox automatics, so only the step under test moves anything.</summary>
    private static VehicleRig ManualRig(Action<VKD_CarControllerV3_1>? vehicle = null) =>
        VehicleRig.Create(s => s.useAutomaticGear = false, c =>
        {
            c.SceneObject.GetComponent<RigidBody>()!.useGravity = false;
            vehicle?.Invoke(c);
        });

    [Fact]
    public void The_default_top_speed_gives_the_stock_speed_tables()
    {
        using var rig = ManualRig();
        var car = rig.Vehicle;
        // With a top speed of 220 and six gears, gear i ends at 220 x 1.1 / 6 x (i + 1): 40.33 for
        // the first and 242 for the last.
        Assert.Equal(new[] { 40.33f, 80.67f, 121f, 161.33f, 201.67f, 242f }, car.maxSpeedForGear.Select(v => MathF.Round(v, 2)));
        // Shift speeds are 220 / 6 x 0.85 x (i + 1), so 31.17 for the first. There are five for
        // six gears, because nothing lies above the top gear to shift into.
        Assert.Equal(new[] { 31.17f, 62.33f, 93.5f, 124.67f, 155.83f }, car.targetSpeedForGear.Select(v => MathF.Round(v, 2)));
    }

    /// <summary>
    /// Each array lists time and value in turn, where time is a speed in km/h. First gear has three
    /// keys and ends at zero torque; the higher gears have a fourth key at twice their top speed
    /// with a negative value, which is the engine braking.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f, 2f, 8.07f, 2.5f, 40.33f, 0f })]
    [InlineData(1, new[] { 0f, 0.683f, 18.33f, 0.917f, 73.33f, 0.15f, 146.67f, -3f })]
    [InlineData(5, new[] { 0f, 0.05f, 91.67f, 0.583f, 220f, 0.15f, 440f, -3f })]
    public void The_torque_curves_have_the_stock_keys(int gear, float[] timeValuePairs)
    {
        using var rig = ManualRig();
        var keys = rig.Vehicle.engineTorqueCurve[gear].Keys;
        // Checked first, so that a missing or extra key shows up as a wrong count before the pairs
        // are compared.
        Assert.Equal(timeValuePairs.Length / 2, keys.Count);
        for (int i = 0; i < keys.Count; i++)
        {
            Assert.Equal(timeValuePairs[2 * i], keys[i].time, 0.01f);
            Assert.Equal(timeValuePairs[2 * i + 1], keys[i].value, 0.001f);
        }
        // Outside its keys a curve holds its end values: engine braking stays at its last value far above the gear.
        Assert.Equal(keys[^1].value, rig.Vehicle.engineTorqueCurve[gear].Evaluate(1000f));
    }

    [Fact]
    public void A_gear_count_below_one_is_refused_and_the_next_build_uses_one_gear()
    {
        using var rig = ManualRig();
        var car = rig.Vehicle;
        car.totalGears = 0;
        using var log = rig.Host.Context.Log.Capture();
        // This call only reports the bad count and corrects it to 1. The tables get their new size
        // from the second call.
        car.SetTorqueCurves();
        Assert.Equal(new[] { "You are trying to set your vehicle gear to 0 or below! Why you trying to do this???" }, log.Errors);
        Assert.Equal(1, car.totalGears);
        car.SetTorqueCurves();
        // A single gear leaves targetSpeedForGear empty, so reading its first entry without a
        // check would throw.
        Assert.Equal((1, 0), (car.maxSpeedForGear.Length, car.targetSpeedForGear.Length));
        Assert.Equal(242f, car.maxSpeedForGear[0], 0.01f);
        // One gear has no shift speed; the steps that read the first one must still run.
        car.Engine();
        car.Clutch();
        car.GearBox();
    }

    [Fact]
    public void A_new_top_speed_rebuilds_the_curves_once_while_the_tables_follow_every_step()
    {
        using var rig = ManualRig();
        var car = rig.Vehicle;
        var stock = car.engineTorqueCurve;
        // Set to a gear other than first, so that the reset to 0 by the rebuild can be seen.
        car.currentGear = 3;
        car.maxspeed = 100f;
        car.SetTorqueCurves();
        var rebuilt = car.engineTorqueCurve;
        Assert.NotSame(stock, rebuilt);
        Assert.Equal(0, car.currentGear);
        Assert.Equal(110f / 6f, rebuilt[0].Keys[^1].time, 0.01f);
        // The top speed has not changed since the last build, so the same curve array must remain.
        car.SetTorqueCurves();
        Assert.Same(rebuilt, car.engineTorqueCurve);

        // With generation off a new top speed leaves the curves alone, but the tables still follow
        // it: 50 x 1.1 = 55 for the top gear.
        car.autoGenerateGearCurves = false;
        car.maxspeed = 50f;
        car.SetTorqueCurves();
        Assert.Same(rebuilt, car.engineTorqueCurve);
        Assert.Equal(55f, car.maxSpeedForGear[5], 0.01f);
    }

    [Theory]
    [InlineData(-1, 0, true, 1, 0)]   // up from reverse is first gear, not second
    [InlineData(1, 0, false, -1, 0)]  // down from first engages reverse
    [InlineData(1, 2, true, 1, 3)]
    [InlineData(1, 5, true, 1, 5)]    // nothing above the top gear
    public void Manual_shifts(int direction, int gear, bool up, int expectedDirection, int expectedGear)
    {
        using var rig = ManualRig();
        var car = rig.Vehicle;
        car.direction = direction;
        car.currentGear = gear;
        if (up) car.GearShiftUp();
        else car.GearShiftDown();
        // Half a second is longer than the default shift delay, so the change has ended and
        // changingGear is clear again.
        rig.Host.RunSeconds(0.5f);
        Assert.Equal((expectedDirection, expectedGear, false), (car.direction, car.currentGear, car.changingGear));
    }

    [Fact]
    public void A_change_takes_the_shifting_delay_with_gas_cut_and_the_clutch_out()
    {
        using var rig = ManualRig(c => c.gearShiftingDelay = 0.5f);
        var car = rig.Vehicle;
        car.gasInput = 1f;
        car.GearShiftUp();
        // 0.4 s falls inside the 0.5 s delay: the old gear is still in and the drive is cut
        // although the pedal is held. The following 0.2 s takes it past the end.
        rig.Host.RunSeconds(0.4f);
        Assert.True(car.changingGear);
        Assert.Equal((0, 0f), (car.currentGear, car._gasInput));
        Assert.True(car.clutchInput > 0.5f);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal((1, false), (car.currentGear, car.changingGear));
    }

    [Fact]
    public void Neutral_held_when_a_change_ends_leaves_no_drive_until_the_next_change()
    {
        using var rig = ManualRig();
        var car = rig.Vehicle;
        car.NGear = true;
        car.GearShiftUp();
        // Neutral is read when the change ends. The gear number still moves to 1, but direction
        // becomes 0, which means no drive.
        rig.Host.RunSeconds(0.5f);
        Assert.Equal((0, 1), (car.direction, car.currentGear));
        Assert.Equal(1f, car.clutchInput);

        car.NGear = false;
        // Letting go of neutral closes the clutch again but does not restore direction. It takes
        // another change to set that back to 1.
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(0, car.direction);
        Assert.True(car.clutchInput < 1f);

        car.GearShiftUp();
        rig.Host.RunSeconds(0.5f);
        Assert.Equal((1, 2), (car.direction, car.currentGear));
    }

    [Fact]
    public void Two_quick_down_shifts_each_apply_at_their_own_end_and_the_first_end_clears_the_flag()
    {
        using var rig = ManualRig();
        var car = rig.Vehicle;
        car.currentGear = 2;
        car.GearShiftDown();
        rig.Host.RunSeconds(0.2f);
        car.GearShiftDown(); // still in gear 2, so this one aims for gear 1 as well
        // At 0.45 s the first change has ended and the second, begun at 0.2 s, has not. The flag
        // is already false because it is shared by both.
        rig.Host.RunSeconds(0.25f);
        Assert.Equal((1, 1, false), (car.currentGear, car.direction, car.changingGear));
        // The second change is still waiting: neutral held now shows it ending later.
        car.NGear = true;
        rig.Host.RunSeconds(0.25f);
        Assert.Equal((1, 0), (car.currentGear, car.direction));
    }

    [Fact]
    public void With_the_engine_off_the_engine_speed_decays_by_a_fixed_share_each_step()
    {
        using var rig = ManualRig();
        var car = rig.Vehicle;
        car.KillEngine();
        car.rawEngineRPM = car.engineRPM = 3000f;
        car.Engine();
        Assert.Equal(0f, car.rawEngineRPM);
        // The share lost is the step length times 5. With a step of 0.02 s that is a tenth, so
        // 3000 falls to 2700.
        Assert.Equal(3000f * (1f - Time.physicsStep * 5f), car.engineRPM, 0.01f);
    }

    [Fact]
    public void An_empty_tank_stops_a_running_engine()
    {
        using var rig = ManualRig(c => c.fuelTank = 0f);
        var car = rig.Vehicle;
        // The instant start gives a running engine despite the empty tank, so it is the following
        // Engine step that stops it.
        car.StartEngine(instantStart: true);
        car.Engine();
        Assert.Equal((false, 0f, 0f), (car.engineRunning, car.fuelInput, car.rawEngineRPM));
    }

    /// <summary>
    /// The throttle is full up to two thirds of the minimum speed and then falls in a straight line
    /// to zero. For a minimum of 20 the fade starts at 13.33, and 16.67 is halfway, which gives
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 1f)]
    [InlineData(20f, 13.33f, 1f)]
    [InlineData(20f, 16.67f, 0.5f)]
    [InlineData(20f, 20f, 0f)]
    [InlineData(0f, 0f, 0f)] // no minimum speed: no low-speed throttle, and no division by zero
    public void The_low_speed_throttle_fades_out_towards_the_minimum_speed(float minimumSpeed, float kmh, float expected)
    {
        using var rig = ManualRig(c => c.minimumSpeed = minimumSpeed);
        var car = rig.Vehicle;
        car.StartEngine(instantStart: true);
        car.speed = kmh;
        car.Clutch();
        Assert.Equal(expected, car.minGasInput, 0.01f);
    }

    [Theory]
    [InlineData(false, 0f, 30f, false, 0f)]
    [InlineData(true, 0f, 30f, false, 1f)]   // the rev limiter's cut opens the clutch
    [InlineData(false, 0.1f, 30f, false, 1f)] // so does the raw hand brake above the minimum speed...
    [InlineData(false, 0.1f, 10f, false, 0f)] // ...but not below it
    [InlineData(false, 0f, 30f, true, 1f)]   // and neutral
    public void Clutch_overrides_in_a_higher_gear(bool cutGas, float handbrake, float kmh, bool neutral, float expected)
    {
        using var rig = ManualRig(c => c.minimumSpeed = 20f);
        var car = rig.Vehicle;
        car.StartEngine(instantStart: true);
        // A higher gear with the clutch closed is the neutral starting point: the first row shows
        // that it stays at 0, so a 1 in the others comes from the override.
        car.currentGear = 2;
        car.clutchInput = 0f;
        car.cutGas = cutGas;
        car.handbrakeInput = handbrake;
        car.speed = kmh;
        car.NGear = neutral;
        car.Clutch();
        Assert.Equal(expected, car.clutchInput);
    }

    /// <summary>
    /// The band keeps the cut from flickering at the limit: once set, it holds until the engine
    /// speed has dropped clearly below. At 6800 the result therefore depends on the value before
    /// the step.
    /// </summary>
    [Theory]
    [InlineData(true, 7000f, false, true)]
    [InlineData(true, 6800f, false, false)] // inside the band the flag keeps its value...
    [InlineData(true, 6800f, true, true)]
    [InlineData(true, 6640f, true, false)] // ...and below 95 % it clears
    [InlineData(false, 7500f, true, true)] // switched off it never sets, but only clears below the band
    [InlineData(false, 7500f, false, false)]
    public void The_rev_limiter_cuts_at_the_rated_speed_with_a_five_percent_band(bool use, float rpm, bool cutBefore, bool cutAfter)
    {
        using var rig = ManualRig(c => c.useRevLimiter = use);
        var car = rig.Vehicle;
        car.engineRPM = rpm;
        car.cutGas = cutBefore;
        car.RevLimiter();
        Assert.Equal(cutAfter, car.cutGas);
    }

    [Fact]
    public void Nitrous_drains_while_boosting_and_refills_from_three_seconds_after()
    {
        using var rig = ManualRig(c => c.useNOS = true);
        var car = rig.Vehicle;
        car.StartEngine(instantStart: true);
        car.gasInput = 1f;
        car.boostInput = 2.5f;
        // Boosting uses 25 units a second. Fifty steps of 0.02 s make one second, so 100 falls to
        // 75.
        Steps(car.NOS, 50);
        Assert.Equal(75f, car.NoS, 0.01f);
        Assert.NotNull(car.NOSSound);
        Assert.Equal(2.5f, car._boostInput);

        // A full reservoir lasts 3.8 s, down to the 5 below which the boost no longer acts.
        Steps(car.NOS, 140);
        Assert.Equal(5f, car.NoS, 0.01f);
        // Set to exactly 5 to remove the rounding left by 190 subtractions, since the next checks
        // test the limit itself.
        car.NoS = 5f;
        Assert.Equal(1f, car._boostInput);
        car.NOS();
        Assert.Equal(5f, car.NoS);

        // The refill waits three seconds after the last boosting step.
        car.boostInput = 1f;
        float left = car.NoS;
        Steps(car.NOS, 150);
        Assert.Equal(left, car.NoS);
        Steps(car.NOS, 60);
        // The refill runs at 25 / 1.5, about 16.67 units a second. Sixty steps are 1.2 s and add
        // 20, which brings 5 to 25.
        Assert.Equal(left + 25f / 1.5f * 60 * Time.physicsStep, car.NoS, 0.01f);
        // Ten more seconds would add about 167 units, so the exact 100 shows the upper limit at
        // work.
        Steps(car.NOS, 500);
        Assert.Equal(100f, car.NoS);
    }

    /// <summary>
    /// The target is 30 times the sum of both tenth powers, held at 30. Half gas and half engine
    /// speed give 30 x 2 / 1024, about 0.059, while either one at full is enough for the maximum.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30f)]
    [InlineData(0f, 1f, 30f)]
    [InlineData(0.5f, 0.5f, 0.059f)] // both tenth powers: a part-throttle cruise hardly spools
    [InlineData(0f, 0f, 0f)]
    public void The_turbo_spools_towards_its_target(float gas, float rpmShare, float target)
    {
        using var rig = ManualRig(c => c.useTurbo = true);
        var car = rig.Vehicle;
        car.StartEngine(instantStart: true);
        car.gasInput = gas;
        car.engineRPM = rpmShare * car.maxEngineRPM;
        // Two seconds of steps, long enough for the boost to settle within 0.01 of its target.
        Steps(car.Turbo, 100);
        Assert.Equal(target, car.turboBoost, 0.01f);
        Assert.NotNull(car.turboSound);
    }

    [Fact]
    public void Fuel_burns_with_the_engine_speed_and_the_tank_never_goes_below_empty()
    {
        using var rig = ManualRig(c => c.useFuelConsumption = true);
        var car = rig.Vehicle;
        car.engineRPM = 5000f;
        Steps(car.Fuel, 50);
        // At 5000 rpm one second burns 0.05 of the 62 in the tank, or 0.001 a step.
        Assert.Equal(62f - 0.05f, car.fuelTank, 0.001f);
        car.fuelTank = 0.001f;
        // This step burns as much as the tank still holds, so the level must come out at 0 and not
        // below.
        car.Fuel();
        Assert.Equal(0f, car.fuelTank);
    }

    /// <summary>
    /// At 5000 rpm the heat gains 0.4 in a second at 50 but loses 0.6 at 80, so the cooler takes
    /// away one more a second. In the last two rows the limits hold the value where it started.
    /// </summary>
    [Theory]
    [InlineData(50f, 5000f, 50.4f)]  // below the cooling threshold only the slow cooling acts
    [InlineData(80f, 5000f, 79.4f)]  // above it the cooler works as well
    [InlineData(15f, 0f, 15f)]       // never colder than 15
    [InlineData(120f, 70000f, 120f)] // never hotter than 120
    public void Engine_heat_over_one_second(float heat, float rpm, float expected)
    {
        using var rig = ManualRig(c => c.useEngineHeat = true);
        var car = rig.Vehicle;
        car.engineHeat = heat;
        car.engineRPM = rpm;
        Steps(car.EngineHeat, 50);
        Assert.Equal(expected, car.engineHeat, 0.01f);
    }

    /// <summary>
    /// Calls the step directly, without running the host. The steps work with Time.physicsStep, so
    /// 50 calls stand for one second.
    /// </summary>
    private static void Steps(Action step, int count)
    {
        for (int i = 0; i < count; i++) step();
    }
}
