/*
 * Checks the factory that creates a vehicle's sounds and their filters. Make calls it with
 * defaults for whatever a case does not care about, and the factory puts each new source on its
 * own object inside one container under the owner. The host supplies the scene those objects live
 * in and advances time for the one-shot sources, which remove themselves. The constructor must
 * create the scene before it makes the owner.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

public class AudioSourceFactoryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject owner;
    /// <summary>
    /// Half as many samples as the default frequency plays for 0.5 seconds, the length that the
    /// one-shot timings below rely on.
    /// </summary>
    private static readonly AudioClip HalfSecond = AudioClip.Create("tone", new float[AudioClip.DefaultFrequency / 2]);

    public AudioSourceFactoryTests()
    {
        host.CreateEmptyScene();
        owner = new SceneObject("Bus");
        // Moved and turned away from the origin, so a source left at the origin would not pass for
        // one placed at its owner.
        owner.Transform.SetPositionAndRotation(new Vector3(3f, 1f, -4f), Rotation.Euler(0f, 30f, 0f));
    }

    public void Dispose() => host.Dispose();

    private static AudioSource Make(SceneObject go, string name, float min = 5f, float max = 10f, AudioClip? clip = null,
        bool loop = false, bool playNow = false, bool destroy = false) =>
        VKD_CreateAudioSource_1.NewAudioSource(go, name, min, max, 0.7f, clip, loop, playNow, destroy);

    [Fact]
    public void Sources_of_one_owner_share_one_container_and_another_owner_gets_its_own()
    {
        var first = Make(owner, "Engine Sound High AudioSource");
        var second = Make(owner, "Wind Sound AudioSource");
        var other = new SceneObject("Car");
        var third = Make(other, "Wind Sound AudioSource");

        var container = owner.Transform.Find(VKD_CreateAudioSource_1.ContainerName)!;
        Assert.Equal(1, owner.Transform.ChildCount);
        Assert.Equal(new[] { "Engine Sound High AudioSource", "Wind Sound AudioSource" }, container.Children.Select(c => c.Name));
        // Spells the container's name out, so changing the constant breaks this line even though
        // the lookup above would follow it.
        Assert.Same(second, owner.Transform.Find("All Audio Sources/Wind Sound AudioSource")!.SceneObject.GetComponent<AudioSource>());
        Assert.Same(first.Transform.Parent, second.Transform.Parent);
        // Two steps up, because the container lies between a source and its owner.
        Assert.Same(other.Transform, third.Transform.Parent!.Parent);
    }

    [Fact]
    public void A_source_sits_at_its_owner_and_takes_the_given_settings()
    {
        var source = Make(owner, "Horn/Siren Sound AudioSource", clip: HalfSecond, loop: true);
        Assert.True(Vector3.Distance(owner.Transform.Position, source.Transform.Position) < 1e-5f);
        Assert.True(Rotation.Angle(owner.Transform.Rotation, source.Transform.Rotation) < 0.01f);
        // The first three values come from the call; the doppler level of 0.5 is not a parameter
        // in Make's call but a setting of the factory.
        Assert.Equal((5f, 10f, 0.7f, 0.5f), (source.minDistance, source.maxDistance, source.volume, source.dopplerLevel));
        Assert.Same(HalfSecond, source.clip);
        Assert.True(source.loop);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(0.1f, 0f, 1f)]
    [InlineData(5f, 50f, 1f)]
    public void Only_two_zero_distances_make_a_source_non_positional(float min, float max, float blend)
    {
        // A blend of 0 is flat sound and 1 is fully positional. One distance above zero is enough
        // for 1, as the rows (0, 0.5) and (0.1, 0) show.
        Assert.Equal(blend, Make(owner, "s", min, max).spatialBlend);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_now_plays_before_the_call_returns(bool playNow)
    {
        var source = Make(owner, "Engine Start AudioSource", clip: HalfSecond, playNow: playNow);
        Assert.Equal(playNow, source.isPlaying);
        Assert.Equal(playNow, source.playOnStart);
    }

    [Fact]
    public void A_one_shot_source_goes_when_its_clip_has_played()
    {
        var source = Make(owner, "Crash Sound AudioSource", clip: HalfSecond, playNow: true, destroy: true);
        // At 0.4 seconds the 0.5 second clip is still playing; 0.2 more brings it to 0.6, past the
        // end.
        host.RunSeconds(0.4f);
        Assert.True(source.IsAlive);
        host.RunSeconds(0.2f);
        Assert.False(source.IsAlive);
        // Only the source's object goes. The container stays for later sounds.
        Assert.Empty(owner.Transform.Find(VKD_CreateAudioSource_1.ContainerName)!.Children);
    }

    [Fact]
    public void A_one_shot_source_without_a_clip_goes_at_once_yet_is_returned()
    {
        // With no clip there is no playing time to wait for, so the source is gone by the next
        // frame, yet the caller still gets an object and not null.
        var source = Make(owner, "Gear Shifting AudioSource", playNow: true, destroy: true);
        Assert.NotNull(source);
        host.RunFrame();
        Assert.False(source.IsAlive);
        Assert.False(source.SceneObject.IsAlive);
    }

    [Fact]
    public void Filters_are_added_beside_the_source_and_never_replace_each_other()
    {
        var source = Make(owner, "Engine Sound High Off AudioSource");
        VKD_CreateAudioSource_1.NewLowPassFilter(source, 3000f);
        // A second call adds a second filter and leaves the first at 3000, so the list below reads
        // 3000, 1500 in the order of the calls.
        VKD_CreateAudioSource_1.NewLowPassFilter(source, 1500f);
        VKD_CreateAudioSource_1.NewHighPassFilter(source, 10000f, 10);
        // A null source is accepted: the call returns without throwing and adds no filter, as the
        // single high-pass below confirms.
        VKD_CreateAudioSource_1.NewHighPassFilter(null, 10000f, 10);
        VKD_CreateAudioSource_1.NewLowPassFilter(null, 3000f);

        Assert.Equal(new[] { 3000f, 1500f }, source.SceneObject.GetComponents<LowPassFilter>().Select(f => f.cutoffFrequency));
        var highPass = Assert.Single(source.SceneObject.GetComponents<HighPassFilter>());
        Assert.Equal((10000f, 10f), (highPass.cutoffFrequency, highPass.resonance));
    }
}
