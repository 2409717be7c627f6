using CityBus.Engine.Core;

namespace CityBus.Engine.Audio;

/// <summary>
/// The ears of the scene, on the current camera's object: positional sources are heard from its position
/// and panned by its right axis. When several are live the one made live last is used; with none the
/// listener sits at the world origin facing +z. Also home of the global audio pause and master volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    [NotCopied] private Mixer? mixer;

    /// <summary>
    /// The global audio pause: while on, every source holds its place and is silent; sources started
    /// meanwhile wait at their start. Lifting it resumes everything from where it was held.
    /// </summary>
    public static bool pause
    {
        get => Mixer.Current.Paused;
        set => Mixer.Current.Paused = value;
    }

    /// <summary>Master volume 0..1 applied to the whole mix.</summary>
    public static float volume
    {
        get => Mixer.Current.MasterVolume;
        set => Mixer.Current.MasterVolume = value;
    }

    internal override void OnActivationChangedInternal(bool activeAndEnabled)
    {
        if (activeAndEnabled)
        {
            mixer ??= Mixer.Current;
            mixer.AddListener(this);
        }
        else mixer?.RemoveListener(this);
    }

    internal override void OnDetachedInternal() => mixer?.RemoveListener(this);
}
