namespace CityBus.Game;

/// <summary>A bus's two-tone air horn, synthesized: two reedy tones a minor third apart with a soft attack and release.</summary>
public static class BusHornClip
{
    public const float Seconds = 0.7f;

    public static AudioClip Create()
    {
        int rate = AudioClip.DefaultFrequency;
        int n = (int)(Seconds * rate);
        var samples = new float[n];
        float[] tones = { 311.1f, 370.0f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float envelope = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (Seconds - t) / 0.12f);
            float v = 0;
            foreach (float f in tones)
            {
                // A few odd and even harmonics falling off: the buzz of a reed horn rather than a pure beep.
                for (int h = 1; h <= 6; h++) v += MathF.Sin(2 * MathF.PI * f * h * t + h) / (h * 1.4f);
            }
            samples[i] = MathF.Tanh(v * 0.45f) * 0.6f * envelope;
        }
        return AudioClip.Create("Bus Horn", samples);
    }
}
