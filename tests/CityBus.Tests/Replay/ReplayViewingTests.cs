/*
 * Records autopilot drives and watches them through ReplayViewing in the same host, at a different
 * frame time from the tape's own pacing. RecordLevelZero makes the tape and Watch starts it at a
 * chosen speed; the tests then pause, seek, change cameras or press keys while the host runs
 * frames. Where a drive is watched to its end, the final pose must equal the recorded one and
 * OutOfStep must stay null. Stop ends a viewing, and the preferences and the loop's pacer are
 * checked after it.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Game.Replay;

namespace CityBus.Tests.Replay;

/// <summary>
/// A replay watched as in the window (frames paced from the tape, at other speeds, paused, seeking back and ahead)
/// still ends exactly where the recorded drive did, and the player's preferences come back untouched.
/// </summary>
public class ReplayViewingTests
{
    // The autopilot's drive of level 0 with bus 0, recorded in this host.
    private static CityBus.Game.Game.Replay.Replay RecordLevelZero(HeadlessHost host)
    {
        GameSetup.Register(host.Context);
        var (result, replay) = ReplayRun.RecordAutopilot(host, 0, 0, 400f);
        Assert.True(result.Completed, result.Line);
        return replay;
    }

    // Watched in frames of 1/60 s, sped up from 1x the given number of steps.
    private static ReplayViewing Watch(HeadlessHost host, CityBus.Game.Game.Replay.Replay replay, int faster)
    {
        // The frame time is set after the recording, so it paces the viewing and not the drive
        // that made the tape. With loadNow the scene is there on return, and callers search it at
        // once.
        host.FrameTime = 1f / 60f;
        var viewing = ReplayViewing.Start(host.Context, replay, loadNow: true);
        for (int i = 0; i < faster; i++) viewing.Faster();
        return viewing;
    }

    [Fact]
    public void Watching_at_other_speeds_with_pauses_and_seeks_ends_on_the_recorded_pose()
    {
        using var host = new HeadlessHost();
        var replay = RecordLevelZero(host);
        // Set after the recording, so this value is not part of the replay and must survive the
        // replay's own preferences being in force.
        host.Context.Preferences.SetInt("citybus.mine", 7);
        int coins = ProgressKeys.ReadCoins();

        var viewing = Watch(host, replay, faster: 2); // 4x
        host.RunSeconds(5f);
        // 5 s at 4x make 20 s of drive; the range leaves room for a slower start.
        Assert.InRange(viewing.Position, 15f, 21f);
        viewing.Paused = true;
        float held = viewing.Position;
        host.RunSeconds(1f);
        Assert.Equal(held, viewing.Position);
        viewing.Paused = false;
        // 6 s lies behind the present position. A drive cannot be run backwards, so it is played
        // again from the start up to the target, and SeekTarget stays set until that is reached.
        viewing.SeekTo(6.0);
        host.RunFrames(3);
        Assert.True(viewing.SeekTarget != null || viewing.Position < held, "a seek back plays the drive again from its start");
        Assert.True(host.RunUntil(() => viewing.SeekTarget == null, 30f));
        Assert.InRange(viewing.Position, 6f, 6.2f);
        viewing.Slower();
        viewing.Slower();
        viewing.Slower(); // 0.5x
        host.RunSeconds(1f);
        // Three steps down go from 4x through 2x and 1x to 0.5x, so 1 s adds about 0.5 s to the
        // 6.0 to 6.2 s where the seek ended.
        Assert.InRange(viewing.Position, 6.3f, 6.8f);
        viewing.SeekTo(replay.Seconds);
        Assert.True(host.RunUntil(() => viewing.Player is { Finished: true }, 60f));

        // Pauses, seeks and speeds may change when steps run but not what they compute, so the
        // pose is compared exactly.
        Assert.Null(viewing.Player!.OutOfStep);
        Assert.Equal(replay.FinalPose, ReplayRun.FinalPose(host));
        // Stop comes before these checks because it gives the player's preferences back and takes
        // the pacer off the loop.
        viewing.Stop();
        Assert.Equal(7, host.Context.Preferences.GetInt("citybus.mine"));
        Assert.Equal(coins, ProgressKeys.ReadCoins());
        Assert.Null(host.Context.Loop.Pacer);
    }

    [Fact]
    public void At_a_stop_the_viewers_own_cameras_are_seen_and_the_chase_camera_gives_the_stop_its_cut()
    {
        using var host = new HeadlessHost();
        var replay = RecordLevelZero(host);
        var viewing = Watch(host, replay, faster: 2);
        // Both lookups include inactive objects, because a stop switches one camera's object on
        // and the other's off.
        var side = host.Context.ActiveScene!.FindFirst<SideCamera>(includeInactive: true)!.SceneObject;
        var driving = host.Context.ActiveScene!.FindFirst<DrivingCamera>(includeInactive: true)!.SceneObject;
        Assert.True(host.RunUntil(() => side.ActiveSelf, 60f), "the bus never stood at a stop");
        host.RunFrames(2);
        Assert.False(driving.ActiveSelf);
        foreach (var camera in new[] { ReplayCamera.FreeFly, ReplayCamera.Cinematic })
        {
            viewing.Camera = camera;
            host.RunFrames(2);
            // These two cameras film through the driving camera's object, so it must be active
            // again even though the bus still stands at its stop, and the side camera must not
            // draw as well.
            Assert.True(driving.ActiveSelf, $"the {camera} camera is not shown at the stop");
            Assert.False(side.GetComponent<Camera>()!.Enabled);
        }
        // Choosing the chase view again during the same stop must bring back the side camera's
        // cut.
        viewing.Camera = ReplayCamera.Chase;
        host.RunFrames(2);
        Assert.False(driving.ActiveSelf);
        Assert.True(side.GetComponent<Camera>()!.Enabled);
        viewing.Stop();
    }

    [Fact]
    public void The_free_camera_flies_with_held_keys_while_the_drive_plays_and_stays_where_it_was_flown()
    {
        using var host = new HeadlessHost();
        var replay = RecordLevelZero(host);
        var viewing = Watch(host, replay, faster: 1);
        host.RunSeconds(2f);
        viewing.Camera = ReplayCamera.FreeFly;
        host.RunFrames(2);
        var view = host.Context.ActiveScene!.FindFirst<DrivingCamera>()!.Transform;
        var bus = host.Context.ActiveScene!.FindFirst<ReplayViewer>()!.bus!;

        // The directions are read once, before the first move, and each flight is measured along
        // its own. S is W reversed, and E rises along the world's Y whatever way the view looks.
        foreach (var (key, along, seconds) in new[] { (KeyCode.W, view.Forward, 1f), (KeyCode.S, -view.Forward, 0.5f), (KeyCode.E, Vector3.UnitY, 0.5f) })
        {
            var from = view.Position;
            host.Input.SetKey(key, true);
            host.RunSeconds(seconds);
            host.Input.SetKey(key, false);
            // One more frame lets the release take effect before the distance is measured and the
            // next key goes down.
            host.RunFrame();
            float flown = Vector3.Dot(view.Position - from, along);
            Assert.InRange(flown, ReplayFreeCamera.Speed * seconds * 0.9f, ReplayFreeCamera.Speed * seconds * 1.1f);
        }

        // With the keys let go it stays put while the drive goes on under it: the chase view does not take it back.
        var still = view.Position;
        var busFrom = bus.Position;
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(busFrom, bus.Position) > 3f, "the bus did not move while the camera was watched");
        Assert.True(Vector3.Distance(still, view.Position) < 1e-3f, $"the free camera moved from {still} to {view.Position} with no key held");

        // Down with Q until well past the land: it stops over the road.
        host.Input.SetKey(KeyCode.Q, true);
        host.RunSeconds(2f);
        host.Input.SetKey(KeyCode.Q, false);
        host.RunFrame();
        // The land's height varies, so the ground is taken directly under the camera, and the
        // clearance must match the lower limit to within 1 cm.
        float ground = TerrainShape.SurfaceHeight(view.Position.X, view.Position.Z);
        Assert.InRange(view.Position.Y - ground, ReplayFreeCamera.LowestOverGround - 0.01f, ReplayFreeCamera.LowestOverGround + 0.01f);
        viewing.Stop();
    }

    [Fact]
    public void Watch_replay_on_the_end_panel_watches_the_drive_just_ended_to_its_end()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        var result = AutopilotRun.Run(host, 10, 0, 400f);
        Assert.True(result.Completed, result.Line);
        // Read before the click, while the host still holds the drive just ended; the replay takes
        // its place.
        string pose = ReplayRun.FinalPose(host);
        var panel = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!.complete_Panel!;
        // Single fails both when the button is missing and when the panel has been given two of
        // them.
        var watch = panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == ReplayButtons.WatchButtonName);

        watch.onClick.Invoke();
        host.FrameTime = 1f / 30f;
        host.RunFrame();
        // Looked up one frame after the click, so that the button's request has been carried out.
        var viewing = ReplayViewing.Current!;
        viewing.Faster();
        viewing.Faster();
        Assert.True(host.RunUntil(() => viewing.Player is { Finished: true }, 60f));

        Assert.Null(viewing.Player!.OutOfStep);
        Assert.Equal(pose, ReplayRun.FinalPose(host));
        Assert.Equal(result.Line, viewing.Replay.ResultLine);
    }
}
