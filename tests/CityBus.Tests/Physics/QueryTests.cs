/*
 * Checks ray and sphere queries against small scenes, and that the physics world follows colliders
 * which are moved, reparented or destroyed. Distances are worked out from box faces: a unit box
 * centred at z = 4 is hit at 3.5. The first tests query straight after CreateScene, without
 * running a frame. The later ones change the scene, run one frame so that the change reaches the
 * physics world, and then query or count shapes again.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;

namespace CityBus.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Ray_cast_with_a_layer_mask_skips_other_layers_triggers_and_the_ignored_body()
    {
        using var host = PhysicsScene.Host();
        RigidBody near = null!;
        host.CreateScene("rays", _ =>
        {
            var zone = new SceneObject("Zone");
            // Along +z stand a trigger at 2, a kinematic box on layer 8 at 4 and a static box on
            // layer 9 at 8, so the name hit tells which filter was applied.
            zone.Transform.Position = new Vector3(0f, 0f, 2f);
            var t = zone.AddComponent<BoxCollider>();
            t.isTrigger = true;
            var nearObj = PhysicsScene.Box("Near", new Vector3(0f, 0f, 4f), Vector3.One);
            nearObj.Obj.Layer = 8;
            near = nearObj.Body;
            near.isKinematic = true;
            var far = new SceneObject("Far") { Layer = 9 };
            far.Transform.Position = new Vector3(0f, 0f, 8f);
            far.AddComponent<BoxCollider>();
        });
        // The direction is 3 long, yet the distance must come out as 3.5: its length does not
        // scale the result. The trigger in front is passed over by default.
        Assert.True(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit));
        Assert.Equal("Near", hit.collider!.SceneObject.Name);
        Assert.InRange(hit.distance, 3.49f, 3.51f);
        Assert.True(Vector3.Distance(hit.point, new Vector3(0f, 0f, 3.5f)) < 1e-3f);
        Assert.True(Vector3.Dot(hit.normal, -Vector3.UnitZ) > 0.99f);
        Assert.Same(near, hit.rigidBody);

        // The mask has only bit 9 set, so the nearer box on layer 8 is passed over.
        Assert.True(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 9));
        Assert.Equal("Far", hit.collider!.SceneObject.Name);
        // Leaves out one body by reference while all layers stay open, as a vehicle needs when it
        // casts rays from inside itself.
        Assert.True(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Layers.Everything, ignore: near));
        Assert.Equal("Far", hit.collider!.SceneObject.Name);
        Assert.True(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Layers.Everything, hitTriggers: true));
        Assert.Equal("Zone", hit.collider!.SceneObject.Name);
        // The near face is at 3.5, just beyond the length of 3, although the layer matches.
        Assert.False(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, 3f, 1 << 8), "too short");
        Assert.False(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 10));
        // A zero vector cannot be normalised; the query reports no hit instead of failing.
        Assert.False(ScenePhysics.Raycast(Vector3.Zero, Vector3.Zero, out _), "no direction");
    }

    [Fact]
    public void Sphere_cast_stops_where_the_sphere_touches()
    {
        using var host = PhysicsScene.Host();
        host.CreateScene("sweep", _ => PhysicsScene.Floor());
        Assert.True(ScenePhysics.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, Vectors.Up * -1f, out var hit, 10f));
        // The distance is the travel of the sphere's centre: from y = 5 down to 0.5, its radius
        // above the floor, makes 4.5. The hit point lies on the floor itself.
        Assert.InRange(hit.distance, 4.45f, 4.55f);
        Assert.InRange(hit.point.Y, -0.05f, 0.05f);
        Assert.True(hit.normal.Y > 0.99f);
    }

    [Fact]
    public void Mesh_triangles_are_hit_from_their_front_side()
    {
        using var host = PhysicsScene.Host();
        host.CreateScene("mesh", _ =>
        {
            var road = new SceneObject("Road");
            road.Transform.Position = new Vector3(0f, 1f, 0f);
            // Left, ahead-left, right: faces up.
            road.AddComponent<MeshCollider>().SetMesh([new(-1f, 0f, 0f), new(-1f, 0f, 2f), new(1f, 0f, 0f)], [0, 1, 2]);
        });
        // Inside the triangle when seen from above, so only the winding decides: from above the
        // ray meets the front, while the same spot from below meets the back.
        Assert.True(ScenePhysics.Raycast(new Vector3(-0.5f, 3f, 0.5f), -Vectors.Up, out var hit));
        Assert.InRange(hit.point.Y, 0.99f, 1.01f);
        Assert.True(hit.normal.Y > 0.99f);
        Assert.False(ScenePhysics.Raycast(new Vector3(-0.5f, -3f, 0.5f), Vectors.Up, out _), "back faces are not hit");
    }

    [Theory]
    [InlineData(0f, 0f)]     // a vertex shared by six triangles
    [InlineData(0f, 0.5f)]   // an edge along z
    [InlineData(0.5f, 0f)]   // an edge along x
    [InlineData(0.5f, 0.5f)] // a cell's diagonal
    [InlineData(0.3f, 0.2f)] // inside a triangle
    public void Rays_through_shared_mesh_edges_and_vertices_still_hit(float x, float z)
    {
        using var host = PhysicsScene.Host();
        host.CreateScene("edges", _ =>
        {
            var road = new SceneObject("Road");
            // Shifts the grid so that a vertex lies at the world origin, which lets the test data
            // name vertices, edges and diagonals by simple offsets.
            road.Transform.Position = new Vector3(-5f, 0f, -5f);
            road.AddComponent<MeshCollider>().SetMesh(TriggerAndContactTests.GridVertices(10, 1f, out var tris), tris);
        });
        // Aims exactly where triangles meet; a test that left out their borders would let the ray
        // slip between neighbours.
        Assert.True(ScenePhysics.Raycast(new Vector3(x, 2f, z), -Vectors.Up, out var hit, 5f));
        Assert.InRange(hit.point.Y, -1e-3f, 1e-3f);
        Assert.True(hit.normal.Y > 0.99f);
    }

    [Fact]
    public void Removing_or_moving_a_collider_at_run_time_changes_what_is_hit()
    {
        using var host = PhysicsScene.Host();
        BoxCollider box = null!;
        host.CreateScene("remove", _ =>
        {
            var o = new SceneObject("Block");
            o.Transform.Position = new Vector3(0f, 0f, 5f);
            box = o.AddComponent<BoxCollider>();
        });
        host.RunFrames(1);
        var world = host.ActiveScene!.GetSystem<PhysicsWorld>();
        Assert.Equal(1, world.ShapeCount);
        Assert.True(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // Puts the near face at 19.5, out of reach of the ray of length 10.
        box.Transform.Position = new Vector3(0f, 0f, 20f);
        host.RunFrames(1);
        Assert.False(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f), "moved away by a script");
        // Brought back within reach first, so that the miss after Destroy can only come from the
        // removal and not from the distance.
        box.Transform.Position = new Vector3(0f, 0f, 5f);
        host.RunFrames(1);
        EngineObject.Destroy(box);
        host.RunFrames(1);
        Assert.Equal(0, world.ShapeCount);
        Assert.False(ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Colliders_moved_between_bodies_and_removed_change_the_compound()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        SceneObject part = null!, holder = null!;
        host.CreateScene("reparent", _ =>
        {
            var root = new SceneObject("Vehicle");
            root.Transform.Position = new Vector3(0f, 10f, 0f);
            body = root.AddComponent<RigidBody>();
            // Without gravity the vehicle stays at y = 10, where the ray further down expects the
            // part.
            body.useGravity = false;
            var core = new SceneObject("Core", root.Transform);
            core.AddComponent<BoxCollider>();
            part = new SceneObject("Part", root.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            part.AddComponent<BoxCollider>();
            holder = new SceneObject("Colliders", root.Transform);
        });
        host.RunFrames(1);
        var world = host.ActiveScene!.GetSystem<PhysicsWorld>();
        // Two equal unit boxes at z = 0 and z = 4 balance at z = 2, so the centre of mass shows
        // which colliders belong to the body.
        Assert.True(Vector3.Distance(body.centerOfMass, new Vector3(0f, 0f, 2f)) < 1e-3f);
        // The holder is still under the vehicle and the world pose is kept, so the deeper nesting
        // must change neither the shape count nor the balance.
        part.Transform.SetParent(holder.Transform, keepWorld: true);
        host.RunFrames(1);
        Assert.Equal(2, world.ShapeCount);
        Assert.True(Vector3.Distance(body.centerOfMass, new Vector3(0f, 0f, 2f)) < 1e-3f, "still one compound");
        // With no body above it the part leaves the compound, and the centre of mass falls back to
        // the core's own centre.
        part.Transform.SetParent(null, keepWorld: true);
        host.RunFrames(1);
        Assert.True(Vector3.Distance(body.centerOfMass, Vector3.Zero) < 1e-3f, "the part became static");
        // From z = 8 backwards, the part's far side at 4.5 is met after 3.5. The collider still
        // stands there but now reports no body.
        Assert.True(ScenePhysics.Raycast(new Vector3(0f, 10f, 8f), -Vector3.UnitZ, out var hit, 5f));
        Assert.Null(hit.rigidBody);
        EngineObject.Destroy(part.GetComponent<BoxCollider>());
        host.RunFrames(1);
        // Only the core's box is left, which shows that a static collider is also taken out of the
        // world.
        Assert.Equal(1, world.ShapeCount);
    }
}
