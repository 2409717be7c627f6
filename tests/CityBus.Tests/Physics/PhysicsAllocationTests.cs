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

    private sealed class EnterCounter : Behaviour
    {
        public static int Count;

        protected override void OnTriggerEnter(Collider other) => Count++;
    }
}
