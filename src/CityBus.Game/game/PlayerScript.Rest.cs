using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Game.Game;

// A stop or the parking bay counts only once the bus has come to rest inside it: a bus driving through is
// not caught. Every zone the bus's trigger is in is tested at each physics step until it is used or left.
public sealed partial class PlayerScript
{
    private readonly List<SceneObject> zonesInside = new(4);

    /// <summary>The stop or bay the bus is inside and has not used yet, or null.</summary>
    public SceneObject? ZoneInside => zonesInside.Count > 0 ? zonesInside[^1] : null;

    private void Arrive(SceneObject zone)
    {
        if (!zonesInside.Contains(zone)) zonesInside.Add(zone);
        TryStart(zone);
    }

    protected override void OnTriggerExit(Collider other) => zonesInside.Remove(other.SceneObject);

    protected override void OnPhysicsStep()
    {
        for (int i = zonesInside.Count - 1; i >= 0; i--)
        {
            if (i >= zonesInside.Count) continue;
            var zone = zonesInside[i];
            if (!zone.IsAlive || !zone.ActiveInHierarchy) zonesInside.RemoveAt(i);
            else TryStart(zone);
        }
    }

    /// <summary>Starts the zone's stop or the bay's count when the bus rests in it, lined up as the stop asks.</summary>
    private void TryStart(SceneObject zone)
    {
        var body = BusBody;
        // A bus held by the pause (or already by a stop) is not resting by its own brakes.
        if (body == null || body.isKinematic || !StopRule.AtRest(body.velocity)) return;
        if (zone.Tag == TriggerTags.Parking)
        {
            zonesInside.Remove(zone);
            StartParking(zone);
        }
        else if (BoardingSequences.Find(zone.Tag) is { } stop && (stop.AnyHeading || LinedUpWith(zone, HeadingTest.StopLimit)))
        {
            zonesInside.Remove(zone);
            EnterStop(stop, zone);
        }
    }
}
