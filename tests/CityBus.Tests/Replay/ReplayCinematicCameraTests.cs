using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Game.Replay;

namespace CityBus.Tests.Replay;

public class ReplayCinematicCameraTests
{
    [Fact]
    public void A_bus_driving_up_to_the_cinematic_camera_makes_it_cut_away_before_it_fills_the_picture()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var bus = new SceneObject("Bus").Transform;
        var view = new SceneObject("View").Transform;
        const float dt = 0.02f;
        int low = 0;
        for (int seed = 0; seed < 6; seed++)
        {
            bus.Position = Vector3.Zero;
            var camera = new ReplayCinematicCamera();
            camera.Reset(seed);
            camera.Film(view, bus, dt);
            var first = view.Position;
            // A raised camera sees the bus pass under it; a low one is what the bus can drive into.
            if (first.Y > 3f) continue;
            low++;

            // The bus heads straight for the camera's place, as at a turn towards it, and on through it.
            var heading = Vector3.Normalize(first with { Y = 0f } - bus.Position);
            bool cut = false;
            for (int i = 0; i < 300; i++)
            {
                bus.Position += heading * 8f * dt;
                camera.Film(view, bus, dt);
                cut |= view.Position != first;
                float distance = Vector3.Distance(view.Position, bus.Position + Vector3.UnitY * 1.6f);
                Assert.True(distance > ReplayCinematicCamera.Closest - 0.3f, $"seed {seed}: the camera stood {distance:0.0} m from the bus at step {i}");
            }
            Assert.True(cut, $"seed {seed}");
        }
        Assert.True(low > 0, "no seed placed the camera low");
    }
}
