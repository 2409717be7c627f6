using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content.Guidance;

/// <summary>A completed drive's rating: its stars, its score and the factors the panel lists.</summary>
public sealed record DriveResult(int Stars, float Score, IReadOnlyList<RatingFactor> Factors);

/// <summary>
/// Watches the bus in use through its level and keeps the <see cref="DriveLog"/> it is rated on: where the
/// door stood at each stop, the ride's accelerations and jerk while passengers are aboard, the indicator at
/// each turn, collisions and the time driven. When the level completes it rates the drive and keeps the
/// level's best stars. It sits on the bus, so the bus's collisions reach it.
/// </summary>
public sealed class DriveRecorder : Behaviour
{
    /// <summary>Seconds over which the accelerations are smoothed, as a body feels them rather than as each step's contact spikes.</summary>
    public const float FeltOver = 0.3f;

    /// <summary>A turn counts as signalled when the indicator was on from this many metres before it up to it.</summary>
    public const float SignalFrom = 45f;

    /// <summary>The pace a steady driver keeps over a route, km/h, for the par time.</summary>
    public const float ParKmh = 17f;

    /// <summary>The pace of the par time backing up, km/h, and the seconds each change into reverse takes (to rest, brake pressed again, gear in).</summary>
    public const float ReverseParKmh = 4f, ReverseChangeSeconds = 3f;

    /// <summary>Least closing speed of a contact that counts as a collision, m/s, and least time between two, s.</summary>
    public const float CollisionSpeed = 1.5f, CollisionGap = 1f;

    public RigidBody? body;
    public VKD_CarControllerV3_1? car;
    public RoutePlan? plan;
    public StopOrder? order;
    public Transform? door;

    public readonly DriveLog log = new();
    public DriveResult? Result { get; private set; }

    private Vector3 lastVelocity, felt, lastFelt;
    private float feltJerk, lastCollision = float.NegativeInfinity;
    private bool warm;
    private int segment, nextTurn, served;
    private bool[] signalled = [];

    /// <summary>The recorder of the bus in use, if the level has one.</summary>
    public static DriveRecorder? Live => GameManagerScript.Live?.Bus?.GetComponent<DriveRecorder>();

    protected override void OnFirstFrame()
    {
        MakeTextBuffers();
        if (plan == null) return;
        log.turns = plan.Turns.Count;
        signalled = new bool[plan.Turns.Count];
        log.parSeconds = (plan.Length - plan.ReversedLength) / (ParKmh / 3.6f)
            + plan.ReversedLength / (ReverseParKmh / 3.6f) + plan.ReversingLegs * ReverseChangeSeconds;
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || Result != null) return;
        if (body.isKinematic)
        {
            warm = false;
            return;
        }
        float dt = Time.physicsStep;
        // Standing at a red light or in a queue is the city's time, not the driver's.
        if (TrafficSystem.Live is not { BusHeld: true }) log.drivingSeconds += dt;
        var v = body.velocity;
        if (!warm)
        {
            lastVelocity = v;
            felt = lastFelt = Vector3.Zero;
            feltJerk = 0f;
            warm = true;
            return;
        }
        float k = dt / (FeltOver + dt);
        felt += ((v - lastVelocity) / dt - felt) * k;
        lastVelocity = v;
        feltJerk += (((felt - lastFelt) / dt).Length() - feltJerk) * k;
        lastFelt = felt;
        if (!PassengersAboard()) return;
        log.carriedPassengers = true;
        var forward = Transform.Forward;
        var right = Transform.Right;
        log.peakLongitudinal = MathF.Max(log.peakLongitudinal, MathF.Abs(felt.X * forward.X + felt.Z * forward.Z));
        log.peakLateral = MathF.Max(log.peakLateral, MathF.Abs(felt.X * right.X + felt.Z * right.Z));
        log.peakJerk = MathF.Max(log.peakJerk, feltJerk);
    }

    protected override void OnFrame()
    {
        if (Result != null) return;
        NoteStops();
        NoteIndicators();
        if (GameManagerScript.Live is { iscomplete: true } manager) Finish(manager.levelno);
    }

    protected override void OnCollision(Collision collision)
    {
        if (Result != null || collision.collider == null || collision.collider.isTrigger) return;
        if (collision.relativeVelocity.Length() < CollisionSpeed || Time.time - lastCollision < CollisionGap) return;
        lastCollision = Time.time;
        log.collisions++;
    }

    /// <summary>
    /// The rating's texts are formatted through the shared pool of character buffers, one inside another, and
    /// the pool makes its storage for this thread and its shared storage the first times buffers go back
    /// (about 5 KB). Made now, so the frame that ends the level does not.
    /// </summary>
    private static void MakeTextBuffers()
    {
        var pool = System.Buffers.ArrayPool<char>.Shared;
        var outer = pool.Rent(256);
        var inner = pool.Rent(256);
        pool.Return(inner);
        pool.Return(outer);
    }

    /// <summary>Rates the drive (once) and keeps the level's best stars.</summary>
    public DriveResult Finish(int levelIndex)
    {
        if (Result != null) return Result;
        NoteStops();
        var factors = DriveRating.Factors(log);
        float score = DriveRating.Score(factors);
        Result = new DriveResult(DriveRating.Stars(score), score, factors);
        BestStars.Record(levelIndex, Result.Stars);
        return Result;
    }

    /// <summary>A stop just used: the bus stands frozen where it stopped, so the door's place is measured now.</summary>
    private void NoteStops()
    {
        if (order == null || door == null) return;
        while (served < order.next && served < order.stops.Count)
        {
            var zone = order.stops[served++];
            float degrees = StopGeometry.AnyHeading(zone) ? 0f : StopGeometry.HeadingOff(zone, door);
            log.stops.Add((StopGeometry.DoorToMark(zone, door), degrees));
        }
    }

    private void NoteIndicators()
    {
        if (plan == null || car == null || nextTurn >= plan.Turns.Count) return;
        float at = plan.Locate(Transform.Position, ref segment);
        while (nextTurn < plan.Turns.Count && at > plan.Turns[nextTurn].At + 5f) nextTurn++;
        if (nextTurn >= plan.Turns.Count) return;
        var turn = plan.Turns[nextTurn];
        if (at < turn.At - SignalFrom || signalled[nextTurn]) return;
        var wanted = turn.Kind == ManoeuvreKind.Left ? VKD_CarControllerV3_1.IndicatorsOn.Left : VKD_CarControllerV3_1.IndicatorsOn.Right;
        if (car.indicatorsOn != wanted) return;
        signalled[nextTurn] = true;
        log.turnsSignalled++;
    }

    /// <summary>Riders of this bus are shown in it.</summary>
    private bool PassengersAboard()
    {
        if (order == null) return false;
        foreach (var holder in order.riderHolders)
        {
            if (!holder.ActiveInHierarchy) continue;
            var t = holder.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.ActiveSelf) return true;
        }
        return false;
    }
}
