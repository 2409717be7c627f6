// Measures a recording of the "audio-test" scene: overall level and clipping, then per clip (from the
// scene's log lines "audio-test: START END once|loop NAME") its peak and RMS level, and for loops how the
// sound changes at the loop seam compared with the sound around it. A recorded drive's log lines
// "sound: SECONDS WHAT" are measured too: how far each one-off sound rises above the moment before it,
// and how much of the time the city's birds are heard under the engine.
//   dotnet run --project tools/AudioCheck -- a.wav run.log
// Exit code 1 when something fails: clipping, a clip quieter than -40 dBFS RMS, a seam that stands out,
// or a logged one-off sound that the recording does not let stand out.
// With --bench it times the mixer; with --clips it instead lists the synthesized clip set and what the mixer's filters do to test tones.
using System.Globalization;
using CityBus.Engine.Audio;

if (args.Length == 1 && args[0] == "--clips")
{
    Measurements.Print();
    return 0;
}
if (args.Length == 1 && args[0] == "--bench")
{
    Measurements.Bench();
    return 0;
}
if (args.Length >= 5 && args[0] == "--spectrogram")
{
    // --spectrogram FILE.wav FROM_S TO_S OUT.png [MAX_HZ]
    var wav = AudioClip.LoadWav(args[1]);
    var samples = new float[wav.samples];
    for (int i = 0; i < samples.Length; i++) samples[i] = wav.Data[i * wav.channels];
    float maxHz = args.Length > 5 ? float.Parse(args[5], CultureInfo.InvariantCulture) : 8000f;
    Spectrogram.Write(args[4], samples, wav.frequency, double.Parse(args[2], CultureInfo.InvariantCulture), double.Parse(args[3], CultureInfo.InvariantCulture), maxHz);
    return 0;
}
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: AudioCheck FILE.wav RUN.log | --clips | --bench | --spectrogram FILE.wav FROM TO OUT.png [MAX_HZ]");
    return 2;
}
var recording = Recording.Load(args[0]);
int rate = recording.Rate, channels = recording.Channels;
var mono = recording.Mono;
float peak = recording.Peak;
int clipped = recording.Clipped;
bool ok = clipped == 0;
Console.WriteLine($"{args[0]}: {recording.Seconds:0.000} s, {channels} ch, {rate} Hz, peak {Db(peak):0.0} dBFS, {clipped} clipped samples");

// The scene logs the frame its clip started in; the sound of that frame is rendered over the frame before.
const double FrameLag = 1.0 / 60;
Console.WriteLine($"{"clip",-28} {"start",7} {"len",5} {"peak",7} {"rms",7}  seam (step ratio)");
foreach (var line in File.ReadLines(args[1]))
{
    if (!line.StartsWith("audio-test: ", StringComparison.Ordinal)) continue;
    var parts = line["audio-test: ".Length..].Split(' ', 4);
    if (parts.Length < 4 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double start)) continue;
    double end = double.Parse(parts[1], CultureInfo.InvariantCulture);
    bool loop = parts[2] == "loop";
    string name = parts[3];
    int from = (int)((start - FrameLag) * rate), to = Math.Min(mono.Length, (int)((end - FrameLag) * rate));
    if (from < 0 || from >= to) continue;
    var seg = mono.AsSpan(from, to - from);
    float segPeak = 0;
    double sq = 0;
    foreach (var v in seg) { segPeak = MathF.Max(segPeak, MathF.Abs(v)); sq += v * (double)v; }
    double rms = Math.Sqrt(sq / seg.Length);
    string seam = "";
    if (loop && !name.EndsWith("(vehicle)", StringComparison.Ordinal))
    {
        // Every loop starts 0.4 s before its end at pitch 1, so the seam passes 0.4 s in (and 1.4 s for 1 s loops).
        var ratios = new List<double>();
        foreach (double at in new[] { 0.4, 1.4 })
        {
            int wrap = from + (int)(at * rate);
            if (wrap + rate / 20 >= to) continue;
            ratios.Add(SeamRatio(mono, wrap, rate));
        }
        double worst = ratios.Count > 0 ? ratios.Max() : 0;
        seam = $"{worst:0.00}" + (worst > 2.0 ? "  SEAM STANDS OUT" : "");
        if (worst > 2.0) ok = false;
    }
    string quiet = Db(rms) < -40 ? "  TOO QUIET" : "";
    if (quiet.Length > 0) ok = false;
    Console.WriteLine($"{name,-28} {start,7:0.00} {end - start,5:0.00} {Db(segPeak),7:0.0} {Db(rms),7:0.0}  {seam}{quiet}");
}
if (!DriveSounds.Report(mono, rate, File.ReadLines(args[1]))) ok = false;
if (File.ReadLines(args[1]).Any(l => l.StartsWith("sound: ", StringComparison.Ordinal)))
{
    using var host = new CityBus.Engine.Hosting.HeadlessHost();
    var clips = new CityBus.Game.Content.Audio.GameClips();
    if (!AmbienceFinder.Report(mono, rate, new[] { clips.TrafficHum, clips.Birds, clips.OpenWind })) ok = false;
}
Console.WriteLine(ok ? "audio check passed" : "audio check FAILED");
return ok ? 0 : 1;

static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-9));

// A seam shows as a jump: the largest second difference in the 20 ms around the seam (the frame timing is
// only known to within a frame) against the largest in the 20 ms windows just before and after.
static double SeamRatio(float[] x, int at, int rate)
{
    int half = rate / 100;
    double around = MaxSecondDiff(x, at - half, at + half);
    double before = MaxSecondDiff(x, at - 4 * half, at - 2 * half);
    double after = MaxSecondDiff(x, at + 2 * half, at + 4 * half);
    return around / Math.Max(1e-6, Math.Max(before, after));
}

static double MaxSecondDiff(float[] x, int from, int to)
{
    double max = 0;
    for (int i = Math.Max(1, from); i < Math.Min(x.Length - 1, to); i++)
        max = Math.Max(max, Math.Abs(x[i + 1] - 2 * x[i] + x[i - 1]));
    return max;
}
