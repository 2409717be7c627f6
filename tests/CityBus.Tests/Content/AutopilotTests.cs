using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Settings;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Tests.Content;

/// <summary>The autopilot drives a level to its end in this process (a pick-up level and a parking level, each bus).</summary>
public class AutopilotTests
{
    internal static void Completes(int level, int bus)
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        var result = AutopilotRun.Run(host, level, bus, 400f);
        Assert.True(result.Completed, result.Line);
        Assert.True(host.Context.ActiveScene!.FindFirst<GameManagerScript>()!.iscomplete);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    public void The_autopilot_completes_the_level(int level, int bus) => Completes(level, bus);
}

// A class of its own, so it runs beside the pick-up level's drives.
public class AutopilotParkingTests
{
    [Theory]
    [InlineData(10, 0)]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    public void The_autopilot_completes_the_level(int level, int bus) => AutopilotTests.Completes(level, bus);
}

/// <summary>
/// Every level with bus 0, and the long buses on every parking course (narrow lanes and bays) and on the
/// ring-road corner that once caught their tails, driven as --autopilot-all drives them: each in its own
/// headless process, several at once. The executable's table covers all ninety pairs. The drives are
/// shared out over three classes, so the three parts run side by side with the rest of the tests.
/// </summary>
public abstract class AutopilotSweep(int part)
{
    private const int Parts = 3;

    [Fact]
    public void The_autopilot_completes_every_level_and_the_long_buses_the_tight_ones()
    {
        var runs = new List<(int, int)>();
        for (int level = 0; level < ProgressKeys.LevelCount; level++)
        {
            if (level is 0 or 10) continue; // driven in process above
            runs.Add((level, 0));
            if (level >= ProgressKeys.FirstParkingLevel || level == 1) { runs.Add((level, 1)); runs.Add((level, 2)); }
        }
        var mine = runs.Where((_, i) => i % Parts == part).ToList();
        // The routes and the buses, in an empty city; the in-process drives above meet the traffic.
        var results = AutopilotTable.RunMany(mine, 600f, driver: "--autopilot --traffic off");
        var missed = results.Where(r => !r.Completed).Select(r => r.Line).ToList();
        Assert.True(missed.Count == 0, string.Join(Environment.NewLine, missed));
    }
}

public class AutopilotSweepFirstPart() : AutopilotSweep(0);

public class AutopilotSweepSecondPart() : AutopilotSweep(1);

public class AutopilotSweepThirdPart() : AutopilotSweep(2);

/// <summary>
/// The city's levels with every bus in normal traffic, as --autopilot-all drives them: each completes without
/// touching a vehicle or running a red light (the long buses swing wide at their turns, so the traffic has to keep
/// clear of where they sweep). Three classes again, to run beside the rest.
/// </summary>
public abstract class AutopilotTrafficSweep(int part)
{
    private const int Parts = 3;

    [Fact]
    public void The_autopilot_completes_the_city_levels_in_traffic_without_a_collision_or_a_red_light()
    {
        var runs = new List<(int, int)>();
        for (int level = 1; level < ProgressKeys.FirstParkingLevel; level++)
            for (int bus = 0; bus < ProgressKeys.BusCount; bus++) runs.Add((level, bus));
        var mine = runs.Where((_, i) => i % Parts == part).ToList();
        var results = AutopilotTable.RunMany(mine, 600f, driver: "--autopilot --traffic normal");
        var missed = results.Where(r => !r.Completed || r.Collisions != 0 || r.RedLights != 0).Select(r => r.Line).ToList();
        Assert.True(missed.Count == 0, string.Join(Environment.NewLine, missed));
    }
}

public class AutopilotTrafficSweepFirstPart() : AutopilotTrafficSweep(0);

public class AutopilotTrafficSweepSecondPart() : AutopilotTrafficSweep(1);

public class AutopilotTrafficSweepThirdPart() : AutopilotTrafficSweep(2);

public class AutopilotGaugeTests
{
    [Fact]
    public void The_gauges_show_the_speed_and_gear_of_a_bus_the_autopilot_drives()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        host.Context.Preferences.SetInt(ProgressKeys.Level, 0);
        GamePlayDirector.AutopilotRequested = true;
        VKD_CarControllerV3_1 car;
        try
        {
            host.LoadScene(SceneNames.GamePlay);
            host.RunFrame();
            car = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!.Bus!.GetComponent<VKD_CarControllerV3_1>()!;
            // Read at speed, between the lights it may stand at.
            host.RunSeconds(6f);
            host.RunUntil(() => car.speed > 15f, 40f);
        }
        finally { GamePlayDirector.AutopilotRequested = false; }

        var readout = host.Context.ActiveScene!.FindFirst<DriveReadout>()!;
        Assert.True(car.speed > 15f, $"{car.speed} km/h");
        Assert.Equal($"{MathF.Round(MathF.Abs(car.speed))} km/h", readout.speedLabel!.text);
        Assert.Equal("D" + (car.currentGear + 1), readout.gearLabel!.text);
        var needle = host.Context.ActiveScene!.FindFirst<VKD_DashboardInputs_1>()!.KMHNeedle!;
        Assert.Equal(-car.speed, Maths.DeltaAngle(0f, needle.Transform.LocalEulerAngles.Z), 0);

        // Switched to mph, the readout and the speedometer's numbers follow at once; the needle keeps its rate.
        SettingRows.SpeedUnits.Set(host.Context, SpeedUnit.Mph);
        host.RunFrame();
        Assert.Equal($"{MathF.Round(MathF.Abs(car.speed) * SpeedUnit.MphPerKmh)} mph", readout.speedLabel!.text);
        Assert.True(readout.mphScale!.ActiveSelf);
        Assert.False(readout.kmhScale!.ActiveSelf);
        Assert.Equal(-car.speed, Maths.DeltaAngle(0f, needle.Transform.LocalEulerAngles.Z), 0);
        SettingRows.SpeedUnits.Set(host.Context, SpeedUnit.Kmh);
        host.RunFrame();
        Assert.EndsWith(" km/h", readout.speedLabel!.text);
        Assert.True(readout.kmhScale!.ActiveSelf);
    }
}
