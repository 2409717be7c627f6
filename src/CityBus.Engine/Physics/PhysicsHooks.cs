/*
 * Delivers one physics event to an object's behaviours: Send copies them into a per-thread list,
 * and Call runs each through Invoke, which picks the hook by kind. The list works as a stack, so a
 * hook may cause another Send on the same thread. The engine context decides whether a hook's
 * exception is logged or reaches the caller.
 */
using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>Sends trigger and collision hooks to the live behaviours of an object, without allocating.</summary>
internal static class PhysicsHooks
{
    // Per thread: each host steps its own world on its own thread.
    [ThreadStatic] private static List<Behaviour>? shared;

    internal enum Kind { TriggerEnter, TriggerExit, Collision }

    /// <summary>Makes this thread's buffer ahead of its first hook.</summary>
    internal static void MakeBuffer() => shared ??= new List<Behaviour>(64);

    internal static void Send(SceneObject target, Kind kind, Collider? other, Collision? collision)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        var buffer = shared ??= new List<Behaviour>(64);
        // With three outer behaviours at 0 to 2, a nested send fills from 3 and removes only its
        // own.
        int start = buffer.Count;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) buffer.Add(b);
        int end = buffer.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var b = buffer[i];
                // Checked just before the call, as an earlier hook may have disabled this one.
                if (!b.IsActiveAndEnabled) continue;
                Call(b, kind, other, collision);
            }
        }
        finally
        {
            buffer.RemoveRange(start, end - start);
        }
    }

    private static void Call(Behaviour b, Kind kind, Collider? other, Collision? collision)
    {
        var context = EngineContext.Current;
        if (context.RethrowHookExceptions)
        {
            // An exception here also skips the remaining behaviours.
            Invoke(b, kind, other, collision);
            return;
        }
        try
        {
            Invoke(b, kind, other, collision);
        }
        catch (Exception e)
        {
            context.Log.Error($"{b.GetType().Name}.{kind} on \"{b.SceneObject.Name}\": {e}");
        }
    }

    /// <summary>
    /// Trigger kinds need other, Collision needs collision; the unused argument may be null.
    /// </summary>
    private static void Invoke(Behaviour b, Kind kind, Collider? other, Collision? collision)
    {
        switch (kind)
        {
            case Kind.TriggerEnter: b.RunTriggerEnter(other!); break;
            case Kind.TriggerExit: b.RunTriggerExit(other!); break;
            case Kind.Collision: b.RunCollision(collision!); break;
        }
    }
}
