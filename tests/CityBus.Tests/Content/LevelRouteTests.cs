/*
 * Measures the shipped levels against the city's ground and the boarding rules. The geometric
 * tests project stops, cones, barriers, prompts and bays onto the route through Nearest, which
 * gives the distance off it, the way the bus faces and the distance along it. RouteLength supplies
 * the total those distances are compared with. The last test loads the pick-up levels one after
 * another in a headless host and follows their stops in order, keeping a set of the groups aboard.
 * Levels for which BayApproach.Needed holds have no full route, so they get other checks.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

/// <summary>Every shipped level can be driven as its data says: along roads, through its stops in order, into its bay.</summary>
public class LevelRouteTests
{
    /// <summary>
    /// Position in this table is the level number, so a stop tag's number word can be compared with
    /// the level it belongs to.
    /// </summary>
    private static readonly string[] SetWords = { "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten" };

    public static TheoryData<int> AllLevels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int i = 0; i < ProgressKeys.LevelCount; i++) data.Add(i);
            return data;
        }
    }

    /// <summary>
    /// Distance from <paramref name="p"/> to the route, the way the bus faces there (against the route on a
    /// reversing leg) and how far along it lies.
    /// </summary>
    private static (float Distance, Vector3 Direction, float Along) Nearest(LevelData level, Vector3 p)
    {
        // With fewer than two usable points the loop changes nothing, and the result is an endless
        // distance, +z and 0 along.
        float best = float.MaxValue, bestAlong = 0, run = 0;
        var dir = Vector3.UnitZ;
        for (int i = 0; i + 1 < level.route.Count; i++)
        {
            var a = level.RoutePoint(i);
            var b = level.RoutePoint(i + 1);
            var ab = b - a;
            float len = ab.Length();
            // Two points on the same spot have no direction, and dividing by their length below
            // would give NaN.
            if (len < 1e-3f) continue;
            // How far along the leg the foot of p falls, from 0 to 1. On a leg from (0, 0) to
            // (100, 0), the point (20, 3) gives 2000 / 10000 = 0.2, so d is 3 and the foot lies 20
            // m along. The clamp holds points beyond either end at that end.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / (len * len), 0f, 1f);
            float d = Vector3.Distance(a + ab * t, p);
            // A later leg must be nearer by more than a millimetre to take over. A point nearest
            // to a shared corner therefore keeps the direction of the leg leading into it, and
            // rounding cannot flip the answer.
            if (d < best - 1e-3f)
            {
                best = d;
                // A number in reverseFrom is the index of the leg's first point. On such a leg the
                // bus backs along the route, so it faces the opposite way to its travel.
                dir = level.reverseFrom.Contains(i) ? -ab / len : ab / len;
                bestAlong = run + t * len;
            }
            run += len;
        }
        return (best, dir, bestAlong);
    }

    private static float RouteLength(LevelData level)
    {
        float sum = 0;
        for (int i = 0; i + 1 < level.route.Count; i++) sum += Vector3.Distance(level.RoutePoint(i), level.RoutePoint(i + 1));
        return sum;
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void The_route_keeps_to_drivable_ground_and_clear_of_cones_and_barriers(int index)
    {
        var level = LevelCatalog.Get(index);
        Assert.NotNull(level);
        // The start is tested before the early return, so it holds for levels with a planned bay
        // approach as well.
        Assert.True(GroundMap.IsDrivable(level!.start.Position.X, level.start.Position.Z), $"start {level.start.Position} is off the road");
        // A level whose way into the bay the autopilot plans has no route past its start: the planner's tests drive it.
        if (BayApproach.Needed(level)) return;
        var start = Nearest(level, level.start.Position);
        Assert.True(Vectors.Angle(start.Direction, level.start.Forward) < 5f, "the bus starts facing along its route");
        for (int i = 0; i + 1 < level.route.Count; i++)
        {
            var a = level.RoutePoint(i);
            var b = level.RoutePoint(i + 1);
            // Points are taken a tenth of a leg apart, which is every 10 m on a leg of 100 m.
            for (float t = 0; t <= 1f; t += 0.1f)
            {
                var p = Vector3.Lerp(a, b, t);
                Assert.True(GroundMap.IsDrivable(p.X, p.Z), $"route point {p} leaves the road");
            }
        }
        foreach (var c in level.cones)
            Assert.True(Nearest(level, new Vector3(c[0], 0, c[1])).Distance > 2.4f, $"cone at {c[0]}, {c[1]} stands in the bus's way");
        foreach (var barrier in level.barriers)
        {
            // Half the barrier's length to its right. With t running from -1 to 1 in quarters,
            // nine points are tested from end to end, 1 m apart on a barrier of 8 m.
            var across = barrier.pose.Right * (barrier.length / 2);
            for (float t = -1f; t <= 1f; t += 0.25f)
            {
                var p = barrier.pose.Position + across * t;
                // Too small a clearance is forgiven only where the nearest spot on the route is
                // its very end, within 1 cm, since the bus does not drive past that.
                float clear = Nearest(level, p).Distance;
                // The barrier closing the head of the bay stands beyond the route's end.
                Assert.True(clear > 2.4f || Nearest(level, p).Along >= RouteLength(level) - 0.01f, $"barrier at {barrier.pose.Position} blocks the route");
            }
        }
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Stops_lie_on_the_route_in_order_facing_along_it_and_prompts_point_the_way(int index)
    {
        var level = LevelCatalog.Get(index)!;
        // Starts below any distance along the route, so the first stop passes the order check;
        // each later one must lie strictly further on than the one listed before it.
        float last = -1f;
        foreach (var stop in level.stops)
        {
            var (distance, direction, along) = Nearest(level, stop.pose.Position);
            Assert.True(distance < 0.5f, $"{stop.tag} is {distance:0.0} m off the route");
            Assert.True(Vectors.Angle(direction, stop.pose.Forward) <= 2f, $"{stop.tag} faces across the route");
            Assert.True(along > last, $"{stop.tag} comes before the stop listed ahead of it");
            Assert.True(along > 40f, $"{stop.tag} leaves no room to get going");
            last = along;
        }
        if (level.parking is { } planned && BayApproach.Needed(level))
        {
            // No route to lie on: the prompt stands along the bay, facing as the bus will when it passes it.
            foreach (var prompt in level.prompts)
            {
                // Taking this offset along the bay's right and forward axes gives the prompt's
                // place as seen from the bay's middle. It may be up to a full width to either side
                // and a full length ahead or behind.
                var off = prompt.pose.Position - planned.pose.Position;
                Assert.True(MathF.Abs(Vector3.Dot(off, planned.pose.Right)) < planned.width && MathF.Abs(Vector3.Dot(off, planned.pose.Forward)) < planned.length,
                    $"{prompt.tag} prompt at {prompt.pose.Position} is not along the bay");
                Assert.True(Vectors.Angle(prompt.pose.Forward, planned.pose.Forward) < 30f, $"{prompt.tag} prompt faces away from the bay");
            }
            Assert.Contains(level.prompts, p => p.tag == "Perfect_Park");
            return;
        }
        if (level.parking is { } bay)
        {
            // Driven in, the bus's middle runs through the trigger and it lines up 6 m before the bay; backed in,
            // the route is its rear axle's, which ends straight through the bay's middle (a gap at the kerb is
            // entered across its side, so nothing lines up before it).
            bool backedIn = level.reverseFrom.Contains(level.route.Count - 2);
            // Driven in, the trigger point lies 4 m short of the bay's far end: for a bay of 12 m
            // that is 2 m past its middle.
            var trigger = backedIn ? bay.pose.Position : bay.pose.Position + bay.pose.Forward * (bay.length / 2 - 4f);
            var (distance, direction, along) = Nearest(level, trigger);
            Assert.True(distance < 0.5f && Vectors.Angle(direction, bay.pose.Forward) <= 2f, "the route enters the bay straight");
            // Strictly less means that the nearest spot is not the route's last point, so the
            // route carries on past the trigger and does not stop at it.
            Assert.True(along < RouteLength(level), "the route reaches the bay's trigger");
            Assert.Contains(level.prompts, p => p.tag == "Perfect_Park");
            // The point 6 m outside the bay's near end, which for a bay of 12 m is 12 m back from
            // its middle. The route must already run straight there.
            var head = bay.pose.Position - bay.pose.Forward * (bay.length / 2 + 6f);
            Assert.True(backedIn || Vectors.Angle(Nearest(level, head).Direction, bay.pose.Forward) <= 2f, "the bus lines up before the bay");
        }
        Assert.NotEmpty(level.prompts);
        foreach (var prompt in level.prompts)
        {
            var (distance, direction, _) = Nearest(level, prompt.pose.Position);
            Assert.True(distance < 3f, $"{prompt.tag} prompt at {prompt.pose.Position} is off the route");
            Assert.True(Vectors.Angle(direction, prompt.pose.Forward) < 30f, $"{prompt.tag} prompt faces away from the route");
        }
    }

    [Fact]
    public void Each_pick_up_level_has_exactly_the_stops_of_its_set_and_the_routes_grow_longer()
    {
        float previous = 0;
        for (int index = 0; index <= ProgressKeys.LastPickDropLevel; index++)
        {
            var level = LevelCatalog.Get(index)!;
            // A tag is split at its underscore and the part after it, less a final A or B, is the
            // set word: Pick_One belongs to level 0.
            var wanted = TriggerTags.Stops.Where(t => t.Split('_')[1].TrimEnd('A', 'B') == SetWords[index]).OrderBy(t => t);
            // Both sides are sorted, so this compares which stops there are, not their order, and
            // a missing, extra or repeated one fails.
            Assert.Equal(wanted, level.stops.Select(s => s.tag).OrderBy(t => t));
            float length = RouteLength(level);
            Assert.True(length > previous, $"level {index} ({length:0} m) is not longer than the one before ({previous:0} m)");
            previous = length;
        }
        for (int index = ProgressKeys.FirstParkingLevel; index <= ProgressKeys.LastParkingLevel; index++)
        {
            var level = LevelCatalog.Get(index)!;
            Assert.Empty(level.stops);
            Assert.True(level.parking!.pose.Position.X > CityLayout.GroundMin.X && level.parking.pose.Position.X < CityLayout.GroundMax.X, $"level {index}'s bay is outside the training ground");
        }
    }

    [Fact]
    public void Every_stop_sequence_finds_its_walkers_and_each_group_is_aboard_before_it_gets_off()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        for (int index = 0; index <= ProgressKeys.LastPickDropLevel; index++)
        {
            // A load builds only the level it plays, so each level is loaded in turn.
            host.Context.Preferences.SetInt(ProgressKeys.Level, index);
            host.LoadScene(SceneNames.GamePlay);
            // The loaded scene gets one frame to start up before its objects are searched.
            host.RunFrame();
            var manager = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!;
            var sensor = manager.Player_Buses[0].GetComponentInChildren<PlayerScript>()!;
            // Finds a list's name by identity: the PlayerScript field that holds this very list
            // object, not one with equal contents. A sequence returning a copy, or a list that is
            // no public field, makes First throw.
            string NameOf(List<SceneObject> list) =>
                typeof(PlayerScript).GetFields().First(f => ReferenceEquals(f.GetValue(sensor), list)).Name;
            var level = LevelCatalog.Get(index)!;
            // Holds the names of the lists whose people are on the bus. Groups marked fromStart
            // are in it before the first stop.
            var aboard = level.walkers.Where(w => w.fromStart).Select(w => w.list).ToHashSet();
            foreach (var stop in level.stops)
            {
                var sequence = BoardingSequences.Find(stop.tag)!;
                // Walking groups are checked before the shown ones are added below, so a group
                // that only appears aboard at this stop cannot count as having got on in time to
                // leave here.
                foreach (var walk in sequence.Walk)
                {
                    var list = walk(sensor);
                    string name = NameOf(list);
                    Assert.True(list.Count > 0, $"level {index}: {stop.tag} has nobody in {name}");
                    if (name.Contains("_Bus_")) Assert.True(aboard.Contains(name), $"level {index}: {name} gets off at {stop.tag} without having got on");
                    foreach (var walker in list)
                    {
                        // Waiting passengers need a way to the door of whichever bus comes; a rider only the way out of its own bus.
                        var way = walker.GetComponent<WayPointScript>()!;
                        // Counts how many of the three ways are filled, one for each bus's door.
                        // Someone waiting needs all three, while a walker in a list with _Bus_ in
                        // its name needs exactly one.
                        int routes = (way.MoveToW.Count > 0 ? 1 : 0) + (way.MoveToW1.Count > 0 ? 1 : 0) + (way.MoveToW2.Count > 0 ? 1 : 0);
                        Assert.True(routes == (name.Contains("_Bus_") ? 1 : 3), $"level {index}: {walker.Name} has {routes} ways to a door");
                    }
                }
                foreach (var show in sequence.Show)
                {
                    var list = show(sensor);
                    Assert.True(list.Count > 0, $"level {index}: {stop.tag} shows nobody in {NameOf(list)}");
                    // Showing a list is what puts its group aboard, so from the next stop on it
                    // may get off.
                    aboard.Add(NameOf(list));
                }
            }
        }
    }
}
