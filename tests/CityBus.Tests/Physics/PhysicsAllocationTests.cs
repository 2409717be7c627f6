/*
 * Guards the physics step against managed allocations in situations that recur during play:
 * driving through triggers, jumping a body by its transform, freezing and releasing it, and
 * switching static colliders. Each test warms the scene up, then hands AllocationProbe a callback
 * that does one round of work and returns the bytes it allocated. Behaviour is asserted beside the
 * byte counts, because a scene in which nothing happens would also allocate nothing.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void Driving_over_a_mesh_through_triggers_allocates_nothing_per_step()
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("alloc", _ =>
        {
            var road = new SceneObject("Road");
            road.Transform.Position = new Vector3(-20f, 0f, -5f);
            road.AddComponent<MeshCollider>().SetMesh(TriggerAndContactTests.GridVertices(40, 2f, out var tris), tris);
            // Ten zones at z = 4, 10, up to 58, each 2 deep, so the rig keeps entering and leaving
            // triggers as it drives along +z.
            for (int i = 0; i < 10; i++)
            {
                var zone = new SceneObject("Zone" + i);
                zone.Transform.Position = new Vector3(0f, 1f, 4f + i * 6f);
                var box = zone.AddComponent<BoxCollider>();
                box.size = new Vector3(4f, 2f, 2f);
                box.isTrigger = true;
                zone.AddComponent<EnterCounter>();
            }
            rig = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        });
        // The counter is static and shared by all zones, so it is cleared before the drive starts.
        EnterCounter.Count = 0;
        rig.Motor(0f, 3000f);
        rig.Steer(2f);
        // Lets the rig settle on the road and get moving before the probe starts to measure.
        host.RunFrames(100);
        AllocationProbe.AssertSteadyStateAllocatesNothing(200, _ =>
        {
            host.RunFrame();
            return host.LastFrameAllocatedBytes;
        });
        // Shows that the rig really drove during the measurement; the position, speed and wheel
        // contact in the message help to tell why it did not.
        Assert.True(rig.Body.Transform.Position.Z > 10f, $"at {rig.Body.Transform.Position}, {rig.Body.velocity}, grounded {rig.RearLeft.isGrounded}");
        Assert.True(EnterCounter.Count >= 2, "passed through zones");
    }

    [Fact]
    public void A_body_put_somewhere_else_by_its_transform_jumps_there_without_being_rebuilt()
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost(frameTime: 0.02f);
        RigidBody body = null!;
        host.CreateScene("jumps", _ =>
        {
            var o = new SceneObject("Box");
            body = o.AddComponent<RigidBody>();
            body.isKinematic = true;
            o.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4.3f);
        });
        host.RunFrames(5);
        // Turned a different way at every jump, as a pooled vehicle put back on the streets is.
        var places = new[] { (new Vector3(40f, 0f, 0f), 30f), (new Vector3(0f, -300f, 0f), 0f), (new Vector3(-12f, 0f, 55f), 137f), (new Vector3(0f, -312f, 0f), 0f) };
        AllocationProbe.AssertSteadyStateAllocatesNothing(40, n =>
        {
            // Cycles through the four places, two of them far below the streets, so each round is
            // a real jump with a new yaw.
            var (at, yaw) = places[n % places.Length];
            body.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            host.RunFrame();
            // One frame must be enough for the physics body to take over the pose set on the
            // transform.
            Assert.True(Vector3.Distance(body.position, at) < 1e-4f, $"jump {n}: at {body.position}, not {at}");
            return host.LastFrameAllocatedBytes;
        });
    }

    [Fact]
    public void A_body_frozen_and_released_again_keeps_its_mass_and_allocates_nothing()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        var start = new Vector3(0f, 5f, 0f);
        host.CreateScene("freeze", _ =>
        {
            body = PhysicsScene.Box("Bus", start, new Vector3(2.5f, 3f, 12f), 12000f).Body;
            body.useGravity = false;
        });
        host.RunFrames(3);
        // An off-centre push from a set pose: a mass or inertia lost on release would answer it differently.
        (Vector3 V, Vector3 W) Push()
        {
            body.Transform.SetPositionAndRotation(start, Quaternion.Identity);
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            // This frame brings the reset pose and speeds into the simulation before the impulse
            // is given, so both pushes start alike.
            host.RunFrame();
            // An impulse of 12000 on 12000 kg gives 1 along x. Applied 4 ahead of the centre of
            // mass it also turns the body about y, which brings the inertia into the answer.
            body.AddForceAtPosition(new Vector3(12000f, 0f, 0f), body.worldCenterOfMass + new Vector3(0f, 0f, 4f), ForceMode.Impulse);
            host.RunFrame();
            return (body.velocity, body.angularVelocity);
        }
        var before = Push();
        // Frozen and released as the bus is at every stop, the switch itself counted with its frame.
        AllocationProbe.AssertSteadyStateAllocatesNothing(40, n =>
        {
            // Read around both statements because the kinematic switch happens outside RunFrame,
            // where a figure for the frame alone could miss it.
            long at = GC.GetAllocatedBytesForCurrentThread();
            // Even rounds freeze and odd rounds release, so the run has to end on an odd one for
            // the second push to work; the assert after the probe checks that.
            body.isKinematic = n % 2 == 0;
            host.RunFrame();
            return GC.GetAllocatedBytesForCurrentThread() - at;
        });
        Assert.False(body.isKinematic);
        var after = Push();
        Assert.True(Vector3.Distance(before.V, after.V) < 1e-4f && Vector3.Distance(before.W, after.W) < 1e-4f,
            $"pushed before: {before}, after: {after}");
        Assert.InRange(after.V.X, 0.99f, 1.01f);
    }

    [Fact]
    public void Static_colliders_made_ahead_come_on_and_go_off_without_allocating_and_as_they_now_are()
    {
        using var host = PhysicsScene.Host();
        var blocks = new List<BoxCollider>();
        SceneObject route = null!;
        host.CreateScene("switched", _ =>
        {
            route = new SceneObject("Route");
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject("Block" + i, route.Transform);
                // Centres at z = 5, 10 and 15 put the near faces of the unit boxes at 4.5, 9.5 and
                // 14.5, so the distance hit tells which block is on.
                o.Transform.Position = new Vector3(0f, 0f, 5f + 5f * i);
                blocks.Add(o.AddComponent<BoxCollider>());
                o.SetActive(false);
            }
        });
        // Called while the blocks are still off, so that what they need in the physics world
        // exists before they first come on.
        ScenePhysics.MakeAhead(route);
        host.RunFrames(2);
        var world = host.ActiveScene!.GetSystem<PhysicsWorld>();
        // How far along +z the first block on is hit (its near face), or -1 when none is.
        float Hit() => ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 40f) ? h.distance : -1f;
        long Switch(int block, bool on)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            blocks[block].SceneObject.SetActive(on);
            host.RunFrame();
            return GC.GetAllocatedBytesForCurrentThread() - at;
        }
        Assert.Equal(-1f, Hit());
        // Only block 0 is used to warm up the switching code, which leaves the first switch of
        // blocks 1 and 2 untouched for the measurement.
        for (int i = 0; i < 3; i++)
        {
            Switch(0, true);
            Switch(0, false);
        }
        // The first time each of the others comes on, and goes off again.
        var firstTimes = new List<long>();
        for (int i = 1; i < 3; i++)
        {
            firstTimes.Add(Switch(i, true));
            Assert.InRange(Hit(), 4.49f + 5f * i, 4.51f + 5f * i);
            firstTimes.Add(Switch(i, false));
            Assert.Equal(-1f, Hit());
        }
        Assert.All(firstTimes, bytes => Assert.Equal(0L, bytes));
        // In each six rounds the three blocks come on one after another, then go off in the same
        // order.
        AllocationProbe.AssertSteadyStateAllocatesNothing(60, n => Switch(n % 3, n % 6 < 3));
        // Puts every block off whatever round the probe ended on, as the checks below expect.
        for (int i = 0; i < 3; i++) Switch(i, false);

        // Changed while off, each comes on as it now is.
        blocks[2].size = new Vector3(1f, 1f, 3f);
        blocks[1].Transform.Position = new Vector3(0f, 0f, 8f);
        Switch(2, true);
        Assert.InRange(Hit(), 13.49f, 13.51f);
        Switch(1, true);
        Assert.InRange(Hit(), 7.49f, 7.51f);
        // Moved while on this time: its near face goes to 29.5, so block 2 at 13.5 is the first
        // one hit again.
        blocks[1].Transform.Position = new Vector3(0f, 0f, 30f);
        host.RunFrame();
        Assert.InRange(Hit(), 13.49f, 13.51f);

        // One destroyed while off takes its kept body with it.
        Switch(0, true);
        Switch(0, false);
        // Counted while block 0 is off: its kept body is still in the world, so destroying the
        // object must lower the count by exactly one.
        int bodies = world.world.RigidBodies.Count;
        EngineObject.Destroy(blocks[0].SceneObject);
        host.RunFrame();
        Assert.Equal(bodies - 1, world.world.RigidBodies.Count);
    }

    private sealed class EnterCounter : Behaviour
    {
        public static int Count;

        protected override void OnTriggerEnter(Collider other) => Count++;
    }
}
