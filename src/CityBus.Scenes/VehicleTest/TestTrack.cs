using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Scenes.VehicleTest;

/// <summary>
/// One bus on a wide strip of asphalt in its own headless host, settled on its wheels with the engine
/// running and driven by fixed inputs (no keyboard). The strip runs along +z; it may be tilted nose-up by a
/// grade, and extra ground (a kerb) may be added beside it.
/// </summary>
internal sealed class TestTrack : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private const float SettleSeconds = 2f;
    public const float Length = 4000f;

    private readonly HeadlessHost host;

    /// <param name="grade">Rise over run of the strip (0.11 is an 11 % hill, climbing towards +z).</param>
    /// <param name="startZ">Where the bus stands along the strip; by default near its start.</param>
    /// <param name="extra">Adds more ground to the scene (it is built before the bus).</param>
    public TestTrack(int busIndex, Action<VKD_CarControllerV3_1>? tune = null, float grade = 0f, float? startZ = null,
        Action? extra = null, float settleSeconds = SettleSeconds)
    {
        host = new HeadlessHost(frameTime: FrameTime);
        VehicleAssets.Register(host.Context);
        VKD_CarControllerV3_1? car = null;
        float z = startZ ?? -Length / 2f + 50f;
        var tilt = Rotation.Euler(-MathF.Atan(grade) * 57.29578f, 0f, 0f);
        host.CreateScene("test-track", _ =>
        {
            var ground = new SceneObject("Track");
            ground.Transform.Rotation = tilt;
            ground.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, Length);
            ground.GetComponent<BoxCollider>()!.sharedMaterial = GroundSurfaces.Asphalt;
            extra?.Invoke();
            var bus = BusFactory.Build(busIndex);
            bus.Root.Transform.Rotation = tilt;
            bus.Root.Transform.Position = Vector3.Transform(new Vector3(0f, 0.05f, z), tilt);
            car = bus.Controller;
            car.canControl = false;
            tune?.Invoke(car);
        });
        Car = car!;
        Car.StartEngine(instantStart: true);
        host.RunSeconds(settleSeconds);
    }

    public VKD_CarControllerV3_1 Car { get; }

    public void Step() => host.RunFrame();

    public void Dispose() => host.Dispose();
}
