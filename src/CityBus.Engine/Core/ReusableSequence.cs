using System.Collections;

namespace CityBus.Engine.Core;

/// <summary>
/// A timed sequence written as numbered steps instead of an iterator, made once and started again and again:
/// an iterator and its sequence are new objects at every start, this is not, so a sequence that recurs all drive
/// long (a gear change, a stop) allocates nothing. Make it where its owner is set up, not when first needed.
/// </summary>
public abstract class ReusableSequence : IEnumerator
{
    private readonly Sequence sequence;
    private int step = -1;

    protected ReusableSequence(Behaviour owner)
    {
        Owner = owner;
        sequence = new Sequence(owner);
    }

    public Behaviour Owner { get; }

    /// <summary>True from <see cref="Start"/> until its last step has run, or it was stopped (or its owner switched off).</summary>
    public bool IsRunning => sequence.IsRunning;

    /// <summary>Starts again from the first step (stopping a run still going), which runs at once.</summary>
    public void Start()
    {
        step = 0;
        Current = null;
        Owner.StartSequence(sequence, this);
    }

    public void Stop() => sequence.Stop();

    /// <summary>
    /// Runs step <paramref name="index"/> (0, 1, ...): true with <paramref name="wait"/> set to what to wait for
    /// before the next step (anything a sequence can yield), false when this was the last.
    /// </summary>
    protected abstract bool RunStep(int index, out object? wait);

    public object? Current { get; private set; }

    bool IEnumerator.MoveNext()
    {
        if (step < 0) return false;
        if (RunStep(step++, out var wait))
        {
            Current = wait;
            return true;
        }
        step = -1;
        Current = null;
        return false;
    }

    void IEnumerator.Reset() => step = 0;
}
