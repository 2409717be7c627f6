using CityBus.Engine.Core;

namespace CityBus.Engine.Audio;

/// <summary>
/// A filter on the object of an audio source: the mixer runs every enabled filter of a source's object,
/// in component order, over what that source plays, before distance and panning.
/// </summary>
public abstract class AudioFilter : Behaviour
{
    [NotCopied] private Biquad section;

    private protected abstract bool IsHighPass { get; }

    private protected abstract float CutoffHz { get; }

    private protected abstract float Q { get; }

    internal void Process(Span<float> stereo, int rate) => section.Process(stereo, IsHighPass, CutoffHz, Q, rate);

    internal override void OnActivationChangedInternal(bool activeAndEnabled)
    {
        // A filter switched back on starts from silence rather than from what it last heard.
        if (activeAndEnabled) section.Reset();
    }
}

/// <summary>Lets through what lies below the cutoff; 12 dB per octave above it.</summary>
public sealed class LowPassFilter : AudioFilter
{
    /// <summary>Cutoff in Hz (10 up to just below half the mixer's rate).</summary>
    public float cutoffFrequency = 5000f;

    /// <summary>Resonance as the filter's Q: 0.71 is flat, 1 a slight rise at the cutoff, 10 a sharp peak (+20 dB).</summary>
    public float resonance = 1f;

    private protected override bool IsHighPass => false;
    private protected override float CutoffHz => cutoffFrequency;
    private protected override float Q => resonance;
}

/// <summary>Lets through what lies above the cutoff; 12 dB per octave below it.</summary>
public sealed class HighPassFilter : AudioFilter
{
    /// <summary>Cutoff in Hz (10 up to just below half the mixer's rate).</summary>
    public float cutoffFrequency = 5000f;

    /// <summary>Resonance as the filter's Q: 0.71 is flat, 1 a slight rise at the cutoff, 10 a sharp peak (+20 dB).</summary>
    public float resonance = 1f;

    private protected override bool IsHighPass => true;
    private protected override float CutoffHz => cutoffFrequency;
    private protected override float Q => resonance;
}
