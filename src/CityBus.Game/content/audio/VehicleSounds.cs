using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Content.Audio;

/// <summary>The vehicle's standing sounds (loops unless said otherwise) and its short signals.</summary>
public static class VehicleSounds
{
    /// <summary>A dual-tone bus horn (a major third, 311 and 392 Hz) with a brassy diaphragm formant; 1 s loop.</summary>
    public static AudioClip MakeHorn()
    {
        int frames = Synth.Frames(1f);
        return Synth.Later("Horn", frames, () =>
        {
            var data = new float[frames];
            var amps = HornSpectrum(24, 311f);
            var amps2 = HornSpectrum(20, 392f);
            var phases1 = Synth.SpreadPhases(amps.Length, 91);
            var phases2 = Synth.SpreadPhases(amps2.Length, 92);
            float f1 = Loops.Snap(311f, frames), f2 = Loops.Snap(392f, frames), wobble = Loops.Snap(6f, frames);
            for (int n = 0; n < frames; n++)
            {
                double t = n / (double)Synth.Rate;
                // A little shared flutter keeps it from sounding like a test tone; whole cycles per loop.
                double flutter = 0.0015 * Math.Sin(2 * Math.PI * wobble * t) / (2 * Math.PI * wobble);
                data[n] = Synth.Harmonics(f1 * t + f1 * flutter, amps, phases1) + 0.9f * Synth.Harmonics(f2 * t + f2 * flutter, amps2, phases2);
            }
            Synth.RemoveDc(data);
            Synth.Normalize(data, 0.6f);
            return data;
        });
    }

    private static float[] HornSpectrum(int count, float fundamental)
    {
        var amps = new float[count];
        for (int k = 0; k < count; k++)
        {
            float hz = fundamental * (k + 1);
            float formant = MathF.Exp(-MathF.Pow((hz - 1800f) / 900f, 2));
            amps[k] = (1f / (k + 1)) * (0.35f + 1.6f * formant) * (hz > 7000 ? 0 : 1);
        }
        return amps;
    }

    /// <summary>A wailing siren: one rise and fall from 650 to 1350 Hz in a 3 s loop.</summary>
    public static AudioClip MakeSiren()
    {
        int frames = Synth.Frames(3f);
        return Synth.Later("Siren", frames, () =>
        {
            var hz = new float[frames];
            for (int n = 0; n < frames; n++)
            {
                float x = n / (float)frames;
                // Rises for 40 % of the cycle, falls for the rest, smoothly joined.
                float shape = x < 0.4f ? Envelope.Smooth(x / 0.4f) : Envelope.Smooth(1 - (x - 0.4f) / 0.6f);
                hz[n] = 650f + 700f * shape;
            }
            var phase = Loops.Phase(hz);
            var data = new float[frames];
            float[] amps = { 1f, 0.12f, 0.3f, 0.06f, 0.12f, 0.03f, 0.05f };
            for (int n = 0; n < frames; n++) data[n] = Synth.Harmonics(phase[n], amps);
            // Nearly a pure tone, so it sounds loud for its peak: kept lower than the noisy loops.
            Synth.Normalize(data, 0.4f);
            return data;
        });
    }

    /// <summary>Wind rushing past the body with slow gusts; 4 s loop.</summary>
    public static AudioClip MakeWind()
    {
        int frames = Synth.Frames(4f);
        return Synth.Later("Wind", frames, () =>
        {
            var data = Noise.Pink(frames, 101);
            Loops.Circular(data, Filter.LowPass(1400f, 0.6f));
            Loops.Circular(data, Filter.HighPass(120f));
            var whistle = Noise.White(frames, 102);
            Loops.Circular(whistle, Filter.BandPass(900f, 12f));
            float g1 = Loops.Snap(0.25f, frames), g2 = Loops.Snap(0.75f, frames), g3 = Loops.Snap(1.5f, frames);
            for (int n = 0; n < frames; n++)
            {
                double t = n / (double)Synth.Rate;
                float gust = 0.65f + 0.2f * (float)Math.Sin(2 * Math.PI * g1 * t) + 0.1f * (float)Math.Sin(2 * Math.PI * g2 * t + 1) + 0.05f * (float)Math.Sin(2 * Math.PI * g3 * t + 2);
                data[n] = gust * (data[n] + 0.6f * whistle[n] * gust);
            }
            Synth.Normalize(data, 0.55f);
            return data;
        });
    }

    /// <summary>Brake hiss: the air and friction noise of a braking bus, with a faint flutter; 2 s loop.</summary>
    public static AudioClip MakeBrakeHiss()
    {
        int frames = Synth.Frames(2f);
        return Synth.Later("Brake Hiss", frames, () =>
        {
            var data = Noise.White(frames, 111);
            Loops.Circular(data, Filter.HighPass(2500f));
            Loops.Circular(data, Filter.LowPass(9000f));
            Loops.Circular(data, Filter.Peak(4200f, 2f, 5f));
            float flutter = Loops.Snap(7f, frames);
            for (int n = 0; n < frames; n++) data[n] *= 0.9f + 0.1f * Synth.Sine(flutter * n / (double)Synth.Rate);
            Synth.Normalize(data, 0.5f);
            return data;
        });
    }

    /// <summary>Tyre squeal on asphalt: a wavering tone near 900 Hz over rough friction noise; 2 s loop.</summary>
    public static AudioClip MakeSkidAsphalt()
    {
        int frames = Synth.Frames(2f);
        return Synth.Later("Skid Asphalt", frames, () =>
        {
            var wander = Noise.White(frames, 121);
            Loops.Circular(wander, Filter.LowPass(6f, 0.5f));
            Synth.Normalize(wander, 1f);
            var hz = new float[frames];
            float vibrato = Loops.Snap(11f, frames);
            for (int n = 0; n < frames; n++) hz[n] = 900f + 70f * wander[n] + 12f * Synth.Sine(vibrato * n / (double)Synth.Rate);
            var phase = Loops.Phase(hz);
            var rough = Noise.White(frames, 122);
            Loops.Circular(rough, Filter.BandPass(1800f, 1.2f));
            var data = new float[frames];
            float[] amps = { 1f, 0.45f, 0.25f, 0.12f, 0.06f };
            for (int n = 0; n < frames; n++)
            {
                float level = 0.8f + 0.2f * wander[(n * 3) % frames];
                data[n] = level * Synth.Harmonics(phase[n], amps) + 0.5f * rough[n];
            }
            Synth.Normalize(data, 0.55f);
            return data;
        });
    }

    /// <summary>Rolling and sliding over soft ground: a low rumble with crunching grit; 2 s loop.</summary>
    public static AudioClip MakeSoftGroundRumble()
    {
        int frames = Synth.Frames(2f);
        return Synth.Later("Soft Ground Rumble", frames, () =>
        {
            var data = Noise.White(frames, 131);
            Loops.Circular(data, Filter.LowPass(220f, 0.8f));
            Loops.Circular(data, Filter.LowPass(400f));
            Loops.Circular(data, Filter.HighPass(35f));
            Synth.Normalize(data, 1f);
            var random = new Noise(132);
            var grit = Synth.BandNoise(Synth.Frames(0.5f), 900f, 3500f, 133);
            for (int i = 0; i < 160; i++)
            {
                double at = random.NextUnit() * frames;
                float amp = random.Range(0.1f, 0.35f);
                int from = (int)(random.NextUnit() * (grit.Length - 400));
                Loops.AddWrapped(data, at, 400, t => amp * grit[from + (int)(t * Synth.Rate)] * Envelope.Hit(t, 0.0003f, 0.002f));
            }
            Synth.Normalize(data, 0.55f);
            return data;
        });
    }

    /// <summary>A reversing beeper: 1.1 kHz, 0.45 s on and the rest off; 1 s loop that starts and ends in the quiet part.</summary>
    public static AudioClip MakeReversingBeeper()
    {
        int frames = Synth.Frames(1f);
        return Synth.Later("Reversing Beeper", frames, () =>
        {
            var data = new float[frames];
            float hz = Loops.Snap(1100f, frames);
            float[] amps = { 1f, 0f, 0.3f, 0f, 0.12f, 0f, 0.05f };
            for (int n = 0; n < frames; n++)
            {
                float t = Synth.Time(n);
                data[n] = Envelope.Gate(t - 0.25f, 0.006f, 0.45f, 0.01f) * Synth.Harmonics(hz * (double)t, amps);
            }
            Synth.Normalize(data, 0.45f);
            return data;
        });
    }

    /// <summary>The indicator relay's tick (one-shot, played on each blink).</summary>
    public static AudioClip MakeIndicatorTick()
    {
        int frames = Synth.Frames(0.08f);
        return Synth.Later("Indicator Tick", frames, () =>
        {
            var data = new float[frames];
            var click = Synth.BandNoise(frames, 1500f, 7000f, 141);
            for (int n = 0; n < frames; n++)
            {
                float t = Synth.Time(n);
                data[n] = click[n] * Envelope.Hit(t, 0.0002f, 0.0015f) + 0.5f * Synth.Ring(t, 1850f, 0.008f) + 0.25f * Synth.Ring(t, 3300f, 0.004f);
            }
            Envelope.FadeTail(data, 0.01f);
            Synth.Normalize(data, 0.6f);
            return data;
        });
    }

    /// <summary>Nitrous hiss: a hard, bright gas rush with a low roar under it; 2 s loop.</summary>
    public static AudioClip MakeNitrousHiss()
    {
        int frames = Synth.Frames(2f);
        return Synth.Later("Nitrous Hiss", frames, () =>
        {
            var data = Noise.White(frames, 151);
            Loops.Circular(data, Filter.HighPass(2000f));
            Loops.Circular(data, Filter.LowPass(11000f));
            var roar = Noise.White(frames, 152);
            Loops.Circular(roar, Filter.LowPass(500f));
            float flutter = Loops.Snap(23f, frames);
            for (int n = 0; n < frames; n++)
                data[n] = (data[n] + 1.5f * roar[n]) * (0.93f + 0.07f * Synth.Sine(flutter * n / (double)Synth.Rate));
            Synth.Normalize(data, 0.5f);
            return data;
        });
    }

    /// <summary>
    /// Turbo whistle near 5.3 kHz with air noise; 2 s loop. The vehicle plays it at a pitch of about 2
    /// through a resonant high-pass at 10 kHz, which lands the whistle on the filter's peak.
    /// </summary>
    public static AudioClip MakeTurboWhistle()
    {
        int frames = Synth.Frames(2f);
        return Synth.Later("Turbo Whistle", frames, () =>
        {
            var hz = new float[frames];
            float wobble = Loops.Snap(3f, frames);
            for (int n = 0; n < frames; n++) hz[n] = 5300f + 40f * Synth.Sine(wobble * n / (double)Synth.Rate);
            var phase = Loops.Phase(hz);
            var air = Noise.White(frames, 161);
            Loops.Circular(air, Filter.BandPass(5000f, 1.5f));
            var data = new float[frames];
            for (int n = 0; n < frames; n++) data[n] = Synth.Sine(phase[n]) + 0.15f * Synth.Sine(phase[n] * 2) + 0.8f * air[n];
            Synth.Normalize(data, 0.4f);
            return data;
        });
    }

    /// <summary>A blow-off: a sharp release that sweeps down as the pressure drops (one-shot).</summary>
    public static AudioClip MakeBlowOff(int variant)
    {
        float seconds = variant == 0 ? 0.7f : 0.9f;
        int frames = Synth.Frames(seconds);
        return Synth.Later(variant == 0 ? "Blow-Off" : "Blow-Off Flutter", frames, () =>
        {
            var data = Noise.White(frames, variant == 0 ? 171u : 172u);
            var band = Filter.BandPass(4000f, 1.2f);
            for (int n = 0; n < frames; n++)
            {
                float t = Synth.Time(n);
                if (n % 32 == 0)
                {
                    float centre = variant == 0 ? 4200f * MathF.Exp(-t / 0.35f) + 1200f : 2500f * MathF.Exp(-t / 0.4f) + 700f;
                    band.Retune(Filter.BandPass(centre, 1.2f));
                }
                float env = Envelope.Hit(t, 0.004f, variant == 0 ? 0.18f : 0.25f);
                // The second one flutters: the valve chatters as it closes.
                if (variant == 1) env *= 0.55f + 0.45f * MathF.Cos(2 * MathF.PI * (22f * t - 6f * t * t));
                data[n] = band.Process(data[n]) * env;
            }
            Envelope.FadeTail(data, 0.08f);
            Synth.Normalize(data, 0.65f);
            return data;
        });
    }
}
