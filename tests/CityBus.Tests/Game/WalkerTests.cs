/*
 * Drives walking characters and a bus door frame by frame in a headless scene, then checks where
 * they stand, which way they face and what their animator flag says. Scene comes first in each
 * test, because objects made afterwards join the host's scene without being handed it. The walking
 * tests attach a component, give it its points, run one frame and only then call its start method;
 * the frames after that do the moving. Arrival is noticed once per frame, so the position bounds
 * allow for a step, which is speed times Frame.
 */
using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;
using CityBus.Game.Game;

namespace CityBus.Tests.Game;

public class WalkerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A scene with a level flow manager reporting <paramref name="bus"/> as the bus in use.</summary>
    private static HeadlessHost Scene(int bus = 0)
    {
        var host = new HeadlessHost();
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, bus);
        host.CreateScene(SceneNames.GamePlay, scene => LevelFlowRig.Build(scene));
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// Points lie on the ground plane, y = 0, so distances between them are distances along the
    /// floor.
    /// </summary>
    private static Transform Point(float x, float z)
    {
        var t = new SceneObject($"Point {x},{z}").Transform;
        t.Position = new Vector3(x, 0, z);
        return t;
    }

    /// <summary>
    /// The animator is added before the walker, on the same object, and the routes are left empty
    /// for the caller to fill. Distance is the arrival radius, speed is in units per second.
    /// </summary>
    private static (WayPointScript Walker, Animator Anim) WayPointWalker(float speed = 3f, float distance = 0.2f)
    {
        var obj = new SceneObject("Walker");
        var anim = obj.AddComponent<Animator>();
        var walker = obj.AddComponent<WayPointScript>();
        walker.speed = speed;
        walker.Distance = distance;
        return (walker, anim);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_walker_follows_the_route_of_the_bus_in_use_and_stops_at_its_last_waypoint(int bus)
    {
        using var host = Scene(bus);
        var (walker, anim) = WayPointWalker();
        var routes = new[] { walker.MoveToW, walker.MoveToW1, walker.MoveToW2 };
        for (int r = 0; r < 3; r++)
        {
            // The three routes are parallel lanes at x = -10, 0 and 10, each bending 3 units
            // towards +x at its end. The walker starts at the foot of the lane for its bus, so
            // following another route would show up at once as a wrong x.
            float side = (r - 1) * 10f;
            routes[r].AddRange(new[] { Point(side, 2), Point(side, 4), Point(side + 3, 4) });
        }
        walker.Transform.Position = new Vector3((bus - 1) * 10f, 0, 0);
        host.RunFrame();
        walker.PrisnorMove();

        var visited = new List<Vector3>();
        // The condition doubles as a recorder: it notes the position each time it is asked, and
        // the run fails if the walker is still moving after 30 seconds.
        Assert.True(host.RunUntil(() =>
        {
            visited.Add(walker.Transform.Position);
            return !walker.MoveTowords;
        }, 30f));
        var end = routes[bus][2].Position;
        Assert.True(Vector3.Distance(end, walker.Transform.Position) <= walker.Distance);
        // The count stays on the index of the last waypoint, 2 of 0 to 2, instead of moving past
        // it.
        Assert.Equal(2, walker.count);
        Assert.False(anim.GetBool("isWalking"));
        // It went by the middle waypoint of its own route and never towards another route's.
        Assert.Contains(visited, p => Vector3.Distance(p, routes[bus][1].Position) <= walker.Distance + 3f * Frame);
        // A route for bus 2 starts at x = 10 and ends at x = 13, so x has to stay from 9.99 to
        // 13.01; the nearest other lane is well outside that.
        Assert.All(visited, p => Assert.InRange(p.X, (bus - 1) * 10f - 0.01f, (bus - 1) * 10f + 3.01f));
        // The last step faced the last waypoint: from (x, 4) towards +x.
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vectors.Right) > 0.99f);

        // Started again it stops again at once: the count is not reset.
        walker.PrisnorMove();
        host.RunFrame();
        Assert.False(walker.MoveTowords);
        Assert.Equal(2, walker.count);
    }

    [Fact]
    public void A_one_waypoint_route_walks_to_it_and_stops_within_the_arrival_radius()
    {
        using var host = Scene(bus: 1);
        var (walker, anim) = WayPointWalker(speed: 1f, distance: 0.5f);
        walker.MoveToW1.Add(Point(0, 3));
        host.RunFrame();
        walker.PrisnorMove();
        host.RunFrames(60);
        Assert.True(walker.MoveTowords);
        Assert.True(anim.GetBool("isWalking"));
        Assert.InRange(walker.Transform.Position.Z, 0.99f, 1.01f); // 1 unit per second

        Assert.True(host.RunUntil(() => !walker.MoveTowords, 5f));
        // The waypoint is at z = 3 and the radius is 0.5, so arrival begins at z = 2.5. The walker
        // can overshoot that by no more than one step, 1/60 at one unit per second.
        Assert.InRange(walker.Transform.Position.Z, 2.5f, 2.5f + Frame);
        Assert.Equal(0, walker.count);
        Assert.False(anim.GetBool("isWalking"));
        Assert.True(walker.SceneObject.ActiveSelf); // hiding it is the stop's business
    }

    [Fact]
    public void Waypoints_farther_apart_than_a_step_take_several_frames_each_while_isWalking_stays_on()
    {
        using var host = Scene();
        var (walker, anim) = WayPointWalker(speed: 6f, distance: 0.05f);
        walker.MoveToW.AddRange(new[] { Point(0, 1), Point(1, 1), Point(1, 2) });
        host.RunFrame();
        walker.PrisnorMove();

        int frames = 0;
        var framesAt = new int[3];
        // The cap of 200 frames ends the loop for a walker that never arrives, and the check after
        // it then fails.
        while (walker.MoveTowords && frames < 200)
        {
            host.RunFrame();
            frames++;
            // The count is read after the frame, so a frame that reaches a waypoint may already be
            // booked to the next leg. With a radius of 0.05, nine steps leave 0.1 to go and the
            // tenth arrives; the range of 8 to 11 absorbs the booking and the rounding.
            framesAt[walker.count]++;
            if (walker.MoveTowords) Assert.True(anim.GetBool("isWalking"));
        }
        Assert.False(walker.MoveTowords);
        // 1 unit at 0.1 per frame is about ten frames per leg.
        Assert.All(framesAt, n => Assert.InRange(n, 8, 11));
    }

    [Theory]
    [InlineData(3, 1)] // no route for that bus
    [InlineData(0, 0)] // an empty route
    public void A_walker_without_a_route_to_walk_stands_still(int busno, int waypoints)
    {
        using var host = Scene();
        // Set on the live manager after the scene is up, which lets the test use 3 although the
        // walker only has lists for buses 0, 1 and 2.
        GameManagerScript.Live!.Busno = busno;
        var (walker, _) = WayPointWalker();
        if (waypoints > 0) walker.MoveToW.Add(Point(0, 3));
        host.RunFrame();
        walker.PrisnorMove();
        host.RunFrames(30);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        // Having nowhere to go is not an arrival: the walker stays switched on and simply does not
        // move.
        Assert.True(walker.MoveTowords);
    }

    [Fact]
    public void PassengerFalse_switches_off_the_passenger_object()
    {
        using var host = Scene();
        var (walker, _) = WayPointWalker();
        walker.Passenger = new SceneObject("Passenger");
        walker.PassengerFalse();
        Assert.False(walker.Passenger.ActiveSelf);
    }

    [Fact]
    public void A_character_hides_its_passenger_in_the_frame_it_comes_within_radius_of_its_third_waypoint()
    {
        using var host = Scene();
        var obj = new SceneObject("Character");
        var anim = obj.AddComponent<Animator>();
        var character = obj.AddComponent<CharaecterController>();
        character.target1 = Point(50, 0);
        // The waypoints lie on one straight line, so the way to the third is 6 units less the
        // radius of 0.5. No speed is set, so the pace is the controller's own.
        character.waypointspick.AddRange(new[] { Point(0, 2).SceneObject, Point(0, 4).SceneObject, Point(0, 6).SceneObject });
        character.WPradius = 0.5f;
        character.passenger = new SceneObject("Passenger");
        host.RunFrame();
        character.MoveToWards();

        int frames = 0;
        while (character.MoveTo && frames < 600)
        {
            host.RunFrame();
            frames++;
            // Measured after the frame has moved the character, with the same strict comparison
            // for all three checks below. Stopping, hiding the passenger and ending the walk
            // animation must therefore fall in one frame, neither early nor late.
            float after = Vector3.Distance(obj.Transform.Position, character.waypointspick[2].Transform.Position);
            bool arrivedNow = after < character.WPradius;
            Assert.Equal(arrivedNow, !character.MoveTo);
            Assert.Equal(arrivedNow, !character.passenger.ActiveSelf);
            Assert.Equal(!arrivedNow, anim.GetBool("isWalking"));
        }
        // 5.5 units at one unit per second.
        Assert.InRange(frames * Frame, 5.5f - Frame, 5.5f + 2 * Frame);
        // Unlike the waypoint walker's count, this index ends one past the last waypoint.
        Assert.Equal(3, character.current);
        // It walked along z facing the fixed target at +x all the way.
        Assert.True(Vector3.Dot(obj.Transform.Forward, Vector3.Normalize(new Vector3(50, 0, -5.5f))) > 0.99f);

        // Started again it has nowhere left to go.
        character.MoveToWards();
        // An index of 3 is out of range for three waypoints, so a controller that used it
        // unchecked would fail in these frames.
        host.RunFrames(3);
        Assert.Equal(3, character.current);
    }

    [Fact]
    public void A_passenger_that_has_reached_its_first_point_keeps_stepping_to_both_and_never_stops()
    {
        using var host = Scene();
        var obj = new SceneObject("Passenger");
        var anim = obj.AddComponent<Animator>();
        var passenger = obj.AddComponent<PassangerAI>();
        passenger.MoveToPoint = Point(0, 1);
        passenger.MoveToPoint2 = Point(0, 30);
        passenger.Speed = 2f;
        passenger.BusDistance = 0.5f;
        host.RunFrame();
        passenger.MoveToWards();

        host.RunSeconds(0.2f); // 0.4 units: not yet near the first point
        Assert.InRange(obj.Transform.Position.Z, 0.39f, 0.41f);

        // At 2 units per second the 3.2 seconds so far would cover 6.4 units. Still being near z =
        // 1 therefore shows hovering, not a slow walk; the upper bound is one step of 2/60 past
        // the point.
        host.RunSeconds(3f);
        Assert.True(passenger.MoveTo);
        Assert.True(anim.GetBool("isWalking"));
        // Each frame it steps past the first point towards the second and back: it hovers at the first point.
        Assert.InRange(obj.Transform.Position.Z, 1f - 0.001f, 1f + 2f * Frame + 0.001f);
        Assert.True(Vector3.Dot(obj.Transform.Forward, Vectors.Forward) > 0.99f);
    }

    [Fact]
    public void The_door_button_sets_the_doors_open_flag()
    {
        using var host = Scene();
        var obj = new SceneObject("Door");
        var anim = obj.AddComponent<Animator>();
        var door = obj.AddComponent<DoorOpenAnim>();
        host.RunFrame();
        // The test never assigns doorAnim; the door has picked up the animator on its own object
        // by the end of its first frame.
        Assert.Same(anim, door.doorAnim);
        door.OpenDoorBtn();
        Assert.True(anim.GetBool(DoorOpenAnim.OpenDoor));
    }
}
