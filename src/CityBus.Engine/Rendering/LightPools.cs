using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>
/// One fixed lamp of the world seen as the pool of light it throws: <paramref name="Position"/> is the lamp
/// itself, <paramref name="Height"/> how far above the ground it hangs (a high lamp spreads its light wider
/// and flatter), <paramref name="Radius"/> how far from its foot the pool reaches on the ground, and
/// <paramref name="Color"/> its colour times its brightness right under the lamp.
/// </summary>
public readonly record struct LightPool(Vector3 Position, float Height, float Radius, Color Color)
{
    /// <summary>The share of the pool's colour that falls on the ground <paramref name="distance"/> metres from its foot.</summary>
    public float Falloff(float distance)
    {
        if (!(distance < Radius)) return 0f;
        float h2 = MathF.Max(Height * Height, 0.25f);
        float edge = distance / Radius;
        float fade = 1f - edge * edge;
        return h2 / (h2 + distance * distance) * fade * fade;
    }
}

/// <summary>
/// The scene's many small fixed lights, kept as a list of pools that the renderer bakes once into a map of
/// light over the ground (one texture lookup a pixel, however many lamps there are) instead of shading each
/// as a light of its own. Lights that move (a car's lamps) stay ordinary <see cref="Light"/> components.
/// The pools shine in proportion to the scene's night lights (<see cref="RenderSettingsData.nightLights"/>).
/// </summary>
public sealed class LightPools
{
    private readonly List<LightPool> pools = new();

    /// <summary>Moves on every change, so the renderer knows to bake the map again.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<LightPool> All => pools;

    public int Count => pools.Count;

    public void Add(in LightPool pool)
    {
        pools.Add(pool);
        Version++;
    }

    public void AddRange(IEnumerable<LightPool> more)
    {
        pools.AddRange(more);
        Version++;
    }

    public void Clear()
    {
        if (pools.Count == 0) return;
        pools.Clear();
        Version++;
    }

    /// <summary>The pools summed into a ground map of about <paramref name="metresPerTexel"/> metres a texel (coarser when the area would need more than <paramref name="maxSide"/> texels a side); null without pools.</summary>
    public LightPoolMap? Bake(float metresPerTexel = 0.5f, int maxSide = 2048)
    {
        if (pools.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pools)
        {
            var c = new Vector2(p.Position.X, p.Position.Z);
            min = Vector2.Min(min, c - new Vector2(p.Radius));
            max = Vector2.Max(max, c + new Vector2(p.Radius));
        }
        var size = max - min;
        float texel = MathF.Max(metresPerTexel, MathF.Max(size.X, size.Y) / Math.Max(1, maxSide));
        int w = Math.Clamp((int)MathF.Ceiling(size.X / texel), 1, maxSide);
        int h = Math.Clamp((int)MathF.Ceiling(size.Y / texel), 1, maxSide);
        var light = new Vector3[w * h];
        var top = new float[w * h];
        foreach (var p in pools)
        {
            int x0 = Math.Max(0, (int)((p.Position.X - p.Radius - min.X) / texel));
            int x1 = Math.Min(w - 1, (int)((p.Position.X + p.Radius - min.X) / texel));
            int z0 = Math.Max(0, (int)((p.Position.Z - p.Radius - min.Y) / texel));
            int z1 = Math.Min(h - 1, (int)((p.Position.Z + p.Radius - min.Y) / texel));
            var colour = new Vector3(p.Color.r, p.Color.g, p.Color.b);
            for (int z = z0; z <= z1; z++)
            {
                float dz = min.Y + (z + 0.5f) * texel - p.Position.Z;
                for (int x = x0; x <= x1; x++)
                {
                    float dx = min.X + (x + 0.5f) * texel - p.Position.X;
                    float k = p.Falloff(MathF.Sqrt(dx * dx + dz * dz));
                    if (k <= 0f) continue;
                    int i = z * w + x;
                    light[i] += colour * k;
                    // Where pools overlap, the highest lamp decides how far up the walls the light climbs.
                    if (k > 0.02f) top[i] = MathF.Max(top[i], p.Position.Y);
                }
            }
        }
        return new LightPoolMap(min, texel, w, h, light, top);
    }
}

/// <summary>
/// Light pools baked over the ground: RGBA bytes, rows along +z, the light's colour scaled by
/// 1 / <see cref="MaxValue"/> in RGB and in A the height of the highest lamp lighting the texel
/// (in steps of <see cref="TopStep"/> metres), up to which walls and objects take the light.
/// </summary>
public sealed class LightPoolMap
{
    /// <summary>The brightest light a texel holds (brighter overlaps are clipped to it).</summary>
    public const float MaxValue = 2f;

    /// <summary>Metres per step of the alpha channel's lamp height.</summary>
    public const float TopStep = 0.1f;

    internal LightPoolMap(Vector2 min, float texel, int width, int height, Vector3[] light, float[] top)
    {
        Min = min;
        TexelSize = texel;
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
        for (int i = 0; i < light.Length; i++)
        {
            var v = light[i] * (255f / MaxValue);
            Rgba[i * 4] = (byte)Math.Clamp((int)(v.X + 0.5f), 0, 255);
            Rgba[i * 4 + 1] = (byte)Math.Clamp((int)(v.Y + 0.5f), 0, 255);
            Rgba[i * 4 + 2] = (byte)Math.Clamp((int)(v.Z + 0.5f), 0, 255);
            Rgba[i * 4 + 3] = (byte)Math.Clamp((int)(top[i] / TopStep + 0.5f), 0, 255);
        }
    }

    /// <summary>World x and z of the map's first corner.</summary>
    public Vector2 Min { get; }

    /// <summary>Metres a texel covers.</summary>
    public float TexelSize { get; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The light of the texel under world point (x, z) and in alpha its lamp height; all zero outside the map.</summary>
    public Color Sample(float x, float z)
    {
        int tx = (int)MathF.Floor((x - Min.X) / TexelSize), tz = (int)MathF.Floor((z - Min.Y) / TexelSize);
        if (tx < 0 || tz < 0 || tx >= Width || tz >= Height) return new Color(0f, 0f, 0f, 0f);
        int i = (tz * Width + tx) * 4;
        const float k = MaxValue / 255f;
        return new Color(Rgba[i] * k, Rgba[i + 1] * k, Rgba[i + 2] * k, Rgba[i + 3] * TopStep);
    }
}
