using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Ui;
using CityBus.Tests.Vehicle;

namespace CityBus.Tests.VehicleUi;

public class CabinDialTests
{
    private static (HeadlessHost Host, BusParts Bus, VKD_DashboardObjects_1 Dials) Bus()
    {
        var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        BusParts bus = null!;
        host.CreateScene("bus", _ => bus = BusFactory.Build(0));
        host.RunFrame();
        bus.Controller.Enabled = false;
        return (host, bus, bus.Root.GetComponentInChildren<VKD_DashboardObjects_1>()!);
    }

    [Theory]
    [InlineData("rev", 1500f, 0f, 1f)]      // half the rev dial: the needle points up
    [InlineData("speed", 60f, 0f, 1f)]      // half the speed dial
    [InlineData("speed", 120f, 1f, 0f)]     // the whole speed dial: pointing right
    [InlineData("heat", 60f, 0f, 1f)]
    [InlineData("heat", 120f, 1f, 0f)]      // the hottest the engine gets
    [InlineData("fuel", 31f, 0f, 1f)]       // half of the 62 litre tank
    [InlineData("fuel", 0f, -1f, 0f)]       // empty: at rest
    public void The_bus_cabin_needles_swing_clockwise_from_nine_o_clock(string dial, float value, float x, float y)
    {
        var (host, bus, dials) = Bus();
        using var _ = host;
        var car = bus.Controller;
        (car.engineRPM, car.speed, car.engineHeat, car.fuelTank) = (0f, 0f, 0f, 0f);
        switch (dial)
        {
            case "rev": car.engineRPM = value; break;
            case "speed": car.speed = value; break;
            case "heat": car.engineHeat = value; break;
            default: car.fuelTank = value; break;
        }
        host.RunFrame();
        var needle = (dial switch { "rev" => dials.RPMMeterDial, "speed" => dials.speedOMeterDial, "heat" => dials.engineHeatDial, _ => dials.fuelDial })!;
        // At rest a needle points along its local −x; read its tip in the dial panel's frame.
        var tip = Vector3.Transform(-Vector3.UnitX, needle.Transform.LocalRotation);
        Assert.Equal(x, tip.X, 3);
        Assert.Equal(y, tip.Y, 3);
    }

    [Fact]
    public void The_dial_backlight_and_the_cabin_lamps_come_on_with_either_beam()
    {
        var (host, bus, dials) = Bus();
        using var _ = host;
        // The dials' backlight and the saloon's ceiling lamps.
        Assert.Equal(3, dials.dashboardLights.Length);
        host.RunFrame();
        Assert.All(dials.dashboardLights, light => Assert.Equal(0f, light.intensity));
        bus.Controller.highBeamHeadLightsOn = true;
        host.RunFrame();
        Assert.All(dials.dashboardLights, light => Assert.Equal(dials.lightIntensity, light.intensity));
        bus.Controller.highBeamHeadLightsOn = false;
        bus.Controller.lowBeamHeadLightsOn = true;
        host.RunFrame();
        Assert.All(dials.dashboardLights, light => Assert.True(light.intensity > 0f && light.Enabled));
    }
}
