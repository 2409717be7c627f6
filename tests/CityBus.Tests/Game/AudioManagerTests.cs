/*
 * Tests the manager that plays one clip per named prompt through a single audio source. Setup
 * builds a host with a source, a manager and seven test tones; the tests then call a prompt,
 * render the mixer and recognise the clip by its pitch. They also check which manager holds the
 * static instance as scenes come and go.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Game;
using CityBus.Tests.Audio;

namespace CityBus.Tests.Game;

public class AudioManagerTests
{
    // Each prompt a tone of its own, so the mix tells which one is sounding.
    private static float ToneOf(int index) => 220f * (index + 1);

    /// <summary>
    /// The caller must dispose the returned host. The clips last 2 s, longer than the waits in
    /// these tests, so a prompt does not end by itself before it is checked.
    /// </summary>
    private static (HeadlessHost Host, AudioManager Prompts, AudioSource Source) Setup()
    {
        var host = new HeadlessHost();
        host.CreateEmptyScene();
        var obj = new SceneObject("Audio Manager");
        var source = obj.AddComponent<AudioSource>();
        source.playOnStart = false;
        var prompts = obj.AddComponent<AudioManager>();
        for (int i = 0; i < 7; i++) prompts._audioclip.Add(Signal.Sine(ToneOf(i), 2f));
        host.RunFrame();
        return (host, prompts, source);
    }

    [Theory]
    [InlineData("Turn_left", 0)]
    [InlineData("Turn_right", 1)]
    [InlineData("Continue_Straight", 2)]
    [InlineData("Exit_left", 3)]
    [InlineData("Exit_right", 4)]
    [InlineData("Perfect_Park", 5)]
    [InlineData("Gate_Open", 6)]
    public void Each_prompt_plays_its_clip_through_the_managers_own_source(string operation, int clip)
    {
        var (host, prompts, source) = Setup();
        using var _ = host;
        Assert.Same(prompts, AudioManager._inst);
        Assert.Same(source, prompts._audiosource);

        // The prompts are public methods without parameters, called here by name; a name that no
        // longer exists gives null and fails the test.
        typeof(AudioManager).GetMethod(operation)!.Invoke(prompts, null);
        Assert.Same(prompts._audioclip[clip], source.clip);
        Assert.True(source.isPlaying);
        var heard = Signal.Left(Signal.Render(Mixer.For(host.Context), 0.2f));
        // The tones are 220 Hz apart, so 2 Hz either way cannot confuse them: clip 3 is expected
        // at 880 Hz.
        Assert.InRange(Signal.Frequency(heard), ToneOf(clip) - 2, ToneOf(clip) + 2);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)] // the same frame
    public void A_prompt_cuts_off_the_one_still_playing(float secondsBetween)
    {
        var (host, prompts, source) = Setup();
        using var _ = host;
        var mixer = Mixer.For(host.Context);
        prompts.Turn_left();
        host.RunSeconds(secondsBetween);
        Signal.Render(mixer, 0.05f);
        prompts.Gate_Open();

        Signal.Render(mixer, 0.02f); // the cut-off fades out within a block
        var heard = Signal.Left(Signal.Render(mixer, 0.3f));
        // One voice left means the first prompt has ended, not that it is mixed under the second.
        Assert.Equal(1, mixer.ActiveVoiceCount);
        Assert.InRange(Signal.Frequency(heard), ToneOf(6) - 2, ToneOf(6) + 2);
        Assert.InRange(source.time, 0.3f, 0.4f); // the new prompt started from its beginning
    }

    [Fact]
    public void A_manager_of_an_unloaded_scene_gives_way_to_the_new_one()
    {
        var (host, first, _) = Setup();
        using var _ = host;
        var second = new SceneObject("Second").AddComponent<AudioManager>();
        host.RunFrame();
        // While the first manager is alive, a later one does not take its place.
        Assert.Same(first, AudioManager.Live);

        host.CreateEmptyScene("Reloaded");
        Assert.Null(AudioManager.Live);
        var fresh = new SceneObject("Audio Manager").AddComponent<AudioManager>();
        host.RunFrame();
        Assert.Same(fresh, AudioManager.Live);
        // Without a source a prompt is silently skipped.
        fresh.Turn_left();
    }
}
