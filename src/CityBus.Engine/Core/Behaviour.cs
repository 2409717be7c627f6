using System.Collections;
using CityBus.Engine.Physics;

namespace CityBus.Engine.Core;

/// <summary>
/// A component with an enabled flag and the hooks the engine calls. Hooks run only while the behaviour
/// is enabled and its object is active in the hierarchy; <see cref="OnCreated"/> runs once, when the
/// object first becomes active in a scene, even if the behaviour itself is disabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool hadFirstFrame;
    internal int stepOrder;
    internal bool watches;
    internal FrameHooks hooks = FrameHooks.All;   // until the scene reads the type's
    internal int joinIndex;
    internal bool enabledHookCalled;
    internal readonly List<Sequence> sequences = new();

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>
    /// This behaviour's place in every hook pass of the frame (physics step, first frame, frame, late frame):
    /// lower values run first, equal values in the order the behaviours joined the scene. The engine reads it
    /// once, when the behaviour joins a scene, so it is a constant of the type. A behaviour that produces in a
    /// step what another consumes in the same step (a vehicle's drive torque, read by its wheels) takes a lower
    /// value than the consumer instead of relying on being created first.
    /// </summary>
    protected internal virtual int StepOrder => 0;

    /// <summary>
    /// True for a behaviour that watches the simulation rather than takes part in it (a replay's viewer and its
    /// cameras): while a <see cref="Hosting.IFramePacer"/> runs the frames, it runs once per shown frame with
    /// the real input, outside the simulated frames, which never see it.
    /// </summary>
    protected internal virtual bool Watches => false;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && SceneObject.ActiveInHierarchy && created;

    private protected override void ResetBehaviourState()
    {
        hadFirstFrame = false;
        enabledHookCalled = false;
        sequences.Clear();
    }

    internal void ClearSequencesAfterCopy()
    {
        // A memberwise copy shares the list object; give the copy its own.
        typeof(Behaviour).GetField(nameof(sequences), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(this, new List<Sequence>());
    }

    /// <summary>When the component is made (its object first active in a scene), once, even if disabled.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Before the first <see cref="OnFrame"/> and the first <see cref="OnPhysicsStep"/>.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Once per rendered frame.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Once per frame, after every <see cref="OnFrame"/>.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Once per physics step (<see cref="Time.physicsStep"/> seconds), before the solver.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Each time the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>When the component or its object is destroyed, or the scene unloaded.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>When a collider starts to overlap a trigger on this object (or this body's trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>When a collider stops overlapping a trigger on this object.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>When this object's body starts touching another collider.</summary>
    protected virtual void OnCollision(Collision collision) { }

    // The engine calls the hooks through these, so subclasses anywhere override them as plain protected methods.
    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunCollision(Collision collision) => OnCollision(collision);

    // ----- timed sequences -----

    /// <summary>Starts a timed sequence: runs it now up to its first wait. Stops with the object's destruction or deactivation.</summary>
    public Sequence StartSequence(IEnumerator routine) => Begin(new Sequence(this, routine));

    /// <summary>
    /// Starts <paramref name="routine"/> on <paramref name="sequence"/>, a sequence this behaviour made ahead (see
    /// <see cref="Sequence(Behaviour)"/>); one still running is stopped first. Allocates nothing.
    /// </summary>
    public Sequence StartSequence(Sequence sequence, IEnumerator routine)
    {
        if (sequence.Owner != this) throw new ArgumentException("The sequence belongs to another behaviour.", nameof(sequence));
        sequence.Restart(routine);
        return Begin(sequence);
    }

    // The list of running sequences keeps room for every sequence made ahead (and a one-off beside them), so
    // starting one never grows it.
    private int reservedSequences;

    internal void ReserveSequence()
    {
        reservedSequences++;
        if (sequences.Capacity < reservedSequences + 1) sequences.Capacity = reservedSequences + 1;
    }

    private Sequence Begin(Sequence sequence)
    {
        if (!IsAlive || SceneObject.Scene == null || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Sequence not started: object \"{SceneObject.Name}\" is not active.");
            sequence.Stop();
            return sequence;
        }
        sequences.Add(sequence);
        SceneObject.Scene.Sequencer.Start(sequence);
        return sequence;
    }

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        for (int i = sequences.Count - 1; i >= 0; i--) sequences[i].Stop();
        sequences.Clear();
    }

    // ----- calls scheduled by name -----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="seconds"/> of scaled time.</summary>
    public void Schedule(string methodName, float seconds) =>
        SceneObject.Scene?.Scheduler.Add(this, methodName, seconds, repeatEvery: 0f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="seconds"/>, then every <paramref name="repeatEvery"/> seconds.</summary>
    public void ScheduleRepeating(string methodName, float seconds, float repeatEvery) =>
        SceneObject.Scene?.Scheduler.Add(this, methodName, seconds, repeatEvery);

    /// <summary>Cancels every pending call of <paramref name="methodName"/> on this behaviour.</summary>
    /// <summary>
    /// Looks <paramref name="methodName"/> up for <see cref="Schedule"/> now, at set-up, so that the first call of
    /// it scheduled in a drive allocates nothing. False when this behaviour has no such method.
    /// </summary>
    public bool PrepareSchedule(string methodName) => Scheduler.Prepare(GetType(), methodName);

    public void CancelScheduled(string methodName) => SceneObject.Scene?.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this behaviour.</summary>
    public void CancelAllScheduled() => SceneObject.Scene?.Scheduler.Cancel(this, null);

    public bool IsScheduled(string methodName) => SceneObject.Scene?.Scheduler.IsPending(this, methodName) ?? false;
}
