/*
 * Prints figures to the console for tuning the sounds; nothing here passes or fails. One path
 * walks the whole clip set and reads the samples directly, then plays sine tones through the real
 * mixer to show what its filters do to their level. The other loads a mixer with many moving-pitch
 * loops and times the rendering. Each run builds its own headless host and disposes it on leaving,
 * so no scene or mixer state carries over from one measurement to the next.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content.Audio;

/// <summary>Numbers about the clip set and the mixer's filters, for tuning by ear and eye.</summary>
internal static class Measurements
{
    public static void Print()
    {
        using var host = new HeadlessHost();
        Console.WriteLine($"{"clip",-22} {"loop",4} {"len s",6} {"peak",6} {"rms",6} {"zc/s",6}");
        foreach (var (clip, loops) in new GameClips().All())
        {
            var x = clip.Data;
            float peak = 0;
            double sq = 0;
            int crossings = 0;
            for (int i = 0; i < x.Length; i++)
            {
                peak = MathF.Max(peak, MathF.Abs(x[i]));
                sq += x[i] * (double)x[i];
                // Counts upward crossings only, one per cycle, so a plain 300 Hz sine reads about
                // 300 per second rather than 600.
                if (i > 0 && x[i - 1] < 0 && x[i] >= 0) crossings++;
            }
            Console.WriteLine($"{clip.name,-22} {(loops ? "yes" : ""),4} {clip.length,6:0.00} {Db(peak),6:0.0} {Db(Math.Sqrt(sq / x.Length)),6:0.0} {crossings / clip.length,6:0}");
        }
        Console.WriteLine();
        // A cutoff of 0 leaves that filter out altogether, and q reaches the high-pass only.
        foreach (var (label, tone, low, high, q) in new (string, float, float, float, float)[]
        {
            ("low-pass 3000 Hz, 8 kHz tone", 8000, 3000, 0, 1),
            ("low-pass 3000 Hz, 300 Hz tone", 300, 3000, 0, 1),
            ("high-pass 10 kHz, 1 kHz tone", 1000, 0, 10000, 1),
            ("high-pass 10 kHz Q10, 1 kHz tone", 1000, 0, 10000, 10),
            ("high-pass 10 kHz Q10, 10 kHz tone", 10000, 0, 10000, 10),
            ("high-pass 10 kHz Q10, 5 kHz tone", 5000, 0, 10000, 10),
        })
            Console.WriteLine($"{label,-36} {Filtered(tone, low, high, q),6:0.0} dB");
    }

    /// <summary>Mixing cost with a busy street's worth of sources: 40 positional loops, half of them filtered.</summary>
    public static void Bench()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var mixer = Mixer.For(host.Context);
        new SceneObject("Ears").AddComponent<AudioListener>();
        var clips = new GameClips();
        var loops = new[] { clips.EngineIdle, clips.EngineLow, clips.EngineHigh, clips.Wind, clips.SkidAsphalt };
        for (int i = 0; i < 40; i++)
        {
            var obj = new SceneObject($"Source {i}");
            obj.Transform.Position = new System.Numerics.Vector3(i % 7, 0, i);
            if (i % 2 == 0) obj.AddComponent<LowPassFilter>().cutoffFrequency = 3000;
            var s = obj.AddComponent<AudioSource>();
            s.clip = loops[i % loops.Length];
            s.loop = true;
            s.spatialBlend = 1;
            s.minDistance = 5;
            s.maxDistance = 50;
            // Pitches run from 0.8 to 1.58, so the sources read their clips at different speeds.
            s.pitch = 0.8f + i * 0.02f;
            s.Play();
        }
        // 735 stereo frames are 1/60 s at 44100 Hz, so the 600 timed renders make 10 s of sound;
        // hence the division by 10 below.
        var buffer = new float[735 * 2];
        // One second is rendered untimed first, to keep JIT compilation and first-use costs out of
        // the figure.
        for (int i = 0; i < 60; i++) mixer.Render(buffer);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 600; i++) mixer.Render(buffer);
        double perSecond = watch.Elapsed.TotalMilliseconds / 10;
        // Milliseconds per 1000 ms of sound, divided by 10, is a percentage: 25 ms is 2.5 %.
        Console.WriteLine($"40 sources: {perSecond:0.0} ms of mixing per second of sound ({perSecond / 10:0.0} % of one core)");
    }

    /// <summary>
    /// Gives the tone's level after the filters relative to the same sine untouched: 0 dB means
    /// unchanged, -6 dB about half the amplitude.
    /// </summary>
    private static double Filtered(float tone, float lowPass, float highPass, float q)
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var mixer = Mixer.For(host.Context);
        var obj = new SceneObject("Tone");
        if (lowPass > 0) obj.AddComponent<LowPassFilter>().cutoffFrequency = lowPass;
        if (highPass > 0)
        {
            var f = obj.AddComponent<HighPassFilter>();
            f.cutoffFrequency = highPass;
            f.resonance = q;
        }
        // One second of a whole-number frequency ends on a full cycle, so the loop wraps without a
        // jump that would add other frequencies.
        var data = new float[44100];
        for (int i = 0; i < data.Length; i++) data[i] = 0.1f * MathF.Sin(2 * MathF.PI * tone * i / 44100);
        var source = obj.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("tone", data);
        source.loop = true;
        source.Play();
        var buffer = new float[44100];
        mixer.Render(buffer);
        double sq = 0;
        // Skips the first 8820 floats, 4410 stereo frames or 0.1 s, while the filter settles, then
        // reads one channel of each pair.
        for (int i = 8820; i < buffer.Length; i += 2) sq += buffer[i] * (double)buffer[i];
        double rms = Math.Sqrt(sq / ((buffer.Length - 8820) / 2));
        return Db(rms / (0.1 / Math.Sqrt(2)));
    }

    /// <summary>
    /// The floor keeps silence finite, at -180 dB.
    /// </summary>
    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-9));
}
