using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Levels;

namespace CityBus.Tests.Content;

public class TurnChevronsTests
{
    // East 100 m, a rounded left corner, north 100 m, a sharp right, east again.
    private static LevelData LLevel() => GuidanceTests.LLevel();

    [Fact]
    public void The_arrows_of_a_turn_face_up_on_the_route_and_point_the_way_it_runs_round_the_corner()
    {
        foreach (var n in TurnChevrons.ArrowModel().Mesh.normals) Assert.True(n.Y > 0.99f, $"normal {n}");

        var plan = new RoutePlan(LLevel());
        var places = new List<TurnChevrons.Place>();
        TurnChevrons.Places(plan, plan.Turns[0], places);
        Assert.InRange(places.Count, 6, 10);
        foreach (var (p, _, _) in places)
        {
            Assert.InRange(p.Y, 0.01f, 0.05f); // on the road, above its own paint
            // Each lies on the road of the route: on the east leg, in the corner or on the north leg.
            bool onRoute = MathF.Abs(p.Z) < 3f && p.X < 112f || MathF.Abs(p.X - 112f) < 3f && p.Z > 0f || p.X > 98f && p.Z < 14f;
            Assert.True(onRoute, $"arrow at {p}");
        }
        var (first, before, _) = places[0];
        var (last, after, _) = places[^1];
        Assert.True(first.X < 96f && before.X > 0.99f, $"before the corner the arrows point east: {first} {before}");
        Assert.True(last.Z > 10f && after.Z > 0.99f, $"after it they point north: {last} {after}");
    }

    [Fact]
    public void Only_the_coming_turn_shows_its_arrows_and_those_the_bus_has_passed_go()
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
        // The turns whose arrows show at a place, and where along the route the nearest shown arrow lies.
        (int[] Turns, float First) ShownAt(float x, float z)
        {
            bus.Transform.Position = new Vector3(x, 0, z);
            host.RunFrame();
            var shown = chevrons.arrows.Where(a => a.Arrow.ActiveSelf).ToList();
            return (shown.Select(a => a.Turn).Distinct().ToArray(), shown.Count > 0 ? shown.Min(a => a.At) : float.NaN);
        }
        var turn0 = chevrons.arrows.Where(a => a.Turn == 0).Select(a => a.Arrow.Transform).ToList();
        int all = turn0.Count;
        // Each arrow is placed turned the way its stretch of route runs: east first, north last.
        Assert.True(turn0[0].Forward.X > 0.99f && turn0[^1].Forward.Z > 0.99f, $"{turn0[0].Forward} {turn0[^1].Forward}");

        var start = ShownAt(0, 0);
        Assert.Equal([0], start.Turns);
        Assert.Equal(all, chevrons.arrows.Count(a => a.Arrow.ActiveSelf));
        var corner = ShownAt(106, 2); // in the corner: the arrows behind are gone, those ahead stay
        Assert.Equal([0], corner.Turns);
        Assert.InRange(corner.First, 106f - TurnChevrons.GoneBehind, 106f + TurnChevrons.Spacing);
        Assert.Equal([1], ShownAt(112, 60).Turns);
        Assert.Empty(ShownAt(150, 112).Turns);
    }
}
