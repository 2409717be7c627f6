// Drives a bus headless and listens to it: by default the bus of the "vehicle-test" scene on a fixed keyboard
// script (tick-over, full throttle through the gears, coasting, braking to a stop, backing up on a fresh
// press of the brake, the horn); with --level N [--bus B] the game's bus on a level under the autopilot. It records what the
// drive sounds like and prints, per half second, the engine state next to the loudness (plain and weighted
// as ears hear it) and the firing rate of the recording; then how the sound changes around each gear change.
//   dotnet run --project tools/VehicleSoundCheck -c Release -- OUT.wav [LOG.csv] [--level N] [--bus B] [--seconds S]
// It also fits the loudness to engine speed and throttle together, lists the one-off sounds (air releases,
// doors, indicator ticks, knocks) with how far each stands above the sound before it, measures the reversing
// beeper's level and note, and on a level drives it a second time with the city silent, to tell how far the
// ambience lies under the engine.
// Exit code 1 when the recording clips, the engine does not get louder and higher as it revs or louder with
// the throttle, or the beeper's level or note wanders.
using System.Globalization;
using CityBus.Engine.Audio;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Game.Sound;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes;
using CityBus.Scenes.VehicleTest;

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
var events = new List<(float T, string What)>();
Record(wavPath, silentCity: false);
string? quietPath = null;
if (level != null)
{
    // The same drive again with the city silent: the difference is the ambience.
    var kept = rows.ToList();
    quietPath = Path.ChangeExtension(wavPath, ".no-city.wav");
    rows.Clear();
    Record(quietPath, silentCity: true);
    rows.Clear();
    rows.AddRange(kept);
}

void Record(string path, bool silentCity)
{
    using var host = new HeadlessHost(rethrowHookExceptions: false);
    var context = host.Context;
    GameSetup.Register(context);
    TestSceneSetup.Register(context);
    if (!silentCity) SoundEvents.For(context).Heard = (what, at) => events.Add((at, what));
    using var recorder = new WavFileOutput(path);
    Mixer.For(context).AddOutput(recorder);
    if (level is int n)
    {
        Autopilot(host, n, silentCity);
        return;
    }
    host.LoadScene(VehicleTestScene.Name);
    var bus = host.ActiveScene!.FindFirst<VKD_CarControllerV3_1>()!;

    // (from second, key held until the next entry)
    var script = new (float At, KeyCode? Key, string What)[]
    {
        (0f, null, "tick-over"),
        (3f, KeyCode.W, "full throttle"),
        (21f, null, "coast"),
        (24f, KeyCode.S, "brake to a stop"),
        (29.5f, null, "let up"),
        // A fresh press at rest backs the bus up.
        (30f, KeyCode.S, "reverse"),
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
                bus._gasInput, bus.clutchInput, bus.RearLeftWheelCollider?.wheelRPMToSpeed ?? 0f, bus.engineSoundIdle?.pitch ?? 0f));
        }
        if (script[i].Key is KeyCode up) host.Input.SetKey(up, false);
    }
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

double lastBeep = -10;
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
    // Under the autopilot: pulling in gear, away from the one-off sounds (a bus held at a stop creeps on the
    // controller's idle throttle, which is no pull).
    bool pulling = r.Stage == "autopilot" && r.Gas > 0.5f && r.Speed > 3f && !events.Any(e => Math.Abs(e.T - at) < 1.6);
    if ((r.Stage == "full throttle" || pulling) && !r.Changing) table.Add((r.Rpm, rms, f0));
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

// Loudness against engine speed and throttle together, over every stretch with the engine pulling or
// coasting in gear (no gear change, no one-off sound near, the bus moving).
var fit = new List<(double Rpm, double Gas, double Db)>();
for (double at = 0.5; at < rows[^1].T - 0.25; at += 0.25)
{
    var r = rows[IndexAt(at)];
    if (r.Changing || r.Speed < 3f || r.Direction != 1 || events.Any(e => Math.Abs(e.T - at) < 1.6)) continue;
    fit.Add((r.Rpm, r.Gas, Db(Rms(heard, at - 0.1, at + 0.1))));
}
var (perKrpm, perThrottle, rFit) = Fit(fit);
Console.WriteLine($"loudness model over {fit.Count} moments: {perKrpm:+0.0;-0.0} dBA per 1000 rpm, {perThrottle:+0.0;-0.0} dBA from shut to full throttle, r = {rFit:0.00}");
Console.WriteLine("loudness vs engine speed (dBA, moving, in gear):");
Console.WriteLine($"  {"rpm",9} {"throttle < 0.3",15} {"throttle > 0.5",15}");
for (int from = 400; from < 3000; from += 200)
{
    var low = fit.Where(x => x.Rpm >= from && x.Rpm < from + 200 && x.Gas < 0.3).Select(x => x.Db).ToList();
    var high = fit.Where(x => x.Rpm >= from && x.Rpm < from + 200 && x.Gas > 0.5).Select(x => x.Db).ToList();
    if (low.Count + high.Count == 0) continue;
    Console.WriteLine($"  {from,4}-{from + 200,4} {Cell(low),15} {Cell(high),15}");
}
bool loudnessOk = perKrpm > 0 && perThrottle > 0 && rFit > 0.5;

// One-off sounds: how far the 0.3 s after each stands above the 0.3 s before it; the indicator's click is
// short and bright, so it is measured over 60 ms above 1.5 kHz.
var bright = Weighting.HighPassed(mono, rate, 1500f);
(double Before, double After) Around(float at, string what) => what == "indicator-tick"
    ? (Db(Rms(bright, at - 0.12, at - 0.06)), Db(Rms(bright, at - 0.01, at + 0.05)))
    : (Db(Rms(heard, at - 0.35, at - 0.05)), Db(Rms(heard, at, at + 0.3)));
if (events.Count > 0)
{
    Console.WriteLine("one-off sounds (dBA, the tick dB above 1.5 kHz: before | after, rise):");
    foreach (var (at, what) in events)
    {
        var (before, after) = Around(at, what);
        Console.WriteLine($"  {at,7:0.00} s {what,-18} {before,6:0.0} | {after,6:0.0}  {after - before,5:+0.0;-0.0} dB");
    }
    foreach (var kind in events.Select(e => e.What).Distinct())
    {
        var rises = events.Where(e => e.What == kind).Select(e => Around(e.T, e.What)).Select(x => x.After - x.Before).ToList();
        Console.WriteLine($"  {kind}: {rises.Count} times, rise {rises.Min():+0.0;-0.0} to {rises.Max():+0.0;-0.0} dB (median {rises.OrderBy(x => x).ElementAt(rises.Count / 2):+0.0;-0.0})");
    }
}

// The reversing beeper: level and note of each beep while the bus backs up.
bool beeperOk = true;
var beeps = new List<(double At, double Db, double Hz)>();
for (int i = 1; i < rows.Count; i++)
{
    if (rows[i].Direction != -1 || rows[i].Speed < 1f || rows[i].Stage == "horn") continue;
    double at = rows[i].T;
    if (beeps.Count > 0 && at < lastBeep + 0.6) continue;
    if (rows[^1].T < at + 1.2 || rows[IndexAt(at + 1.2)].Stage == "horn") continue;
    // The beeper's loop is on for 0.45 s of each second: its note over the middle of each beep.
    double hz = Tone(at, at + 1.0, 900, 1300);
    double best = -200, bestAt = at;
    for (double t = at; t < at + 1.0; t += 0.02)
    {
        double db = ToneDb(t, t + 0.2, hz);
        if (db > best) { best = db; bestAt = t + 0.1; }
    }
    lastBeep = bestAt;
    beeps.Add((bestAt, best, hz));
}
if (beeps.Count >= 2)
{
    Console.WriteLine("reversing beeps (s, dB of the tone, Hz): " + string.Join("  ", beeps.Select(b => $"{b.At:0.0} {b.Db:0.0} {b.Hz:0}")));
    double spread = beeps.Max(b => b.Db) - beeps.Min(b => b.Db), hzSpread = beeps.Max(b => b.Hz) - beeps.Min(b => b.Hz);
    Console.WriteLine($"reversing beeper: {beeps.Count} beeps at {beeps.Average(b => b.Db):0.0} dB (the tone alone; spread {spread:0.0} dB), {beeps.Average(b => b.Hz):0} Hz (spread {hzSpread:0} Hz)");
    beeperOk = spread < 3 && hzSpread < 30;
}

if (quietPath != null)
{
    var quiet = Recording.Load(quietPath);
    var quietHeard = Weighting.Apply(quiet.Mono, rate);
    foreach (var (label, pick) in new (string, Func<Row, bool>)[] { ("at rest", r => r.Speed < 0.5f), ("driving", r => r.Speed > 10f) })
    {
        double all = 0, engine = 0;
        int n = 0;
        for (double at = 0.5; at < rows[^1].T - 0.25; at += 0.25)
        {
            if (!pick(rows[IndexAt(at)]) || events.Any(e => Math.Abs(e.T - at) < 1.6)) continue;
            all += Math.Pow(Rms(heard, at - 0.1, at + 0.1), 2);
            engine += Math.Pow(RmsOf(quietHeard, at - 0.1, at + 0.1), 2);
            n++;
        }
        if (n == 0) continue;
        double city = Math.Max(all - engine, 1e-12);
        Console.WriteLine($"ambience {label}: {10 * Math.Log10(city / n):0.0} dBA under the bus's {10 * Math.Log10(engine / n):0.0} dBA ({10 * Math.Log10(city / engine):0.0} dB)");
    }
}
return clipped == 0 && rLoud > 0.5 && rPitch > 0.5 && loudnessOk && beeperOk ? 0 : 1;

// The level's bus under the autopilot, from the first frame to the level's end (or the time bound).
void Autopilot(HeadlessHost host, int levelIndex, bool silentCity)
{
    host.Context.Preferences.SetInt(ProgressKeys.Level, levelIndex);
    host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, busIndex);
    GamePlayDirector.AutopilotRequested = true;
    host.LoadScene(SceneNames.GamePlay);
    host.RunFrame();
    if (silentCity && host.ActiveScene!.FindFirst<CityAmbience>() is { } city) city.muted = true;
    var manager = host.ActiveScene!.FindFirst<GameManagerScript>()!;
    var bus = manager.rb[busIndex].GetComponent<VKD_CarControllerV3_1>()!;
    float t = host.FrameTime;
    while (!manager.iscomplete && !manager.isfail && t < maxSeconds)
    {
        host.RunFrame();
        t += host.FrameTime;
        rows.Add(new Row(t, "autopilot", bus.speed, bus.engineRPM, bus.currentGear, bus.direction, bus.changingGear,
            bus._gasInput, bus.clutchInput, bus.RearLeftWheelCollider?.wheelRPMToSpeed ?? 0f, bus.engineSoundIdle?.pitch ?? 0f));
    }
    if (silentCity) return;
    Console.WriteLine($"level {levelIndex} bus {busIndex}: {(manager.iscomplete ? "complete" : manager.isfail ? "failed" : "time bound")} after {t:0.0} s");
}

string Cell(List<double> dbs) => dbs.Count == 0 ? "" : $"{dbs.Average():0.0} ({dbs.Count})";

// The strongest frequency between two bounds (Hz), from a plain DFT at 5 Hz steps.
double Tone(double from, double to, double low, double high)
{
    int a = Math.Max(0, (int)(from * rate)), b = Math.Min(mono.Length, (int)(to * rate));
    double bestHz = 0, best = 0;
    for (double hz = low; hz <= high; hz += 5)
    {
        double re = 0, im = 0, w = 2 * Math.PI * hz / rate;
        for (int i = a; i < b; i++) { re += mono[i] * Math.Cos(w * i); im += mono[i] * Math.Sin(w * i); }
        double m = re * re + im * im;
        if (m > best) { best = m; bestHz = hz; }
    }
    return bestHz;
}

// Level of one tone (a sine of amplitude 1 reads 0 dB less 3), over a stretch.
double ToneDb(double from, double to, double hz)
{
    int a = Math.Max(0, (int)(from * rate)), b = Math.Min(mono.Length, (int)(to * rate));
    double re = 0, im = 0, w = 2 * Math.PI * hz / rate;
    for (int i = a; i < b; i++) { re += mono[i] * Math.Cos(w * i); im += mono[i] * Math.Sin(w * i); }
    return Db(Math.Sqrt(re * re + im * im) * Math.Sqrt(2) / Math.Max(1, b - a));
}

double RmsOf(float[] signal, double from, double to)
{
    int a = Math.Max(0, (int)(from * rate)), b = Math.Min(signal.Length, (int)(to * rate));
    if (b <= a) return 0;
    double sq = 0;
    for (int i = a; i < b; i++) sq += signal[i] * (double)signal[i];
    return Math.Sqrt(sq / (b - a));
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

// Least squares of dB = a + b·rpm + c·gas: b per 1000 rpm, c for the full throttle range, and the fit's r.
static (double PerKrpm, double PerThrottle, double R) Fit(List<(double Rpm, double Gas, double Db)> points)
{
    if (points.Count < 4) return (0, 0, 0);
    double mr = points.Average(p => p.Rpm), mg = points.Average(p => p.Gas), md = points.Average(p => p.Db);
    double srr = 0, sgg = 0, srg = 0, srd = 0, sgd = 0, sdd = 0;
    foreach (var (r, g, d) in points)
    {
        double x = r - mr, y = g - mg, z = d - md;
        srr += x * x; sgg += y * y; srg += x * y; srd += x * z; sgd += y * z; sdd += z * z;
    }
    double det = srr * sgg - srg * srg;
    if (Math.Abs(det) < 1e-12) return (0, 0, 0);
    double b = (srd * sgg - sgd * srg) / det, c = (sgd * srr - srd * srg) / det;
    double explained = b * srd + c * sgd;
    return (b * 1000, c, Math.Sqrt(Math.Max(0, explained / Math.Max(sdd, 1e-12))));
}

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

    /// <summary>A copy through two one-pole high-passes at <paramref name="hz"/>.</summary>
    public static float[] HighPassed(float[] x, int rate, float hz)
    {
        var y = (float[])x.Clone();
        HighPass(y, hz, rate);
        HighPass(y, hz, rate);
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
