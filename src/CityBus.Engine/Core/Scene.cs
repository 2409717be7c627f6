namespace CityBus.Engine.Core;

/// <summary>A loaded scene: its root objects, its components in creation order, its sequences, scheduled calls and systems.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    internal readonly List<Component> components = new();
    internal readonly List<Behaviour> behaviours = new();
    private int behavioursJoined;
    private bool behaviourOrderStale;
    private readonly List<SceneSystem> systems = new();
    private bool hasDeadEntries;

    // Bumped whenever the behaviour list changes (one joins, the order is sorted, dead ones are dropped): the
    // per-hook lists are made again from it then, and only then.
    private int behaviourListVersion;
    private readonly List<Behaviour>[] hookLists = [new(), new(), new()];
    private readonly int[] hookListVersions = [-1, -1, -1];

    /// <summary>
    /// True when a behaviour may be waiting for its first frame: set whenever one joins the scene or becomes
    /// enabled and active, cleared by the frame loop's first-frame pass. Most frames nothing becomes active,
    /// and the pass would walk every behaviour of the scene twice a frame to find nothing.
    /// </summary>
    internal bool firstFramesDue = true;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Sequencer = new Sequencer();
        Scheduler = new Scheduler();
    }

    public string Name { get; }

    /// <summary>The index the scene was registered under, or -1.</summary>
    public int BuildIndex { get; }

    /// <summary>True while the scene's builder runs; hooks wait until it is done.</summary>
    public bool Building { get; internal set; }

    public bool IsLoaded { get; internal set; }

    internal Sequencer Sequencer { get; }
    internal Scheduler Scheduler { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Engine systems that live with the scene (the physics world, ...), in the order they were added.</summary>
    public IReadOnlyList<SceneSystem> Systems => systems;

    /// <summary>The same list for the frame loop, which walks it by index (a foreach over the interface allocates).</summary>
    internal List<SceneSystem> SystemList => systems;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void Register(Component component)
    {
        components.Add(component);
        if (component is not Behaviour b) return;
        b.stepOrder = b.StepOrder;
        b.watches = b.Watches;
        b.hooks = FrameHookTable.Of(b.GetType());
        b.joinIndex = behavioursJoined++;
        if (behaviours.Count > 0 && behaviours[^1].stepOrder > b.stepOrder) behaviourOrderStale = true;
        behaviours.Add(b);
        behaviourListVersion++;
        firstFramesDue = true;
    }

    /// <summary>
    /// The behaviours in the order their hooks run: by <see cref="Behaviour.StepOrder"/>, then in the order
    /// they joined the scene. The frame loop asks before each pass, never during one, so a behaviour added
    /// by a hook waits for the next pass as it always has.
    /// </summary>
    internal List<Behaviour> BehavioursInStepOrder()
    {
        if (behaviourOrderStale)
        {
            behaviours.Sort(ByStepOrder);
            behaviourOrderStale = false;
            behaviourListVersion++;
        }
        return behaviours;
    }

    /// <summary>
    /// The behaviours whose type overrides <paramref name="hook"/> (the frame, late frame or physics step), in
    /// the order of <see cref="BehavioursInStepOrder"/>. A scene holds about a thousand behaviours and a few
    /// dozen of them override a given hook, so the passes walk these instead. Asked, like the whole list,
    /// before each pass and never during one.
    /// </summary>
    internal List<Behaviour> BehavioursWith(FrameHooks hook)
    {
        var all = BehavioursInStepOrder();
        int slot = hook switch
        {
            FrameHooks.Frame => 0,
            FrameHooks.LateFrame => 1,
            FrameHooks.PhysicsStep => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(hook), hook, "Only the frame, late frame and physics step hooks have their own lists."),
        };
        var list = hookLists[slot];
        if (hookListVersions[slot] == behaviourListVersion) return list;
        list.Clear();
        for (int i = 0; i < all.Count; i++)
            if ((all[i].hooks & hook) != 0) list.Add(all[i]);
        hookListVersions[slot] = behaviourListVersion;
        return list;
    }

    private static readonly Comparison<Behaviour> ByStepOrder = static (a, b) =>
        a.stepOrder != b.stepOrder ? a.stepOrder.CompareTo(b.stepOrder) : a.joinIndex.CompareTo(b.joinIndex);

    internal void MarkDead() => hasDeadEntries = true;

    /// <summary>Drops destroyed components from the frame lists (end of frame).</summary>
    internal void Compact()
    {
        if (!hasDeadEntries) return;
        components.RemoveAll(static c => !c.IsAlive);
        if (behaviours.RemoveAll(static b => !b.IsAlive) > 0) behaviourListVersion++;
        hasDeadEntries = false;
    }

    /// <summary>The scene's system of type T, made on first request.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        foreach (var s in systems)
            if (s is T found) return found;
        var made = new T();
        made.Attach(this);
        systems.Add(made);
        return made;
    }

    public T? FindSystem<T>() where T : SceneSystem
    {
        foreach (var s in systems)
            if (s is T found) return found;
        return null;
    }

    /// <summary>An active object by name, or by a path "Root/Child/Grandchild" from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in roots)
            {
                if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                var t = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var root in roots)
        {
            var found = FindByName(root, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.children)
        {
            var found = FindByName(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return null;
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.Transform.children)
        {
            var found = FindTag(child.SceneObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in roots) CollectTag(root, tag, list);
        return list.ToArray();
    }

    private static void CollectTag(SceneObject obj, string tag, List<SceneObject> list)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        if (obj.Tag == tag) list.Add(obj);
        foreach (var child in obj.Transform.children) CollectTag(child.SceneObject, tag, list);
    }

    /// <summary>The first live component of type T on an active object, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && c.IsAlive && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list.ToArray();
    }

    internal void Unload()
    {
        Lifecycle.UnloadAll(roots);
        foreach (var s in systems) s.OnUnload();
        systems.Clear();
        Sequencer.Clear();
        Scheduler.Clear();
        roots.Clear();
        components.Clear();
        behaviours.Clear();
        behaviourListVersion++;
        IsLoaded = false;
    }

    public override string ToString() => $"Scene \"{Name}\" ({BuildIndex})";
}

/// <summary>
/// An engine system that lives with one scene and takes part in the frame: the physics world is one.
/// The loop calls it after the behaviours of the same phase.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; private set; } = null!;

    internal void Attach(Scene scene)
    {
        Scene = scene;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>One physics step of <paramref name="dt"/> seconds, after the behaviours' physics hooks.</summary>
    protected internal virtual void OnPhysicsStep(float dt) { }

    /// <summary>After every physics step of the frame (before the frame hooks).</summary>
    protected internal virtual void OnAfterPhysics() { }

    /// <summary>After every late-frame hook, before drawing.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>When the scene is unloaded, after its objects were destroyed.</summary>
    protected internal virtual void OnUnload() { }
}
