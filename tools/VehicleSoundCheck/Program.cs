// Drives a bus headless and listens to it: by default the bus of the "vehicle-test" scene on a fixed keyboard
// script (tick-over, full throttle through the gears, coasting, braking to a stop, reversing with the brake
// held, the horn); with --level N [--bus B] the game's bus on a level under the autopilot. It records what the
// drive sounds like and prints, per half second, the engine state next to the loudness (plain and weighted
// as ears hear it) and the firing rate of the recording; then how the sound changes around each gear change.
//   dotnet run --project tools/VehicleSoundCheck -c Release -- OUT.wav [LOG.csv] [--level N] [--bus B] [--seconds S]
// Exit code 1 when the recording clips or the engine does not get louder and higher as it revs.
using System.Globalization;
using CityBus.Engine;
using CityBus.Engine.Hosting;
using CityBus.Game;
using CityBus.Game.Content;

var inv = CultureInfo.InvariantCulture;
var files = new List<string>();
int? level = null;
int busIndex = 0;
float maxSeconds = 120f;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--level": level = int.Parse(args[++i], inv); break;
        case "--bus": busIndex = int.Parse(args[++i], inv); break;
        case "--seconds": maxSeconds = float.Parse(args[++i], inv); break;
        default: files.Add(args[i]); break;
    }
}
if (files.Count < 1)
{
    Console.Error.WriteLine("usage: VehicleSoundCheck OUT.wav [LOG.csv] [--level N] [--bus B] [--seconds S]");
    return 2;
}
string wavPath = Path.GetFullPath(files[0]);

var rows = new List<Row>();
using (var host = new HeadlessHost(rethrowHookExceptions: false))
{
    var context = host.Context;
    GameSetup.Register(context);
    using var recorder = new WavFileOutput(wavPath);
    Mixer.For(context).AddOutput(recorder);
    if (level is int n)
    {
        Autopilot(host, n);
        goto Recorded;
    }
    host.LoadScene(VehicleTestScene.Name);
    var bus = host.ActiveScene!.FindFirst<VKD_CarControllerV3_1>()!;

    // (from second, key held until the next entry)
    var script = new (float At, KeyCode? Key, string What)[]
    {
        (0f, null, "tick-over"),
        (3f, KeyCode.W, "full throttle"),
        (21f, null, "coast"),
        (24f, KeyCode.S, "brake, then reverse"),
        (34f, null, "release"),
        (36f, KeyCode.K, "horn"),
        (37.5f, null, "end"),
        (39f, null, ""),
    };
    float t = 0f;
    for (int i = 0; i + 1 < script.Length; i++)
    {
        if (script[i].Key is KeyCode down) host.Input.SetKey(down, true);
        while (t < script[i + 1].At)
        {
            host.RunFrame();
            t += host.FrameTime;
            rows.Add(new Row(t, script[i].What, bus.speed, bus.engineRPM, bus.currentGear, bus.direction, bus.changingGear,
                bus._gasInput, bus.clutchInput, bus.RearLeftWheelCollider?.wheelRPMToSpeed ?? 0f, bus.engineSoundHigh?.pitch ?? 0f));
        }
        if (script[i].Key is KeyCode up) host.Input.SetKey(up, false);
    }
Recorded:;
}

if (files.Count > 1)
{
    using var log = new StreamWriter(files[1]);
    log.WriteLine("t,stage,speed,rpm,gear,direction,changing,gas,clutch,wheel,pitch");
    foreach (var r in rows)
        log.WriteLine(string.Join(',', r.T.ToString("0.000", inv), r.Stage, r.Speed.ToString("0.00", inv), r.Rpm.ToString("0", inv),
            r.Gear, r.Direction, r.Changing ? 1 : 0, r.Gas.ToString("0.00", inv), r.Clutch.ToString("0.00", inv), r.Wheel.ToString("0.0", inv),
            r.Pitch.ToString("0.000", inv)));
}

var recording = Recording.Load(wavPath);
int rate = recording.Rate;
var mono = recording.Mono;
float peak = recording.Peak;
int clipped = recording.Clipped;
Console.WriteLine($"{wavPath}: {recording.Seconds:0.0} s, peak {Db(peak):0.0} dBFS, {clipped} clipped samples");
var heard = Weighting.Apply(mono, rate);

Console.WriteLine($"{"t",5} {"stage",-20} {"km/h",6} {"rpm",5} {"gear",4} {"rms dB",7} {"dBA",6} {"f0 Hz",6}");
var table = new List<(double Rpm, double Rms, double F0)>();
for (double at = 0.5; at < rows[^1].T - 0.25; at += 0.5)
{
    var r = rows[IndexAt(at)];
    double rms = Rms(heard, at - 0.1, at + 0.1);
    double f0 = Fundamental(at - 0.1, at + 0.1);
    if ((r.Stage == "full throttle" || (r.Stage == "autopilot" && r.Gas > 0.5f)) && !r.Changing) table.Add((r.Rpm, rms, f0));
    string gear = r.Direction == -1 ? "R" : r.Direction == 0 ? "N" : (r.Gear + 1).ToString(inv);
    Console.WriteLine($"{at,5:0.0} {r.Stage,-20} {r.Speed,6:0.0} {r.Rpm,5:0} {gear,4} {Db(Rms(mono, at - 0.1, at + 0.1)),7:0.0} {Db(rms),6:0.0} {f0,6:0.0}");
}

// Gear changes under full throttle: loudness and pitch just before, in the middle of the change, and after.
Console.WriteLine("gear changes (dBA and f0 Hz: 0.15 s before | mid-change | 0.3 s after it ends):");
for (int i = 1; i < rows.Count; i++)
{
    if (!rows[i].Changing || rows[i - 1].Changing) continue;
    int end = i;
    while (end < rows.Count && rows[end].Changing) end++;
    double start = rows[i].T, stop = rows[Math.Min(end, rows.Count - 1)].T, mid = (start + stop) / 2;
    Console.WriteLine($"  {start,5:0.00} s {rows[i].Stage,-20} gear {rows[i - 1].Gear + 1}->{rows[Math.Min(end, rows.Count - 1)].Gear + 1} at {rows[i].Speed:0} km/h: " +
        $"{Db(Rms(heard, start - 0.25, start - 0.05)):0.0} | {Db(Rms(heard, mid - 0.1, mid + 0.1)):0.0} | {Db(Rms(heard, stop + 0.2, stop + 0.4)):0.0} dBA, " +
        $"{Fundamental(start - 0.25, start - 0.05):0} | {Fundamental(mid - 0.1, mid + 0.1):0} | {Fundamental(stop + 0.2, stop + 0.4):0} Hz");
}

// Louder and higher with rpm: correlation over the full-throttle stretch.
double rLoud = Correlation(table.Select(x => x.Rpm).ToArray(), table.Select(x => Db(x.Rms)).ToArray());
// (the loudness above is the weighted one)
double rPitch = Correlation(table.Select(x => x.Rpm).ToArray(), table.Select(x => x.F0).ToArray());
Console.WriteLine($"{(level == null ? "full throttle" : "throttle over half")}: loudness vs rpm r = {rLoud:0.00}, pitch vs rpm r = {rPitch:0.00}");
return clipped == 0 && rLoud > 0.5 && rPitch > 0.5 ? 0 : 1;

// The level's bus under the autopilot, from the first frame to the level's end (or the time bound).
void Autopilot(HeadlessHost host, int levelIndex)
{
    host.Context.Preferences.SetInt(ProgressKeys.Level, levelIndex);
    host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, busIndex);
    GamePlayDirector.AutopilotRequested = true;
    host.LoadScene(SceneNames.GamePlay);
    host.RunFrame();
    var manager = host.ActiveScene!.FindFirst<GameManagerScript>()!;
    var bus = manager.rb[busIndex].GetComponent<VKD_CarControllerV3_1>()!;
    float t = host.FrameTime;
    while (!manager.iscomplete && !manager.isfail && t < maxSeconds)
    {
        host.RunFrame();
        t += host.FrameTime;
        rows.Add(new Row(t, "autopilot", bus.speed, bus.engineRPM, bus.currentGear, bus.direction, bus.changingGear,
            bus._gasInput, bus.clutchInput, bus.RearLeftWheelCollider?.wheelRPMToSpeed ?? 0f, bus.engineSoundHigh?.pitch ?? 0f));
    }
    Console.WriteLine($"level {levelIndex} bus {busIndex}: {(manager.iscomplete ? "complete" : manager.isfail ? "failed" : "time bound")} after {t:0.0} s");
}

int IndexAt(double at)
{
    int i = rows.FindIndex(r => r.T >= at);
    return i < 0 ? rows.Count - 1 : i;
}

// The sound of a frame is rendered over that frame, so recording time and simulated time line up.
double Rms(float[] signal, double from, double to)
{
    int a = Math.Max(0, (int)(from * rate)), b = Math.Min(signal.Length, (int)(to * rate));
    if (b <= a) return 0;
    double sq = 0;
    for (int i = a; i < b; i++) sq += signal[i] * (double)signal[i];
    return Math.Sqrt(sq / (b - a));
}

// The firing rate: the shortest lag whose autocorrelation peak comes close to the strongest one between
// 25 and 200 Hz (the strongest alone often lands an octave low, on the uneven cylinders' pattern).
double Fundamental(double from, double to)
{
    int a = Math.Max(0, (int)(from * rate)), b = Math.Min(mono.Length, (int)(to * rate));
    int minLag = rate / 200, maxLag = rate / 25;
    if (b - a < maxLag * 2) return 0;
    var corr = new double[maxLag + 2];
    double best = 0;
    for (int lag = minLag; lag <= maxLag + 1; lag++)
    {
        double num = 0, e1 = 0, e2 = 0;
        for (int i = a; i + lag < b; i++)
        {
            num += mono[i] * (double)mono[i + lag];
            e1 += mono[i] * (double)mono[i];
            e2 += mono[i + lag] * (double)mono[i + lag];
        }
        corr[lag] = num / Math.Sqrt(e1 * e2 + 1e-20);
        best = Math.Max(best, corr[lag]);
    }
    for (int lag = minLag + 1; lag <= maxLag; lag++)
    {
        if (corr[lag] >= 0.85 * best && corr[lag] >= corr[lag - 1] && corr[lag] >= corr[lag + 1]) return rate / (double)lag;
    }
    return 0;
}

static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-9));

static double Correlation(double[] x, double[] y)
{
    if (x.Length < 3) return 0;
    double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
    for (int i = 0; i < x.Length; i++)
    {
        sxy += (x[i] - mx) * (y[i] - my);
        sxx += (x[i] - mx) * (x[i] - mx);
        syy += (y[i] - my) * (y[i] - my);
    }
    return sxy / Math.Sqrt(sxx * syy + 1e-20);
}

/// <summary>A rough A-weighting (one-pole sections at the standard corner frequencies), so loudness counts the way ears do.</summary>
internal static class Weighting
{
    public static float[] Apply(float[] x, int rate)
    {
        var y = (float[])x.Clone();
        foreach (float hz in new[] { 20.6f, 20.6f, 107.7f, 737.9f }) HighPass(y, hz, rate);
        LowPass(y, 12194f, rate);
        LowPass(y, 12194f, rate);
        // Gain of one at 1 kHz.
        var tone = new float[rate];
        for (int i = 0; i < tone.Length; i++) tone[i] = MathF.Sin(2 * MathF.PI * 1000f * i / rate);
        var heardTone = (float[])tone.Clone();
        foreach (float hz in new[] { 20.6f, 20.6f, 107.7f, 737.9f }) HighPass(heardTone, hz, rate);
        LowPass(heardTone, 12194f, rate);
        LowPass(heardTone, 12194f, rate);
        float gain = (float)(RmsOf(tone, rate / 2) / RmsOf(heardTone, rate / 2));
        for (int i = 0; i < y.Length; i++) y[i] *= gain;
        return y;
    }

    private static double RmsOf(float[] s, int from)
    {
        double sq = 0;
        for (int i = from; i < s.Length; i++) sq += s[i] * (double)s[i];
        return Math.Sqrt(sq / (s.Length - from));
    }

    private static void HighPass(float[] s, float hz, int rate)
    {
        float rc = 1f / (2 * MathF.PI * hz), dt = 1f / rate, a = rc / (rc + dt);
        float prevX = 0, prevY = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i];
            prevY = a * (prevY + x - prevX);
            prevX = x;
            s[i] = prevY;
        }
    }

    private static void LowPass(float[] s, float hz, int rate)
    {
        float rc = 1f / (2 * MathF.PI * hz), dt = 1f / rate, b = dt / (rc + dt);
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y += b * (s[i] - y);
            s[i] = y;
        }
    }
}

internal sealed record Row(float T, string Stage, float Speed, float Rpm, int Gear, int Direction, bool Changing, float Gas, float Clutch, float Wheel, float Pitch);
