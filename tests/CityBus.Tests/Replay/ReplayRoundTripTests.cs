using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Game.Replay;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Tests.Replay;

/// <summary>An autopilot drive recorded headless and played back from its file gives the same result line and final pose.</summary>
public class ReplayRoundTripTests
{
    public enum Driver { Autopilot, Keys, Gamepad }

    // The autopilot writes the inputs after the controller's frame, the keys go through the controller's own
    // keyboard reading and shaping, the pad through its stick and triggers: each reaches the tape its own way.
    [Theory]
    [InlineData(Driver.Autopilot, 0, 0)]
    [InlineData(Driver.Autopilot, 10, 1)]
    [InlineData(Driver.Autopilot, 17, 0)] // backs into its bay: the autopilot's pedal engages reverse
    [InlineData(Driver.Keys, 0, 2)]
    [InlineData(Driver.Gamepad, 12, 0)]
    public void A_recorded_drive_plays_back_to_the_same_result_and_pose(Driver driver, int level, int bus)
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        var result = driver switch
        {
            Driver.Keys => AutopilotRun.RunWithKeys(host, level, bus, 400f),
            Driver.Gamepad => AutopilotRun.RunWithGamepad(host, level, bus, 400f),
            _ => AutopilotRun.Run(host, level, bus, 400f),
        };
        var recorded = ReplayRun.Recorded(host, result)!;
        Assert.True(result.Completed, result.Line);
        // A drive in the window keeps the line its recorder makes: it must be the line the headless drive prints.
        Assert.Equal(result.Line, host.Context.ActiveScene!.FindFirst<ReplayRecorder>()!.ResultLine());
        // Through the file, as a player's replay goes.
        var replay = ReplayFile.Decode(ReplayFile.Encode(recorded), "drive", out var error);
        Assert.True(replay != null, error);

        var played = ReplayRun.Play(host, replay!);

        Assert.True(played.Matches, played.Difference);
        Assert.Equal(result.Line, played.Result.Line);
        Assert.Equal(recorded.FinalPose, played.Pose);
    }

    [Fact]
    public void A_drive_that_goes_another_way_than_its_tape_says_so()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        var (_, recorded) = ReplayRun.RecordAutopilot(host, 0, 0, 400f);
        // The same tape on another bus: a drive that no longer follows its recording, as after a change of the simulation.
        recorded.Preferences[ProgressKeys.SelectedBus] = new PreferenceValue(PreferenceKind.Int, 1, 0, null);

        var played = ReplayRun.Play(host, recorded);

        Assert.False(played.Matches);
        Assert.NotNull(played.OutOfStep);
        Assert.StartsWith("The replay went out of step", played.Difference);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_set_up_changed_in_the_workshop_mid_drive_plays_back_only_when_the_tape_carries_it(bool carried)
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        host.Context.Preferences.SetInt(ProgressKeys.Level, 0);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, 0);
        GamePlayDirector.AutopilotRequested = true;
        host.LoadScene(SceneNames.GamePlay);
        host.FrameTime = AutopilotRun.DriveFrameTime;
        host.RunSeconds(20f);
        GamePlayDirector.AutopilotRequested = false;
        var manager = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!;
        var car = manager.Player_Buses[manager.Busno].GetComponent<VKD_CarControllerV3_1>()!;
        // What the workshop does between opening and closing: a little more engine and a firmer front.
        VKD_Customization_1.SetMaximumTorque(car, car.engineTorque * 1.1f);
        VKD_Customization_1.SetFrontSuspensionsSpringDamper(car, car.FrontLeftWheelCollider!.wheelCollider!.suspensionSpring.damper * 1.2f);
        if (carried) ReplayDrive.Recorder!.SetUpChanged();
        var result = AutopilotRun.Drive(host, 400f);
        Assert.True(result.Completed, result.Line);
        var recorded = ReplayRun.Recorded(host, result)!;

        var played = ReplayRun.Play(host, recorded);

        Assert.Equal(carried, played.OutOfStep == null);
        if (carried) Assert.Equal(recorded.FinalPose, played.Pose);
    }
}
