/*
 * Checks which trigger and collision hooks reach which objects, how often, and what a collision
 * reports. Scenes are built in the CreateScene callback with HookRecorder components, whose
 * enters, exits and collisions lists the tests count after stepping the host. The counts
 * accumulate over a test, so a later assertion includes the earlier events. StopZoneScene supplies
 * the layout shared by the trigger tests, and SwitchOffOnEnter changes the scene from inside a
 * hook to test the delivery of events still pending.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Tests.Physics;

public class TriggerAndContactTests
{
    /// <summary>A body sliding along x with a trigger child, towards a static trigger zone at x = 5.</summary>
    private static (RigidBody Bus, HookRecorder BusHooks, HookRecorder ChildHooks, HookRecorder ZoneHooks, BoxCollider Zone, BoxCollider Sensor)
        StopZoneScene(CityBus.Engine.Hosting.HeadlessHost host)
    {
        // The zone covers x from 4 to 6 and the bus starts at 0, so its 1 m box first touches the
        // zone at x = 3.5 and is clear of it at 6.5.
        RigidBody bus = null!;
        HookRecorder busHooks = null!, childHooks = null!, zoneHooks = null!;
        BoxCollider zone = null!, sensor = null!;
        host.CreateScene("zone", _ =>
        {
            var b = PhysicsScene.Box("Bus", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f), 100f);
            bus = b.Body;
            bus.useGravity = false;
            busHooks = b.Obj.AddComponent<HookRecorder>();
            // The sensor has no body of its own; it belongs to the bus's body through its parent,
            // so its events reach the hooks on both objects.
            var child = new SceneObject("Sensor", b.Obj.Transform);
            sensor = child.AddComponent<BoxCollider>();
            sensor.size = new Vector3(0.5f, 0.5f, 0.5f);
            sensor.isTrigger = true;
            childHooks = child.AddComponent<HookRecorder>();
            var z = new SceneObject("Zone");
            z.Tag = "Pick_One";
            z.Transform.Position = new Vector3(5f, 1f, 0f);
            zone = z.AddComponent<BoxCollider>();
            zone.size = new Vector3(2f, 2f, 2f);
            zone.isTrigger = true;
            zoneHooks = z.AddComponent<HookRecorder>();
        });
        return (bus, busHooks, childHooks, zoneHooks, zone, sensor);
    }

    [Fact]
    public void Trigger_child_entering_a_static_trigger_fires_one_enter_on_each_side_and_no_contact_force()
    {
        using var host = PhysicsScene.Host();
        var s = StopZoneScene(host);
        // Only the sensor is a trigger on the bus: make the bus's own box small enough to pass through too.
        s.Bus.velocity = new Vector3(4f, 0f, 0f);
        // At 4 m/s the bus ends near x = 10, well beyond 6.5 where its last overlap ends.
        host.RunSeconds(2.5f);
        // An unchanged speed shows that the zone reported the overlap without pushing on the solid
        // box.
        Assert.InRange(s.Bus.velocity.X, 3.99f, 4.01f);
        // The solid box and the sensor both overlap the zone: the zone hears each once; the sensor's object and
        // the body's object hear the zone.
        Assert.Single(s.ChildHooks.enters);
        Assert.Same(s.Zone, s.ChildHooks.enters[0]);
        // The body's object hears both pairs, its own box with the zone and its child's sensor
        // with the zone, while the child hears only its own.
        Assert.Equal(2, s.BusHooks.enters.Count);
        Assert.Equal(2, s.ZoneHooks.enters.Count);
        Assert.Contains(s.Sensor, s.ZoneHooks.enters);
        // It went through and out again.
        Assert.Equal(2, s.ZoneHooks.exits.Count);
    }

    [Fact]
    public void Resting_or_frozen_body_inside_a_trigger_does_not_leave_it()
    {
        using var host = PhysicsScene.Host();
        var s = StopZoneScene(host);
        // Placed at the zone's centre, both colliders overlap it from the next step on, and
        // nothing moves them afterwards.
        s.Bus.Transform.Position = new Vector3(5f, 1f, 0f);
        host.RunSeconds(3f);  // long enough to fall asleep
        // Freezing and releasing must not rebuild the overlaps: either change could otherwise show
        // up as an exit or a second enter.
        s.Bus.isKinematic = true;
        host.RunSeconds(1f);
        s.Bus.isKinematic = false;
        host.RunSeconds(1f);
        Assert.Single(s.ChildHooks.enters);
        Assert.Empty(s.ZoneHooks.exits);
    }

    [Fact]
    public void A_parked_kinematic_body_is_in_no_trigger_and_its_moves_are_taken_in_once_it_is_back()
    {
        using var host = PhysicsScene.Host();
        var s = StopZoneScene(host);
        s.Bus.isKinematic = true;
        s.Bus.Transform.Position = new Vector3(5f, 1f, 0f);
        host.RunFrames(3);
        Assert.Single(s.ChildHooks.enters);
        // Set aside in the zone it leaves it, and is no longer stepped: a move made meanwhile waits.
        s.Bus.parked = true;
        s.Bus.Transform.Position = new Vector3(20f, 1f, 0f);
        host.RunFrames(3);
        Assert.Single(s.ChildHooks.exits);
        // The transform already says 20 but the physics pose still says 5, which shows that a
        // parked body does not take in transform moves.
        Assert.Equal(5f, s.Bus.position.X, 3);
        // Back, it is where it was sent, and a move into the zone enters it again.
        s.Bus.parked = false;
        host.RunFrames(2);
        Assert.Equal(20f, s.Bus.position.X, 3);
        // The bus came back at x = 20, outside the zone, so returning adds no enter.
        Assert.Single(s.ChildHooks.enters);
        // This move goes through the body rather than its transform and must start an overlap just
        // the same.
        s.Bus.MovePosition(new Vector3(5f, 1f, 0f));
        host.RunFrames(2);
        Assert.Equal(2, s.ChildHooks.enters.Count);
        Assert.Single(s.ChildHooks.exits);
    }

    [Fact]
    public void Switching_an_object_off_ends_its_overlaps_silently_and_on_again_enters_again()
    {
        using var host = PhysicsScene.Host();
        var s = StopZoneScene(host);
        s.Bus.Transform.Position = new Vector3(5f, 1f, 0f);
        host.RunFrames(3);
        Assert.Single(s.ChildHooks.enters);
        // The frames run while the zone is off let the engine step without it; the overlap ends
        // there, but no exit hook may be called.
        s.Zone.SceneObject.SetActive(false);
        host.RunFrames(3);
        Assert.Empty(s.ChildHooks.exits);
        s.Zone.SceneObject.SetActive(true);
        host.RunFrames(3);
        // Switching on again counts as a new meeting although the bus never moved, so the total
        // goes from one to two.
        Assert.Equal(2, s.ChildHooks.enters.Count);
        // Disabling only the collider has to behave like switching off the whole object: a third
        // enter and still no exit.
        s.Zone.Enabled = false;
        host.RunFrames(2);
        s.Zone.Enabled = true;
        host.RunFrames(2);
        Assert.Equal(3, s.ChildHooks.enters.Count);
        Assert.Empty(s.ChildHooks.exits);
    }

    [Fact]
    public void Solid_collider_tagged_fail_entering_a_body_trigger_fires_it()
    {
        using var host = PhysicsScene.Host();
        HookRecorder busHooks = null!;
        RigidBody bus = null!;
        host.CreateScene("fail", _ =>
        {
            var b = PhysicsScene.Box("Bus", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), 100f);
            bus = b.Body;
            bus.useGravity = false;
            busHooks = b.Obj.AddComponent<HookRecorder>();
            var sensor = new SceneObject("Sensor", b.Obj.Transform);
            var trigger = sensor.AddComponent<BoxCollider>();
            // The sensor reaches 3 m ahead of the bus and the obstacle's near face is at z = 5.5,
            // so they meet after 2.5 m, or about 0.83 s.
            trigger.size = new Vector3(1f, 1f, 6f);
            trigger.isTrigger = true;
            var fail = new SceneObject("Fail");
            fail.Tag = "Fail";
            fail.Transform.Position = new Vector3(0f, 1f, 6f);
            fail.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 1f);
        });
        bus.velocity = new Vector3(0f, 0f, 3f);
        // After 1.5 s the bus has gone 4.5 m and its solid front is at z = 5, half a metre short
        // of the obstacle, so only the sensor can have caused the event.
        host.RunSeconds(1.5f);
        // The recorder sits on the bus, not on the sensor, so this also checks that a child
        // trigger's event reaches the body's object.
        var fail = Assert.Single(busHooks.enters);
        Assert.True(fail.CompareTag("Fail"));
    }

    [Fact]
    public void Body_driven_into_a_wall_reports_one_collision_with_its_speed_and_the_contact_on_the_face()
    {
        using var host = PhysicsScene.Host();
        HookRecorder hooks = null!, wallHooks = null!;
        RigidBody body = null!;
        BoxCollider wall = null!;
        host.CreateScene("wall", _ =>
        {
            var b = PhysicsScene.Box("Car", new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 1f), 1000f);
            body = b.Body;
            body.useGravity = false;
            hooks = b.Obj.AddComponent<HookRecorder>();
            var w = new SceneObject("Wall");
            // The wall is 1 m thick, so its near face is at z = 10; the car's front starts at 0.5
            // and gets there after about 0.95 s.
            w.Transform.Position = new Vector3(0f, 2f, 10.5f);
            wall = w.AddComponent<BoxCollider>();
            wall.size = new Vector3(10f, 10f, 1f);
            wallHooks = w.AddComponent<HookRecorder>();
        });
        body.velocity = new Vector3(0f, 0f, 10f);
        host.RunSeconds(2f);
        var hit = Assert.Single(hooks.collisions);
        Assert.InRange(hit.relativeVelocity.Length(), 9f, 11f);
        // The relative velocity is the other side's minus one's own: 0 − 10 = −10 along z as seen
        // from the car.
        Assert.True(hit.relativeVelocity.Z < -9f, "the wall comes at the car");
        Assert.Same(wall, hit.collider);
        Assert.Same(wall.SceneObject, hit.sceneObject);
        // The loop below would pass on an empty contact list, so the list must be shown to hold
        // something first.
        Assert.True(hit.contactCount > 0);
        foreach (var c in hit.contacts)
        {
            Assert.InRange(c.point.Z, 9.9f, 10.1f);
            Assert.True(Vector3.Dot(c.normal, new Vector3(0f, 0f, -1f)) > 0.95f, "normal points back at the car");
            Assert.Same(wall, c.otherCollider);
        }
        var seen = Assert.Single(wallHooks.collisions);
        // Each side is told about the other: the car's record names the wall, and the wall's names
        // the car's box.
        Assert.Same(body.GetComponent<BoxCollider>(), seen.collider);
        Assert.True(body.velocity.Z < 1f, "the wall stopped it");
    }

    [Fact]
    public void Rolling_over_many_triangles_of_one_mesh_is_one_touch()
    {
        using var host = PhysicsScene.Host();
        HookRecorder hooks = null!;
        RigidBody ball = null!;
        host.CreateScene("mesh", _ =>
        {
            var ground = new SceneObject("Road");
            // The vertices are evaluated first and fill tris on the way, so it can be passed as
            // the second argument of the same call.
            ground.AddComponent<MeshCollider>().SetMesh(GridVertices(40, 1f, out var tris), tris);
            var b = new SceneObject("Ball");
            b.Transform.Position = new Vector3(2f, 0.5f, 2f);
            b.AddComponent<SphereCollider>().radius = 0.5f;
            ball = b.AddComponent<RigidBody>();
            ball.mass = 10f;
            hooks = b.AddComponent<HookRecorder>();
        });
        ball.velocity = new Vector3(4f, 0f, 4f);
        host.RunSeconds(3f);
        // From x = 2 to beyond 8 the ball crosses at least six cells; without this a ball that
        // stayed on one triangle would pass too.
        Assert.True(ball.Transform.Position.X > 8f, "rolled across many triangles");
        // Touches are counted per pair of colliders, so moving from one triangle to the next in
        // the same mesh starts no new collision.
        Assert.Single(hooks.collisions);
    }

    /// <summary>
    /// Makes a flat square grid of n × n cells from the origin towards +x and +z, with (n + 1)²
    /// shared vertices and two triangles per cell. For n = 1 the vertices are numbered 0 and 1
    /// along x, then 2 and 3 one row ahead, and the triangles are 0, 2, 1 and 1, 2, 3.
    /// </summary>
    internal static Vector3[] GridVertices(int n, float cell, out int[] triangles)
    {
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++) for (int x = 0; x <= n; x++) v[z * (n + 1) + x] = new Vector3(x * cell, 0f, z * cell);
        var t = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, ahead = a + n + 1;
                // Both triangles of a cell run round in the same direction, so the whole surface
                // faces one way; changing the order of one would turn it over.
                t.AddRange([a, ahead, a + 1, a + 1, ahead, ahead + 1]);
            }
        triangles = t.ToArray();
        return v;
    }
}

/// <summary>Switches off the object it enters, as a stop or failure zone switches the bus's parts.</summary>
internal sealed class SwitchOffOnEnter : Behaviour
{
    /// <summary>
    /// May stay null, in which case the hook only counts.
    /// </summary>
    public SceneObject? target;
    public int enters;

    protected override void OnTriggerEnter(Collider other)
    {
        enters++;
        // Runs while the engine is still delivering the hooks of this step, which is the situation
        // under test.
        target?.SetActive(false);
    }
}

public class TriggerHookEditsTests
{
    [Fact]
    public void A_hook_switching_colliders_off_stops_their_pending_hooks_without_upsetting_the_rest()
    {
        using var host = PhysicsScene.Host();
        SwitchOffOnEnter first = null!;
        HookRecorder other = null!;
        SceneObject secondZone = null!;
        host.CreateScene("edits", _ =>
        {
            var b = PhysicsScene.Box("Bus", new Vector3(0f, 1f, 0f), Vector3.One, 100f);
            b.Body.useGravity = false;
            first = b.Obj.AddComponent<SwitchOffOnEnter>();
            // Both zones lie exactly on the bus, so their overlaps begin in the same step and the
            // second is still pending when the first hook runs.
            for (int i = 0; i < 2; i++)
            {
                var z = new SceneObject("Zone" + i);
                z.Transform.Position = new Vector3(0f, 1f, 0f);
                var box = z.AddComponent<BoxCollider>();
                box.isTrigger = true;
                if (i == 1) { secondZone = z; other = z.AddComponent<HookRecorder>(); }
            }
            // Set after the loop because the second zone does not exist earlier, and before any
            // frame runs, so the first hook already finds it.
            first.target = secondZone;
        });
        host.RunFrames(3);
        // The bus met both zones in one step and its first hook switched the second zone off: whichever
        // pair came first, the switched-off zone heard nothing after that and no exit was reported.
        Assert.InRange(first.enters, 1, 2);
        // If the first zone's pair is delivered first, the second zone goes off and its pair is
        // dropped: one enter, and its recorder stays empty. If the second zone's pair comes first,
        // the first zone's still follows: two enters.
        Assert.True(first.enters == 2 || other.enters.Count == 0);
        Assert.Empty(other.exits);
        Assert.False(secondZone.ActiveSelf);
    }
}
