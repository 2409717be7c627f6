using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Content.Audio;

/// <summary>The bus's pneumatics and signals: air released from the brakes and the suspension, the door chime, the intake, knocks from the road.</summary>
public static class BusSignalSounds
{
    /// <summary>
    /// Air let out of a valve (one-shot): a sharp hiss whose valve resonance sinks as the pressure drops.
    /// The short one is the service brake let go; the long one the bus setting its door brake and kneeling at a stop.
    /// </summary>
    public static AudioClip MakeAirRelease(bool kneeling)
    {
        float seconds = kneeling ? 1.6f : 0.8f;
        int frames = Synth.Frames(seconds);
        return Synth.Later(kneeling ? "Air Release Kneel" : "Air Release", frames, () =>
        {
            var data = Noise.White(frames, kneeling ? 601u : 602u);
            var hiss = Filter.HighPass(1200f);
            var air = Filter.LowPass(11000f);
            var valve = Filter.BandPass(3800f, 2f);
            float tau = kneeling ? 0.45f : 0.16f;
            for (int n = 0; n < frames; n++)
            {
                float t = Synth.Time(n);
                if (n % 32 == 0) valve.Retune(Filter.BandPass(2000f + 2200f * MathF.Exp(-t / (tau * 1.5f)), 2f));
                float x = air.Process(hiss.Process(data[n]));
                float env = Envelope.Hit(t, 0.006f, tau);
                // The first burst is the loudest: the valve snaps open on full pressure.
                env *= 0.75f + 0.25f * MathF.Exp(-t / 0.04f);
                data[n] = env * (0.7f * x + 1.4f * valve.Process(x));
                data[n] += 0.5f * Synth.Ring(t, 140f, 0.02f) + 0.2f * Synth.Ring(t, 620f, 0.008f);   // the valve's knock
            }
            Synth.RemoveDc(data);
            Envelope.FadeTail(data, 0.1f);
            Synth.Normalize(data, 0.7f);
            return data;
        });
    }

    /// <summary>The door chime: two struck-bar notes falling a major third (784 and 622 Hz), as the doors are about to move.</summary>
    public static AudioClip MakeDoorChime()
    {
        int frames = Synth.Frames(1.5f);
        return Synth.Later("Door Chime", frames, () =>
        {
            var data = new float[frames];
            (float Ratio, float Amp, float Tau)[] bar = { (1f, 1f, 0.55f), (2.76f, 0.35f, 0.2f), (5.4f, 0.12f, 0.08f) };
            foreach (var (at, hz) in new[] { (0f, 784f), (0.42f, 622f) })
            {
                for (int n = Synth.Frames(at); n < frames; n++)
                {
                    float t = Synth.Time(n) - at;
                    float s = 0;
                    foreach (var (ratio, amp, tau) in bar) s += amp * Synth.Ring(t, hz * ratio, tau);
                    data[n] += s * MathF.Min(1f, t / 0.002f);
                }
            }
            Envelope.FadeTail(data, 0.15f);
            Synth.Normalize(data, 0.5f);
            return data;
        });
    }

    /// <summary>
    /// Intake roar: the air the engine swallows under load, a band of noise breathing with the firings; 2 s
    /// loop on the engine layers' 54 Hz firing rate, so it follows their pitch.
    /// </summary>
    public static AudioClip MakeIntakeRoar()
    {
        int frames = Synth.Frames(EngineSounds.LoopSeconds);
        return Synth.Later("Intake Roar", frames, () =>
        {
            var data = Noise.Pink(frames, 611);
            Loops.Circular(data, Filter.HighPass(180f));
            Loops.Circular(data, Filter.LowPass(1100f, 0.6f));
            Loops.Circular(data, Filter.Peak(420f, 1.2f, 6f));
            float firing = Loops.Snap(EngineSounds.FiringHz, frames);
            for (int n = 0; n < frames; n++) data[n] *= 0.65f + 0.35f * Synth.Sine(firing * n / (double)Synth.Rate);
            Synth.RemoveDc(data);
            Synth.Normalize(data, 0.5f);
            return data;
        });
    }

    /// <summary>A knock from the road (one-shot): a wheel dropping off a kerb or the suspension reaching its stop, a thud and a short rattle.</summary>
    public static AudioClip MakeSuspensionKnock()
    {
        int frames = Synth.Frames(0.35f);
        return Synth.Later("Suspension Knock", frames, () =>
        {
            var data = new float[frames];
            var rattle = Synth.BandNoise(frames, 500f, 3000f, 621);
            for (int n = 0; n < frames; n++)
            {
                float t = Synth.Time(n);
                data[n] = Synth.Ring(t, 60f + 30f * MathF.Exp(-t / 0.02f), 0.06f) + 0.5f * Synth.Ring(t, 150f, 0.03f)
                    + 0.45f * rattle[n] * Envelope.Hit(t, 0.0005f, 0.02f) + 0.25f * rattle[n] * Envelope.Hit(t - 0.05f, 0.0005f, 0.015f);
            }
            Synth.RemoveDc(data);
            Envelope.FadeTail(data, 0.08f);
            Synth.Normalize(data, 0.7f);
            return data;
        });
    }
}
