using System.Collections;

namespace CityBus.Engine.Core;

/// <summary>What a timed sequence can yield. <c>yield return null</c> waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of scaled game time; resumes after the frame hooks.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realtime: false);

    /// <summary>Waits this many seconds of unscaled (real) time.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realtime: true);

    /// <summary>Resumes in the next physics step, after the behaviours' physics hooks.</summary>
    public static readonly object PhysicsStep = new PhysicsStepWait();

    /// <summary>Resumes at the end of this frame, after drawing.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes on the first frame where the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal sealed class PhysicsStepWait { }
    internal sealed class EndOfFrameWait { }
}

public sealed class WaitSeconds(float seconds, bool realtime)
{
    public float seconds { get; } = seconds;
    public bool realtime { get; } = realtime;
}

public sealed class WaitUntil(Func<bool> condition)
{
    internal Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running timed sequence (a C# iterator started on a behaviour). A behaviour that runs the same sequence
/// again and again all drive long (a gear change, a stop) makes one ahead with <see cref="Sequence(Behaviour)"/>
/// and restarts it with <see cref="Behaviour.StartSequence(Sequence, IEnumerator)"/>, so a start allocates nothing.
/// </summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new(2);

    /// <summary>Counts the starts: a wait the sequencer filed for an earlier start of a reused sequence is dropped.</summary>
    internal int run;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>A sequence made ahead for <paramref name="owner"/>, not running until started.</summary>
    public Sequence(Behaviour owner)
    {
        Owner = owner;
        IsRunning = false;
        owner.ReserveSequence();
    }

    public Behaviour Owner { get; }

    /// <summary>True until the iterator ends or the sequence is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        Owner.sequences.Remove(this);
    }

    internal void Restart(IEnumerator routine)
    {
        Stop();
        run++;
        IsRunning = true;
        stack.Push(routine);
    }

    internal void Finish() => Stop();

    internal bool CanResume => IsRunning && Owner.IsAlive && Owner.SceneObject.ActiveInHierarchy;
}
