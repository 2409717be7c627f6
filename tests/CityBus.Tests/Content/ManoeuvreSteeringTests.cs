using CityBus.Game.Content.Parking;

namespace CityBus.Tests.Content;

/// <summary>The rear axle, steered by the manoeuvre law, settles onto the planned way from either side, forwards and backwards.</summary>
public class ManoeuvreSteeringTests
{
    [Theory]
    [InlineData(1, 0.6f, 0f)]
    [InlineData(1, -0.6f, 8f)]
    [InlineData(-1, 0.6f, 0f)]
    [InlineData(-1, -0.6f, -8f)]
    [InlineData(-1, 0f, 12f)]
    public void An_offset_or_a_crooked_start_dies_away_within_a_few_metres(int way, float offset, float yawOff)
    {
        // A straight way along +x, 30 m, driven the given way; the bus starts beside it and crooked.
        var steps = new List<(AxlePose, sbyte)>();
        for (int i = 0; i <= 30; i++) steps.Add((new AxlePose(new Vector2(way * i, 0f), 90f), (sbyte)(i == 0 ? 0 : way)));
        var plan = new PlannedManoeuvre(steps);
        var bus = new AxlePose(new Vector2(0f, offset), 90f + yawOff);
        int segment = 0;
        const float Step = 0.05f, MaxCurvature = 0.2f;
        for (float s = 0f; s < 15f; s += Step)
        {
            while (segment < plan.Count - 2 && Vector2.Dot(bus.Rear - plan.Pose(segment + 1).Rear, new Vector2(way, 0f)) > 0f) segment++;
            float k = Math.Clamp(ManoeuvreSteering.Curvature(plan, segment, bus), -MaxCurvature, MaxCurvature);
            bus = bus.Moved(k, way * Step);
        }
        Assert.InRange(bus.Rear.Y, -0.08f, 0.08f);
        Assert.InRange(bus.TurnTo(90f), -1.5f, 1.5f);
    }
}
