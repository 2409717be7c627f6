using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;

namespace CityBus.Game.Content.Parking;

/// <summary>
/// What a bus must keep clear of on a parking level, as boxes on the ground: its cones, barriers, kerbs and
/// other "Fail" zones, and the parked buses (the same shapes the level's "Fail" triggers have); and the bay's
/// trigger, where the front door must come to rest.
/// </summary>
public sealed class YardObstacles
{
    private readonly GroundBox[] boxes;

    public IReadOnlyList<GroundBox> Boxes => boxes;

    public YardObstacles(LevelData level)
    {
        var list = new List<GroundBox>();
        foreach (var c in level.cones) list.Add(new GroundBox(new Vector2(c[0], c[1]), 0f, new Vector2(0.225f)));
        foreach (var b in level.barriers) list.Add(new GroundBox(Ground(b.pose.Position), b.pose.yaw, new Vector2(b.length / 2, 0.25f)));
        foreach (var f in level.failZones) list.Add(new GroundBox(Ground(f.pose.Position), f.pose.yaw, new Vector2(f.Size.X / 2, f.Size.Z / 2)));
        foreach (var p in level.parkedBuses)
        {
            var d = BusDesign.All[Math.Clamp(p.bus, 0, BusDesign.All.Length - 1)];
            list.Add(new GroundBox(Ground(p.pose.Position), p.pose.yaw, new Vector2(d.HalfWidth, d.Length / 2)));
        }
        boxes = list.ToArray();
    }

    /// <summary>True when <paramref name="body"/> touches any of them.</summary>
    public bool Hits(in GroundBox body)
    {
        for (int i = 0; i < boxes.Length; i++)
            if (body.Overlaps(boxes[i])) return true;
        return false;
    }

    /// <summary>Metres from <paramref name="p"/> to the nearest of them (a large number when there are none).</summary>
    public float Clearance(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < boxes.Length; i++) best = MathF.Min(best, boxes[i].DistanceTo(p));
        return best;
    }

    /// <summary>The bay's "Parking" trigger on the ground.</summary>
    public static GroundBox Trigger(ParkingData bay) =>
        new(Ground(bay.pose.Position + bay.pose.Forward * (bay.length / 2 - LevelBuilder.ParkingTriggerFromHead)), bay.pose.yaw,
            new Vector2(bay.width / 2, LevelBuilder.ParkingTriggerDepth / 2));

    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
}
