/*
 * Checks when sequences, scheduled calls and delayed destruction take effect, and that repeated
 * use allocates nothing. The hosts run at 0.1 s a frame, so a delay turns into a frame number: it
 * ends in the first frame whose time reaches it. Runner notes each event with its frame, and the
 * tests start work between frames, run a set number of them and compare the marks.
 */
using System.Collections;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;

namespace CityBus.Tests.Core;

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Room for 16 marks is made at the start, so noting the few marks of the allocation test
        /// does not grow the list and spoil the measured bytes.
        /// </summary>
        public readonly List<(string What, int Frame, bool InPhysics)> marks = new(16);
        public int scheduledCalls;

        public void Mark(string what) => marks.Add((what, Time.frameCount, Time.inPhysicsStep));

        /// <summary>
        /// Marks on both sides of whatever wait it is given, so a missing "resumed" shows that the
        /// sequence was stopped.
        /// </summary>
        public IEnumerator WaitKind(object? wait)
        {
            Mark("start");
            yield return wait;
            Mark("resumed");
        }

        public void Ping() => scheduledCalls++;
    }

    // A routine that can be run again: marks its start, waits, marks its resumption.
    private sealed class Rerunnable(Runner runner, object wait) : IEnumerator
    {
        /// <summary>
        /// Counts the calls of MoveNext: the first marks the start and yields the wait, the second
        /// marks the resumption and ends the routine.
        /// </summary>
        private int step;

        public object? Current => wait;

        public bool MoveNext()
        {
            if (step++ == 0)
            {
                runner.Mark("start");
                return true;
            }
            runner.Mark("resumed");
            return false;
        }

        /// <summary>
        /// The same object can run again after this, which spares the new iterator that a yield
        /// method would allocate for each start.
        /// </summary>
        public void Reset() => step = 0;
    }

    private static Runner NewRunner(HeadlessHost host)
    {
        host.CreateEmptyScene();
        return new SceneObject("Runner").AddComponent<Runner>();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void Waits_resume_in_the_right_frame(float timeScale)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var runner = NewRunner(host);
        Time.timeScale = timeScale;
        // Marks the moment of drawing, so the end-of-frame wait can be shown to resume after it.
        host.Draw = _ => runner.Mark("draw");
        host.RunFrame(); // frame 1
        IEnumerator Labelled(string label, object? wait)
        {
            yield return wait;
            runner.Mark(label);
        }
        runner.StartSequence(Labelled("next", null));
        runner.StartSequence(Labelled("end", Wait.EndOfFrame));
        runner.StartSequence(Labelled("physics", Wait.PhysicsStep));
        runner.StartSequence(Labelled("seconds", Wait.Seconds(1f)));

        // Scaled time advances 0.1 × timeScale a frame; the second started at the end of frame 1.
        int secondsFrame = 1 + (int)Math.Ceiling(1f / (0.1f * timeScale) - 1e-4);
        // At scale 1 the wait ends in frame 1 + 10 = 11, at 0.2 in frame 1 + 50 = 51. Taking off
        // 1e-4 before rounding up keeps a tiny float error from adding a frame.
        host.RunFrames(secondsFrame + 2);
        // All four sequences were started after frame 1, so frame 2 is the first in which any can
        // resume.
        var order = runner.marks.Where(m => m.Frame == 2).Select(m => m.What).ToList();
        Assert.Equal(new[] { "physics", "next", "draw", "end" }, order);
        Assert.True(runner.marks.Single(m => m.What == "physics").InPhysics);
        var seconds = runner.marks.Single(m => m.What == "seconds");
        Assert.Equal(secondsFrame, seconds.Frame);
        Assert.True(Time.time >= 1f);
    }

    [Fact]
    public void Sequences_stop_when_the_object_is_made_inactive_or_destroyed()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var runner = NewRunner(host);
        var s = runner.StartSequence(runner.WaitKind(Wait.Seconds(0.3f)));
        // Switched off and on with no frame between: the sequence must stop at once and not come
        // back with the object. Five frames, 0.5 s, outlast its 0.3 s wait.
        runner.SceneObject.SetActive(false);
        runner.SceneObject.SetActive(true);
        host.RunFrames(5);
        Assert.False(s.IsRunning);
        Assert.DoesNotContain(runner.marks, m => m.What == "resumed");

        var s2 = runner.StartSequence(runner.WaitKind(Wait.Seconds(0.3f)));
        // The object goes at the end of the next frame, at 0.1 s, well before the wait would be
        // over.
        EngineObject.Destroy(runner.SceneObject);
        host.RunFrames(5);
        Assert.False(s2.IsRunning);
        Assert.DoesNotContain(runner.marks, m => m.What == "resumed");
    }

    [Fact]
    public void A_sequence_made_ahead_restarts_without_allocating_and_forgets_the_wait_of_its_earlier_start()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var runner = NewRunner(host);
        // The sequence is bound to this runner when made, and starting it on another behaviour
        // throws, as the last line checks.
        var sequence = new Sequence(runner);
        var routine = new Rerunnable(runner, Wait.Seconds(0.25f));
        Assert.False(sequence.IsRunning);

        runner.StartSequence(sequence, routine);
        host.RunFrames(2);
        // Restarted while it waits: only the new start's wait resumes it, 0.25 s after the restart.
        routine.Reset();
        // The first start's wait would end in frame 3 and the restart, made after frame 2, waits
        // until frame 5. A forgotten old wait would therefore show as a resumption two frames
        // early.
        Assert.Same(sequence, runner.StartSequence(sequence, routine));
        int restartedIn = Time.frameCount;
        host.RunFrames(6);
        Assert.Equal(new[] { "start", "start", "resumed" }, runner.marks.Select(m => m.What));
        // 0.25 s at 0.1 s a frame is 2.5 frames, so the wait ends in the third.
        Assert.Equal(restartedIn + 3, runner.marks[^1].Frame);
        Assert.False(sequence.IsRunning);

        routine.Reset();
        // The counter covers this thread only; the start is measured here and the frames through
        // the host's own figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        runner.StartSequence(sequence, routine);
        long started = GC.GetAllocatedBytesForCurrentThread() - before;
        long framesAllocated = 0;
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame();
            framesAllocated += host.LastFrameAllocatedBytes;
        }
        // Proves that the wait really ended within the measured frames, so the zero below covers
        // the resumption as well.
        Assert.Equal("resumed", runner.marks[^1].What);
        Assert.Equal((0L, 0L), (started, framesAllocated));

        var other = new SceneObject("Other").AddComponent<Runner>();
        Assert.Throws<ArgumentException>(() => other.StartSequence(sequence, routine));
    }

    [Fact]
    public void Scheduled_calls_run_by_name_and_can_be_cancelled()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var runner = NewRunner(host);
        runner.Schedule(nameof(Runner.Ping), 0.25f);
        // A second call under the same name is added to the first and does not replace it, so both
        // run in the third frame, when 0.3 s has passed 0.25 s.
        runner.Schedule(nameof(Runner.Ping), 0.25f);
        host.RunFrames(2);
        Assert.Equal(0, runner.scheduledCalls);
        Assert.True(runner.IsScheduled(nameof(Runner.Ping)));
        host.RunFrame();
        Assert.Equal(2, runner.scheduledCalls);

        runner.Schedule(nameof(Runner.Ping), 0.2f);
        runner.CancelScheduled(nameof(Runner.Ping));
        // Runs well past the 0.2 s delay, so a call that had escaped the cancelling would raise
        // the count above 2.
        host.RunFrames(5);
        Assert.Equal(2, runner.scheduledCalls);

        using var log = Log.Capture();
        runner.Schedule("NoSuchMethod", 0.1f);
        // No frame has run since, so the error for an unknown method comes from Schedule itself.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Scheduling_and_running_calls_allocates_nothing_once_the_method_is_prepared()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var runner = NewRunner(host);
        // Looking the method up by name is done ahead here, outside the measured part; the result
        // tells whether such a method exists.
        Assert.True(runner.PrepareSchedule(nameof(Runner.Ping)));
        Assert.False(runner.PrepareSchedule("NoSuchMethod"));
        host.RunFrame();
        // A stop schedules the bus's release once per rider it shows: 13 at the busiest, all pending at once.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 13; i++) runner.Schedule(nameof(Runner.Ping), 0.15f);
        long scheduled = GC.GetAllocatedBytesForCurrentThread() - before;
        long framesAllocated = 0;
        // The calls fall due at 0.15 s, in the second of these three frames, so their running is
        // measured too.
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
            framesAllocated += host.LastFrameAllocatedBytes;
        }
        Assert.Equal(13, runner.scheduledCalls);
        Assert.Equal((0L, 0L), (scheduled, framesAllocated));
    }

    [Fact]
    public void Nested_sequences_and_delayed_destroy()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var runner = NewRunner(host);
        IEnumerator Outer()
        {
            // Yielding another routine makes the outer one wait until it has finished.
            yield return runner.WaitKind(Wait.Seconds(0.2f));
            runner.Mark("outer-done");
        }
        runner.StartSequence(Outer());
        var doomed = new SceneObject("Doomed");
        EngineObject.Destroy(doomed, 0.45f);
        // After four frames 0.4 s has passed, just short of the 0.45 s delay; the fifth frame goes
        // beyond it.
        host.RunFrames(4);
        Assert.True(doomed.IsAlive);
        // The inner wait of 0.2 s ends in frame 2, and the outer routine goes on in that same
        // frame, not in the next.
        Assert.Contains(runner.marks, m => m.What == "outer-done" && m.Frame == 2);
        host.RunFrame();
        Assert.False(doomed.IsAlive);
    }
}
