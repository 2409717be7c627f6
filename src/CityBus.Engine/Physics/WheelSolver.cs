namespace CityBus.Engine.Physics;

/// <summary>
/// Works out the suspension and tyre forces of all wheels of one body for the coming step. The tyre
/// law is stiff (a heavy body on a light wheel), so each force is solved implicitly: the force whose
/// resulting slip, after the step, gives that same force on the curve. Wheels are solved in turn
/// against a working copy of the body's velocity (a few passes, like a contact solver), so four tyres
/// do not each cancel the same motion. The result is a velocity change the world spreads over the
/// step's substeps.
/// </summary>
/// <remarks>
/// Each tyre force is a root of a one-dimensional equation, found by regula falsi (Illinois) inside a
/// bracket stepped out from the wheel's last force (the pass before's; in the first pass the step before's),
/// which is nearly right, so a root takes two or three evaluations instead of a full bisection. Only a
/// wheel that just touched down searches the whole grip range. The passes before the last stop at a coarser
/// root: each pass still moves the four forces by newtons as they settle against each other, so solving
/// them to a float's resolution there bought nothing; the last pass solves to the fine tolerance.
/// </remarks>
internal sealed class WheelSolver
{
    private const int Passes = 4;

    /// <summary>A root of the last pass is close enough within this share of the grip range (as fine as a float resolves it).</summary>
    private const float RootTolerance = 1f / (1 << 24);

    /// <summary>The same for the passes before it: about 14 N on a 12 t bus's tyre, where a pass still moves a force by several newtons.</summary>
    private const float EarlyPassTolerance = 1f / (1 << 12);

    /// <summary>Steps of the root search at most; it stops far earlier, at <see cref="RootTolerance"/>.</summary>
    private const int RootSteps = 40;

    private readonly PhysicsWorld physics;
    private bool[] grounded = new bool[8];
    private Vector3[] applied = new Vector3[8];
    // Per wheel, what stays fixed through the solve's passes (only the body's working velocity changes).
    private Tyre[] tyres = new Tyre[8];

    internal WheelSolver(PhysicsWorld physics) => this.physics = physics;

    // Working state of the body being solved.
    private Vector3 v, w, com;
    private float inverseMass;
    private RigidBody body = null!;

    internal void Solve(RigidBody b, float dt)
    {
        var jb = b.jitter;
        var wheels = b.wheelList;
        b.wheelDeltaV = b.wheelDeltaW = Vector3.Zero;
        if (jb == null || wheels.Count == 0) return;
        if (grounded.Length < wheels.Count)
        {
            grounded = new bool[wheels.Count * 2];
            applied = new Vector3[wheels.Count * 2];
            tyres = new Tyre[wheels.Count * 2];
        }
        body = b;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            grounded[i] = wheel.IsActiveAndEnabled && wheel.Cast(b, physics);
            applied[i] = Vector3.Zero;
        }
        if (b.isKinematic)
        {
            // A frozen body takes no forces. Its wheels on the ground are held by the road and turn only as
            // the body is carried along; wheels in the air spin down freely. (Spinning grounded wheels up
            // against nothing would race a frozen bus's engine at every stop.)
            for (int i = 0; i < wheels.Count; i++)
            {
                var wheel = wheels[i];
                if (!wheel.IsActiveAndEnabled) continue;
                wheel.tyreForceKnown = false;
                if (!grounded[i])
                {
                    wheel.SpinFree(dt);
                    continue;
                }
                ref var c = ref wheel.contact;
                c.forceX = c.forceY = 0f;
                var ground = c.groundBody != null ? PhysicsWorld.PointVelocity(c.groundBody, c.point) : Vector3.Zero;
                var vc = PhysicsWorld.PointVelocity(b, c.point) - ground;
                float vx = Vector3.Dot(vc, c.forward);
                wheel.Commit(vx / wheel.Radius, vx, Vector3.Dot(vc, c.side), dt);
            }
            return;
        }

        var gravityStep = b.useGravity ? physics.gravity * dt : Vector3.Zero;
        var v0 = (Vector3)jb.Velocity + gravityStep;
        var w0 = (Vector3)jb.AngularVelocity;
        v = v0;
        w = w0;
        com = (Vector3)jb.Position;
        inverseMass = 1f / b.mass;
        // The body does not turn during the solve: its inverse inertia in world axes is made once,
        // R⁻¹ · I⁻¹ · R in row-vector order, so each response is one matrix product instead of three turns.
        var orientation = (Quaternion)jb.Orientation;
        worldInverseInertia = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(orientation))
            * b.inverseInertiaLocal * Matrix4x4.CreateFromQuaternion(orientation);

        for (int i = 0; i < wheels.Count; i++)
        {
            if (!grounded[i]) continue;
            ref var c = ref wheels[i].contact;
            Apply(-c.down * (c.load * dt), c.application);
            c.forceX = c.forceY = 0f;
            tyres[i] = new Tyre(wheels[i], ref c, dt, com,
                dt * InverseMassAlong(c.application, c.forward), dt * InverseMassAlong(c.application, c.side));
        }

        for (int pass = 0; pass < Passes; pass++)
        {
            // Alternate the order, so no wheel is always first to take the load (that skews the split).
            bool forward = (pass & 1) == 0;
            for (int n = 0; n < wheels.Count; n++)
            {
                int i = forward ? n : wheels.Count - 1 - n;
                if (!grounded[i]) continue;
                var wheel = wheels[i];
                ref var c = ref wheel.contact;
                Apply(-applied[i], c.application);
                // Every pass starts from the wheel's last force: the pass before's, or in the first pass the
                // last step's, which is nearly right (the road and the load change little in 20 ms).
                SolveTyre(wheel, ref c, in tyres[i], pass > 0 || wheel.tyreForceKnown, ref wheel.tyreForce, pass == Passes - 1 ? RootTolerance : EarlyPassTolerance);
                applied[i] = (c.forward * c.forceX + c.side * c.forceY) * dt;
                Apply(applied[i], c.application);
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.IsActiveAndEnabled) continue;
            if (!grounded[i])
            {
                wheel.SpinFree(dt);
                continue;
            }
            ref var c = ref wheel.contact;
            var ground = c.groundBody != null ? PhysicsWorld.PointVelocity(c.groundBody, c.point) : Vector3.Zero;
            var vc = v + Vector3.Cross(w, c.point - com) - ground;
            wheel.Commit(wheel.SpinAfter(c.forceX, dt), Vector3.Dot(vc, c.forward), Vector3.Dot(vc, c.side), dt);
            wheel.tyreForceKnown = c.load > 0f;
            // The road pushes back: a dynamic ground body takes the opposite impulse.
            if (c.groundBody != null && c.groundBody != b && !c.groundBody.isKinematic)
                c.groundBody.ApplyImpulseNow(-(applied[i] + (-c.down) * (c.load * dt)), c.point);
        }

        var dv = v - v0;
        var dw = w - w0;
        if (PhysicsMath.IsFinite(dv) && PhysicsMath.IsFinite(dw))
        {
            b.wheelDeltaV = dv;
            b.wheelDeltaW = dw;
        }
        body = null!;
    }

    private Matrix4x4 worldInverseInertia;

    /// <summary>The body's own angular response to an angular impulse (world axes).</summary>
    private Vector3 AngularResponse(Vector3 angularImpulse) => Vector3.TransformNormal(angularImpulse, worldInverseInertia);

    private void Apply(Vector3 impulse, Vector3 point)
    {
        v += impulse * inverseMass;
        w += AngularResponse(Vector3.Cross(point - com, impulse));
    }

    /// <summary>1 / effective mass of the body at a point along a direction.</summary>
    private float InverseMassAlong(Vector3 point, Vector3 direction)
    {
        var r = point - com;
        var angular = Vector3.Cross(AngularResponse(Vector3.Cross(r, direction)), r);
        return inverseMass + MathF.Max(Vector3.Dot(angular, direction), 0f);
    }

    /// <summary>A tyre's terms that hold through one solve: its ground, its arm from the centre of mass, its curves and grip, its hold.</summary>
    private readonly struct Tyre
    {
        internal readonly Vector3 ground, arm;
        internal readonly float load, kx, ky, stiffX, stiffY, maxX, maxY, holdX, holdY;
        internal readonly WheelCollider.SpinStep spin;
        internal readonly WheelFrictionCurve.Shape along, across;

        /// <param name="kx">dt / effective mass along the tyre's forward direction.</param>
        /// <param name="ky">The same sideways.</param>
        internal Tyre(WheelCollider wheel, ref WheelCollider.Contact c, float dt, Vector3 com, float kx, float ky)
        {
            load = c.load;
            this.kx = kx;
            this.ky = ky;
            ground = c.groundBody != null ? PhysicsWorld.PointVelocity(c.groundBody, c.point) : Vector3.Zero;
            arm = c.point - com;
            var fc = wheel.forwardFriction;
            var sc = wheel.sidewaysFriction;
            stiffX = MathF.Max(fc.stiffness, 0f) * load;
            stiffY = MathF.Max(sc.stiffness, 0f) * load;
            maxX = fc.Peak * load;
            maxY = sc.Peak * load;

            // The holding spring near standstill (along only while the brake holds the wheel), within the grip.
            float k = load / WheelCollider.StickTravel;
            holdX = holdY = 0f;
            if (c.anchored)
            {
                holdY = Math.Clamp(-k * c.offsetY, -maxY, maxY);
                if (c.holdAlong)
                {
                    float brakeLimit = MathF.Abs(wheel.brakeTorque) / wheel.Radius;
                    holdX = Math.Clamp(-k * c.offsetX, -MathF.Min(maxX, brakeLimit), MathF.Min(maxX, brakeLimit));
                }
            }
            spin = wheel.SpinStepFor(dt);
            along = new WheelFrictionCurve.Shape(fc);
            across = new WheelFrictionCurve.Shape(sc);
        }
    }

    private void SolveTyre(WheelCollider wheel, ref WheelCollider.Contact c, in Tyre t, bool warm, ref Vector2 last, float share)
    {
        if (!(t.load > 0f)) { c.forceX = c.forceY = 0f; return; }
        var vc = v + Vector3.Cross(w, t.arm) - t.ground;
        float vx = Vector3.Dot(vc, c.forward);
        float vy = Vector3.Dot(vc, c.side);
        float maxX = t.maxX, maxY = t.maxY;

        // Longitudinal: find F with F = curve(slip after the step) × load (+ hold); g rises with F.
        var along = new AlongRoad(t.spin, t.along, vx, t.kx, t.stiffX, t.holdX);
        float fx = Root(ref along, 2f * maxX, warm, last.X, share);
        float vxAfter = vx + t.kx * fx;

        var across = new AcrossRoad(t.across, vxAfter, vy, t.ky, t.stiffY, t.holdY);
        float fy = Root(ref across, 2f * maxY, warm, last.Y, share);
        last = new Vector2(fx, fy);

        // Friction circle (an ellipse when the two curves peak differently): the tyre cannot give both at full.
        if (maxX > 0f && maxY > 0f)
        {
            float e = (fx / maxX) * (fx / maxX) + (fy / maxY) * (fy / maxY);
            if (e > 1f)
            {
                float scale = 1f / MathF.Sqrt(e);
                fx *= scale;
                fy *= scale;
                // Past the grip the tyre slides: it lets go of its point on the road.
                if (c.anchored && e > 1.0001f) wheel.ReleaseHold();
            }
        }
        if (!float.IsFinite(fx)) fx = 0f;
        if (!float.IsFinite(fy)) fy = 0f;
        c.forceX = fx;
        c.forceY = fy;
    }

    /// <summary>
    /// A root of g in [−range, range], where g is below zero at the low end and above it at the high end
    /// (when it is not, the end it keeps to, as a bisection would). <paramref name="warm"/>: start from
    /// <paramref name="guess"/>, stepping out from it until the bracket holds. Close enough within
    /// <paramref name="share"/> of the range.
    /// </summary>
    private static float Root<T>(ref T g, float range, bool warm, float guess, float share) where T : struct, ITyreEquation
    {
        if (!(range > 0f)) return 0f;
        float tolerance = range * share;
        float lo = -range, hi = range, gLo, gHi;
        if (warm && float.IsFinite(guess))
        {
            float x = Math.Clamp(guess, lo, hi);
            float gx = g.At(x);
            if (MathF.Abs(gx) <= tolerance) return x;
            // Step out from the guess, four times further each time, until the sign turns (or the end is reached).
            float step = MathF.Max(MathF.Abs(gx), tolerance);
            if (gx > 0f)
            {
                hi = x; gHi = gx;
                while (true)
                {
                    float y = MathF.Max(x - step, lo);
                    float gy = g.At(y);
                    if (gy <= 0f || y <= lo) { lo = y; gLo = gy; break; }
                    hi = y; gHi = gy; step *= 4f;
                }
            }
            else
            {
                lo = x; gLo = gx;
                while (true)
                {
                    float y = MathF.Min(x + step, hi);
                    float gy = g.At(y);
                    if (gy > 0f || y >= hi) { hi = y; gHi = gy; break; }
                    lo = y; gLo = gy; step *= 4f;
                }
            }
        }
        else
        {
            gLo = g.At(lo);
            gHi = g.At(hi);
        }
        if (gLo > 0f) return lo;
        if (gHi <= 0f) return hi;

        int side = 0;
        for (int it = 0; it < RootSteps; it++)
        {
            if (hi - lo <= tolerance) break;
            float x = hi - gHi * (hi - lo) / (gHi - gLo);
            if (!(x > lo && x < hi)) x = 0.5f * (lo + hi);
            float gx = g.At(x);
            if (MathF.Abs(gx) <= tolerance) return x;
            if (gx > 0f)
            {
                hi = x; gHi = gx;
                if (side == 1) gLo *= 0.5f;
                side = 1;
            }
            else
            {
                lo = x; gLo = gx;
                if (side == -1) gHi *= 0.5f;
                side = -1;
            }
        }
        return 0.5f * (lo + hi);
    }

    private interface ITyreEquation
    {
        /// <summary>The force asked for minus the force the tyre gives at the slip that force leaves after the step.</summary>
        float At(float force);
    }

    // The curve's pull, sign(s) · curve(s) · stiffness, written out (the same value): this runs a hundred times a step.
    private static float Grip(in WheelFrictionCurve.Shape curve, float s, float stiffness) =>
        s > 0f ? curve.At(s) * stiffness : s < 0f ? -(curve.At(s) * stiffness) : 0f;

    private readonly struct AlongRoad(WheelCollider.SpinStep spin, WheelFrictionCurve.Shape curve, float vx, float kx, float stiffness, float hold) : ITyreEquation
    {
        public float At(float f)
        {
            float s = spin.GripSlip(spin.After(f), vx + kx * f);
            return f - Grip(curve, s, stiffness) - hold;
        }
    }

    private readonly struct AcrossRoad(WheelFrictionCurve.Shape curve, float vxAfter, float vy, float ky, float stiffness, float hold) : ITyreEquation
    {
        private readonly float perSpeed = WheelCollider.PerGripSpeed(vxAfter);

        public float At(float f)
        {
            float s = (vy + ky * f) * perSpeed;
            return f + Grip(curve, s, stiffness) - hold;
        }
    }
}
