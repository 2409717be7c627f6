/*
 * Gives the audio tests their clips, their host and mixer, and their measurements. A test calls
 * Setup first, because Source creates its object in the current scene, then starts the source
 * itself and calls Render. Render moves the mixer on and returns interleaved stereo, which Left
 * reduces to one channel for Rms, Peak or Frequency.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;

namespace CityBus.Tests.Audio;

/// <summary>Test clips and measurements of rendered stereo.</summary>
internal static class Signal
{
    public const int Rate = Mixer.SampleRate;

    public static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f)
    {
        // Rounded, not cut, so a float product just under a whole number does not lose a sample.
        // The tone loops seamlessly only if hz × seconds is whole, as with 100 Hz × 0.01 s.
        int n = (int)Math.Round(seconds * Rate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return AudioClip.Create($"sine {hz}", data);
    }

    /// <summary>A constant level: what the mix shows is then exactly the gains applied.</summary>
    public static AudioClip Flat(float level, float seconds)
    {
        var data = new float[(int)Math.Round(seconds * Rate)];
        Array.Fill(data, level);
        return AudioClip.Create($"flat {level}", data);
    }

    public static float[] Render(Mixer mixer, float seconds)
    {
        // Two floats per frame: 0.1 s gives 8820 values, and frame n sits at 2n (left) and 2n + 1
        // (right).
        var buffer = new float[(int)Math.Round(seconds * Rate) * 2];
        mixer.Render(buffer);
        return buffer;
    }

    public static float[] Left(float[] stereo)
    {
        var left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
        return left;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        // An empty span gives 0 instead of the NaN of 0 / 0.
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Frequency from rising zero crossings (for clean tones).</summary>
    public static double Frequency(ReadOnlySpan<float> samples)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                // The first crossing only marks where counting starts, so count is the number of
                // whole cycles between first and last.
                if (first < 0) first = i;
                else count++;
                last = i;
            }
        }
        // Crossings at 100, 200 and 300 give 2 cycles over 200 samples: 2 × 44100 / 200 = 441 Hz.
        // With fewer than two crossings the result is 0.
        return count == 0 ? 0 : count * (double)Rate / (last - first);
    }

    public static double Decibels(double ratio) => 20 * Math.Log10(ratio);

    /// <summary>A headless host with an empty scene, and the mixer of its context.</summary>
    public static (HeadlessHost Host, Mixer Mixer) Setup()
    {
        var host = new HeadlessHost();
        host.CreateEmptyScene();
        return (host, Mixer.For(host.Context));
    }

    public static AudioSource Source(AudioClip clip, bool loop = true, Vector3 position = default, string name = "Source")
    {
        var obj = new SceneObject(name);
        // Placed before the source is added, so the source is never at the origin first.
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }
}
