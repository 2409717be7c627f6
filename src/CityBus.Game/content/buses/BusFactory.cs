using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Game.Sound;
using CityBus.Game.Vehicle.Body;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Content.Buses;

/// <summary>The parts of a made bus that the driving scene wires to the game's components.</summary>
public sealed class BusParts
{
    public required SceneObject Root { get; init; }
    public required BusDesign Design { get; init; }
    public required RigidBody Body { get; init; }
    public required VKD_CarControllerV3_1 Controller { get; init; }

    /// <summary>The door object with the "Open" animator (all door leaves answer to it).</summary>
    public required SceneObject Door { get; init; }

    /// <summary>The child whose trigger meets the stop zones; it sits at the front door.</summary>
    public required SceneObject StopSensor { get; init; }

    /// <summary>The child whose trigger meets failure zones; it wraps the body.</summary>
    public required SceneObject FailSensor { get; init; }

    /// <summary>Where riders stand (they are put under it, inside the bus).</summary>
    public required Transform Aisle { get; init; }

    public required Transform Exhaust { get; init; }
    public required Transform DriverEye { get; init; }
}

/// <summary>
/// Makes a drivable bus in the active scene: the body, cabin and wheels drawn from the shared models, a
/// rigid body and hull collider, the vehicle controller with its wheels, the door with its animator, lamps,
/// the exhaust point, "COM", and the trigger children for stops and failure zones.
/// </summary>
public static class BusFactory
{
    /// <summary>Suspension travel; the springs are tuned so the loaded wheel sits at half travel.</summary>
    private const float SuspensionDistance = 0.3f;

    public static BusParts Build(int busIndex, Transform? parent = null)
    {
        var models = BusModels.For(busIndex);
        var s = models.Design;
        var root = new SceneObject($"Bus {busIndex} ({s.Name})", parent);

        var body = root.AddComponent<RigidBody>();
        body.mass = s.Mass;
        BusTuning.ApplyToBody(body);
        var hull = root.AddComponent<BoxCollider>();
        hull.center = new Vector3(0, (s.BodyBottom + s.Height) / 2 + 0.05f, 0);
        hull.size = new Vector3(s.Width, s.Height - s.BodyBottom - 0.1f, s.Length);

        models.Body.Place("Body", root.Transform);
        models.Interior.Place("Interior", root.Transform);
        var (wheelPos, wheelRot) = BusPartsBuilder.SteeringWheelPose(s);
        var steering = models.SteeringWheel.Place("SteeringWheel", root.Transform, wheelPos, wheelRot);
        // Over the driver's console, tipped back to face the driver's eye, seen through the steering wheel.
        var dials = models.Dials.Place("Dials", root.Transform, new Vector3(-0.55f, s.FloorY + 1.24f, s.FrontZ - 0.62f), Rotation.Euler(24f, 0, 0));

        var com = new SceneObject("COM", root.Transform);
        com.Transform.LocalPosition = s.CentreOfMass;

        var car = root.AddComponent<VKD_CarControllerV3_1>();
        car.COM = com.Transform;
        car.SteeringWheel = steering.Transform;
        car.steeringWheelRotateAround = VKD_CarControllerV3_1.SteeringWheelRotateAround.ZAxis;
        car.steeringWheelAngleMultiplier = -8f;
        BusTuning.Apply(car, busIndex);
        CabinDials(dials, car, models);
        Wheels(root, car, models);

        var door = Door(root, models);
        Lamps(root, s);
        BusAttachments.Fit(root, car, s);
        // The bigger buses carry bigger, deeper engines.
        var sounds = BusSounds.Fit(car, 1f - 0.06f * busIndex);
        sounds.cabinCentre = new Vector3(0, (s.BodyBottom + s.Height) / 2, (s.FrontZ + s.RearZ) / 2);
        sounds.cabinHalfSize = new Vector3(s.HalfWidth, (s.Height - s.BodyBottom) / 2, (s.FrontZ - s.RearZ) / 2);
        var exhaust = new SceneObject("Exhaust", root.Transform);
        exhaust.Transform.SetLocalPositionAndRotation(new Vector3(-s.HalfWidth + 0.35f, s.BodyBottom + 0.05f, s.RearZ - 0.05f), Rotation.Euler(0, 180, 0));
        BusEffects.FitExhaust(exhaust);

        var stop = new SceneObject("Stop Sensor", root.Transform);
        stop.Transform.LocalPosition = new Vector3(s.HalfWidth - 0.6f, 1.2f, s.FrontDoor.Z);
        var stopBox = stop.AddComponent<BoxCollider>();
        stopBox.isTrigger = true;
        stopBox.size = new Vector3(0.6f, 1.2f, 0.4f);

        var fail = new SceneObject("Fail Sensor", root.Transform);
        var failBox = fail.AddComponent<BoxCollider>();
        failBox.isTrigger = true;
        failBox.center = new Vector3(0, (s.BodyBottom + s.Height) / 2, 0);
        failBox.size = new Vector3(s.Width + 0.04f, s.Height - s.BodyBottom, s.Length + 0.04f);
        fail.AddComponent<Faild_Script>();

        BusDamage.Fit(car);

        var aisle = new SceneObject("Riders", root.Transform);
        aisle.Transform.LocalPosition = new Vector3(0, s.FloorY, 0);
        var eye = new SceneObject("Driver Eye", root.Transform);
        eye.Transform.LocalPosition = s.DriverEye;
        var dashboard = new SceneObject("Dashboard", root.Transform);
        dashboard.Transform.LocalPosition = new Vector3(-0.55f, s.FloorY + 1.03f, s.FrontZ - 0.69f);
        sounds.dashboard = dashboard.Transform;
        BusChassis.Fit(root, car);

        return new BusParts
        {
            Root = root,
            Design = s,
            Body = body,
            Controller = car,
            Door = door,
            StopSensor = stop,
            FailSensor = fail,
            Aisle = aisle.Transform,
            Exhaust = exhaust.Transform,
            DriverEye = eye.Transform,
        };
    }

    /// <summary>
    /// Needles on the cabin dials, swinging clockwise from 9 o'clock: half a turn is 3000 rpm on the rev
    /// dial, 120 km/h on the speed dial, an engine heat of 120 on the heat dial and a full tank on the fuel
    /// dial. A backlight in front of the panel comes on with the headlights.
    /// </summary>
    private static void CabinDials(SceneObject dials, VKD_CarControllerV3_1 car, BusModels models)
    {
        var instruments = dials.AddComponent<VKD_DashboardObjects_1>();
        instruments.RPMMeterDial = Needle(dials, models, "Rev Needle", BusPartsBuilder.RevDialX, 1f);
        instruments.speedOMeterDial = Needle(dials, models, "Speed Needle", BusPartsBuilder.SpeedDialX, 1f);
        float small = BusPartsBuilder.SmallDialRadius / BusPartsBuilder.DialRadius;
        instruments.engineHeatDial = Needle(dials, models, "Heat Needle", BusPartsBuilder.HeatDialX, small);
        instruments.fuelDial = Needle(dials, models, "Fuel Needle", BusPartsBuilder.FuelDialX, small);
        instruments.RPMMeterDialMultiplier = 180f / 3000f;
        instruments.speedOMeterDialMultiplier = 180f / 120f;
        instruments.engineHeatDialMultiplier = 180f / 120f;
        instruments.fuelDialMultiplier = 180f / MathF.Max(car.fuelTankCapacity, 1f);
        instruments.rotateAround = VKD_DashboardObjects_1.RotateAround.Z;
        instruments.carController = car;

        var backlight = new SceneObject("Dial Backlight", dials.Transform);
        backlight.Transform.LocalPosition = new Vector3(0f, 0.07f, -0.16f);
        var light = backlight.AddComponent<Light>();
        light.type = LightKind.Point;
        light.color = new Color(0.7f, 0.88f, 1f);
        light.range = 0.75f;
        light.intensity = 0f;
        light.shadows = false;
        instruments.dashboardLights = [light, .. CabinLights(dials.Transform.Parent ?? dials.Transform, models.Design)];
        instruments.lightIntensity = 2.5f;
    }

    /// <summary>
    /// Lamps along the ceiling of the saloon, lit with the dials (that is, with the headlights): from the
    /// driver's seat at night the cabin is seen, not a black box. Their colour is dim, as the dials' brightness drives them.
    /// </summary>
    private static Light[] CabinLights(Transform bus, BusDesign s)
    {
        var lights = new Light[2];
        for (int i = 0; i < lights.Length; i++)
        {
            var o = new SceneObject("Cabin Light " + i, bus);
            o.Transform.LocalPosition = new Vector3(0f, s.Height - 0.35f, Maths.Lerp(s.FrontZ - 2.2f, s.RearZ + 2.5f, i));
            var l = o.AddComponent<Light>();
            l.type = LightKind.Point;
            l.color = new Color(0.45f, 0.43f, 0.38f);
            l.range = MathF.Max(4f, (s.FrontZ - s.RearZ) * 0.5f);
            l.intensity = 0f;
            l.shadows = false;
            lights[i] = l;
        }
        return lights;
    }

    private static SceneObject Needle(SceneObject dials, BusModels models, string name, float x, float scale)
    {
        var needle = models.DialNeedle.Place(name, dials.Transform, new Vector3(x, 0f, -0.002f), Quaternion.Identity);
        needle.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return needle;
    }

    private static void Wheels(SceneObject root, VKD_CarControllerV3_1 car, BusModels models)
    {
        var s = models.Design;
        var colliders = new SceneObject("Wheel Colliders", root.Transform).Transform;
        var shown = new SceneObject("Wheel Models", root.Transform).Transform;
        float track = s.HalfWidth - s.WheelWidth / 2 - 0.06f;
        // The suspension top sits so the loaded wheel (half travel down) touches the road.
        float top = s.WheelRadius + SuspensionDistance * 0.5f;
        float axleLoad = s.Mass * 9.81f / (s.Axles.Length * 2);
        var extraColliders = new List<VKD_WheelCollider_1>();
        var extraModels = new List<Transform>();
        for (int a = 0; a < s.Axles.Length; a++)
        {
            foreach (int side in new[] { -1, 1 })
            {
                string name = (a == 0 ? "Front" : a == 1 ? "Rear" : "Tag") + (side < 0 ? "Left" : "Right");
                var holder = new SceneObject(name, colliders);
                holder.Transform.LocalPosition = new Vector3(side * track, top, s.Axles[a]);
                var wc = holder.AddComponent<WheelCollider>();
                wc.radius = s.WheelRadius;
                wc.suspensionDistance = SuspensionDistance;
                // Spring: half the travel under the static load; damping near critical for the corner's mass.
                float spring = axleLoad / (SuspensionDistance * 0.5f);
                wc.suspensionSpring = new JointSpring(spring, 2f * 0.45f * MathF.Sqrt(spring * axleLoad / 9.81f), 0.5f);
                wc.mass = 90f;
                BusTuning.ApplyToWheel(wc, a == 0 ? BusTuning.Axle.Front : a == 1 ? BusTuning.Axle.Rear : BusTuning.Axle.Tag);
                var vw = holder.AddComponent<VKD_WheelCollider_1>();

                var pivot = new SceneObject(name, shown);
                pivot.Transform.LocalPosition = new Vector3(side * track, s.WheelRadius, s.Axles[a]);
                models.Wheel.Place("Tyre", pivot.Transform, Vector3.Zero, side < 0 ? Rotation.Euler(0, 180, 0) : Quaternion.Identity);
                SuspensionArm(shown, models, vw, name, new Vector3(side * track, s.WheelRadius, s.Axles[a]), side);
                switch ((a, side))
                {
                    case (0, -1): car.FrontLeftWheelCollider = vw; car.FrontLeftWheelTransform = pivot.Transform; break;
                    case (0, 1): car.FrontRightWheelCollider = vw; car.FrontRightWheelTransform = pivot.Transform; break;
                    case (1, -1): car.RearLeftWheelCollider = vw; car.RearLeftWheelTransform = pivot.Transform; break;
                    case (1, 1): car.RearRightWheelCollider = vw; car.RearRightWheelTransform = pivot.Transform; break;
                    default: extraColliders.Add(vw); extraModels.Add(pivot.Transform); break;
                }
            }
        }
        car.ExtraRearWheelsCollider = extraColliders.ToArray();
        car.ExtraRearWheelsTransform = extraModels.ToArray();
    }

    /// <summary>
    /// A lower arm from the frame to the hub of each wheel, turning about the bus's length with the wheel's
    /// rise so its outer end stays on the hub. Left arms are turned half round, so each reaches outwards
    /// along its own +x and rises by a turn the same way.
    /// </summary>
    private static void SuspensionArm(Transform parent, BusModels models, VKD_WheelCollider_1 wheel, string name, Vector3 hubAtRest, int side)
    {
        float length = BusPartsBuilder.SuspensionArmLength;
        var pivot = hubAtRest - new Vector3(side * length, 0f, 0f);
        // The arm takes its rest pose when it first runs, before the wheel's first physics step: the wheel is
        // then still at its suspension's top, half the travel over its loaded place, so the arm is built
        // reaching up to there (a turn about +z lifts its end).
        float raised = MathF.Asin(SuspensionDistance * 0.5f / length) * Maths.Rad2Deg;
        var turn = (side < 0 ? Rotation.Euler(0, 180, 0) : Quaternion.Identity) * Rotation.Euler(0, 0, raised);
        var arm = models.SuspensionArm.Place(name + " Arm", parent, pivot, turn);
        var follows = arm.AddComponent<VKD_SuspensionArm_1>();
        follows.wheelcollider = wheel;
        follows.suspensionType = VKD_SuspensionArm_1.SuspensionType.Rotation;
        follows.axis = VKD_SuspensionArm_1.Axis.Z;
        // A small turn is the rise over the arm's length, in degrees.
        follows.angleFactor = Maths.Rad2Deg / length;
        follows.offsetAngle = 0f;
    }

    /// <summary>
    /// The door object at the front door: every leaf of every door hangs under it and slides out and
    /// aside while "Open" is set.
    /// </summary>
    private static SceneObject Door(SceneObject root, BusModels models)
    {
        var s = models.Design;
        var door = new SceneObject("Door", root.Transform);
        door.Transform.LocalPosition = new Vector3(s.HalfWidth - 0.02f, s.BodyBottom, s.FrontDoor.Z);
        var animator = door.AddComponent<Animator>();
        door.AddComponent<DoorSounds>();
        for (int i = 0; i < s.Doors.Length; i++)
        {
            var d = s.Doors[i];
            float half = d.Width / 2f;
            // Leaves hinge at the outer edges of the opening: the rear leaf runs forwards from its hinge (rotated round), the front leaf backwards.
            var front = models.DoorLeaves[i].Place($"Leaf {i}F", door.Transform, new Vector3(0, 0, d.Z - s.FrontDoor.Z + half), Quaternion.Identity);
            var rear = models.DoorLeaves[i].Place($"Leaf {i}R", door.Transform, new Vector3(0, 0, d.Z - s.FrontDoor.Z - half), Rotation.Euler(0, 180, 0));
            animator.AddClip(PlayerScript.DoorOpen, new DoorClip { door = front.Transform, slideOffset = new Vector3(0.14f, 0, half * 0.85f) });
            animator.AddClip(PlayerScript.DoorOpen, new DoorClip { door = rear.Transform, slideOffset = new Vector3(0.14f, 0, -half * 0.85f) });
        }
        return door;
    }

    /// <summary>Lamp objects (a light and a lens of its own) at the head, brake, reverse, indicator and park positions.</summary>
    private static void Lamps(SceneObject root, BusDesign s)
    {
        var models = BusModels.For(Array.IndexOf(BusDesign.All, s));
        var lamps = new SceneObject("Lights", root.Transform).Transform;
        float w = s.HalfWidth, fz = s.FrontZ + 0.005f, rz = s.RearZ - 0.005f, y = s.BodyBottom + 0.55f;
        void Lamp(string name, Vector3 at, bool rear, Mesh lens, Color color, LightKind kind, float range)
        {
            var o = new SceneObject(name, lamps);
            o.Transform.SetLocalPositionAndRotation(at, rear ? Rotation.Euler(0, 180, 0) : Quaternion.Identity);
            o.AddComponent<MeshFilter>().sharedMesh = lens;
            o.AddComponent<MeshRenderer>().sharedMaterial = BusMaterials.Lens(color);
            var light = o.AddComponent<Light>();
            light.type = kind;
            light.color = color;
            light.range = range;
            light.spotAngle = 70f;
            light.intensity = 0f;
            BusEffects.FitLamp(o);
        }
        foreach (int side in new[] { -1, 1 })
        {
            string lr = side < 0 ? "L" : "R";
            Lamp("HeadLight_" + lr, new Vector3(side * (w - 0.35f), y, fz), false, models.HeadLens, new Color(1f, 0.97f, 0.9f), LightKind.Spot, 40f);
            Lamp("Indicator_Front" + lr, new Vector3(side * (w - 0.12f), y + 0.05f, fz), false, models.SmallLens, new Color(1f, 0.6f, 0.1f), LightKind.Point, 3f);
            Lamp("ParkLight_" + lr, new Vector3(side * (w - 0.35f), y + 0.16f, fz), false, models.SmallLens, new Color(1f, 1f, 0.95f), LightKind.Point, 2f);
            Lamp("BrakeLight_" + lr, new Vector3(side * (w - 0.12f), y + 0.3f, rz), true, models.TailLens, new Color(1f, 0.08f, 0.05f), LightKind.Point, 4f);
            Lamp("ReverseLight_" + lr, new Vector3(side * (w - 0.12f), y - 0.05f, rz), true, models.SmallLens, new Color(1f, 1f, 1f), LightKind.Point, 6f);
            Lamp("Indicator_Rear" + lr, new Vector3(side * (w - 0.12f), y + 0.62f, rz), true, models.SmallLens, new Color(1f, 0.6f, 0.1f), LightKind.Point, 3f);
        }
    }
}
