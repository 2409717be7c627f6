using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// The bus terminal on the south-west block: an asphalt yard at road level ringed by sidewalk, two
/// platform islands under canopies, a station building, an entry from the east street and an exit to
/// the north street.
/// </summary>
public static class TerminalBuilder
{
    /// <summary>Platform islands (min, max in x-z). Buses stand beside them heading north.</summary>
    public static readonly (Vector2 Min, Vector2 Max)[] Islands =
    {
        (new Vector2(-147f, -160f), new Vector2(-143f, -112f)),
        (new Vector2(-127f, -160f), new Vector2(-123f, -112f)),
    };

    /// <summary>The exit onto the north street spans these x; the entry from the east street these z.</summary>
    public static readonly (float From, float To) NorthExitX = (-126f, -104f);
    public static readonly (float From, float To) EastEntryZ = (-152f, -128f);

    public static void Build(ModelBuilder model, WorldMaterials m, Material signs)
    {
        var (min, max) = CityLayout.BlockRect(CityLayout.TerminalBlock.Column, CityLayout.TerminalBlock.Row);
        float w = CityLayout.SidewalkWidth;
        var asphalt = model[m.Asphalt];
        asphalt.Color = new Color(0.96f, 0.96f, 0.96f);
        float y = CityLayout.RoadY;
        asphalt.Quad(new Vector3(min.X, y, min.Y), new Vector3(min.X, y, max.Y), new Vector3(max.X, y, max.Y), new Vector3(max.X, y, min.Y), (max - min) * 0.125f);

        void Rect(float x0, float z0, float x1, float z1) => BlockBuilder.Slab(model, m, Outline.Rect(new Vector2(x0, z0), new Vector2(x1, z1)));
        Rect(min.X, min.Y, max.X, min.Y + w);
        Rect(min.X, min.Y + w, min.X + w, max.Y - w);
        Rect(min.X, max.Y - w, NorthExitX.From, max.Y);
        Rect(NorthExitX.To, max.Y - w, max.X, max.Y);
        Rect(max.X - w, min.Y + w, max.X, EastEntryZ.From);
        Rect(max.X - w, EastEntryZ.To, max.X, max.Y - w);

        var plain = model[m.Plain];
        var paint = model[m.Paint];
        Span<Vector3> pts = stackalloc Vector3[2];
        foreach (var (imin, imax) in Islands)
        {
            Rect(imin.X, imin.Y, imax.X, imax.Y);
            float sy = BlockBuilder.SidewalkY;
            // A canopy on two rows of posts.
            plain.Color = new Color(0.3f, 0.5f, 0.7f);
            for (float z = imin.Y + 3f; z <= imax.Y - 3f; z += 7f)
                plain.BoxOnGround(new Vector3((imin.X + imax.X) / 2, sy, z), new Vector3(0.25f, 3.6f, 0.25f));
            plain.Color = new Color(0.95f, 0.95f, 0.95f);
            plain.Box(new Vector3((imin.X + imax.X) / 2, sy + 3.75f, (imin.Y + imax.Y) / 2), new Vector3(imax.X - imin.X + 3f, 0.3f, imax.Y - imin.Y - 2f));
            for (float z = imin.Y + 8f; z < imax.Y - 5f; z += 14f)
            {
                Props.Bench(model, m, new Vector3((imin.X + imax.X) / 2 - 0.6f, sy, z), 90f);
                Props.Bench(model, m, new Vector3((imin.X + imax.X) / 2 + 0.6f, sy, z + 3f), -90f);
            }
            Props.Sign(model, m, signs, new Vector3(imax.X - 0.4f, sy, imax.Y - 1f), 0f, SignTextures.Sign.BusStop);
            // Bay lines beside the island.
            paint.Color = new Color(0.98f, 0.8f, 0.2f);
            foreach (float side in new[] { imin.X - 3.2f, imax.X + 3.2f })
            {
                pts[0] = new Vector3(side, y + 0.012f, imin.Y); pts[1] = new Vector3(side, y + 0.012f, imax.Y);
                paint.Strip(pts, 0.15f);
            }
        }
        // The station building with a glass front towards the yard.
        var hall = new BuildingPlan(new Vector2(min.X + w, -160f), new Vector2(min.X + w + 14f, -112f), 2, 2, new Color(0.85f, 0.9f, 0.96f), 1,
            new Color(0.1f, 0.45f, 0.75f));
        Buildings.Add(model, m, hall, BlockBuilder.SidewalkY, new Random(17));
        Props.Sign(model, m, signs, new Vector3(max.X - 2f, BlockBuilder.SidewalkY, EastEntryZ.From - 1.5f), 90f, SignTextures.Sign.BusStop);
        Props.Sign(model, m, signs, new Vector3(NorthExitX.From - 1.5f, BlockBuilder.SidewalkY, max.Y - 1f), 0f, SignTextures.Sign.NoEntry);
    }
}
