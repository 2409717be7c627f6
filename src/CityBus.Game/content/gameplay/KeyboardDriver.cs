using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Input;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// A stand-in for a careful player at the keyboard, for the tests: it presses only the digital driving keys
/// (arrows for steering, Up for the throttle, Down for the brake), so the bus answers through the keyboard's
/// own shaping, and it acts on what it saw a quarter of a second earlier. Its rules are a learner's: keep the
/// bus pointed at the road a little ahead, hold a moderate speed, slow right down before a corner, and brake
/// so the bus stops on the next stop's mark, letting go once it stands.
/// </summary>
public sealed class KeyboardDriver : Behaviour
{
    public VKD_CarControllerV3_1? car;
    public RigidBody? body;
    public LevelData? level;
    public StopOrder? order;
    public Transform? sensor;

    /// <summary>Seconds between what the driver sees and its fingers acting on it.</summary>
    public const float Reaction = 0.25f;

    /// <summary>Work a gamepad instead: the same rules on the left stick and the triggers (analogue, past the dead zone).</summary>
    public bool onGamepad;

    /// <summary>
    /// Metres behind the bus's middle of the point it steers by: a bus driver aims the rear axle at the lane,
    /// so the front swings wide round every corner. 0 steers by the middle.
    /// </summary>
    public float aimBehind;

    /// <summary>The aim a wide-swinging driver takes: about the rear axle of the longest bus.</summary>
    public const float RearAxleAim = 6f;

    public float cruiseKmh = 24f;
    public float bendKmh = 11f;

    /// <summary>Heading error, degrees, it lets pass before it steers.</summary>
    public float steerDeadband = 1.5f;

    /// <summary>Deceleration it plans its stops with, m/s² (a held brake key gives more; it lets go and presses again).</summary>
    public float planBraking = 1.2f;

    private RouteFollower? route;

    // Decisions queue up and are pressed Reaction seconds later: (due time, steer keys, gas key, brake key).
    private readonly Queue<(float due, int steer, float padSteer, bool gas, bool brake)> pending = new();

    protected override void OnFrame()
    {
        if (car == null || body == null || level == null || level.route.Count < 2) return;
        route ??= new RouteFollower(level);
        float now = Time.time;
        bool held = body.isKinematic;
        var (steer, padSteer) = held ? (0, 0f) : Steering();
        var (gas, brake) = held ? (false, false) : Pedals();
        pending.Enqueue((now + Reaction, steer, padSteer, gas, brake));
        while (pending.Count > 0 && pending.Peek().due <= now) Press(pending.Dequeue());
        if (Autopilot.DebugTrace && (traceTimer += Time.deltaTime) > 1f)
        {
            traceTimer = 0f;
            var p = Transform.Position;
            Console.Error.WriteLine($"KD t={now:0} p={p.X:0.0},{p.Z:0.0} v={car.speed:0.0} keys={steer},{gas},{brake} in={car.gasInput:0.00}/{car.brakeInput:0.00}/{car.steerInput:0.00} dir={car.direction} hold={car.holdBrakeInput:0.0} next={order?.Current?.Name}");
        }
    }

    private float traceTimer;

    private void Press((float due, int steer, float padSteer, bool gas, bool brake) keys)
    {
        var input = EngineContext.Current.Input;
        if (onGamepad)
        {
            var pad = input.Gamepad;
            pad.SetConnected(true);
            // Stick travel that gives the wanted steering through the dead zone and the response curve.
            float dz = car!.Feel.GamepadDeadZone;
            float w = keys.padSteer;
            pad.SetAxis(GamepadAxis.LeftX, w == 0f ? 0f : MathF.Sign(w) * (dz + (1f - dz) * MathF.Pow(MathF.Abs(w), 1f / GamepadDriveShaping.SteerCurve)));
            pad.SetAxis(GamepadAxis.RightTrigger, keys.gas ? 0.9f : 0f);
            pad.SetAxis(GamepadAxis.LeftTrigger, keys.brake ? 0.9f : 0f);
            return;
        }
        input.SetKey(KeyCode.LeftArrow, keys.steer < 0);
        input.SetKey(KeyCode.RightArrow, keys.steer > 0);
        input.SetKey(KeyCode.UpArrow, keys.gas);
        input.SetKey(KeyCode.DownArrow, keys.brake);
    }

    // Looks at the road ahead and at the steering wheel: it holds a key while the wheel is short of where it
    // wants it and lets go once it is there (the wheel then drifts back, and it presses again).
    private (int keys, float stick) Steering()
    {
        var pos = Transform.Position - Transform.Forward * aimBehind;
        route!.Advance(pos);
        float speed = MathF.Abs(car!.speed);
        var target = route.PointAhead(pos, 7f + speed * 0.35f);
        var forward = Transform.Forward;
        float heading = Vectors.SignedAngle(new Vector3(forward.X, 0, forward.Z), new Vector3(target.X - pos.X, 0, target.Z - pos.Z), Vectors.Up);
        if (MathF.Abs(heading) < steerDeadband) heading = 0f;
        float share = SteeringRange.InputShare(speed, car.steerAngle, car.Feel.SpeedSensitiveSteering);
        float stick = Maths.Clamp(heading / 20f, -1f, 1f);
        float off = stick * share - car.steerInput;
        if (off > 0.04f) return (1, stick);
        if (off < -0.04f) return (-1, stick);
        return (0, stick);
    }

    private (bool gas, bool brake) Pedals()
    {
        var pos = Transform.Position;
        float speed = MathF.Abs(car!.speed);
        float wanted = cruiseKmh;
        if (route!.BendAhead(pos, 30f) > 25f) wanted = bendKmh;
        bool stopping = false;
        if (order?.Current is { } next && RouteFollower.DistanceToMark(next, sensor != null ? sensor.Position : pos, out float d))
        {
            // Brake so the bus would stop on the mark; creep the last metres; hold the key once there.
            float planned = MathF.Sqrt(2f * planBraking * MathF.Max(0f, d - 0.6f)) * 3.6f;
            float stopSpeed = d < 0.6f ? 0f : MathF.Max(MathF.Min(4f, 1f + 2f * d), planned);
            if (stopSpeed < wanted) { wanted = stopSpeed; stopping = true; }
        }
        // A careful player keeps to the lights and behind the traffic, as the autopilot does.
        if (TrafficSystem.Live is { sim: { } traffic } city && city.Footprint() is { Present: true } footprint)
        {
            float limit = TrafficAdvice.LimitKmh(traffic, footprint, route!, pos);
            if (limit < wanted) { wanted = limit < 0.5f ? 0f : limit; stopping = true; }
        }
        if (GameManagerScript.Live is { } m && (m.iscomplete || m.isfail)) wanted = 0f;

        if (wanted == 0f) return (false, speed > 0.5f);
        if (speed < wanted - (stopping ? 0.5f : 2f)) return (true, false);
        if (speed > wanted + (stopping ? 0.5f : 2f)) return (false, true);
        return (false, false);
    }
}
