using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>
/// A terrain's shape and paint: a square grid of heights over <see cref="size"/> (x width, y height
/// range, z length, metres) and a splat map of per-layer weights. Arrays are indexed [z, x] like the
/// game reads them ([height, width] for the splat map).
/// </summary>
public sealed class TerrainData : Asset
{
    private int resolution = 33;
    private float[,] heights = new float[33, 33];
    private int splatWidth = 1, splatHeight = 1, splatLayers = 1;
    private float[,,] splat = NewSplat(1, 1, 1);

    /// <summary>Bumped on every change, so colliders can rebuild.</summary>
    internal int version;

    /// <summary>Metres: x and z the extent, y the height that a normalised height of 1 reaches.</summary>
    public Vector3 size { get; set; } = new(100f, 10f, 100f);

    /// <summary>Samples along each side of the height grid (at least 2); setting it clears the heights.</summary>
    public int heightmapResolution
    {
        get => resolution;
        set
        {
            resolution = Math.Max(2, value);
            heights = new float[resolution, resolution];
            version++;
        }
    }

    /// <summary>Normalised (0..1) heights of a block starting at sample (xBase, zBase), as [z, x].</summary>
    public float[,] GetHeights(int xBase, int zBase, int width, int length)
    {
        var block = new float[length, width];
        for (int z = 0; z < length; z++)
            for (int x = 0; x < width; x++)
                block[z, x] = heights[Math.Clamp(zBase + z, 0, resolution - 1), Math.Clamp(xBase + x, 0, resolution - 1)];
        return block;
    }

    /// <summary>Writes normalised heights [z, x] from sample (xBase, zBase); values are clamped to 0..1, samples outside are skipped.</summary>
    public void SetHeights(int xBase, int zBase, float[,] values)
    {
        for (int z = 0; z < values.GetLength(0); z++)
            for (int x = 0; x < values.GetLength(1); x++)
            {
                int gz = zBase + z, gx = xBase + x;
                if (gz < 0 || gx < 0 || gz >= resolution || gx >= resolution) continue;
                heights[gz, gx] = Math.Clamp(values[z, x], 0f, 1f);
            }
        version++;
    }

    /// <summary>Height in metres above the terrain's base at grid sample (x, z).</summary>
    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, resolution - 1), Math.Clamp(x, 0, resolution - 1)] * size.Y;

    /// <summary>Height in metres at normalised coordinates (0..1 across x and z), interpolated over the triangles the collider uses.</summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        float fx = Math.Clamp(u, 0f, 1f) * (resolution - 1);
        float fz = Math.Clamp(v, 0f, 1f) * (resolution - 1);
        int x0 = Math.Min((int)fx, resolution - 2), z0 = Math.Min((int)fz, resolution - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = heights[z0, x0], h10 = heights[z0, x0 + 1], h01 = heights[z0 + 1, x0], h11 = heights[z0 + 1, x0 + 1];
        // Each cell is split along its (x+1, z) - (x, z+1) diagonal, like the collider's triangles.
        float h = tx + tz <= 1f
            ? h00 + (h10 - h00) * tx + (h01 - h00) * tz
            : h11 + (h01 - h11) * (1f - tx) + (h10 - h11) * (1f - tz);
        return h * size.Y;
    }

    // ----- splat map -----

    /// <summary>Cells along each side of a square splat map; setting it resizes the map (keeping the layer count) to all layer 0.</summary>
    public int alphamapResolution
    {
        get => Math.Max(splatWidth, splatHeight);
        set => SetAlphamapSize(value, value, splatLayers);
    }

    public int alphamapWidth => splatWidth;
    public int alphamapHeight => splatHeight;
    public int alphamapLayers => splatLayers;

    /// <summary>Resizes the splat map; every cell starts fully on layer 0.</summary>
    public void SetAlphamapSize(int width, int height, int layers)
    {
        splatWidth = Math.Max(1, width);
        splatHeight = Math.Max(1, height);
        splatLayers = Math.Max(1, layers);
        splat = NewSplat(splatWidth, splatHeight, splatLayers);
        version++;
    }

    /// <summary>Weights of a block of cells starting at (x, y), as [height, width, layers].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        var block = new float[height, width, splatLayers];
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
                for (int l = 0; l < splatLayers; l++)
                    block[row, col, l] = splat[Math.Clamp(y + row, 0, splatHeight - 1), Math.Clamp(x + col, 0, splatWidth - 1), l];
        return block;
    }

    /// <summary>Writes weights [height, width, layers] from cell (x, y); cells outside the map are skipped.</summary>
    public void SetAlphamaps(int x, int y, float[,,] weights)
    {
        int layers = Math.Min(weights.GetLength(2), splatLayers);
        for (int row = 0; row < weights.GetLength(0); row++)
            for (int col = 0; col < weights.GetLength(1); col++)
            {
                int r = y + row, c = x + col;
                if (r < 0 || c < 0 || r >= splatHeight || c >= splatWidth) continue;
                for (int l = 0; l < layers; l++) splat[r, c, l] = weights[row, col, l];
            }
    }

    private static float[,,] NewSplat(int w, int h, int layers)
    {
        var s = new float[h, w, layers];
        for (int r = 0; r < h; r++) for (int c = 0; c < w; c++) s[r, c, 0] = 1f;
        return s;
    }
}
