/*
 * Checks what happens when the bus reaches a tagged volume: passenger stops, spoken prompts, the
 * parking bay and volumes that must be ignored. StopSequenceTests reports the contact by hand
 * through StopRig.Enter and looks at the scene shortly before and after each moment of the
 * timeline. StopTriggerPhysicsTests lets the physics step find the contact, to check when a moving
 * bus counts as stopped. A stop that begins uses up its zone by deactivating it, so an active zone
 * afterwards means that nothing started.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Game;

namespace CityBus.Tests.Game;

public class StopSequenceTests
{
    // A little either side of each moment of a timeline (a few frames at 60 per second).
    private const double Margin = 0.05;

    /// <summary>
    /// Times add up from the contact. For Pick_One the door opens after DoorDelay, the walkers are
    /// swapped for riders 12 seconds later, and the bus is released 5 seconds after that, at
    /// DoorDelay + 17. The bus number varies between rows so that each of the three doors gets its
    /// turn.
    /// </summary>
    [Theory]
    // tag, kind, walk lists, T, show lists, S, bus in use; the hide list is the walk list at every stop
    [InlineData("Pick_One", "pick", "level_1_Pessangers", 12, "level_1_Bus_Pessangers", 5, 0)]
    [InlineData("Drop_One", "last", "level_1_Bus_Pessangers", 8, "", 3, 1)]
    [InlineData("Pick_Two", "pick", "level_2_Pessangers", 13, "level_2_Bus_Pessangers", 5, 2)]
    [InlineData("Drop_Two", "last", "level_2_Bus_Pessangers", 8, "", 3, 0)]
    [InlineData("Pick_Three", "pick", "level_3_Pessangers", 12, "level_3_Bus_Pessangers", 5, 1)]
    [InlineData("Pick_ThreeA", "pick", "level_3A_Pessangers", 10, "level_3A_Bus_Pessangers", 6.5, 2)]
    [InlineData("Drop_Three", "middle", "level_3_Bus_Pessangers", 10, "level_3A_Bus_Pessangers", 7, 0)]
    [InlineData("Drop_ThreeA", "last", "level_3A_Bus_Pessangers", 10, "", 3, 1)]
    [InlineData("Pick_Four", "pick", "level_4_Pessangers", 12, "level_4_Bus_Pessangers", 7, 2)]
    [InlineData("Drop_Four", "middle", "level_4A_Bus_Pessangers", 12, "level_4_Bus_Pessangers", 7, 0)]
    [InlineData("Drop_FourA", "last", "level_4_Bus_Pessangers", 10, "", 3, 1)]
    [InlineData("Pick_Five", "pick", "level_5_Pessangers", 12, "level_5_Bus_Pessangers", 7, 2)]
    [InlineData("Pick_FiveA", "pick", "level_5A_Pessangers", 12, "level_5A_Bus_Pessangers", 7, 0)]
    [InlineData("Drop_Five", "last", "level_5_Bus_Pessangers level_5A_Bus_Pessangers", 8, "", 3, 1)]
    [InlineData("Pick_Six", "pick", "level_6_Pessangers", 12, "level_6_Bus_Pessangers", 7, 2)]
    [InlineData("Drop_Six", "last", "level_6_Bus_Pessangers", 8, "", 3, 0)]
    [InlineData("Pick_Seven", "pick", "level_7_Pessangers", 12, "level_7_Bus_Pessangers", 7, 1)]
    [InlineData("Pick_SevenA", "pick", "level_7A_Pessangers", 12, "level_7A_Bus_Pessangers", 7, 2)]
    [InlineData("Pick_SevenB", "pick without riders", "level_7B_Pessangers", 12, "", 7, 0)]
    [InlineData("Drop_Seven", "last", "level_7A_Bus_Pessangers", 10, "", 3, 1)]
    [InlineData("Pick_Eight", "pick", "level_8_Pessangers", 10, "level_8_Bus_Pessangers", 7, 2)]
    [InlineData("Drop_Eight", "middle", "level_8_Bus_Pessangers", 10, "level_8A_Bus_Pessangers", 7, 0)]
    [InlineData("Drop_EightA", "last", "level_8A_Bus_Pessangers", 8, "", 3, 1)]
    [InlineData("Pick_Nine", "pick", "level_9_Pessangers", 10, "level_9_Bus_Pessangers", 7, 2)]
    [InlineData("Pick_NineA", "pick", "level_9A_Pessangers", 10, "level_9A_Bus_Pessangers", 7, 0)]
    [InlineData("Drop_Nine", "middle", "level_9_Bus_Pessangers", 10, "level_9_Bus_Pessangers", 7, 1)]
    [InlineData("Drop_NineA", "last", "level_9A_Bus_Pessangers", 8, "", 3, 2)]
    [InlineData("Pick_Ten", "pick", "level_10_Pessangers", 10, "level_10_Bus_Pessangers", 7, 0)]
    [InlineData("Drop_Ten", "last", "level_10_Bus_Pessangers", 8, "", 7, 1)]
    public void Every_stop_opens_the_door_moves_its_walkers_and_releases_the_bus_on_time(
        string tag, string kind, string walk, double t, string show, double s, int bus)
    {
        using var rig = new StopRig(bus);
        // Drop_Five names two lists separated by a space, and both walk at once.
        var walkLists = walk.Split(' ');
        // Without RemoveEmptyEntries an empty column would give one list with an empty name
        // instead of no lists.
        var showLists = show.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool last = kind == "last";
        // Walkers waiting at the stop or riding in the bus are in the scene; the rest are still to appear.
        foreach (var name in StopRig.ListNames)
            foreach (var w in rig.List(name)) w.SetActive(walkLists.Contains(name));
        // Remembered per walker, so that later checks can tell who has moved.
        var startPositions = StopRig.ListNames.SelectMany(rig.List).ToDictionary(w => w, w => w.Transform.Position);

        var zone = rig.Zone(tag);
        rig.Enter(zone);
        // Switched off at the contact itself, so the same stop cannot begin a second time.
        Assert.False(zone.SceneObject.ActiveSelf);
        Assert.True(rig.Frozen);
        // The last drop of a level leaves the controls showing; other stops hide them for the
        // duration.
        Assert.Equal(last, rig.Player.Control_Buttons!.ActiveSelf);
        Assert.Same(rig.PromptClips[6], rig.Prompts.clip);

        // Just before the delay ends nothing may have happened yet: the door is shut and nobody
        // has moved.
        rig.RunUntilSinceStop(BoardingSequences.DoorDelay - Margin);
        Assert.False(rig.DoorOpen);
        Assert.All(startPositions, p => Assert.Equal(p.Value, p.Key.Transform.Position));

        rig.RunUntilSinceStop(BoardingSequences.DoorDelay + Margin);
        Assert.True(rig.DoorOpen);
        // Only the bus in use opens its door; the other two stay shut.
        for (int b = 0; b < 3; b++) Assert.Equal(b == bus, rig.Door(b).GetBool(PlayerScript.DoorOpen));
        foreach (var name in StopRig.ListNames)
            foreach (var w in rig.List(name))
            {
                bool walking = walkLists.Contains(name);
                Assert.Equal(walking, w.GetComponent<WayPointScript>()!.MoveTowords);
                // After a few frames a walker has gone only a little way, so any change of
                // position counts as walking.
                Assert.Equal(walking, w.Transform.Position != startPositions[w]);
            }

        double riders = BoardingSequences.DoorDelay + t;
        rig.RunUntilSinceStop(riders - Margin);
        Assert.True(rig.DoorOpen);
        Assert.False(rig.Manager.iscomplete);
        // Drop_Nine walks and shows the same list, whose members are already visible, so lists in
        // both columns are left out here.
        Assert.All(showLists.Where(n => !walkLists.Contains(n)).SelectMany(rig.List), w => Assert.False(w.ActiveSelf));

        rig.RunUntilSinceStop(riders + Margin);
        // The last drop completes the level at this moment, while the bus is still held, and not
        // at the release.
        Assert.Equal(last, rig.Manager.iscomplete);
        Assert.Equal(last, rig.Manager.complete_Panel!.ActiveSelf);
        // The door shuts when the riders appear. It stays open at a last drop and at the pick that
        // shows no riders.
        Assert.Equal(last || kind == "pick without riders", rig.DoorOpen);
        // Pick_Four gives the controls back here, ahead of the release of the bus.
        Assert.Equal(last || tag == "Pick_Four", rig.Player.Control_Buttons.ActiveSelf);
        Assert.True(rig.Body.isKinematic);
        foreach (var name in StopRig.ListNames)
        {
            // Hiding wins over showing. Drop_Nine has the same list in both columns, and its
            // walkers end up hidden.
            bool expected = walkLists.Contains(name) ? false : showLists.Contains(name);
            Assert.All(rig.List(name), w => Assert.Equal(expected, w.ActiveSelf));
        }

        rig.RunUntilSinceStop(riders + s - Margin);
        Assert.True(rig.Frozen);
        rig.RunUntilSinceStop(riders + s + Margin);
        Assert.True(rig.Released);
        // The release frees the bus and cameras but leaves the door as it was.
        Assert.Equal(last || kind == "pick without riders", rig.DoorOpen);
    }

    [Fact]
    public void Three_riders_schedule_three_releases_that_act_as_one()
    {
        using var rig = new StopRig(walkersPerList: 3);
        rig.Enter(rig.Zone("Pick_One"));
        rig.RunUntilSinceStop(BoardingSequences.DoorDelay + 12 + Margin);
        Assert.True(rig.Player.IsScheduled(nameof(PlayerScript.SideCameOnOff)));
        rig.RunUntilSinceStop(BoardingSequences.DoorDelay + 12 + 5 + Margin);
        Assert.True(rig.Released);
        // Nothing is left waiting after the release, so no later call can switch the cameras
        // again.
        Assert.False(rig.Player.IsScheduled(nameof(PlayerScript.SideCameOnOff)));
        Assert.False(rig.DoorOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_and_resume_during_a_stop_leave_the_bus_to_the_stop(bool pausedThroughTheRelease)
    {
        using var rig = new StopRig();
        rig.Enter(rig.Zone("Pick_One"));
        // DoorDelay, then 12 seconds until the riders appear and 5 until the release, as in the
        // Pick_One row.
        double release = BoardingSequences.DoorDelay + 12 + 5;
        rig.RunUntilSinceStop(3);
        rig.Manager.GamePlay_Fun("Pause");
        if (pausedThroughTheRelease)
        {
            // Game time keeps running during the pause, otherwise this wait would not end. The
            // stop's own timeline therefore finishes while the bus is paused.
            rig.RunUntilSinceStop(release + Margin);
            // The stop has let go, but the pause still holds the bus.
            Assert.True(rig.Body.isKinematic);
            rig.Manager.GamePlay_Fun("Resume");
            // With the stop already over, Resume frees the bus at once.
            Assert.True(rig.Released);
            return;
        }
        rig.Manager.GamePlay_Fun("Resume");
        // Resume gives back only what the pause took; the stop still holds the bus until its own
        // release.
        Assert.True(rig.Frozen);
        rig.RunUntilSinceStop(release - Margin);
        Assert.True(rig.Frozen);
        rig.RunUntilSinceStop(release + Margin);
        Assert.True(rig.Released);
    }

    [Fact]
    public void A_bus_held_by_a_failure_stays_held_after_pause_and_resume()
    {
        using var rig = new StopRig();
        // Stands in for a failure that froze the bus before the pause began.
        rig.Body.isKinematic = true;
        rig.Manager.GamePlay_Fun("Pause");
        // A second Pause finds the bus already held. It must not make Resume believe that the
        // pause was what held it.
        rig.Manager.GamePlay_Fun("Pause");
        rig.Manager.GamePlay_Fun("Resume");
        Assert.True(rig.Body.isKinematic);
    }

    [Fact]
    public void Riders_missing_from_the_scene_do_not_hold_the_bus_for_ever()
    {
        using var rig = new StopRig(walkersPerList: 1);
        // Emptied after the rig is built, so there is no rider to show when the 12 seconds are up.
        // The door must still shut and the release must still come on time.
        rig.List("level_1_Bus_Pessangers").Clear();
        rig.Enter(rig.Zone("Pick_One"));
        rig.RunUntilSinceStop(BoardingSequences.DoorDelay + 12 + Margin);
        Assert.False(rig.DoorOpen);
        rig.RunUntilSinceStop(BoardingSequences.DoorDelay + 12 + 5 + Margin);
        Assert.True(rig.Released);
    }

    /// <summary>
    /// The limit includes 4 degrees and works to either side, while 5 is refused. Facing the wrong
    /// way is refused too, as Drop_Three shows at 180. Drop_Six takes the bus at any heading tried
    /// here, even 95.
    /// </summary>
    [Theory]
    // tag, zone yaw relative to the bus, starts
    [InlineData("Pick_One", 4, true)]
    [InlineData("Pick_One", -4, true)]
    [InlineData("Pick_One", 5, false)]
    [InlineData("Drop_Three", 180, false)]
    [InlineData("Drop_Six", 180, true)]
    [InlineData("Drop_Six", 95, true)]
    public void A_stop_takes_the_bus_only_lined_up_within_4_degrees_except_Drop_Six(string tag, float yaw, bool starts)
    {
        using var rig = new StopRig();
        var zone = rig.Zone(tag, yaw);
        rig.Enter(zone);
        Assert.Equal(starts, rig.Frozen);
        Assert.Equal(!starts, zone.SceneObject.ActiveSelf);
        Assert.Equal(starts, rig.Prompts.clip != null);
        if (starts) return;

        // Still armed: the bus comes back better aligned.
        Assert.True(rig.Released);
        rig.Host.RunFrames(10);
        // Turns the zone instead of the bus, which changes the angle between them just as well.
        zone.Transform.Rotation = Rotation.Identity;
        rig.Enter(zone);
        Assert.True(rig.Frozen);
        Assert.False(zone.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The limit is wider than for a stop and includes its edge: 29 and 30 are heard, 31 is not.
    /// The sign makes no difference, and a prompt that was not spoken keeps its zone.
    /// </summary>
    [Theory]
    // tag, zone yaw, prompt clip heard (-1: none)
    [InlineData("Turn_Left", 29, 0)]
    [InlineData("Turn_Left", 31, -1)]
    [InlineData("Turn_Right", -29, 1)]
    [InlineData("Continue_Straight", 0, 2)]
    [InlineData("Exit_Left", 10, 3)]
    [InlineData("Exit_Right", 180, -1)]
    [InlineData("Exit_Right", 20, 4)]
    [InlineData("Perfect_Park", 30, 5)]
    public void A_prompt_point_speaks_within_30_degrees_once_and_leaves_the_bus_driving(string tag, float yaw, int clip)
    {
        using var rig = new StopRig();
        var zone = rig.Zone(tag, yaw);
        rig.Enter(zone);
        Assert.Same(clip < 0 ? null : rig.PromptClips[clip], rig.Prompts.clip);
        Assert.Equal(clip < 0, zone.SceneObject.ActiveSelf);
        // Holds in either case, as a prompt never takes the bus away from the player.
        Assert.True(rig.Released);
    }

    [Fact]
    public void A_stop_reached_during_a_turn_prompt_cuts_it_off_with_the_gate_prompt()
    {
        using var rig = new StopRig();
        rig.Enter(rig.Zone("Turn_Right"));
        // Long enough for the turn prompt to be under way when the stop replaces its clip.
        rig.Host.RunSeconds(0.3f);
        rig.Enter(rig.Zone("Pick_Two"));
        Assert.Same(rig.PromptClips[6], rig.Prompts.clip);
        Assert.True(rig.Prompts.isPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(140)]
    public void The_parking_bay_completes_the_level_2_seconds_after_the_bus_stops_at_any_heading(float yaw)
    {
        using var rig = new StopRig(level: 14);
        var zone = rig.Zone(TriggerTags.Parking, yaw);
        rig.Enter(zone);
        // Parking holds the bus but keeps the driving camera and plays no prompt, so neither
        // Frozen nor Released would describe it.
        Assert.True(rig.Body.isKinematic);
        Assert.False(zone.SceneObject.ActiveSelf);
        Assert.True(rig.Player.vkd_Camera!.ActiveSelf);
        Assert.False(rig.Player.sideview_Camera!.ActiveSelf);
        Assert.Null(rig.Prompts.clip);

        rig.RunUntilSinceStop(BoardingSequences.ParkingDelay - Margin);
        Assert.False(rig.Manager.iscomplete);
        rig.RunUntilSinceStop(BoardingSequences.ParkingDelay + Margin);
        Assert.True(rig.Manager.iscomplete);
        Assert.True(rig.Manager.complete_Panel!.ActiveSelf);
    }

    /// <summary>
    /// The last row differs from a real stop only in its capitals, so tags are compared
    /// case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("Fail")]
    [InlineData("Untagged")]
    [InlineData("pick_one")]
    public void Other_volumes_are_left_alone(string tag)
    {
        using var rig = new StopRig();
        var zone = rig.Zone(tag);
        rig.Enter(zone);
        Assert.True(zone.SceneObject.ActiveSelf);
        Assert.True(rig.Released);
        Assert.Null(rig.Prompts.clip);
    }
}

/// <summary>
/// Contacts come from the physics step here, not from Enter, so StoppedAt is not set and the tests
/// wait by frames, seconds or position instead of RunUntilSinceStop.
/// </summary>
public class StopTriggerPhysicsTests
{
    private static BoxCollider ZoneFor(StopRig rig, string tag, float yaw)
    {
        var zone = rig.Zone(tag, yaw);
        // As long as a level's stop trigger, so the bus can come to rest in it.
        zone.size = new Vector3(4, 4, 3.5f);
        return zone;
    }

    /// <summary>Coasts the bus into the zone at <paramref name="kmh"/>; true once its trigger is inside.</summary>
    private static bool CoastIn(StopRig rig, Collider zone, float kmh)
    {
        // Dividing by 3.6 turns km/h into metres per second: 30 km/h is about 8.33.
        rig.Body.velocity = new Vector3(0, 0, kmh / 3.6f);
        // Ends when the bus is inside, or past z 60 and so well beyond the zone at 40. The result
        // is therefore checked again below.
        rig.Host.RunUntil(() => rig.Player.ZoneInside == zone.SceneObject || rig.Body.Transform.Position.Z > 60, 20f);
        return rig.Player.ZoneInside == zone.SceneObject;
    }

    [Theory]
    [InlineData("Pick_One", 0f)]
    [InlineData("Drop_Six", 180f)]
    [InlineData("Parking", 0f)]
    public void A_bus_driving_through_at_30_kmh_is_neither_stopped_nor_frozen(string tag, float yaw)
    {
        using var rig = new StopRig();
        var zone = ZoneFor(rig, tag, yaw);
        Assert.True(CoastIn(rig, zone, 30f));
        Assert.False(rig.Body.isKinematic);
        rig.Host.RunUntil(() => rig.Body.Transform.Position.Z > 60, 8f);

        Assert.False(rig.Body.isKinematic);
        Assert.True(zone.SceneObject.ActiveSelf);
        // Once the bus has left, the zone is forgotten, so stopping further on cannot start it.
        Assert.Null(rig.Player.ZoneInside);
        // The speed is unchanged to three decimals, so passing through did not brake the bus even
        // briefly.
        Assert.Equal(30f / 3.6f, rig.Body.velocity.Z, 3);
        Assert.Null(rig.Prompts.clip);
    }

    /// <summary>
    /// Rolling at 2.5 km/h counts as resting and 4 does not. Speed and heading must both fit: 6
    /// degrees off is refused even at a standstill, while Parking accepts 140.
    /// </summary>
    [Theory]
    // tag, zone yaw, speed the bus is left rolling at inside (km/h), starts
    [InlineData("Pick_One", 0f, 0f, true)]
    [InlineData("Pick_One", -3.5f, 2.5f, true)]
    [InlineData("Pick_One", 0f, 4f, false)]
    [InlineData("Pick_One", 6f, 0f, false)]
    [InlineData("Drop_Three", 180f, 0f, false)]
    [InlineData("Drop_Six", 180f, 0f, true)]
    [InlineData("Parking", 140f, 0f, true)]
    public void A_stop_starts_once_the_bus_rests_inside_lined_up(string tag, float yaw, float restKmh, bool starts)
    {
        using var rig = new StopRig();
        var zone = ZoneFor(rig, tag, yaw);
        Assert.True(CoastIn(rig, zone, 10f));
        // Set once the bus is already inside, so the stop has to notice the change of speed
        // without a new contact.
        rig.Body.velocity = new Vector3(0, 0, restKmh / 3.6f);
        rig.Host.RunFrames(3);

        Assert.Equal(starts, rig.Body.isKinematic);
        Assert.Equal(!starts, zone.SceneObject.ActiveSelf);
        if (starts)
        {
            bool stop = tag != "Parking";
            // A parking bay holds the bus too, but without the side camera or a prompt, so it does
            // not count as Frozen.
            Assert.Equal(stop, rig.Frozen);
            Assert.Equal(stop, rig.Prompts.clip != null);
            return;
        }

        // Still armed while inside: slowing down or straightening up then starts it.
        rig.Body.velocity = Vector3.Zero;
        // Lines the bus up with the zone. At yaw 6 it turns to 5, one degree off and within the
        // limit of 4; for Drop_Three it turns right round to 180.
        rig.Body.Transform.Rotation = Rotation.Euler(0, tag == "Drop_Three" ? yaw : yaw - 1f, 0);
        rig.Host.RunFrames(3);
        Assert.True(rig.Frozen);
        Assert.False(zone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bus_held_by_the_pause_inside_a_stop_starts_it_only_after_resuming()
    {
        using var rig = new StopRig();
        var zone = ZoneFor(rig, "Pick_One", 0f);
        Assert.True(CoastIn(rig, zone, 10f));
        rig.Manager.GamePlay_Fun("Pause");
        rig.Body.velocity = Vector3.Zero;
        rig.Host.RunFrames(10);
        // A bus held by the pause stands still inside the zone, yet that does not count as
        // stopping there.
        Assert.True(zone.SceneObject.ActiveSelf);

        rig.Manager.GamePlay_Fun("Resume");
        rig.Host.RunFrames(3);
        Assert.True(rig.Frozen);
        Assert.False(zone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bus_stopped_inside_stays_where_it_stopped_through_the_sequence()
    {
        using var rig = new StopRig();
        // Two degrees off is within the limit, so the stop begins without the bus being squared up
        // first.
        var zone = ZoneFor(rig, "Pick_One", 2f);
        Assert.True(CoastIn(rig, zone, 10f));
        rig.Body.velocity = Vector3.Zero;
        rig.Host.RunFrames(2);
        Assert.True(rig.Frozen);
        float stoppedAt = rig.Body.Transform.Position.Z;
        Assert.Equal(0f, rig.DoorLeafOffset);
        // Covers the door delay and the slide of the leaf, so the whole opening happens while the
        // position is watched.
        rig.Host.RunSeconds(5f);
        Assert.Equal(stoppedAt, rig.Body.Transform.Position.Z, 3);
        Assert.True(rig.DoorOpen);
        // 1.2 is the slide offset that StopRig gives the door clip.
        Assert.Equal(1.2f, rig.DoorLeafOffset, 3); // the door has slid fully open
    }
}
