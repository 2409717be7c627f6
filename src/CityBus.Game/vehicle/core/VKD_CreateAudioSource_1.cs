using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// Makes every vehicle sound source. Each source sits on its own child of the owner's "All Audio Sources"
/// container, named after the source, so components of one vehicle can find a source another one made
/// ("All Audio Sources/Skid Sound AudioSource").
/// </summary>
public static class VKD_CreateAudioSource_1
{
    public const string ContainerName = "All Audio Sources";

    /// <summary>Doppler level of every vehicle source.</summary>
    private const float DopplerLevel = 0.5f;

    /// <summary>
    /// A new source on a new child "<paramref name="audioName"/>" of <paramref name="go"/>'s container, at
    /// <paramref name="go"/>'s pose. Distances in metres; both 0 makes the source non-positional (heard the same
    /// everywhere), anything else fully positional. With <paramref name="destroyAfterFinished"/> the object goes
    /// when the clip has played once, or at once without a clip; the source is returned either way.
    /// </summary>
    public static AudioSource NewAudioSource(SceneObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var container = go.Transform.Find(ContainerName);
        if (container == null)
        {
            var made = new SceneObject(ContainerName, go.Transform);
            made.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            container = made.Transform;
        }

        var holder = new SceneObject(audioName, container);
        holder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        holder.Transform.SetPositionAndRotation(go.Transform.Position, go.Transform.Rotation);

        var source = holder.AddComponent<AudioSource>();
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.volume = volume;
        source.clip = audioClip;
        source.loop = loop;
        source.dopplerLevel = DopplerLevel;
        source.spatialBlend = minDistance != 0f || maxDistance != 0f ? 1f : 0f;

        source.playOnStart = playNow;
        if (playNow) source.Play();

        if (destroyAfterFinished)
        {
            if (audioClip != null) EngineObject.Destroy(holder, audioClip.length);
            else EngineObject.Destroy(holder);
        }
        return source;
    }

    /// <summary>Adds a high-pass filter (cutoff in Hz, resonance) to the source's object; nothing without a source.</summary>
    public static void NewHighPassFilter(AudioSource? source, float freq, int level)
    {
        if (source == null) return;
        var filter = source.SceneObject.AddComponent<HighPassFilter>();
        filter.cutoffFrequency = freq;
        filter.resonance = level;
    }

    /// <summary>Adds a low-pass filter (cutoff in Hz) to the source's object; nothing without a source.</summary>
    public static void NewLowPassFilter(AudioSource? source, float freq)
    {
        if (source == null) return;
        var filter = source.SceneObject.AddComponent<LowPassFilter>();
        filter.cutoffFrequency = freq;
    }
}
