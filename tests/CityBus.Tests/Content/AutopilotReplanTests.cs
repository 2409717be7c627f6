using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Parking;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

/// <summary>
/// A planned way that ends off the mark is mended by a new plan from where the bus stands, not by the old
/// shuffle. In the closed yard the bus's last run is forwards into the bay; as its door comes up to the mark
/// the bus is set down at rest beside it, the door level with the mark but beyond the side of the bay's trigger.
/// </summary>
public sealed class AutopilotReplanTests : IDisposable
{
    private const int Yard = 24;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Carried_past_the_bay_on_its_planned_way_the_autopilot_plans_again_from_where_it_stands()
    {
        GameSetup.Register(host.Context);
        host.Context.Preferences.SetInt(ProgressKeys.Level, Yard);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, 0);
        GamePlayDirector.AutopilotRequested = true;
        try
        {
            host.LoadScene(SceneNames.GamePlay);
            host.FrameTime = AutopilotRun.DriveFrameTime;
            host.RunFrame();
            var autopilot = host.ActiveScene!.FindFirst<Autopilot>()!;
            var order = autopilot.order!;
            var body = autopilot.body!;
            var bay = order.Current!;
            bool carried = false;
            for (int frame = 0; frame < 200 * 30 && !carried; frame++)
            {
                host.RunFrame();
                float mark = StopGeometry.DoorToMark(bay, autopilot.sensor!);
                bool intoBay = Vector3.Dot(autopilot.Transform.Forward, bay.Transform.Forward) > 0.95f && autopilot.car!.direction == 1;
                if (!intoBay || mark is < 1.6f or > 2.2f) continue;
                // Set down at rest level with the mark but 3 m towards the door's side (before the door reached the
                // trigger): the door beyond the trigger's side (2.3 m from its middle), the body clear of the yard's wall.
                body.position += bay.Transform.Right * 3f + bay.Transform.Forward * mark;
                body.velocity = Vector3.Zero;
                carried = true;
            }
            Assert.True(carried, "the bus never came up to the bay on its last run");
            var result = AutopilotRun.Drive(host, 200f);
            Assert.True(result.Completed, result.Line);
            Assert.Equal(0, result.Collisions);
            Assert.Equal(1, autopilot.Replans);
            Assert.Equal(0, autopilot.Shuffles);
        }
        finally
        {
            GamePlayDirector.AutopilotRequested = false;
        }
    }
}
