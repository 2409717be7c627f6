namespace CityBus.Engine.Core;

/// <summary>A piece of data or behaviour that belongs to exactly one scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>True once <see cref="Behaviour.OnCreated"/> has run (or would have, for plain components).</summary>
    internal bool created;

    internal void Attach(SceneObject target)
    {
        owner = target;
        Name = target.Name;
    }

    internal void ResetEngineState()
    {
        owner = null;
        created = false;
        IsAlive = true;
        ResetBehaviourState();
    }

    private protected virtual void ResetBehaviourState() { }

    /// <summary>Called by the engine when the component joins a live scene object (before hooks run).</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Called by the engine after the component (or its object) was destroyed or unloaded.</summary>
    internal virtual void OnDetachedInternal() { }

    /// <summary>Called when the active-in-hierarchy state of the component's object changes, or its enabled flag.</summary>
    internal virtual void OnActivationChangedInternal(bool activeAndEnabled) { }

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>The first live component of type T in the active scene.</summary>
    public static T? FindFirst<T>() where T : class => EngineContext.Current.ActiveScene?.FindFirst<T>();
}
