namespace CityBus.Game.Content;

/// <summary>
/// The driving camera: a smooth chase view behind and above the bus that the mouse can swing round
/// (hold the left or right button and drag; the wheel zooms), easing back behind the bus when let go;
/// C switches to the driver's seat and back (where the on-screen gauges give way to the cabin's dials).
/// </summary>
public sealed class DrivingCamera : Behaviour
{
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

    public bool cabinView;

    /// <summary>The on-screen gauges (and the key hint over them): hidden in the driver's seat, where the bus's own dials show the same.</summary>
    public SceneObject[] screenGauges = Array.Empty<SceneObject>();

    /// <summary>Orbit offsets from straight behind, degrees, set by the mouse.</summary>
    public float orbitYaw, orbitPitch;

    private float smoothYaw;
    private Vector3 smoothPosition;
    private Vector2 lastMouse;
    private bool dragging, placed;
    private float releaseTimer;

    /// <summary>Follows <paramref name="bus"/> from now on, jumping straight behind it.</summary>
    public void Follow(Transform bus, Transform eye)
    {
        target = bus;
        cabinEye = eye;
        placed = false;
    }

    protected override void OnLateFrame()
    {
        if (target == null || !target.SceneObject.ActiveInHierarchy) return;
        if (Input.GetKeyDown(VKD_Settings_1.Instance.changeCameraKB) || Input.gamepad.GetButtonDown(GamepadButton.RightStick)) cabinView = !cabinView;
        foreach (var gauges in screenGauges)
            if (gauges.ActiveSelf == cabinView) gauges.SetActive(!cabinView);
        float dt = Time.deltaTime;
        if (cabinView && cabinEye != null)
        {
            Transform.Position = cabinEye.Position;
            Transform.Rotation = target.Rotation * Rotation.Euler(8f + orbitPitch * 0.3f, orbitYaw * 0.5f, 0);
            ReadMouse(dt);
            return;
        }
        ReadMouse(dt);

        var forward = target.Forward;
        float busYaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        if (!placed)
        {
            smoothYaw = busYaw;
            smoothPosition = target.Position;
            placed = true;
        }
        smoothYaw = Maths.LerpAngle(smoothYaw, busYaw, dt * followRate);
        smoothPosition = Vectors.Lerp(smoothPosition, target.Position, dt * followRate * 3f);
        float yaw = smoothYaw + orbitYaw;
        float pitch = Maths.Clamp(orbitPitch, -10f, 50f);
        var rot = Rotation.Euler(pitch, yaw, 0);
        var back = Vector3.Transform(new Vector3(0, height, -distance), rot);
        var focus = smoothPosition + new Vector3(0, lookHeight, 0);
        var eye = smoothPosition + back;
        eye.Y = MathF.Max(eye.Y, target.Position.Y + 1.2f);
        Transform.Position = eye;
        Transform.Rotation = Rotation.LookRotation(focus - eye);
    }

    private void ReadMouse(float dt)
    {
        var mouse = Input.mousePosition;
        bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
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
        var pad = Input.gamepad;
        float padX = GamepadDriveShaping.Shape(pad.GetAxis(GamepadAxis.RightX), DriveFeel.Current.GamepadDeadZone, 1f);
        float padY = GamepadDriveShaping.Shape(pad.GetAxis(GamepadAxis.RightY), DriveFeel.Current.GamepadDeadZone, 1f);
        if (padX != 0f || padY != 0f)
        {
            orbitYaw += padX * PadOrbitDegreesPerSecond * dt;
            orbitPitch = Maths.Clamp(orbitPitch - padY * PadOrbitDegreesPerSecond * 0.5f * dt, -10f, 50f);
            held = true;
            releaseTimer = 0f;
        }
        distance = Maths.Clamp(distance - Input.mouseScrollDelta.Y * 1.5f, 8f, 35f);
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
