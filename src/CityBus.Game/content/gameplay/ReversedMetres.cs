using System.Numerics;
using CityBus.Engine.Core;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The metres a bus drove backwards, from its pose once a frame: backwards is against the way it faces,
/// whatever gear it is in. The headless drive's result line and the window's recorded one both count this way,
/// so a replay of either ends on the same line.
/// </summary>
public struct ReversedMetres
{
    private Vector3 last;
    private bool started;

    public float Metres { get; private set; }

    /// <summary>Adds the way from the pose of the frame before; the first frame only starts the count.</summary>
    public void Frame(Transform bus)
    {
        var p = bus.Position;
        if (started)
        {
            float along = Vector3.Dot(p - last, bus.Forward);
            if (along < 0f) Metres -= along;
        }
        last = p;
        started = true;
    }
}
