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
        EnterCounter.Count = 0;
        rig.Motor(0f, 3000f);
        rig.Steer(2f);
        host.RunFrames(100);
        AllocationProbe.AssertSteadyStateAllocatesNothing(200, _ =>
        {
            host.RunFrame();
            return host.LastFrameAllocatedBytes;
        });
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
            var (at, yaw) = places[n % places.Length];
            body.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            host.RunFrame();
            Assert.True(Vector3.Distance(body.position, at) < 1e-4f, $"jump {n}: at {body.position}, not {at}");
            return host.LastFrameAllocatedBytes;
        });
    }

    private sealed class EnterCounter : Behaviour
    {
        public static int Count;

        protected override void OnTriggerEnter(Collider other) => Count++;
    }
}
