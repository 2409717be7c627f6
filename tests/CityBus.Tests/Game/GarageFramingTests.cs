/*
 * Checks that GarageFraming.Pose puts the garage camera where each bus fits the free screen area,
 * over wide, narrow and upright windows. For every bus the returned pose is given to a Camera,
 * points on the bus are projected back to the screen, and the results are compared with the
 * returned area. The aim point must hit the area's centre, the corners of the bus's box must stay
 * inside through a full turn, and the box must also fill most of the area.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;

namespace CityBus.Tests.Game;

public class GarageFramingTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1280)]
    [InlineData(720, 1600)]
    [InlineData(1024, 768)]
    public void Every_bus_stands_whole_and_centred_in_the_free_area_however_its_turntable_turns(int width, int height)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 42f;
        // The cast avoids integer division, which would turn 800 / 600 into 1. Aspect and field of
        // view must match what Pose is given, or the projection would disagree with the framing.
        camera.aspect = width / (float)height;
        for (int bus = 0; bus < ProgressKeys.BusCount; bus++)
        {
            var d = BusDesign.All[bus];
            // Turntables stand in a row towards negative X, so bus 2 is at -2 * Spacing.
            var turntable = new Vector3(-bus * GarageShowroom.Spacing, GarageShowroom.TurntableHeight, 0f);
            var (position, rotation, area) = GarageFraming.Pose(turntable, d, width, height, camera.fieldOfView);
            camera.Transform.SetPositionAndRotation(position, rotation);
            var centre = area.center;

            var aim = camera.WorldToScreenPoint(GarageFraming.Aim(turntable), width, height);
            Assert.True(Vector2.Distance(new Vector2(aim.X, aim.Y), centre) < 2f, $"bus {bus} at {aim} for the centre {centre}");
            float fills = 0f;

            // 24 yaw steps times 8 box corners give 192 points per bus.
            for (float yaw = 0f; yaw < 360f; yaw += 15f)
                foreach (float x in new[] { -d.HalfWidth, d.HalfWidth })
                    foreach (float y in new[] { 0f, d.Height })
                        foreach (float z in new[] { d.RearZ, d.FrontZ })
                        {
                            var corner = turntable + Vector3.Transform(new Vector3(x, y, z), Rotation.Euler(0f, yaw, 0f));
                            var p = camera.WorldToScreenPoint(corner, width, height);
                            Assert.True(area.Contains(new Vector2(p.X, p.Y)), $"bus {bus} turned {yaw}°: corner at {p} outside {area} in {width}x{height}");
                            // A corner at the area's edge is half its size from the centre, so
                            // doubling makes 1 mean touching: 300 pixels off centre in an 800 wide
                            // area gives 0.75. The larger axis counts, as only one can be the
                            // tight one.
                            fills = MathF.Max(fills, MathF.Max(MathF.Abs(p.X - centre.X) / area.width, MathF.Abs(p.Y - centre.Y) / area.height) * 2f);
                        }
            // As large as the area allows, not merely inside it.
            Assert.True(fills > 0.8f, $"bus {bus} takes only {fills:P0} of its area in {width}x{height}");
        }
    }
}
