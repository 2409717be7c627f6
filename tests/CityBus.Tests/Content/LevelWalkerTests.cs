using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.People;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

/// <summary>
/// The walkers of every pick-up and drop-off level in the real driving scene: each stop's passengers and
/// riders must reach the end of their route before the stop switches them off, even when the bus rests as
/// far back in the zone as a stop allows (the longest walks).
/// </summary>
public class LevelWalkerTests
{
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        // Each bus in turn, so the three door positions and floor heights are all walked.
        for (int level = 0; level <= ProgressKeys.LastPickDropLevel; level++) data.Add(level, level % ProgressKeys.BusCount);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_walker_a_stop_starts_is_at_its_last_waypoint_before_the_stop_hides_it(int level, int bus)
    {
        using var host = new HeadlessHost();
        host.Context.Preferences.SetInt(ProgressKeys.Level, level);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, bus);
        GameSetup.Register(host.Context);
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(2);
        var manager = host.ActiveScene!.FindFirst<GameManagerScript>()!;
        var order = manager.levels[level].GetComponent<StopOrder>()!;
        var sensor = manager.Player_Buses[bus].GetComponentInChildren<PlayerScript>()!;
        var late = new List<string>();

        foreach (var zone in order.stops.Where(z => z.Tag != TriggerTags.Parking).ToList())
        {
            Assert.True(host.RunUntil(() => order.Current == zone, 30f), $"{zone.Tag} never came on");
            var stop = BoardingSequences.Find(zone.Tag)!;
            RestAtTheBackOf(zone, manager.rb[bus], BusDesign.All[bus]);
            Assert.True(host.RunUntil(() => sensor.HoldsBus, 3f), $"{zone.Tag} did not take the bus");
            double started = host.Context.Time.timeExact;
            var walkers = stop.Walk.SelectMany(list => list(sensor)).Where(w => w.ActiveInHierarchy)
                .Select(w => w.GetComponent<WayPointScript>()!).ToList();
            Assert.NotEmpty(walkers);
            // They may hurry off a full bus, but walk: nobody runs.
            Assert.All(walkers, w => Assert.InRange(w.speed, PassengerFactory.WalkSpeed, MostHurried));

            while (host.Context.Time.timeExact - started < BoardingSequences.DoorDelay + stop.T - 0.05) host.RunFrame();
            foreach (var w in walkers)
            {
                var route = bus switch { 0 => w.MoveToW, 1 => w.MoveToW1, _ => w.MoveToW2 };
                if (w.MoveTowords || Vector3.Distance(w.Transform.Position, route[^1].Position) > w.Distance)
                    late.Add($"{zone.Tag}: {w.Name} at waypoint {w.count + 1} of {route.Count}, {Vector3.Distance(w.Transform.Position, route[^1].Position):0.0} m short");
            }
            Assert.True(host.RunUntil(() => !sensor.HoldsBus || manager.iscomplete, stop.T + stop.S + 1f));
        }
        Assert.True(late.Count == 0, string.Join(Environment.NewLine, late));
    }

    /// <summary>A brisk walk, m/s.</summary>
    private const float MostHurried = 2.5f;

    // Lined up with the stop, centred on its mark, the door just inside the zone's back edge.
    private static void RestAtTheBackOf(SceneObject zone, RigidBody body, BusDesign design)
    {
        var t = zone.Transform;
        var door = t.Position - t.Forward * (LevelBuilder.StopTriggerBack - 0.1f);
        body.rotation = t.Rotation;
        body.position = door - t.Forward * design.FrontDoor.Z;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }
}
