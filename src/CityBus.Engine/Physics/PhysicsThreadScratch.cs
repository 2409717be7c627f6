using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityBus.Engine.Physics;

/// <summary>
/// The physics library and the hooks keep scratch per thread that they make on first use: the library's
/// penetration solver its polytope (about 35 KB, at the first deep contact), the hooks their buffer (at the
/// first trigger). Each is made when a world is first made on a thread, so the frame of a drive's first deep
/// contact or first trigger does not make it. (The warm-up on a worker compiles that code, but its scratch is
/// the worker's own.)
/// </summary>
internal static class PhysicsThreadScratch
{
    [ThreadStatic] private static bool made;

    internal static void MakeForThisThread()
    {
        if (made) return;
        made = true;
        // Two boxes sunk deep into each other: past the shallow test, the solver builds its polytope.
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, new JVector(0.1f, 0.2f, 0.05f), out _, out _, out _, out _);
        PhysicsHooks.MakeBuffer();
        // The overlap sets' comparer is made at their first lookup (the first trigger of a run).
        _ = EqualityComparer<ColliderPair>.Default.GetHashCode();
    }
}
