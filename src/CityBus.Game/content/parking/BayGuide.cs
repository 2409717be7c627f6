using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Levels;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content.Parking;

/// <summary>
/// The way into the bay as the driver is shown it on a level that leaves it to them: the autopilot's plan
/// when it drives, else one planned here from where the bus stands (a slice a frame, as the autopilot
/// plans), drawn on the corner map and followed run by run for the guidance line. A driver who leaves the
/// way and stops gets a new one from where the bus stands; a run counts as done when the driver changes
/// direction near its end.
/// </summary>
public sealed class BayGuide : Behaviour
{
    public LevelData? level;
    public BusDesign? design;
    public VKD_CarControllerV3_1? car;
    public RigidBody? body;
    public Autopilot? autopilot;
    public Minimap? minimap;

    /// <summary>Metres the rear axle may stand off the way before the way no longer guides.</summary>
    public const float OffWayMetres = 3f;

    /// <summary>Cosine of the most the bus may point off the way's heading (45°) and still be on it.</summary>
    public const float OffWayFacing = 0.7f;

    /// <summary>Seconds a driver off the way stands before a new way is planned from there.</summary>
    public const float ReplanAfterSeconds = 1f;

    /// <summary>Metres short of a run's end within which a change of direction starts the next run, and "Stop" is said.</summary>
    public const float RunEndWithin = 1.5f;

    private BayApproach? own;
    private RouteFollower? follower;
    private float standingFor;
    private Vector2 triedFrom = new(float.NaN);

    /// <summary>The way shown (null while it is planned, or when none was found).</summary>
    public PlannedManoeuvre? Plan { get; private set; }

    /// <summary>The run the bus is on and the metres left on it; null without a way, or off it.</summary>
    public (BayStep Step, float Metres)? Along { get; private set; }

    protected override void OnFrame()
    {
        if (level == null || car == null || body == null) return;
        own ??= new BayApproach(level, design ?? BusDesign.All[0], car.orgSteerAngle > 0f ? car.orgSteerAngle : car.steerAngle);
        var pose = own.PoseOf(Transform);
        var rear = new Vector3(pose.Rear.X, 0f, pose.Rear.Y);
        var found = autopilot != null ? autopilot.Approach?.Plan : PlanHere(pose, rear);
        if (found != Plan)
        {
            Plan = found;
            follower = found != null ? new RouteFollower(found.Points(), found.BackwardMoves()) : null;
            minimap?.ShowPlan(found);
        }
        Along = follower != null ? Follow(follower, rear) : null;
    }

    private (BayStep, float)? Follow(RouteFollower way, Vector3 rear)
    {
        way.Advance(rear);
        bool backing = car!.direction == -1;
        if (way.RunEndsInTurnBack && way.ToRunEnd(rear) < RunEndWithin && backing != way.Reversing)
        {
            way.StartNextRun();
            way.Advance(rear);
        }
        var onWay = way.PointAhead(rear, 0f);
        if (Vector2.Distance(new Vector2(onWay.X, onWay.Z), new Vector2(rear.X, rear.Z)) > OffWayMetres) return null;
        // Where a way passes a place twice, the bus is on the run it faces along (backwards on a reverse run).
        var travel = way.PointAhead(rear, 1f) - onWay;
        float facing = Vector2.Dot(Vector2.Normalize(new Vector2(travel.X, travel.Z)), new Vector2(Transform.Forward.X, Transform.Forward.Z));
        if ((way.Reversing ? -facing : facing) < OffWayFacing) return null;
        float left = MathF.Max(way.ToRunEnd(rear), 0f);
        bool back = way.Reversing;
        if (!way.RunEndsInTurnBack) return (back ? BayStep.ReverseIntoBay : BayStep.ForwardIntoBay, left);
        if (left < RunEndWithin) return (back ? BayStep.StopThenForward : BayStep.StopThenReverse, 0f);
        return (back ? BayStep.ReverseThenForward : BayStep.ForwardThenReverse, left);
    }

    /// <summary>The way planned here: searched on while it is being found, and again when the driver stands off it.</summary>
    private PlannedManoeuvre? PlanHere(AxlePose pose, Vector3 rear)
    {
        var planner = own!;
        bool standing = !body!.isKinematic && StopRule.AtRest(body.velocity);
        standingFor = standing ? standingFor + Time.deltaTime : 0f;
        if (planner.Plan == null && !planner.Failed)
        {
            planner.Advance(pose);
            if (planner.Plan != null || planner.Failed) triedFrom = pose.Rear;
            return planner.Plan;
        }
        // A search that found nothing is not tried again from (nearly) the same place.
        bool moved = !(Vector2.Distance(pose.Rear, triedFrom) < OffWayMetres);
        if (standingFor > ReplanAfterSeconds && Along == null && moved && GameManagerScript.Live is not { iscomplete: true })
        {
            planner.Replan();
            planner.Advance(pose);
        }
        return planner.Plan;
    }
}
