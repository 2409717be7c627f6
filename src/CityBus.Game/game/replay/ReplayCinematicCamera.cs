using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// The replay's cinematic camera: it stands at a place by the road ahead of the bus, low or raised, to one side,
/// and turns to follow the bus as it comes and goes by; it cuts to a new place when the bus has gone far past, after
/// a while, when something stands between it and the bus, or when the bus comes up close to it.
/// </summary>
public sealed class ReplayCinematicCamera
{
    public const float LongestShot = 8f, FarthestAway = 60f;

    /// <summary>
    /// Nearer than this to the bus the shot is all roof or flank: a bus turning towards the camera drove up to it
    /// and filled the picture with grey until it had gone past.
    /// </summary>
    public const float Closest = 6f;

    private Random random = new(0);
    private Vector3 place;
    private float shot = float.PositiveInfinity;
    private bool placed;

    public void Reset(int seed)
    {
        random = new Random(seed);
        placed = false;
    }

    public void Film(Transform view, Transform bus, float dt)
    {
        var target = bus.Position + Vector3.UnitY * 1.6f;
        shot += dt;
        float distance = Vector3.Distance(place, target);
        bool behind = placed && Vector3.Dot(bus.Forward, place - bus.Position) < -25f;
        // Only a bus that came up to the camera counts, not a place drawn in close by a wall at the cut.
        bool close = placed && shot > 1f && distance < Closest;
        if (!placed || shot > LongestShot || distance > FarthestAway || behind || close || Blocked(target, distance, bus))
        {
            Cut(bus);
            placed = true;
            shot = 0f;
        }
        view.Position = place;
        var look = target - place;
        if (look.LengthSquared() > 0.01f) view.Rotation = Rotation.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    // A place by the road ahead: far enough to see the bus come, to the side of its path, at a height of its own.
    private void Cut(Transform bus)
    {
        var forward = bus.Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-4f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float ahead = 16f + random.NextSingle() * 20f;
        float side = (random.Next(2) == 0 ? -1f : 1f) * (6f + random.NextSingle() * 5f);
        float height = random.Next(3) == 0 ? 6f + random.NextSingle() * 4f : 1.2f + random.NextSingle() * 1.5f;
        var target = bus.Position + Vector3.UnitY * 1.6f;
        place = bus.Position + forward * ahead + right * side + Vector3.UnitY * height;
        // A place inside a building or behind a wall is drawn in to the near side of it.
        var toPlace = place - target;
        float reach = toPlace.Length();
        if (reach > 1f && ScenePhysics.Raycast(target, toPlace / reach, out var hit, reach) && !IsBus(hit, bus))
            place = target + toPlace / reach * MathF.Max(hit.distance - 1f, 3f);
    }

    private static bool IsBus(in RaycastHit hit, Transform bus)
    {
        var body = bus.SceneObject.GetComponent<RigidBody>();
        return body != null && hit.collider?.attachedRigidBody == body;
    }

    // Something other than the bus itself on the line from the camera to the bus (a building, a wall).
    private bool Blocked(Vector3 target, float distance, Transform bus)
    {
        if (!placed || distance < 4f) return false;
        return ScenePhysics.Raycast(place, (target - place) / distance, out var hit, distance - 3f) && !IsBus(hit, bus);
    }
}
