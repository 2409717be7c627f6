/*
 * Projects physics state to window pixels and strokes it as flat 2D lines, so shapes show through
 * whatever was drawn before. Draw handles the toggle, then walks the active scene's colliders and
 * wheels. Box and Ring break shapes into segments for Line, and both Line and Dot rely on Project
 * to reject points that cannot be shown. The layer only reads the physics world, and keeps just
 * the visibility flag and a scratch array.
 */
using System.Numerics;
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CityBus.Desktop;

/// <summary>
/// F3 shows the physics: box and sphere colliders (triggers cyan, on bodies white, static grey), and how
/// the wheels meet the road: each suspension cast (grey in the air, yellow on the ground), the contact
/// point, and the force the tyre and suspension put on the body (red, one metre per 20 kN),
/// drawn over the main camera's picture. The environment variable CITYBUS_PHYSICS_DEBUG=1 starts it shown.
/// </summary>
public sealed class PhysicsDebugLayer : IDrawLayer
{
    /// <summary>
    /// Scales a force vector into a world-space length: 30 kN draws 1.5 m.
    /// </summary>
    private const float MetresPerNewton = 1f / 20000f;
    // CITYBUS_PHYSICS_DEBUG=1 starts with it shown (for screenshots of a run).
    private bool visible = Environment.GetEnvironmentVariable("CITYBUS_PHYSICS_DEBUG") == "1";

    public void Draw(EngineContext context, int width, int height)
    {
        // The key is read before the early return, otherwise a hidden layer could not be switched
        // on again.
        if (context.Input.GetKeyDown(KeyCode.F3)) visible = !visible;
        if (!visible) return;
        var physics = context.ActiveScene?.FindSystem<PhysicsWorld>();
        var camera = Camera.main;
        // Drawn ahead of the null check, so the label confirms the toggle even with no physics or
        // camera.
        DrawText("physics debug (F3)", 10, height - 24, 16, new RColor(255, 255, 255, 200));
        if (physics == null || camera == null) return;
        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var color = c.isTrigger ? new RColor(60, 200, 255, 200) : c.attachedRigidBody != null ? new RColor(255, 255, 255, 200) : new RColor(150, 150, 150, 120);
            // Colliders of other types match no case and are not drawn.
            switch (c)
            {
                case BoxCollider box: Box(camera, box, color, width, height); break;
                // A sphere appears as one horizontal circle through its centre, not as a full
                // outline.
                case SphereCollider sphere: Ring(camera, sphere.Transform.TransformPoint(sphere.center), sphere.radius * MaxScale(sphere.Transform), color, width, height); break;
            }
        }
        foreach (var wheel in physics.wheels)
        {
            if (!wheel.IsActiveAndEnabled) continue;
            var top = wheel.DebugTop;
            var end = top + wheel.DebugDown * wheel.DebugCastLength;
            bool grounded = wheel.GetGroundHit(out var hit);
            Line(camera, top, end, grounded ? new RColor(255, 220, 40, 255) : new RColor(160, 160, 160, 255), width, height);
            // Without ground contact there is no hit to draw, so an airborne wheel shows only its
            // cast.
            if (!grounded) continue;
            Dot(camera, hit.point, new RColor(60, 230, 90, 255), width, height);
            var from = wheel.DebugApplication;
            Line(camera, from, from + wheel.DebugForce * MetresPerNewton, new RColor(240, 60, 50, 255), width, height);
            // Blue marks the contact's forward direction at a fixed half metre; its length carries
            // no magnitude.
            Line(camera, hit.point, hit.point + hit.forwardDir * 0.5f, new RColor(80, 140, 255, 255), width, height);
        }
    }

    /// <summary>
    /// Scratch space reused for every box to avoid allocating per frame. Box refills it completely
    /// before reading it, and being static it must be used by one thread at a time.
    /// </summary>
    private static readonly Vector3[] corners = new Vector3[8];

    private static void Box(Camera camera, BoxCollider box, RColor color, int width, int height)
    {
        var t = box.Transform;
        var half = box.size * 0.5f;
        for (int k = 0; k < 8; k++)
        {
            // Bits 0, 1 and 2 of k choose the sign on X, Y and Z: k = 5 (binary 101) is +X, −Y,
            // +Z. The offset is made in local space, so the transform applies the box's rotation
            // and scale.
            var local = box.center + new Vector3((k & 1) != 0 ? half.X : -half.X, (k & 2) != 0 ? half.Y : -half.Y, (k & 4) != 0 ? half.Z : -half.Z);
            corners[k] = t.TransformPoint(local);
        }
        // The twelve edges join corners that differ in one bit.
        for (int a = 0; a < 8; a++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((a & bit) == 0) Line(camera, corners[a], corners[a | bit], color, width, height);
    }

    private static void Ring(Camera camera, Vector3 centre, float radius, RColor color, int width, int height)
    {
        const int segments = 16;
        for (int k = 0; k < segments; k++)
        {
            // Steps of 22.5°; k = 4 runs from 90° to 112.5°, and the last segment ends at a full
            // turn, closing the ring.
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            Line(camera, centre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius, centre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius, color, width, height);
        }
    }

    private static float MaxScale(Transform t)
    {
        var s = t.LossyScale;
        // Absolute values keep a mirrored axis from counting as small: a scale of (−2, 1, 1) gives
        // 2.
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    /// <summary>
    /// The out value is set even on failure, so callers must test the result before using it.
    /// Non-finite coordinates and a Z of 0.05 or less are refused.
    /// </summary>
    private static bool Project(Camera camera, Vector3 world, int width, int height, out Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world, width, height);
        screen = new Vector2(p.X, p.Y);
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && p.Z > 0.05f;
    }

    private static void Line(Camera camera, Vector3 a, Vector3 b, RColor color, int width, int height)
    {
        // Segments are not clipped: if either end fails to project, the whole line is dropped, so
        // edges may vanish near the camera.
        if (Project(camera, a, width, height, out var sa) && Project(camera, b, width, height, out var sb))
            DrawLineEx(sa, sb, 2f, color);
    }

    private static void Dot(Camera camera, Vector3 p, RColor color, int width, int height)
    {
        if (Project(camera, p, width, height, out var s)) DrawCircleV(s, 4f, color);
    }

    public void Dispose() { }
}
