using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

public class ReverseGuideLinesTests
{
    /// <summary>
    /// Backing up with the wheel turned right, the rear swings right and the heading turns left; a point
    /// across the path stays square to it. Checked against the bus's own motion in the kinematic model.
    /// </summary>
    [Theory]
    // s, curvature, across: expected x, z, yaw
    [InlineData(5f, 0f, 0f, 0f, -5f, 0f)]
    [InlineData(5f, 0f, 1.2f, 1.2f, -5f, 0f)]
    [InlineData(7.853982f, 0.2f, 0f, 5f, -5f, -90f)] // a quarter circle of 5 m radius, turned right
    [InlineData(7.853982f, -0.2f, 0f, -5f, -5f, 90f)]
    [InlineData(7.853982f, 0.2f, 1f, 5f, -4f, -90f)] // its right-hand line: nearer the circle's middle
    public void The_lines_follow_the_arc_the_rear_axle_backs_along(float s, float k, float across, float x, float z, float yaw)
    {
        var (p, heading) = ReverseGuideLines.OnPath(s, k, across);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(z, p.Z, 2);
        Assert.Equal(yaw, heading, 1);
    }

    [Fact]
    public void The_lines_are_up_behind_the_bus_only_while_it_is_in_reverse()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        host.Context.Preferences.SetInt(ProgressKeys.Level, 13);
        GamePlayDirector.AutopilotRequested = true;
        try
        {
            host.LoadScene(SceneNames.GamePlay);
            host.RunFrame();
            var guides = host.Context.ActiveScene!.FindFirst<ReverseGuideLines>()!;
            var car = guides.car!;
            host.RunFrames(2);
            Assert.False(guides.Showing);
            for (int i = 0; i < 600 && car.direction != -1; i++) host.RunFrame();
            host.RunFrames(2);
            Assert.Equal(-1, car.direction);
            Assert.True(guides.Showing);
            var pieces = guides.SceneObject.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(pieces);
            float rear = BusDesign.All[0].RearZ;
            Assert.All(pieces, r => Assert.True(car.Transform.InverseTransformPoint(r.Transform.Position).Z < rear, $"{r.SceneObject.Name} is not behind the bus"));
        }
        finally { GamePlayDirector.AutopilotRequested = false; }
    }
}
