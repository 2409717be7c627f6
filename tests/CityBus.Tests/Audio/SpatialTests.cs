/*
 * Checks how position shapes a sound: fall-off with distance, blend, panning, doppler shift, and
 * whose ears are used. Most tests use a constant-level clip, so a rendered sample divided by the
 * clip's level is the gain itself. The listener stays at the origin except in the last class,
 * where the point of hearing changes between renders. The doppler test uses a sine instead and
 * measures its frequency.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Rendering;

namespace CityBus.Tests.Audio;

public class SpatialTests
{
    /// <summary>
    /// Returns the gain in the left channel for a source straight ahead, where panning takes
    /// nothing from either side. The sample read is frame 1000, about 23 ms in, once the start has
    /// settled.
    /// </summary>
    private static float LevelAt(float distance, float blend, float min = 1f, float max = 50f)
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        new SceneObject("Camera").AddComponent<AudioListener>();
        var source = Signal.Source(Signal.Flat(0.5f, 1f), position: new Vector3(0, 0, distance));
        source.spatialBlend = blend;
        source.minDistance = min;
        source.maxDistance = max;
        source.Play();
        var stereo = Signal.Render(mixer, 0.05f);
        return stereo[2000] / 0.5f;
    }

    [Theory]
    [InlineData(0.5f, 1f)]        // inside the minimum: full volume
    [InlineData(2f, 0.5f)]        // min / distance
    [InlineData(10f, 0.1f)]
    [InlineData(40f, 0.025f)]
    [InlineData(80f, 0.02f)]      // beyond the maximum: held at min / max
    public void A_positional_source_falls_off_logarithmically_between_min_and_max(float distance, float expected)
    {
        // For 80 m the distance is held at the maximum of 50, giving 1 / 50 = 0.02 and not 1 / 80.
        Assert.Equal(expected, LevelAt(distance, blend: 1f), 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(10f)]
    [InlineData(80f)]
    public void Spatial_blend_0_ignores_distance(float distance)
    {
        Assert.Equal(1f, LevelAt(distance, blend: 0f), 3);
    }

    [Fact]
    public void A_half_blend_lies_between_and_a_minimum_of_zero_counts_as_a_tenth_of_a_metre()
    {
        // Half the flat gain plus half the positional one: 0.5 × 1 + 0.5 × 0.1 = 0.55.
        Assert.Equal(0.55f, LevelAt(10f, blend: 0.5f), 3);
        Assert.Equal(0.2f, LevelAt(3f, blend: 1f, min: 0f, max: 0.5f), 3);     // held at 0.1 / 0.5
        // At 5 cm the source is inside the 0.1 m that stands in for a minimum of zero, so it plays
        // at full level.
        Assert.Equal(1f, LevelAt(0.05f, blend: 1f, min: 0f, max: 0.5f), 3);
        Assert.Equal(1f, LevelAt(1f, blend: 1f, min: 0f, max: 0f), 3);         // a maximum below the minimum: no fall-off
    }

    [Fact]
    public void A_source_to_the_right_is_louder_in_the_right_ear()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        new SceneObject("Camera").AddComponent<AudioListener>();
        var source = Signal.Source(Signal.Flat(0.5f, 1f), position: new Vector3(1, 0, 0));
        source.spatialBlend = 1;
        source.Play();
        var stereo = Signal.Render(mixer, 0.05f);
        // At 1 m there is no fall-off yet, so panning alone sets the gains: the near ear keeps the
        // full level and the far one loses PanDepth of it.
        Assert.Equal(0.5f * (1 - Spatial.PanDepth), stereo[2000], 3);
        Assert.Equal(0.5f, stereo[2001], 3);
    }

    [Theory]
    [InlineData(-30f, true)]   // coming closer: higher
    [InlineData(30f, false)]   // going away: lower
    public void Doppler_bends_the_pitch_of_a_moving_source(float velocityZ, bool higher)
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        new SceneObject("Camera").AddComponent<AudioListener>();
        var source = Signal.Source(Signal.Sine(500, 1f), position: new Vector3(0, 0, 100));
        source.spatialBlend = 1;
        // The source stays between 85 and 115 m away, so a minimum of 200 keeps its level constant
        // and only the pitch changes.
        source.minDistance = 200;
        source.dopplerLevel = 1;
        source.Play();
        // Move it once per 60 Hz frame, as the game does.
        var left = new List<float>();
        // 44100 / 60 = 735 stereo frames, exactly one game frame of sound.
        var frame = new float[735 * 2];
        for (int i = 0; i < 30; i++)
        {
            source.Transform.Position += new Vector3(0, 0, velocityZ / 60f);
            mixer.Render(frame);
            // The first ten frames are dropped so the shift can settle; the other twenty join into
            // one unbroken signal of 14700 samples.
            if (i >= 10) left.AddRange(Signal.Left(frame));
        }
        // With sound at 343 m/s, coming closer at 30 m/s gives 500 × 343 / 313, about 548 Hz, and
        // going away 500 × 343 / 373, about 460 Hz.
        double expected = 500 * 343 / (343 + velocityZ);
        double measured = Signal.Frequency(left.ToArray());
        Assert.InRange(measured, expected * 0.99, expected * 1.01);
        Assert.Equal(higher, measured > 500);
    }
}

/// <summary>
/// The source stays at z = 10 throughout; only the point of hearing moves, so each level tells from
/// its distance who is listening.
/// </summary>
public class ListenerChoiceTests
{
    [Fact]
    public void Without_a_listener_the_main_camera_hears_and_a_listener_made_live_later_takes_over()
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Flat(0.5f, 1f), position: new Vector3(0, 0, 10));
        source.spatialBlend = 1;
        source.Play();
        // Each call renders another 20 ms and reads frame 300, almost 7 ms in, so the gain has
        // time to reach its new value after a change.
        float Level() => Signal.Render(mixer, 0.02f)[600] / 0.5f;

        Assert.Equal(0.1f, Level(), 3);                      // from the origin
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0, 0, 8);
        camera.AddComponent<Camera>();
        Assert.Equal(0.5f, Level(), 3);                      // from the camera, 2 m away
        var ears = new SceneObject("Ears");
        ears.Transform.Position = new Vector3(0, 0, 9.5f);
        ears.AddComponent<AudioListener>();
        Assert.Equal(1f, Level(), 3);                        // inside the minimum distance
        ears.SetActive(false);
        // With the listener inactive the camera, 2 m away, hears again: 1 / 2.
        Assert.Equal(0.5f, Level(), 3);
    }
}
