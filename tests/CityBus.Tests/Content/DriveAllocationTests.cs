using System.Globalization;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

/// <summary>
/// Level 0 driven to its end by the autopilot, frame by frame as a headless drive runs it, counting what each
/// frame allocates on the game's thread. Allocation is counted, not timed, so the test holds however busy the
/// machine is. It runs alone, as the game does: drives in other engine contexts at the same time share the
/// process's statics (the physics library's own among them) and make this drive another one.
/// </summary>
[Collection(TimedCollection.Name)]
public class DriveAllocationTests
{
    [Fact]
    public void A_level_0_drive_allocates_nothing_after_its_first_second_but_in_the_frame_that_ends_it()
    {
        using var host = new HeadlessHost(rethrowHookExceptions: false);
        using var log = host.Context.Log.Capture();
        GameSetup.Register(host.Context);
        // The clips are made on workers as the executable starts, long before a drive needs one. Waited for here,
        // not awaited: the host's engine context belongs to this thread, which an await might leave.
#pragma warning disable xUnit1031
        GameClips.For(host.Context).Prewarm().Wait();
#pragma warning restore xUnit1031
        host.Context.Preferences.SetInt(ProgressKeys.Level, 0);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, 0);
        GamePlayDirector.AutopilotRequested = true;
        try
        {
            host.LoadScene(SceneNames.GamePlay);
            host.FrameTime = AutopilotRun.DriveFrameTime;
            host.RunFrame();
            var manager = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!;
            var stops = manager.rb[manager.Busno].SceneObject.GetComponentInChildren<PlayerScript>()!;

            var driving = new List<string>();
            long largest = 0;
            int frames = 0;
            float elapsed = host.FrameTime;
            while (!manager.iscomplete && !manager.isfail && elapsed < 400f)
            {
                bool heldBefore = stops.HoldsBus;
                host.RunFrame();
                elapsed += host.FrameTime;
                // The first second is the scene settling (first frames, first contacts).
                if (elapsed <= 1f) continue;
                frames++;
                long bytes = host.LastFrameAllocatedBytes;
                largest = Math.Max(largest, bytes);
                // The stops count too: the bus frozen and released, the door, the riders shown, the next zone coming
                // on. Only the frame that ends the level (the rating's texts, the completion panel) may allocate.
                bool atStop = heldBefore || stops.HoldsBus;
                if (bytes > 0 && !manager.iscomplete)
                    driving.Add(string.Create(CultureInfo.InvariantCulture, $"{elapsed:0.00} s{(atStop ? " (at a stop)" : "")}: {bytes} B at {manager.rb[manager.Busno].Transform.Position}"));
            }

            Assert.True(manager.iscomplete, $"the drive did not complete ({elapsed:0.0} s)");
            Assert.True(frames > 1000, $"only {frames} frames driven");
            Assert.True(driving.Count == 0, "frames that allocate: " + string.Join(", ", driving)
                + "; the drive logged: " + string.Join(" | ", log.Lines.Take(20)));
            Assert.True(largest <= 64 * 1024, $"a frame allocated {largest} B");
        }
        finally
        {
            GamePlayDirector.AutopilotRequested = false;
        }
    }
}
