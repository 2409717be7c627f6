using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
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

        public MapRig(bool headingUp, LevelData? yard = null)
        {
            var level = yard ?? new LevelData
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

    /// <summary>The colour a pixel was painted with, to the byte it was stored in.</summary>
    private static bool Shows(Color painted, Color pixel) =>
        MathF.Abs(painted.r - pixel.r) < 0.005f && MathF.Abs(painted.g - pixel.g) < 0.005f && MathF.Abs(painted.b - pixel.b) < 0.005f;

    /// <summary>A yard: the bus at the origin facing east, a bay facing south 20 m ahead, a barrier along its west side.</summary>
    private static LevelData Yard() => new()
    {
        start = new GroundPose { position = [0, 0], yaw = 90 },
        route = [[0, 0]],
        parking = new ParkingData { pose = new GroundPose { position = [20, 0], yaw = 180 }, width = 4, length = 16 },
        barriers = [new BarrierData { pose = new GroundPose { position = [15, 0], yaw = 90 }, length = 20 }],
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_yard_shows_its_barriers_its_bay_and_the_way_the_bay_faces(bool headingUp)
    {
        using var rig = new MapRig(headingUp, Yard());
        rig.Turn(90f);
        Assert.True(Shows(MinimapYard.ObstacleColor, rig.ShownColour(new Vector3(15, 0, 6))));
        // The outline at the bay's sides and ends; inside, the arrow fills the middle line towards the head (south), not its tail.
        foreach (var edge in new[] { new Vector3(18, 0, 0), new Vector3(22, 0, 0), new Vector3(20, 0, 8), new Vector3(20, 0, -8) })
            Assert.True(Shows(MinimapYard.BayColor, rig.ShownColour(edge)));
        Assert.True(Shows(MinimapYard.BayColor, rig.ShownColour(new Vector3(20, 0, 1.5f))));
        Assert.False(Shows(MinimapYard.BayColor, rig.ShownColour(new Vector3(20, 0, -3f))));
        Assert.False(Shows(MinimapYard.BayColor, rig.ShownColour(new Vector3(20, 0, 6f))));
    }

    [Fact]
    public void A_planned_way_in_is_drawn_over_the_map_its_reverse_runs_apart_and_a_new_plan_replaces_it()
    {
        using var rig = new MapRig(headingUp: false, Yard());
        var forward = new AxlePose(new Vector2(0, -10), 90f);
        var plan = new PlannedManoeuvre([(forward, 0), (forward.Moved(0f, 10f), 1), (forward.Moved(0f, 4f), -1)]);
        rig.Map.ShowPlan(plan);
        rig.Host.RunFrame();
        Assert.True(Shows(MinimapYard.ReverseColor, rig.ShownColour(new Vector3(6, 0, -10))));
        Assert.True(Shows(MinimapYard.ForwardColor, rig.ShownColour(new Vector3(2, 0, -10))));
        rig.Map.ShowPlan(null);
        rig.Host.RunFrame();
        Assert.False(Shows(MinimapYard.ForwardColor, rig.ShownColour(new Vector3(2, 0, -10))));
    }
}
