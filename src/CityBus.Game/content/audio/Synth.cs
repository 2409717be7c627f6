using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Content.Audio;

/// <summary>Oscillators and finishing steps for the game's synthesized clips (mono, 44.1 kHz).</summary>
public static class Synth
{
    public const int Rate = AudioClip.DefaultFrequency;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Time(int frame) => frame / (float)Rate;

    public static float Sine(double phaseCycles) => MathF.Sin((float)(2 * Math.PI * (phaseCycles - Math.Floor(phaseCycles))));

    /// <summary>A tone from harmonics: <paramref name="amplitudes"/>[k] is the level of harmonic k + 1.</summary>
    public static float Harmonics(double phaseCycles, ReadOnlySpan<float> amplitudes)
    {
        float sum = 0;
        double frac = phaseCycles - Math.Floor(phaseCycles);
        for (int k = 0; k < amplitudes.Length; k++)
        {
            if (amplitudes[k] == 0) continue;
            sum += amplitudes[k] * MathF.Sin((float)(2 * Math.PI * ((frac * (k + 1)) % 1.0)));
        }
        return sum;
    }

    /// <summary>As <see cref="Harmonics(double, ReadOnlySpan{float})"/>, each harmonic starting at its own phase (in cycles), which keeps their peaks from piling up.</summary>
    public static float Harmonics(double phaseCycles, ReadOnlySpan<float> amplitudes, ReadOnlySpan<float> phases)
    {
        float sum = 0;
        double frac = phaseCycles - Math.Floor(phaseCycles);
        for (int k = 0; k < amplitudes.Length; k++)
        {
            if (amplitudes[k] == 0) continue;
            sum += amplitudes[k] * MathF.Sin((float)(2 * Math.PI * ((frac * (k + 1) + phases[k]) % 1.0)));
        }
        return sum;
    }

    /// <summary>Fixed, spread-out starting phases for <paramref name="count"/> harmonics.</summary>
    public static float[] SpreadPhases(int count, uint seed)
    {
        var random = new Noise(seed);
        var phases = new float[count];
        for (int k = 0; k < count; k++) phases[k] = random.NextUnit();
        return phases;
    }

    /// <summary>A decaying sine that starts at zero: the ring of a struck or fired resonance.</summary>
    public static float Ring(float t, float hz, float tau) => t < 0 ? 0 : MathF.Exp(-t / tau) * MathF.Sin(2 * MathF.PI * hz * t);

    /// <summary>Removes any DC offset (a constant shift would thump when a source starts or stops).</summary>
    public static void RemoveDc(float[] data)
    {
        double sum = 0;
        foreach (var v in data) sum += v;
        float mean = (float)(sum / Math.Max(1, data.Length));
        for (int i = 0; i < data.Length; i++) data[i] -= mean;
    }

    /// <summary>Scales to the given peak.</summary>
    public static void Normalize(float[] data, float peak)
    {
        float max = 0;
        foreach (var v in data) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float g = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= g;
    }

    public static void Mix(float[] into, float[] add, float gain = 1f, int offset = 0)
    {
        for (int i = 0; i < add.Length && i + offset < into.Length; i++)
            if (i + offset >= 0) into[i + offset] += add[i] * gain;
    }

    /// <summary>A clip of <paramref name="frames"/> frames made by <paramref name="make"/> when its samples are first read.</summary>
    public static AudioClip Later(string name, int frames, Func<float[]> make) => AudioClip.CreateLater(name, frames, make);

    /// <summary>White noise between two two-pole edges (Hz); for bursts, not loops.</summary>
    public static float[] BandNoise(int frames, float low, float high, uint seed)
    {
        var data = Noise.White(frames, seed);
        var hp = Filter.HighPass(low);
        var lp = Filter.LowPass(high);
        for (int i = 0; i < data.Length; i++) data[i] = lp.Process(hp.Process(data[i]));
        return data;
    }
}
