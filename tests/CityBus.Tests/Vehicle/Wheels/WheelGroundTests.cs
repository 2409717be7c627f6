/*
 * Checks how a wheel turns its contact into an index in the friction table, and how that ground
 * and the wheel's slip drive marks, smoke, sound and the wheel model. Tests mostly build their
 * scene through WheelRig, whose table holds asphalt at 0 and grass at 1 above a grass box unless a
 * test reshapes it. They then either run the host or set state and call the wheels' methods
 * directly, which keeps the number of steps exact. Entry 0 is also the fallback, so a result of 0
 * can mean that nothing matched.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.Ground;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Tests.Vehicle.Wheels;

/// <summary>Which ground a wheel stands on, and what follows from it: grip, smoke, skidmarks, the skid sound.</summary>
public class WheelGroundTests
{
    /// <summary>
    /// TerrainRig gives this one instance to both the terrain collider and the table's
    /// terrainPhysicMaterial. No friction entry carries it, so a nonzero index there can come only
    /// from the painted layers.
    /// </summary>
    private static readonly PhysicsMaterial TerrainMaterial = new("Test Terrain");
    /// <summary>
    /// No table entry holds this material, so a wheel standing on it falls back to entry 0.
    /// </summary>
    private static readonly PhysicsMaterial Unknown = new("Unknown");

    [Theory]
    [InlineData("grass", 1)]
    [InlineData("grass twice", 2)]
    [InlineData("unknown", 0)]
    [InlineData("none", 0)]
    public void The_ground_is_the_last_table_entry_with_the_hit_colliders_material(string ground, int expected)
    {
        using var rig = WheelRig.Create(
            table: t =>
            {
                // The appended entry lands at index 2, behind asphalt and grass. Two entries then
                // match the ground, and the expected 2 shows that the later one wins.
                if (ground == "grass twice") t.frictions = t.frictions.Append(WheelRig.Entry(WheelRig.Grass, 0.5f, 0.5f, "Second Grass")).ToArray();
            },
            groundMaterial: ground == "unknown" ? Unknown : WheelRig.Grass);
        // Cleared after the build because Create replaces a null groundMaterial with grass, and
        // before Settle so that the wheels come to rest on a collider without a material.
        if (ground == "none") rig.Ground.GetComponent<BoxCollider>()!.sharedMaterial = null;
        rig.Settle();

        Assert.All(rig.Wheels, w => Assert.Equal(expected, w.GetGroundMaterialIndex()));
    }

    // A 100 m terrain with its corner at (-50, 0, -50) and a 4 x 4 splat map; the front-left wheel stands over cell (1, 2).
    [Theory]
    [InlineData(new[] { 1f, 0f, 0f }, 3, 0)]
    [InlineData(new[] { 0.7f, 0f, 0.3f }, 3, 2)]
    [InlineData(new[] { 0.01f, 0f, 0.99f }, 3, 2)]
    [InlineData(new[] { 0f, 0.5f, 0.5f }, 2, 0)]   // layer 2 has no table entry
    public void On_terrain_the_highest_painted_layer_selects_the_entry(float[] weights, int entries, int expected)
    {
        // Weight does not decide: 0.7, 0, 0.3 gives 2, because the highest painted layer wins even
        // over a heavier one. With 0, 0.5, 0.5 and two entries, layer 2 would index past the
        // table, so the answer is 0 and not the equally painted layer 1.
        using var rig = TerrainRig(weights, entries);

        Assert.Equal(expected, rig.FL.GetGroundMaterialIndex());
    }

    [Fact]
    public void A_wheel_whose_splat_cell_lies_outside_the_map_takes_entry_0()
    {
        using var rig = TerrainRig(new[] { 0f, 0f, 1f }, 3);
        Assert.Equal(2, rig.FL.GetGroundMaterialIndex());
        var c = rig.FL.ConvertToSplatMapCoordinate(rig.FL.Transform.Position);
        Assert.Equal((1, 2), ((int)c.X, (int)c.Z));

        // The same wheel with a map that ends before its cell.
        rig.FL.mSplatmapData = new float[1, 1, 3];
        // The single cell is painted with layer 2, so a lookup that clamped (1, 2) to the map's
        // edge would still answer 2. Only the fallback gives 0.
        rig.FL.mSplatmapData[0, 0, 2] = 1f;

        Assert.Equal(0, rig.FL.GetGroundMaterialIndex());
    }

    /// <summary>
    /// Cells are 25 m wide. The front-left wheel stands 0.8 m left and 1.5 m ahead of the car, at x
    /// -24.8 and z 9.5, so 25.2 m and 59.5 m from the corner: cell (1, 2). It is just 0.2 m from
    /// the next cell in x, so take care when moving the car. The caller must dispose the rig, and
    /// its Ground stays null because there is no box.
    /// </summary>
    private static WheelRig TerrainRig(float[] weights, int entries)
    {
        var rig = WheelRig.Create(
            table: t =>
            {
                t.useTerrainSplatMapForGroundFrictions = true;
                t.terrainPhysicMaterial = TerrainMaterial;
                t.frictions = Enumerable.Range(0, entries).Select(i => WheelRig.Entry(new PhysicsMaterial("Layer " + i), 1f, 1f, "Layer " + i)).ToArray();
            },
            groundBox: false,
            alsoInScene: _ =>
            {
                var data = new TerrainData { size = new Vector3(100f, 10f, 100f), heightmapResolution = 5 };
                data.SetAlphamapSize(4, 4, weights.Length);
                var splat = new float[4, 4, weights.Length];
                // The array is indexed z, x, layer. Cells other than x 1, z 2 are pure layer 0, so
                // swapping the axes would make the cases that expect 2 answer 0.
                for (int z = 0; z < 4; z++)
                    for (int x = 0; x < 4; x++)
                        for (int l = 0; l < weights.Length; l++) splat[z, x, l] = x == 1 && z == 2 ? weights[l] : l == 0 ? 1f : 0f;
                data.SetAlphamaps(0, 0, splat);
                var o = new SceneObject("Terrain");
                o.Transform.Position = new Vector3(-50f, 0f, -50f);
                o.AddComponent<Terrain>().terrainData = data;
                o.AddComponent<TerrainCollider>().sharedMaterial = TerrainMaterial;
            },
            car: c => c.Transform.Position = new Vector3(-24f, 0.02f, 8f));
        // A wheel without ground contact reads entry 0, so the car has to stand on the terrain
        // before a test asks for the index.
        rig.Settle();
        return rig;
    }

    [Fact]
    public void A_wheel_in_the_air_reads_entry_0_no_slip_closes_its_trail_and_hangs_its_model()
    {
        using var rig = WheelRig.Create();
        rig.Slide();
        rig.PlainDrive();
        rig.StepWheels();
        // Proves that each wheel has an open trail; without it the -1 expected later could be a
        // value that never changed.
        Assert.All(rig.Wheels, w => Assert.True(w.lastSkidmark >= 0));

        // Kinematic before the move, so gravity cannot pull the car back down while RunHeld lets
        // time pass and the colliders lose their contact.
        rig.Car.rigid!.isKinematic = true;
        rig.Car.Transform.Position = new Vector3(0f, 5f, 0f);
        rig.RunHeld(0.1f, _ => { });
        rig.PlainDrive();
        for (int i = 0; i < 30; i++)
        {
            rig.StepWheels();
            foreach (var w in rig.Wheels) w.WheelAlign();
        }

        foreach (var w in rig.Wheels)
        {
            Assert.Equal(0, w.GetGroundMaterialIndex());
            Assert.Equal((0f, 0f, 0f), (w.wheelSlipAmountForward, w.wheelSlipAmountSideways, w.totalSlip));
            Assert.Equal(-1, w.lastSkidmark);
            // The target in the air is the travel itself: the model hangs (1 - travel) x travel below the top.
            float drop = w.wheelCollider!.Transform.Position.Y - w.wheelModel!.Position.Y;
            // With a travel of 0.2 the drop is 0.8 x 0.2 = 0.16 m. The 30 WheelAlign passes above
            // give the model time to reach it.
            Assert.Equal((1f - WheelRig.Travel) * WheelRig.Travel, drop, 3);
        }
    }

    [Fact]
    public void On_the_ground_the_model_sits_on_the_contact_and_camber_tilts_each_side_its_own_way()
    {
        using var rig = WheelRig.Create();
        foreach (var w in rig.Wheels) w.camber = 4f;
        rig.Settle();
        // Placed by hand: a car at rest may count as asleep, and a sleeping car leaves its models be.
        for (int i = 0; i < 30; i++)
            foreach (var w in rig.Wheels) w.WheelAlign();

        foreach (var w in rig.Wheels)
        {
            var c = w.wheelCollider!;
            Assert.True(c.GetGroundHit(out var hit));
            // The ground box's top is at height 0, so the model's centre should sit about 0.35 m
            // up, one radius above the contact.
            Assert.Equal(hit.point.Y + WheelRig.Radius, w.wheelModel!.Position.Y, 2);
            var expected = Rotation.Euler(0f, 0f, c.Transform.LocalPosition.X > 0f ? 4f : -4f);
            Assert.True(Rotation.Angle(expected, c.Transform.LocalRotation) < 0.01f);
        }
    }

    [Fact]
    public void A_sliding_car_lays_marks_through_one_shared_manager_smokes_on_its_ground_and_sounds_one_source()
    {
        using var rig = WheelRig.Create();
        rig.Slide();
        rig.PlainDrive();
        // Stepping the wheels directly, with no host frame in between, makes the marks countable:
        // four wheels times two steps is 8. The count also requires that settling and the held
        // slide laid none.
        rig.StepWheels();
        rig.StepWheels();

        var managers = rig.Scene.FindAll<VKD_Skidmarks_1>();
        Assert.Single(managers);
        Assert.All(rig.Wheels, w => Assert.Same(managers[0], w.skidmarks));
        Assert.Equal(2 * 4, managers[0].numMarks);

        // Grass is entry 1: only its smoke runs, and every wheel has one system per entry under it.
        Assert.All(rig.Wheels, w =>
        {
            Assert.Equal(new[] { false, true }, w.allWheelParticles.Select(p => p.emission.enabled));
            Assert.All(w.allWheelParticles, p => Assert.Same(w.Transform, p.Transform.Parent));
        });

        var source = Assert.Single(rig.Car.GetComponentsInChildren<AudioSource>(), s => s.Name == VKD_WheelCollider_1.SkidSoundName);
        Assert.All(rig.Wheels, w => Assert.Same(source, w.audioSource));
        Assert.Same(rig.Table.frictions[1].groundSound, source.clip);
        Assert.True(source.volume > 0f);
        Assert.InRange(source.pitch, 0.8f, 1f);
    }

    /// <summary>
    /// isSkidding returns true for a wheel that must leave the shared source alone because another
    /// slips more. Ties all drive it: 0.9, 0.9, 0.3, 0.3 skips only the rear pair, and four zeros
    /// skip nobody.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.9f, 0.9f, 0.3f, 0.3f }, new[] { false, false, true, true })]
    [InlineData(new[] { 0.2f, 0.5f, 0.4f, 0.1f }, new[] { true, false, true, true })]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, new[] { false, false, false, false })]
    public void With_a_shared_source_only_the_wheels_that_slip_most_drive_it(float[] slips, bool[] skipped)
    {
        using var rig = WheelRig.Create();
        for (int i = 0; i < 4; i++) rig.Wheels[i].totalSlip = slips[i];

        Assert.Equal(skipped, rig.Wheels.Select(w => w.isSkidding()));
    }

    [Fact]
    public void Without_shared_sources_each_wheel_has_its_own_at_the_wheel()
    {
        // The settings callback runs before the scene is created, so the wheels already find
        // sharing switched off when they are built.
        using var rig = WheelRig.Create(settings: s => s.useSharedAudioSources = false);

        var sources = rig.Wheels.Select(w => w.audioSource!).ToArray();
        Assert.Equal(4, sources.Distinct().Count());
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(rig.Wheels[i].Transform.Position, sources[i].Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_wheel_without_a_model_logs_once_and_stops_while_the_others_run_on()
    {
        // The car callback runs after Build has assigned the models, so it can take away just this
        // one.
        using var rig = WheelRig.Create(car: c => c.RearRightWheelTransform = null);
        using var log = rig.Host.Context.Log.Capture();
        // Rolling, so the car is awake and places its models.
        rig.Car.rigid!.velocity = new Vector3(0f, 0f, 5f);

        rig.Host.RunFrames(20);

        // Twenty frames but one message: the wheel disables itself when it reports the missing
        // model, so it does not report again.
        Assert.Equal(new[] { "RearRight wheel of the Bus is missing wheel model. This wheel is disabled" }, log.Errors);
        Assert.False(rig.RR.Enabled);
        Assert.All(new[] { rig.FL, rig.FR, rig.RL }, w => Assert.True(w.Enabled));
    }

    /// <summary>
    /// Uses a bare host because WheelRig would register its own test table in place of the shipped
    /// one. Asphalt must come first, since entry 0 is what a wheel gets in the air or on unknown
    /// ground.
    /// </summary>
    [Fact]
    public void The_shipped_table_starts_with_asphalt_and_the_world_terrain_paints_only_layers_that_have_entries()
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        VehicleAssets.Register(host.Context);

        var table = VKD_GroundMaterials_1.Instance!;
        Assert.Same(table, VKD_GroundMaterials_1.Instance);
        Assert.Same(CityBus.Game.Content.Gameplay.GroundSurfaces.Asphalt, table.frictions[0].groundMaterial);
        Assert.Same(CityBus.Game.Content.Gameplay.GroundSurfaces.Terrain, table.terrainPhysicMaterial);
        Assert.True(table.useTerrainSplatMapForGroundFrictions);
        Assert.All(table.frictions, f =>
        {
            Assert.NotNull(f.groundMaterial);
            Assert.NotNull(f.groundSound);
            Assert.NotNull(f.groundParticles?.GetComponent<ParticleSystem>());
        });
        // A painted layer's number is used directly as a table index, so the order of these
        // entries matters as much as their presence.
        Assert.Equal(
            new[] { "Asphalt", "Grass", "Dirt", "Sand" },
            table.frictions.Take(GroundMaterialTable.TerrainLayers).Select(f => f.groundMaterial!.name));
        // A layer numbered beyond the table would silently read as entry 0, asphalt.
        Assert.True(CityBus.Game.Content.Gameplay.WorldColliders.TerrainData.alphamapLayers <= table.frictions.Length);
        Assert.NotNull(VKD_Settings_1.Instance.skidmarksManager);
    }
}
