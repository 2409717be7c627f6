/*
 * Checks the order, number and cost of the hooks that the host's frame loop calls on behaviours.
 * Small behaviours defined here count or log their hook calls, and the tests compare these with
 * what a known frame time should give. A frame time of 0.02 gives exactly one physics step per
 * frame, which the ordering tests rely on. The host comes first, then the scene, then the objects,
 * which join that scene without being handed it.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Hosting;

public class FrameLoopTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        protected override void OnPhysicsStep() => steps++;
    }

    // Hooks reached through a base class, and hooks a type leaves alone: the loop skips only the empty ones.
    private class CountsFrames : Behaviour
    {
        public readonly List<string> seen = new();
        protected override void OnFrame() => seen.Add("frame");
    }

    private sealed class InheritsFrames : CountsFrames
    {
        protected override void OnLateFrame() => seen.Add("late");
    }

    private sealed class NoHooks : Behaviour { }

    [Fact]
    public void Hooks_run_whether_a_type_overrides_them_itself_or_inherits_them()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.CreateEmptyScene();
        var obj = new SceneObject("H");
        var own = obj.AddComponent<CountsFrames>();
        var inherited = obj.AddComponent<InheritsFrames>();
        var none = obj.AddComponent<NoHooks>();
        var steps = obj.AddComponent<StepCounter>();
        host.RunFrames(2);
        Assert.Equal(new[] { "frame", "frame" }, own.seen);
        Assert.Equal(new[] { "frame", "late", "frame", "late" }, inherited.seen);
        Assert.Equal(2, steps.steps);
        // With no hook to observe, this flag is the only sign that the loop took the behaviour
        // through its first frame.
        Assert.True(none.hadFirstFrame);
    }

    /// <summary>
    /// The expected counts follow from a step of 0.02 s with the remainder carried over. At 0.05
    /// the first frame makes 2 steps and keeps 0.01, and the next has 0.06 and makes 3. At 0.01 a
    /// step is due every second frame. At 0.5 only 0.1 counts, which makes 5.
    /// </summary>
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
            // The counter runs over the whole test, so the steps of one frame are a difference;
            // the loop's own figure must agree with it.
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
        // Ten frames of 0.02 s make 0.2 s of unscaled time; the bound of 0.19 below leaves room
        // for rounding.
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
        // These frames let first-time work finish, so that the measurement covers only the steady
        // state.
        host.RunFrames(30);
        AllocationProbe.AssertSteadyStateAllocatesNothing(30, _ =>
        {
            host.RunFrame();
            return host.LastFrameAllocatedBytes;
        });
    }

    private abstract class OrderedProbe : Behaviour
    {
        /// <summary>
        /// One list is shared by all probes, so that it records the order between objects. Being
        /// static it outlives a host, and it must be cleared before each frame that is checked.
        /// </summary>
        public static readonly List<string> Journal = new();
        protected override void OnPhysicsStep() => Journal.Add("physics " + SceneObject.Name);
        protected override void OnFrame() => Journal.Add("frame " + SceneObject.Name);
        protected override void OnLateFrame() => Journal.Add("late " + SceneObject.Name);
    }

    private sealed class Plain : OrderedProbe { }

    private sealed class Early : OrderedProbe
    {
        /// <summary>
        /// Lower numbers run first. Plain keeps the default, which the expected order places after
        /// -10.
        /// </summary>
        protected internal override int StepOrder => -10;
    }

    private sealed class Earliest : OrderedProbe
    {
        protected internal override int StepOrder => -20;
    }

    [Fact]
    public void Hooks_run_by_step_order_then_creation_order_also_for_behaviours_added_later()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.CreateEmptyScene();
        // The consumer is created before the producer, so creation order alone would give the
        // wrong result.
        new SceneObject("consumer").AddComponent<Plain>();
        new SceneObject("producer").AddComponent<Early>();
        new SceneObject("plain").AddComponent<Plain>();
        OrderedProbe.Journal.Clear();
        host.RunFrame();
        // Builds the expected journal hook by hook: physics for all names, then frame for all,
        // then late for all. A loop that finished one object before starting the next would not
        // match.
        string[] Frame(params string[] names) =>
            new[] { "physics", "frame", "late" }.SelectMany(hook => names.Select(n => hook + " " + n)).ToArray();
        Assert.Equal(Frame("producer", "consumer", "plain"), OrderedProbe.Journal);

        // Added after a frame has run, so the loop has to place it ahead of behaviours it already
        // knows, while the plain latecomer goes last.
        new SceneObject("earliest").AddComponent<Earliest>();
        new SceneObject("later").AddComponent<Plain>();
        OrderedProbe.Journal.Clear();
        host.RunFrame();
        Assert.Equal(Frame("earliest", "producer", "consumer", "plain", "later"), OrderedProbe.Journal);
    }
}
