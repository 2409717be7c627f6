using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>
/// Flashes a red and a blue group of lights in turn while the siren is on: in even seconds the red lights
/// flash once every three 0.05-second ticks, in odd seconds the blue ones.
/// </summary>
public sealed class VKD_PoliceSiren_1 : Behaviour
{
    public SirenMode sirenMode = SirenMode.Off;
    public Light?[] redLights = [];
    public Light?[] blueLights = [];

    public enum SirenMode { Off = 0, On = 1 }

    public void SetSiren(SirenMode state) => sirenMode = state;

    protected override void OnFrame() => Flash(Time.time, Time.deltaTime);

    /// <summary>One frame of the flashing at game time <paramref name="time"/> seconds, over a frame of <paramref name="dt"/> seconds.</summary>
    internal void Flash(float time, float dt)
    {
        if (sirenMode == SirenMode.Off)
        {
            Fade(redLights, 0f, 50f, dt);
            Fade(blueLights, 0f, 50f, dt);
            return;
        }
        int second = (int)MathF.Truncate(time) % 2;
        int tick = (int)MathF.Truncate(time * 20f) % 3;
        if (second == 0 && tick == 0)
        {
            Fade(redLights, 1f, 50f, dt);
            return;
        }
        Fade(redLights, 0f, 10f, dt);
        if (tick == 0) Fade(blueLights, 1f, 50f, dt);
        else Fade(blueLights, 0f, 10f, dt);
    }

    private static void Fade(Light?[] lights, float target, float rate, float dt)
    {
        foreach (var light in lights)
        {
            if (light != null) light.intensity = Maths.Lerp(light.intensity, target, dt * rate);
        }
    }
}
