/*
 * Appends street furniture, trees and parked cars to a block's model as coloured primitives, each
 * in the mesh builder that the model returns for a material. A method sets the builder's colour
 * before each group of shapes, and either adds the foot to each point or pushes a pose and works
 * in local coordinates. The pose and colour belong to one builder, so a prop that uses several
 * materials pushes its pose on each, and each push is popped before the method ends. Trees, street
 * lights, shelters, cars and fences also add solid boxes, trees add camera blockers, and lights
 * and shelters add light pools. Those lists bypass the builder's pose, so their positions are
 * worked out in world space.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// Street furniture and small things of the world, added into a block's model at a pose: trees,
/// street lights, benches, bins, bus shelters, signs, parked cars, cones, barriers and fences.
/// Positions are the prop's foot on the ground; yaw in degrees turns +z (the prop's front) towards +x.
/// </summary>
public static class Props
{
    private static readonly Color Bark = new(0.42f, 0.3f, 0.2f);
    private static readonly Color Metal = new(0.35f, 0.37f, 0.4f);
    private static readonly Color DarkMetal = new(0.2f, 0.21f, 0.23f);
    private static readonly Color Wood = new(0.62f, 0.45f, 0.28f);

    /// <summary>
    /// Tree takes the colour from variant modulo 4 and the shape from modulo 3 and 2, so for
    /// variants from 0 up the combinations repeat every 12.
    /// </summary>
    private static readonly Color[] Leaves =
    {
        new(0.32f, 0.56f, 0.22f), new(0.38f, 0.62f, 0.25f), new(0.26f, 0.48f, 0.2f), new(0.45f, 0.6f, 0.24f),
    };

    /// <summary>
    /// Indexed by variant modulo 8, while the body style uses modulo 3, so for variants from 0 up
    /// paint and style repeat together every 24.
    /// </summary>
    private static readonly Color[] CarPaints =
    {
        new(0.8f, 0.12f, 0.1f), new(0.92f, 0.92f, 0.9f), new(0.12f, 0.14f, 0.18f), new(0.2f, 0.35f, 0.7f),
        new(0.7f, 0.72f, 0.75f), new(0.95f, 0.75f, 0.15f), new(0.2f, 0.5f, 0.35f), new(0.55f, 0.1f, 0.15f),
    };

    /// <summary>
    /// The variant fixes the whole look: 5 is a conifer in Leaves[1], because 5 % 3 is 2, while 3
    /// is a round tree of the taller, wider kind in Leaves[3]. Lengths grow with scale, except the
    /// crown's small tip radius.
    /// </summary>
    public static void Tree(ModelBuilder model, WorldMaterials m, Vector3 foot, float scale, int variant)
    {
        // Only the trunk is solid. The box takes its centre and full size, so a centre at 1.5 and
        // a height of 3 put its bottom on the ground.
        model.Solids.Add(new SolidBox(foot + new Vector3(0, 1.5f * scale, 0), new Vector3(0.4f * scale, 3f * scale, 0.4f * scale), 0f));
        var trunk = model[m.Plain];
        var crown = model[m.Foliage];
        trunk.Color = Bark;
        crown.Color = Leaves[Math.Abs(variant) % Leaves.Length];
        if (variant % 3 == 2)
        {
            // A conifer: three stacked cones.
            trunk.Cylinder(foot, foot + new Vector3(0, 1.6f * scale, 0), 0.2f * scale, 0.16f * scale, 6, caps: false);
            for (int i = 0; i < 3; i++)
            {
                // At scale 1 the cones start at 1.2, 2.7 and 4.2 m with radii 2.2, 1.65 and 1.1.
                // Each is 2.4 m tall but only 1.5 m above the last, so they overlap by 0.9 m and
                // leave no gap. The trunk ends at 1.6 m, hidden in the lowest one.
                float y = (1.2f + i * 1.5f) * scale, rc = (2.2f - i * 0.55f) * scale;
                crown.Cylinder(foot + new Vector3(0, y, 0), foot + new Vector3(0, y + 2.4f * scale, 0), rc, 0.05f, 7);
            }
            // Two overlapping blockers follow the taper: at scale 1 they span 0.7 to 4.5 m and 3.6
            // to 6.0 m, leaving the tip at 6.6 m free.
            model.CameraBlockers.Add(new CameraBlocker(foot + new Vector3(0, 2.6f * scale, 0), 1.9f * scale));
            model.CameraBlockers.Add(new CameraBlocker(foot + new Vector3(0, 4.8f * scale, 0), 1.2f * scale));
            return;
        }
        // Height at which the crown is anchored: 2.4 m for an even variant and 3.0 m for a
        // positive odd one, before scaling.
        float h = (2.4f + variant % 2 * 0.6f) * scale;
        trunk.Cylinder(foot, foot + new Vector3(0, h + 0.6f * scale, 0), 0.2f * scale, 0.14f * scale, 6, caps: false);
        // A round crown from two wide cones and a band between them.
        float r = (1.9f + variant % 2 * 0.4f) * scale;
        // With variant 0 and scale 1, c0, c1 and c2 lie at 2.4, 3.6 and 4.7 m, and the crown runs
        // from 1.8 to 5.6 m. The trunk reaches 3.0 m, so its top stays inside.
        var c0 = foot + new Vector3(0, h, 0);
        var c1 = c0 + new Vector3(0, 1.2f * scale, 0);
        var c2 = c1 + new Vector3(0, 1.1f * scale, 0);
        // Each section starts at the radius where the one below ends (0.95 r, then r), so the
        // joints meet without caps. Change such a pair together.
        crown.Cylinder(c0 - new Vector3(0, 0.6f * scale, 0), c0 + new Vector3(0, 0.3f * scale, 0), r * 0.35f, r * 0.95f, 8, caps: false);
        crown.Cylinder(c0 + new Vector3(0, 0.3f * scale, 0), c1, r * 0.95f, r, 8, caps: false);
        crown.Cylinder(c1, c2 + new Vector3(0, 0.9f * scale, 0), r, 0.15f, 8);
        // The crown's bulk, a little inside its outline: the camera may brush the outer leaves.
        model.CameraBlockers.Add(new CameraBlocker(c1, r * 0.9f));
    }

    public static void StreetLight(ModelBuilder model, WorldMaterials m, Vector3 foot, float yaw)
    {
        // Covers the pole alone; the arm and lamp head hang overhead and do not block.
        model.Solids.Add(new SolidBox(foot + new Vector3(0, 3.6f, 0), new Vector3(0.25f, 7.2f, 0.25f), 0f));
        var b = model[m.Plain];
        b.PushYaw(foot, yaw);
        b.Color = Metal;
        b.Cylinder(Vector3.Zero, new Vector3(0, 0.6f, 0), 0.16f, 0.12f, 6);
        b.Cylinder(new Vector3(0, 0.6f, 0), new Vector3(0, 7.2f, 0), 0.1f, 0.07f, 6, caps: false);
        // The arm ends at z = 1.65 and the head begins at 1.35, so they overlap and stay joined.
        b.Box(new Vector3(0, 7.2f, 0.8f), new Vector3(0.12f, 0.12f, 1.7f));
        b.Color = DarkMetal;
        b.Box(new Vector3(0, 7.15f, 1.75f), new Vector3(0.45f, 0.18f, 0.8f));
        b.Pop();
        var lamp = model[m.Lamp];
        lamp.PushYaw(foot, yaw);
        lamp.Color = Color.White;
        // The head's underside is at 7.06 m; the glowing face sits 1 cm below it so that the box
        // does not hide it.
        lamp.Face(new Vector3(0, 7.05f, 1.75f), Vectors.Down, Vectors.Forward, 0.18f, 0.34f, Vector2.One);
        lamp.Pop();
        // The same local point as the lamp face, turned by hand because the pool needs a world
        // position. If the lamp moves, change the face, this point and the pool's height together.
        var head = foot + Vector3.Transform(new Vector3(0, 7.05f, 1.75f), Rotation.Euler(0, yaw, 0));
        model.Pools.Add(new LightPool(head, 7.05f, StreetLampReach, StreetLampLight));
    }

    /// <summary>How far a street lamp's pool reaches from its foot, metres.</summary>
    public const float StreetLampReach = 16f;

    /// <summary>A street lamp's warm white light under the lamp.</summary>
    public static readonly Color StreetLampLight = new(1.25f, 1.05f, 0.75f);

    public static void Bench(ModelBuilder model, WorldMaterials m, Vector3 foot, float yaw)
    {
        var b = model[m.Plain];
        b.PushYaw(foot, yaw);
        b.Color = Wood;
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.06f, 0.45f));
        // The backrest is on the −z side, so a sitter looks along the yaw direction.
        b.Box(new Vector3(0, 0.75f, -0.22f), new Vector3(1.8f, 0.35f, 0.05f));
        b.Color = DarkMetal;
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            b.Box(new Vector3(x, 0.22f, 0), new Vector3(0.06f, 0.44f, 0.4f));
            b.Box(new Vector3(x, 0.6f, -0.22f), new Vector3(0.06f, 0.4f, 0.05f));
        }
        b.Pop();
    }

    public static void Bin(ModelBuilder model, WorldMaterials m, Vector3 foot)
    {
        // No pose is pushed: a bin is round and needs no yaw, so the foot is added to each point.
        var b = model[m.Plain];
        b.Color = new Color(0.2f, 0.42f, 0.3f);
        b.Cylinder(foot, foot + new Vector3(0, 0.9f, 0), 0.28f, 0.3f, 8);
        b.Color = DarkMetal;
        b.Cylinder(foot + new Vector3(0, 0.9f, 0), foot + new Vector3(0, 0.96f, 0), 0.32f, 0.32f, 8);
    }

    /// <summary>A bus shelter: glass back and sides, a roof, a bench, and the stop sign beside it. Front is +z of yaw (towards the road).</summary>
    public static void Shelter(ModelBuilder model, WorldMaterials m, Material signs, Vector3 foot, float yaw)
    {
        // Width along local x, depth along z, and height up to the underside of the roof.
        const float w = 4.2f, d = 1.6f, h = 2.6f;
        // The solid reaches from z = −0.9 to −0.3, taking in the back glass and the bench but
        // leaving the space in front open to walk into.
        var back = foot + Vector3.Transform(new Vector3(0, h / 2, -d / 2 + 0.2f), Rotation.Euler(0, yaw, 0));
        model.Solids.Add(new SolidBox(back, new Vector3(w, h, 0.6f), yaw));
        var b = model[m.Plain];
        b.PushYaw(foot, yaw);
        b.Color = new Color(0.25f, 0.45f, 0.62f);
        foreach (float x in new[] { -w / 2, w / 2 })
            foreach (float z in new[] { -d / 2, d / 2 })
                b.Box(new Vector3(x, h / 2, z), new Vector3(0.1f, h, 0.1f));
        b.Box(new Vector3(0, h + 0.08f, 0.1f), new Vector3(w + 0.4f, 0.16f, d + 0.5f));
        b.Color = new Color(0.95f, 0.95f, 0.95f);
        b.Box(new Vector3(0, h + 0.2f, 0.1f), new Vector3(w + 0.2f, 0.08f, d + 0.3f));
        // A light strip under the roof: it glows after dark and pools on the pavement round the shelter.
        var strip = model[m.Lamp];
        strip.PushYaw(foot, yaw);
        strip.Color = Color.White;
        // Set 5 mm under the roof so that the two surfaces do not coincide.
        strip.Face(new Vector3(0, h - 0.005f, 0.1f), Vectors.Down, Vectors.Forward, w * 0.4f, 0.12f, Vector2.One);
        strip.Pop();
        model.Pools.Add(new LightPool(foot + Vector3.Transform(new Vector3(0, h, 0.3f), Rotation.Euler(0, yaw, 0)), h, 6f, new Color(0.8f, 0.88f, 1f)));
        b.Color = Wood;
        b.Box(new Vector3(0, 0.48f, -d / 2 + 0.3f), new Vector3(w - 0.6f, 0.06f, 0.4f));
        b.Color = DarkMetal;
        b.Box(new Vector3(-1.2f, 0.23f, -d / 2 + 0.3f), new Vector3(0.06f, 0.46f, 0.3f));
        b.Box(new Vector3(1.2f, 0.23f, -d / 2 + 0.3f), new Vector3(0.06f, 0.46f, 0.3f));
        // The stop sign at the kerb end of the shelter.
        b.Color = Metal;
        // The pole stands at local x = 2.9, z = 1.1. The SignFace call below repeats this offset,
        // so move both together.
        b.Cylinder(new Vector3(w / 2 + 0.8f, 0, d / 2 + 0.3f), new Vector3(w / 2 + 0.8f, 3.0f, d / 2 + 0.3f), 0.05f, 0.05f, 6);
        b.Pop();

        var glass = model[m.Glass];
        glass.PushYaw(foot, yaw);
        glass.Color = Color.White;
        // The panes run from 0.3 m above the ground to the roof: centre 1.45 m, height 2.3 m. The
        // front has none.
        glass.Box(new Vector3(0, h / 2 + 0.15f, -d / 2), new Vector3(w, h - 0.3f, 0.03f));
        glass.Box(new Vector3(-w / 2, h / 2 + 0.15f, 0), new Vector3(0.03f, h - 0.3f, d - 0.1f));
        glass.Box(new Vector3(w / 2, h / 2 + 0.15f, 0), new Vector3(0.03f, h - 0.3f, d - 0.1f));
        glass.Pop();

        // The extra 90 degrees turns the face from the shelter's front to its local +x, along the
        // kerb.
        SignFace(model[signs], foot, yaw, new Vector3(w / 2 + 0.8f, 2.6f, d / 2 + 0.3f), 0.35f, SignTextures.Sign.BusStop, 90f);
    }

    /// <summary>A sign on a pole: the face looks along the yaw direction.</summary>
    public static void Sign(ModelBuilder model, WorldMaterials m, Material signs, Vector3 foot, float yaw, SignTextures.Sign sign)
    {
        var b = model[m.Plain];
        b.Color = Metal;
        b.Cylinder(foot, foot + new Vector3(0, 2.7f, 0), 0.05f, 0.05f, 6);
        // The 0.06 offset brings the plate forward to the front of the pole, whose radius is 0.05,
        // so the pole does not cut through the face.
        SignFace(model[signs], foot, yaw, new Vector3(0, 2.4f, 0.06f), 0.33f, sign, 0f);
    }

    /// <summary>
    /// Poses nest: foot and yaw place the prop, then local and faceYaw place the sign within it,
    /// hence two pops. The value half is half the edge of the square face.
    /// </summary>
    private static void SignFace(MeshBuilder b, Vector3 foot, float yaw, Vector3 local, float half, SignTextures.Sign sign, float faceYaw)
    {
        var (uv0, uv1) = SignTextures.Rect(sign);
        b.PushYaw(foot, yaw);
        b.PushYaw(local, faceYaw);
        b.Color = Color.White;
        // Seen from the front (+z), left is −x.
        b.QuadAtlas(new Vector3(half, -half, 0.02f), new Vector3(half, half, 0.02f), new Vector3(-half, half, 0.02f), new Vector3(-half, -half, 0.02f), uv0, uv1);
        b.Color = new Color(0.7f, 0.72f, 0.75f);
        // The backing plate's front is at z = 0.005, behind the picture at 0.02, so it never
        // covers it.
        b.Box(new Vector3(0, 0, -0.01f), new Vector3(half * 2, half * 2, 0.03f));
        b.Pop();
        b.Pop();
    }

    /// <summary>A parked car, about 4.3 m long, its nose along the yaw direction.</summary>
    public static void Car(ModelBuilder model, WorldMaterials m, Vector3 foot, float yaw, int variant)
    {
        // Turned with the car, unlike the tree and pole boxes, because its footprint is long. Its
        // 1.5 m height clears the cabin roof at 1.45 m.
        model.Solids.Add(new SolidBox(foot + new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 4.3f), yaw));
        var b = model[m.Shiny];
        b.PushYaw(foot, yaw);
        b.Color = CarPaints[Math.Abs(variant) % CarPaints.Length];
        bool estate = variant % 3 == 1;
        b.Box(new Vector3(0, 0.62f, 0), new Vector3(1.78f, 0.62f, 4.3f));
        // Cross-section in x and y, extruded along z. It starts at 0.93 m, exactly the top of the
        // body box, and narrows from 1.6 to 1.4 m.
        Span<Vector2> cabin = stackalloc Vector2[]
        {
            new(-0.8f, 0.93f), new(-0.7f, 1.45f), new(0.7f, 1.45f), new(0.8f, 0.93f),
        };
        // An estate (variant 1, 4, 7 and so on) has a cabin 2.75 m long instead of 2.2 m; the
        // windows below follow this value.
        float back = estate ? -1.85f : -1.3f;
        b.Push(Vector3.Zero, Quaternion.Identity);
        b.Extrude(cabin, back, 0.9f);
        b.Pop();
        b.Pop();
        var dark = model[m.Plain];
        dark.PushYaw(foot, yaw);
        dark.Color = new Color(0.1f, 0.1f, 0.11f);
        // The axle height equals the wheel radius, so the tyres touch the ground. The sign of x
        // mirrors the offsets, so each wheel ends 1 cm outside the body on its own side.
        foreach (float x in new[] { -0.8f, 0.8f })
            foreach (float z in new[] { -1.35f, 1.35f })
                dark.Cylinder(new Vector3(x - 0.12f * MathF.Sign(x), 0.33f, z), new Vector3(x + 0.1f * MathF.Sign(x), 0.33f, z), 0.33f, 0.33f, 10);
        // This box is 1.52 m wide, so it shows only where the tapering cabin is narrower, from
        // about 1.14 m up. It stops 0.15 m short of both cabin ends.
        dark.Color = new Color(0.16f, 0.2f, 0.26f);
        // Windows a hair outside the cabin.
        dark.Box(new Vector3(0, 1.2f, (back + 0.9f) / 2), new Vector3(1.52f, 0.42f, 0.9f - back - 0.3f));
        // Lamps are centred on the body's end faces at z = ±2.15, so half of their 2 cm thickness
        // stands out.
        dark.Color = new Color(0.95f, 0.95f, 0.85f);
        dark.Box(new Vector3(-0.6f, 0.72f, 2.15f), new Vector3(0.3f, 0.12f, 0.02f));
        dark.Box(new Vector3(0.6f, 0.72f, 2.15f), new Vector3(0.3f, 0.12f, 0.02f));
        dark.Color = new Color(0.7f, 0.08f, 0.06f);
        dark.Box(new Vector3(-0.65f, 0.78f, -2.15f), new Vector3(0.28f, 0.12f, 0.02f));
        dark.Box(new Vector3(0.65f, 0.78f, -2.15f), new Vector3(0.28f, 0.12f, 0.02f));
        dark.Pop();
    }

    public static void Cone(ModelBuilder model, WorldMaterials m, Vector3 foot)
    {
        var b = model[m.Plain];
        b.Color = new Color(0.98f, 0.42f, 0.06f);
        b.Box(foot + new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f));
        // The cone is cut into three sections to change colour; neighbours share a radius at 0.3
        // and 0.45 m, which keeps the slope unbroken.
        b.Cylinder(foot + new Vector3(0, 0.04f, 0), foot + new Vector3(0, 0.3f, 0), 0.17f, 0.12f, 8, caps: false);
        b.Color = new Color(0.96f, 0.96f, 0.96f);
        b.Cylinder(foot + new Vector3(0, 0.3f, 0), foot + new Vector3(0, 0.45f, 0), 0.12f, 0.085f, 8, caps: false);
        b.Color = new Color(0.98f, 0.42f, 0.06f);
        b.Cylinder(foot + new Vector3(0, 0.45f, 0), foot + new Vector3(0, 0.72f, 0), 0.085f, 0.02f, 8);
    }

    /// <summary>A red and white barrier, <paramref name="length"/> metres long across the yaw direction.</summary>
    public static void Barrier(ModelBuilder model, WorldMaterials m, Vector3 foot, float yaw, float length)
    {
        var b = model[m.Plain];
        b.PushYaw(foot, yaw);
        // Stripes are fitted to the length: 2.2 m gives 4 stripes of 0.55 m. The minimum of 2
        // keeps both colours on a very short barrier.
        int stripes = Math.Max(2, (int)MathF.Round(length / 0.5f));
        float w = length / stripes;
        for (int i = 0; i < stripes; i++)
        {
            b.Color = i % 2 == 0 ? new Color(0.85f, 0.1f, 0.1f) : new Color(0.96f, 0.96f, 0.96f);
            b.Box(new Vector3(-length / 2 + w * (i + 0.5f), 0.85f, 0), new Vector3(w, 0.25f, 0.08f));
        }
        b.Color = DarkMetal;
        // The feet rise to 0.8 m, into the board that starts at 0.725 m, so nothing floats.
        b.Box(new Vector3(-length / 2 + 0.15f, 0.4f, 0), new Vector3(0.08f, 0.8f, 0.5f));
        b.Box(new Vector3(length / 2 - 0.15f, 0.4f, 0), new Vector3(0.08f, 0.8f, 0.5f));
        b.Pop();
    }

    /// <summary>A wire fence along a straight line: posts every 2.5 m and three rails.</summary>
    public static void Fence(ModelBuilder model, WorldMaterials m, Vector3 from, Vector3 to, float height = 2f)
    {
        var b = model[m.Plain];
        var d = to - from;
        float len = d.Length();
        // Leaves before anything is added, so a fence of almost no length makes neither mesh nor
        // solid and no direction is taken from a zero vector.
        if (len < 0.1f) return;
        model.Solids.Add(new SolidBox((from + to) * 0.5f + new Vector3(0, height / 2, 0), new Vector3(0.1f, height, len), CityLayout.Yaw(d)));
        // Counts the gaps, not the posts: 6 m gives 3 gaps of 2 m and the loop sets 4 posts, one
        // at each end. No gap exceeds 2.5 m.
        int posts = Math.Max(1, (int)MathF.Ceiling(len / 2.5f));
        b.Color = new Color(0.55f, 0.58f, 0.6f);
        for (int i = 0; i <= posts; i++)
        {
            var p = from + d * ((float)i / posts);
            b.Cylinder(p, p + new Vector3(0, height, 0), 0.045f, 0.045f, 5);
        }
        foreach (float y in new[] { 0.15f, height * 0.5f, height - 0.05f })
            b.Cylinder(from + new Vector3(0, y, 0), to + new Vector3(0, y, 0), 0.03f, 0.03f, 4, caps: false);
        // The wire is a single half-transparent quad, from 0.1 m above the ground to 0.1 m below
        // the top. Its texture size follows length and height, so the pattern does not stretch on
        // long fences.
        var mesh = model[m.Glass];
        mesh.Color = new Color(0.6f, 0.65f, 0.7f, 0.5f);
        var up = new Vector3(0, height - 0.1f, 0);
        var lift = new Vector3(0, 0.1f, 0);
        mesh.Quad(from + lift, from + up, to + up, to + lift, new Vector2(len, height));
    }
}
