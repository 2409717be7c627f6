using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content.Traffic;

namespace CityBus.Tests.Content;

/// <summary>The traffic's walkers as the picture shows them: the walk cycle posed less often far from the camera, at its full pace.</summary>
public class TrafficWalkerRigTests
{
    [Theory]
    [InlineData(10f, 8)] // near: every frame
    [InlineData(60f, 4)] // farther: every second frame
    [InlineData(120f, 2)] // far: every fourth
    public void A_walk_cycle_is_posed_less_often_far_off_and_keeps_its_pace(float distance, int posings)
    {
        using var host = new HeadlessHost();
        TrafficWalkerRig rig = null!;
        var times = new List<float>();
        host.CreateScene("walker", _ =>
        {
            var root = new SceneObject("Walker");
            var animator = root.AddComponent<Animator>();
            animator.AddClip("isWalking", new ProceduralClip((_, time) => times.Add(time), blendSeconds: 0f));
            animator.Enabled = false;
            rig = new TrafficWalkerRig { Root = root.Transform, Animator = animator };
        });
        rig.Pose(new TrafficWalker { Active = true, Position = new(1f, 2f), Heading = new(0f, 1f) });
        for (int frame = 1; frame <= 8; frame++) rig.Animate(0.1f, TrafficWalkerRig.Every(distance * distance), frame);
        Assert.Equal(posings, times.Count);
        // The last posing is at the time of all eight frames: the steps neither slow down nor jump.
        Assert.Equal(0.8f, times[^1], 4);
    }
}
