using CityBus.Engine.Core;

namespace CityBus.Engine.Audio;

/// <summary>
/// Plays clips from its object's position. It is heard only while it is enabled and its object is
/// active: switching it off stops it, switching it on again replays the clip when
/// <see cref="playOnStart"/> is set. One-shots play alongside the main clip with the source's volume,
/// pitch, position and filters, and overlap each other.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private float blendValue;
    private float minDistanceValue = 1f;
    private float maxDistanceValue = 500f;
    private float dopplerValue = 1f;

    [NotCopied] internal Mixer? mixer;
    [NotCopied] internal bool inMixer;
    // Stored one up, so that the default a copy starts with (0) means "no voice".
    [NotCopied] private int mainVoiceSlot;

    /// <summary>Pool index of the voice playing <see cref="clip"/>, or -1.</summary>
    internal int mainVoice
    {
        get => mainVoiceSlot - 1;
        set => mainVoiceSlot = value + 1;
    }
    /// <summary>Voices of this source in the pool (main, one-shots and fading ones).</summary>
    [NotCopied] internal int voiceCount;
    [NotCopied] internal bool pausedSelf;
    [NotCopied] internal double pendingStartFrame;
    // Mixer-side tracking: last gains (for ramps), and motion for the doppler shift.
    [NotCopied] internal float lastGainLeft, lastGainRight, lastDoppler = 1f;
    [NotCopied] internal bool hasGains;
    [NotCopied] internal Motion motion;
    /// <summary>The speed this source's voices play at in the block being moved on unheard.</summary>
    [NotCopied] internal float unheardSpeed;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what is playing.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            if (mainVoice >= 0) mixer?.ReleaseVoice(mainVoice);
            clipValue = value;
        }
    }

    /// <summary>The mixer's volume group this source is heard through (see <see cref="Mixer.SetGroupVolume"/>).</summary>
    public AudioGroup group = AudioGroup.Effects;

    /// <summary>Loudness factor 0..1 (linear amplitude).</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed 0..3: 2 plays an octave higher and twice as fast, 0 holds the sound still.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Wraps the main clip around at its end instead of stopping.</summary>
    public bool loop;

    /// <summary>Plays the clip each time the source becomes live (its object activated or the source enabled).</summary>
    public bool playOnStart = true;

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;

    /// <summary>0: heard the same everywhere (no distance, panning or doppler); 1: fully positional. Values between mix the two.</summary>
    public float spatialBlend
    {
        get => blendValue;
        set => blendValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Metres within which the source is at full volume (at least 0.1); beyond it, volume falls as minDistance / distance.</summary>
    public float minDistance
    {
        get => minDistanceValue;
        set => minDistanceValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Metres beyond which the volume stops falling (it stays at minDistance / maxDistance).</summary>
    public float maxDistance
    {
        get => maxDistanceValue;
        set => maxDistanceValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>How much the speed towards or away from the listener bends the pitch: 0 none, 1 the full shift at 343 m/s sound speed.</summary>
    public float dopplerLevel
    {
        get => dopplerValue;
        set => dopplerValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 5f);
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>; also while the global pause holds it.</summary>
    public bool isPlaying => mainVoice >= 0 && !pausedSelf;

    /// <summary>Position of the main clip in seconds; setting it while stopped sets where the next <see cref="Play"/> starts.</summary>
    public float time
    {
        get
        {
            if (mainVoice >= 0 && mixer != null) return (float)(mixer.VoicePosition(mainVoice) / mixer.VoiceClip(mainVoice).frequency);
            return clipValue == null ? 0f : (float)(pendingStartFrame / clipValue.frequency);
        }
        set
        {
            double seconds = float.IsNaN(value) ? 0 : Math.Max(0, value);
            if (mainVoice >= 0 && mixer != null) mixer.SeekVoice(mainVoice, seconds);
            else if (clipValue != null) pendingStartFrame = Math.Min(seconds * clipValue.frequency, Math.Max(0, clipValue.samples - 1));
        }
    }

    /// <summary>Starts <see cref="clip"/> from the beginning (or from a <see cref="time"/> set while stopped). Does nothing without a clip or while the source is not live.</summary>
    public void Play()
    {
        pausedSelf = false;
        if (clipValue == null || clipValue.samples == 0 || !inMixer || mixer == null) return;
        if (mainVoice >= 0) mixer.ReleaseVoice(mainVoice);
        double start = pendingStartFrame;
        pendingStartFrame = 0;
        mainVoice = mixer.StartVoice(this, clipValue, 1f, isMain: true, start);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source already plays; <paramref name="volumeScale"/> multiplies <see cref="volume"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.samples == 0 || !inMixer || mixer == null) return;
        mixer.StartVoice(this, oneShot, Math.Clamp(volumeScale, 0f, 10f), isMain: false, 0);
    }

    /// <summary>Stops the clip and every one-shot (with a fade of a few milliseconds, so nothing clicks).</summary>
    public void Stop()
    {
        pausedSelf = false;
        pendingStartFrame = 0;
        mixer?.ReleaseAllOf(this);
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (mainVoice >= 0) pausedSelf = true;
    }

    public void UnPause() => pausedSelf = false;

    internal override void OnActivationChangedInternal(bool activeAndEnabled)
    {
        if (activeAndEnabled)
        {
            if (inMixer) return;
            mixer ??= Mixer.Current;
            mixer.AddSource(this);
            if (playOnStart) Play();
        }
        else Leave();
    }

    internal override void OnDetachedInternal() => Leave();

    private void Leave()
    {
        if (!inMixer || mixer == null) return;
        mixer.RemoveSource(this);
        pausedSelf = false;
    }

    /// <summary>Where the source was and how fast it moved, as the mixer last saw it.</summary>
    internal struct Motion
    {
        public Vector3 LastPosition;
        public Vector3 Velocity;
        public double SinceChange;
        public bool Known;
    }
}
