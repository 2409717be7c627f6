using Jitter2.Dynamics;
using Jitter2.LinearMath;
using CityBus.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Engine.Physics;

/// <summary>
/// Turns Jitter's per-shape-pair arbiters into one touch per collider pair, so a body rolling over a
/// triangle mesh is not reported again for every triangle; the first touch of a pair becomes a
/// <see cref="Collision"/> for each side, sent after the step. A pair that lets go and touches again
/// within a fifth of a second (a ball hopping across triangle edges) counts as still touching.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld physics;
    /// <summary>Steps a released pair stays remembered before a new touch counts as a new collision.</summary>
    private const int ReleaseSteps = 10;
    private readonly Dictionary<ColliderPair, (int Count, long ReleasedAt)> touching = new(64);
    private int released;
    private long step;
    private readonly List<(Collider Receiver, Collision Collision)> pending = new(32);
    private readonly List<ColliderPair> scratch = new(32);
    private readonly List<(Collider Receiver, Collision Collision)> sending = new(32);

    // The collider being forgotten, and the test made once against it (a lambda per call would allocate each
    // time a collider leaves the world).
    private Collider? forgetting;
    private readonly Predicate<(Collider Receiver, Collision Collision)> involvesForgotten;

    internal ContactTracker(PhysicsWorld physics)
    {
        this.physics = physics;
        involvesForgotten = p => ReferenceEquals(p.Receiver, forgetting) || ReferenceEquals(p.Collision.collider, forgetting);
    }

    internal void Subscribe(JRigidBody jb)
    {
        jb.BeginCollide += a => OnBegin(jb, a);
        jb.EndCollide += a => OnEnd(jb, a);
    }

    /// <summary>Both bodies of a pair raise the event; only one of them handles it.</summary>
    private static bool Handles(JRigidBody sender, Arbiter a) => a.Body1 == sender || a.Body1.Tag is not RigidBody;

    private bool TryColliders(Arbiter a, out Collider onBody1, out Collider onBody2)
    {
        onBody1 = onBody2 = null!;
        ref var cd = ref a.Handle.Data;
        if (!physics.shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !physics.shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return false;
        if (PhysicsWorld.BodyOf(c1) == a.Body1) { onBody1 = c1; onBody2 = c2; }
        else { onBody1 = c2; onBody2 = c1; }
        return true;
    }

    private void OnBegin(JRigidBody sender, Arbiter a)
    {
        if (!Handles(sender, a) || !TryColliders(a, out var c1, out var c2)) return;
        var key = ColliderPair.Of(c1, c2);
        if (touching.TryGetValue(key, out var entry))
        {
            if (entry.Count == 0) released--;
            touching[key] = (entry.Count + 1, 0);
            return;
        }
        touching[key] = (1, 0);

        ref var cd = ref a.Handle.Data;
        int n = 0;
        for (int i = 0; i < 4; i++) if ((cd.UsageMask & (1u << i)) != 0) n++;
        var side1 = new ContactPoint[n];
        var side2 = new ContactPoint[n];
        Vector3 firstPoint = (Vector3)a.Body1.Position;
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref Slot(ref cd, i);
            Vector3 p1 = (Vector3)(a.Body1.Position + c.RelativePosition1);
            Vector3 p2 = (Vector3)(a.Body2.Position + c.RelativePosition2);
            Vector3 normal = (Vector3)c.Normal; // body 1 towards body 2
            float separation = -MathF.Max(Vector3.Dot(p1 - p2, normal), 0f);
            var point = (p1 + p2) * 0.5f;
            if (k == 0) firstPoint = point;
            side1[k] = new ContactPoint { point = point, normal = -normal, separation = separation, thisCollider = c1, otherCollider = c2 };
            side2[k] = new ContactPoint { point = point, normal = normal, separation = separation, thisCollider = c2, otherCollider = c1 };
            k++;
        }
        var v1 = PointVelocity(a.Body1, firstPoint);
        var v2 = PointVelocity(a.Body2, firstPoint);
        pending.Add((c1, new Collision(c1, c2, v2 - v1, side1)));
        pending.Add((c2, new Collision(c2, c1, v1 - v2, side2)));
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static Vector3 PointVelocity(JRigidBody b, Vector3 point)
    {
        if (b.MotionType == MotionType.Static) return Vector3.Zero;
        JVector r = (JVector)point - b.Position;
        return (Vector3)(b.Velocity + JVector.Cross(b.AngularVelocity, r));
    }

    private void OnEnd(JRigidBody sender, Arbiter a)
    {
        if (!Handles(sender, a) || !TryColliders(a, out var c1, out var c2)) return;
        var key = ColliderPair.Of(c1, c2);
        if (!touching.TryGetValue(key, out var entry) || entry.Count == 0) return;
        if (entry.Count == 1) released++;
        touching[key] = (entry.Count - 1, step);
    }

    internal void Dispatch()
    {
        step++;
        if (released > 0)
        {
            scratch.Clear();
            foreach (var (key, entry) in touching)
                if (entry.Count == 0 && step - entry.ReleasedAt > ReleaseSteps) scratch.Add(key);
            foreach (var key in scratch) touching.Remove(key);
            released -= scratch.Count;
        }
        // Hooks may switch colliders off (which edits the list): walk a copy, and skip what left.
        sending.Clear();
        sending.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < sending.Count; i++)
        {
            var (receiver, collision) = sending[i];
            if (!receiver.registered || !collision.collider.registered) continue;
            var target = receiver.owner?.SceneObject ?? receiver.SceneObject;
            PhysicsHooks.Send(target, PhysicsHooks.Kind.Collision, null, collision);
        }
        sending.Clear();
    }

    /// <summary>Forgets the touches of a collider whose shapes left or were rebuilt (Jitter reports no end for those).</summary>
    internal void Forget(Collider c)
    {
        if (touching.Count == 0 && pending.Count == 0) return;
        scratch.Clear();
        foreach (var key in touching.Keys) if (key.Contains(c)) scratch.Add(key);
        foreach (var key in scratch)
        {
            if (touching[key].Count == 0) released--;
            touching.Remove(key);
        }
        forgetting = c;
        pending.RemoveAll(involvesForgotten);
        forgetting = null;
    }

    internal bool IsTouching(Collider a, Collider b) => touching.TryGetValue(ColliderPair.Of(a, b), out var e) && e.Count > 0;
}
