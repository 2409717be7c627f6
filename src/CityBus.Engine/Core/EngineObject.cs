namespace CityBus.Engine.Core;

/// <summary>Base of scene objects and components: a name, liveness, and the destroy and copy operations.</summary>
public abstract class EngineObject
{
    private string name = "";

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (or its scene unloaded).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Destroys an object or component at the end of the frame, or after <paramref name="seconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? target, float seconds = 0f)
    {
        if (target == null || !target.IsAlive) return;
        var context = EngineContext.Current;
        context.Loop.QueueDestroy(target, seconds);
    }

    /// <summary>Destroys at once, without waiting for the frame's end (used by editors of scenes and by tests).</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target == null || !target.IsAlive) return;
        Lifecycle.DestroyNow(target);
    }

    /// <summary>Deep-copies a template (or any object) with its components, remapping references inside the copy.</summary>
    public static SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(template, position, rotation, parent, keepLocalPose: false);

    /// <summary>Deep-copies a template keeping its own local pose, under <paramref name="parent"/>.</summary>
    public static SceneObject Copy(SceneObject template, Transform? parent = null) =>
        ObjectCopier.Copy(template, Vector3.Zero, Quaternion.Identity, parent, keepLocalPose: true);

    /// <summary>Copies the object a component sits on and returns the same component of the copy.</summary>
    public static T Copy<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(component.SceneObject, position, rotation, parent, keepLocalPose: false);
        return (T)ObjectCopier.FindCounterpart(component, component.SceneObject, copy);
    }

    public override string ToString() => $"{GetType().Name} \"{Name}\"";
}
