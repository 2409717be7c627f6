using CityBus.Engine.Hosting;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.Vehicle;

namespace CityBus.Tests.VehicleUi;

public class CabinDialTests
{
    [Theory]
    [InlineData(1500f, 0f, 0f, 1f)]     // half the rev dial: the needle points up
    [InlineData(0f, 60f, 0f, 1f)]       // half the speed dial
    [InlineData(0f, 120f, 1f, 0f)]      // the whole speed dial: pointing right
    public void The_bus_cabin_needles_swing_clockwise_from_nine_o_clock(float rpm, float speed, float x, float y)
    {
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        BusParts bus = null!;
        host.CreateScene("bus", _ => bus = BusFactory.Build(0));
        host.RunFrame();
        var car = bus.Controller;
        car.Enabled = false;
        car.engineRPM = rpm;
        car.speed = speed;
        host.RunFrame();
        var dials = bus.Root.GetComponentInChildren<VKD_DashboardObjects_1>()!;
        var needle = (rpm > 0f ? dials.RPMMeterDial : dials.speedOMeterDial)!;
        // At rest a needle points along its local −x; read its tip in the dial panel's frame.
        var tip = Vector3.Transform(-Vector3.UnitX, needle.Transform.LocalRotation);
        Assert.Equal(x, tip.X, 3);
        Assert.Equal(y, tip.Y, 3);
    }
}
