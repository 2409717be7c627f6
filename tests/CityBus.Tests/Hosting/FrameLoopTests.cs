using CityBus.Tests.TestSupport;
using CityBus.Engine.Hosting;

namespace CityBus.Tests.Hosting;

public class FrameLoopTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        protected override void OnPhysicsStep() => steps++;
    }

    [Theory]
    [InlineData(0.01f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.02f, new[] { 1, 1, 1, 1 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3 })]
    [InlineData(0.5f, new[] { 5, 5, 5, 5 })] // one slow frame counts as at most 0.1 s
    public void Physics_steps_per_frame(float frameTime, int[] expected)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        host.CreateEmptyScene();
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        var seen = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            int before = counter.steps;
            host.RunFrame();
            seen.Add(counter.steps - before);
            Assert.Equal(seen[^1], host.Context.Time.physicsStepsThisFrame);
        }
        Assert.Equal(expected, seen);
        Assert.True(Time.deltaTime <= Time.maximumDeltaTime);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_physics_but_not_frames()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.CreateEmptyScene();
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        Time.timeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(0, counter.steps);
        Assert.Equal(0f, Time.time);
        Assert.Equal(10, Time.frameCount);
        Assert.True(Time.unscaledTime > 0.19f);
    }

    [Fact]
    public void A_running_scene_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        for (int i = 0; i < 50; i++) new SceneObject("C" + i).AddComponent<StepCounter>();
        host.RunFrames(30);
        AllocationProbe.AssertSteadyStateAllocatesNothing(30, _ =>
        {
            host.RunFrame();
            return host.LastFrameAllocatedBytes;
        });
    }
}
