using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Engine.Physics;

/// <summary>
/// The rigid-body world of one scene, over Jitter2. Each physics step it takes in what behaviours moved,
/// applies the bodies' accumulated forces and the wheels' tyre and suspension impulses, advances the
/// solver (single-threaded, deterministic), writes the poses back to the transforms, and runs the
/// trigger and collision hooks. Structural changes (colliders added, removed, switched, moved, a new
/// centre of mass) are gathered and applied before the next step or query.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The scene owns the world's lifetime: OnUnload disposes it.")]
public sealed partial class PhysicsWorld : SceneSystem
{
    internal readonly World world;
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    internal readonly List<WheelCollider> wheels = new();
    private readonly List<ConfigurableJoint> joints = new();
    private readonly List<Terrain> terrains = new();
    private readonly HashSet<Collider> dirtyColliders = new();
    private readonly HashSet<RigidBody> dirtyBodies = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<RigidBody> bodyScratch = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private readonly TriggerTracker triggers;
    private readonly WheelSolver wheelSolver;
    private readonly ContactTracker contacts;
    private bool bodyOrderDirty;
    private bool jointsDirty;
    private int nextColliderId = 1;

    private readonly SmallPairSet pairs;

    public PhysicsWorld()
    {
        PhysicsThreadScratch.MakeForThisThread();
        world = new World();
        BroadPhaseRoom.Reserve(world);
        pairs = new SmallPairSet(world);
        world.SolveMode = SolveMode.Deterministic;
        world.SubstepCount = 2;
        world.SolverIterations = (6, 2);
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.NarrowPhaseFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        world.PreSubStep += ApplyWheelForces;
        wheelSolver = new WheelSolver(this);
        triggers = new TriggerTracker(this);
        contacts = new ContactTracker(this);
    }

    /// <summary>Gravity, m/s², world space; (0, −9.81, 0) by default.</summary>
    public Vector3 gravity
    {
        get => (Vector3)world.Gravity;
        set { if (PhysicsMath.IsFinite(value)) world.Gravity = value; }
    }

    /// <summary>Steps run so far (tests and tools).</summary>
    public long StepCount { get; private set; }

    internal Terrain? ActiveTerrain => terrains.Count > 0 ? terrains[0] : null;

    internal IReadOnlyList<RigidBody> Bodies => bodies;

    /// <summary>Every collider in the world (the debug view draws them).</summary>
    internal List<Collider> Colliders => colliders;

    /// <summary>Number of Jitter shapes in the world (tests).</summary>
    internal int ShapeCount => shapeOwners.Count;

    internal bool IsTouching(Collider a, Collider b) => contacts.IsTouching(a, b);

    internal bool IsOverlapping(Collider a, Collider b) => triggers.IsOverlapping(a, b);

    internal static JRigidBody? BodyOf(Collider c) => c.owner?.jitter ?? c.staticBody;

    // ================= registration =================

    internal void Register(Collider c)
    {
        c.world = this;
        c.registered = true;
        c.id = nextColliderId++;
        colliders.Add(c);
        dirtyColliders.Add(c);
        if (c is WheelCollider w) wheels.Add(w);
    }

    /// <summary>Takes a collider out of the world; a static one switched off keeps its body aside for when it comes on again.</summary>
    internal void Unregister(Collider c, bool keepStaticBody = false)
    {
        if (!c.registered) return;
        triggers.Forget(c);
        contacts.Forget(c);
        if (c.owner != null)
        {
            c.owner.colliders.Remove(c);
            MarkBodyDirty(c.owner);
        }
        if (keepStaticBody) ParkStatic(c);
        else RemoveStatic(c);
        colliders.Remove(c);
        dirtyColliders.Remove(c);
        if (c is WheelCollider w) wheels.Remove(w);
        c.owner = null;
        c.registered = false;
        c.world = null;
    }

    internal void Register(RigidBody b)
    {
        b.world = this;
        var jb = world.CreateRigidBody();
        jb.Tag = b;
        jb.Damping = (0f, 0f);
        jb.Position = b.Transform.TransformPoint(b.HasCustomCenterOfMass ? b.centerOfMass : Vector3.Zero);
        jb.Orientation = b.Transform.Rotation;
        jb.AffectedByGravity = b.useGravity;
        b.jitter = jb;
        b.comOffset = b.HasCustomCenterOfMass ? b.centerOfMass * b.Transform.LossyScale : Vector3.Zero;
        contacts.Subscribe(jb);
        ApplyMotionType(b);
        if (!b.isKinematic)
        {
            jb.Velocity = b.pendingVelocity;
            jb.AngularVelocity = b.pendingAngularVelocity;
        }
        b.currentPosition = b.previousPosition = b.Transform.Position;
        b.currentRotation = b.previousRotation = b.Transform.Rotation;
        bodies.Add(b);
        bodyOrderDirty = true;
        MarkJointsOf(b);
        MarkBodyDirty(b);
        // Colliders below may have been static, or owned by a body further up.
        colliderScratch.Clear();
        b.SceneObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
            if (c.registered && c.world == this) dirtyColliders.Add(c);
    }

    internal void Unregister(RigidBody b)
    {
        if (b.world != this) return;
        var jb = b.jitter;
        if (jb != null)
        {
            // A body switched off and on again starts from rest, where its transform then is.
            b.pendingVelocity = b.pendingAngularVelocity = Vector3.Zero;
            foreach (var shape in jb.Shapes) shapeOwners.Remove(shape.ShapeId);
            world.Remove(jb);
        }
        foreach (var c in b.colliders)
        {
            contacts.Forget(c);
            c.owner = null;
            if (c.registered) dirtyColliders.Add(c);
        }
        b.colliders.Clear();
        bodies.Remove(b);
        dirtyBodies.Remove(b);
        MarkJointsOf(b);
        b.jitter = null;
        b.world = null;
    }

    internal void Register(ConfigurableJoint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        j.dirty = true;
        jointsDirty = true;
    }

    internal void Unregister(ConfigurableJoint j)
    {
        j.RemoveConstraints(world);
        joints.Remove(j);
    }

    /// <summary>Joints on or to a body that (re)joined or left the world are rebuilt when both ends are there.</summary>
    private void MarkJointsOf(RigidBody b)
    {
        foreach (var j in joints)
        {
            if (j.connectedBody != b && j.GetComponent<RigidBody>() != b) continue;
            j.dirty = true;
            jointsDirty = true;
        }
    }

    internal void MarkJointDirty(ConfigurableJoint j)
    {
        j.dirty = true;
        jointsDirty = true;
    }

    internal void AddTerrain(Terrain t)
    {
        if (!terrains.Contains(t)) terrains.Add(t);
    }

    internal void RemoveTerrain(Terrain t) => terrains.Remove(t);

    internal bool IsPending(Collider c) => dirtyColliders.Contains(c);

    internal void MarkColliderDirty(Collider c)
    {
        if (c.registered) dirtyColliders.Add(c);
    }

    internal void MarkBodyDirty(RigidBody b)
    {
        if (b.world == this) dirtyBodies.Add(b);
    }

    internal static void ApplyMotionType(RigidBody b)
    {
        var jb = b.jitter;
        if (jb == null) return;
        // The library keeps a body's shapes, mass and inertia across motion types, so releasing a frozen body
        // (the bus after each stop) needs no rebuild, which would make its shapes again.
        jb.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Freezing stops the body; releasing starts it from rest.
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        b.forceSum = b.torqueSum = b.impulseSum = b.angularImpulseSum = b.angularAccelerationSum = b.angularVelocityChangeSum = Vector3.Zero;
        jb.SetActivationState(true);
    }

    // ================= structural changes =================

    /// <summary>Applies every pending change of colliders, bodies and joints.</summary>
    internal void Flush()
    {
        if (dirtyColliders.Count > 0)
        {
            colliderScratch.Clear();
            colliderScratch.AddRange(dirtyColliders);
            dirtyColliders.Clear();
            foreach (var c in colliderScratch) if (c.registered) Resolve(c);
        }
        if (dirtyBodies.Count > 0)
        {
            bodyScratch.Clear();
            bodyScratch.AddRange(dirtyBodies);
            dirtyBodies.Clear();
            foreach (var b in bodyScratch) if (b.world == this) Rebuild(b);
        }
        if (bodyOrderDirty)
        {
            foreach (var b in bodies) b.depth = Depth(b.Transform);
            // Parents are written before children, so a nested body's pose is not dragged by its parent's.
            bodies.Sort(static (x, y) => x.depth.CompareTo(y.depth));
            bodyOrderDirty = false;
        }
        if (jointsDirty)
        {
            jointsDirty = false;
            foreach (var j in joints)
                if (j.dirty && !j.TryBuild(this)) jointsDirty = true;
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>The nearest body at or above the collider's object.</summary>
    private RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.world == this) return rb;
        }
        return null;
    }

    private void Resolve(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != c.owner)
        {
            contacts.Forget(c);
            if (c.owner != null)
            {
                c.owner.colliders.Remove(c);
                MarkBodyDirty(c.owner);
            }
            c.owner = owner;
            owner?.colliders.Add(c);
        }
        if (owner != null)
        {
            RemoveStatic(c);
            MarkBodyDirty(owner);
            if (c.StaticOnly && c.HasShapes)
                Log.Error($"{c.GetType().Name} on \"{c.SceneObject.Name}\" sits under a rigid body; only static ones collide.");
        }
        else BuildStatic(c);
        c.seenChange = c.Transform.ChangeCount;
    }

    private void RemoveStatic(Collider c)
    {
        var sb = c.staticBody;
        if (sb == null) return;
        foreach (var shape in sb.Shapes) shapeOwners.Remove(shape.ShapeId);
        world.Remove(sb);
        c.staticBody = null;
        c.shapes = null;
        c.parkedIn = null;
    }

    /// <summary>Takes a static collider's shapes out of the world and keeps its body and shapes for later.</summary>
    private void ParkStatic(Collider c)
    {
        var sb = c.staticBody;
        if (sb == null || c.parkedIn != null) return;
        var shapes = c.shapes;
        if (shapes != null)
            for (int i = 0; i < shapes.Count; i++)
            {
                shapeOwners.Remove(shapes[i].ShapeId);
                sb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            }
        c.parkedIn = this;
    }

    /// <summary>A collider destroyed while switched off lets its kept body go.</summary>
    internal void DropParked(Collider c)
    {
        if (c.parkedIn == this) RemoveStatic(c);
    }

    /// <summary>
    /// Makes the static bodies of the switched-off colliders at and below <paramref name="root"/> now, so that
    /// switching them on later (the next stop zone of a level) makes nothing. Colliders under a rigid body are
    /// left alone: their shapes are their body's.
    /// </summary>
    internal void MakeAhead(SceneObject root)
    {
        colliderScratch.Clear();
        root.GetComponentsInChildren(colliderScratch, includeInactive: true);
        foreach (var c in colliderScratch)
        {
            if (c.registered || c.staticBody != null || !c.HasShapes || c.GetComponentInParent<RigidBody>() != null) continue;
            BuildStatic(c);
            ParkStatic(c);
        }
        colliderScratch.Clear();
    }

    /// <summary>True when a kept body's shapes still fit the collider: nothing about its shape changed while it was off.</summary>
    private static bool ParkedFits(Collider c) =>
        c.builtVersion == c.ShapeVersion && c.builtShapeChanges == c.shapeChanges
        && Vector3.DistanceSquared(c.Transform.LossyScale, c.builtScale) <= 1e-10f;

    private void Unpark(Collider c)
    {
        var sb = c.staticBody!;
        var t = c.Transform;
        c.builtPosition = t.Position;
        c.builtRotation = t.Rotation;
        // Placed before the shapes go back, so they enter the broad phase where the collider now is.
        sb.Position = c.builtPosition;
        sb.Orientation = c.builtRotation;
        var shapes = c.shapes!;
        for (int i = 0; i < shapes.Count; i++)
        {
            sb.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
            shapeOwners[shapes[i].ShapeId] = c;
        }
        c.parkedIn = null;
    }

    private void BuildStatic(Collider c)
    {
        if (c.parkedIn == this && c.shapes != null && ParkedFits(c))
        {
            Unpark(c);
            return;
        }
        RemoveStatic(c);
        contacts.Forget(c);
        var t = c.Transform;
        c.builtPosition = t.Position;
        c.builtRotation = t.Rotation;
        c.builtScale = t.LossyScale;
        c.builtVersion = c.ShapeVersion;
        c.builtShapeChanges = c.shapeChanges;
        if (!c.HasShapes) return;
        shapeBuffer.Clear();
        c.BuildShapes(shapeBuffer, Vector3.Zero, Quaternion.Identity, c.builtScale);
        if (shapeBuffer.Count == 0) return;
        var sb = world.CreateRigidBody();
        sb.Tag = c;
        sb.Position = c.builtPosition;
        sb.Orientation = c.builtRotation;
        sb.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        sb.MotionType = MotionType.Static;
        ApplyMaterial(sb, c.sharedMaterial);
        c.staticBody = sb;
        c.shapes = new List<RigidBodyShape>(shapeBuffer);
        foreach (var shape in shapeBuffer) shapeOwners[shape.ShapeId] = c;
    }

    private static void ApplyMaterial(JRigidBody jb, PhysicsMaterial? m)
    {
        jb.Friction = m != null ? MathF.Max(m.friction, 0f) : 0.6f;
        jb.Restitution = m != null ? Math.Clamp(m.bounciness, 0f, 1f) : 0f;
    }

    internal static (Vector3 Position, Quaternion Rotation) PhysicsPoseOf(RigidBody b) =>
        b.jitter != null ? PhysicsPose(b) : (b.Transform.Position, b.Transform.Rotation);

    /// <summary>Velocity of a world point moving with a body (zero for kinematic or missing bodies).</summary>
    internal static Vector3 PointVelocity(RigidBody b, Vector3 point)
    {
        var jb = b.jitter;
        if (jb == null || b.isKinematic) return Vector3.Zero;
        return (Vector3)jb.Velocity + Vector3.Cross((Vector3)jb.AngularVelocity, point - (Vector3)jb.Position);
    }

    /// <summary>Wheels' velocity changes reach their bodies a share per substep, like a force, so they balance gravity inside each substep.</summary>
    private void ApplyWheelForces(TimeStep ts)
    {
        float share = ts.SubstepDt / MathF.Max(ts.StepDt, 1e-9f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.jitter;
            if (!b.hasWheels || jb == null || b.isKinematic) continue;
            if (b.wheelDeltaV != Vector3.Zero) jb.Velocity += (JVector)(b.wheelDeltaV * share);
            if (b.wheelDeltaW != Vector3.Zero) jb.AngularVelocity += (JVector)(b.wheelDeltaW * share);
        }
    }

    /// <summary>The object pose physics holds for a body (its origin, not its centre of mass).</summary>
    private static (Vector3 Position, Quaternion Rotation) PhysicsPose(RigidBody b)
    {
        var jb = b.jitter!;
        var q = (Quaternion)jb.Orientation;
        return ((Vector3)jb.Position - Vector3.Transform(b.comOffset, q), q);
    }

    /// <summary>Rebuilds a body's compound shape, mass, inertia and centre of mass from its colliders.</summary>
    private void Rebuild(RigidBody b)
    {
        var jb = b.jitter!;
        foreach (var shape in jb.Shapes) shapeOwners.Remove(shape.ShapeId);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in b.colliders) contacts.Forget(c);

        var bodyT = b.Transform;
        var frameRot = bodyT.Rotation;
        var frameInv = Quaternion.Conjugate(frameRot);
        var framePos = bodyT.Position;
        var bodyScale = bodyT.LossyScale;

        shapeBuffer.Clear();
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        bool hasWheels = false;
        b.wheelList.Clear();
        PhysicsMaterial? material = null;
        bool materialSet = false;
        int solidStart = 0;
        var solid = new List<RigidBodyShape>();
        foreach (var c in b.colliders)
        {
            if (c is WheelCollider wheel) { hasWheels = true; b.wheelList.Add(wheel); }
            var ct = c.Transform;
            c.builtPosition = Vector3.Transform(ct.Position - framePos, frameInv);
            c.builtRotation = Quaternion.Normalize(frameInv * ct.Rotation);
            c.builtScale = ct.LossyScale;
            c.builtVersion = c.ShapeVersion;
            c.seenChange = ct.ChangeCount;
            if (!c.HasShapes || c.StaticOnly) { c.shapes = null; continue; }
            solidStart = shapeBuffer.Count;
            c.BuildShapes(shapeBuffer, c.builtPosition, c.builtRotation, c.builtScale);
            c.shapes = shapeBuffer.GetRange(solidStart, shapeBuffer.Count - solidStart);
            if (!materialSet || (material == null && c.sharedMaterial != null && !c.isTrigger))
            {
                material = c.sharedMaterial;
                materialSet = true;
            }
            if (c.isTrigger) continue;
            foreach (var shape in c.shapes)
            {
                shape.CalculateMassInertia(out _, out JVector com, out float m);
                volume += m;
                weighted += (Vector3)com * m;
                solid.Add(shape);
            }
        }
        b.hasWheels = hasWheels;
        var centroid = volume > 1e-9f ? weighted / volume : Vector3.Zero;
        b.computedCenterOfMass = new Vector3(Div(centroid.X, bodyScale.X), Div(centroid.Y, bodyScale.Y), Div(centroid.Z, bodyScale.Z));
        var oldOffset = b.comOffset;
        var newOffset = b.HasCustomCenterOfMass ? b.centerOfMass * bodyScale : centroid;

        // Jitter's body origin is its centre of mass: shift every shape so the centre of mass sits at the origin.
        // A shape placed at the body's own origin came without a placement (see ShapeFactory.Place): it gets one now.
        if (newOffset != Vector3.Zero)
        {
            for (int k = 0; k < shapeBuffer.Count; k++)
            {
                if (shapeBuffer[k] is TransformedShape ts) ts.Translation -= (JVector)newOffset;
                else Replace(b, shapeBuffer[k], shapeBuffer[k] = new TransformedShape(shapeBuffer[k], -(JVector)newOffset, JMatrix.Identity), solid);
            }
        }

        var inertia = Matrix4x4.Identity;
        if (solid.Count > 0 && volume > 1e-9f)
        {
            float m11 = 0, m12 = 0, m13 = 0, m22 = 0, m23 = 0, m33 = 0;
            foreach (var shape in solid)
            {
                shape.CalculateMassInertia(out JSymmetricMatrix I, out _, out _);
                m11 += I.M11; m12 += I.M12; m13 += I.M13; m22 += I.M22; m23 += I.M23; m33 += I.M33;
            }
            float density = b.mass / volume;
            inertia = new Matrix4x4(m11 * density, m12 * density, m13 * density, 0, m12 * density, m22 * density, m23 * density, 0,
                m13 * density, m23 * density, m33 * density, 0, 0, 0, 0, 1);
        }
        else
        {
            // No solid shape: inertia of a solid ball of 0.5 m radius.
            float i = 0.4f * b.mass * 0.25f;
            inertia = new Matrix4x4(i, 0, 0, 0, 0, i, 0, 0, 0, 0, i, 0, 0, 0, 0, 1);
        }
        if (!Matrix4x4.Invert(inertia, out var inverse)) inverse = Matrix4x4.Identity;
        b.inverseInertiaLocal = inverse;

        if (shapeBuffer.Count > 0) jb.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        foreach (var c in b.colliders)
            if (c.shapes != null)
                foreach (var shape in c.shapes) shapeOwners[shape.ShapeId] = c;
        var I3 = new JSymmetricMatrix(inertia.M11, inertia.M12, inertia.M13, inertia.M22, inertia.M23, inertia.M33);
        jb.SetMassInertia(I3, b.mass, false);
        ApplyMaterial(jb, material);
        if (hasWheels) jb.DeactivationTime = TimeSpan.MaxValue;

        // Keep the object where it is: move the Jitter origin onto the new centre of mass, and give it the
        // velocity that point already had.
        if (Vector3.DistanceSquared(oldOffset, newOffset) > 1e-12f)
        {
            var q = (Quaternion)jb.Orientation;
            var oldCom = (Vector3)jb.Position;
            var objectPos = oldCom - Vector3.Transform(oldOffset, q);
            var newCom = objectPos + Vector3.Transform(newOffset, q);
            var v = (Vector3)jb.Velocity + Vector3.Cross((Vector3)jb.AngularVelocity, newCom - oldCom);
            jb.Position = newCom;
            if (!b.isKinematic) jb.Velocity = v;
        }
        b.comOffset = newOffset;
        b.dirty = false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>A shape of a body being rebuilt, swapped for its placed form in its collider's list and the solid ones.</summary>
    private static void Replace(RigidBody b, RigidBodyShape old, RigidBodyShape placed, List<RigidBodyShape> solid)
    {
        foreach (var c in b.colliders)
        {
            var list = c.shapes;
            if (list == null) continue;
            int at = list.IndexOf(old);
            if (at >= 0) list[at] = placed;
        }
        int s = solid.IndexOf(old);
        if (s >= 0) solid[s] = placed;
    }

    // ================= the step =================

    protected internal override void OnPhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        Flush();
        TakeBehaviourMoves(dt);
        Flush();
        ApplyBodyForces(dt);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].hasWheels) wheelSolver.Solve(bodies[i], dt);
        pairs.Keep();
        world.Step(dt, false);
        StepCount++;
        WriteBack(dt);
        triggers.Update(bodies);
        contacts.Dispatch();
        triggers.Dispatch();
    }

    /// <summary>
    /// A kinematic body that a behaviour moved a little is carried there by velocity during the step, so it
    /// pushes what is in its way instead of jumping into it; big moves are teleports.
    /// </summary>
    private static bool TrySweep(JRigidBody jb, Vector3 targetCom, Quaternion from, Quaternion to, float dt)
    {
        var travel = targetCom - (Vector3)jb.Position;
        if (travel.LengthSquared() > KinematicSweepLimit * KinematicSweepLimit) return false;
        var turn = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (turn.W < 0f) turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (angle > MathF.PI / 6f) return false;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sin = axis.Length();
        jb.Velocity = travel / dt;
        jb.AngularVelocity = sin > 1e-7f ? axis / sin * (angle / dt) : Vector3.Zero;
        return true;
    }

    /// <summary>Largest move a behaviour makes of a kinematic body (metres per step) that is swept rather than teleported.</summary>
    private const float KinematicSweepLimit = 2f;

    /// <summary>Takes in transforms that behaviours moved since the last step: teleports bodies, moves static colliders, rebuilds moved child colliders.</summary>
    private void TakeBehaviourMoves(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.jitter;
            if (jb == null || b.SetAside) continue;
            var t = b.Transform;
            int change = t.ChangeCount;
            if (b.isKinematic || change != b.seenChange)
            {
                var (pos, rot) = PhysicsPose(b);
                var tp = t.Position;
                var tr = t.Rotation;
                if (!PhysicsMath.SamePose(pos, rot, tp, tr))
                {
                    var targetCom = tp + Vector3.Transform(b.comOffset, tr);
                    if (b.isKinematic && TrySweep(jb, targetCom, rot, tr, dt)) { }
                    else
                    {
                        jb.Position = targetCom;
                        jb.Orientation = tr;
                        b.previousPosition = b.currentPosition = tp;
                        b.previousRotation = b.currentRotation = tr;
                    }
                }
            }
            b.seenChange = change;
            for (int k = 0; k < b.colliders.Count; k++)
            {
                var c = b.colliders[k];
                var ct = c.Transform;
                if (ct.ChangeCount == c.seenChange && c.ShapeVersion == c.builtVersion) continue;
                // Wheels read their pose every step; turning one (steering, camber) need not rebuild the body.
                if (!c.HasShapes && FindOwner(c) == b) { c.seenChange = ct.ChangeCount; continue; }
                c.seenChange = ct.ChangeCount;
                if (FindOwner(c) != b) { dirtyColliders.Add(c); continue; }
                var inv = Quaternion.Conjugate(t.Rotation);
                var relPos = Vector3.Transform(ct.Position - t.Position, inv);
                var relRot = Quaternion.Normalize(inv * ct.Rotation);
                if (!PhysicsMath.SamePose(relPos, relRot, c.builtPosition, c.builtRotation)
                    || Vector3.DistanceSquared(ct.LossyScale, c.builtScale) > 1e-10f || c.ShapeVersion != c.builtVersion)
                    MarkBodyDirty(b);
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.owner != null) continue;
            var ct = c.Transform;
            if (ct.ChangeCount == c.seenChange && c.ShapeVersion == c.builtVersion) continue;
            c.seenChange = ct.ChangeCount;
            if (FindOwner(c) != null || c.ShapeVersion != c.builtVersion || Vector3.DistanceSquared(ct.LossyScale, c.builtScale) > 1e-10f)
            {
                dirtyColliders.Add(c);
                continue;
            }
            var sb = c.staticBody;
            c.builtPosition = ct.Position;
            c.builtRotation = ct.Rotation;
            if (sb != null)
            {
                sb.Position = c.builtPosition;
                sb.Orientation = c.builtRotation;
            }
        }
    }

    private void ApplyBodyForces(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.jitter;
            if (jb == null || b.SetAside) continue;
            b.previousPosition = b.currentPosition;
            b.previousRotation = b.currentRotation;
            if (b.isKinematic)
            {
                // A kinematic body moves only where it is sent; its velocity carries it there in this step.
                if (b.hasMoveTarget)
                {
                    var target = b.moveTarget + Vector3.Transform(b.comOffset, (Quaternion)jb.Orientation);
                    jb.Velocity = (target - (Vector3)jb.Position) / dt;
                }
                ClearSums(b);
                continue;
            }
            bool pushed = b.forceSum != Vector3.Zero || b.torqueSum != Vector3.Zero || b.impulseSum != Vector3.Zero
                || b.angularImpulseSum != Vector3.Zero || b.angularAccelerationSum != Vector3.Zero || b.angularVelocityChangeSum != Vector3.Zero;
            if (!pushed && !jb.IsActive) continue;
            if (!pushed && b.drag <= 0f && b.angularDrag <= 0f) continue;
            var v = (Vector3)jb.Velocity;
            var w = (Vector3)jb.AngularVelocity;
            if (pushed)
            {
                v += (b.forceSum * dt + b.impulseSum) / b.mass;
                w += b.AngularResponse(b.torqueSum * dt + b.angularImpulseSum) + b.angularAccelerationSum * dt + b.angularVelocityChangeSum;
                ClearSums(b);
                if (!jb.IsActive) jb.SetActivationState(true);
            }
            v /= 1f + MathF.Max(b.drag, 0f) * dt;
            w /= 1f + MathF.Max(b.angularDrag, 0f) * dt;
            jb.Velocity = v;
            jb.AngularVelocity = b.ClampAngular(w);
        }
    }

    private static void ClearSums(RigidBody b) =>
        b.forceSum = b.torqueSum = b.impulseSum = b.angularImpulseSum = b.angularAccelerationSum = b.angularVelocityChangeSum = Vector3.Zero;

    private void WriteBack(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.jitter;
            if (jb == null || b.SetAside) continue;
            if (b.isKinematic)
            {
                if (b.hasMoveTarget || b.hasRotateTarget)
                {
                    var (p, q) = PhysicsPose(b);
                    if (b.hasMoveTarget) p = b.moveTarget;
                    if (b.hasRotateTarget) q = b.rotateTarget;
                    jb.Velocity = JVector.Zero;
                    jb.Orientation = q;
                    jb.Position = p + Vector3.Transform(b.comOffset, q);
                    b.Transform.SetPositionAndRotation(p, q);
                    b.hasMoveTarget = b.hasRotateTarget = false;
                }
                // A kinematic body stops where it was carried until it is moved again.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                b.currentPosition = b.Transform.Position;
                b.currentRotation = b.Transform.Rotation;
                continue;
            }
            b.hasMoveTarget = b.hasRotateTarget = false;
            var w = (Vector3)jb.AngularVelocity;
            var clamped = b.ClampAngular(w);
            if (clamped != w) jb.AngularVelocity = clamped;
            var (pos, rot) = PhysicsPose(b);
            b.currentPosition = pos;
            b.currentRotation = rot;
            if (b.interpolation == RigidBodyInterpolation.None) b.Transform.SetPositionAndRotation(pos, rot);
        }
        RecordSeen();
    }

    /// <summary>After the engine itself moved transforms: remember their change counters, so only later moves count as a behaviour's.</summary>
    private void RecordSeen()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.SetAside) continue;
            b.seenChange = b.Transform.ChangeCount;
            for (int k = 0; k < b.colliders.Count; k++) b.colliders[k].seenChange = b.colliders[k].Transform.ChangeCount;
        }
    }

    protected internal override void OnAfterPhysics()
    {
        float alpha = EngineContext.Current.Time.physicsInterpolation;
        bool any = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.jitter == null || b.isKinematic || b.interpolation != RigidBodyInterpolation.Interpolate) continue;
            var p = Vector3.Lerp(b.previousPosition, b.currentPosition, alpha);
            var q = Quaternion.Slerp(b.previousRotation, b.currentRotation, alpha);
            b.Transform.SetPositionAndRotation(p, q);
            any = true;
        }
        if (any) RecordSeen();
    }

    protected internal override void OnUnload()
    {
        world.Dispose();
        bodies.Clear();
        colliders.Clear();
        wheels.Clear();
        joints.Clear();
        terrains.Clear();
        shapeOwners.Clear();
    }
}
