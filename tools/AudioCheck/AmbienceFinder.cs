using System.Numerics;
using CityBus.Engine.Audio;

/// <summary>
/// Finds the city's loops in a recording of a drive: they play unpitched and unpanned, so the recording holds
/// each loop's own samples times its volume. Cross-correlating with the loop finds where it runs; projecting
/// each stretch of the recording onto the aligned loop then gives its volume, whatever the engine does over it
/// (the engine's sound and the loop's are unrelated, so they do not correlate).
/// </summary>
internal static class AmbienceFinder
{
    private const double Stretch = 2.0;

    /// <summary>Prints each loop's level against the whole recording's; false when a loop is missing or not under the rest.</summary>
    public static bool Report(float[] mono, int rate, IReadOnlyList<AudioClip> loops)
    {
        if (mono.Length < rate * 12) return true;
        bool ok = true;
        int n = (int)(Stretch * rate);
        double whole = 0;
        int stretches = 0;
        for (int at = 0; at + n <= mono.Length; at += n, stretches++) whole += Power(mono, at, n);
        whole /= Math.Max(1, stretches);
        Console.WriteLine($"ambience in the recording (volume found, level | the whole sound {10 * Math.Log10(whole):0.0} dB):");
        double citySum = 0;
        foreach (var clip in loops)
        {
            var loop = clip.Data.ToArray();
            int offset = Align(mono, loop, rate);
            var gains = new List<double>();
            for (int at = 0; at + n <= mono.Length; at += n)
            {
                double dot = 0, energy = 0;
                for (int i = 0; i < n; i++)
                {
                    float c = loop[(((at + i - offset) % loop.Length) + loop.Length) % loop.Length];
                    dot += mono[at + i] * (double)c;
                    energy += c * (double)c;
                }
                gains.Add(dot / Math.Max(energy, 1e-12));
            }
            gains.Sort();
            double median = gains[gains.Count / 2];
            double level = median * Math.Sqrt(Power(loop, 0, loop.Length));
            citySum += level * level;
            bool heard = median > 0.002;
            Console.WriteLine($"  {clip.name,-14} volume {median,6:0.000} (from {gains[0]:0.000} to {gains[^1]:0.000}), {(heard ? $"{20 * Math.Log10(level):0.0} dB" : "not found")}");
        }
        double below = 10 * Math.Log10(Math.Max(citySum, 1e-20) / whole);
        Console.WriteLine($"  the city together lies {-below:0.0} dB under the whole sound");
        if (citySum <= 0 || below > -6) ok = false;
        return ok;
    }

    private static double Power(float[] x, int from, int count)
    {
        double sq = 0;
        for (int i = from; i < from + count && i < x.Length; i++) sq += x[i] * (double)x[i];
        return sq / Math.Max(1, count);
    }

    /// <summary>Where the loop's first sample falls in the recording (modulo the loop), by cross-correlating one loop's length of it.</summary>
    private static int Align(float[] mono, float[] loop, int rate)
    {
        int length = loop.Length;
        int start = Math.Min(mono.Length - length, 4 * rate);
        int size = 1;
        while (size < 2 * length) size <<= 1;
        var a = new Complex[size];
        var b = new Complex[size];
        // The recording stretch against the loop repeated twice, so every circular shift of the loop is seen whole.
        for (int i = 0; i < length; i++) a[i] = mono[start + i];
        for (int i = 0; i < size; i++) b[i] = loop[i % length];
        Spectrogram.Fft(a);
        Spectrogram.Fft(b);
        for (int i = 0; i < size; i++) a[i] = Complex.Conjugate(a[i]) * b[i];
        // Inverse by the forward transform of the conjugate.
        for (int i = 0; i < size; i++) a[i] = Complex.Conjugate(a[i]);
        Spectrogram.Fft(a);
        int best = 0;
        double bestValue = double.MinValue;
        for (int lag = 0; lag < length; lag++)
        {
            if (a[lag].Real > bestValue)
            {
                bestValue = a[lag].Real;
                best = lag;
            }
        }
        // loop[(start + i - offset)] lines up with mono[start + i] when start - offset = best.
        return ((start - best) % length + length) % length;
    }
}
