using System.Collections.Concurrent;
using System.Reflection;

namespace CityBus.Engine.Core;

/// <summary>The per-frame hooks a behaviour's type overrides.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    LateFrame = 4,
    PhysicsStep = 8,
    All = FirstFrame | Frame | LateFrame | PhysicsStep,
}

/// <summary>
/// Which per-frame hooks each behaviour type overrides, looked up once a type. Most behaviours of a scene
/// (colliders, lights, renderers' helpers) override none, and the frame loop walks every behaviour in
/// three or four passes a frame: it skips the calls that would land in an empty base method.
/// </summary>
internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> known = new();

    internal static FrameHooks Of(Type type) => known.GetOrAdd(type, static t =>
        (Overrides(t, "OnFirstFrame") ? FrameHooks.FirstFrame : 0)
        | (Overrides(t, "OnFrame") ? FrameHooks.Frame : 0)
        | (Overrides(t, "OnLateFrame") ? FrameHooks.LateFrame : 0)
        | (Overrides(t, "OnPhysicsStep") ? FrameHooks.PhysicsStep : 0));

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // Unknown shapes count as overriding: a needless call is safe, a missed one is not.
        if (method == null) return true;
        return method.GetBaseDefinition().DeclaringType != typeof(Behaviour) || method.DeclaringType != typeof(Behaviour);
    }
}
