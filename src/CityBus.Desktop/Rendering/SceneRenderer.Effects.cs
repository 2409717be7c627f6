/*
 * Draws the blended effects that go over the scene. Particles and trails share one set of CPU
 * arrays and one dynamic mesh: EnsureBatch makes room, the geometry is written, BeginEffects sets
 * the blend state and uniforms, SendBatch uploads, and EndEffects restores the state. The arrays
 * are overwritten for each particle system or trail, so one must be drawn before the next is
 * built. Flares skip the batch: DrawFlares tests sight of the light against mesh boxes and draws
 * textured rectangles in screen space. LoadEffects has to run before the rest.
 */
using Raylib_cs;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = CityBus.Engine.Mathematics.Color;
using EngineTexture2D = CityBus.Engine.Rendering.Texture2D;
using Material = CityBus.Engine.Rendering.Material;

namespace CityBus.Desktop.Rendering;

/// <summary>Particles as camera-facing quads, trails as camera-facing strips, lens flares over the image.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// The largest multiple of four that 16-bit indices can address, so no quad is cut: 65532 / 4 =
    /// 16383 quads.
    /// </summary>
    private const int MaxQuadVertices = 65532;

    /// <summary>
    /// The camera whose flares are due; DrawFlares takes it and clears it.
    /// </summary>
    private Camera? flareCamera;
    private GlProgram particleProgram = null!;
    private int pMvp, pTexture, pDiffuse, pViewPos, pFogParams, pFogColor, pLightTint;
    private GlMesh batch = null!;
    private Vector3[] batchPositions = new Vector3[1024];
    private Vector2[] batchUvs = new Vector2[1024];
    private uint[] batchColors = new uint[1024];
    private ushort[] batchIndices = new ushort[1536];
    /// <summary>
    /// Sent only when the buffers are remade, so that the mesh's normal channel has defined
    /// contents.
    /// </summary>
    private Vector3[] batchNormals = new Vector3[1024];
    private EngineTexture2D softDisc = null!, hardDisc = null!, ring = null!;

    private void LoadEffects()
    {
        particleProgram = new GlProgram(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        pMvp = particleProgram.Location("mvp"); pTexture = particleProgram.Location("texture0"); pDiffuse = particleProgram.Location("colDiffuse");
        pViewPos = particleProgram.Location("viewPos"); pFogParams = particleProgram.Location("fogParams"); pFogColor = particleProgram.Location("fogColor");
        pLightTint = particleProgram.Location("lightTint");
        particleProgram.Use();
        // The program remembers this unit, and it matches the slot that BeginEffects activates.
        GlProgram.Int(pTexture, 0);
        Rlgl.DisableShader();
        batch = new GlMesh(dynamic: true);
        softDisc = ProceduralTextures.SoftDisc(64);
        hardDisc = ProceduralTextures.SoftDisc(64, 0.75f);
        ring = RingTexture(64);
    }

    private void DisposeEffects()
    {
        particleProgram.Dispose();
        batch.Dispose();
    }

    /// <summary>
    /// Sets state for one batch and must be paired with EndEffects. It reads viewProjection and
    /// cameraPosition, so those must already belong to the current camera. Without a material it
    /// falls back to alpha blending, white and the soft disc.
    /// </summary>
    private void BeginEffects(Material? material)
    {
        var mode = material?.blendMode ?? CityBus.Engine.Rendering.BlendMode.Transparent;
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(mode switch
        {
            CityBus.Engine.Rendering.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
            CityBus.Engine.Rendering.BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
            _ => Raylib_cs.BlendMode.Alpha,
        });
        // With depth writes off, overlapping quads blend instead of cutting holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        particleProgram.Use();
        GlProgram.Matrix(pMvp, viewProjection);
        GlProgram.Vec3(pViewPos, cameraPosition);
        SetFog(pFogParams, pFogColor);
        var c = material?.color ?? EngineColor.White;
        GlProgram.Vec4(pDiffuse, new Vector4(c.r, c.g, c.b, c.a));
        // Smoke takes the scene's light; glows (additive) shine by themselves.
        var tint = mode == CityBus.Engine.Rendering.BlendMode.Additive ? Vector3.One
            : Vector3.Min(ToVec3(settings.ambientSkyColor) * settings.ambientIntensity + sunColor * 0.6f, new Vector3(1.2f));
        // For the lit case each channel is capped at 1.2: ambient 0.5 with sun 1 gives 1.1, while
        // sun 2 would give 1.7 and is cut to 1.2.
        GlProgram.Vec3(pLightTint, tint);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textures.IdOf(material?.mainTexture ?? softDisc));
    }

    /// <summary>
    /// Puts back alpha blending, depth writes and culling. Blending stays enabled and the particle
    /// program stays bound.
    /// </summary>
    private void EndEffects()
    {
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Camera camera, in Matrix4x4 view)
    {
        // The inverse of the view is the camera's pose; with row vectors its first two rows are
        // the camera's right and up in world space.
        Matrix4x4.Invert(view, out var pose);
        var right = Vector3.Normalize(new Vector3(pose.M11, pose.M12, pose.M13));
        var up = Vector3.Normalize(new Vector3(pose.M21, pose.M22, pose.M23));
        foreach (var system in world.ParticleSystems)
        {
            if (!system.IsActiveAndEnabled || system.particleCount == 0) continue;
            if (!Layers.Contains(camera.cullingMask, system.SceneObject.Layer)) continue;
            var particles = system.Particles;
            bool local = system.simulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? RenderMath.LocalToWorld(system.Transform) : Matrix4x4.Identity;
            // Particles past the 16383rd in a system are not drawn.
            int quads = Math.Min(particles.Length, MaxQuadVertices / 4);
            // AddQuad does no growing of its own, so the room must be made here.
            EnsureBatch(quads * 4, quads * 6);
            int v = 0;
            for (int i = 0; i < quads; i++)
            {
                var p = particles[i];
                // Only the centre goes through the transform, so scaling a local system spreads
                // its particles but does not enlarge them.
                var centre = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float a = p.rotation * MathF.PI / 180f;
                float cs = MathF.Cos(a) * p.size * 0.5f, sn = MathF.Sin(a) * p.size * 0.5f;
                // Half-size quad axes turned by the particle's rotation. With size 2 and 90
                // degrees, cs is 0 and sn is 1, so ax is up and ay is minus right.
                var ax = right * cs + up * sn;
                var ay = up * cs - right * sn;
                uint col = GlMesh.Pack(p.color);
                AddQuad(ref v, centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay, col);
            }
            if (v == 0) continue;
            BeginEffects(system.material);
            FlushBatch(v);
            EndEffects();
        }
    }

    private void DrawTrails(Camera camera)
    {
        foreach (var r in world.Renderers)
        {
            if (r is not TrailRenderer trail || !trail.IsActiveAndEnabled) continue;
            if (!Layers.Contains(camera.cullingMask, trail.SceneObject.Layer)) continue;
            int n = trail.positionCount;
            if (n == 0) continue;
            // The recorded points plus the live head, at two vertices each.
            int points = Math.Min(n + 1, MaxQuadVertices / 2);
            EnsureBatch(points * 2, (points - 1) * 6);
            // The floor keeps age / life from dividing by zero when the trail's time is 0.
            float life = MathF.Max(1e-3f, trail.time);
            int v = 0;
            var head = trail.Transform.Position;
            // The oldest points are dropped when there are more than one batch holds; the live head comes last.
            int skipped = n + 1 - points;
            (Vector3 Position, float Age) Point(int i) => skipped + i < n ? trail.GetPoint(skipped + i) : (head, 0f);
            // When points are dropped the indices shift: for n = 40,000, points is 32,766 and
            // skipped is 7,235, so the last i, 32,765, maps to 40,000 and gives the head.
            for (int i = 0; i < points; i++)
            {
                var (p, age) = Point(i);
                var next = i + 1 < points ? Point(i + 1).Position : p;
                var prev = i > 0 ? Point(i - 1).Position : p;
                // Spans both neighbours to smooth the bends; an end point uses its single
                // neighbour.
                var along = next - prev;
                if (along.LengthSquared() < 1e-10f) along = Vectors.Forward;
                // At right angles to both the trail and the line to the camera, which turns the
                // strip's flat side to the viewer. The product vanishes where the trail runs
                // straight at the camera, hence the fallback.
                var side = Vector3.Cross(along, cameraPosition - p);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vectors.Right;
                // 0 at the head, giving the start width and colour; 1 once a point is as old as
                // the trail's time.
                float t = Maths.Clamp01(age / life);
                float w = Maths.LerpUnclamped(trail.startWidth, trail.endWidth, t) * 0.5f;
                uint col = GlMesh.Pack(EngineColor.Lerp(trail.startColor, trail.endColor, t));
                batchPositions[v] = p - side * w;
                batchUvs[v] = new Vector2(t, 0);
                batchColors[v++] = col;
                batchPositions[v] = p + side * w;
                batchUvs[v] = new Vector2(t, 1);
                batchColors[v++] = col;
            }
            int k = 0;
            for (int i = 0; i + 1 < points; i++)
            {
                int a = i * 2;
                // Two triangles join each pair of points to the next. For i = 1, a is 2 and the
                // triangles are 2, 3, 5 and 2, 5, 4.
                batchIndices[k++] = (ushort)a; batchIndices[k++] = (ushort)(a + 1); batchIndices[k++] = (ushort)(a + 3);
                batchIndices[k++] = (ushort)a; batchIndices[k++] = (ushort)(a + 3); batchIndices[k++] = (ushort)(a + 2);
            }
            // Binds the material's texture, so the white one has to be bound after it.
            BeginEffects(trail.sharedMaterial);
            // Trails are plain strips: sample the middle of the white texture.
            Rlgl.EnableTexture(textures.White.Id);
            SendBatch(v, k);
            batch.Draw(0, k);
            DrawCalls++;
            EndEffects();
        }
    }

    /// <summary>
    /// Replaces arrays without copying, so call it before writing any geometry. The vertex arrays
    /// grow together, which is why checking one length is enough.
    /// </summary>
    private void EnsureBatch(int vertices, int indices)
    {
        if (batchPositions.Length < vertices)
        {
            int size = (int)BitOperations.RoundUpToPowerOf2((uint)vertices);
            batchPositions = new Vector3[size];
            batchUvs = new Vector2[size];
            batchColors = new uint[size];
            batchNormals = new Vector3[size];
        }
        if (batchIndices.Length < indices) batchIndices = new ushort[(int)BitOperations.RoundUpToPowerOf2((uint)indices)];
    }

    /// <summary>
    /// Expects v to be a multiple of four and advances it by four. For the second quad v is 4, so
    /// its indices start at slot 6 and read 4, 5, 6 and 4, 6, 7. Corners go round the quad in
    /// order, to match the uvs.
    /// </summary>
    private void AddQuad(ref int v, Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint color)
    {
        int q = v / 4 * 6;
        batchIndices[q] = (ushort)v; batchIndices[q + 1] = (ushort)(v + 1); batchIndices[q + 2] = (ushort)(v + 2);
        batchIndices[q + 3] = (ushort)v; batchIndices[q + 4] = (ushort)(v + 2); batchIndices[q + 5] = (ushort)(v + 3);
        batchPositions[v] = a; batchUvs[v] = new Vector2(0, 0); batchColors[v++] = color;
        batchPositions[v] = b; batchUvs[v] = new Vector2(1, 0); batchColors[v++] = color;
        batchPositions[v] = c; batchUvs[v] = new Vector2(1, 1); batchColors[v++] = color;
        batchPositions[v] = d; batchUvs[v] = new Vector2(0, 1); batchColors[v++] = color;
    }

    private void FlushBatch(int vertices)
    {
        int indices = vertices / 4 * 6;
        SendBatch(vertices, indices);
        batch.Draw(0, indices);
        DrawCalls++;
    }

    private void SendBatch(int vertices, int indices)
    {
        // Reserve also sets the mesh's counts and may replace its buffers, so it comes before the
        // sends.
        bool remade = batch.Reserve(vertices, indices, true);
        batch.SetPositions(batchPositions.AsSpan(0, vertices));
        batch.SetUvs(batchUvs.AsSpan(0, vertices));
        batch.SetColors(batchColors.AsSpan(0, vertices));
        if (remade) batch.SetNormals(batchNormals.AsSpan(0, vertices));
        batch.SetIndices(batchIndices.AsSpan(0, indices));
    }

    // ----- lens flares -----

    private void DrawFlares(EngineContext context, int width, int height)
    {
        var camera = flareCamera;
        // Cleared at once, so a camera set one time gives one flare pass.
        flareCamera = null;
        if (camera == null || !camera.IsAlive) return;
        float dt = context.Time.unscaledDeltaTime;
        var camPos = camera.Transform.Position;
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        bool began = false;
        foreach (var f in world.Flares)
        {
            if (!f.IsActiveAndEnabled || f.flare == null) continue;
            var pos = f.Transform.Position;
            var screen = camera.WorldToScreenPoint(pos, width, height);
            bool onScreen = screen.Z > camera.nearClipPlane && screen.X >= 0 && screen.X <= width && screen.Y >= 0 && screen.Y <= height;
            bool seen = onScreen && !Occluded(camPos, pos);
            // Also called for hidden and off-screen flares, so their visibility can fall; it must
            // run before Visibility is read below.
            f.UpdateVisibility(seen, dt);
            float strength = f.brightness * f.Visibility;
            // A flare that has just been hidden or has left the screen is still drawn while its
            // visibility fades.
            if (strength <= 0.001f || !onScreen && f.Visibility <= 0f) continue;
            if (!began)
            {
                // Blending is switched on at the first flare that is really drawn, and the
                // matching end depends on the same flag.
                BeginBlendMode(Raylib_cs.BlendMode.Additive);
                began = true;
            }
            var light = new Vector2(screen.X, screen.Y);
            foreach (var e in f.flare.elements)
            {
                // Position 0 sits on the light, 1 at the centre of the image and 2 mirrored on the
                // far side.
                var at = light + (centre - light) * e.Position;
                // Size is a share of the image height and grows with the root of the strength:
                // 0.25 halves it, and from 2.25 up it stays at 1.5 times.
                float size = e.Size * height * MathF.Min(1.5f, MathF.Sqrt(strength));
                var tint = e.Tint * f.color;
                float alpha = Maths.Clamp01(tint.a * MathF.Min(1f, strength));
                var col = new Raylib_cs.Color(ToByte(tint.r), ToByte(tint.g), ToByte(tint.b), ToByte(alpha));
                var tex = textures.Get(e.Shape switch { FlareShape.Ring => ring, FlareShape.Disc => hardDisc, _ => softDisc });
                var src = new Rectangle(0, 0, tex.Width, tex.Height);
                var dst = e.Shape == FlareShape.Streak
                    ? new Rectangle(at.X, at.Y, size * 2.2f, size * 0.06f)
                    : new Rectangle(at.X, at.Y, size, size);
                // The origin is half the rectangle, which centres the element on its point.
                DrawTexturePro(tex, src, dst, new Vector2(dst.Width * 0.5f, dst.Height * 0.5f), 0f, col);
            }
        }
        if (began) EndBlendMode();
    }

    /// <summary>True when the box of a drawn mesh lies between the camera and the point (boxes holding either end do not count).</summary>
    private bool Occluded(Vector3 from, Vector3 to)
    {
        // Left at full length, so that 0..1 along it covers exactly the stretch from camera to
        // light.
        var dir = to - from;
        foreach (var r in world.Renderers)
        {
            if (r is not MeshRenderer m || !m.IsActiveAndEnabled || m.Filter?.sharedMesh == null) continue;
            var b = m.bounds;
            if (b.Contains(to) || b.Contains(from)) continue;
            if (SegmentHitsBox(from, dir, b)) return true;
        }
        return false;
    }

    /// <summary>
    /// Narrows the stretch t0..t1 of the segment that lies inside the box, axis by axis. From x = 0
    /// with dir.X = 10, a box from 4 to 6 leaves 0.4..0.6; if another axis leaves nothing in common
    /// with that, the segment misses.
    /// </summary>
    private static bool SegmentHitsBox(Vector3 origin, Vector3 dir, in Bounds b)
    {
        float t0 = 0f, t1 = 1f;
        var min = b.min;
        var max = b.max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // Nearly parallel to this pair of faces: dividing would blow up, so the start point
            // alone decides whether the axis can pass.
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / d, c = (hi - o) / d;
            // A negative direction meets the high face first, so the two are put in order.
            if (a > c) (a, c) = (c, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, c);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static EngineTexture2D RingTexture(int size)
    {
        var t = new EngineTexture2D(size, size, "Ring") { wrapMode = CityBus.Engine.Rendering.TextureWrapMode.Clamp, filterMode = CityBus.Engine.Rendering.FilterMode.Bilinear };
        float half = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the half width: 1 at the middle of an
                // edge, more in the corners.
                float d = MathF.Sqrt((x - half) * (x - half) + (y - half) * (y - half)) / half;
                // Peaks at 0.8 and reaches 0 at 0.68 and 0.92. Squaring it in the pixel's alpha
                // softens the rim: at 0.86 the value 0.5 becomes 0.25.
                float a = MathF.Max(0f, 1f - MathF.Abs(d - 0.8f) / 0.12f);
                t.SetPixel(x, y, new EngineColor(1, 1, 1, a * a));
            }
        t.Apply();
        return t;
    }
}
