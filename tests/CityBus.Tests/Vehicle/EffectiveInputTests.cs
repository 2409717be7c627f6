/*
 * Pins down how the controller turns raw pedal fields into the underscore-named values that the
 * wheels and powertrain read. A test writes raw inputs and conditions such as speed, direction and
 * fuel, then reads the effective property, which applies the rules at that moment. The setters go
 * the other way and store into the raw input. No frame or physics step is run, so the car and the
 * registered settings are the state that decides a result.
 */
using CityBus.Engine.Hosting;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

/// <summary>What the wheels and powertrain read, from the raw pedal fields.</summary>
public class EffectiveInputTests : IDisposable
{
    /// <summary>
    /// Initialisers run from top to bottom, so the host exists before the settings are registered.
    /// xUnit builds a new instance for each row, so rows do not share a car.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly VKD_Settings_1 settings = VehicleRig.RegisterSettings();
    /// <summary>
    /// Fuel 1 and speed 30 lie above the cut-offs tested below (0.25 and 20), so a test need change
    /// only the condition it is about.
    /// </summary>
    private readonly VKD_CarControllerV3_1 car = new() { fuelInput = 1f, speed = 30f };

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("gas")]
    [InlineData("brake")]
    [InlineData("steer")]
    [InlineData("handbrake")]
    [InlineData("boost")]
    public void An_effective_input_setter_changes_only_its_own_raw_input(string which)
    {
        // The starting values differ from each other and from 0.9, so a setter that writes the
        // wrong field cannot pass.
        var before = new DriverInput(Gas: 0.1f, Brake: 0.2f, Steer: 0.3f, Handbrake: 0.4f, Boost: 1.5f);
        car.WriteDriverInput(before);
        var expected = which switch
        {
            "gas" => before with { Gas = 0.9f },
            "brake" => before with { Brake = 0.9f },
            "steer" => before with { Steer = 0.9f },
            "handbrake" => before with { Handbrake = 0.9f },
            _ => before with { Boost = 0.9f },
        };
        switch (which)
        {
            case "gas": car._gasInput = 0.9f; break;
            case "brake": car._brakeInput = 0.9f; break;
            case "steer": car._steerInput = 0.9f; break;
            case "handbrake": car._handbrakeInput = 0.9f; break;
            default: car._boostInput = 0.9f; break;
        }
        Assert.Equal(expected, car.driverInput);
    }

#pragma warning disable format // a hand-aligned table
    [Theory]
    // gearbox           dir  speed   gas   brake   _gas  _brake
    [InlineData("auto",   1,  30f,   0.6f,  0f,    0.6f,  0f)]
    [InlineData("auto",   1,  30f,  -1f,    1f,    0f,    1f)]   // the keyboard's brake key: the axis at -1
    [InlineData("auto",  -1,  30f,   0.7f,  0.4f,  0.4f,  0.7f)] // reversing: the pedals swap
    [InlineData("auto",   0,  30f,   0.5f,  0.2f,  0.2f,  0.5f)] // neutral swaps as well
    [InlineData("auto",  -1,  10f,   0.7f,  0.4f,  0.4f,  0f)]   // below minimumSpeed nothing brakes
    [InlineData("auto",   1,  20f,   0f,    1f,    0f,    0f)]   // at minimumSpeed exactly still nothing
    [InlineData("auto",   1,  20.5f, 0f,    1f,    0f,    1f)]
    [InlineData("semi",  -1,  30f,   0.7f,  0.4f,  0.7f,  0.4f)] // a semi-automatic box keeps the pedals
    [InlineData("manual",-1,  30f,   0.7f,  0.4f,  0.7f,  0.4f)]
    [InlineData("auto",   1,  30f,   1.6f,  1.5f,  1f,    1f)]   // clamped to 0..1
#pragma warning restore format
    public void Pedals_by_gearbox_direction_and_speed(string gearbox, int direction, float speed, float gas, float brake,
        float expectedGas, float expectedBrake)
    {
        // Semi-automatic leaves useAutomaticGear on and adds its own flag.
        settings.useAutomaticGear = gearbox != "manual";
        car.semiAutomaticGear = gearbox == "semi";
        car.direction = direction;
        car.speed = speed;
        car.gasInput = gas;
        car.brakeInput = brake;
        // Take direction -1 at speed 10: the pedals swap, giving gas 0.4 and brake 0.7, and then
        // the brake is dropped for low speed while the gas stays.
        Assert.Equal(expectedGas, car._gasInput, 5);
        Assert.Equal(expectedBrake, car._brakeInput, 5);
    }

    /// <summary>
    /// The fuel input must exceed 0.25, so 0.25 itself cuts the throttle. A gear change or the
    /// limiter cuts it even at full fuel.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, false, 0f)]
    [InlineData(0.26f, false, false, 0.8f)]
    [InlineData(1f, true, false, 0f)]
    [InlineData(1f, false, true, 0f)]
    public void Throttle_is_cut_by_the_ignition_a_gear_change_or_the_limiter(float fuel, bool changingGear, bool cutGas, float expected)
    {
        car.fuelInput = fuel;
        car.changingGear = changingGear;
        car.cutGas = cutGas;
        car.gasInput = 0.8f;
        Assert.Equal(expected, car._gasInput, 5);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void The_limiter_also_releases_the_brake_but_only_in_automatic(bool automatic, float expectedBrake)
    {
        settings.useAutomaticGear = automatic;
        car.cutGas = true;
        car.brakeInput = 1f;
        Assert.Equal(expectedBrake, car._brakeInput);
    }

    /// <summary>
    /// The minimum is added before clamping: -1 + 0.5 = -0.5 becomes 0, so a held brake key cancels
    /// it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(0.3f, 0.5f, 0.8f)]
    [InlineData(0f, 1f, 1f)]
    public void Minimum_gas_is_added_to_the_pedal(float gas, float minGas, float expected)
    {
        car.gasInput = gas;
        car.minGasInput = minGas;
        Assert.Equal(expected, car._gasInput, 5);
    }

    /// <summary>
    /// A speed of exactly 20 is enough here, unlike for the foot brake in automatic, which needs
    /// more.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 0f)]
    [InlineData(20f, 0.7f)]
    public void Hand_brake_acts_from_minimum_speed(float speed, float expected)
    {
        car.speed = speed;
        car.handbrakeInput = 0.7f;
        Assert.Equal(expected, car._handbrakeInput);
    }

    /// <summary>
    /// The reserve must exceed 5, while a throttle of exactly 0.5 is enough. A refused boost reads
    /// as 1, not 0, and a granted one passes unclamped.
    /// </summary>
    [Theory]
    [InlineData(true, 6f, 0.5f, 2.5f)]
    [InlineData(true, 5f, 0.5f, 1f)]
    [InlineData(true, 6f, 0.49f, 1f)]
    [InlineData(false, 100f, 1f, 1f)]
    public void Boost_needs_nitrous_a_reserve_and_half_throttle(bool useNos, float nos, float gas, float expected)
    {
        car.useNOS = useNos;
        car.NoS = nos;
        car.gasInput = gas;
        car.boostInput = 2.5f;
        Assert.Equal(expected, car._boostInput);
    }

    [Fact]
    public void An_empty_tank_reads_as_no_ignition_and_stops_a_running_engine()
    {
        car.engineRunning = true;
        car.fuelTank = 0f;
        // This read has side effects: with an empty tank it also clears engineRunning and the raw
        // fuelInput, so it must come before the two checks below.
        Assert.Equal(0f, car._fuelInput);
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
    }
}
