/*
 * Measures the low-pass and high-pass filters by playing a sine through the mixer and comparing
 * its level with the unfiltered one. Change does the measuring with a fresh host per call; LowPass
 * and HighPass return actions that attach a filter to the source's object, so tests can combine
 * them.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Tests.Audio;

public class FilterTests
{
    /// <summary>Level change in dB that the filters on a source make to a tone.</summary>
    private static double Change(float toneHz, Action<SceneObject> addFilters)
    {
        var (host, mixer) = Signal.Setup();
        using var _ = host;
        var source = Signal.Source(Signal.Sine(toneHz, 1f));
        addFilters(source.SceneObject);
        source.Play();
        var left = Signal.Left(Signal.Render(mixer, 0.5f));
        // The first 4410 samples are skipped so the filter's onset does not count. The reference,
        // 0.5 / √2 = 0.354, is the RMS of a tone reaching the left channel at amplitude 0.5, so 0
        // dB means unchanged and an RMS of 0.089 is -12 dB.
        return Signal.Decibels(Signal.Rms(left.AsSpan(4410)) / (0.5 / Math.Sqrt(2)));
    }

    private static Action<SceneObject> LowPass(float hz) => o => o.AddComponent<LowPassFilter>().cutoffFrequency = hz;

    private static Action<SceneObject> HighPass(float hz, float q = 1f) => o =>
    {
        var f = o.AddComponent<HighPassFilter>();
        f.cutoffFrequency = hz;
        f.resonance = q;
    };

    [Fact]
    public void A_low_pass_at_3000_Hz_lowers_8_kHz_by_at_least_12_dB_and_leaves_low_tones()
    {
        Assert.True(Change(8000, LowPass(3000)) <= -12, $"{Change(8000, LowPass(3000)):0.0} dB");
        Assert.InRange(Change(300, LowPass(3000)), -1, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]    // the turbo whistle's sharp resonance
    public void A_high_pass_at_10000_Hz_lowers_1_kHz_by_at_least_20_dB(float q)
    {
        Assert.True(Change(1000, HighPass(10000, q)) <= -20, $"{Change(1000, HighPass(10000, q)):0.0} dB");
        Assert.InRange(Change(18000, HighPass(10000, q)), -2, 2);
    }

    [Fact]
    public void Filters_chain_and_a_disabled_filter_does_nothing()
    {
        double both = Change(8000, o => { LowPass(3000)(o); HighPass(10000)(o); });
        // Subtracting the high-pass's own change in decibels leaves what the low-pass adds to the
        // chain.
        Assert.InRange(both - Change(8000, HighPass(10000)), -25, -12);
        double off = Change(8000, o => o.AddComponent<LowPassFilter>().Enabled = false);
        Assert.InRange(off, -0.1, 0.1);
    }

    [Fact]
    public void A_cutoff_beyond_half_the_rate_stays_stable()
    {
        double change = Change(1000, LowPass(1e6f));
        // A filter that blew up or went silent would land far outside this 1 dB band.
        Assert.InRange(change, -1, 1);
    }
}
