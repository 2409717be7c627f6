using CityBus.Engine.Core;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// The world's tree crowns (and anything else the camera should not pass through that has no collider),
/// as spheres in a grid of cells on the ground, so the driving camera's cast looks at the few near its path.
/// They stay out of the physics world: nothing else needs them, and the bus's simulation stays as it was.
/// </summary>
public sealed class CameraBlockers : Component
{
    /// <summary>Side of a grid cell, metres.</summary>
    public const float CellSize = 8f;

    [NotCopied] private CameraBlocker[] spheres = Array.Empty<CameraBlocker>();
    [NotCopied] private Dictionary<(int, int), int[]> cells = new();
    [NotCopied] private float largest;

    /// <summary>Takes the blockers of every piece (pieces sit at the world's origin).</summary>
    public void Set(IReadOnlyList<WorldPiece> pieces)
    {
        var all = new List<CameraBlocker>();
        foreach (var p in pieces) all.AddRange(p.CameraBlockers);
        spheres = all.ToArray();
        largest = 0f;
        var lists = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < spheres.Length; i++)
        {
            var s = spheres[i];
            largest = MathF.Max(largest, s.Radius);
            var (x0, z0) = Cell(s.Center.X - s.Radius, s.Center.Z - s.Radius);
            var (x1, z1) = Cell(s.Center.X + s.Radius, s.Center.Z + s.Radius);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!lists.TryGetValue((x, z), out var list)) lists[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }
        cells = new Dictionary<(int, int), int[]>(lists.Count);
        foreach (var (key, list) in lists) cells[key] = list.ToArray();
    }

    public int Count => spheres.Length;

    public IReadOnlyList<CameraBlocker> All => spheres;

    /// <summary>
    /// How far a sphere of <paramref name="radius"/> swept from <paramref name="from"/> along the unit
    /// <paramref name="direction"/> travels before it touches a blocker, within <paramref name="maxDistance"/>;
    /// false when it touches none. A start already inside a blocker does not count (the camera is let out of it).
    /// </summary>
    public bool Cast(Vector3 from, Vector3 direction, float radius, float maxDistance, out float distance)
    {
        distance = maxDistance;
        bool found = false;
        var to = from + direction * maxDistance;
        float pad = radius + largest;
        var (x0, z0) = Cell(MathF.Min(from.X, to.X) - pad, MathF.Min(from.Z, to.Z) - pad);
        var (x1, z1) = Cell(MathF.Max(from.X, to.X) + pad, MathF.Max(from.Z, to.Z) + pad);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) continue;
                foreach (int i in list)
                {
                    var s = spheres[i];
                    if (Hit(from, direction, s.Center, s.Radius + radius, out float t) && t < distance)
                    {
                        distance = t;
                        found = true;
                    }
                }
            }
        return found;
    }

    // Where a ray enters a sphere, when it starts outside it.
    private static bool Hit(Vector3 origin, Vector3 direction, Vector3 centre, float radius, out float t)
    {
        t = 0f;
        var oc = origin - centre;
        float c = oc.LengthSquared() - radius * radius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(oc, direction);
        if (b >= 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return true;
    }

    private static (int, int) Cell(float x, float z) => ((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize));
}
