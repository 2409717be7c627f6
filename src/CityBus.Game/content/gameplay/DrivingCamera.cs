using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;
using CityBus.Game.Vehicle.Input;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The driving camera: a smooth chase view behind and above the bus that the mouse can swing round
/// (hold the left or right button and drag; the wheel zooms), easing back behind the bus when let go;
/// C steps through the chase view, the driver's seat (where the on-screen gauges give way to the cabin's
/// dials), the hood camera, the wheel camera and the parking view (straight down on the bus, its front up). The chase view never goes through a wall: a sphere swept
/// from the bus to the camera pulls it in front of whatever is in the way, and lets it out again gently.
/// Reversing swings the chase view round to look over the bus the way it is going.
/// </summary>
public sealed class DrivingCamera : Behaviour
{
    public enum Mode { Chase, Cabin, Hood, Wheel, Parking }

    public const int ModeCount = 5;

    /// <summary>Height of the parking view over the ground, metres: the bus and a bay's length round it fill the picture.</summary>
    public const float ParkingHeight = 30f;

    /// <summary>How far ahead of the bus, the way it is going, the parking view looks at most, metres.</summary>
    public const float ParkingLead = 5f;

    /// <summary>
    /// How far behind the bus the parking view looks once reverse is in, metres, standing or moving: the dials
    /// and the hint line cover the bottom of the picture, where the ground the bus is backing onto is.
    /// </summary>
    public const float ParkingReverseLook = 6f;

    /// <summary>Forward speed, m/s, at which the parking view stops looking behind after reversing.</summary>
    private const float ParkingForwardAgain = 0.5f;

    private bool parkingLooksBack;

    public Transform? target;

    /// <summary>The driver's eye of the bus being followed (for the cabin view).</summary>
    public Transform? cabinEye;

    public float distance = 17f;
    public float height = 5.5f;
    public float lookHeight = 2.2f;

    /// <summary>How quickly the view follows the bus's heading and position, per second.</summary>
    public float followRate = 3.5f;
    public float orbitDegreesPerPixel = 0.3f;

    /// <summary>Orbit speed at full right-stick travel.</summary>
    public const float PadOrbitDegreesPerSecond = 120f;

    /// <summary>Radius of the sphere swept towards the camera: the near plane's corners stay this far out of a wall.</summary>
    public const float ClearanceRadius = 0.4f;

    /// <summary>How fast the view lets out again once the way is clear, metres per second.</summary>
    public const float LetOutSpeed = 6f;

    /// <summary>Backwards speed, m/s, from which the chase view swings round to look where the bus is going.</summary>
    public const float ReverseSwingSpeed = 1f;

    public Mode mode;

    public bool cabinView => mode == Mode.Cabin;

    /// <summary>The on-screen gauges (and the key hint over them): hidden in the driver's seat, where the bus's own dials show the same.</summary>
    public SceneObject[] screenGauges = Array.Empty<SceneObject>();

    /// <summary>
    /// Things over the left of the windscreen, put away while in the driver's seat so the left wing mirror
    /// shows, and brought back on leaving it if they were showing (the minimap).
    /// </summary>
    public SceneObject[] cabinHides = Array.Empty<SceneObject>();

    private bool[] hiddenForCabin = Array.Empty<bool>();

    /// <summary>Orbit offsets from straight behind, degrees, set by the mouse.</summary>
    public float orbitYaw, orbitPitch;

    /// <summary>Distance from the bus the chase view may have now (walls in the way pull it in).</summary>
    public float clearDistance = float.PositiveInfinity;

    /// <summary>0 behind the bus, 1 swung round in front of it while reversing.</summary>
    public float reverseSwing;

    private float smoothYaw;
    private Vector3 smoothPosition;
    private Vector2 lastMouse;
    private bool dragging, placed;
    private float releaseTimer;
    private RigidBody? body;
    private VKD_CarControllerV3_1? car;
    private VKD_HoodCamera_1? hood;
    private VKD_WheelCamera_1? wheel;
    private Transform? hoodPoint, wheelPoint;
    private CameraBlockers? blockers;
    private bool blockersLooked;

    /// <summary>Follows <paramref name="bus"/> from now on, jumping straight behind it.</summary>
    public void Follow(Transform bus, Transform eye)
    {
        target = bus;
        cabinEye = eye;
        body = bus.SceneObject.GetComponent<RigidBody>();
        car = bus.SceneObject.GetComponent<VKD_CarControllerV3_1>();
        hood = bus.SceneObject.GetComponent<VKD_HoodCamera_1>();
        wheel = bus.SceneObject.GetComponent<VKD_WheelCamera_1>();
        hoodPoint = bus.Find(BusAttachments.HoodCameraName);
        wheelPoint = bus.Find(BusAttachments.WheelCameraName);
        placed = false;
        clearDistance = float.PositiveInfinity;
    }

    /// <summary>The next view after <paramref name="current"/>; a bus without a hood or wheel mount skips that view.</summary>
    public Mode NextMode(Mode current)
    {
        for (int step = 1; step <= ModeCount; step++)
        {
            var next = (Mode)(((int)current + step) % ModeCount);
            if (next == Mode.Hood && hoodPoint == null) continue;
            if (next == Mode.Wheel && wheelPoint == null) continue;
            return next;
        }
        return Mode.Chase;
    }

    protected override void OnLateFrame()
    {
        if (target == null || !target.SceneObject.ActiveInHierarchy) return;
        if (FrameInput.GetKeyDown(VKD_Settings_1.Instance.changeCameraKB) || FrameInput.gamepad.GetButtonDown(GamepadButton.RightStick))
        {
            mode = NextMode(mode);
            // A camera newly riding the bus would see its smoothing jump once; the mount removes the jump.
            if (mode == Mode.Hood) hood?.FixShake();
            if (mode == Mode.Wheel) wheel?.FixShake();
        }
        foreach (var gauges in screenGauges)
            if (gauges.ActiveSelf == cabinView) gauges.SetActive(!cabinView);
        HideForCabin();
        float dt = Time.deltaTime;
        if (mode == Mode.Cabin && cabinEye != null)
        {
            Transform.Position = cabinEye.Position;
            Transform.Rotation = target.Rotation * Rotation.Euler(8f + orbitPitch * 0.3f, orbitYaw * 0.5f, 0);
            ReadMouse(dt);
            return;
        }
        if (mode == Mode.Parking)
        {
            Parking(dt);
            return;
        }
        var mount = mode == Mode.Hood ? hoodPoint : mode == Mode.Wheel ? wheelPoint : null;
        if (mount != null)
        {
            Transform.Position = mount.Position;
            Transform.Rotation = mount.Rotation;
            ReadMouse(dt);
            return;
        }
        ReadMouse(dt);
        Chase(dt);
    }

    private void HideForCabin()
    {
        if (hiddenForCabin.Length != cabinHides.Length) hiddenForCabin = new bool[cabinHides.Length];
        for (int i = 0; i < cabinHides.Length; i++)
        {
            var o = cabinHides[i];
            if (cabinView && o.ActiveSelf)
            {
                o.SetActive(false);
                hiddenForCabin[i] = true;
            }
            else if (!cabinView && hiddenForCabin[i])
            {
                o.SetActive(true);
                hiddenForCabin[i] = false;
            }
        }
    }

    private void Chase(float dt)
    {
        var t = target!;
        var forward = t.Forward;
        float busYaw = PlaceOnce(t);
        float along = body != null ? Vector3.Dot(body.velocity, forward) : 0f;
        float swingTo = along < -ReverseSwingSpeed ? 1f : along > -0.2f ? 0f : reverseSwing;
        reverseSwing = Maths.MoveTowards(reverseSwing, swingTo, dt * 0.8f);
        smoothYaw = Maths.LerpAngle(smoothYaw, busYaw, dt * followRate);
        smoothPosition = Vectors.Lerp(smoothPosition, t.Position, dt * followRate * 3f);
        float swing = reverseSwing * reverseSwing * (3f - 2f * reverseSwing) * 180f;
        float yaw = smoothYaw + orbitYaw + swing;
        float pitch = Maths.Clamp(orbitPitch, -10f, 50f);
        var from = t.Position + new Vector3(0, lookHeight, 0);
        lift = Maths.MoveTowards(lift, LiftNeeded(from, smoothPosition, pitch, yaw), LiftDegreesPerSecond * dt);
        var rot = Rotation.Euler(pitch + lift, yaw, 0);
        var back = Vector3.Transform(new Vector3(0, height, -distance), rot);
        var focus = smoothPosition + new Vector3(0, lookHeight, 0);
        var eye = smoothPosition + back;
        eye.Y = MathF.Max(eye.Y, t.Position.Y + 1.2f);
        eye = ClearOfWalls(from, eye, dt);
        Transform.Position = eye;
        Transform.Rotation = Rotation.LookRotation(focus - eye);
    }

    /// <summary>The bus's heading, degrees; on the first view of a bus the smoothing starts right on it.</summary>
    private float PlaceOnce(Transform t)
    {
        var forward = t.Forward;
        float busYaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        if (!placed)
        {
            smoothYaw = busYaw;
            smoothPosition = t.Position;
            reverseSwing = 0f;
            placed = true;
        }
        return busYaw;
    }

    // Straight down on the bus with its front at the top of the picture, so lines, bays and the gaps to the
    // cones and the buses beside it read as on a plan. It follows the bus's heading gently, not its every twitch.
    private void Parking(float dt)
    {
        var t = target!;
        float busYaw = PlaceOnce(t);
        smoothYaw = Maths.LerpAngle(smoothYaw, busYaw, dt * followRate);
        // The picture leads the bus a little the way it goes, so more of the ground it is heading for shows.
        var lead = body != null ? body.velocity * 4f : Vector3.Zero;
        lead.Y = 0f;
        if (lead.Length() > ParkingLead) lead = Vector3.Normalize(lead) * ParkingLead;
        // Backing up in short pushes drops out of reverse between them: the view keeps looking behind until the bus drives forward.
        if (car is { direction: -1 }) parkingLooksBack = true;
        else if (Vector3.Dot(body?.velocity ?? Vector3.Zero, t.Forward) > ParkingForwardAgain) parkingLooksBack = false;
        if (parkingLooksBack)
        {
            var back = -t.Forward;
            back.Y = 0f;
            if (back.LengthSquared() > 1e-6f) lead += Vector3.Normalize(back) * ParkingReverseLook;
        }
        smoothPosition = Vectors.Lerp(smoothPosition, t.Position + lead, dt * followRate);
        var up = Vector3.Transform(Vectors.Forward, Rotation.Euler(0, smoothYaw, 0));
        Transform.Position = new Vector3(smoothPosition.X, t.Position.Y + ParkingHeight, smoothPosition.Z);
        Transform.Rotation = Rotation.LookRotation(Vectors.Down, up);
    }

    /// <summary>
    /// How far to raise the view above its pitch so a wall close to the bus leaves room for the camera
    /// outside the bus: a bus backed against a building would otherwise pull the camera into its own tail.
    /// The lowest of a few steps that clears <see cref="MinimumRoom"/>, else the highest.
    /// </summary>
    private float LiftNeeded(Vector3 from, Vector3 centre, float pitch, float yaw)
    {
        for (int i = 0; i < LiftSteps.Length; i++)
        {
            float step = LiftSteps[i];
            var wanted = centre + Vector3.Transform(new Vector3(0, height, -distance), Rotation.Euler(pitch + step, yaw, 0));
            var way = wanted - from;
            float full = way.Length();
            if (full < 1e-3f || Room(from, way / full, full) >= MathF.Min(MinimumRoom, full)) return step;
        }
        return LiftSteps[^1];
    }

    private static readonly float[] LiftSteps = { 0f, 20f, 40f, 60f };

    /// <summary>How far from the bus's middle the chase view must be able to stand to be outside the longest bus, metres.</summary>
    public const float MinimumRoom = 8.5f;

    /// <summary>How fast the view rises over (and comes down from) a wall close behind the bus.</summary>
    public const float LiftDegreesPerSecond = 90f;

    /// <summary>Degrees the view is raised now to clear a wall close to the bus.</summary>
    public float lift;

    private float Room(Vector3 from, Vector3 dir, float full)
    {
        float room = full;
        if (ScenePhysics.SphereCast(from, ClearanceRadius, dir, out var hit, full, ScenePhysics.DefaultRaycastLayers, body)) room = hit.distance;
        if (Blockers() is { } b && b.Cast(from, dir, ClearanceRadius, room, out float crown)) room = crown;
        return room;
    }

    private CameraBlockers? Blockers()
    {
        if (!blockersLooked)
        {
            blockers = FindFirst<CameraBlockers>();
            blockersLooked = true;
        }
        return blockers;
    }

    /// <summary>
    /// Where the camera may stand on the way from <paramref name="from"/> (on the bus) to <paramref name="wanted"/>:
    /// in front of the first wall in the way, at once when one comes between, and back out at
    /// <see cref="LetOutSpeed"/> once the way is clear, so the view never jumps outwards.
    /// </summary>
    private Vector3 ClearOfWalls(Vector3 from, Vector3 wanted, float dt)
    {
        var way = wanted - from;
        float full = way.Length();
        if (full < 1e-3f) return wanted;
        var dir = way / full;
        float allowed = full;
        // Tree crowns have nothing solid in them, but a camera inside one sees only leaves: they count too.
        float room = Room(from, dir, full);
        if (room < full) allowed = MathF.Max(room - 0.05f, 0.8f);
        clearDistance = allowed < clearDistance ? allowed : MathF.Min(allowed, Maths.MoveTowards(MathF.Min(clearDistance, full), allowed, LetOutSpeed * dt));
        return from + dir * MathF.Min(clearDistance, full);
    }

    private void ReadMouse(float dt)
    {
        var mouse = FrameInput.mousePosition;
        bool held = FrameInput.GetMouseButton(0) || FrameInput.GetMouseButton(1);
        if (held && dragging)
        {
            var delta = mouse - lastMouse;
            orbitYaw += delta.X * orbitDegreesPerPixel;
            orbitPitch = Maths.Clamp(orbitPitch + delta.Y * orbitDegreesPerPixel, -10f, 50f);
            releaseTimer = 0f;
        }
        dragging = held;
        lastMouse = mouse;
        // The gamepad's right stick orbits the view as a mouse drag does.
        var pad = FrameInput.gamepad;
        float padX = GamepadDriveShaping.Shape(pad.GetAxis(GamepadAxis.RightX), DriveFeel.Current.GamepadDeadZone, 1f);
        float padY = GamepadDriveShaping.Shape(pad.GetAxis(GamepadAxis.RightY), DriveFeel.Current.GamepadDeadZone, 1f);
        if (padX != 0f || padY != 0f)
        {
            orbitYaw += padX * PadOrbitDegreesPerSecond * dt;
            orbitPitch = Maths.Clamp(orbitPitch - padY * PadOrbitDegreesPerSecond * 0.5f * dt, -10f, 50f);
            held = true;
            releaseTimer = 0f;
        }
        distance = Maths.Clamp(distance - FrameInput.mouseScrollDelta.Y * 1.5f, 8f, 35f);
        if (!held)
        {
            // After a moment the view settles back behind the bus.
            releaseTimer += dt;
            if (releaseTimer > 1.5f)
            {
                orbitYaw = Maths.Lerp(orbitYaw, 0f, dt * 1.5f);
                orbitPitch = Maths.Lerp(orbitPitch, 0f, dt * 1.5f);
            }
        }
    }
}

/// <summary>
/// The side camera of a stop: on the kerb side ahead of the front door, looking back at it. It stands at the
/// pavement's edge, in front of the shelter: further out, the shelter's glass and the shop awnings behind it
/// filled the picture.
/// </summary>
public sealed class SideCamera : Behaviour
{
    public Transform? door;

    protected override void OnLateFrame()
    {
        if (door == null) return;
        var bus = door.Parent ?? door;
        var right = bus.Right;
        var forward = bus.Forward;
        var eye = door.Position + right * 2.6f + forward * 5.5f + Vectors.Up * 2.1f;
        Transform.Position = eye;
        Transform.Rotation = Rotation.LookRotation(door.Position + Vectors.Up * 1.2f - forward * 2f - eye);
    }
}

/// <summary>A green arrow hovering and turning over the level's next target (stop zone or bay).</summary>
public sealed class TargetArrow : Behaviour
{
    public StopOrder? order;
    public SceneObject? arrow;
    private float t;

    protected override void OnLateFrame()
    {
        if (arrow == null) return;
        var next = order != null && order.SceneObject.ActiveInHierarchy ? order.Current : null;
        arrow.SetActive(next != null);
        if (next == null) return;
        t += Time.deltaTime;
        var p = next.Transform.Position;
        arrow.Transform.Position = new Vector3(p.X, 5f + MathF.Sin(t * 2.5f) * 0.5f, p.Z);
        arrow.Transform.Rotation = Rotation.Euler(0, t * 90f, 0);
    }
}
