using CityBus.Engine.Audio;

namespace CityBus.Game.Content.Audio;

/// <summary>The city around the bus (loops, long enough not to be heard repeating): traffic, birds, open-ground wind.</summary>
public static class AmbienceSounds
{
    public const float LoopSeconds = 8f;

    /// <summary>Traffic a street or two away: a low rumble of tyres and engines with cars swelling past now and then.</summary>
    public static AudioClip MakeTrafficHum()
    {
        int frames = Synth.Frames(LoopSeconds);
        return Synth.Later("Traffic Hum", frames, () =>
        {
            var data = Noise.Pink(frames, 701);
            Loops.Circular(data, Filter.LowPass(500f, 0.6f));
            Loops.Circular(data, Filter.HighPass(45f));
            var tyres = Noise.White(frames, 702);
            Loops.Circular(tyres, Filter.BandPass(900f, 0.8f));
            Synth.Normalize(tyres, 0.35f);
            var swell = new float[frames];
            var random = new Noise(703);
            // Cars passing on the next street: a slow rise and fall each, wrapped round the loop.
            for (int i = 0; i < 7; i++)
            {
                double at = random.NextUnit() * frames;
                float width = random.Range(0.8f, 1.8f), amp = random.Range(0.4f, 1f);
                Loops.AddWrapped(swell, at, Synth.Frames(4 * width), t =>
                {
                    float u = (t - 2 * width) / (0.6f * width);
                    return amp * MathF.Exp(-u * u);
                });
            }
            float drift = Loops.Snap(0.25f, frames);
            for (int n = 0; n < frames; n++)
            {
                float level = 0.55f + 0.15f * Synth.Sine(drift * n / (double)Synth.Rate) + 0.5f * swell[n];
                data[n] = level * (data[n] + tyres[n] * (0.3f + swell[n]));
            }
            Synth.RemoveDc(data);
            Synth.Normalize(data, 0.5f);
            return data;
        });
    }

    /// <summary>Birds by day: short whistled chirps and trills of a few kinds, spread over the loop with quiet between.</summary>
    public static AudioClip MakeBirds()
    {
        int frames = Synth.Frames(LoopSeconds);
        return Synth.Later("Birds", frames, () =>
        {
            var data = new float[frames];
            var random = new Noise(711);
            for (int call = 0; call < 22; call++)
            {
                double at = random.NextUnit() * frames;
                int kind = (int)(random.NextUnit() * 3);
                int notes = kind == 2 ? 4 + (int)(random.NextUnit() * 5) : 1 + (int)(random.NextUnit() * 2);
                float amp = random.Range(0.25f, 1f);
                float baseHz = random.Range(2800f, 4800f);
                for (int k = 0; k < notes; k++)
                {
                    float length = kind == 2 ? 0.045f : random.Range(0.07f, 0.16f);
                    float from = baseHz * (kind == 0 ? 1.25f : 0.9f), to = baseHz * (kind == 0 ? 0.8f : 1.2f);
                    double noteAt = at + k * Synth.Frames(length * 1.6f);
                    double phase = 0;
                    Loops.AddWrapped(data, noteAt, Synth.Frames(length), t =>
                    {
                        float x = t / length;
                        phase += (from + (to - from) * x) / Synth.Rate;
                        return amp * MathF.Sin(MathF.PI * x) * Synth.Sine(phase);
                    });
                }
            }
            Synth.RemoveDc(data);
            Synth.Normalize(data, 0.4f);
            return data;
        });
    }

    /// <summary>Wind over open ground (no rain): a low, gusting rush without the whistle of air round a moving body.</summary>
    public static AudioClip MakeOpenWind()
    {
        int frames = Synth.Frames(LoopSeconds);
        return Synth.Later("Open Wind", frames, () =>
        {
            var data = Noise.Pink(frames, 741);
            Loops.Circular(data, Filter.LowPass(700f, 0.6f));
            Loops.Circular(data, Filter.HighPass(60f));
            var leaves = Noise.White(frames, 722);
            Loops.Circular(leaves, Filter.BandPass(2600f, 0.7f));
            float g1 = Loops.Snap(0.125f, frames), g2 = Loops.Snap(0.375f, frames);
            for (int n = 0; n < frames; n++)
            {
                double t = n / (double)Synth.Rate;
                float gust = 0.6f + 0.28f * Synth.Sine(g1 * t) + 0.12f * Synth.Sine(g2 * t + 0.3);
                data[n] = gust * (data[n] + 0.08f * gust * leaves[n]);
            }
            Synth.RemoveDc(data);
            Synth.Normalize(data, 0.5f);
            return data;
        });
    }
}
