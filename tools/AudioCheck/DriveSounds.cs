using System.Globalization;

/// <summary>
/// A recorded drive (--record-audio with its "sound: SECONDS WHAT" log lines): how far each one-off sound
/// stands above what was heard just before it.
/// </summary>
internal static class DriveSounds
{
    /// <summary>A one-off sound counts as heard when it rises this far above the moment before it, dB.</summary>
    public const double HeardRise = 3;

    /// <summary>Prints the report; false when a logged sound cannot be heard in the recording.</summary>
    public static bool Report(float[] mono, int rate, IEnumerable<string> log)
    {
        var events = new List<(double At, string What)>();
        foreach (var line in log)
        {
            if (!line.StartsWith("sound: ", StringComparison.Ordinal)) continue;
            var parts = line["sound: ".Length..].Split(' ', 2);
            // The sound of a frame is rendered over the frame before the one that logged it.
            if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at)) events.Add((at - 1.0 / 60, parts[1]));
        }
        if (events.Count == 0) return true;
        var bright = HighPassed(mono, rate, 1500f);
        // The relay's click is sharpest above 4 kHz, where speech and the engine have little.
        var click = HighPassed(mono, rate, 4000f);
        bool ok = true;
        // Air, pneumatics and clicks are bright: measured above 1.5 kHz, where the engine is weak.
        Console.WriteLine($"one-off sounds ({events.Count}; dB above 1.5 kHz 0.3 s before | after, rise; the indicator's click over 40 ms above 4 kHz):");
        foreach (var kind in events.Select(e => e.What).Distinct())
        {
            var rises = new List<double>();
            foreach (var (at, what) in events.Where(e => e.What == kind))
            {
                var (before, after) = what == "indicator-tick"
                    ? (Db(Rms(click, rate, at - 0.08, at - 0.02)), Db(Rms(click, rate, at - 0.005, at + 0.035)))
                    : (Db(Rms(bright, rate, at - 0.35, at - 0.05)), Db(Rms(bright, rate, at, at + 0.3)));
                rises.Add(after - before);
                if (what != "indicator-tick" || Environment.GetEnvironmentVariable("TICKS") == "1") Console.WriteLine($"  {at,7:0.00} s {what,-18} {before,6:0.0} | {after,6:0.0}  {after - before,5:+0.0;-0.0} dB");
            }
            var heard = rises.Count(r => r >= HeardRise);
            var sorted = rises.OrderBy(r => r).ToList();
            string verdict = kind == "indicator-tick" ? (heard * 2 >= rises.Count ? "" : "  TOO FAINT") : (heard == rises.Count ? "" : "  NOT HEARD");
            Console.WriteLine($"  {kind}: {rises.Count} times, {heard} heard, rise {sorted[0]:+0.0;-0.0} to {sorted[^1]:+0.0;-0.0} dB (median {sorted[sorted.Count / 2]:+0.0;-0.0}){verdict}");
            if (verdict.Length > 0) ok = false;
        }

        return ok;
    }

    private static double Rms(float[] x, int rate, double from, double to)
    {
        int a = Math.Max(0, (int)(from * rate)), b = Math.Min(x.Length, (int)(to * rate));
        if (b <= a) return 0;
        double sq = 0;
        for (int i = a; i < b; i++) sq += x[i] * (double)x[i];
        return Math.Sqrt(sq / (b - a));
    }

    private static float[] HighPassed(float[] x, int rate, float hz)
    {
        var y = (float[])x.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            float rc = 1f / (2 * MathF.PI * hz), a = rc / (rc + 1f / rate), prevX = 0, prevY = 0;
            for (int i = 0; i < y.Length; i++)
            {
                float v = y[i];
                prevY = a * (prevY + v - prevX);
                prevX = v;
                y[i] = prevY;
            }
        }
        return y;
    }

    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-9));
}
