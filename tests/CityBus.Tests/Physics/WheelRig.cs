using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;

namespace CityBus.Tests.Physics;

/// <summary>
/// The plain test vehicle: a 12 000 kg box on four wheels of radius 0.5 m (spring 350 000 N/m, damper
/// 35 000 N·s/m, travel 0.3 m, target 0.5), wheelbase 6 m, track 2.1 m. Wheels: front left, front
/// right, rear left, rear right.
/// </summary>
internal sealed class WheelRig
{
    public const float Mass = 12000f;
    public const float Wheelbase = 6f;
    public const float Track = 2.1f;
    public const float Spring = 350000f;

    public RigidBody Body = null!;
    public readonly WheelCollider[] Wheels = new WheelCollider[4];

    public WheelCollider FrontLeft => Wheels[0];
    public WheelCollider FrontRight => Wheels[1];
    public WheelCollider RearLeft => Wheels[2];
    public WheelCollider RearRight => Wheels[3];

    /// <summary>Builds the rig with its origin at <paramref name="position"/> (it settles with the origin about 1.17 m above the ground).</summary>
    public static WheelRig Build(Vector3 position, Quaternion rotation, WheelFrictionCurve? forward = null)
    {
        var rig = new WheelRig();
        var root = new SceneObject("Rig");
        root.Transform.SetPositionAndRotation(position, rotation);
        root.AddComponent<BoxCollider>().size = new Vector3(2.4f, 1f, 10f);
        rig.Body = root.AddComponent<RigidBody>();
        rig.Body.mass = Mass;
        rig.Body.angularDrag = 0.05f;
        var holder = new SceneObject("Wheels", root.Transform);
        string[] names = ["FL", "FR", "RL", "RR"];
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject(names[i], holder.Transform);
            o.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -Track / 2f : Track / 2f, -0.6f, i < 2 ? Wheelbase / 2f : -Wheelbase / 2f);
            var w = o.AddComponent<WheelCollider>();
            w.radius = 0.5f;
            w.mass = 100f;
            w.suspensionDistance = 0.3f;
            w.suspensionSpring = new JointSpring(Spring, 35000f, 0.5f);
            w.forwardFriction = forward ?? new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, 1f);
            w.sidewaysFriction = new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.75f, 1f);
            rig.Wheels[i] = w;
        }
        return rig;
    }

    public void Motor(float frontEach, float rearEach)
    {
        FrontLeft.motorTorque = FrontRight.motorTorque = frontEach;
        RearLeft.motorTorque = RearRight.motorTorque = rearEach;
    }

    public void Brake(float each)
    {
        foreach (var w in Wheels) w.brakeTorque = each;
    }

    public void Steer(float degrees) => FrontLeft.steerAngle = FrontRight.steerAngle = degrees;

    /// <summary>Speed along the body's forward axis, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Body.Transform.Forward);

    public static HeadlessHost Host(float step = 0.02f)
    {
        var host = new HeadlessHost(frameTime: step);
        host.Context.Time.physicsStep = step;
        return host;
    }

    /// <summary>A flat static ground 400 m square with its top at y = 0.</summary>
    public static void Ground() => PhysicsScene.Floor(400f);
}
