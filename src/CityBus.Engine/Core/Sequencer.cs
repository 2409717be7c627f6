using System.Collections;

namespace CityBus.Engine.Core;

/// <summary>Advances the timed sequences of one scene at the points of the frame their waits name.</summary>
internal sealed class Sequencer
{
    private struct Waiting
    {
        public Sequence Sequence;
        public int QueuedFrame;
        public double ResumeAt;
        public bool Realtime;
        public object? Until;
    }

    private List<Waiting> frame = new(), frameSpare = new();
    private List<Waiting> physics = new(), physicsSpare = new();
    private List<Waiting> endOfFrame = new(), endSpare = new();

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
                    frame.Add(new Waiting { Sequence = sequence, QueuedFrame = time.frameCount });
                    return;
                case WaitSeconds ws:
                    frame.Add(new Waiting
                    {
                        Sequence = sequence,
                        QueuedFrame = time.frameCount,
                        ResumeAt = (ws.realtime ? time.unscaledTimeExact : time.timeExact) + ws.seconds,
                        Realtime = ws.realtime,
                    });
                    return;
                case Wait.PhysicsStepWait:
                    physics.Add(new Waiting { Sequence = sequence, QueuedFrame = time.frameCount });
                    return;
                case Wait.EndOfFrameWait:
                    endOfFrame.Add(new Waiting { Sequence = sequence, QueuedFrame = time.frameCount });
                    return;
                case WaitUntil until:
                    if (until.Condition()) continue;
                    frame.Add(new Waiting { Sequence = sequence, QueuedFrame = time.frameCount, Until = until });
                    return;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    frame.Add(new Waiting { Sequence = sequence, QueuedFrame = time.frameCount, Until = other });
                    return;
                case IEnumerator nested:
                    sequence.stack.Push(nested);
                    continue;
                default:
                    frame.Add(new Waiting { Sequence = sequence, QueuedFrame = time.frameCount });
                    return;
            }
        }
    }

    /// <summary>Sequences waiting for a physics step resume (inside the step, after the behaviours' hooks).</summary>
    public void ResumePhysics()
    {
        if (physics.Count == 0) return;
        (physics, physicsSpare) = (physicsSpare, physics);
        foreach (var w in physicsSpare) Advance(w.Sequence);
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
            if (!w.Sequence.IsRunning) continue;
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
            case Sequence other: return !other.IsRunning;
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
            if (w.Sequence.IsRunning) Advance(w.Sequence);
        endSpare.Clear();
    }
}
