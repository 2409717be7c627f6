/*
 * Builds each bus from the factory, stands it on flat ground with low beam and hazards on, and
 * checks that its lamps, lenses and exhaust are tied to the controller and respond to its state. A
 * second test checks which lamp type an object's name gives.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;

using static CityBus.Game.Vehicle.Effects.VKD_Light_1.LightType;

namespace CityBus.Tests.Vehicle.Effects;

public class BusFittingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_bus_runs_its_lamps_and_exhaust(int busIndex)
    {
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        BusParts? bus = null;
        host.CreateScene("bus", _ =>
        {
            // The box is 1 high and centred at -0.5, so its top lies at height 0.
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
            bus = BusFactory.Build(busIndex);
            bus.Controller.canControl = false;
        });
        var car = bus!.Controller;
        car.lowBeamHeadLightsOn = true;
        car.indicatorsOn = VKD_CarControllerV3_1.IndicatorsOn.All;
        // Twenty frames let the fades pass the thresholds below, but the run must end within the
        // indicator timer's first half second, while the hazards are still lit.
        host.RunFrames(20);

        var lamps = bus.Root.GetComponentsInChildren<VKD_Light_1>();
        int Count(VKD_Light_1.LightType t) => lamps.Count(l => l.lightType == t);
        Assert.Equal((2, 2, 2, 2, 4), (Count(HeadLight), Count(BrakeLight), Count(ReverseLight), Count(ParkLight), Count(Indicator)));
        Assert.All(lamps, l => Assert.Same(car, l.carController));
        // Front lamps look forward, rear lamps back.
        Assert.All(lamps, l => Assert.Equal(l.Transform.Position.Z > bus.Root.Transform.Position.Z, l.Transform.Forward.Z > 0));

        // Low beam, hazards (the timer starts lit), park lamps; brake and reverse dark at rest.
        foreach (var lamp in lamps)
        {
            float intensity = lamp._light!.intensity;
            switch (lamp.lightType)
            {
                case HeadLight or Indicator: Assert.True(intensity > 0.4f, lamp.Name); break;
                case ParkLight: Assert.True(intensity > 0.2f, lamp.Name); break;
                // Brake and reverse lamps land here. Low beam alone would make a brake lamp glow
                // faintly, but on a vehicle with park lamps it stays dark.
                default: Assert.True(intensity < 0.01f, lamp.Name); break;
            }
            // The limit of 0.1 separates dark lamps, below 0.01, from lit ones, above 0.2, so a
            // lens must glow exactly when its lamp is lit.
            var lens = lamp.GetComponent<VKD_LightEmission_1>()!;
            Assert.Equal(intensity > 0.1f, lens.material!.IsEmissive);
        }

        var exhaust = bus.Exhaust.SceneObject.GetComponent<VKD_Exhaust_1>()!;
        Assert.Same(car, exhaust.carController);
        Assert.True(exhaust.particle!.emission.enabled);
        Assert.NotNull(exhaust.flameLight);
        Assert.False(exhaust.flame!.emission.enabled);
    }

    /// <summary>
    /// A name without a known role gives null.
    /// </summary>
    [Theory]
    [InlineData("HeadLight_L", HeadLight)]
    [InlineData("Indicator_RearR", Indicator)]
    [InlineData("BrakeLight_R", BrakeLight)]
    [InlineData("ReverseLight_L", ReverseLight)]
    [InlineData("ParkLight_R", ParkLight)]
    [InlineData("HighBeam_L", HighBeamHeadLight)]
    [InlineData("Interior Lamp", null)]
    public void Lamp_roles_come_from_their_names(string name, VKD_Light_1.LightType? type) => Assert.Equal(type, BusEffects.TypeOf(name));
}
