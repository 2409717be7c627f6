/*
 * Checks what the engine-wide pause does to sounds: sources freeze where they are, wait if started
 * meanwhile, and go on from the same point. Mixer time moves only when a test calls Signal.Render,
 * so a position can be compared before and after a pause of known length. The flag is static, and
 * each test sets it back to false before its last render.
 */
using CityBus.Engine.Audio;

namespace CityBus.Tests.Audio;

public class PauseTests
{
    [Fact]
    public void The_global_pause_holds_every_source_in_place_and_resumes_from_there()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var looping = Signal.Source(Signal.Sine(200, 2f));
        var once = Signal.Source(Signal.Sine(300, 2f), loop: false);
        looping.Play();
        once.Play();
        Signal.Render(mixer, 0.5f);

        AudioListener.pause = true;
        Signal.Render(mixer, 0.01f);           // the fade to silence takes one block
        float heldAt = once.time;
        var paused = Signal.Render(mixer, 3f); // longer than the clip that does not loop
        Assert.Equal(0f, Signal.Peak(paused));
        Assert.Equal(heldAt, once.time);
        // The upper bound allows two blocks past the 0.5 s already played, since the block that
        // fades out may still move the position.
        Assert.InRange(heldAt, 0.5f, 0.5f + 2f * Mixer.BlockFrames / Mixer.SampleRate);
        Assert.True(once.isPlaying);

        // A source started during the pause waits at its start.
        var late = Signal.Source(Signal.Sine(400, 1f), loop: false);
        late.Play();
        Signal.Render(mixer, 0.2f);
        Assert.Equal(0f, late.time);

        AudioListener.pause = false;
        var resumed = Signal.Render(mixer, 0.5f);
        // The 3.2 s rendered while paused must not count: only the last 0.5 s is added, to within
        // 1 ms.
        Assert.InRange(once.time, heldAt + 0.499f, heldAt + 0.501f);
        Assert.InRange(late.time, 0.499f, 0.501f);
        Assert.True(Signal.Peak(resumed) > 0.5f);
    }

    [Fact]
    public void Stop_during_the_pause_leaves_nothing_to_sound_after_it()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Flat(0.5f, 1f));
        source.Play();
        Signal.Render(mixer, 0.1f);
        AudioListener.pause = true;
        Signal.Render(mixer, 0.1f);
        // Stop comes before the pause is lifted; a source that was only held would sound again in
        // the next render.
        source.Stop();
        AudioListener.pause = false;
        Assert.Equal(0f, Signal.Peak(Signal.Render(mixer, 0.1f)));
    }

    [Fact]
    public void The_pause_belongs_to_the_engine_and_outlives_a_scene_but_the_sources_do_not()
    {
        var (host, mixer) = Signal.Setup();
        using var __ = host;
        Signal.Source(Signal.Flat(0.3f, 1f)).Play();
        AudioListener.pause = true;
        host.CreateEmptyScene("Next");
        Assert.True(AudioListener.pause);
        Assert.Same(mixer, Mixer.Current);
        // Both counts are read while still paused, so the voices must go with their scene and not
        // wait for the resume.
        Assert.Equal((0, 0), (mixer.SourceCount, mixer.ActiveVoiceCount));
        AudioListener.pause = false;
        Assert.Equal(0f, Signal.Peak(Signal.Render(mixer, 0.1f)));
    }
}
