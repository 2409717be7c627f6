using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;

namespace CityBus.Tests.Vehicle.Effects;

/// <summary>
/// A vehicle whose controller holds still (switched off, so only the test writes its lamp state) with lamps
/// placed in its frame; or, with <c>liveController</c>, one that runs its frame loop and so advances the
/// indicator timer itself. The body is kinematic, so nothing moves.
/// </summary>
internal sealed class LampRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private LampRig(HeadlessHost host, VKD_Settings_1 settings)
    {
        Host = host;
        Settings = settings;
    }

    public HeadlessHost Host { get; }
    public VKD_Settings_1 Settings { get; }
    public VKD_CarControllerV3_1 Car { get; private set; } = null!;
    public Dictionary<string, VKD_Light_1> Lamps { get; } = new();

    /// <summary>Each lamp: a name, its place and turn in the vehicle's frame, its type.</summary>
    public record struct LampPlacement(string Name, Vector3 Position, VKD_Light_1.LightType Type, float Yaw = 0f);

    public static LampRig Create(IEnumerable<LampPlacement> lamps, Action<VKD_Settings_1>? settings = null,
        Action<VKD_CarControllerV3_1>? car = null, bool liveController = false, Action<LampRig>? alsoInScene = null)
    {
        var rig = new LampRig(new HeadlessHost(frameTime: FrameTime), VehicleRig.RegisterSettings(s =>
        {
            s.runEngineAtAwake = false;
            settings?.Invoke(s);
        }));
        rig.Host.CreateScene("lamps", _ =>
        {
            new SceneObject("Registry").AddComponent<VKD_SceneManager_1>();
            rig.Car = VehicleRig.AddVehicle("Car", c =>
            {
                c.canControl = false;
                c.GetComponent<RigidBody>()!.isKinematic = true;
                c.Enabled = liveController;
                car?.Invoke(c);
            });
            foreach (var placement in lamps) rig.Lamps[placement.Name] = AddLamp(rig.Car.Transform, placement);
            alsoInScene?.Invoke(rig);
        });
        return rig;
    }

    public static VKD_Light_1 AddLamp(Transform vehicle, LampPlacement placement)
    {
        var o = new SceneObject(placement.Name, vehicle);
        o.Transform.SetLocalPositionAndRotation(placement.Position, Rotation.Euler(0f, placement.Yaw, 0f));
        var light = o.AddComponent<Light>();
        light.type = LightKind.Spot;
        light.color = new Color(1f, 0.5f, 0.25f);
        light.intensity = 0.8f;
        var lamp = o.AddComponent<VKD_Light_1>();
        lamp.lightType = placement.Type;
        return lamp;
    }

    public Light LightOf(string lamp) => Lamps[lamp].GetComponent<Light>()!;

    public float Intensity(string lamp) => LightOf(lamp).intensity;

    /// <summary>Enough frames for every fade to settle on its target.</summary>
    public void Settle() => Host.RunFrames(90);

    public void Dispose() => Host.Dispose();
}
