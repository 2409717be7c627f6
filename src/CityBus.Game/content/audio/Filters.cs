namespace CityBus.Game.Content.Audio;

/// <summary>A two-pole filter for making sounds (low-, high-, band-pass and peaking forms of the audio cookbook).</summary>
public struct Filter
{
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Filter LowPass(float hz, float q = 0.7071f) => Design(0, hz, q, 0);
    public static Filter HighPass(float hz, float q = 0.7071f) => Design(1, hz, q, 0);

    /// <summary>Band-pass with 0 dB at the centre; <paramref name="q"/> = centre / bandwidth.</summary>
    public static Filter BandPass(float hz, float q) => Design(2, hz, q, 0);

    /// <summary>Boosts (or cuts) <paramref name="gainDb"/> around <paramref name="hz"/>.</summary>
    public static Filter Peak(float hz, float q, float gainDb) => Design(3, hz, q, gainDb);

    /// <summary>Re-tunes the filter keeping its state (for sweeps).</summary>
    public void Retune(Filter shape)
    {
        b0 = shape.b0; b1 = shape.b1; b2 = shape.b2; a1 = shape.a1; a2 = shape.a2;
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void Process(float[] data)
    {
        for (int i = 0; i < data.Length; i++) data[i] = Process(data[i]);
    }

    private static Filter Design(int kind, float hz, float q, float gainDb)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 5f, Synth.Rate * 0.49f) / Synth.Rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05f));
        double nb0, nb1, nb2, na0, na1, na2;
        switch (kind)
        {
            case 0:
                nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = nb0; na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
            case 1:
                nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = nb0; na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
            case 2:
                nb0 = alpha; nb1 = 0; nb2 = -alpha; na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
            default:
                double a = Math.Pow(10, gainDb / 40);
                nb0 = 1 + alpha * a; nb1 = -2 * cos; nb2 = 1 - alpha * a; na0 = 1 + alpha / a; na1 = -2 * cos; na2 = 1 - alpha / a;
                break;
        }
        return new Filter
        {
            b0 = (float)(nb0 / na0),
            b1 = (float)(nb1 / na0),
            b2 = (float)(nb2 / na0),
            a1 = (float)(na1 / na0),
            a2 = (float)(na2 / na0),
        };
    }
}

/// <summary>A one-pole smoother: cheap gentle low-pass (and, subtracted, high-pass) for noise and control curves.</summary>
public struct OnePole
{
    private readonly float k;
    private float y;

    public OnePole(float hz) => k = 1f - MathF.Exp(-2f * MathF.PI * hz / Synth.Rate);

    public float Low(float x) => y += k * (x - y);

    public float High(float x) => x - Low(x);
}
