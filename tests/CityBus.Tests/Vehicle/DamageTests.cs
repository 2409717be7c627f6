/*
 * Checks how a hit dents a vehicle's meshes, sets off sparks and a crash sound, and how repair
 * brings the shape back. DamageRig holds a vehicle still and builds Collision objects by hand,
 * which tests pass straight to CollisionDamage before comparing the panel's vertices with their
 * rest places. The car keeps those rest places in originalMeshData, while the panel shows the
 * car's own copy of the mesh. The later tests use whole buses, first with a hand-made hit, then
 * driven into a post by the physics, and the last one awaits the warm-up.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes;
using CityBus.Scenes.TestScenes;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Vehicle;

public class DamageTests
{
    private const int WallLayer = 8;

    /// <summary>
    /// A vehicle at the origin facing +z with a flat front panel (a grid at z = 1, 5 cm cells, 2 m square), a
    /// wheel model carrying a mesh of its own, two idle sparks and one crash clip; beside it a wall collider
    /// on layer 8 to be hit by.
    /// </summary>
    private sealed class DamageRig : IDisposable
    {
        public readonly VehicleRig Rig;
        public readonly Mesh SharedPanel = Grid(new Vector3(0, 0, 1f), 2f, 40);
        public MeshFilter Panel = null!;
        public MeshFilter WheelMesh = null!;
        public BoxCollider Hull = null!;
        public BoxCollider Wall = null!;

        /// <summary>
        /// The shape callback runs after the defaults are set and before the first frame, so a test
        /// can override any of them in time for set-up. One frame is run before the constructor
        /// returns, so tests start with a vehicle that is ready to be hit.
        /// </summary>
        public DamageRig(Action<VKD_CarControllerV3_1>? shape = null, bool sparks = true)
        {
            Rig = VehicleRig.Create(
                settings: s =>
                {
                    s.contactParticles = sparks ? ContactSparksTemplate.Create() : null;
                    // 4410 samples at 44100 a second last 0.1 s, so a crash sound is soon over.
                    s.crashClips = [AudioClip.Create("Crash", new float[4410], 1, 44100)];
                    s.autoReset = false;
                },
                vehicle: car =>
                {
                    car.maximumContactSparkle = 2;
                    Hull = car.SceneObject.AddComponent<BoxCollider>();
                    var panel = new SceneObject("Panel", car.Transform);
                    Panel = panel.AddComponent<MeshFilter>();
                    Panel.sharedMesh = SharedPanel;
                    var wheel = new SceneObject("Wheel", car.Transform);
                    wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0.9f);
                    WheelMesh = wheel.AddComponent<MeshFilter>();
                    WheelMesh.sharedMesh = Grid(Vector3.Zero, 0.4f, 4);
                    // Naming the object as a wheel is what keeps its mesh out of the deformable
                    // ones; otherwise it would be an ordinary child with a MeshFilter, like the
                    // panel.
                    car.FrontLeftWheelTransform = wheel.Transform;
                    // Filled in by hand so that the body can be made kinematic here, before a
                    // frame runs. Held at the origin, the vehicle keeps world and local
                    // coordinates the same, which the contact points rely on.
                    car.rigid = car.GetComponent<RigidBody>();
                    car.rigid!.isKinematic = true;
                    shape?.Invoke(car);
                },
                alsoInScene: _ =>
                {
                    var wall = new SceneObject("Wall") { Layer = WallLayer };
                    // Set well ahead of the vehicle, so the two do not touch by themselves; the
                    // wall only lends its collider and layer to the hand-made hits.
                    wall.Transform.Position = new Vector3(0, 0, 5f);
                    Wall = wall.AddComponent<BoxCollider>();
                });
            Rig.Host.RunFrame();
        }

        public VKD_CarControllerV3_1 Car => Rig.Vehicle;

        /// <summary>A touch at <paramref name="points"/> (world), the vehicle pushed along <paramref name="normal"/>, other minus this velocity <paramref name="relative"/>.</summary>
        public Collision Hit(Vector3 relative, Vector3 normal, params Vector3[] points)
        {
            // Without points the hit lands on the middle of the panel.
            if (points.Length == 0) points = [new Vector3(0, 0, 1f)];
            var contacts = new ContactPoint[points.Length];
            for (int i = 0; i < points.Length; i++)
                contacts[i] = new ContactPoint { point = points[i], normal = normal, thisCollider = Hull, otherCollider = Wall };
            return new Collision(Hull, Wall, relative, contacts);
        }

        /// <summary>A head-on hit of the front panel's middle at <paramref name="speed"/> m/s.</summary>
        public Collision HeadOn(float speed, params Vector3[] points) => Hit(new Vector3(0, 0, -speed), -Vectors.Forward, points);

        public Vector3[] Vertices => Panel.sharedMesh!.vertices;
        /// <summary>
        /// Index 0 is enough because the panel is the only deformable mesh of this vehicle.
        /// </summary>
        public Vector3[] Rest => Car.originalMeshData![0].meshVerts;

        // The shared mesh keeps the rest shape (and is all there is when damage is off).
        public float MostMoved() => DamageTests.MostMoved(Vertices, SharedPanel.vertices);

        /// <summary>
        /// Counts the crash sources that exist now, and gives 0 when their container has not been
        /// made.
        /// </summary>
        public int CrashSources() => Car.Transform.Find("All Audio Sources")?.SceneObject.GetComponentsInChildren<AudioSource>()
            .Count(s => s.SceneObject.Name == "Crash Sound AudioSource") ?? 0;

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>The farthest any vertex of <paramref name="now"/> is from its place in <paramref name="rest"/>, metres.</summary>
    private static float MostMoved(Vector3[] now, Vector3[] rest)
    {
        // Vertices are matched by index, so rest needs at least as many entries as now; an empty
        // mesh gives 0.
        float most = 0f;
        for (int i = 0; i < now.Length; i++) most = MathF.Max(most, Vector3.Distance(now[i], rest[i]));
        return most;
    }

    /// <summary>The farthest a vehicle's first deformable mesh has moved from its rest shape, metres.</summary>
    private static float MostMoved(VKD_CarControllerV3_1 car) =>
        MostMoved(car.deformableMeshFilters[0].sharedMesh!.vertices, car.originalMeshData![0].meshVerts);

    /// <summary>A square grid of <paramref name="cells"/>² quads centred on <paramref name="centre"/>, facing -z (towards z below it).</summary>
    private static Mesh Grid(Vector3 centre, float size, int cells)
    {
        // Forty cells make 41 vertices a side, 1681 in all. With an even count one vertex falls on
        // the centre, as 2 * 20 / 40 - 1 = 0, and tests look that vertex up by exact equality.
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                vertices[y * n + x] = centre + new Vector3(size * x / cells - size / 2f, size * y / cells - size / 2f, 0f);
        var triangles = new List<int>();
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                int a = y * n + x;
                // Each cell is split along the diagonal from a to a + n + 1. In the first cell of
                // a 40-cell grid that gives 0, 41, 42 and 0, 42, 1.
                triangles.AddRange([a, a + n, a + n + 1, a, a + n + 1, a + 1]);
            }
        var mesh = new Mesh("Grid");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }

    [Fact]
    public void Set_up_gathers_the_body_meshes_but_not_the_wheels_and_gives_each_vehicle_its_own_copy()
    {
        using var rig = new DamageRig();
        Assert.Equal([rig.Panel], rig.Car.deformableMeshFilters);
        Assert.Equal(rig.SharedPanel.vertices, rig.Rest);
        Assert.NotSame(rig.SharedPanel, rig.Panel.sharedMesh);
        // Two idle sparks under the vehicle's container, emission off until a hit.
        Assert.Equal(2, rig.Car.contactSparkeList.Count);
        Assert.All(rig.Car.contactSparkeList, s => Assert.False(s.isPlaying || s.emission.enabled));
        Assert.All(rig.Car.contactSparkeList, s => Assert.Same(rig.Car.allContactParticles!.Transform, s.Transform.Parent));

        rig.Car.CollisionDamage(rig.HeadOn(20f));
        // Compared with a freshly built grid, since the shared mesh cannot vouch for itself: had
        // the hit changed it, other vehicles using it would be dented too.
        Assert.Equal(Grid(new Vector3(0, 0, 1f), 2f, 40).vertices, rig.SharedPanel.vertices);
        Assert.True(rig.MostMoved() > 0.1f);
    }

    /// <summary>
    /// The limit of 5 m/s itself counts as a hit. A filtered layer or damage switched off stops the
    /// dent, the sparks and the sound, but the event is still raised.
    /// </summary>
    [Theory]
    // speed m/s, wall layer in the filter, damage on  →  event, dent, sparks and crash sound
    [InlineData(4.9f, true, true, false, false)]
    [InlineData(5f, true, true, true, true)]
    [InlineData(10f, false, true, true, false)]
    [InlineData(10f, true, false, true, false)]
    public void Slow_filtered_or_undamaging_hits_leave_the_body_whole(float speed, bool layerCounts, bool useDamage, bool raisesEvent, bool damages)
    {
        using var rig = new DamageRig(car =>
        {
            car.useDamage = useDamage;
            // The filter is a bit mask, so clearing bit 8 leaves out the wall's layer and keeps
            // the others.
            if (!layerCounts) car.damageFilter = Layers.Everything & ~(1 << WallLayer);
        });
        // The event is raised only for the active player vehicle, so without this the expected
        // count of 1 would not be reached.
        VKD_SceneManager_1.Instance.activePlayerVehicle = rig.Car;
        int events = 0;
        // The event is static and may report other vehicles, so the listener counts this car only,
        // and the finally block takes it off even when the hit throws.
        VKD_CarControllerV3_1.onVKDPlayerCollision listener = (v, _) => { if (v == rig.Car) events++; };
        VKD_CarControllerV3_1.OnVKDPlayerCollision += listener;
        try
        {
            rig.Car.CollisionDamage(rig.HeadOn(speed));
        }
        finally
        {
            VKD_CarControllerV3_1.OnVKDPlayerCollision -= listener;
        }
        Assert.Equal(raisesEvent ? 1 : 0, events);
        Assert.Equal(!damages, rig.Car.repaired);
        Assert.Equal(damages, rig.MostMoved() > 0f);
        Assert.Equal(damages, rig.Car.contactSparkeList.Any(s => s.isPlaying));
        Assert.Equal(damages ? 1 : 0, rig.CrashSources());
    }

    [Fact]
    public void The_event_is_only_for_the_active_player_vehicle()
    {
        using var rig = new DamageRig();
        VKD_SceneManager_1.Instance.activePlayerVehicle = null;
        int events = 0;
        VKD_CarControllerV3_1.onVKDPlayerCollision listener = (v, _) => { if (v == rig.Car) events++; };
        VKD_CarControllerV3_1.OnVKDPlayerCollision += listener;
        try
        {
            rig.Car.CollisionDamage(rig.HeadOn(10f));
        }
        finally
        {
            VKD_CarControllerV3_1.OnVKDPlayerCollision -= listener;
        }
        Assert.Equal(0, events);
        // No event does not mean no damage: the dent does not depend on who is driving.
        Assert.False(rig.Car.repaired);
    }

    [Fact]
    public void A_head_on_hit_pushes_the_panel_in_by_a_fiftieth_of_the_speed_and_nothing_at_the_radius()
    {
        using var rig = new DamageRig();
        rig.Car.CollisionDamage(rig.HeadOn(10f));
        // 10 m/s divided by 50 is 0.2 m, pointing along the relative velocity.
        Assert.Equal(new Vector3(0, 0, -0.2f), rig.Car.localVector);
        var now = rig.Vertices;
        var rest = rig.Rest;
        int centre = Array.IndexOf(rest, new Vector3(0, 0, 1f));
        // The vertex at the contact goes in by 0.2 m, and sideways by no more than the noise (2 mm).
        Assert.Equal(-0.2f, now[centre].Z - rest[centre].Z, 3);
        Assert.InRange(Vector3.Distance(now[centre], rest[centre] + new Vector3(0, 0, -0.2f)), 0f, 0.0021f);
        for (int i = 0; i < rest.Length; i++)
        {
            // The push fades in a straight line over the 0.5 m radius. At 0.25 m it is 0.2 * (0.5
            // - 0.25) / 0.5 = 0.1, and from the radius outwards a vertex must stay exactly where
            // it was, free of noise too.
            float d = Vector3.Distance(rest[i], new Vector3(0, 0, 1f));
            if (d >= rig.Car.damageRadius) Assert.Equal(rest[i], now[i]);
            // Halfway out, half the push.
            if (MathF.Abs(d - 0.25f) < 1e-4f) Assert.Equal(-0.1f, now[i].Z - rest[i].Z, 2);
        }
        // The mesh was handed back with fresh bounds: the dent reaches behind the panel.
        Assert.Equal(0.8f, rig.Panel.sharedMesh!.bounds.min.Z, 2);
    }

    [Fact]
    public void A_vertex_exactly_one_radius_away_stays_and_one_just_inside_moves_a_little()
    {
        using var rig = new DamageRig();
        var mesh = rig.Panel.sharedMesh!;
        mesh.Clear();
        mesh.vertices = [new Vector3(0.5f, 0f, 1f), new Vector3(0.49f, 0f, 1f), new Vector3(0f, 0.6f, 1f)];
        mesh.SetTriangles([0, 1, 2]);
        // The rest places stored at set-up still describe the 1681-vertex grid, so they have to be
        // taken again for the three new vertices before a hit.
        rig.Car.LoadOriginalMeshData();
        rig.Car.randomizeVertices = 0f;
        rig.Car.CollisionDamage(rig.HeadOn(10f));
        var now = mesh.vertices;
        Assert.Equal(new Vector3(0.5f, 0f, 1f), now[0]);
        // At 0.49 m the push is 0.2 * 0.01 / 0.5 = 0.004, which leaves the vertex at z = 0.996.
        // The noise is off so that this can be checked to five places.
        Assert.Equal(1f - 0.2f * 0.01f / 0.5f, now[1].Z, 5);
        Assert.Equal(new Vector3(0f, 0.6f, 1f), now[2]);
    }

    [Fact]
    public void A_hit_from_straight_above_sparks_and_sounds_but_does_not_dent()
    {
        using var rig = new DamageRig();
        // 6 m/s is over the limit, so the hit counts, yet a push straight down moves no vertex and
        // the vehicle still passes as repaired.
        rig.Car.CollisionDamage(rig.Hit(new Vector3(0, -6f, 0), Vectors.Up));
        Assert.True(rig.Car.repaired);
        Assert.Equal(0f, rig.MostMoved());
        Assert.True(rig.Car.contactSparkeList[0].isPlaying);
        Assert.Equal(1, rig.CrashSources());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void Repeated_hits_never_move_a_vertex_beyond_the_maximum(float maximum)
    {
        using var rig = new DamageRig(car => car.maximumDamage = maximum);
        // Each of the 24 contacts could push by up to 20 / 50 = 0.4 m, far more in sum than either
        // maximum. The lower bound below shows that the limit was really reached, the upper one
        // that it held.
        for (int i = 0; i < 12; i++) rig.Car.CollisionDamage(rig.HeadOn(20f, new Vector3(0, 0, 1f), new Vector3(0.1f, 0, 0.9f)));
        Assert.InRange(rig.MostMoved(), maximum - 0.01f, maximum + 1e-4f);
    }

    [Fact]
    public void Without_a_maximum_a_hard_hit_dents_beyond_the_usual_limit()
    {
        // A maximum of 0 means no limit, so the full 40 / 50 = 0.8 m goes in.
        using var rig = new DamageRig(car => car.maximumDamage = 0f);
        rig.Car.CollisionDamage(rig.HeadOn(40f));
        Assert.InRange(rig.MostMoved(), 0.79f, 0.81f);
    }

    [Fact]
    public void Later_contact_points_of_one_hit_see_the_vertices_the_earlier_ones_moved()
    {
        using var rig = new DamageRig(car => { car.maximumDamage = 0f; car.randomizeVertices = 0f; });
        // Two contacts at the same point: the second finds the vertex 0.2 m off and moves it by the falloff there.
        rig.Car.CollisionDamage(rig.HeadOn(10f, new Vector3(0, 0, 1f), new Vector3(0, 0, 1f)));
        int centre = Array.IndexOf(rig.Rest, new Vector3(0, 0, 1f));
        // The first contact takes the vertex to 0.8. The second finds it 0.2 m away and adds 0.2 *
        // 0.3 / 0.5 = 0.12, so it ends at 0.68; measured from the rest place it would have been
        // 0.6.
        Assert.Equal(1f - 0.2f - 0.2f * (0.5f - 0.2f) / 0.5f, rig.Vertices[centre].Z, 4);
    }

    [Fact]
    public void A_part_turned_round_on_the_body_dents_inwards_too()
    {
        using var rig = new DamageRig();
        // The panel turned 180° about y and moved so its grid still lies across the nose at z = 1.
        rig.Panel.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 2f), Rotation.Euler(0, 180, 0));
        rig.Car.CollisionDamage(rig.HeadOn(10f));
        // Measured in world space, because the panel's own z axis now points backwards. An inward
        // push raises the vertex's local z from 1 to 1.2, which is 2 - 1.2 = 0.8 in the world; a
        // push not turned into the part's frame would give 1.2.
        var worldMost = rig.Panel.Transform.TransformPoint(rig.Vertices[Array.IndexOf(rig.Rest, new Vector3(0, 0, 1f))]);
        Assert.Equal(0.8f, worldMost.Z, 3);
    }

    [Fact]
    public void Repair_brings_every_vertex_back_in_a_few_seconds_and_then_stops()
    {
        using var rig = new DamageRig();
        rig.Car.CollisionDamage(rig.HeadOn(30f));
        Assert.False(rig.Car.repaired);
        rig.Car.repairNow = true;
        rig.Rig.Host.RunSeconds(1f);
        // Repair is spread over frames: after one second the dent is smaller but not gone.
        Assert.False(rig.Car.repaired);
        Assert.InRange(rig.MostMoved(), 0.01f, 0.15f);
        // A knock during the repair dents again; the repair carries on from there.
        rig.Car.CollisionDamage(rig.HeadOn(30f));
        Assert.True(rig.MostMoved() > 0.2f);
        Assert.True(rig.Rig.Host.RunUntil(() => rig.Car.repaired, 5f));
        Assert.False(rig.Car.repairNow);
        // Exact equality, so the repair has to end on the rest places themselves and not merely
        // near them.
        Assert.Equal(rig.Rest, rig.Vertices);
        // The version stands for writes to the mesh's positions. If it stays the same over five
        // frames, the finished repair no longer touches the mesh.
        int version = rig.Panel.sharedMesh!.PositionsVersion;
        rig.Rig.Host.RunFrames(5);
        Assert.Equal(version, rig.Panel.sharedMesh.PositionsVersion);
    }

    [Fact]
    public void A_repair_asked_of_a_whole_vehicle_does_not_undo_the_next_dent()
    {
        using var rig = new DamageRig();
        rig.Car.repairNow = true;
        rig.Rig.Host.RunFrame();
        // The request must be dropped when there is nothing to repair. Left standing, it would
        // start on the 0.2 m dent made next, and three seconds would be enough to remove it.
        Assert.False(rig.Car.repairNow);
        rig.Car.CollisionDamage(rig.HeadOn(10f));
        rig.Rig.Host.RunSeconds(3f);
        Assert.True(rig.MostMoved() > 0.15f);
    }

    [Fact]
    public void Sparks_fire_at_the_contact_only_when_the_first_has_burnt_out()
    {
        using var rig = new DamageRig();
        var sparks = rig.Car.contactSparkeList;
        rig.Car.CollisionDamage(rig.HeadOn(10f, new Vector3(0.3f, 0.2f, 1f)));
        Assert.All(sparks, s => Assert.True(s.isPlaying && s.emission.enabled));
        Assert.All(sparks, s => Assert.Equal(new Vector3(0.3f, 0.2f, 1f), s.Transform.Position));
        // The first particles may appear with the hit itself or shortly after it, so up to 0.1 s
        // is allowed.
        Assert.True(sparks[0].particleCount > 0 || rig.Rig.Host.RunUntil(() => sparks[0].particleCount > 0, 0.1f));

        // This hit comes while the first spark still plays, so it must not move the sparks; the
        // same hit repeated after the burn-out does.
        rig.Car.CollisionDamage(rig.HeadOn(10f, new Vector3(-0.3f, 0f, 1f)));
        Assert.Equal(new Vector3(0.3f, 0.2f, 1f), sparks[0].Transform.Position);

        Assert.True(rig.Rig.Host.RunUntil(() => !sparks[0].isPlaying, 3f));
        rig.Car.CollisionDamage(rig.HeadOn(10f, new Vector3(-0.3f, 0f, 1f)));
        Assert.Equal(new Vector3(-0.3f, 0f, 1f), sparks[0].Transform.Position);
    }

    [Fact]
    public void Without_a_spark_template_a_hit_still_dents()
    {
        using var rig = new DamageRig(sparks: false);
        Assert.Empty(rig.Car.contactSparkeList);
        rig.Car.CollisionDamage(rig.HeadOn(10f));
        Assert.False(rig.Car.repaired);
    }

    [Fact]
    public void Rest_vertices_missing_at_the_first_hit_are_taken_then()
    {
        using var rig = new DamageRig();
        // Clears what set-up stored, so the hit has to take the rest places before it moves
        // anything. MostMoved measures against the shared mesh and so does not depend on the data
        // taken again.
        rig.Car.originalMeshData = null;
        rig.Car.CollisionDamage(rig.HeadOn(10f));
        Assert.NotNull(rig.Car.originalMeshData);
        Assert.InRange(rig.MostMoved(), 0.19f, 0.21f);
    }

    [Fact]
    public void Repair_frames_allocate_nothing()
    {
        // Five hard hits with no limit make a dent deep enough for the repair to outlast the
        // measured frames. The last check confirms that it was still under way, as idle frames
        // would prove nothing.
        using var rig = new DamageRig(car => car.maximumDamage = 0f);
        for (int i = 0; i < 5; i++) rig.Car.CollisionDamage(rig.HeadOn(40f));
        rig.Car.repairNow = true;
        // The crash sounds end and go in these frames.
        rig.Rig.Host.RunFrames(20);
        AllocationProbe.AssertSteadyStateAllocatesNothing(60, _ =>
        {
            // This counter covers the current thread only, so allocations made on other threads do
            // not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Rig.Host.RunFrame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.False(rig.Car.repaired);
    }

    [Fact]
    public void A_dent_allocates_nothing_once_the_buffers_exist()
    {
        using var rig = new DamageRig();
        var hit = rig.HeadOn(10f);
        // The first call may allocate the working buffers, and the collision was built before it,
        // so the ten calls measured below hold nothing but the dent.
        rig.Car.DeformMesh(rig.Panel.sharedMesh!, rig.Rest, hit, 1f, rig.Panel.Transform, Quaternion.Identity);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) rig.Car.DeformMesh(rig.Panel.sharedMesh!, rig.Rest, hit, 1f, rig.Panel.Transform, Quaternion.Identity);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_bus_dents_only_its_own_shell_doors_and_lamps()
    {
        using var host = new HeadlessHost();
        VehicleAssets.Register(host.Context);
        BusParts first = null!, second = null!;
        host.CreateScene("buses", _ =>
        {
            // Two buses of the same design, so that the hit on one can be checked for traces on
            // the other and on the model mesh behind them.
            first = BusFactory.Build(0);
            second = BusFactory.Build(0);
            second.Root.Transform.Position = new Vector3(10f, 0, 0);
        });
        host.RunFrame();
        var names = first.Controller.deformableMeshFilters.Select(f => f.SceneObject.Name).ToArray();
        Assert.Contains("Body", names);
        Assert.Contains("HeadLight_L", names);
        Assert.Contains("Leaf 0F", names);
        Assert.DoesNotContain("Tyre", names);
        Assert.DoesNotContain("Interior", names);
        Assert.DoesNotContain("SteeringWheel", names);

        var shared = BusModels.For(0).Body.Mesh;
        var sharedBefore = shared.vertices;
        var secondBody = second.Controller.deformableMeshFilters[0].sharedMesh!.vertices;
        var car = first.Controller;
        var hull = first.Root.GetComponent<BoxCollider>()!;
        var nose = first.Root.Transform.TransformPoint(new Vector3(0.5f, 1.2f, first.Design.FrontZ));
        var contacts = new[] { new ContactPoint { point = nose, normal = -Vectors.Forward, thisCollider = hull, otherCollider = hull } };
        // The speed is given in m/s: 40 / 3.6 is about 11.1, well over the limit of 5.
        car.CollisionDamage(new Collision(hull, second.Root.GetComponent<BoxCollider>()!, new Vector3(0, 0, -40f / 3.6f), contacts));

        // A 40 km/h knock pushes the nose in by about a quarter of a metre.
        Assert.InRange(MostMoved(car), 0.2f, BusDamage.MaximumDent);
        Assert.Equal(sharedBefore, shared.vertices);
        Assert.Equal(secondBody, second.Controller.deformableMeshFilters[0].sharedMesh!.vertices);
    }

    [Fact]
    public void In_the_crash_scene_the_bus_hits_the_post_at_40_kmh_dents_and_sparks()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        TestSceneSetup.Register(host.Context);
        host.LoadScene(DamageTestScene.Name);
        host.RunFrame();
        var bus = host.ActiveScene!.FindFirst<VKD_CarControllerV3_1>()!;
        // Here the contact comes from the physics, so its frame is not known beforehand; the run
        // goes on until the bus is damaged and fails after 3 s.
        Assert.True(host.RunUntil(() => !bus.repaired, 3f));
        host.RunFrame();
        Assert.True(bus.contactSparkeList[0].isPlaying);
        Assert.InRange(MostMoved(bus), 0.15f, BusDamage.MaximumDent + 1e-4f);
    }

    [Fact]
    public void A_walking_pace_nudge_against_the_post_leaves_the_bus_whole()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        TestSceneSetup.Register(host.Context);
        host.LoadScene(DamageTestScene.Name);
        var driver = host.ActiveScene!.FindFirst<CrashTestDriver>()!;
        // 5 / 3.6 is about 1.4 m/s, under the limit of 5. The 2.5 m to the post take some 1.8 s,
        // so 4 s include a good while of leaning on it.
        driver.speed = 5f / 3.6f;
        var bus = driver.vehicle!;
        // The bus rolls the 2.5 m to the post (its nose reaches z = 8, its middle 2) and stays against it.
        host.RunSeconds(4f);
        // Shows that the bus did get to the post; otherwise the missing dent could just mean that
        // they never met.
        Assert.InRange(bus.Transform.Position.Z, 1.8f, 2.1f);
        Assert.True(bus.repaired);
        Assert.Equal(0f, MostMoved(bus));
        Assert.False(bus.contactSparkeList[0].isPlaying);
    }

    /// <summary>
    /// Awaiting the task brings an exception from the worker into the test, and a false result
    /// fails it as well.
    /// </summary>
    [Fact]
    public async Task The_start_up_warm_up_dents_and_sounds_on_a_worker_in_its_own_context()
    {
        // On a worker, as the game starts it: a warm-up that faulted or went nowhere would go unseen there, and the
        // first hit of a run would compile the dent again.
        Assert.True(await DamageWarmup.Start());
    }
}
