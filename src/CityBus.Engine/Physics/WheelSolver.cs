namespace CityBus.Engine;

/// <summary>
/// Works out the suspension and tyre forces of all wheels of one body for the coming step. The tyre
/// law is stiff (a heavy body on a light wheel), so each force is solved implicitly: the force whose
/// resulting slip, after the step, gives that same force on the curve. Wheels are solved in turn
/// against a working copy of the body's velocity (a few passes, like a contact solver), so four tyres
/// do not each cancel the same motion. The result is a velocity change the world spreads over the
/// step's substeps.
/// </summary>
internal sealed class WheelSolver
{
    private const int Passes = 4;
    private const int BisectionSteps = 20;
    private readonly PhysicsWorld physics;
    private bool[] grounded = new bool[8];
    private Vector3[] applied = new Vector3[8];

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

        for (int i = 0; i < wheels.Count; i++)
        {
            if (!grounded[i]) continue;
            ref var c = ref wheels[i].contact;
            Apply(-c.down * (c.load * dt), c.application);
            c.forceX = c.forceY = 0f;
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
                SolveTyre(wheel, ref c, dt);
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

    private void Apply(Vector3 impulse, Vector3 point)
    {
        v += impulse * inverseMass;
        w += body.AngularResponse(Vector3.Cross(point - com, impulse));
    }

    /// <summary>1 / effective mass of the body at a point along a direction.</summary>
    private float InverseMassAlong(Vector3 point, Vector3 direction)
    {
        var r = point - com;
        var angular = Vector3.Cross(body.AngularResponse(Vector3.Cross(r, direction)), r);
        return inverseMass + MathF.Max(Vector3.Dot(angular, direction), 0f);
    }

    private void SolveTyre(WheelCollider wheel, ref WheelCollider.Contact c, float dt)
    {
        float load = c.load;
        if (!(load > 0f)) { c.forceX = c.forceY = 0f; return; }
        var ground = c.groundBody != null ? PhysicsWorld.PointVelocity(c.groundBody, c.point) : Vector3.Zero;
        var vc = v + Vector3.Cross(w, c.point - com) - ground;
        float vx = Vector3.Dot(vc, c.forward);
        float vy = Vector3.Dot(vc, c.side);
        float kx = dt * InverseMassAlong(c.application, c.forward);
        float ky = dt * InverseMassAlong(c.application, c.side);
        var fc = wheel.forwardFriction;
        var sc = wheel.sidewaysFriction;
        float stiffX = MathF.Max(fc.stiffness, 0f) * load;
        float stiffY = MathF.Max(sc.stiffness, 0f) * load;
        float maxX = fc.Peak * load;
        float maxY = sc.Peak * load;

        // The holding spring near standstill (along only while the brake holds the wheel), within the grip.
        float k = load / WheelCollider.StickTravel;
        float holdX = 0f, holdY = 0f;
        if (c.anchored)
        {
            holdY = Math.Clamp(-k * c.offsetY, -maxY, maxY);
            if (c.holdAlong)
            {
                float brakeLimit = MathF.Abs(wheel.brakeTorque) / wheel.Radius;
                holdX = Math.Clamp(-k * c.offsetX, -MathF.Min(maxX, brakeLimit), MathF.Min(maxX, brakeLimit));
            }
        }

        // Longitudinal: find F with F = curve(slip after the step) × load (+ hold); g rises with F.
        float lo = -2f * maxX, hi = 2f * maxX;
        for (int it = 0; it < BisectionSteps && hi - lo > 1e-3f; it++)
        {
            float f = 0.5f * (lo + hi);
            float s = wheel.GripSlipX(wheel.SpinAfter(f, dt), vx + kx * f);
            float g = f - MathF.Sign(s) * fc.Evaluate(s) * stiffX - holdX;
            if (g > 0f) hi = f; else lo = f;
        }
        float fx = 0.5f * (lo + hi);
        float vxAfter = vx + kx * fx;

        lo = -2f * maxY; hi = 2f * maxY;
        for (int it = 0; it < BisectionSteps && hi - lo > 1e-3f; it++)
        {
            float f = 0.5f * (lo + hi);
            float s = WheelCollider.GripSlipY(vxAfter, vy + ky * f);
            float g = f + MathF.Sign(s) * sc.Evaluate(s) * stiffY - holdY;
            if (g > 0f) hi = f; else lo = f;
        }
        float fy = 0.5f * (lo + hi);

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
}
