using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Game.Content.Audio;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// Off-throttle twins of the diesel's engine layers, for the buses. A diesel on overrun burns no fuel: the
/// same firings go on but without their bark, so the twin is the on-throttle loop made duller and quieter.
/// Lifting off, and every gear change (which cuts the throttle), then falls audibly away, where a twin that
/// is only dulled (the vehicle's own fallback) would sound almost as loud as the engine under load. Each
/// twin is as long as its loop, so at the shared pitch the two stay in step and crossfade without phasing.
/// Made once per engine context, on first use.
/// </summary>
public sealed class BusOverrunClips
{
    /// <summary>Above this the overrun loses its bark, Hz.</summary>
    public const float CutoffHz = 1400f;

    /// <summary>Level of the overrun against the engine under load (about -6 dB).</summary>
    public const float Gain = 0.5f;

    private readonly Lazy<AudioClip> low, medium, high;

    private BusOverrunClips(GameClips clips)
    {
        low = new(() => Make(clips.EngineLow, "Engine Low Overrun"), LazyThreadSafetyMode.ExecutionAndPublication);
        medium = new(() => Make(clips.EngineMedium, "Engine Medium Overrun"), LazyThreadSafetyMode.ExecutionAndPublication);
        high = new(() => Make(clips.EngineHigh, "Engine High Overrun"), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public static BusOverrunClips For(EngineContext context) => context.GetOrAddService(() => new BusOverrunClips(GameClips.For(context)));

    public static BusOverrunClips Current => For(EngineContext.Current);

    public AudioClip Low => low.Value;
    public AudioClip Medium => medium.Value;
    public AudioClip High => high.Value;

    /// <summary>
    /// The overrun twin of a (mono or stereo) loop: low-passed around the loop, so it still loops seamlessly, and
    /// brought to <see cref="Gain"/> of the loop's loudness (RMS), so a bright layer's twin is as much quieter
    /// as a dark one's, only duller.
    /// </summary>
    public static AudioClip Make(AudioClip onThrottle, string name) =>
        AudioClip.CreateLater(name, onThrottle.samples, () => Twin(onThrottle), onThrottle.channels, onThrottle.frequency);

    private static float[] Twin(AudioClip onThrottle)
    {
        int channels = onThrottle.channels;
        var source = onThrottle.Data;
        var result = new float[source.Length];
        var channel = new float[onThrottle.samples];
        for (int c = 0; c < channels; c++)
        {
            for (int i = 0; i < channel.Length; i++) channel[i] = source[i * channels + c];
            Loops.Circular(channel, Filter.LowPass(CutoffHz));
            for (int i = 0; i < channel.Length; i++) result[i * channels + c] = channel[i];
        }
        double before = 0, after = 0;
        for (int i = 0; i < result.Length; i++)
        {
            before += source[i] * (double)source[i];
            after += result[i] * (double)result[i];
        }
        float scale = after > 0 ? (float)(Gain * Math.Sqrt(before / after)) : 0f;
        for (int i = 0; i < result.Length; i++) result[i] *= scale;
        return result;
    }
}
