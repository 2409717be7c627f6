/*
 * Checks the game's sounds twice over: as raw samples, and as they come out of the mixer in a
 * headless host. Tests over the whole synthesized set receive clip names from ClipNames and turn
 * them back into clips with Find; both read one lazily built set, so the synthesis is paid for
 * once. The voice prompts are loaded separately and held to their own level range. The test scene
 * run is measured by LevelTap, an output that keeps only peaks and block counts.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Scenes;
using CityBus.Scenes.TestScenes;

namespace CityBus.Tests.Audio;

public class ClipSetTests
{
    // Made once for the whole class: every clip set synthesizes the same clips.
    private static readonly Lazy<IReadOnlyList<(AudioClip Clip, bool Loops)>> Set = new(() => new GameClips().All());

    /// <summary>
    /// Hands out names instead of clips, so a failing case is reported under its clip's name. Names
    /// must be unique: Find returns the first match, so a second clip sharing a name would go
    /// unchecked.
    /// </summary>
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var (clip, _) in Set.Value) data.Add(clip.name);
        return data;
    }

    private static (AudioClip Clip, bool Loops) Find(string name)
    {
        foreach (var entry in Set.Value)
            if (entry.Clip.name == name) return entry;
        // Reached when a clip is renamed without the literal names in these tests; the test then
        // fails with the missing name.
        throw new ArgumentException(name);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_below_clipping_and_of_a_sensible_length(string name)
    {
        var (clip, loops) = Find(name);
        Assert.Equal((1, 44100), (clip.channels, clip.frequency));
        var data = clip.Data;
        double rms = Signal.Rms(data);
        float peak = Signal.Peak(data);
        Assert.False(float.IsNaN(peak));
        Assert.InRange(peak, 0.3f, 0.85f);
        Assert.True(Signal.Decibels(rms) > -35, $"{name}: {Signal.Decibels(rms):0.0} dBFS RMS");
        // The city's loops run longest: heard for minutes, a short one would be caught repeating.
        if (loops) Assert.InRange(clip.length, 0.99f, 8.01f);
        else Assert.InRange(clip.length, 0.05f, 2.5f);
        // A one-shot simply stops after its last sample, so a value far from zero there would be
        // heard as a click. Loops are exempt because their last sample leads into the first.
        if (!loops) Assert.True(MathF.Abs(data[^1]) < 0.01f, $"{name} ends on {data[^1]}");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void A_loop_joins_its_end_to_its_start_as_smoothly_as_it_runs_inside(string name)
    {
        var (clip, loops) = Find(name);
        // One-shots share the name list but have no seam, so they pass here unexamined.
        if (!loops) return;
        var x = clip.Data;
        int n = x.Length;
        // Steps and bends inside the clip, against those across the seam.
        var steps = new float[n - 1];
        // A bend is the second difference: 0.1, 0.2, 0.3 gives 0, while 0.1, 0.2, 0.1 gives 0.2.
        // It catches a kink at the join even where the step is small.
        var bends = new float[n - 2];
        for (int i = 1; i < n; i++) steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        for (int i = 1; i < n - 1; i++) bends[i - 1] = MathF.Abs(x[i + 1] - 2 * x[i] + x[i - 1]);
        Array.Sort(steps);
        Array.Sort(bends);
        // The limit is the 99.9th percentile, not the maximum, so a few sharp transients inside
        // the clip cannot excuse a rough seam. For 44100 samples there are 44099 steps and the
        // limit is the one at index 44054, with 44 above it.
        float stepLimit = steps[(int)(steps.Length * 0.999)];
        float bendLimit = bends[(int)(bends.Length * 0.999)];
        float seamStep = MathF.Abs(x[0] - x[n - 1]);
        // Two bends straddle the seam, one centred on the last sample and one on the first; the
        // worse counts.
        float seamBend = MathF.Max(MathF.Abs(x[0] - 2 * x[n - 1] + x[n - 2]), MathF.Abs(x[1] - 2 * x[0] + x[n - 1]));
        Assert.True(seamStep <= stepLimit, $"{name}: seam step {seamStep}, 99.9 % inside are below {stepLimit}");
        Assert.True(seamBend <= bendLimit, $"{name}: seam bend {seamBend}, 99.9 % inside are below {bendLimit}");
        // The level just before the seam matches the level just after it (no swell or dip at the join).
        int w = 2205;
        // 2205 samples are 50 ms at 44100 Hz. The ratio is only tested when at least one side
        // exceeds 0.001 RMS, since near silence it would mean nothing.
        double before = Signal.Rms(x[(n - w)..]), after = Signal.Rms(x[..w]);
        if (Math.Max(before, after) > 1e-3) Assert.InRange(Signal.Decibels(after / before), -3, 3);
    }

    [Theory]
    [InlineData("Engine Idle")]
    [InlineData("Engine Low")]
    [InlineData("Engine Medium")]
    [InlineData("Engine High")]
    public void Engine_layers_pulse_at_the_firing_rate(string name)
    {
        var x = Find(name).Clip.Data.ToArray();
        // The period is in samples: at 54 Hz it is 816.67, so the lags compared are 817 and 408.
        double period = 44100 / EngineSounds.FiringHz;
        // Strongly alike one firing apart, far less so half a firing apart: a harmonic pulse train on 54 Hz.
        double onPeriod = Correlation(x, (int)Math.Round(period));
        double halfPeriod = Correlation(x, (int)Math.Round(period / 2));
        Assert.True(onPeriod > 0.5, $"{name}: {onPeriod:0.00} one firing apart");
        Assert.True(onPeriod > halfPeriod + 0.3, $"{name}: {onPeriod:0.00} vs {halfPeriod:0.00} half a firing apart");
    }

    [Theory]
    [InlineData(0.14f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, 1f)]
    public void The_full_engine_mix_heard_from_inside_the_bus_stays_below_the_limiter(float rpmFraction, float gas)
    {
        // Seven layers as the vehicle mixes them (three on-throttle, three off-throttle through a 3 kHz
        // low-pass, and idle) at volume 0.85, all at one pitch, heard from within their minimum distance.
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var mixer = Mixer.For(host.Context);
        var clips = new[] { Find("Engine Low").Clip, Find("Engine Medium").Clip, Find("Engine High").Clip };
        float r = rpmFraction, h = 0.5f, v = 0.85f;
        // Volumes of the low, medium and high layers, crossfaded around h and clamped so that none
        // goes negative. At r = 0.14 they are 0.238, 0 and 0; at r = 0.5 they are 0.531, 0.638 and
        // 0; at r = 1 they are 0.213, 0.425 and 0.85.
        float[] layer =
        {
            Math.Clamp(r < h ? r / h : 1f + (0.25f - 1f) * r, 0f, 1f) * v,
            Math.Clamp(r < h ? -0.5f + 1.5f * r / h : 1f + (0.5f - 1f) * r, 0f, 1f) * v,
            Math.Clamp(-1f + 2f * r, 0f, 1f) * v,
        };
        float pitch = 0.75f + r;   // 0.75..1.75 over 0..7000 rpm, with the default maximum of 7000
        void Add(AudioClip clip, float volume, bool lowPass)
        {
            var obj = new SceneObject(clip.name);
            if (lowPass) obj.AddComponent<LowPassFilter>().cutoffFrequency = 3000f;
            var s = obj.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.volume = volume;
            s.pitch = pitch;
            s.spatialBlend = 1f;
            s.minDistance = 5f;
            s.Play();
        }
        // The throttle splits a layer's volume between a plain and a low-passed source, and the
        // two shares add up to the whole. At gas 0.5 both play at half volume; at gas 0 the plain
        // one is silent.
        for (int i = 0; i < 3; i++)
        {
            Add(clips[i], layer[i] * gas, false);
            Add(clips[i], layer[i] * (1 - gas), true);
        }
        Add(Find("Engine Idle").Clip, 1f - r, false);
        float peak = Signal.Peak(Signal.Render(mixer, 2f));
        Assert.True(peak < 0.8f, $"peak {peak:0.000}");
        // The lower bound keeps a mix that plays nothing from passing as quiet enough.
        Assert.True(peak > 0.2f, $"peak {peak:0.000}");
    }

    /// <summary>
    /// Circular autocorrelation divided by the energy: 1 at lag 0 and near 1 when the clip repeats
    /// after lag samples. The index wraps round the end, which suits loops. A silent clip gives
    /// NaN, which fails both comparisons that use it.
    /// </summary>
    private static double Correlation(float[] x, int lag)
    {
        double sum = 0, energy = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * (double)x[(i + lag) % x.Length];
            energy += x[i] * (double)x[i];
        }
        return sum / energy;
    }

    [Fact]
    public void The_shipped_voice_prompts_are_all_there_at_a_matching_level()
    {
        using var host = new HeadlessHost();
        var prompts = VoicePromptClips.Load();
        Assert.Equal(7, prompts.Count);
        foreach (var clip in prompts)
        {
            Assert.NotNull(clip);
            Assert.InRange(Signal.Peak(clip!.Data), 0.5f, 0.95f);
            Assert.InRange(Signal.Decibels(Signal.Rms(clip.Data)), -26, -16);
        }
    }

    [Fact]
    public void The_audio_test_scene_plays_every_clip_within_50_seconds_without_clipping()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        TestSceneSetup.Register(host.Context);
        var tap = new LevelTap();
        // The tap is attached before the scene loads, so the first clip is measured too.
        Mixer.For(host.Context).AddOutput(tap);
        host.LoadScene(AudioTestScene.Name);
        var player = host.ActiveScene!.FindFirst<AudioTestPlayer>()!;
        Assert.True(host.RunUntil(() => player.finished, 50f));
        Assert.True(tap.Peak < 0.999f, $"peak {tap.Peak}");
        // The share is strict, so a run that delivers no blocks fails as well: 0 is not above 0.
        Assert.True(tap.LoudBlocks > 0.8 * tap.Blocks, $"{tap.LoudBlocks} of {tap.Blocks} blocks above -50 dBFS");
    }

    /// <summary>Counts how much of the run is heard: blocks above -50 dBFS (the gaps between clips are short).</summary>
    private sealed class LevelTap : IAudioOutput
    {
        public float Peak;
        public int Blocks, LoudBlocks;

        public void Write(ReadOnlySpan<float> stereoFrames)
        {
            Blocks++;
            float blockPeak = Signal.Peak(stereoFrames);
            Peak = MathF.Max(Peak, blockPeak);
            // 0.00316 is 10^(-50/20), the amplitude at -50 dBFS. The block's peak decides, so one
            // sample above it makes the whole block loud.
            if (blockPeak > 0.00316f) LoudBlocks++;
        }

        public void Dispose() { }
    }
}
