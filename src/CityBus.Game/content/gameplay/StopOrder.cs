using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// Keeps a level's stops in order: only the next stop zone is switched on; when the stop sequence has
/// used it (switched its object off), the following one comes on. A level therefore cannot be finished
/// by skipping a stop. It also shows the level's riders in the buses while the level is on.
/// </summary>
public sealed class StopOrder : Behaviour
{
    /// <summary>The stop zones in the order they must be served; the parking bay, if any, last.</summary>
    public List<SceneObject> stops = new();

    /// <summary>Holders of this level's riders inside each bus, shown while the level is on.</summary>
    public List<SceneObject> riderHolders = new();

    /// <summary>Index of the stop being waited for; equals the count once all are used.</summary>
    public int next;

    private bool armed;

    /// <summary>The zone the bus should drive to now, or null when none is left.</summary>
    public SceneObject? Current => next < stops.Count ? stops[next] : null;

    protected override void OnEnabled()
    {
        foreach (var h in riderHolders) h.SetActive(true);
    }

    protected override void OnDisabled()
    {
        foreach (var h in riderHolders) h.SetActive(false);
    }

    protected override void OnFirstFrame() => Arm();

    private void Arm()
    {
        for (int i = 0; i < stops.Count; i++) stops[i].SetActive(i == next);
        // The zones still to come get their physics now, not in the frame each comes on.
        for (int i = next + 1; i < stops.Count; i++) ScenePhysics.MakeAhead(stops[i]);
        armed = true;
    }

    protected override void OnFrame()
    {
        if (!armed) Arm();
        if (next >= stops.Count || stops[next].ActiveSelf) return;
        next++;
        if (next < stops.Count) stops[next].SetActive(true);
    }
}
