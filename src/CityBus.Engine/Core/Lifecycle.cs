/*
 * Decides when component hooks run as objects join a scene, switch on or off, and die. Add,
 * RefreshActivation and AwakenTree lead to Awaken, which runs the creation hook once and then the
 * enable hook, while RefreshEnabled handles a behaviour's own switch. DestroyNow and UnloadAll go
 * the other way: disable hooks, then destroy hooks, then the marking as not alive. The created and
 * enabledHookCalled flags on the component carry the state between these paths, so overlapping
 * calls do not repeat a hook. Hooks go through Hooks.Run, which decides what an exception does.
 */
namespace CityBus.Engine.Core;

/// <summary>The rules of when hooks run: creation, activation, enabling, destruction.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// Attaching comes first because registration and the hooks may read the component's
    /// SceneObject. On an object without a scene, such as a template, the component is only stored;
    /// in a scene still being built it is registered but not awakened.
    /// </summary>
    internal static Component Add(SceneObject target, Component component)
    {
        if (!target.IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object \"{target.Name}\".");
        component.Attach(target);
        target.components.Add(component);
        var scene = target.Scene;
        if (scene == null) return component;
        scene.Register(component);
        component.OnAttachedInternal();
        if (target.ActiveInHierarchy && !scene.Building) Awaken(component);
        return component;
    }

    /// <summary>Runs the creation hook (once) and, when enabled, the enable hook.</summary>
    internal static void Awaken(Component component)
    {
        if (!component.IsAlive) return;
        if (!component.created)
        {
            // Set before the hook runs, so a hook that toggles its own object and re-enters Awaken
            // does not run creation twice.
            component.created = true;
            if (component is Behaviour b) Hooks.Run(b, static x => x.RunCreated());
        }
        // The creation hook may have destroyed the component or switched its object off, so both
        // are checked again before enabling.
        if (!component.IsAlive || !component.SceneObject.ActiveInHierarchy) return;
        if (component is Behaviour behaviour && behaviour.Enabled)
        {
            FirstFrameDue(behaviour);
            CallEnable(behaviour);
        }
        component.OnActivationChangedInternal(IsLive(component));
    }

    private static bool IsLive(Component c) => c.IsAlive && c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);

    private static void CallEnable(Behaviour b)
    {
        if (b.enabledHookCalled) return;
        // Flipped before the hook, so re-entrant calls stop at the check above. With CallDisable
        // this makes enable and disable hooks strictly alternate.
        b.enabledHookCalled = true;
        Hooks.Run(b, static x => x.RunEnabled());
    }

    private static void CallDisable(Behaviour b)
    {
        if (!b.enabledHookCalled) return;
        b.enabledHookCalled = false;
        Hooks.Run(b, static x => x.RunDisabled());
    }

    /// <summary>Re-evaluates active-in-hierarchy for an object and its subtree, running hooks for what changed.</summary>
    internal static void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        // An object with ActiveSelf true under an inactive parent gets false here, and turns true
        // only when a refresh finds the parent active.
        bool active = obj.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (active == obj.ActiveInHierarchy)
        {
            // Still visit children: a reparent can change theirs even when ours stays.
            RefreshChildren(obj);
            return;
        }
        // Stored before hooks and children are visited: children compute their state from it, and
        // a component added by a hook is awakened by Add, since the snapshot below does not
        // contain it.
        obj.ActiveInHierarchy = active;
        bool live = obj.Scene != null && !obj.Scene.Building && obj.IsAlive;
        if (live)
        {
            using var components = new ListSnapshot<Component>(obj.components);
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsAlive) continue;
                if (active) Awaken(component);
                else
                {
                    if (component is Behaviour b)
                    {
                        CallDisable(b);
                        b.StopAllSequences();
                    }
                    // Plain components are told as well, though they have no hooks to run.
                    component.OnActivationChangedInternal(false);
                }
            }
        }
        RefreshChildren(obj);
    }

    private static void RefreshChildren(SceneObject obj)
    {
        using var children = new ListSnapshot<Transform>(obj.Transform.children);
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].SceneObject);
    }

    internal static void RefreshEnabled(Behaviour b)
    {
        // A behaviour not yet created needs nothing now, because Awaken reads Enabled when its
        // turn comes.
        if (!b.IsAlive || !b.created) return;
        var obj = b.SceneObject;
        if (obj.Scene == null || obj.Scene.Building || !obj.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            FirstFrameDue(b);
            CallEnable(b);
        }
        else CallDisable(b);
        // Evaluated after the hooks, which may themselves have disabled or destroyed the
        // behaviour.
        b.OnActivationChangedInternal(IsLive(b));
    }

    // A behaviour just became enabled and active: the frame loop's next first-frame pass has to look.
    private static void FirstFrameDue(Behaviour b)
    {
        if (!b.hadFirstFrame && b.SceneObject.Scene is { } scene) scene.firstFramesDue = true;
    }

    /// <summary>Runs creation and enable hooks for every component of a freshly built or copied tree.</summary>
    internal static void AwakenTree(SceneObject root)
    {
        // ObjectCopier calls this right after RefreshActivation, so a component can pass through
        // Awaken twice. The flags hold back its hooks, but OnActivationChangedInternal is called
        // again and has to accept repeats.
        if (root.Scene == null || root.Scene.Building) return;
        AwakenRecursive(root);
    }

    private static void AwakenRecursive(SceneObject obj)
    {
        // Nothing below an inactive object can be active, so the walk ends here.
        if (!obj.ActiveInHierarchy) return;
        foreach (var component in obj.components.ToArray())
            if (component.IsAlive) Awaken(component);
        foreach (var child in obj.Transform.children.ToArray()) AwakenRecursive(child.SceneObject);
    }

    internal static void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                DisableTree(obj);
                DestroyHooksTree(obj);
                var scene = obj.Scene;
                // Only parentless objects are scene roots, so the parent is read before the
                // detach.
                if (obj.Transform.Parent == null) scene?.RemoveRoot(obj);
                obj.Transform.DetachFromParentForDestroy();
                KillTree(obj);
                break;
            case Component component:
                if (!component.IsAlive) return;
                // A component that was never created skips both hooks, as it has nothing to undo.
                if (component is Behaviour b && component.created)
                {
                    CallDisable(b);
                    Hooks.Run(b, static x => x.RunDestroyed());
                }
                Kill(component);
                // Still resolves after Kill, which leaves the component's owner set.
                component.SceneObject.components.Remove(component);
                break;
        }
    }

    /// <summary>Tears a whole scene down: disable hooks, then destroy hooks, then everything reads as not alive.</summary>
    internal static void UnloadAll(IReadOnlyList<SceneObject> roots)
    {
        // Each pass covers all roots before the next begins, so a disable or destroy hook in one
        // tree can still use live objects in another.
        var copy = roots.ToArray();
        foreach (var root in copy) DisableTree(root);
        foreach (var root in copy) DestroyHooksTree(root);
        foreach (var root in copy) KillTree(root);
    }

    private static void DisableTree(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        foreach (var component in obj.components.ToArray())
        {
            if (component is Behaviour b && component.IsAlive)
            {
                CallDisable(b);
                b.StopAllSequences();
            }
        }
        foreach (var child in obj.Transform.children.ToArray()) DisableTree(child.SceneObject);
    }

    private static void DestroyHooksTree(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        foreach (var component in obj.components.ToArray())
            if (component is Behaviour b && component.IsAlive && component.created) Hooks.Run(b, static x => x.RunDestroyed());
        foreach (var child in obj.Transform.children.ToArray()) DestroyHooksTree(child.SceneObject);
    }

    private static void KillTree(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        foreach (var component in obj.components.ToArray()) Kill(component);
        obj.IsAlive = false;
        foreach (var child in obj.Transform.children.ToArray()) KillTree(child.SceneObject);
    }

    private static void Kill(Component component)
    {
        if (!component.IsAlive) return;
        if (component is Behaviour b)
        {
            // Stops sequences again, since a destroy hook may have started some after DisableTree
            // stopped them.
            b.StopAllSequences();
            component.SceneObject.Scene?.Scheduler.Cancel(b, null);
        }
        // Cleared before the two callbacks, so they already see a dead component.
        component.IsAlive = false;
        component.OnActivationChangedInternal(false);
        component.OnDetachedInternal();
    }
}

/// <summary>Calls hooks, either letting exceptions through (tests) or logging them and going on (the game).</summary>
internal static class Hooks
{
    internal static void Run(Behaviour behaviour, Action<Behaviour> hook)
    {
        var context = EngineContext.Current;
        if (context.RethrowHookExceptions)
        {
            // An exception here also abandons the caller's walk, so the remaining hooks and steps
            // do not run.
            hook(behaviour);
            return;
        }
        try
        {
            hook(behaviour);
        }
        catch (Exception e)
        {
            context.Log.Error($"{behaviour.GetType().Name} on \"{SafeName(behaviour)}\": {e}");
        }
    }

    private static string SafeName(Behaviour b)
    {
        // SceneObject throws when the behaviour has no owner; catching that keeps the error report
        // itself from failing.
        try { return b.SceneObject.Name; } catch (InvalidOperationException) { return "?"; }
    }
}
