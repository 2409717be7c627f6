namespace CityBus.Game.Content.Audio;

/// <summary>
/// What makes a clip loop without a seam: periodic parts with a whole number of cycles in the loop, and
/// filters run around the loop (twice, keeping the second pass) so their state wraps with the sound.
/// </summary>
public static class Loops
{
    /// <summary>The frequency nearest <paramref name="hz"/> that fits a whole number of cycles into <paramref name="frames"/>.</summary>
    public static float Snap(float hz, int frames)
    {
        double cycles = Math.Max(1, Math.Round(hz * frames / (double)Synth.Rate));
        return (float)(cycles * Synth.Rate / frames);
    }

    /// <summary>Runs <paramref name="process"/> over the loop twice and keeps the second pass, so the filter's memory at the start is what the end left.</summary>
    public static void Circular(float[] data, Func<float, float> process)
    {
        for (int i = 0; i < data.Length; i++) process(data[i]);
        for (int i = 0; i < data.Length; i++) data[i] = process(data[i]);
    }

    public static void Circular(float[] data, Filter filter)
    {
        for (int i = 0; i < data.Length; i++) filter.Process(data[i]);
        for (int i = 0; i < data.Length; i++) data[i] = filter.Process(data[i]);
    }

    /// <summary>
    /// Phase (in cycles) of an oscillator whose frequency follows <paramref name="hz"/> per frame, scaled
    /// so the loop holds a whole number of cycles: wrapping it is seamless for every harmonic.
    /// </summary>
    public static double[] Phase(float[] hz)
    {
        double total = 0;
        foreach (var f in hz) total += f / (double)Synth.Rate;
        double scale = Math.Max(1, Math.Round(total)) / total;
        var phase = new double[hz.Length];
        double p = 0;
        for (int i = 0; i < hz.Length; i++)
        {
            phase[i] = p;
            p += hz[i] * scale / Synth.Rate;
        }
        return phase;
    }

    /// <summary>Adds <paramref name="kernel"/> (a function of seconds since the event) at <paramref name="atFrame"/>, wrapping around the loop.</summary>
    public static void AddWrapped(float[] data, double atFrame, int lengthFrames, Func<float, float> kernel)
    {
        int start = (int)Math.Ceiling(atFrame);
        for (int k = 0; k < lengthFrames; k++)
        {
            int n = start + k;
            float t = (float)((n - atFrame) / Synth.Rate);
            int index = ((n % data.Length) + data.Length) % data.Length;
            data[index] += kernel(t);
        }
    }
}
