namespace CityBus.Engine.Audio;

/// <summary>
/// A two-pole filter section (the audio cookbook's low- and high-pass forms) with its own state for two
/// channels. Coefficients are recomputed only when the cutoff or resonance change.
/// </summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float l1, l2, r1, r2;
    private float madeFor, madeQ;
    private bool madeHigh;
    private int madeRate;

    /// <summary>Filters interleaved stereo frames in place. Cutoff in Hz, resonance as the filter's Q.</summary>
    public void Process(Span<float> stereo, bool highPass, float cutoffHz, float q, int rate)
    {
        float f = Math.Clamp(cutoffHz, 10f, rate * 0.49f);
        float qq = Math.Clamp(q, 0.1f, 30f);
        if (f != madeFor || qq != madeQ || highPass != madeHigh || rate != madeRate || madeRate == 0) Design(highPass, f, qq, rate);
        float lz1 = l1, lz2 = l2, rz1 = r1, rz2 = r2;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float x = stereo[i];
            float y = b0 * x + lz1;
            lz1 = b1 * x - a1 * y + lz2;
            lz2 = b2 * x - a2 * y;
            stereo[i] = y;

            x = stereo[i + 1];
            y = b0 * x + rz1;
            rz1 = b1 * x - a1 * y + rz2;
            rz2 = b2 * x - a2 * y;
            stereo[i + 1] = y;
        }
        // Keep decayed state out of the denormal range, where arithmetic gets slow.
        l1 = Flush(lz1); l2 = Flush(lz2); r1 = Flush(rz1); r2 = Flush(rz2);
    }

    public void Reset()
    {
        l1 = l2 = r1 = r2 = 0;
    }

    private static float Flush(float v) => MathF.Abs(v) < 1e-20f ? 0f : v;

    private void Design(bool highPass, float f, float q, int rate)
    {
        madeFor = f;
        madeQ = q;
        madeHigh = highPass;
        madeRate = rate;
        double w = 2 * Math.PI * f / rate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double nb0, nb1, nb2;
        if (highPass)
        {
            nb0 = (1 + cos) / 2;
            nb1 = -(1 + cos);
            nb2 = (1 + cos) / 2;
        }
        else
        {
            nb0 = (1 - cos) / 2;
            nb1 = 1 - cos;
            nb2 = (1 - cos) / 2;
        }
        b0 = (float)(nb0 / a0);
        b1 = (float)(nb1 / a0);
        b2 = (float)(nb2 / a0);
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }
}
