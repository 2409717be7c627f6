namespace CityBus.Game.Content.Audio;

/// <summary>Amplitude shapes over time, in seconds.</summary>
public static class Envelope
{
    /// <summary>Rises linearly over <paramref name="attack"/>, then decays exponentially with time constant <paramref name="tau"/>.</summary>
    public static float Hit(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, hold, release: 0 → 1 over <paramref name="attack"/>, 1 until <paramref name="releaseAt"/>, then to 0 over <paramref name="release"/> (raised-cosine edges).</summary>
    public static float Gate(float t, float attack, float releaseAt, float release)
    {
        if (t <= 0) return 0;
        if (t < attack) return Smooth(t / attack);
        if (t < releaseAt) return 1;
        if (t < releaseAt + release) return Smooth(1 - (t - releaseAt) / release);
        return 0;
    }

    /// <summary>0..1 eased at both ends.</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }

    /// <summary>A fade to silence over the last <paramref name="seconds"/> of a one-shot, so it never ends on a step.</summary>
    public static void FadeTail(float[] data, float seconds)
    {
        int n = Math.Min(data.Length, Synth.Frames(seconds));
        for (int i = 0; i < n; i++) data[data.Length - 1 - i] *= Smooth(i / (float)n);
    }
}
