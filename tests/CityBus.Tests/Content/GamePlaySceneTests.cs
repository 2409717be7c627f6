/*
 * Builds the gameplay scene headlessly for a chosen level and bus and checks what stands in it:
 * level slots, ground surfaces, stop order, how a bus settles, and its drive values after a
 * damaged save. Start is the common way in: it stores the choice in the preferences, registers the
 * game, loads the scene, runs one frame and hands the host to the caller. Tests that cast rays run
 * two more frames first. The load-time class calls Start twice in one process to show that the
 * city's meshes are reused.
 */
using System.Diagnostics;
using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Tests.Content;

public class GamePlaySceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The preferences are written before
    /// the load because the scene is built from them. buildMs covers LoadScene alone, without the
    /// registration or the first frame.
    /// </summary>
    internal static HeadlessHost Start(int level, int bus, out double buildMs)
    {
        var host = new HeadlessHost();
        var prefs = host.Context.Preferences;
        prefs.SetInt(ProgressKeys.Level, level);
        prefs.SetInt(ProgressKeys.SelectedBus, bus);
        GameSetup.Register(host.Context);
        var clock = Stopwatch.StartNew();
        host.LoadScene(SceneNames.GamePlay);
        buildMs = clock.Elapsed.TotalMilliseconds;
        host.RunFrame();
        return host;
    }

    [Fact]
    public void The_scene_gives_the_level_flow_every_level_start_point_bus_and_sky()
    {
        using var host = Start(0, 1, out _);
        var manager = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!;
        Assert.Equal(ProgressKeys.LevelCount, manager.levels.Count);
        Assert.Equal(ProgressKeys.LevelCount, manager.Startingpoints.Count);
        Assert.Equal(3, manager.Player_Buses.Count);
        Assert.Equal(3, manager.rb.Count);
        Assert.True(manager.Sky_Boxes.Count >= 5);
        Assert.NotNull(manager.complete_Panel);
        // The chosen bus stands on the level's start, the others stay off.
        Assert.True(manager.Player_Buses[1].ActiveSelf);
        Assert.False(manager.Player_Buses[0].ActiveSelf);
        Assert.True(manager.levels[0].ActiveSelf);
        Assert.False(manager.levels[10].ActiveSelf);
        var sensor = manager.Player_Buses[1].GetComponentInChildren<PlayerScript>()!;
        Assert.Equal(3, sensor.Doorss.Count);
        Assert.All(sensor.Doorss, d => Assert.NotNull(d.GetComponent<Animator>()));
        // The rider list holds three entries for each of the four walkers waiting at the stop, 12
        // in all.
        Assert.Equal(4 * 3, sensor.level_1_Bus_Pessangers.Count);
        Assert.Equal(4, sensor.level_1_Pessangers.Count);
    }

    [Fact]
    public void A_load_builds_only_the_chosen_level_and_keeps_every_slot()
    {
        using var host = Start(10, 0, out _);
        var manager = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!;
        var start = LevelCatalog.Load(10)!.start;
        Assert.True(Vector3.Distance(start.Position, manager.Startingpoints[10].Transform.Position) < 0.01f);
        Assert.True(manager.levels[10].ActiveSelf);
        // The chosen level has content while the others keep only an empty, inactive object, so
        // the lists can still be indexed by level number.
        Assert.NotEqual(0, manager.levels[10].Transform.ChildCount);
        for (int i = 0; i < ProgressKeys.LevelCount; i++)
        {
            if (i == 10) continue;
            Assert.False(manager.levels[i].ActiveSelf);
            Assert.Equal(0, manager.levels[i].Transform.ChildCount);
        }
        // No walker of another level waits at a stop or rides in a bus.
        var sensor = manager.Player_Buses[0].GetComponentInChildren<PlayerScript>()!;
        Assert.Empty(sensor.level_1_Pessangers);
        Assert.Empty(sensor.level_1_Bus_Pessangers);
        // Inactive walkers are counted too, and the total must equal the sum of the level file's
        // groups, so a walker built for another level would show up here.
        Assert.Equal(LevelCatalog.Load(10)!.walkers.Sum(g => g.count), host.Context.ActiveScene!.FindAll<WayPointScript>(includeInactive: true).Length);
    }

    [Theory]
    [InlineData(-60f, -92.5f, "Asphalt")]      // a street lane
    [InlineData(300f, 20f, "Asphalt")]         // the training ground
    [InlineData(-130f, -120f, "Asphalt")]      // the terminal yard
    [InlineData(-60f, -97f, "Concrete")]       // a sidewalk
    [InlineData(90f, 90f, "Solid")]            // the roundabout's island
    [InlineData(600f, 400f, "Terrain")]        // the fields outside
    public void Ground_under_a_point_is_solid_and_made_of_the_right_surface(float x, float z, string surface)
    {
        using var host = Start(0, 0, out _);
        host.RunFrames(2);
        // The ray starts 60 above the ground plane and reports the first collider below, so the
        // surface checked is the topmost one at that point.
        Assert.True(ScenePhysics.Raycast(new Vector3(x, 60f, z), Vectors.Down, out var hit, 200f), "nothing solid under the point");
        Assert.Equal(surface, hit.collider!.sharedMaterial?.name);
    }

    [Fact]
    public void Buildings_stop_a_ray_along_a_street()
    {
        using var host = Start(0, 0, out _);
        host.RunFrames(2);
        // Across a block at first-floor height: a building wall is in the way.
        Assert.True(ScenePhysics.Raycast(new Vector3(-45f, 4f, -91f), Vectors.Forward, out var hit, 60f));
        // The ray could run for 60, but the wall must be met within 30, before z = -61, so a
        // building further along does not satisfy the test.
        Assert.True(hit.distance < 30f);
    }

    [Fact]
    public void Only_the_next_stop_is_on_and_using_it_switches_on_the_following_one()
    {
        using var host = Start(0, 0, out _);
        host.RunFrames(2);
        var order = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!.levels[0].GetComponent<StopOrder>()!;
        Assert.Equal(2, order.stops.Count);
        Assert.True(order.stops[0].ActiveSelf);
        Assert.False(order.stops[1].ActiveSelf);
        // Switching a stop off is the signal that it has been used. The test does this by hand,
        // without driving a bus there.
        order.stops[0].SetActive(false);
        host.RunFrames(2);
        Assert.Same(order.stops[1], order.Current);
        Assert.True(order.stops[1].ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_bus_settles_on_its_wheels_at_the_start(int bus)
    {
        using var host = Start(0, bus, out _);
        // Leaves time for the drop onto the suspension to die down before the height and tilt are
        // read.
        host.RunSeconds(3f);
        var root = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!.Player_Buses[bus].Transform;
        Assert.InRange(root.Position.Y, -0.3f, 0.3f);
        // A dot product of 0.98 corresponds to a tilt of about 11 degrees.
        Assert.True(Vector3.Dot(root.Up, Vectors.Up) > 0.98f, "the bus leans or has turned over");
    }

    // A damaged save (or the public setter) may hold a shift threshold of 0: every shift speed is then 0,
    // which once divided the clutch's slack to NaN and threw in the wheel step at the level's start.
    [Fact]
    public void A_saved_gear_shift_threshold_of_zero_starts_the_level_with_finite_drive_values()
    {
        string name;
        // This first scene is built only to learn the bus object's name, which prefixes its saved
        // keys, and is disposed before the real run.
        using (var first = Start(0, 1, out _))
            name = first.Context.ActiveScene!.FindFirst<GameManagerScript>()!.Player_Buses[1].Name;

        using var host = new HeadlessHost();
        var prefs = host.Context.Preferences;
        prefs.SetInt(ProgressKeys.SelectedBus, 1);
        // Must be stored before the scene loads, which is why this test sets up its own host and
        // does not call Start.
        prefs.SetFloat(name + VKD_Customization_1.GearShiftingThresholdKey, 0f);
        GameSetup.Register(host.Context);
        host.LoadScene(SceneNames.GamePlay);
        host.RunSeconds(1f);
        var car = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!.Player_Buses[1].GetComponent<VKD_CarControllerV3_1>()!;
        // Proves that the saved zero reached the car. Without this, the checks below could pass on
        // a default threshold.
        Assert.Equal(0f, car.gearShiftingThreshold);

        // Holds the gas on without any input device or autopilot, so the clutch and gearbox have
        // to work under load.
        car.permanentGas = true;
        host.RunSeconds(2f);
        var torque = car.RearLeftWheelCollider!.wheelCollider!.motorTorque;
        Assert.True(float.IsFinite(car.clutchInput) && float.IsFinite(car.engineRPM) && float.IsFinite(torque),
            $"clutch {car.clutchInput}, rpm {car.engineRPM}, torque {torque}");
        // Being finite is not enough, since a car that does not drive at all has a finite torque
        // of zero.
        Assert.True(torque > 0f, $"no drive torque ({torque})");
    }
}

/// <summary>Timed against the wall clock, so it runs alone.</summary>
[Collection(TimedCollection.Name)]
public class GamePlaySceneLoadTimeTests
{
    [Fact]
    public void Building_the_scene_a_second_time_reuses_the_world_and_is_quick()
    {
        double first;
        HashSet<Mesh> placed;
        // The meshes are collected while the first scene is alive, and the set outlasts its host
        // for the comparison.
        using (var host = GamePlaySceneTests.Start(0, 0, out first)) placed = CityMeshes(host);
        // A different level and bus, so what the two loads have in common is the city and not the
        // level's own content.
        using var again = GamePlaySceneTests.Start(10, 2, out double second);
        // Each mesh in the second city must already be in the first set, so a mesh built anew
        // would fail here.
        Assert.Subset(placed, CityMeshes(again));
        // The first load builds every mesh; later loads only place them. Generous for slow CI machines.
        Assert.True(second < 2500, $"second load took {second:0} ms (first {first:0} ms)");
    }

    /// <summary>
    /// As a set, a mesh placed many times counts once. Inactive objects are included so that hidden
    /// parts of the city are compared as well.
    /// </summary>
    private static HashSet<Mesh> CityMeshes(HeadlessHost host) =>
        host.Context.ActiveScene!.Find("City")!.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Select(f => f.sharedMesh!).ToHashSet();
}
