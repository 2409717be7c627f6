using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Content.Menu;

/// <summary>Turns its object slowly about the vertical axis: the garage's display turntables.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second, positive turning +z towards +x.</summary>
    public float degreesPerSecond = 9f;

    protected override void OnFrame()
    {
        var t = Transform;
        t.LocalRotation = Rotation.Euler(0f, degreesPerSecond * Time.deltaTime, 0f) * t.LocalRotation;
    }
}
