using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Guidance;

/// <summary>Where the bus's door stands against a stop's mark (or the middle of the bay's trigger), and how well it lines up.</summary>
public static class StopGeometry
{
    /// <summary>The point the door is brought to: a stop's mark, or the middle of the bay's trigger.</summary>
    public static Vector3 Mark(SceneObject zone)
    {
        if (!zone.CompareTag(TriggerTags.Parking)) return zone.Transform.Position;
        var box = zone.GetComponent<BoxCollider>();
        return box != null ? zone.Transform.TransformPoint(box.center) : zone.Transform.Position;
    }

    /// <summary>Metres the door (the bus's stop sensor) still has to go to the mark along the zone; negative past it.</summary>
    public static float DoorToMark(SceneObject zone, Transform door)
    {
        var d = Mark(zone) - door.Position;
        var f = zone.Transform.Forward;
        return d.X * f.X + d.Z * f.Z;
    }

    /// <summary>Degrees between the bus's heading and the zone's, 0..180.</summary>
    public static float HeadingOff(SceneObject zone, Transform door) => HeadingTest.Angle(door.Forward, zone.Transform.Forward);

    /// <summary>True where the heading does not matter: the bay, and the stops that accept any heading.</summary>
    public static bool AnyHeading(SceneObject zone) =>
        zone.CompareTag(TriggerTags.Parking) || BoardingSequences.Find(zone.Tag)?.AnyHeading == true;
}
