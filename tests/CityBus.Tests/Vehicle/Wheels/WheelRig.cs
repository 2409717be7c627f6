using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Services;
using CityBus.Game.Content.Ground;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Tests.Vehicle.Wheels;

/// <summary>
/// A 1.5-tonne car on four wheels (and optional extra rear wheels) standing on a ground box, with its
/// own ground table and settings. Tests either run the host, or hold the controller still and drive the
/// colliders themselves, so what they check does not depend on the powertrain's state.
/// </summary>
internal sealed class WheelRig : IDisposable
{
    public const float Radius = 0.35f;
    public const float Travel = 0.2f;

    public static readonly PhysicsMaterial Asphalt = new("Test Asphalt");
    public static readonly PhysicsMaterial Grass = new("Test Grass");

    public HeadlessHost Host { get; }
    public VKD_Settings_1 Settings { get; }
    public VKD_GroundMaterials_1 Table { get; }
    public VKD_CarControllerV3_1 Car { get; private set; } = null!;
    public SceneObject Ground { get; private set; } = null!;
    public Scene Scene => Host.ActiveScene!;

    public VKD_WheelCollider_1 FL => Car.FrontLeftWheelCollider!;
    public VKD_WheelCollider_1 FR => Car.FrontRightWheelCollider!;
    public VKD_WheelCollider_1 RL => Car.RearLeftWheelCollider!;
    public VKD_WheelCollider_1 RR => Car.RearRightWheelCollider!;

    /// <summary>Front left, front right, rear left, rear right, then the extra rear wheels.</summary>
    public VKD_WheelCollider_1[] Wheels { get; private set; } = Array.Empty<VKD_WheelCollider_1>();

    private WheelRig(HeadlessHost host, VKD_Settings_1 settings, VKD_GroundMaterials_1 table)
    {
        Host = host;
        Settings = settings;
        Table = table;
    }

    /// <summary>
    /// A table of asphalt (entry 0) and grass (entry 1) unless <paramref name="table"/> reshapes it; the
    /// ground is grass unless <paramref name="groundMaterial"/> says otherwise.
    /// </summary>
    public static WheelRig Create(Action<VKD_Settings_1>? settings = null, Action<VKD_GroundMaterials_1>? table = null,
        Action<VKD_CarControllerV3_1>? car = null, int extraRearWheels = 0, bool withModels = true,
        Action<Scene>? alsoInScene = null, PhysicsMaterial? groundMaterial = null, bool groundBox = true,
        bool wheelsFirst = false)
    {
        var host = new HeadlessHost();
        var s = VehicleRig.RegisterSettings(x =>
        {
            x.behaviorType = VKD_Settings_1.BehaviorType.Custom;
            x.useFixedWheelColliders = false;
            x.overrideFixedTimeStep = false;
            x.skidmarksManager = SkidmarkManagerTemplate.Create();
            settings?.Invoke(x);
        });
        var t = new VKD_GroundMaterials_1
        {
            frictions = new[]
            {
                Entry(Asphalt, 1f, 1f, "Asphalt Smoke"),
                Entry(Grass, 0.8f, 0.6f, "Grass Smoke"),
            },
        };
        table?.Invoke(t);
        Resources.Register(VKD_GroundMaterials_1.ResourcePath, () => t);

        var rig = new WheelRig(host, s, t);
        host.CreateScene("wheels", scene =>
        {
            if (groundBox)
            {
                rig.Ground = new SceneObject("Ground");
                rig.Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                var box = rig.Ground.AddComponent<BoxCollider>();
                box.size = new Vector3(400f, 1f, 400f);
                box.sharedMaterial = groundMaterial ?? Grass;
            }
            alsoInScene?.Invoke(scene);
            rig.Build(car, extraRearWheels, withModels, wheelsFirst);
        });
        return rig;
    }

    public static VKD_GroundMaterials_1.GroundMaterialFrictions Entry(PhysicsMaterial material, float forward, float sideways, string smoke) => new()
    {
        groundMaterial = material,
        forwardStiffness = forward,
        sidewaysStiffness = sideways,
        damp = forward * 2f,
        groundParticles = GroundMaterialTable.Smoke(smoke, Color.White, 0.5f),
        groundSound = AudioClip.Create(smoke + " Clip", new float[4410]),
    };

    private void Build(Action<VKD_CarControllerV3_1>? shape, int extras, bool withModels, bool wheelsFirst)
    {
        var root = new SceneObject("Bus");
        root.Transform.Position = new Vector3(0f, 0.02f, 0f);
        var body = root.AddComponent<RigidBody>();
        body.mass = 1500f;
        var hull = root.AddComponent<BoxCollider>();
        hull.size = new Vector3(1.8f, 0.6f, 4f);
        hull.center = new Vector3(0f, 0.9f, 0f);
        var car = wheelsFirst ? null : root.AddComponent<VKD_CarControllerV3_1>();
        var colliders = new SceneObject("Wheel Colliders", root.Transform).Transform;
        var models = new SceneObject("Wheel Models", root.Transform).Transform;

        (VKD_WheelCollider_1, Transform) Wheel(string name, float x, float z)
        {
            var holder = new SceneObject(name, colliders);
            holder.Transform.LocalPosition = new Vector3(x, Radius + Travel * 0.5f, z);
            var wc = holder.AddComponent<WheelCollider>();
            wc.radius = Radius;
            wc.suspensionDistance = Travel;
            wc.suspensionSpring = new JointSpring(40000f, 4500f, 0.5f);
            wc.mass = 20f;
            var model = new SceneObject(name, models).Transform;
            return (holder.AddComponent<VKD_WheelCollider_1>(), model);
        }

        var fl = Wheel("FrontLeft", -0.8f, 1.5f);
        var fr = Wheel("FrontRight", 0.8f, 1.5f);
        var rl = Wheel("RearLeft", -0.8f, -1.5f);
        var rr = Wheel("RearRight", 0.8f, -1.5f);
        var extraWheels = new VKD_WheelCollider_1[extras];
        var extraModels = new Transform[extras];
        for (int i = 0; i < extras; i++)
            (extraWheels[i], extraModels[i]) = Wheel("Extra" + i, i % 2 == 0 ? -0.8f : 0.8f, -2.2f);

        car ??= root.AddComponent<VKD_CarControllerV3_1>();
        (car.FrontLeftWheelCollider, car.FrontRightWheelCollider) = (fl.Item1, fr.Item1);
        (car.RearLeftWheelCollider, car.RearRightWheelCollider) = (rl.Item1, rr.Item1);
        if (withModels)
        {
            (car.FrontLeftWheelTransform, car.FrontRightWheelTransform) = (fl.Item2, fr.Item2);
            (car.RearLeftWheelTransform, car.RearRightWheelTransform) = (rl.Item2, rr.Item2);
        }
        var wheels = new List<VKD_WheelCollider_1> { fl.Item1, fr.Item1, rl.Item1, rr.Item1 };
        wheels.AddRange(extraWheels);

        car.ExtraRearWheelsCollider = extraWheels;
        car.ExtraRearWheelsTransform = extraModels;
        shape?.Invoke(car);
        Car = car;
        Wheels = wheels.ToArray();
    }

    /// <summary>Lets the car settle on its springs for half a second.</summary>
    public WheelRig Settle()
    {
        Host.RunSeconds(0.5f);
        return this;
    }

    /// <summary>
    /// Runs the physics with the controller (and so the wheel components) switched off, the colliders
    /// holding what <paramref name="pose"/> gives them: the way to make a wheel spin or lock on purpose.
    /// </summary>
    public void RunHeld(float seconds, Action<WheelCollider> pose)
    {
        Car.Enabled = false;
        foreach (var w in Wheels) pose(w.wheelCollider!);
        Host.RunSeconds(seconds);
        Car.Enabled = true;
    }

    /// <summary>The car sliding forward at 10 m/s on locked wheels: every wheel's forward slip near -1.</summary>
    public void Slide()
    {
        Settle();
        Car.rigid!.velocity = new Vector3(0f, 0f, 10f);
        RunHeld(0.1f, c => { c.motorTorque = 0f; c.brakeTorque = 1e5f; });
    }

    /// <summary>The controller state that makes drive torque pass unchanged: engine on, full gas, flat curves, no clutch.</summary>
    public void PlainDrive()
    {
        var car = Car;
        car.engineRunning = true;
        car.fuelInput = 1f;
        car.gasInput = 1f;
        car.clutchInput = 0f;
        car.direction = 1;
        car.currentGear = 0;
        car.speed = 0f;
        car.changingGear = false;
        car.cutGas = false;
        car.engineTorqueCurve = new[] { new Curve(new CurveKey(0f, 1f), new CurveKey(300f, 1f)) };
        car.isSleeping = false;
    }

    public void StepWheels()
    {
        foreach (var w in Wheels) w.PhysicsStep();
    }

    public void Dispose() => Host.Dispose();
}
