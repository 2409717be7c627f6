using CityBus.Engine.Hosting;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Content;

public class TurnChevronsTests
{
    // East 100 m, a rounded left corner, north 100 m, a sharp right, east again.
    private static LevelData LLevel() => new()
    {
        route = [[0, 0], [100, 0], [106, 2], [110, 6], [112, 12], [112, 112], [200, 112]],
        stops = [new StopData { tag = "Pick_One", pose = new GroundPose { position = [112, 70], yaw = 0 } }],
    };

    [Fact]
    public void The_arrows_of_a_turn_face_up_on_the_route_and_point_the_way_it_runs_round_the_corner()
    {
        var plan = new RoutePlan(LLevel());
        var b = new MeshBuilder();
        TurnChevrons.Paint(b, plan, plan.Turns[0]);
        Assert.InRange(b.TriangleCount / 2, 6, 10);
        foreach (var n in b.Normals) Assert.True(n.Y > 0.99f, $"normal {n}");
        var before = Vector3.Zero;
        var after = Vector3.Zero;
        for (int t = 0; t < b.TriangleCount; t += 2)
        {
            // The first triangle of each arrow: its back corner, its tip, its notch.
            var tip = b.Positions[b.Indices[t * 3 + 1]];
            var notch = b.Positions[b.Indices[t * 3 + 2]];
            Assert.InRange(tip.Y, 0.01f, 0.05f); // on the road, above its own paint
            var middle = (tip + notch) / 2f;
            // Each lies on the road of the route: on the east leg, in the corner or on the north leg.
            bool onRoute = MathF.Abs(middle.Z) < 3f && middle.X < 112f || MathF.Abs(middle.X - 112f) < 3f && middle.Z > 0f
                || middle.X > 98f && middle.Z < 14f;
            Assert.True(onRoute, $"arrow at {middle}");
            var pointing = Vector3.Normalize(tip - notch);
            if (middle.X < 96f) before = pointing;
            if (middle.Z > 14f) after = pointing;
        }
        Assert.True(before.X > 0.95f, $"before the corner the arrows point east: {before}");
        Assert.True(after.Z > 0.95f, $"after it they point north: {after}");
    }

    [Fact]
    public void Only_the_coming_turn_is_painted_and_none_once_the_last_is_passed()
    {
        using var host = new HeadlessHost();
        TurnChevrons chevrons = null!;
        SceneObject bus = null!;
        var plan = new RoutePlan(LLevel());
        host.CreateScene("chevrons", _ =>
        {
            bus = new SceneObject("Bus");
            chevrons = TurnChevrons.Build(plan, new SceneObject("Level").Transform, bus.Transform);
        });
        int Shown()
        {
            host.RunFrame();
            int on = -1;
            for (int i = 0; i < chevrons.turns.Count; i++)
                if (chevrons.turns[i].ActiveSelf) { Assert.Equal(-1, on); on = i; }
            Assert.Equal(chevrons.Shown, on);
            return on;
        }
        Assert.Equal(0, Shown());
        bus.Transform.Position = new Vector3(112, 0, 20); // past the corner, but not yet by its arrows' length
        Assert.Equal(0, Shown());
        bus.Transform.Position = new Vector3(112, 0, 60);
        Assert.Equal(1, Shown());
        bus.Transform.Position = new Vector3(150, 0, 112);
        Assert.Equal(-1, Shown());
    }
}
