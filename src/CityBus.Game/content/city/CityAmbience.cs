using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Audio;

namespace CityBus.Game.Content.City;

/// <summary>
/// The city heard around the listener: traffic hum that grows near the streets, birds by day (most at dawn,
/// none at night), wind over open ground away from the buildings, and everything quieter at night. It sits
/// on an object of its own (the cameras take turns) and listens where the current camera is; the loops are
/// heard the same in both ears and follow place and sky smoothly.
/// </summary>
public sealed class CityAmbience : Behaviour
{
    /// <summary>Traffic hum beside a street and far from any, volume.</summary>
    public const float HumNear = 0.024f, HumFar = 0.007f;

    public const float BirdsVolume = 0.035f;

    public const float WindOpen = 0.04f, WindInTown = 0.006f;

    /// <summary>How far from a street's edge the hum has faded to its far level, metres.</summary>
    public const float HumReach = 45f;

    /// <summary>How far beyond the district's edge the ground counts as fully open, metres.</summary>
    public const float OpenReach = 40f;

    /// <summary>The sky the level is played under (see Skies).</summary>
    public int sky;

    /// <summary>Silences the city (the loops fade out and stay at 0).</summary>
    public bool muted;

    [NotCopied] private AudioSource? hum, birds, wind;

    protected override void OnFirstFrame()
    {
        var clips = GameClips.Current;
        hum = Loop("Traffic Hum", clips.TrafficHum, 0f);
        birds = Loop("Birds", clips.Birds, 0.37f);
        wind = Loop("Open Wind", clips.OpenWind, 0.71f);
        Apply(1f);
    }

    protected override void OnFrame() => Apply(muted ? 1f : Maths.Clamp01(Time.deltaTime * 1.5f));

    private void Apply(float follow)
    {
        var p = Camera.main?.Transform.Position ?? Transform.Position;
        var (humTarget, birdTarget, windTarget) = muted ? (0f, 0f, 0f) : Levels(p.X, p.Z, sky);
        Follow(hum, humTarget, follow);
        Follow(birds, birdTarget, follow);
        Follow(wind, windTarget, follow);
    }

    /// <summary>Volumes of the hum, the birds and the wind heard at ground point (x, z) under sky <paramref name="sky"/>.</summary>
    public static (float Hum, float Birds, float Wind) Levels(float x, float z, int sky)
    {
        float extent = CityLayout.Extent;
        float outside = MathF.Max(MathF.Abs(x) - extent, MathF.Abs(z) - extent);
        float open = Maths.Clamp01(outside / OpenReach);
        float street = float.MaxValue;
        foreach (float line in CityLayout.Lines)
        {
            // Streets run along both axes, each only within the district.
            if (MathF.Abs(z) <= extent) street = MathF.Min(street, MathF.Abs(x - line));
            if (MathF.Abs(x) <= extent) street = MathF.Min(street, MathF.Abs(z - line));
        }
        float near = open > 0f ? 0f : 1f - Maths.Clamp01((street - CityLayout.RoadHalf) / HumReach);
        near *= 1f - open;
        float night = sky == 3 ? 1f : 0f;
        float daylight = sky switch { 0 => 1f, 4 => 1.3f, 2 => 0.6f, 1 => 0.5f, _ => 0f };
        float hum = (HumFar + (HumNear - HumFar) * near) * (1f - 0.55f * night) * (1f - 0.7f * open);
        float birds = BirdsVolume * daylight * (0.6f + 0.4f * open);
        float wind = (WindInTown + (WindOpen - WindInTown) * open) * (1f - 0.3f * night);
        return (hum, birds, wind);
    }

    private static void Follow(AudioSource? source, float target, float k)
    {
        if (source != null) source.volume += (target - source.volume) * k;
    }

    private AudioSource Loop(string name, AudioClip clip, float startAt)
    {
        var holder = new SceneObject(name, Transform);
        var source = holder.AddComponent<AudioSource>();
        source.playOnStart = true;
        source.clip = clip;
        source.loop = true;
        source.volume = 0f;
        source.spatialBlend = 0f;
        source.group = AudioGroup.Effects;
        // Started apart, so the loops never wrap together.
        source.time = startAt * clip.length;
        source.Play();
        return source;
    }
}
