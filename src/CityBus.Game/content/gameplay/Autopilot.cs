using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// Drives the bus in use along its level's route through the controller's raw inputs (gas, brake,
/// steering), as a player at the keyboard would: it follows the route a few metres ahead, slows for
/// bends, brakes to rest with the door on the next stop's mark (or in the bay) and waits while the bus
/// is held at a stop. On the route's reversing legs it stops at the change of direction, puts the box in
/// reverse as a player does (the brake let up and pressed again at rest) and backs up at walking pace,
/// steering the rear axle along the route. It never moves the bus itself.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public VKD_CarControllerV3_1? car;
    public RigidBody? body;
    public LevelData? level;
    public StopOrder? order;
    public Transform? sensor;

    public float cruiseKmh = 32f;
    public float bendKmh = 10f;

    /// <summary>Deceleration it plans its stops with, m/s².</summary>
    public float comfortBraking = 1.1f;

    private RouteFollower? route;
    private float debugT;
    public static readonly bool DebugTrace = Environment.GetEnvironmentVariable("CITYBUS_AP_TRACE") == "1";

    protected override void OnFrame()
    {
        if (car == null || body == null || level == null) return;
        bool planning = BayApproach.Needed(level);
        if (!planning && level.route.Count < 2) return;
        car.externalController = true;
        if (body.isKinematic)
        {
            car.WriteDriverInput(car.driverInput with { Gas = 0f, Brake = 0f, Steer = 0f });
            return;
        }
        var pos = Transform.Position;
        if (route == null && planning)
        {
            // The way into the bay is worked out standing still, a slice of the search a frame.
            approach ??= new BayApproach(level, design ?? BusDesign.All[0], car.orgSteerAngle > 0f ? car.orgSteerAngle : car.steerAngle);
            route = approach.Advance(approach.PoseOf(Transform));
            if (route == null)
            {
                car.WriteDriverInput(car.driverInput with { Gas = 0f, Brake = 1f, Steer = 0f });
                return;
            }
            if (DebugTrace) Console.Error.WriteLine($"AP planned runs {string.Join(",", approach.Plan!.Runs())} in {approach.Frames} frames, {approach.Explored} places, {approach.Milliseconds:0.0} ms, longest frame {approach.LongestSliceMilliseconds:0.0} ms");
        }
        route ??= new RouteFollower(level);
        axles ??= Axles.Of(car);
        bool reverse = route.Reversing;
        // Going backwards the rear axle leads, so it is the point that follows the route; a planned manoeuvre is
        // the rear axle's way in both directions.
        bool axleLed = reverse || planning;
        var reference = axleLed ? pos + Transform.Forward * axles.Value.RearZ : pos;
        route.Advance(reference);
        reverse = route.Reversing;
        car.pedalReverse = reverse || car.direction == -1;
        float speed = MathF.Abs(car.speed);
        float steer = planning ? PlannedSteer() : axleLed ? AxleSteer(reference, speed, reverse) : ForwardSteer(pos, speed);

        float wanted = reverse ? reverseKmh : planning ? ManoeuvreSpeed(reference) : cruiseKmh;
        // Bends are seen early enough to slow for them on a light brake.
        if (!axleLed && route.BendAhead(pos, 40f) > 25f) wanted = bendKmh;
        if (!axleLed) Signal(pos);
        // A run that ends in a change of direction ends at rest on its last point.
        if (route.RunEndsInTurnBack) wanted = MathF.Min(wanted, StoppingSpeed(route.ToRunEnd(reference)));
        // The lights, the vehicles ahead, walkers on a zebra and the roundabout's ring.
        bool heldByTraffic = false;
        if (!reverse && TrafficSystem.Live is { sim: { } traffic } city && city.Footprint() is { Present: true } footprint)
        {
            float limit = TrafficAdvice.LimitKmh(traffic, footprint, route, pos);
            heldByTraffic = limit < 0.5f;
            wanted = MathF.Min(wanted, limit);
        }
        var next = order?.Current;
        // A planned manoeuvre passes its bay on the way round: only its last run stops on the mark.
        if (next != null && !(planning && route.RunEndsInTurnBack))
        {
            // Brake so the door comes to rest on the stop's mark (in a bay, on the middle of its trigger):
            // a stop only counts once the bus stands in it.
            var from = sensor != null ? sensor.Position : pos;
            if (reverse ? BackingOnto(next, from, out float back) : RouteFollower.DistanceToMark(next, from, out back))
                wanted = MathF.Min(wanted, StoppingSpeed(back));
        }
        if (GameManagerScript.Live is { } m && (m.iscomplete || m.isfail)) wanted = 0f;

        bool atRest = speed < VKD_CarControllerV3_1.RestSpeed;
        if (wanted == 0f && atRest && route.RunEndsInTurnBack && route.ToRunEnd(reference) < TurnBackWithin)
        {
            route.StartNextRun();
            reverse = route.Reversing;
            car.pedalReverse = true;
        }
        if (reverse && next != null) Shuffle(next, pos, atRest && wanted == 0f, ref reverse, ref steer, ref wanted);

        float gas, brake;
        if (reverse != (car.direction == -1)) (gas, brake) = ChangeDirection(reverse, atRest);
        else if (reverse) (gas, brake) = ReversePedals(wanted, speed, planning);
        // The last metre to a stop is taken on a light brake, held hard only once the bus has all but
        // stopped, so the passengers are not thrown forward at the mark.
        // A light or a vehicle that stops it at short notice, still fast, is braked for firmly: the line is not a stop's mark.
        else if (wanted == 0f) (gas, brake) = (0f, speed > 2f ? (heldByTraffic && speed > 6f ? 0.6f : 0.3f) : 1f);
        // Pulling away, the throttle opens with the speed, so standing passengers are not thrown back.
        else if (speed < wanted - 1f) (gas, brake) = (MathF.Min(Maths.Clamp((wanted - speed) * 0.12f, 0.25f, 1f), 0.3f + speed * 0.04f + Heave(planning, speed)), 0f);
        else if (speed > wanted + 1.5f) (gas, brake) = (0f, Maths.Clamp((speed - wanted) * 0.08f, 0.15f, 0.5f));
        else (gas, brake) = (0.15f, 0f);
        car.WriteDriverInput(car.driverInput with { Gas = gas, Brake = brake, Steer = steer });
        if (DebugTrace && (debugT += Time.deltaTime) > 1f)
        {
            debugT = 0;
            Console.Error.WriteLine($"AP t={Time.time:0} p={pos.X:0.0},{pos.Z:0.0} v={speed:0.0} want={wanted:0} gas={car.gasInput:0.00} br={car.brakeInput:0.00} st={car.steerInput:0.00} rpm={car.engineRPM:0} g={car.currentGear} dir={car.direction} seg={route.Segment} traffic={TrafficAdvice.LastReason}{(next != null && sensor != null ? $" mark={StopGeometry.DoorToMark(next, sensor):0.00}" : "")}");
            if (TrafficAdvice.LastReason == "vehicle" && TrafficSystem.Live?.sim is { } t && TrafficAdvice.LastVehicle >= 0)
            {
                var o = t.Vehicles[TrafficAdvice.LastVehicle];
                Console.Error.WriteLine($"   behind {TrafficAdvice.LastVehicle} {o.Kind} lane={o.Lane} ({t.Network.Lanes[o.Lane].Kind}) s={o.S:0.0} v={o.Speed:0.0} at {o.Centre} heading {o.Heading} wrecked={o.Wrecked:0}");
            }
        }
    }

    /// <summary>Walking pace it backs up at, km/h (the buses allow 8).</summary>
    public float reverseKmh = 4.5f;

    /// <summary>Pace of the forward moves of a planned manoeuvre, km/h, and along its straights.</summary>
    public float manoeuvreKmh = 6f, manoeuvreStraightKmh = 12f;

    private float ManoeuvreSpeed(Vector3 rear) => route!.BendAhead(rear, 12f) < 6f ? manoeuvreStraightKmh : manoeuvreKmh;

    /// <summary>The bus it drives, for planning its way into a bay.</summary>
    public BusDesign? design;

    private BayApproach? approach;

    /// <summary>The way into the bay it planned itself (null when it follows the level's route).</summary>
    public BayApproach? Approach => approach;

    /// <summary>Metres short of a run's end at which a bus standing still may change direction.</summary>
    private const float TurnBackWithin = 1.2f;

    private Axles? axles;
    private float liftedFor;

    private float ForwardSteer(Vector3 pos, float speed)
    {
        var target = route!.PointAhead(pos, 5f + speed * 0.25f);
        var forward = Transform.Forward;
        float heading = Vectors.SignedAngle(new Vector3(forward.X, 0, forward.Z), new Vector3(target.X - pos.X, 0, target.Z - pos.Z), Vectors.Up);
        return Maths.Clamp(heading / 30f, -1f, 1f);
    }

    private float crawlFor;

    /// <summary>
    /// Throttle added while a manoeuvre crawls: with the wheel near full lock the tyres scrub, and the gentle
    /// pull-away that suits the passengers leaves the bus creeping at walking pace's tenth.
    /// </summary>
    private float Heave(bool planning, float speed)
    {
        crawlFor = planning && speed < manoeuvreKmh - 1f ? crawlFor + Time.deltaTime : 0f;
        return MathF.Min(crawlFor * 0.25f, 0.5f);
    }

    /// <summary>The wheel for the curvature that holds the rear axle on the planned manoeuvre.</summary>
    private float PlannedSteer()
    {
        float k = ManoeuvreSteering.Curvature(approach!.Plan!, route!.Segment, approach.PoseOf(Transform));
        float lockDegrees = MathF.Atan(k * axles!.Value.Wheelbase) * 180f / MathF.PI;
        return Maths.Clamp(lockDegrees / MathF.Max(car!.steerAngle, 1f), -1f, 1f);
    }

    /// <summary>
    /// Steers the rear axle onto the arc through the route point a few metres on (behind the bus when it backs
    /// up): the rear axle runs on a circle of curvature tan(lock) / wheelbase whichever way the bus goes, and
    /// reversed the wheel turns the other way for the same arc.
    /// </summary>
    private float AxleSteer(Vector3 rear, float speed, bool backwards)
    {
        float look = 4f + speed * 0.2f;
        var target = route!.PointAhead(rear, look);
        var way = backwards ? -Transform.Forward : Transform.Forward;
        var to = new Vector3(target.X - rear.X, 0, target.Z - rear.Z);
        if (to.LengthSquared() < 1e-4f) return 0f;
        float alpha = Vectors.SignedAngle(new Vector3(way.X, 0, way.Z), to, Vectors.Up) * MathF.PI / 180f;
        float curvature = 2f * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f);
        float lockDegrees = MathF.Atan(curvature * axles!.Value.Wheelbase) * 180f / MathF.PI;
        return Maths.Clamp((backwards ? -lockDegrees : lockDegrees) / MathF.Max(car!.steerAngle, 1f), -1f, 1f);
    }

    /// <summary>
    /// Changes between forward and reverse as a player at the keys does: to rest first, then (for reverse) the
    /// brake let up and pressed again and held until the gear is in; for forward the brake let go, which
    /// puts the box back in first.
    /// </summary>
    private (float gas, float brake) ChangeDirection(bool toReverse, bool atRest)
    {
        if (!atRest) return toReverse ? (0f, 1f) : (0.4f, 0f);
        if (!toReverse) return (0f, 0f);
        if (car!.brakeInput > 0.05f && liftedFor <= 0f) return (0f, 0f);
        liftedFor += Time.deltaTime;
        // A press the gearbox did not take (it was still changing) is let up and made again.
        if (liftedFor > 2f) liftedFor = 0f;
        // A frame or two off the pedal, then down again and held: reverse engages after its hold and the change.
        return liftedFor < 0.1f ? (0f, 0f) : (0f, 1f);
    }

    /// <summary>In reverse the brake pedal drives backwards and the throttle brakes; letting both go stops the bus.</summary>
    private (float gas, float brake) ReversePedals(float wanted, float speed, bool planning)
    {
        liftedFor = 0f;
        // Backing on full lock a long bus scrubs its tyres and crawls below the pace a bay counts as
        // standing in (3 km/h): it would be caught the moment its door entered the bay, short of the mark.
        // So it leans on the pedal while it lags, and eases off again once it keeps pace.
        if (!planning || wanted == 0f) creepBack = 0f;
        else creepBack = Maths.Clamp(creepBack + (speed < wanted - 1f ? 0.25f : speed > wanted ? -0.25f : 0f) * Time.deltaTime, 0f, 0.4f);
        if (wanted == 0f) return (0f, 0f);
        if (speed > wanted + 1f) return (0.3f, 0.12f);
        return (0f, Maths.Clamp(0.2f + (wanted - speed) * 0.1f, 0.12f, 0.6f) + creepBack);
    }

    private float creepBack;

    /// <summary>Seconds standing at the end of the backing without the bay taking the bus before it pulls forward and tries again.</summary>
    public const float MissSeconds = 1.5f;

    /// <summary>How far a shuffle pulls forward, metres.</summary>
    public const float ShuffleMetres = 4f;

    /// <summary>How many shuffles it makes before it gives up.</summary>
    public const int MostShuffles = 4;

    /// <summary>Shuffles made so far (pulling forward to back in again after a miss).</summary>
    public int Shuffles { get; private set; }

    private float missedFor;
    private Vector3? shuffleFrom;

    /// <summary>
    /// A miss backing into the bay (the mark backed past, or the bus standing where the bay does not take it) is
    /// mended as a driver does: a short pull forward along the bay, straightening onto its line, and back in.
    /// </summary>
    private void Shuffle(SceneObject zone, Vector3 pos, bool standingAtEnd, ref bool reverse, ref float steer, ref float wanted)
    {
        if (shuffleFrom == null)
        {
            missedFor = standingAtEnd && !route!.RunEndsInTurnBack ? missedFor + Time.deltaTime : 0f;
            if (missedFor < MissSeconds || Shuffles >= MostShuffles) return;
            missedFor = 0f;
            Shuffles++;
            shuffleFrom = pos;
        }
        var mark = StopGeometry.Mark(zone);
        var f = zone.Transform.Forward;
        var aim = mark + f * (Vector3.Dot(pos - mark, f) + 6f);
        var forward = Transform.Forward;
        float heading = Vectors.SignedAngle(new Vector3(forward.X, 0, forward.Z), new Vector3(aim.X - pos.X, 0, aim.Z - pos.Z), Vectors.Up);
        steer = Maths.Clamp(heading / 20f, -1f, 1f);
        reverse = false;
        float gone = Vector3.Distance(pos, shuffleFrom.Value);
        wanted = gone < ShuffleMetres ? StoppingSpeed(ShuffleMetres - gone) : 0f;
        if (wanted == 0f && MathF.Abs(car!.speed) < VKD_CarControllerV3_1.RestSpeed) shuffleFrom = null;
    }

    /// <summary>
    /// Metres the door still has to back to the zone's mark, the bus lined up with the zone (a bay is backed
    /// into facing out of it); false when it is not lined up yet.
    /// </summary>
    private bool BackingOnto(SceneObject zone, Vector3 from, out float d)
    {
        var aim = StopGeometry.Mark(zone);
        var f = zone.Transform.Forward;
        d = Vector3.Dot(from - aim, f);
        float across = MathF.Abs(Vector3.Dot(aim - from, zone.Transform.Right));
        // Backed past the mark it still stops (and pulls forward again): the bay's far end is not far behind.
        return Vectors.Angle(Transform.Forward, f) < 25f && d > -4f * RouteFollower.StopZoneDepth && across < RouteFollower.StopZoneReach;
    }

    protected override void OnCollision(Collision collision)
    {
        if (DebugTrace) Console.Error.WriteLine($"AP hit {collision.collider?.SceneObject.Transform.Parent?.Parent?.SceneObject.Name} {collision.collider?.Transform.Position} size {(collision.collider as BoxCollider)?.size} at {Time.time:0.0} mine {collision.thisCollider?.SceneObject.Name}");
        if (DebugTrace && TrafficSystem.Live?.sim is { } t)
            foreach (var o in t.Vehicles)
                if (o.Active && Vector2.Distance(o.Centre, new Vector2(Transform.Position.X, Transform.Position.Z)) < 15f)
                    Console.Error.WriteLine($"   near {o.Kind} lane={o.Lane} ({t.Network.Lanes[o.Lane].Kind}) s={o.S:0.0} v={o.Speed:0.0} at {o.Centre} heading {o.Heading} side={o.Side:0.0} wrecked={o.Wrecked:0}");
    }

    /// <summary>Metres short of the aim point at which the bus is held with the full brake.</summary>
    private const float HoldWithin = 0.35f;

    /// <summary>Walking pace it creeps up to the aim point at, km/h.</summary>
    private const float CreepKmh = 4.5f;

    /// <summary>The speed, km/h, to drive at <paramref name="d"/> metres short of the aim point so the bus stops on it.</summary>
    private float StoppingSpeed(float d)
    {
        if (d < HoldWithin) return 0f;
        float planned = MathF.Sqrt(2f * comfortBraking * (d - HoldWithin)) * 3.6f;
        return MathF.Max(MathF.Min(CreepKmh, 1.5f + 2f * d), planned);
    }

    /// <summary>
    /// Indicates a turn as a driver would: on when the route ahead bends by a turn's worth, off once the bus
    /// runs straight again (the hazard lights, if someone switched them on, are left alone).
    /// </summary>
    private void Signal(Vector3 pos)
    {
        if (car!.indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.All) return;
        var start = route!.PointAhead(pos, 0f);
        var now = route!.PointAhead(pos, 4f) - start;
        var later = route!.PointAhead(pos, 34f) - route!.PointAhead(pos, 30f);
        if (now.LengthSquared() < 1e-4f || later.LengthSquared() < 1e-4f) return;
        float turn = Vectors.SignedAngle(new Vector3(now.X, 0, now.Z), new Vector3(later.X, 0, later.Z), Vectors.Up);
        if (MathF.Abs(turn) > 40f)
            car.indicatorsOn = turn > 0 ? VKD_CarControllerV3_1.IndicatorsOn.Right : VKD_CarControllerV3_1.IndicatorsOn.Left;
        else if (MathF.Abs(turn) < 10f && route!.BendAhead(pos, 12f) < 10f) car.indicatorsOn = VKD_CarControllerV3_1.IndicatorsOn.Off;
    }


}
