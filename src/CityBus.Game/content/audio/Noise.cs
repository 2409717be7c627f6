namespace CityBus.Game.Content.Audio;

/// <summary>A small deterministic noise generator (xorshift), so every clip comes out the same on every run.</summary>
public struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in 0..1.</summary>
    public float NextUnit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform in -1..1 (white noise).</summary>
    public float Next() => NextUnit() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextUnit();

    /// <summary>White noise of <paramref name="frames"/> samples.</summary>
    public static float[] White(int frames, uint seed)
    {
        var n = new Noise(seed);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = n.Next();
        return data;
    }

    /// <summary>Pink noise (-3 dB per octave), about -1..1. Not seamless by itself: filter it in a loop with <see cref="Loops.Circular"/>.</summary>
    public static float[] Pink(int frames, uint seed)
    {
        var n = new Noise(seed);
        var data = new float[frames];
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            // The first pass only settles the filter, so the second starts where a loop would wrap.
            for (int i = 0; i < frames; i++)
            {
                float w = n.Next();
                b0 = 0.99886f * b0 + w * 0.0555179f;
                b1 = 0.99332f * b1 + w * 0.0750759f;
                b2 = 0.96900f * b2 + w * 0.1538520f;
                b3 = 0.86650f * b3 + w * 0.3104856f;
                b4 = 0.55000f * b4 + w * 0.5329522f;
                b5 = -0.7616f * b5 - w * 0.0168980f;
                float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
                b6 = w * 0.115926f;
                if (pass == 1) data[i] = pink * 0.11f;
            }
        }
        return data;
    }
}
