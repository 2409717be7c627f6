using CityBus.Engine.Core;

namespace CityBus.Engine.Audio;

/// <summary>
/// Sound data: 32-bit float PCM, mono or stereo, interleaved, with its own sample rate (44.1 kHz for
/// everything the game makes; loaded files keep theirs and the mixer resamples). Shared by reference
/// between copies of objects, like every asset. The data must not change while a source plays it.
/// A clip made with <see cref="CreateLater"/> knows its length at once and makes its samples when they are
/// first read: a run that never mixes (headless, nothing recorded) then never pays for making them.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>The rate the game's clips are made at, in frames per second.</summary>
    public const int DefaultFrequency = 44100;

    private float[]? data;
    private Func<float[]>? make;
    private readonly Lock? making;

    private AudioClip(string name, float[]? data, Func<float[]>? make, int frames, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (data != null && data.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(data));
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        this.name = name;
        this.data = data;
        this.make = make;
        making = make != null ? new Lock() : null;
        this.channels = channels;
        this.frequency = frequency;
        samples = data != null ? data.Length / channels : frames;
    }

    /// <summary>Makes a clip that owns <paramref name="interleaved"/> (not copied): frames of <paramref name="channels"/> samples in -1..1.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels = 1, int frequency = DefaultFrequency) =>
        new(name, interleaved, null, 0, channels, frequency);

    /// <summary>
    /// A clip of <paramref name="frames"/> frames whose samples <paramref name="make"/> makes (once, on whichever
    /// thread first reads them); it must return exactly <paramref name="frames"/> × <paramref name="channels"/> samples.
    /// </summary>
    public static AudioClip CreateLater(string name, int frames, Func<float[]> make, int channels = 1, int frequency = DefaultFrequency) =>
        new(name, null, make ?? throw new ArgumentNullException(nameof(make)), frames, channels, frequency);

    /// <summary>Reads a RIFF/WAVE file (PCM 8/16/24/32-bit or 32-bit float, mono or stereo).</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this reader understands.</exception>
    public static AudioClip LoadWav(string path)
    {
        using var stream = File.OpenRead(path);
        return WavFile.Read(stream, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int channels { get; }

    /// <summary>Frames per second of the data.</summary>
    public int frequency { get; }

    /// <summary>Length in frames (one sample per channel each).</summary>
    public int samples { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples (made now if they are not yet); read-only by convention.</summary>
    public ReadOnlySpan<float> Data => RawData;

    internal float[] RawData => Volatile.Read(ref data) ?? MakeSamplesNow();

    /// <summary>Whether the samples exist yet (a clip made with <see cref="Create"/> always has them).</summary>
    public bool SamplesMade => Volatile.Read(ref data) != null;

    /// <summary>Makes the samples now if they are not yet (to have them ready before a sound needs them).</summary>
    public void MakeSamples() => _ = RawData;

    private float[] MakeSamplesNow()
    {
        lock (making!)
        {
            if (data != null) return data;
            var made = make!();
            if (made.Length != samples * channels)
                throw new InvalidOperationException($"The clip \"{name}\" was to have {samples * channels} samples; {made.Length} were made.");
            make = null;
            Volatile.Write(ref data, made);
            return made;
        }
    }

    public override string ToString() => $"AudioClip \"{name}\" ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
