using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;
using CityBus.Game.Ui;

namespace CityBus.Tests.Content;

public class MinimapTests
{
    /// <summary>A level of one straight road east with a stop, a map in a canvas and the bus on it facing east.</summary>
    private sealed class MapRig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Minimap Map = null!;
        public SceneObject Bus = null!;
        public readonly StopData Stop = new() { tag = "Pick_One", pose = new GroundPose { position = [40, 20], yaw = 90 } };

        public MapRig(bool headingUp)
        {
            var level = new LevelData
            {
                start = new GroundPose { position = [0, 0], yaw = 90 },
                route = [[0, 0], [60, 0]],
                stops = [Stop],
            };
            Host.CreateScene("map", _ =>
            {
                var canvas = UiFactory.Canvas().Transform;
                Map = Minimap.Create(canvas);
                Map.headingUp = headingUp;
                Bus = new SceneObject("Bus");
                Bus.Transform.Rotation = Rotation.Euler(0, 90, 0);
                var order = new SceneObject("Order").AddComponent<StopOrder>();
                Map.Show(level, Bus.Transform, order);
            });
            Host.RunFrame();
        }

        public float MarkerTurn => Map.busMarker!.ScreenRotationDegrees();

        /// <summary>Screen angle (counter-clockwise from the right) at which a world point lies from the bus on the map.</summary>
        public float BearingOnMap(Vector3 world)
        {
            var d = Map.ShownPoint(world) - Map.ShownPoint(Bus.Transform.Position);
            return MathF.Atan2(d.Y, d.X) * Maths.Rad2Deg;
        }

        /// <summary>The colour the map shows at a world point.</summary>
        public Color ShownColour(Vector3 world)
        {
            var sprite = Map.map!.sprite!;
            var p = Map.ShownPoint(world);
            return sprite.GetPixel((int)(p.X * sprite.width), (int)((1 - p.Y) * sprite.height));
        }

        public void Turn(float yaw)
        {
            Bus.Transform.Rotation = Rotation.Euler(0, yaw, 0);
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_the_bus_left_turns_its_arrow_left_against_the_map(bool headingUp)
    {
        using var rig = new MapRig(headingUp);
        var north = rig.Bus.Transform.Position + new Vector3(0, 0, 50);
        float marker = rig.MarkerTurn, northBearing = rig.BearingOnMap(north);
        // Facing east: north up the map shows off the bus's left; heading up the arrow points up and north lies to its left.
        Assert.Equal(headingUp ? 90f : 0f, Maths.DeltaAngle(0, marker), 2);
        Assert.Equal(headingUp ? 180f : 90f, MathF.Abs(Maths.DeltaAngle(0, northBearing)), 2);

        rig.Turn(60f); // 30 degrees to the left
        // The arrow turns counter-clockwise relative to the ground drawn under it, whichever of the two turns on screen.
        float arrowAgainstNorth = Maths.DeltaAngle(rig.BearingOnMap(north), rig.MarkerTurn);
        Assert.Equal(-60f, arrowAgainstNorth, 2);
        if (headingUp) Assert.Equal(90f, Maths.DeltaAngle(0, rig.MarkerTurn), 2);
        else Assert.Equal(30f, Maths.DeltaAngle(0, rig.MarkerTurn), 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stop_is_drawn_where_the_map_places_it_as_the_bus_turns(bool headingUp)
    {
        using var rig = new MapRig(headingUp);
        foreach (float yaw in new[] { 90f, 45f, 200f })
        {
            rig.Turn(yaw);
            var c = rig.ShownColour(rig.Stop.pose.Position);
            Assert.True(c.r > 0.8f && c.g > 0.6f && c.b < 0.4f, $"yaw {yaw}: {c}");
        }
    }

    [Fact]
    public void Heading_up_the_map_shows_ground_to_its_corners_whichever_way_the_bus_points()
    {
        using var rig = new MapRig(headingUp: true);
        // The bus at the start stands 45 m inside the north-up area's west edge, less than half the view's diagonal.
        var view = rig.Map.map!.sprite!;
        for (float yaw = 0f; yaw < 360f; yaw += 15f)
        {
            rig.Turn(yaw);
            for (int i = 0; i < view.width; i++)
                foreach (var (x, y) in new[] { (i, 0), (i, view.height - 1), (0, i), (view.width - 1, i) })
                {
                    var c = view.GetPixel(x, y);
                    // The darkest ground painted is the road; off the picture is darker still.
                    Assert.True(c.r >= 0.2f && c.g >= 0.2f, $"yaw {yaw}, pixel ({x}, {y}): {c}");
                }
        }
    }
}
