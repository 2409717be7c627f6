/*
 * Checks the bus engine sound at three stages: the overrun clips made from an on-throttle clip,
 * the pitch range fitted to each engine, and the sources a built bus ends up with. The clip tests
 * are plain signal work on synthesised tones, which Rms and Share then measure for loudness and
 * for the power at one frequency. The pitch and bus tests open a HeadlessHost before they create
 * scene objects, and compare values that the controller and the voice rig expose.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Buses;
using CityBus.Game.Game.Sound;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Content;

public class BusSoundsTests
{
    /// <summary>
    /// A whole number of hertz over the default one second gives whole cycles, so the clip loops
    /// without a step of its own.
    /// </summary>
    private static AudioClip Tone(float hz, float seconds = 1f)
    {
        var data = new float[(int)(AudioClip.DefaultFrequency * seconds)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / AudioClip.DefaultFrequency);
        return AudioClip.Create("tone", data);
    }

    /// <summary>
    /// Squares are summed in double so that tens of thousands of small terms keep their precision.
    /// An empty span would give NaN (0 / 0).
    /// </summary>
    private static double Rms(ReadOnlySpan<float> data)
    {
        double sq = 0;
        foreach (var v in data) sq += v * (double)v;
        return Math.Sqrt(sq / data.Length);
    }

    [Fact]
    public void The_overrun_twin_is_6_dB_quieter_and_loses_its_bark()
    {
        // A low firing note with a bright bark over it.
        var data = new float[AudioClip.DefaultFrequency];
        // Both tones have the same amplitude and peak together at no more than 0.6, so nothing
        // exceeds full scale and the source starts with equal shares at 100 Hz and 5000 Hz.
        for (int i = 0; i < data.Length; i++)
            data[i] = 0.3f * MathF.Sin(2 * MathF.PI * 100f * i / AudioClip.DefaultFrequency) + 0.3f * MathF.Sin(2 * MathF.PI * 5000f * i / AudioClip.DefaultFrequency);
        var on = AudioClip.Create("on", data);
        var off = BusOverrunClips.Make(on, "off");
        Assert.Equal((on.samples, on.channels, on.frequency), (off.samples, off.channels, off.frequency));
        // The 6 dB are measured over the whole signal, bark included. Each tone contributes 0.3² /
        // 2 = 0.045, so the source's RMS is √0.09 = 0.3 and the twin's must be about 0.15.
        Assert.Equal(-6.0, 20 * Math.Log10(Rms(off.Data) / Rms(on.Data)), 1);
        // Share is a power, so a ratio under 0.01 means the bark's amplitude is below a tenth of
        // the firing note's.
        Assert.True(Share(off.Data, 5000f) < 0.01 * Share(off.Data, 100f), "the bark is still there");
    }

    // Power of one tone in a signal (a single-bin transform over whole cycles).
    private static double Share(ReadOnlySpan<float> x, float hz)
    {
        double re = 0, im = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double w = 2 * Math.PI * hz * i / AudioClip.DefaultFrequency;
            re += x[i] * Math.Cos(w);
            im += x[i] * Math.Sin(w);
        }
        // Not divided by the length, so the value only means something in a ratio between signals
        // of equal length.
        return re * re + im * im;
    }

    [Fact]
    public void The_overrun_twin_still_loops_without_a_seam()
    {
        // 50 Hz fits the 1 s loop exactly, so the twin's end must run on into its start.
        var off = BusOverrunClips.Make(Tone(50f), "off").Data;
        // In a loop the last sample is followed by the first, so this difference is one ordinary
        // sample step if the seam is clean.
        float step = MathF.Abs(off[0] - off[^1]);
        float typical = MathF.Abs(off[1] - off[0]);
        Assert.True(step < typical * 1.5f + 1e-4f, $"seam step {step}, typical {typical}");
    }

    [Theory]
    // Tick-over (0.8 of the minimum speed) and the rated speed land on the clips' range, whatever the engine.
    [InlineData(650f, 2600f, 1f, 520f, 0.75f)]
    [InlineData(650f, 2600f, 1f, 2600f, 1.7f)]
    [InlineData(650f, 2600f, 0.88f, 520f, 0.66f)]
    [InlineData(650f, 2600f, 0.88f, 2600f, 1.496f)]
    [InlineData(1000f, 7000f, 1f, 800f, 0.75f)]
    [InlineData(1000f, 7000f, 1f, 7000f, 1.7f)]
    public void A_buses_pitch_range_spreads_its_own_engine_speeds_over_the_clips(float minRpm, float maxRpm, float scale, float rpm, float pitch)
    {
        using var host = new HeadlessHost();
        var car = new SceneObject("Bus").AddComponent<VKD_CarControllerV3_1>();
        car.minEngineRPM = minRpm;
        car.maxEngineRPM = maxRpm;
        // The range is fitted after the engine's limits are set, and the scale multiplies both of
        // its ends: 0.75 × 0.88 = 0.66 and 1.7 × 0.88 = 1.496.
        BusSounds.Fit(car, scale);
        car.engineRPM = rpm;
        Assert.Equal(pitch, car.EnginePitch(0.02f), 3);
    }

    [Fact]
    public void Every_bus_speaks_through_its_diesel_voice_with_overrun_twins_and_keeps_its_horn()
    {
        using var host = new HeadlessHost();
        VehicleAssets.Register(host.Context);
        host.CreateScene("buses", _ =>
        {
            for (int i = 0; i < 3; i++) BusFactory.Build(i);
        });
        var overrun = BusOverrunClips.Current;
        // The pitch comparison at the end relies on these coming back in the order they were
        // built.
        var buses = host.ActiveScene!.FindAll<VKD_CarControllerV3_1>();
        Assert.Equal(3, buses.Length);
        host.RunFrame();
        foreach (var car in buses)
        {
            // The controller's own layer mix stays silent; the voice carries the engine.
            Assert.Equal(VKD_CarControllerV3_1.AudioType.Off, car.audioType);
            Assert.Null(car.engineSoundIdle!.clip);
            var voice = car.GetComponent<BusSoundRig>()!.voice!;
            var clipsHeard = voice.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<AudioSource>()?.clip).ToList();
            Assert.Contains(overrun.High, clipsHeard);
            Assert.Contains(overrun.Low, clipsHeard);
            Assert.Same(GameClips.Current.Horn, car.hornSound!.clip);
        }
        // The bigger buses sound deeper at the same engine speed.
        Assert.True(buses[0].maxEngineSoundPitch > buses[1].maxEngineSoundPitch && buses[1].maxEngineSoundPitch > buses[2].maxEngineSoundPitch);
    }
}
