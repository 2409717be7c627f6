using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Physics;
using CityBus.Engine.Services;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

/// <summary>A headless host with registered vehicle settings and one vehicle set up in a scene.</summary>
internal sealed class VehicleRig : IDisposable
{
    private VehicleRig(HeadlessHost host, VKD_Settings_1 settings)
    {
        Host = host;
        Settings = settings;
    }

    public HeadlessHost Host { get; }
    public VKD_Settings_1 Settings { get; }
    public VKD_CarControllerV3_1 Vehicle { get; private set; } = null!;
    public Scene Scene => Host.ActiveScene!;

    /// <summary>Registers settings (shaped by <paramref name="settings"/>) and sets up one vehicle (shaped before its set-up).</summary>
    public static VehicleRig Create(Action<VKD_Settings_1>? settings = null, Action<VKD_CarControllerV3_1>? vehicle = null,
        Action<Scene>? alsoInScene = null)
    {
        var rig = new VehicleRig(new HeadlessHost(), RegisterSettings(settings));
        rig.Host.CreateScene("vehicle", _ =>
        {
            alsoInScene?.Invoke(rig.Host.ActiveScene!);
            rig.Vehicle = AddVehicle("Bus", vehicle);
        });
        return rig;
    }

    public static VKD_Settings_1 RegisterSettings(Action<VKD_Settings_1>? shape = null)
    {
        var settings = new VKD_Settings_1();
        shape?.Invoke(settings);
        Resources.Register(VKD_Settings_1.ResourcePath, () => settings);
        return settings;
    }

    /// <summary>A vehicle root with a body and a controller; set up at once unless a scene is being built.</summary>
    public static VKD_CarControllerV3_1 AddVehicle(string name, Action<VKD_CarControllerV3_1>? shape = null)
    {
        var root = new SceneObject(name);
        root.AddComponent<RigidBody>();
        var controller = root.AddComponent<VKD_CarControllerV3_1>();
        shape?.Invoke(controller);
        return controller;
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then lets go for one.</summary>
    public void Tap(KeyCode key, int frames = 1)
    {
        Host.Input.SetKey(key, true);
        Host.RunFrames(frames);
        Host.Input.SetKey(key, false);
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}
