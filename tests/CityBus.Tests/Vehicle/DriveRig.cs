using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Tests.Vehicle;

/// <summary>
/// The 12-tonne test bus on flat ground, settled on its wheels with the engine running and the keyboard
/// ignored. <see cref="HoldSpeed"/> pins its forward speed each physics step, so the gearbox sees a chosen
/// speed with wheels that really roll at it.
/// </summary>
internal sealed class DriveRig : IDisposable
{
    private DriveRig(HeadlessHost host, VKD_Settings_1 settings)
    {
        Host = host;
        Settings = settings;
    }

    public HeadlessHost Host { get; }
    public VKD_Settings_1 Settings { get; }
    public VKD_CarControllerV3_1 Bus { get; private set; } = null!;

    /// <summary>Forward speed, km/h, forced on the body every physics step; null lets the bus move freely.</summary>
    public float? HoldSpeed { get; set; }

    public static DriveRig Create(Action<VKD_Settings_1>? settings = null, Action<VKD_CarControllerV3_1>? bus = null)
    {
        var rig = new DriveRig(new HeadlessHost(), VehicleRig.RegisterSettings(settings));
        rig.Host.CreateScene("track", _ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 2000f);
            new SceneObject("Speed Hold").AddComponent<SpeedHold>().rig = rig;
            rig.Bus = TestBus.Build(new Vector3(0f, 0.1f, -900f), Quaternion.Identity);
            rig.Bus.canControl = false;
            bus?.Invoke(rig.Bus);
        });
        rig.HoldSpeed = 0f;
        rig.Host.RunSeconds(1.5f);
        return rig;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();

    private sealed class SpeedHold : Behaviour
    {
        public DriveRig? rig;

        protected internal override int StepOrder => VehicleStepOrder.Driver;

        protected override void OnPhysicsStep()
        {
            if (rig?.HoldSpeed is not float kmh || rig.Bus.rigid is not { } body) return;
            var forward = rig.Bus.Transform.Forward;
            body.velocity = new Vector3(forward.X * kmh / 3.6f, body.velocity.Y, forward.Z * kmh / 3.6f);
            body.angularVelocity = Vector3.Zero;
        }
    }
}
