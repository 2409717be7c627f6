using System.Collections;

namespace CityBus.Engine.Core;

/// <summary>Advances the timed sequences of one scene at the points of the frame their waits name.</summary>
internal sealed class Sequencer
{
    private struct Waiting
    {
        public Sequence Sequence;
        public int Run;
        public int QueuedFrame;
        public double ResumeAt;
        public bool Realtime;
        public object? Until;
        public int UntilRun;

        /// <summary>Still the wait of the sequence's current start (a reused sequence may have been stopped and started again).</summary>
        public readonly bool Live => Sequence.IsRunning && Run == Sequence.run;
    }

    // Sized for the few sequences a scene runs at once, so they do not grow during a drive.
    private List<Waiting> frame = new(16), frameSpare = new(16);
    private List<Waiting> physics = new(16), physicsSpare = new(16);
    private List<Waiting> endOfFrame = new(16), endSpare = new(16);

    public void Clear()
    {
        frame.Clear();
        physics.Clear();
        endOfFrame.Clear();
    }

    public void Start(Sequence sequence) => Advance(sequence);

    /// <summary>Runs the sequence until its next wait and files it under that wait.</summary>
    private void Advance(Sequence sequence)
    {
        var time = EngineContext.Current.Time;
        while (sequence.IsRunning)
        {
            if (!sequence.CanResume) { sequence.Stop(); return; }
            var top = sequence.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (!EngineContext.Current.RethrowHookExceptions)
            {
                Log.Error($"Sequence on \"{sequence.Owner.SceneObject.Name}\" failed: {e}");
                sequence.Stop();
                return;
            }
            if (!more)
            {
                sequence.stack.Pop();
                if (sequence.stack.Count == 0) { sequence.Finish(); return; }
                continue;
            }
            var current = top.Current;
            switch (current)
            {
                case null:
                    frame.Add(new Waiting { Sequence = sequence, Run = sequence.run, QueuedFrame = time.frameCount });
                    return;
                case WaitSeconds ws:
                    frame.Add(new Waiting
                    {
                        Sequence = sequence,
                        Run = sequence.run,
                        QueuedFrame = time.frameCount,
                        ResumeAt = (ws.realtime ? time.unscaledTimeExact : time.timeExact) + ws.seconds,
                        Realtime = ws.realtime,
                    });
                    return;
                case Wait.PhysicsStepWait:
                    physics.Add(new Waiting { Sequence = sequence, Run = sequence.run, QueuedFrame = time.frameCount });
                    return;
                case Wait.EndOfFrameWait:
                    endOfFrame.Add(new Waiting { Sequence = sequence, Run = sequence.run, QueuedFrame = time.frameCount });
                    return;
                case WaitUntil until:
                    if (until.Condition()) continue;
                    frame.Add(new Waiting { Sequence = sequence, Run = sequence.run, QueuedFrame = time.frameCount, Until = until });
                    return;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    frame.Add(new Waiting { Sequence = sequence, Run = sequence.run, QueuedFrame = time.frameCount, Until = other, UntilRun = other.run });
                    return;
                case IEnumerator nested:
                    sequence.stack.Push(nested);
                    continue;
                default:
                    frame.Add(new Waiting { Sequence = sequence, Run = sequence.run, QueuedFrame = time.frameCount });
                    return;
            }
        }
    }

    /// <summary>Sequences waiting for a physics step resume (inside the step, after the behaviours' hooks).</summary>
    public void ResumePhysics()
    {
        if (physics.Count == 0) return;
        (physics, physicsSpare) = (physicsSpare, physics);
        foreach (var w in physicsSpare)
            if (w.Live) Advance(w.Sequence);
        physicsSpare.Clear();
    }

    /// <summary>Sequences waiting for the next frame or for time resume (after the frame hooks and scheduled calls).</summary>
    public void ResumeFrame()
    {
        if (frame.Count == 0) return;
        var time = EngineContext.Current.Time;
        (frame, frameSpare) = (frameSpare, frame);
        foreach (var w in frameSpare)
        {
            if (!w.Live) continue;
            if (Ready(w, time)) Advance(w.Sequence);
            else frame.Add(w);
        }
        frameSpare.Clear();
    }

    private static bool Ready(in Waiting w, TimeState time)
    {
        if (w.QueuedFrame >= time.frameCount) return false;
        switch (w.Until)
        {
            case WaitUntil until: return until.Condition();
            case Sequence other: return !other.IsRunning || other.run != w.UntilRun;
        }
        if (w.ResumeAt > 0 || w.Realtime)
        {
            double now = w.Realtime ? time.unscaledTimeExact : time.timeExact;
            return now + 1e-9 >= w.ResumeAt;
        }
        return true;
    }

    /// <summary>Sequences waiting for the end of the frame resume (after drawing, before destroys and loads).</summary>
    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Swapping first means a sequence that waits for the end of the frame again waits for the next one.
        (endOfFrame, endSpare) = (endSpare, endOfFrame);
        foreach (var w in endSpare)
            if (w.Live) Advance(w.Sequence);
        endSpare.Clear();
    }
}
