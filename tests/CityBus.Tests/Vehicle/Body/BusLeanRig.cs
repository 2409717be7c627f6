using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle.Body;

/// <summary>
/// One of the game's buses on a long flat road with its body on the shipped joint (or tilted from its
/// turning rates when <c>legacy</c>), its controller driven from here. Angles are the body's tilt against
/// the bus, degrees: pitch positive nose down, roll positive to the left.
/// </summary>
internal sealed class BusLeanRig : IDisposable
{
    private BusLeanRig(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public BusParts Bus { get; private set; } = null!;
    public VKD_CarControllerV3_1 Car => Bus.Controller;
    public Transform Chassis => Car.chassis!.Transform;

    /// <summary>Forward speed, km/h, pinned every physics step; null lets the bus run free.</summary>
    public float? HoldSpeed { get; set; }

    public static BusLeanRig Create(int busIndex = 0, bool legacy = false)
    {
        var rig = new BusLeanRig(new HeadlessHost());
        VehicleRig.RegisterSettings(s =>
        {
            s.chassisJoint = ChassisJointTemplate.Create();
            s.dontUseChassisJoint = legacy;
        });
        rig.Host.CreateScene("road", _ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 2000f);
            rig.Bus = BusFactory.Build(busIndex);
            rig.Bus.Root.Transform.Position = new Vector3(0f, 0.1f, -900f);
            rig.Car.canControl = false;
            new SceneObject("Speed Hold").AddComponent<SpeedHold>().rig = rig;
        });
        rig.HoldSpeed = 0f;
        rig.Host.RunSeconds(2f);
        return rig;
    }

    /// <summary>The body's pitch (nose down positive) and roll (left side down positive) against the bus, degrees.</summary>
    public (float Pitch, float Roll) Tilt
    {
        get
        {
            var q = Quaternion.Inverse(Bus.Root.Transform.Rotation) * Chassis.Rotation;
            var forward = Vector3.Transform(Vectors.Forward, q);
            var right = Vector3.Transform(Vectors.Right, q);
            float pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
            float roll = MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * 180f / MathF.PI;
            return (pitch, roll);
        }
    }

    public float SpeedKmh => (Car.rigid?.velocity.Length() ?? 0f) * 3.6f;

    /// <summary>Runs for <paramref name="seconds"/> and returns the largest pitch and roll seen (signed, by size).</summary>
    public (float Pitch, float Roll) RunWatching(float seconds)
    {
        float pitch = 0f, roll = 0f;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame();
            var t = Tilt;
            if (MathF.Abs(t.Pitch) > MathF.Abs(pitch)) pitch = t.Pitch;
            if (MathF.Abs(t.Roll) > MathF.Abs(roll)) roll = t.Roll;
        }
        return (pitch, roll);
    }

    public void Dispose() => Host.Dispose();

    private sealed class SpeedHold : Behaviour
    {
        public BusLeanRig? rig;

        protected internal override int StepOrder => VehicleStepOrder.Driver;

        protected override void OnPhysicsStep()
        {
            if (rig?.HoldSpeed is not float kmh || rig.Car.rigid is not { } body) return;
            var forward = rig.Bus.Root.Transform.Forward;
            body.velocity = new Vector3(forward.X * kmh / 3.6f, body.velocity.Y, forward.Z * kmh / 3.6f);
        }
    }
}
