using System.Diagnostics;
using CityBus.Engine.Core;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;

namespace CityBus.Game.Content.Parking;

/// <summary>
/// The autopilot's way into a bay it plans itself: a level whose route is its start alone leaves the way into
/// the bay to it. The search runs a bounded slice of places a frame while the bus stands (so a frame never
/// waits long, and the same drive plans the same way on every run), keeping a good margin round the body
/// first and less only when that finds nothing. It plans with a little less than the bus's full lock, so the
/// wheel has some left to correct with.
/// </summary>
public sealed class BayApproach(LevelData level, BusDesign design, float fullLockDegrees)
{
    /// <summary>True when the level leaves the way into its bay to the autopilot.</summary>
    public static bool Needed(LevelData level) => level.parking != null && level.route.Count < 2;

    /// <summary>The share of the full lock the plans use.</summary>
    public const float LockShare = 0.8f;

    /// <summary>Room kept round the body, metres, tried in turn.</summary>
    public static readonly float[] Margins = [0.3f, 0.15f, 0.05f];

    /// <summary>Places searched a frame.</summary>
    public const int PlacesPerFrame = 800;

    private readonly BusOutline outline = new(design);
    private ManoeuvrePlanner? planner;
    private int attempt;
    private long ticks;

    public BusOutline Outline => outline;

    /// <summary>The plan found (null while planning, or when none was ever found; a failed new search keeps the one before).</summary>
    public PlannedManoeuvre? Plan { get; private set; }

    /// <summary>True once every margin was tried and none gave a way.</summary>
    public bool Failed { get; private set; }

    /// <summary>Frames spent planning, places tried and the time it took, for the logs and the tests.</summary>
    public int Frames { get; private set; }

    public int Explored { get; private set; }

    public double Milliseconds => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The longest a frame's slice of the search took, milliseconds.</summary>
    public double LongestSliceMilliseconds => longest * 1000.0 / Stopwatch.Frequency;

    private long longest;

    /// <summary>Where the bus whose root is <paramref name="bus"/> stands, as the planner sees it.</summary>
    public AxlePose PoseOf(Transform bus)
    {
        var f = bus.Forward;
        return new AxlePose(YardObstacles.Ground(bus.Position + f * outline.RearAxle), MathF.Atan2(f.X, f.Z) * 180f / MathF.PI);
    }

    /// <summary>Searches on from <paramref name="from"/> for a frame; the follower of the plan once there is one.</summary>
    public RouteFollower? Advance(AxlePose from)
    {
        if (Plan != null || Failed) return Plan != null && !Failed ? Follower(Plan) : null;
        long begin = Stopwatch.GetTimestamp();
        Frames++;
        planner ??= new ManoeuvrePlanner(level, outline, fullLockDegrees * LockShare, Margins[attempt], from);
        bool done = planner.Search(PlacesPerFrame);
        long spent = Stopwatch.GetTimestamp() - begin;
        ticks += spent;
        longest = Math.Max(longest, spent);
        if (!done) return null;
        Explored += planner.Explored;
        Plan = planner.Result;
        planner = null;
        if (Plan != null) previous = null;
        if (Plan == null && ++attempt >= Margins.Length)
        {
            Failed = true;
            Plan = previous;
        }
        return Plan != null && !Failed ? Follower(Plan) : null;
    }

    /// <summary>How many times the search was started again from where the bus stood.</summary>
    public int Replans { get; private set; }

    private PlannedManoeuvre? previous;

    /// <summary>
    /// Starts the search again from where the bus stands next (a missed bay, a driver off the way): while it
    /// runs <see cref="Plan"/> is null; if it finds nothing the plan before it is kept and <see cref="Failed"/> set.
    /// </summary>
    public void Replan()
    {
        previous = Plan ?? previous;
        Plan = null;
        Failed = false;
        attempt = 0;
        planner = null;
        Replans++;
    }

    private static RouteFollower Follower(PlannedManoeuvre plan) => new(plan.Points(), plan.BackwardMoves());
}
