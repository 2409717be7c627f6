/*
 * Builds a headless workshop scene with the requested buses and turns a bus's settings into text,
 * so that tests can compare a bus before and after an operation. The constructor registers the
 * assets, creates the scene, runs three frames and then starts capturing the log. The rig owns
 * both the host and the capture, so whoever creates it must dispose it.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Tests.Customization;

/// <summary>The game's buses, as built for the driving scene, standing on a ground with the shipped vehicle assets.</summary>
internal sealed class CustomizationRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public List<BusParts> Buses { get; } = new();
    public LogCapture Log { get; }

    public CustomizationRig(params int[] busIndexes)
    {
        VehicleAssets.Register(Host.Context);
        Host.CreateScene("workshop", _ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The box is 1 m thick and centred at -0.5, which puts its top at y = 0, the height
            // the buses are placed at.
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            new SceneObject("VKD Scene Manager").AddComponent<VKD_SceneManager_1>();
            for (int i = 0; i < busIndexes.Length; i++)
            {
                var bus = BusFactory.Build(busIndexes[i]);
                bus.Root.Transform.Position = new Vector3(i * 8f, 0f, 0f);
                Buses.Add(bus);
            }
        });
        Host.RunFrames(3);
        // The full name is needed because the simple name Log means the property in here. Building
        // the buses and the first frames come before the capture.
        Log = CityBus.Engine.Core.Log.Capture();
    }

    /// <summary>
    /// Needs a rig built with at least one index; with none, the indexer throws.
    /// </summary>
    public VKD_CarControllerV3_1 Car => Buses[0].Controller;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }

    /// <summary>Everything the customization can change on a bus, as one comparable text.</summary>
    public static string Figures(VKD_CarControllerV3_1 car)
    {
        // A comparison sees only what is written into this text, so a new setting needs an entry
        // here.
        var parts = new List<string>
        {
            $"{car.maxspeed} {car.engineTorque} {car.brakeTorque} {car._wheelTypeChoise} {car.gearShiftingThreshold} {car.clutchInertia}",
            $"{car.applyCounterSteering} {car.ABS} {car.ESP} {car.TCS} {car.steeringHelper} {car.useNOS} {car.useTurbo} {car.useExhaustFlame} {car.useRevLimiter} {car.useClutchMarginAtFirstGear}",
            $"low beam {car.lowBeamHeadLightsOn}",
        };
        foreach (var wheel in car.GetComponentsInChildren<VKD_WheelCollider_1>())
        {
            var c = wheel.wheelCollider!;
            var s = c.suspensionSpring;
            parts.Add($"{wheel.Name}: camber {wheel.camber} travel {c.suspensionDistance} spring {s.spring} {s.damper} {s.targetPosition} smoke {string.Join(",", wheel.allWheelParticles.Select(p => p.startColor))}");
        }
        foreach (var lamp in car.GetComponentsInChildren<VKD_Light_1>())
            parts.Add($"{lamp.Name}: {lamp._light!.color}");
        return string.Join("\n", parts);
    }
}
