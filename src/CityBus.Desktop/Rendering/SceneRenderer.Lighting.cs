/*
 * Chooses the local lights and projectors that shade an object and passes them, with the
 * camera-wide values, to the lit program. GatherLights runs once per camera, after frustum and
 * cameraPosition are set, and fills candidates and the projector arrays. With the lit program in
 * use, SetFrameUniforms uploads what the camera's objects share; SetObjectLights then picks from
 * the candidates by distance to an object's box and ends in SetProjectors. The arrays are reused
 * between cameras and objects, so entries at or past the matching count are stale.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private const int MaxCandidates = 64;
    private readonly Light[] candidates = new Light[MaxCandidates];
    private int candidateCount;
    private readonly Projector[] projectors = new Projector[ShaderSources.MaxProjectors];
    private int projectorCount;
    private readonly Vector4[] lightPosRange = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] lightDirOuter = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] lightColorInner = new Vector4[ShaderSources.MaxLights];
    /// <summary>
    /// Ascending sort keys for picked, which holds indices into candidates; SetObjectLights must
    /// move entries of the two arrays together.
    /// </summary>
    private readonly float[] pickedDistance = new float[ShaderSources.MaxLights];
    private readonly int[] picked = new int[ShaderSources.MaxLights];
    private readonly Matrix4x4[] projectorVP = new Matrix4x4[ShaderSources.MaxProjectors];
    private readonly Vector4[] projectorColor = new Vector4[ShaderSources.MaxProjectors];
    private readonly Vector4[] projectorMode = new Vector4[ShaderSources.MaxProjectors];
    /// <summary>
    /// Bit i stands for projectors[i] in the set last uploaded. −1 forces the next SetProjectors to
    /// upload, which works while there are fewer than 32 projectors.
    /// </summary>
    private int lastProjectorMask = -1;

    /// <summary>Local lights that can touch what this camera sees, and the nearest projectors.</summary>
    private void GatherLights(Camera camera)
    {
        candidateCount = 0;
        foreach (var l in world.Lights)
        {
            // The sun reaches the shader through PickSun and its own uniforms, so directional
            // lights are left out here.
            if (l.type == LightKind.Directional || !l.IsActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            var p = l.Transform.Position;
            if (!frustum.Intersects(p, l.range)) continue;
            if (candidateCount < MaxCandidates) candidates[candidateCount++] = l;
            else
            {
                // Keep the nearest: replace the farthest candidate when this one is nearer.
                int far = 0;
                float farD = 0;
                for (int i = 0; i < MaxCandidates; i++)
                {
                    float d = Vector3.DistanceSquared(candidates[i].Transform.Position, cameraPosition);
                    if (d > farD) { farD = d; far = i; }
                }
                // Unless it is nearer than the farthest kept light, the newcomer is dropped. The
                // candidates stay unsorted; SetObjectLights does the ordering.
                if (Vector3.DistanceSquared(p, cameraPosition) < farD) candidates[far] = l;
            }
        }
        projectorCount = 0;
        foreach (var pr in world.Projectors)
        {
            if (!pr.IsActiveAndEnabled || pr.material == null) continue;
            if (!frustum.Intersects(pr.Transform.Position, pr.farClipPlane)) continue;
            if (projectorCount < projectors.Length) projectors[projectorCount++] = pr;
        }
        for (int i = 0; i < projectorCount; i++)
        {
            var pr = projectors[i];
            projectorVP[i] = pr.ViewProjection;
            var c = pr.material!.color;
            projectorColor[i] = new System.Numerics.Vector4(c.r, c.g, c.b, c.a);
            var pos = pr.Transform.Position;
            // The sign of W tells Multiply from the other blend modes, so the range needs a floor
            // above zero. A Multiply projector reaching 20 stores −20, and SetProjectors takes the
            // absolute value back.
            float far = MathF.Max(0.01f, pr.farClipPlane);
            projectorMode[i] = new System.Numerics.Vector4(pos, pr.material.blendMode == CityBus.Engine.Rendering.BlendMode.Multiply ? -far : far);
        }
        // The bits refer to slots that were just refilled, so an equal mask from the previous
        // camera could mean other projectors.
        lastProjectorMask = -1;
    }

    /// <summary>Uniforms that stay the same for every object of one camera.</summary>
    private void SetFrameUniforms()
    {
        GlProgram.Vec3(lit.ViewPos, cameraPosition);
        GlProgram.Vec3(lit.SunDir, sunDir);
        GlProgram.Vec3(lit.SunColor, sunColor);
        float ai = settings.ambientIntensity;
        GlProgram.Vec3(lit.AmbientSky, ToVec3(settings.ambientSkyColor) * ai);
        GlProgram.Vec3(lit.AmbientGround, ToVec3(settings.ambientGroundColor) * ai);
        // DrawSubMesh flips this value around a mirrored object and then puts back the one set
        // here, so the two must agree.
        GlProgram.Int(lit.Facing, invertedCulling ? 0 : 1);
        SetFog(lit.FogParams, lit.FogColor);
        // Start and end of the fade: a draw distance of 500 gives 400 and 500.
        GlProgram.Vec2(lit.Fade, new Vector2(drawDistance * 0.8f, drawDistance));
        GlProgram.Vec3(lit.FadeColor, FadeColor());
        SetShadowUniforms();
        SetPoolUniforms();
        lastProjectorMask = -1;
    }

    private void SetFog(int paramsLoc, int colorLoc)
    {
        // Mode −1 is no fog, 0 linear, 1 exponential, and 2 takes whatever other mode is set.
        float mode = !settings.fog ? -1f : settings.fogMode switch { FogMode.Linear => 0f, FogMode.Exponential => 1f, _ => 2f };
        GlProgram.Vec4(paramsLoc, new Vector4(mode, settings.fogDensity, settings.fogStartDistance, settings.fogEndDistance));
        GlProgram.Vec3(colorLoc, ToVec3(settings.fogColor));
    }

    /// <summary>
    /// Takes the first that applies: the fog colour, the sky's horizon under the same exposure
    /// floor as DrawSky, or the first camera's background.
    /// </summary>
    private Vector3 FadeColor()
    {
        if (settings.fog) return ToVec3(settings.fogColor);
        if (settings.skybox != null) return ToVec3(settings.skybox.GetColor(SkyMaterial.HorizonColor)) * MathF.Max(0.05f, settings.skybox.GetFloat(SkyMaterial.Exposure));
        return ToVec3(cameras.Count > 0 ? cameras[0].backgroundColor : CityBus.Engine.Mathematics.Color.Gray);
    }

    /// <summary>Up to the quality level's count of the nearest local lights that reach <paramref name="bounds"/>, and the projectors that do not skip its layer.</summary>
    private void SetObjectLights(in Bounds bounds, int layer)
    {
        int max = Math.Min(quality.MaxLocalLights, ShaderSources.MaxLights);
        int n = 0;
        for (int i = 0; i < candidateCount; i++)
        {
            var l = candidates[i];
            var p = l.Transform.Position;
            // Offset from the light to the nearest point of the box, zero on an axis where the
            // light lies within it. With centre 0 and extent 5, a light at x = 8 has a gap of 3.
            var gap = Vector3.Max(Vector3.Abs(p - bounds.center) - bounds.extents, Vector3.Zero);
            float d = gap.Length();
            // Tested before the camera bias below is added, so the bias changes the order but
            // cannot put a light out of range.
            if (d >= l.range) continue;
            // Lights inside a big piece (the roads, a block) are all at no distance from it: the nearer the
            // camera, the more of the picture a light shapes, so it goes first among them.
            d += Vector3.Distance(p, cameraPosition) * 1e-3f;
            // Insert by distance, keeping at most max.
            int at = n;
            while (at > 0 && pickedDistance[at - 1] > d) at--;
            // The list is full of nearer lights, or the quality level allows none.
            if (at >= max) continue;
            // A full list loses its last entry. With max 4, n 4 and at 1, entries 2 and 1 move to
            // 3 and 2, and n stays 4; with n 2, nothing is lost and n becomes 3.
            int last = Math.Min(n, max - 1);
            for (int k = last; k > at; k--)
            {
                picked[k] = picked[k - 1];
                pickedDistance[k] = pickedDistance[k - 1];
            }
            picked[at] = i;
            pickedDistance[at] = d;
            if (n < max) n++;
        }
        for (int k = 0; k < n; k++)
        {
            var l = candidates[picked[k]];
            var pos = l.Transform.Position;
            var dir = l.Direction;
            // The spot angle is the full cone in degrees and this is half of it in radians: 60
            // gives about 0.524.
            float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            bool spot = l.type == LightKind.Spot;
            lightPosRange[k] = new Vector4(pos, l.range);
            var c = ToVec3(l.color) * l.intensity;
            // The clamped half angle can reach 89.5 degrees, where the tangent passes 100; capping
            // it at 1.4 radians holds it to about 5.8.
            if (spot && l.beam == LightBeam.HeadLamp)
            {
                // A beam carries the tangent of its half-width where a cone has its cosines, and −3 marks it.
                lightDirOuter[k] = new Vector4(dir, MathF.Tan(MathF.Min(half, 1.4f)));
                lightColorInner[k] = new Vector4(c, -3f);
                continue;
            }
            // A 60 degree spot stores cos 30 = 0.866 as its outer edge and cos 22.5 = 0.924 as its
            // inner one. The −2 of a point light, like the beam's −3, lies outside the range of a
            // cosine, so it cannot be mistaken for one.
            lightDirOuter[k] = new Vector4(dir, spot ? MathF.Cos(half) : -1f);
            lightColorInner[k] = new Vector4(c, spot ? MathF.Cos(half * 0.75f) : -2f);
        }
        GlProgram.Int(lit.LightCount, n);
        if (n > 0)
        {
            GlProgram.Vec4Array(lit.LightPosRange, lightPosRange.AsSpan(0, n));
            GlProgram.Vec4Array(lit.LightDirOuter, lightDirOuter.AsSpan(0, n));
            GlProgram.Vec4Array(lit.LightColorInner, lightColorInner.AsSpan(0, n));
        }
        SetProjectors(bounds, layer);
    }

    /// <summary>The projectors that reach the box and do not skip its layer.</summary>
    private void SetProjectors(in Bounds bounds, int layer)
    {
        int mask = 0;
        for (int i = 0; i < projectorCount; i++)
        {
            if (Layers.Contains(projectors[i].ignoreLayers, layer)) continue;
            var m = projectorMode[i];
            var gap = Vector3.Max(Vector3.Abs(new Vector3(m.X, m.Y, m.Z) - bounds.center) - bounds.extents, Vector3.Zero);
            // W is negative for Multiply projectors, hence the absolute value.
            if (gap.Length() < MathF.Abs(m.W)) mask |= 1 << i;
        }
        // Neighbouring draws often share the same projectors, and the uniforms still hold them.
        if (mask == lastProjectorMask) return;
        lastProjectorMask = mask;
        int n = 0;
        Span<Matrix4x4> vps = stackalloc Matrix4x4[ShaderSources.MaxProjectors];
        Span<Vector4> colors = stackalloc Vector4[ShaderSources.MaxProjectors];
        Span<Vector4> modes = stackalloc Vector4[ShaderSources.MaxProjectors];
        for (int i = 0; i < projectorCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            // Chosen projectors are packed to the front: mask 5 (slots 0 and 2) fills entries 0
            // and 1. The matrices follow the row-vector order used here, and raylib expects the
            // transpose.
            vps[n] = Matrix4x4.Transpose(projectorVP[i]);
            colors[n] = projectorColor[i];
            modes[n] = projectorMode[i];
            n++;
        }
        GlProgram.Int(lit.ProjCount, n);
        if (n == 0) return;
        unsafe
        {
            fixed (Matrix4x4* p = vps) Raylib_cs.Rlgl.SetUniformMatrices(lit.ProjVP, p, n);
        }
        GlProgram.Vec4Array(lit.ProjColor, colors[..n]);
        GlProgram.Vec4Array(lit.ProjPosMode, modes[..n]);
    }
}
