using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>A building of the district: footprint, storeys, window pattern, wall colour and an optional shop front.</summary>
public readonly record struct BuildingPlan(Vector2 Min, Vector2 Max, int Storeys, int Style, Color Wall, int ShopSide, Color ShopColor)
{
    public const float StoreyHeight = 3.2f;
    public const float BayWidth = 3.5f;

    /// <summary>No shop front.</summary>
    public const int NoShop = -1;

    public float Height => Storeys * StoreyHeight;
}

/// <summary>Turns building plans into walls with windows, roofs with parapets and plant, and shop fronts.</summary>
public static class Buildings
{
    private static readonly Color Roof = new(0.42f, 0.41f, 0.4f);
    private static readonly Color ShopGlass = new(0.2f, 0.26f, 0.32f);

    /// <summary>The light a shop window throws on the pavement in front of it.</summary>
    private static readonly Color ShopSpill = new(0.55f, 0.45f, 0.3f);

    public static void Add(ModelBuilder model, WorldMaterials m, in BuildingPlan plan, float baseY, Random random)
    {
        model.Solids.Add(new SolidBox(new Vector3((plan.Min.X + plan.Max.X) / 2, baseY + plan.Height / 2, (plan.Min.Y + plan.Max.Y) / 2),
            new Vector3(plan.Max.X - plan.Min.X, plan.Height, plan.Max.Y - plan.Min.Y), 0f));
        var walls = model[m.Facades[plan.Style]];
        walls.Color = plan.Wall;
        float y0 = baseY, h = plan.Height, y1 = y0 + h;
        var (x0, z0, x1, z1) = (plan.Min.X, plan.Min.Y, plan.Max.X, plan.Max.Y);
        FourWalls(walls, plan.Min, plan.Max, y0, h, BuildingPlan.BayWidth, plan.Storeys, WindowPatternStart(plan));

        var plain = model[m.Plain];
        plain.Color = Roof;
        plain.Quad(new Vector3(x0, y1, z0), new Vector3(x0, y1, z1), new Vector3(x1, y1, z1), new Vector3(x1, y1, z0));
        // Parapet, a shade darker than the walls.
        plain.Color = plan.Wall * 0.82f;
        plain.Color = new Color(plain.Color.r, plain.Color.g, plain.Color.b, 1f);
        const float t = 0.3f, p = 0.7f;
        plain.BoxOnGround(new Vector3((x0 + x1) / 2, y1, z0 + t / 2), new Vector3(x1 - x0, p, t));
        plain.BoxOnGround(new Vector3((x0 + x1) / 2, y1, z1 - t / 2), new Vector3(x1 - x0, p, t));
        plain.BoxOnGround(new Vector3(x0 + t / 2, y1, (z0 + z1) / 2), new Vector3(t, p, z1 - z0 - 2 * t));
        plain.BoxOnGround(new Vector3(x1 - t / 2, y1, (z0 + z1) / 2), new Vector3(t, p, z1 - z0 - 2 * t));
        // A band between ground floor and the rest gives the walls a base.
        plain.Box(new Vector3((x0 + x1) / 2, y0 + 3.2f, (z0 + z1) / 2), new Vector3(x1 - x0 + 0.24f, 0.25f, z1 - z0 + 0.24f));

        // Roof plant: a stair house, air handlers, sometimes a water tank.
        int units = 1 + random.Next(3);
        for (int i = 0; i < units; i++)
        {
            float w = 2f + (float)random.NextDouble() * 3f, d = 2f + (float)random.NextDouble() * 3f;
            float cx = Maths.Lerp(x0 + 1.5f + w / 2, x1 - 1.5f - w / 2, (float)random.NextDouble());
            float cz = Maths.Lerp(z0 + 1.5f + d / 2, z1 - 1.5f - d / 2, (float)random.NextDouble());
            plain.Color = i == 0 ? plan.Wall * 0.9f : new Color(0.72f, 0.73f, 0.74f);
            plain.Color = new Color(plain.Color.r, plain.Color.g, plain.Color.b, 1f);
            plain.BoxOnGround(new Vector3(cx, y1, cz), new Vector3(w, i == 0 ? 2.6f : 1.2f, d));
        }
        if (plan.Storeys >= 6 && random.Next(3) == 0)
        {
            plain.Color = new Color(0.55f, 0.45f, 0.38f);
            var c = new Vector3(x0 + 3f, y1, z1 - 3f);
            plain.Cylinder(c, c + new Vector3(0, 3f, 0), 1.2f, 1.2f, 10);
        }

        if (plan.ShopSide != BuildingPlan.NoShop) ShopFront(model, m, plan, baseY);
    }

    /// <summary>
    /// The four walls of a box from <paramref name="min"/> to <paramref name="max"/>, one texture tile a bay of
    /// <paramref name="bayWidth"/> across and <paramref name="rows"/> tiles up. Seen from outside: the south wall
    /// runs west → east, the east wall south → north, and so on. Each wall starts its tiles somewhere else, so
    /// its lit windows at night follow a pattern of their own.
    /// </summary>
    public static void FourWalls(MeshBuilder walls, Vector2 min, Vector2 max, float baseY, float height, float bayWidth, float rows, Vector2 start)
    {
        var (x0, z0, x1, z1) = (min.X, min.Y, max.X, max.Y);
        float Bays(float w) => MathF.Max(1f, MathF.Round(w / bayWidth));
        walls.Wall(new Vector3(x0, baseY, z0), new Vector3(x1, baseY, z0), height, new Vector2(Bays(x1 - x0), rows), start);
        walls.Wall(new Vector3(x1, baseY, z0), new Vector3(x1, baseY, z1), height, new Vector2(Bays(z1 - z0), rows), start + new Vector2(61, 0));
        walls.Wall(new Vector3(x1, baseY, z1), new Vector3(x0, baseY, z1), height, new Vector2(Bays(x1 - x0), rows), start + new Vector2(127, 0));
        walls.Wall(new Vector3(x0, baseY, z1), new Vector3(x0, baseY, z0), height, new Vector2(Bays(z1 - z0), rows), start + new Vector2(193, 0));
    }

    // Whole tiles, from the footprint alone: the city's random sequence (and so its layout) stays as it was.
    private static Vector2 WindowPatternStart(in BuildingPlan plan)
    {
        int x = (int)MathF.Round(plan.Min.X), z = (int)MathF.Round(plan.Min.Y);
        return new Vector2((x * 7 + z * 13) & 255, (x * 3 + z * 5) & 63);
    }

    /// <summary>
    /// A shop on the ground floor of one side (0 south, 1 east, 2 north, 3 west): a glass front, a sign
    /// board in the shop's colour and a striped awning over the sidewalk.
    /// </summary>
    private static void ShopFront(ModelBuilder model, WorldMaterials m, in BuildingPlan plan, float baseY)
    {
        var (x0, z0, x1, z1) = (plan.Min.X, plan.Min.Y, plan.Max.X, plan.Max.Y);
        (Vector3 left, Vector3 right) = plan.ShopSide switch
        {
            0 => (new Vector3(x0, baseY, z0), new Vector3(x1, baseY, z0)),
            1 => (new Vector3(x1, baseY, z0), new Vector3(x1, baseY, z1)),
            2 => (new Vector3(x1, baseY, z1), new Vector3(x0, baseY, z1)),
            _ => (new Vector3(x0, baseY, z1), new Vector3(x0, baseY, z0)),
        };
        var along = Vector3.Normalize(right - left);
        var outward = Vector3.Cross(Vectors.Up, along);
        float width = Vector3.Distance(left, right) - 1.2f;
        var mid = (left + right) * 0.5f;
        var window = model[m.ShopWindow];
        window.Color = ShopGlass;
        window.Wall(mid - along * (width / 2) + outward * 0.06f + new Vector3(0, 0.3f, 0), mid + along * (width / 2) + outward * 0.06f + new Vector3(0, 0.3f, 0), 2.5f, Vector2.One);
        float yaw = CityLayout.Yaw(outward);
        var sign = model[m.ShopSign];
        sign.PushYaw(mid, yaw);
        sign.Color = plan.ShopColor;
        sign.Box(new Vector3(0, 3.3f, 0.18f), new Vector3(width, 0.7f, 0.3f));
        sign.Color = new Color(0.96f, 0.96f, 0.96f);
        sign.Box(new Vector3(0, 3.3f, 0.34f), new Vector3(width * 0.55f, 0.35f, 0.03f));
        sign.Pop();
        // The lit window spills warm light over the pavement in front of it.
        int spills = Math.Max(1, (int)MathF.Round(width / 6f));
        for (int i = 0; i < spills; i++)
        {
            var at = mid + along * ((i + 0.5f) / spills - 0.5f) * width + outward * 0.8f + new Vector3(0, 2.2f, 0);
            model.Pools.Add(new LightPool(at, 2.2f, 6.5f, ShopSpill));
        }
        var plain = model[m.Plain];
        plain.PushYaw(mid, yaw);
        // The awning slopes out over the sidewalk in alternating stripes.
        int stripes = Math.Max(2, (int)(width / 0.8f));
        float sw = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            plain.Color = i % 2 == 0 ? plan.ShopColor : new Color(0.96f, 0.96f, 0.94f);
            float sx = -width / 2 + sw * i;
            plain.QuadFacing(new Vector3(sx, 2.9f, 0.3f), new Vector3(sx, 2.45f, 1.8f), new Vector3(sx + sw, 2.45f, 1.8f), new Vector3(sx + sw, 2.9f, 0.3f),
                new Vector3(0, 1, 0.3f), Vector2.One);
            plain.QuadFacing(new Vector3(sx, 2.9f, 0.3f), new Vector3(sx, 2.45f, 1.8f), new Vector3(sx + sw, 2.45f, 1.8f), new Vector3(sx + sw, 2.9f, 0.3f),
                new Vector3(0, -1, -0.3f), Vector2.One);
        }
        plain.Pop();
    }
}
