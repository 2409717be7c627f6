using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>
/// Finds trigger overlaps after each step by querying the broad-phase tree around every shape of every
/// non-static body and testing the candidates exactly. Querying from the moving side (rather than
/// recording solver pairs) keeps resting or kinematic bodies inside a trigger: a bus that sleeps or is
/// frozen in a stop zone is not reported as leaving it.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld physics;
    // Sized up front so a running scene does not grow them step by step.
    private HashSet<ColliderPair> current = new(64);
    private HashSet<ColliderPair> previous = new(64);
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private readonly List<ColliderPair> enters = new(32);
    private readonly List<ColliderPair> exits = new(32);
    private readonly List<ColliderPair> sending = new(32);

    // The collider being forgotten, and the test made once against it (a lambda per call would allocate each
    // time a zone is switched off).
    private Collider? forgetting;
    private readonly Predicate<ColliderPair> involvesForgotten;

    internal TriggerTracker(PhysicsWorld physics)
    {
        this.physics = physics;
        involvesForgotten = p => p.Contains(forgetting!);
    }

    internal int OverlapCount => previous.Count;

    internal void Update(IReadOnlyList<RigidBody> bodies)
    {
        (previous, current) = (current, previous);
        current.Clear();
        var tree = physics.world.DynamicTree;
        var owners = physics.shapeOwners;
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].jitter;
            if (jb == null || bodies[i].SetAside) continue;
            var shapes = jb.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                if (!owners.TryGetValue(shape.ShapeId, out var mine)) continue;
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape other || other.RigidBody == jb) continue;
                    // A static body's tag is its one collider: most candidates are road and wall triangles,
                    // ruled out here without a lookup.
                    var theirs = other.RigidBody.Tag as Collider;
                    if (theirs == null && !owners.TryGetValue(other.ShapeId, out theirs)) continue;
                    if (!mine.isTrigger && !theirs.isTrigger) continue;
                    var key = ColliderPair.Of(mine, theirs);
                    if (current.Contains(key)) continue;
                    if (Overlaps(shape, other)) current.Add(key);
                }
            }
        }
        foreach (var pair in current)
            if (!previous.Contains(pair)) enters.Add(pair);
        foreach (var pair in previous)
            if (!current.Contains(pair)) exits.Add(pair);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Runs the hooks of the overlaps that started and ended in the last step.</summary>
    internal void Dispatch()
    {
        // Hooks may switch colliders off (which edits the lists): walk copies, and skip what left.
        sending.Clear();
        sending.AddRange(exits);
        exits.Clear();
        for (int i = 0; i < sending.Count; i++)
        {
            var p = sending[i];
            if (!p.A.registered || !p.B.registered) continue;
            Send(p.A, p.B, PhysicsHooks.Kind.TriggerExit);
            Send(p.B, p.A, PhysicsHooks.Kind.TriggerExit);
        }
        sending.Clear();
        sending.AddRange(enters);
        enters.Clear();
        for (int i = 0; i < sending.Count; i++)
        {
            var p = sending[i];
            // A hook of an earlier pair may have switched one of these off: its overlap then ends silently.
            if (!p.A.registered || !p.B.registered) continue;
            Send(p.A, p.B, PhysicsHooks.Kind.TriggerEnter);
            if (!p.A.registered || !p.B.registered) continue;
            Send(p.B, p.A, PhysicsHooks.Kind.TriggerEnter);
        }
        sending.Clear();
    }

    private static void Send(Collider self, Collider other, PhysicsHooks.Kind kind)
    {
        var own = self.SceneObject;
        PhysicsHooks.Send(own, kind, other, null);
        var body = self.owner?.SceneObject;
        if (body != null && body != own) PhysicsHooks.Send(body, kind, other, null);
    }

    /// <summary>Drops every overlap of a collider that left the world: they end without an exit hook.</summary>
    internal void Forget(Collider c)
    {
        forgetting = c;
        current.RemoveWhere(involvesForgotten);
        previous.RemoveWhere(involvesForgotten);
        enters.RemoveAll(involvesForgotten);
        exits.RemoveAll(involvesForgotten);
        forgetting = null;
    }

    internal bool IsOverlapping(Collider a, Collider b) => current.Contains(ColliderPair.Of(a, b));
}
