/*
 * Covers playback over time: pitch, level, looping, one-shots, stopping, copies, clip formats and
 * memory use per frame. Most tests build a host and mixer with Signal.Setup, start a source,
 * render a known stretch and measure the samples or read the source's state. Others let the
 * headless host advance the mixer by running frames. Sample positions in the asserts follow from
 * 44100 frames a second, and they stay clear of starts and ends where a fade may shape the level.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Audio;

public class PlaybackTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Pitch_scales_the_frequency(float pitch)
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Sine(440, 1f));
        source.pitch = pitch;
        source.Play();
        var left = Signal.Left(Signal.Render(mixer, 0.5f));
        // At pitch 0.5 the 440 Hz tone must measure 220 Hz, at pitch 2 it must measure 880 Hz,
        // each within 1 %.
        Assert.InRange(Signal.Frequency(left), 440 * pitch * 0.99, 440 * pitch * 1.01);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void Volume_scales_the_level(float volume)
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Sine(440, 1f, 0.5f));
        source.volume = volume;
        source.Play();
        var left = Signal.Left(Signal.Render(mixer, 0.5f));
        // A sine's RMS is its amplitude divided by the square root of 2, so 0.5 gives about 0.354
        // at full volume and 0.177 at half.
        double expected = 0.5 / Math.Sqrt(2) * volume;
        // The first 1000 samples (about 23 ms) are left out so the start does not lower the
        // average. The 1e-6 gives volume 0 a range around zero instead of a single exact value.
        Assert.InRange(Signal.Rms(left.AsSpan(1000)), expected * 0.98 - 1e-6, expected * 1.02 + 1e-6);
    }

    [Fact]
    public void A_looping_source_wraps_without_a_click_and_keeps_playing()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        // 441 samples hold exactly one cycle of 100 Hz: a seamless loop, played 100 times over at pitch 1.3.
        var source = Signal.Source(Signal.Sine(100, 0.01f, 0.8f));
        source.pitch = 1.3f;
        source.Play();
        var left = Signal.Left(Signal.Render(mixer, 1f));
        // The steepest step between neighbouring samples of a sine is 2π × frequency / rate ×
        // amplitude. At 100 Hz × 1.3 and 0.8 that is about 0.0148; a click at the loop point would
        // show as a larger step.
        float steepest = 2 * MathF.PI * 130 / Signal.Rate * 0.8f;
        float worst = 0;
        for (int i = 100; i < left.Length; i++) worst = MathF.Max(worst, MathF.Abs(left[i] - left[i - 1]));
        Assert.True(worst <= steepest * 1.05f, $"largest step {worst}, a clean sine has {steepest}");
        Assert.True(source.isPlaying);
        // The last 4100 samples are measured, after well over a hundred wraps, so a level that
        // drifts from loop to loop would show here.
        Assert.InRange(Signal.Rms(left.AsSpan(40000)), 0.8 / Math.Sqrt(2) * 0.98, 0.8 / Math.Sqrt(2) * 1.02);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_stops_playing()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Flat(0.5f, 0.1f), loop: false);
        source.Play();
        Assert.True(source.isPlaying);
        var left = Signal.Left(Signal.Render(mixer, 0.2f));
        Assert.False(source.isPlaying);
        Assert.Equal(0.5f, left[2000], 3);
        // The clip is 0.1 s long, samples 0 to 4409, so silence has to begin exactly at sample
        // 4410.
        Assert.Equal(0f, Signal.Peak(left.AsSpan(4410)));
    }

    [Fact]
    public void Two_one_shots_overlap_and_add_up()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Flat(0.1f, 1f));
        var shot = Signal.Flat(0.2f, 0.3f);
        // Play is not called, so the source's own clip at 0.1 must not be in any of the sums
        // below.
        source.PlayOneShot(shot);
        var first = Signal.Left(Signal.Render(mixer, 0.1f));
        source.PlayOneShot(shot, 0.5f);
        var both = Signal.Left(Signal.Render(mixer, 0.1f));
        // The first shot runs from 0 to 0.3 s and the second from 0.1 to 0.4 s, while this buffer
        // covers 0.2 to 0.45 s. In it the first ends at sample 4410 and the second at 8820, which
        // is why silence is checked from 9000.
        var rest = Signal.Left(Signal.Render(mixer, 0.25f));

        Assert.Equal(0.2f, first[2000], 3);
        Assert.Equal(0.3f, both[2000], 3);          // 0.2 + 0.5 × 0.2
        Assert.Equal(0.1f, rest[4410 + 2000], 3);   // the first has ended, the second goes on
        Assert.Equal(0f, Signal.Peak(rest.AsSpan(9000)));
        Assert.False(source.isPlaying);             // one-shots are not the source's clip
    }

    [Fact]
    public void Stop_silences_the_clip_and_the_one_shots_within_a_few_milliseconds()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Sine(440, 1f));
        source.Play();
        source.PlayOneShot(Signal.Flat(0.3f, 1f));
        Signal.Render(mixer, 0.1f);
        source.Stop();
        // The source reports stopped at once, although its voices still need the next render to
        // fade out; that is why the voice count is checked only after it.
        Assert.False(source.isPlaying);
        var after = Signal.Left(Signal.Render(mixer, 0.1f));
        // 256 samples are about 5.8 ms, the longest the fade may last.
        Assert.Equal(0f, Signal.Peak(after.AsSpan(256)));
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Play_restarts_and_a_time_set_while_stopped_is_where_it_starts()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Sine(100, 2f), loop: false);
        source.Play();
        Signal.Render(mixer, 0.5f);
        Assert.Equal(0.5f, source.time, 3);
        source.Play();
        // Read before any render: Play on a source that is already playing rewinds it straight
        // away.
        Assert.Equal(0f, source.time, 3);
        source.Stop();
        // The position is set after Stop and must survive Play, unlike the restart above: 1.5 +
        // 0.25 = 1.75 s, still inside the 2 s clip.
        source.time = 1.5f;
        source.Play();
        Signal.Render(mixer, 0.25f);
        Assert.Equal(1.75f, source.time, 3);
    }

    [Fact]
    public void Deactivating_stops_and_reactivating_replays_with_play_on_start()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Flat(0.25f, 1f));
        source.playOnStart = true;
        source.Play();
        Signal.Render(mixer, 0.3f);
        source.SceneObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, Signal.Peak(Signal.Render(mixer, 0.05f)));
        source.Play();  // not live: ignored
        Assert.False(source.isPlaying);
        source.SceneObject.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time, 3);
        // With the flag off, switching the component off and on stops the source and nothing
        // starts it again, which separates the replay above from a plain resume.
        source.playOnStart = false;
        source.Enabled = false;
        source.Enabled = true;
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Destroying_the_object_removes_its_source_from_the_mixer()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Flat(0.25f, 1f));
        source.Play();
        EngineObject.Destroy(source.SceneObject);
        // A frame runs before the checks, so the test does not ask for the source to be gone as
        // soon as Destroy returns.
        host.RunFrame();
        Assert.Equal(0, mixer.SourceCount);
        Assert.Equal(0f, Signal.Peak(Signal.Render(mixer, 0.05f)));
    }

    [Fact]
    public void A_source_built_with_its_scene_plays_on_start_and_the_headless_host_advances_it()
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        AudioSource? source = null;
        host.CreateScene("t", _ =>
        {
            // The clip is assigned after the component is added, so play on start can only work if
            // it happens later than AddComponent, once the scene has been built.
            source = new SceneObject("Horn").AddComponent<AudioSource>();
            source.clip = Signal.Flat(0.1f, 1f);
        });
        Assert.True(source!.isPlaying);
        host.RunSeconds(0.5f);
        Assert.InRange(source.time, 0.49f, 0.51f);
        // 0.5 + 0.6 = 1.1 s is longer than the 1 s clip, so it must have ended without any direct
        // call to the mixer.
        host.RunSeconds(0.6f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Unheard_sounds_start_move_and_end_as_mixed_ones_do()
    {
        // Nothing listening (a headless run) skips the mixing; the sounds must still keep the same times and
        // end at the same moments, with a moving source's doppler shift and a stop's fade-out.
        List<string> Run(bool heard)
        {
            var (host, mixer) = Signal.Setup();
            using var _ = host;
            if (heard) mixer.AddOutput(new NullAudioOutput());
            new SceneObject("Ears").AddComponent<AudioListener>();
            // Moving 0.6 m a frame from x = -20, the source passes the listener at about the 34th
            // step, so the doppler shift changes from raising the pitch to lowering it.
            var passing = Signal.Source(Signal.Sine(220, 0.9f), loop: false, position: new Vector3(-20, 0, 5));
            passing.spatialBlend = 1;
            passing.pitch = 1.3f;
            passing.Play();
            var looped = Signal.Source(Signal.Sine(100, 0.25f));
            looped.Play();
            looped.PlayOneShot(Signal.Flat(0.2f, 0.4f));
            var seen = new List<string>();
            for (int frame = 0; frame < 90; frame++)
            {
                passing.Transform.Position += new Vector3(0.6f, 0, 0);
                // The stop hits both the loop and its one-shot. Ten frames later the loop starts
                // again, so the log covers a fade, a silent stretch and a restart.
                if (frame == 40) looped.Stop();
                if (frame == 50) looped.Play();
                host.RunFrame();
                // The voice count is logged too, because a voice that is fading out is no longer
                // visible in isPlaying.
                seen.Add($"{passing.isPlaying} {passing.time:0.0000} {looped.isPlaying} {looped.time:0.0000} {mixer.ActiveVoiceCount}");
            }
            return seen;
        }
        // The lists are compared line by line, so the first frame where the two runs part is the
        // one that fails.
        Assert.Equal(Run(heard: true), Run(heard: false));
    }

    [Fact]
    public void Mixing_is_deterministic_and_allocates_nothing_per_block()
    {
        // Each run has its own host and mixer, so no state carries over, and it returns the last
        // block rendered. The two blocks must match bit for bit, without a tolerance.
        float[] Run()
        {
            var (host, mixer) = Signal.Setup();
            using var _ = host;
            var a = Signal.Source(Signal.Sine(220, 0.5f), position: new Vector3(3, 0, 4));
            a.spatialBlend = 1;
            a.AddComponent<LowPassFilter>().cutoffFrequency = 1000;
            a.Play();
            var b = Signal.Source(Signal.Sine(330, 0.3f), loop: false);
            b.AddComponent<HighPassFilter>();
            b.Play();
            b.PlayOneShot(Signal.Flat(0.1f, 0.2f));
            new SceneObject("Ears").AddComponent<AudioListener>();
            // One buffer is reused with Mixer.Render, because Signal.Render creates a new array on
            // each call and would spoil the count. It holds 2205 stereo frames, 50 ms.
            var buffer = new float[4410];
            mixer.Render(buffer);
            AllocationProbe.AssertSteadyStateAllocatesNothing(20, _ =>
            {
                // The counter is read on this thread right before and after the work, so the
                // difference is what the move and the render allocated on it.
                long before = GC.GetAllocatedBytesForCurrentThread();
                a.Transform.Position += new Vector3(0.1f, 0, 0);
                mixer.Render(buffer);
                return GC.GetAllocatedBytesForCurrentThread() - before;
            });
            return buffer;
        }
        Assert.Equal(Run(), Run());
    }
}

public class SourceCopyTests
{
    [Fact]
    public void A_copy_of_a_playing_source_starts_on_its_own_and_leaves_the_original_alone()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var original = Signal.Source(Signal.Flat(0.1f, 1f));
        original.Play();
        Signal.Render(mixer, 0.5f);

        var template = SceneObject.CreateTemplate("Template");
        // The template's own source must not count as live: the mixer is expected to hold three
        // sources below, the original and the two copies.
        var onTemplate = template.AddComponent<AudioSource>();
        onTemplate.clip = Signal.Flat(0.2f, 1f);
        onTemplate.playOnStart = false;

        var copy = EngineObject.Copy(original, Vector3.Zero, Quaternion.Identity);
        var fromTemplate = EngineObject.Copy(template, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        Assert.True(copy.isPlaying);                 // play on start, from the beginning
        Assert.Equal(0f, copy.time, 3);
        Assert.False(fromTemplate.isPlaying);
        Assert.InRange(original.time, 0.49f, 0.51f);
        Assert.Equal(3, mixer.SourceCount);

        copy.Stop();
        Assert.True(original.isPlaying);
        // Index 2000 is the left sample of frame 1000, about 23 ms on, when the stopped copy has
        // faded. Only the original's 0.1 is left; with the copy still sounding it would be 0.2.
        Assert.Equal(0.1f, Signal.Render(mixer, 0.1f)[2000], 3);
    }
}

public class ClipFormatTests
{
    [Theory]
    [InlineData(22050)]
    [InlineData(48000)]
    public void A_clip_at_another_rate_plays_at_its_own_speed_and_pitch(int rate)
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        // As many samples as the rate makes the clip one second long in both cases.
        var data = new float[rate];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        var source = Signal.Source(AudioClip.Create("tone", data, 1, rate), loop: false);
        source.Play();
        var left = Signal.Left(Signal.Render(mixer, 0.5f));
        // Played sample for sample at 44100, the tone would come out at 880 Hz for the 22050 clip
        // and about 404 Hz for the 48000 one, both outside this range.
        Assert.InRange(Signal.Frequency(left), 436, 444);
        Assert.Equal(0.5f, source.time, 2);
        Signal.Render(mixer, 0.6f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        // Two values per frame, left then right, make 4410 frames or 0.1 s, longer than the 0.05 s
        // rendered.
        var data = new float[2 * 4410];
        for (int i = 0; i < data.Length; i += 2)
        {
            data[i] = 0.2f;
            data[i + 1] = -0.1f;
        }
        var source = Signal.Source(AudioClip.Create("stereo", data, 2));
        source.Play();
        var stereo = Signal.Render(mixer, 0.05f);
        // Even positions in the rendered buffer are left and odd ones right, so these two are the
        // same frame, number 1000.
        Assert.Equal(0.2f, stereo[2000], 3);
        Assert.Equal(-0.1f, stereo[2001], 3);
    }
}

/// <summary>
/// Measures whole host frames, where the mixer runs along with the rest of the engine, instead of
/// single calls to Render.
/// </summary>
public class HeadlessAudioFrameTests
{
    [Fact]
    public void A_headless_frame_with_sounding_sources_and_a_recording_allocates_nothing()
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        // Without an output the mixing is skipped, and the frames would then say nothing about
        // what mixing allocates.
        Mixer.For(host.Context).AddOutput(new NullAudioOutput());
        AudioSource? engine = null;
        host.CreateScene("t", _ =>
        {
            new SceneObject("Ears").AddComponent<AudioListener>();
            var obj = new SceneObject("Engine");
            obj.AddComponent<LowPassFilter>().cutoffFrequency = 3000;
            engine = obj.AddComponent<AudioSource>();
            engine.clip = Signal.Sine(80, 1f);
            engine.loop = true;
            engine.spatialBlend = 1;
        });
        // Made ahead of the measured frames, since creating a clip allocates its sample array.
        var tick = Signal.Flat(0.1f, 0.05f);
        // Ten frames run first so that work done only once, such as growing buffers, falls outside
        // the measurement.
        host.RunFrames(10);
        for (int i = 0; i < 30; i++)
        {
            // Pitch climbs from 0.75 to about 1.72 and volume from 0.5 to about 0.98, so each
            // frame has new settings to apply, not just a steady tone.
            engine!.pitch = 0.75f + i / 30f;
            engine.volume = 0.5f + i / 60f;
            engine.Transform.Position += new Vector3(0, 0, 0.2f);
            if (i % 10 == 0) engine.PlayOneShot(tick);
            host.RunFrame();
            // Checked after each frame, including 0, 10 and 20 where a one-shot starts, so one
            // allocating frame cannot hide in an average.
            Assert.Equal(0, host.LastFrameAllocatedBytes);
        }
    }
}
