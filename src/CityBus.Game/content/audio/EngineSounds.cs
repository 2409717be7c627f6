using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Content.Audio;

/// <summary>
/// The diesel engine: a six-cylinder four-stroke, built firing by firing. Each layer is a 2 s loop of 108
/// firings (18 crank cycles) at 54 Hz when played at pitch 1, so every layer is harmonic on the same
/// fundamental and the layers stay in tune while the vehicle crossfades them at one shared pitch
/// (0.75..1.75: 40..95 Hz, roughly 800..1900 rpm). Uneven cylinders give the lumpy crank-order lines.
/// </summary>
public static class EngineSounds
{
    /// <summary>Firings per second at pitch 1.</summary>
    public const float FiringHz = 54f;

    public const float LoopSeconds = 2f;

    /// <summary>How one firing sounds and how the firings vary.</summary>
    private sealed record Voice(
        (float Hz, float Amp, float Tau)[] Rings,
        float NoiseAmp, float NoiseTau, float NoiseLow, float NoiseHigh,
        float Clatter, float[] Cylinders, float Jitter, float Spread,
        float Body, float Roar, float LowPass, uint Seed);

    private static readonly Voice Idle = new(
        new[] { (95f, 1f, 0.018f), (210f, 0.6f, 0.010f), (470f, 0.35f, 0.005f), (1100f, 0.12f, 0.003f) },
        0.25f, 0.004f, 600f, 2500f, 0.35f, new[] { 1f, 0.84f, 1.1f, 0.92f, 1.14f, 0.88f }, 0.02f, 0.1f,
        0.15f, 0f, 4500f, 11);

    private static readonly Voice Low = new(
        new[] { (80f, 1f, 0.022f), (165f, 0.8f, 0.014f), (340f, 0.4f, 0.007f), (720f, 0.15f, 0.004f) },
        0.2f, 0.006f, 300f, 1500f, 0.12f, new[] { 1f, 0.92f, 1.05f, 0.96f, 1.06f, 0.94f }, 0.012f, 0.06f,
        0.2f, 0.05f, 3500f, 23);

    private static readonly Voice Medium = new(
        new[] { (120f, 0.8f, 0.015f), (300f, 0.8f, 0.010f), (650f, 0.5f, 0.006f), (1400f, 0.25f, 0.003f) },
        0.35f, 0.006f, 800f, 3500f, 0.1f, new[] { 1f, 0.94f, 1.04f, 0.97f, 1.05f, 0.95f }, 0.01f, 0.05f,
        0.12f, 0.1f, 6000f, 37);

    private static readonly Voice High = new(
        new[] { (180f, 0.6f, 0.010f), (420f, 0.8f, 0.007f), (950f, 0.7f, 0.004f), (2100f, 0.4f, 0.002f), (3600f, 0.2f, 0.0015f) },
        0.55f, 0.005f, 1200f, 6000f, 0.08f, new[] { 1f, 0.95f, 1.03f, 0.98f, 1.04f, 0.96f }, 0.008f, 0.05f,
        0.08f, 0.18f, 9000f, 53);

    public static AudioClip MakeIdle() => Synth.Later("Engine Idle", Synth.Frames(LoopSeconds), () => Layer(Idle, 0.45f));
    public static AudioClip MakeLow() => Synth.Later("Engine Low", Synth.Frames(LoopSeconds), () => Layer(Low, 0.45f));
    public static AudioClip MakeMedium() => Synth.Later("Engine Medium", Synth.Frames(LoopSeconds), () => Layer(Medium, 0.45f));
    public static AudioClip MakeHigh() => Synth.Later("Engine High", Synth.Frames(LoopSeconds), () => Layer(High, 0.45f));

    private static float[] Layer(Voice v, float peak)
    {
        int frames = Synth.Frames(LoopSeconds);
        var data = new float[frames];
        var random = new Noise(v.Seed);
        var burst = Synth.BandNoise(Synth.Frames(1f), v.NoiseLow, v.NoiseHigh, v.Seed + 1);
        var clatter = Synth.BandNoise(Synth.Frames(0.5f), 2500f, 6000f, v.Seed + 2);
        int firings = (int)MathF.Round(FiringHz * LoopSeconds);
        double period = frames / (double)firings;
        int kernelFrames = Synth.Frames(MathF.Min(0.12f, 6f * MaxTau(v)));

        for (int i = 0; i < firings; i++)
        {
            double at = i * period + random.Next() * v.Jitter * period;
            float amp = v.Cylinders[i % v.Cylinders.Length] * (1f + random.Next() * v.Spread);
            int burstAt = (int)(random.NextUnit() * (burst.Length - kernelFrames - 1));
            int clatterAt = (int)(random.NextUnit() * (clatter.Length - 200));
            Loops.AddWrapped(data, at, kernelFrames, t =>
            {
                float s = 0;
                foreach (var (hz, a, tau) in v.Rings) s += a * Synth.Ring(t, hz, tau);
                int n = (int)(t * Synth.Rate);
                s += v.NoiseAmp * burst[burstAt + n] * Envelope.Hit(t, 0.0004f, v.NoiseTau);
                if (n < 200) s += v.Clatter * clatter[clatterAt + n] * Envelope.Hit(t, 0.0002f, 0.0012f);
                return amp * s;
            });
        }

        // A steady fundamental for weight, and intake roar breathing with the firings; both whole cycles per loop.
        float f0 = Loops.Snap(FiringHz, frames);
        var roar = Noise.Pink(frames, v.Seed + 3);
        Loops.Circular(roar, Filter.BandPass(1500f, 0.7f));
        float level = Rms(data);
        for (int n = 0; n < frames; n++)
        {
            double cycles = f0 * (double)n / Synth.Rate;
            data[n] += level * v.Body * 2f * Synth.Sine(cycles);
            data[n] += level * v.Roar * 6f * roar[n] * (0.6f + 0.4f * Synth.Sine(cycles + 0.25));
        }
        Loops.Circular(data, Filter.HighPass(30f));
        Loops.Circular(data, Filter.LowPass(v.LowPass, 0.6f));
        Synth.RemoveDc(data);
        Synth.Normalize(data, peak);
        return data;
    }

    /// <summary>Engine start: the starter cranks, the engine catches, flares and settles to idle while fading out for the idle loop to take over.</summary>
    public static AudioClip MakeStart()
    {
        int frames = Synth.Frames(2.4f);
        return Synth.Later("Engine Start", frames, () =>
        {
            var data = new float[frames];
            var random = new Noise(71);

            // Starter motor: a geared whine that sags on each compression stroke (about 10 per second).
            double phase = 0;
            float[] starterHarmonics = { 0.5f, 0.35f, 0.2f, 0.12f, 0.08f, 0.05f, 0.04f, 0.03f };
            for (int n = 0; n < frames; n++)
            {
                float t = Synth.Time(n);
                float gate = Envelope.Gate(t, 0.03f, 0.85f, 0.15f);
                if (gate <= 0) continue;
                float compression = 0.55f + 0.45f * MathF.Cos(2 * MathF.PI * 10f * t);
                float hz = 140f + 30f * MathF.Min(t, 0.8f) + 12f * compression;
                phase += hz / Synth.Rate;
                float whine = Synth.Harmonics(phase, starterHarmonics);
                data[n] += 0.35f * gate * whine * compression;
            }
            for (float t = 0.05f; t < 0.9f; t += 0.1f)
                Loops.AddWrapped(data, t * Synth.Rate, Synth.Frames(0.1f), s => 0.5f * (Synth.Ring(s, 70f, 0.025f) + 0.4f * Synth.Ring(s, 160f, 0.012f)));

            // Catching: firings speed up from 15 to 95 per second, then settle at idle (46 per second ≈ pitch 0.85).
            double firingPhase = 0;
            int kernelFrames = Synth.Frames(0.1f);
            for (int n = Synth.Frames(0.8f); n < frames; n++)
            {
                float t = Synth.Time(n);
                float rate = t < 1.25f ? 15f + 80f * Envelope.Smooth((t - 0.8f) / 0.45f) : 46f + 49f * MathF.Exp(-(t - 1.25f) / 0.22f);
                double before = firingPhase;
                firingPhase += rate / Synth.Rate;
                if (Math.Floor(firingPhase) == Math.Floor(before)) continue;
                float amp = (1f + random.Next() * 0.12f) * (t < 1.4f ? 1.2f : 1f);
                float fade = 1f - Envelope.Smooth((t - 1.7f) / 0.65f);
                Loops.AddWrapped(data, n, Math.Min(kernelFrames, frames - n), s =>
                    fade * amp * (Synth.Ring(s, 95f, 0.018f) + 0.6f * Synth.Ring(s, 210f, 0.01f) + 0.35f * Synth.Ring(s, 470f, 0.005f) + 0.15f * Synth.Ring(s, 1100f, 0.003f)));
            }
            var filter = Filter.LowPass(5000f);
            filter.Process(data);
            Synth.RemoveDc(data);
            Envelope.FadeTail(data, 0.05f);
            Synth.Normalize(data, 0.7f);
            return data;
        });
    }

    private static float MaxTau(Voice v)
    {
        float max = v.NoiseTau;
        foreach (var r in v.Rings) max = MathF.Max(max, r.Tau);
        return max;
    }

    private static float Rms(float[] data)
    {
        double sum = 0;
        foreach (var x in data) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, data.Length));
    }
}
