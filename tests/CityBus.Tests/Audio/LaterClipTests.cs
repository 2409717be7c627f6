/*
 * Checks clips whose samples are made on first reading, through AudioClip.CreateLater alone and
 * then in a driving scene. SamplesMade is the probe throughout: it shows whether a maker has run
 * without triggering it.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Hosting;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Buses;
using CityBus.Tests.Content;

namespace CityBus.Tests.Audio;

/// <summary>
/// Clips that make their samples when first read: the length is there at once, the samples are made once
/// whoever asks first, and a run where nothing is heard never makes the ones only mixing reads.
/// </summary>
public class LaterClipTests
{
    [Fact]
    public async Task A_later_clip_knows_its_length_at_once_and_makes_its_samples_once_for_every_reader()
    {
        int made = 0;
        // The promised length counts samples per channel, so 4410 in stereo needs 8820 floats and
        // lasts 0.1 s.
        var clip = AudioClip.CreateLater("ramp", 4410, () =>
        {
            Interlocked.Increment(ref made);
            // The pause keeps the maker busy long enough for the four readers to overlap, so a
            // second making would show in the count.
            Thread.Sleep(20);
            var data = new float[8820];
            for (int i = 0; i < data.Length; i++) data[i] = i / (float)data.Length;
            return data;
        }, channels: 2);
        Assert.Equal((4410, 0.1f, false), (clip.samples, clip.length, clip.SamplesMade));
        var lasts = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Data[^1])));
        Assert.All(lasts, last => Assert.Equal(8819 / 8820f, last));
        Assert.Equal(1, made);
        Assert.True(clip.SamplesMade);
    }

    [Fact]
    public void A_maker_that_makes_another_length_than_promised_is_refused_when_read()
    {
        var clip = AudioClip.CreateLater("short", 100, () => new float[99]);
        // Creating the clip does not run the maker, so the mismatch of 99 against 100 only
        // surfaces here.
        var e = Assert.Throws<InvalidOperationException>(() => clip.MakeSamples());
        Assert.Contains("short", e.Message);
    }

    [Fact]
    public void A_drive_nobody_hears_makes_only_the_engine_layers_and_mixing_makes_the_rest()
    {
        using var host = GamePlaySceneTests.Start(0, 0, out _);
        host.RunFrames(60);
        var clips = GameClips.For(host.Context);
        var overrun = BusOverrunClips.For(host.Context);
        Assert.All(new[] { clips.EngineIdle, clips.EngineLow, clips.EngineMedium, clips.EngineHigh, overrun.Low }, c => Assert.True(c.SamplesMade, c.name));
        var music = GameMusic.For(host.Context).Driving;
        // This must come before an output is added, because mixing is what makes the music's
        // samples.
        Assert.All(new[] { music, clips.Horn, clips.TrafficHum, clips.Crashes[0] }, c => Assert.False(c.SamplesMade, c.name));

        Mixer.For(host.Context).AddOutput(new NullAudioOutput());
        host.RunFrames(2);
        Assert.True(music.SamplesMade);
        // Having an output makes only what is actually mixed; the crash sound stays unmade.
        Assert.False(clips.Crashes[0].SamplesMade);
    }
}
