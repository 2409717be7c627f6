using CityBus.Engine.Core;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// How a bus takes knocks: which of its meshes dent and how much. The shell with its glass, mirrors and
/// bumpers (one mesh), the door leaves and the lamp lenses dent; the wheels, the cabin inside and the
/// steering wheel do not. The shell's seams and the glass edges sit on shared positions, and the dent and
/// its noise depend only on a vertex's position, so the pieces stay joined as they crumple.
/// </summary>
/// <remarks>
/// A bus is heavy and its panels sit on a stiff frame, so the numbers differ from a car's. Nothing under
/// 4 m/s (about 14 km/h) of impact counts: kerb scrapes and parking nudges leave it whole. A dent reaches a
/// metre round the contact, and at 40 km/h it pushes the panel in about a quarter of a metre; no vertex
/// moves more than 0.35 m from its place, however often the bus is hit.
/// </remarks>
public static class BusDamage
{
    public const float MinimumImpactSpeed = 4f;
    public const float DentRadius = 1f;
    public const float DentScale = 1.2f;
    public const float MaximumDent = 0.35f;

    /// <summary>Object names of the parts that dent, besides the lamps (children of "Lights").</summary>
    private static readonly string[] DentingParts = { "Body" };

    public static void Fit(VKD_CarControllerV3_1 car)
    {
        car.minimumCollisionForce = MinimumImpactSpeed;
        car.damageRadius = DentRadius;
        car.damageMultiplier = DentScale;
        car.maximumDamage = MaximumDent;
        car.deformableMeshFilters = DeformableParts(car.SceneObject);
    }

    /// <summary>The denting parts of a bus in hierarchy order: found by name, wherever the body hangs.</summary>
    public static MeshFilter[] DeformableParts(SceneObject bus)
    {
        var kept = new List<MeshFilter>();
        foreach (var filter in bus.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var name = filter.SceneObject.Name;
            bool lamp = filter.Transform.Parent?.SceneObject.Name == "Lights";
            bool leaf = name.StartsWith("Leaf ", StringComparison.Ordinal);
            if (lamp || leaf || Array.IndexOf(DentingParts, name) >= 0) kept.Add(filter);
        }
        return kept.ToArray();
    }
}
