/*
 * Has the autopilot drive level 0 twice, once undisturbed and once with Stabs overriding the
 * pedals, and compares the ratings. Drive builds a new host for each run and returns both the
 * autopilot's result and the rating from the bus's DriveRecorder, so the test can also check that
 * the stars in the result line are the recorder's.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Content;

public class DriveRatingTests
{
    /// <summary>Stamps on the brake for a moment every couple of seconds over whatever the autopilot asks, as a nervous driver does.</summary>
    private sealed class Stabs : Behaviour
    {
        public VKD_CarControllerV3_1? car;
        protected override void OnFrame()
        {
            // Below 12 the pedals stay with the autopilot, so the bus can still pull away and come
            // to rest at its stops.
            if (car == null || car.speed < 12f) return;
            // Each 2.2 s cycle brakes fully for 0.35 s, gives full gas until 0.9 s and leaves the
            // rest to the autopilot. At 5.0 s the phase is 5.0 - 4.4 = 0.6, so it is gas.
            float phase = Time.time % 2.2f;
            if (phase < 0.35f) { car.brakeInput = 1f; car.gasInput = 0f; }
            else if (phase < 0.9f) { car.brakeInput = 0f; car.gasInput = 1f; }
        }
    }

    private static (AutopilotResult Result, DriveResult Rating) Drive(bool jerky)
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        host.Context.Preferences.SetInt(ProgressKeys.Level, 0);
        // Raised before the scene loads, and lowered in the finally block so that a drive that
        // throws does not leave it on for later tests.
        GamePlayDirector.AutopilotRequested = true;
        try
        {
            host.LoadScene(SceneNames.GamePlay);
            // The bus is looked up only after this first frame has run.
            host.RunFrame();
            var bus = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!.Bus!;
            if (jerky) bus.AddComponent<Stabs>().car = bus.GetComponent<VKD_CarControllerV3_1>();
            var result = AutopilotRun.Drive(host, 400f);
            return (result, bus.GetComponent<DriveRecorder>()!.Result!);
        }
        finally { GamePlayDirector.AutopilotRequested = false; }
    }

    private static string Lines(DriveResult r) => string.Join("; ", r.Factors.Select(f => $"{f.Name} {f.Score:0.00} ({f.Detail})"));

    [Fact]
    public void A_smooth_drive_rates_higher_than_a_jerky_one_of_the_same_route()
    {
        var smooth = Drive(jerky: false);
        var jerky = Drive(jerky: true);
        Assert.True(smooth.Result.Completed && jerky.Result.Completed, smooth.Result.Line + " / " + jerky.Result.Line);

        Assert.True(smooth.Rating.Stars == 3, Lines(smooth.Rating));
        Assert.True(jerky.Rating.Stars < smooth.Rating.Stars, Lines(jerky.Rating));
        // Single throws if the rating has no Comfort factor or more than one.
        float Comfort(DriveResult r) => r.Factors.Single(f => f.Name == "Comfort").Score;
        Assert.True(Comfort(jerky.Rating) < Comfort(smooth.Rating) - 0.3f, Lines(smooth.Rating) + " / " + Lines(jerky.Rating));
        Assert.Equal(smooth.Rating.Stars, smooth.Result.Stars);
        Assert.EndsWith($"stars={smooth.Rating.Stars}", smooth.Result.Line);
        // The line must survive a round trip: outcome and stars read back unchanged, with an empty
        // note for a completed drive.
        Assert.True(AutopilotResult.TryParse(smooth.Result.Line, out var read), smooth.Result.Line);
        Assert.Equal((smooth.Result.Outcome, smooth.Result.Stars, ""), (read.Outcome, read.Stars, read.Note));
    }
}
