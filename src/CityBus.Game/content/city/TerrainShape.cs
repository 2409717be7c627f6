using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Content.City;

/// <summary>
/// The land around the district: flat where the city, the access road and the training ground stand,
/// rolling hills further out; grass with patches of dirt and a sand pit. Heights and layer weights are
/// functions of x-z so the mesh, the colliders and the wheels' ground lookup agree.
/// </summary>
public static class TerrainShape
{
    public const float BaseY = -0.04f;
    public static readonly Vector2 Centre = new(90f, 0f);
    public const float Size = 4400f;
    public const int Cells = 176;

    public static readonly Vector2 SandPit = new(300f, 150f);
    public const float SandRadius = 55f;

    public static readonly Color Grass = new(0.46f, 0.66f, 0.3f);
    public static readonly Color Dirt = new(0.6f, 0.47f, 0.33f);
    public static readonly Color Sand = new(0.9f, 0.82f, 0.6f);

    /// <summary>How far a point lies outside the flat ground (negative inside), metres.</summary>
    public static float DistanceOutsideFlat(Vector2 p)
    {
        float e = CityLayout.Extent + 25f;
        float city = Outline.DistanceToRect(p, new Vector2(-e, -e), new Vector2(e, e));
        float ground = Outline.DistanceToRect(p, CityLayout.GroundMin - new Vector2(30f), CityLayout.GroundMax + new Vector2(30f));
        float sand = MathF.Max(0, Vector2.Distance(p, SandPit) - SandRadius - 20f);
        return MathF.Min(city, MathF.Min(ground, sand));
    }

    public static float Height(float x, float z)
    {
        float d = DistanceOutsideFlat(new Vector2(x, z));
        if (d <= 0f) return BaseY;
        float hills = 5f + 9f * (MathF.Sin(x * 0.011f + 1.3f) * MathF.Cos(z * 0.013f - 0.4f)) + 4f * MathF.Sin((x + z) * 0.021f)
            + 2f * MathF.Sin(x * 0.047f) * MathF.Sin(z * 0.041f);
        float rise = Maths.SmoothStep(0f, 1f, d / 140f);
        return BaseY + MathF.Max(0f, hills) * rise + d * 0.03f * rise;
    }

    /// <summary>
    /// The height of the drawn ground at a point: the mesh's own triangles between its grid's heights. On a
    /// hill that lies up to a metre off <see cref="Height"/>, so what stands on the land far out stands on this.
    /// </summary>
    public static float SurfaceHeight(float x, float z)
    {
        float cell = Size / Cells;
        var origin = Centre - new Vector2(Size / 2);
        float gx = Math.Clamp((x - origin.X) / cell, 0f, Cells - 1e-3f), gz = Math.Clamp((z - origin.Y) / cell, 0f, Cells - 1e-3f);
        int i = (int)gx, j = (int)gz;
        float s = gx - i, t = gz - j;
        float At(int a, int b) => Height(origin.X + a * cell, origin.Y + b * cell);
        float h00 = At(i, j), h10 = At(i + 1, j), h01 = At(i, j + 1), h11 = At(i + 1, j + 1);
        // Each cell is cut along its diagonal from the first corner to the last, as the mesh's grid is.
        return s >= t ? h00 + s * (h10 - h00) + t * (h11 - h10) : h00 + t * (h01 - h00) + s * (h11 - h01);
    }

    /// <summary>Weights of the three ground layers (grass, dirt, sand) at a point; they sum to 1.</summary>
    public static (float Grass, float Dirt, float Sand) Layers(float x, float z)
    {
        var p = new Vector2(x, z);
        float sand = 1f - Maths.SmoothStep(0f, 1f, (Vector2.Distance(p, SandPit) - SandRadius) / 12f);
        float aroundGround = Outline.DistanceToRect(p, CityLayout.GroundMin, CityLayout.GroundMax);
        float track = 1f - Maths.SmoothStep(0f, 1f, (aroundGround - 8f) / 10f);
        float patches = Maths.Clamp01((MathF.Sin(x * 0.05f) * MathF.Sin(z * 0.043f + 2f) - 0.55f) * 3f);
        float dirt = Maths.Clamp01(MathF.Max(track, patches)) * (1f - sand);
        float grass = MathF.Max(0f, 1f - sand - dirt);
        return (grass, dirt, sand);
    }

    public static Color ColorAt(float x, float z)
    {
        var (g, d, s) = Layers(x, z);
        return new Color(Grass.r * g + Dirt.r * d + Sand.r * s, Grass.g * g + Dirt.g * d + Sand.g * s, Grass.b * g + Dirt.b * d + Sand.b * s);
    }

    public static void Build(MeshBuilder ground)
    {
        int n = Cells;
        var points = new Vector3[(n + 1) * (n + 1)];
        var colors = new Color[points.Length];
        float cell = Size / n;
        var origin = Centre - new Vector2(Size / 2);
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                float x = origin.X + i * cell, z = origin.Y + j * cell;
                points[j * (n + 1) + i] = new Vector3(x, Height(x, z), z);
                colors[j * (n + 1) + i] = ColorAt(x, z);
            }
        }
        ground.HeightGrid(n, n, points, colors, 0.08f);
    }
}
