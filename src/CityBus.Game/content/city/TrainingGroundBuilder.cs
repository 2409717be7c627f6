using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// The fenced training ground east of the district: a wide concrete apron with a painted grid, a gate
/// on the access road, a control hut, floodlights and a few cars of the instructors. The courses of the
/// parking levels (bays, cones, barriers) are level content placed on it.
/// </summary>
public static class TrainingGroundBuilder
{
    public const float GateHalfWidth = 7f;

    public static void Build(ModelBuilder model, WorldMaterials m, Material signs)
    {
        var min = CityLayout.GroundMin;
        var max = CityLayout.GroundMax;
        var asphalt = model[m.Asphalt];
        asphalt.Color = new Color(1.12f, 1.12f, 1.1f);
        float y = CityLayout.RoadY;
        asphalt.Quad(new Vector3(min.X, y, min.Y), new Vector3(min.X, y, max.Y), new Vector3(max.X, y, max.Y), new Vector3(max.X, y, min.Y), (max - min) * 0.125f);

        var paint = model[m.Paint];
        paint.Color = new Color(0.95f, 0.95f, 0.93f);
        Span<Vector3> pts = stackalloc Vector3[2];
        float py = y + 0.012f;
        // A border line and a faint grid of practice lines.
        pts[0] = new Vector3(min.X + 2, py, min.Y + 2); pts[1] = new Vector3(max.X - 2, py, min.Y + 2); paint.Strip(pts, 0.2f);
        pts[0] = new Vector3(min.X + 2, py, max.Y - 2); pts[1] = new Vector3(max.X - 2, py, max.Y - 2); paint.Strip(pts, 0.2f);
        pts[0] = new Vector3(max.X - 2, py, min.Y + 2); pts[1] = new Vector3(max.X - 2, py, max.Y - 2); paint.Strip(pts, 0.2f);
        paint.Color = new Color(0.98f, 0.8f, 0.2f);
        for (float x = min.X + 20; x < max.X - 10; x += 20)
        {
            pts[0] = new Vector3(x, py, min.Y + 2); pts[1] = new Vector3(x, py, min.Y + 8);
            paint.Strip(pts, 0.15f);
            pts[0] = new Vector3(x, py, max.Y - 8); pts[1] = new Vector3(x, py, max.Y - 2);
            paint.Strip(pts, 0.15f);
        }

        var f0 = new Vector3(min.X, y, min.Y);
        var f1 = new Vector3(max.X, y, min.Y);
        var f2 = new Vector3(max.X, y, max.Y);
        var f3 = new Vector3(min.X, y, max.Y);
        Props.Fence(model, m, f0, f1);
        Props.Fence(model, m, f1, f2);
        Props.Fence(model, m, f2, f3);
        Props.Fence(model, m, f3, new Vector3(min.X, y, CityLayout.AccessRoadZ + GateHalfWidth));
        Props.Fence(model, m, new Vector3(min.X, y, CityLayout.AccessRoadZ - GateHalfWidth), f0);

        // Gate posts and an open boom.
        var plain = model[m.Plain];
        foreach (float side in new[] { -1f, 1f })
        {
            plain.Color = new Color(0.9f, 0.9f, 0.9f);
            plain.BoxOnGround(new Vector3(min.X, y, CityLayout.AccessRoadZ + side * (GateHalfWidth + 0.3f)), new Vector3(0.6f, 2.4f, 0.6f));
            plain.Color = new Color(0.85f, 0.15f, 0.1f);
            plain.BoxOnGround(new Vector3(min.X, y + 2.4f, CityLayout.AccessRoadZ + side * (GateHalfWidth + 0.3f)), new Vector3(0.7f, 0.2f, 0.7f));
        }
        Props.Sign(model, m, signs, new Vector3(min.X - 2f, y, CityLayout.AccessRoadZ + GateHalfWidth + 2f), -90f, SignTextures.Sign.Parking);

        // The control hut in the north-east corner.
        var hut = new Vector2(max.X - 14f, max.Y - 10f);
        Buildings.Add(model, m, new BuildingPlan(hut - new Vector2(7, 4), hut + new Vector2(7, 4), 1, 1, new Color(0.95f, 0.95f, 0.93f),
            2, new Color(0.1f, 0.45f, 0.75f)), y, new Random(3));
        plain.Color = new Color(0.92f, 0.92f, 0.9f);
        foreach (var corner in new[] { f0, f1, f2, f3 })
        {
            var inward = Vector3.Normalize(new Vector3((min.X + max.X) / 2, 0, (min.Y + max.Y) / 2) - corner) * 3f;
            Props.StreetLight(model, m, corner + new Vector3(inward.X, 0, inward.Z), CityLayout.Yaw(inward));
        }
        for (int i = 0; i < 5; i++)
            Props.Car(model, m, new Vector3(max.X - 40f + i * 3.2f, y, max.Y - 5f), 180f, i * 3 + 1);
    }
}
