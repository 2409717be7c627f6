/*
 * Synthesizes one-shot clips from two ingredients: seeded band noise shaped by envelopes, and
 * decaying sine rings. A public method works out the clip's length at once and hands Synth.Later a
 * closure, which makes the samples when they are first read. The closure adds its layers into a
 * buffer of its own, fades the tail and scales to a peak last, so layer gains matter only relative
 * to one another. Fixed seeds make a variant come out the same on every run.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Content.Audio;

/// <summary>One-shots of things hitting, shifting, popping and moving: gear clunks, crashes, exhaust pops, doors.</summary>
public static class ImpactSounds
{
    /// <summary>A gearbox clunk: 0 a single heavy engagement, 1 a double knock as the lever goes through the gate.</summary>
    public static AudioClip MakeGearShift(int variant)
    {
        int frames = Synth.Frames(0.35f);
        return Synth.Later(variant == 0 ? "Gear Shift 1" : "Gear Shift 2", frames, () =>
        {
            var data = new float[frames];
            var grit = Synth.BandNoise(frames, 700f, 4000f, variant == 0 ? 201u : 202u);
            float[] hits = variant == 0 ? new[] { 0f } : new[] { 0f, 0.055f };
            (float Hz, float Tau)[] metal = variant == 0
                ? new[] { (420f, 0.04f), (1130f, 0.025f), (2210f, 0.012f) }
                : new[] { (530f, 0.035f), (1370f, 0.02f), (2650f, 0.01f) };
            // Hits are summed, so the first knock is still ringing when the second starts at 0.055
            // s. The grit is read by clip frame rather than by time since the hit, which gives the
            // two knocks different noise.
            foreach (float at in hits)
            {
                float weight = at == 0 ? 1f : 0.7f;
                for (int n = Synth.Frames(at); n < frames; n++)
                {
                    float t = Synth.Time(n) - at;
                    float s = 0.9f * Synth.Ring(t, 85f, 0.03f) + 0.6f * grit[n] * Envelope.Hit(t, 0.0005f, 0.008f);
                    foreach (var (hz, tau) in metal) s += 0.35f * Synth.Ring(t, hz, tau);
                    data[n] += weight * s;
                }
            }
            Envelope.FadeTail(data, 0.05f);
            Synth.Normalize(data, 0.7f);
            return data;
        });
    }

    /// <summary>A collision: 0 a heavy body thump with a metal ring, 1 metal and breaking glass, 2 a crunching scrape.</summary>
    public static AudioClip MakeCrash(int variant)
    {
        // Any variant other than 0 and 1 takes the last arm, here and in the switches below.
        float seconds = variant switch { 0 => 1.4f, 1 => 1.8f, _ => 1.6f };
        int frames = Synth.Frames(seconds);
        return Synth.Later($"Crash {variant + 1}", frames, () =>
        {
            var data = new float[frames];
            // One generator serves partials, debris and glass in turn, so changing a count or the
            // order of draws alters every later hit of that variant.
            var random = new Noise(300u + (uint)variant);
            var body = Synth.BandNoise(frames, 60f, variant == 2 ? 5000f : 3000f, 310u + (uint)variant);

            // The impact itself: a low thump and a burst of broadband noise.
            for (int n = 0; n < frames; n++)
            {
                float t = Synth.Time(n);
                // Ring multiplies this falling frequency by t, so the heard pitch starts at 68 Hz,
                // passes 48 at 0.05 s, dips to about 45 near 0.1 s and settles back at 48.
                float thump = Synth.Ring(t, 48f + 20f * MathF.Exp(-t / 0.05f), 0.12f) + 0.5f * Synth.Ring(t, 95f, 0.08f);
                data[n] += 1.1f * thump + 0.9f * body[n] * Envelope.Hit(t, 0.001f, variant switch { 0 => 0.2f, 1 => 0.15f, _ => 0.35f });
            }
            // Panels ringing: inharmonic partials, each with its own decay.
            int partials = variant == 2 ? 6 : 12;
            for (int p = 0; p < partials; p++)
            {
                // Kept short and low: long, loud partials turn a crash into a gong.
                float hz = random.Range(180f, 3800f), tau = random.Range(0.05f, 0.35f), amp = random.Range(0.03f, 0.1f);
                for (int n = 0; n < frames; n++) data[n] += amp * Synth.Ring(Synth.Time(n), hz, tau);
            }
            // Debris: later, smaller hits.
            int debris = variant switch { 0 => 25, 1 => 15, _ => 40 };
            // The product of two uniform draws crowds towards zero: about 60 % of the products
            // fall below a quarter of the range.
            for (int d = 0; d < debris; d++)
            {
                // Most of the rattle comes early and thins out.
                float at = 0.02f + (variant == 2 ? 0.9f : 0.7f) * random.NextUnit() * random.NextUnit();
                float amp = (variant == 2 ? 0.25f : 0.35f) * random.Range(0.3f, 1f);
                float hz = random.Range(300f, 1600f);
                int from = Synth.Frames(at);
                // A hit is cut after 0.15 s, five time constants of its ring, when under 1 % is
                // left. The latest possible end is about 1.07 s, well within the clip.
                for (int n = from; n < Math.Min(frames, from + Synth.Frames(0.15f)); n++)
                {
                    float t = Synth.Time(n - from);
                    // Stepping through the noise seven frames at a time, wrapped to stay in the
                    // array, gives debris a different grain from the impact without another
                    // buffer.
                    data[n] += amp * (Synth.Ring(t, hz, 0.03f) + body[(n * 7) % frames] * Envelope.Hit(t, 0.0005f, 0.01f));
                }
            }
            if (variant == 1)
            {
                // Glass: many short, high, bright pings spread over the first second.
                for (int g = 0; g < 60; g++)
                {
                    float at = 0.01f + random.NextUnit() * random.NextUnit() * 1.1f;
                    float hz = random.Range(2800f, 9000f), amp = random.Range(0.04f, 0.14f), tau = random.Range(0.01f, 0.06f);
                    int from = Synth.Frames(at);
                    // Six time constants leave about 0.25 % of a ping, so short pings cost few
                    // frames and the cut is not heard.
                    for (int n = from; n < Math.Min(frames, from + Synth.Frames(6 * tau)); n++)
                        data[n] += amp * Synth.Ring(Synth.Time(n - from), hz, tau);
                }
            }
            // The offset goes first, because subtracting it after the fade would shift the faded
            // end away from zero.
            Synth.RemoveDc(data);
            Envelope.FadeTail(data, 0.2f);
            Synth.Normalize(data, 0.8f);
            return data;
        });
    }

    /// <summary>An exhaust pop: 0 a single bang, 1 a double pop, 2 a crackle of small ones.</summary>
    public static AudioClip MakeExhaustPop(int variant)
    {
        float seconds = variant == 2 ? 0.45f : 0.3f;
        int frames = Synth.Frames(seconds);
        return Synth.Later($"Exhaust Pop {variant + 1}", frames, () =>
        {
            var data = new float[frames];
            var noise = Synth.BandNoise(frames, 80f, 2500f, 401u + (uint)variant);
            float[] at = variant switch { 0 => new[] { 0f }, 1 => new[] { 0f, 0.07f }, _ => new[] { 0f, 0.05f, 0.11f, 0.19f, 0.26f } };
            // Weights pair with the times above by index, so both arrays need the same length in
            // each variant.
            float[] weight = variant switch { 0 => new[] { 1f }, 1 => new[] { 1f, 0.75f }, _ => new[] { 0.8f, 0.5f, 0.7f, 0.4f, 0.3f } };
            for (int h = 0; h < at.Length; h++)
            {
                for (int n = Synth.Frames(at[h]); n < frames; n++)
                {
                    float t = Synth.Time(n) - at[h];
                    // The bang starts at 115 Hz and drops towards 55 within a few hundredths of a
                    // second.
                    float bang = Synth.Ring(t, 55f + 60f * MathF.Exp(-t / 0.01f), 0.035f) + 0.9f * noise[n] * Envelope.Hit(t, 0.0003f, 0.012f);
                    data[n] += weight[h] * bang;
                }
            }
            Synth.RemoveDc(data);
            Envelope.FadeTail(data, 0.05f);
            Synth.Normalize(data, 0.75f);
            return data;
        });
    }

    /// <summary>The pneumatic door: valve click, air hiss, the leaves rolling, and the stop (open) or the sealing thud (close).</summary>
    public static AudioClip MakeDoor(bool opening)
    {
        int frames = Synth.Frames(opening ? 1.6f : 1.5f);
        return Synth.Later(opening ? "Door Open" : "Door Close", frames, () =>
        {
            var data = new float[frames];
            var hiss = Synth.BandNoise(frames, 1800f, 9000f, opening ? 501u : 502u);
            var roll = Synth.BandNoise(frames, 150f, 700f, opening ? 503u : 504u);
            // Both directions share the rattle seed below, while hiss and roll get their own.
            var rattle = Synth.BandNoise(frames, 600f, 3000f, 505);
            float moveFrom = 0.15f, moveTo = opening ? 1.05f : 1.0f;
            float hissEnd = opening ? 0.9f : 0.5f;
            for (int n = 0; n < frames; n++)
            {
                float t = Synth.Time(n);
                float s = 0.6f * Synth.Ring(t, 2400f, 0.004f) + 0.4f * Synth.Ring(t, 900f, 0.01f);    // the valve
                s += 0.45f * hiss[n] * Envelope.Gate(t - 0.01f, 0.02f, hissEnd, 0.3f);
                // The hold comes to 0.8 s opening and 0.75 s closing; the 0.1 s taken off matches
                // the release, so the rolling dies away as the stop sounds.
                float moving = Envelope.Gate(t - moveFrom, 0.12f, moveTo - moveFrom - 0.1f, 0.1f);
                // The 13 Hz wobble swings the rolling between 0.7 and 1 of its level.
                s += 0.8f * roll[n] * moving * (0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 13f * t));
                float end = t - moveTo;
                if (end >= 0)
                {
                    // Closing lands lower, longer and louder than opening: 70 Hz against 110.
                    s += (opening ? 0.8f : 1.3f) * (Synth.Ring(end, opening ? 110f : 70f, opening ? 0.05f : 0.08f) + 0.4f * Synth.Ring(end, 240f, 0.03f));
                    s += 0.35f * rattle[n] * Envelope.Hit(end, 0.001f, 0.03f);
                }
                // The 1.12 s is a literal, 0.12 s after the closing stop at 1.0, so it has to move
                // along with moveTo.
                if (!opening && t > 1.12f) s += 0.25f * hiss[n] * Envelope.Hit(t - 1.12f, 0.01f, 0.08f);   // the seal settles
                data[n] = s;
            }
            Synth.RemoveDc(data);
            Envelope.FadeTail(data, 0.1f);
            Synth.Normalize(data, 0.7f);
            return data;
        });
    }
}
