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

/// <summary>A running timed sequence (a C# iterator started on a behaviour).</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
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

    internal void Finish() => Stop();

    internal bool CanResume => IsRunning && Owner.IsAlive && Owner.SceneObject.ActiveInHierarchy;
}
