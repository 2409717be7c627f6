/*
 * Checks the light that street lamps throw on the ground, first as a falloff by distance for one
 * lamp, then as a baked map that sums several. In the map, r, g and b hold the added light and a
 * holds a lamp height.
 */
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Tests.Rendering;

public class LightPoolTests
{
    /// <summary>
    /// The lamp is 7 m high and reaches 16 m; the tests vary it through with-copies, which leave
    /// this shared one unchanged.
    /// </summary>
    private static readonly LightPool Lamp = new(new Vector3(10f, 7f, 20f), 7f, 16f, new Color(1f, 0.8f, 0.6f));

    [Fact]
    public void A_pool_is_its_colour_under_the_lamp_fades_outwards_and_is_gone_at_its_radius()
    {
        Assert.Equal(1f, Lamp.Falloff(0f), 3);
        float previous = 1f;
        foreach (float d in new[] { 2f, 5f, 8f, 12f, 15f })
        {
            float k = Lamp.Falloff(d);
            Assert.True(k < previous && k > 0f, $"{k} at {d} m after {previous}");
            previous = k;
        }
        Assert.Equal(0f, Lamp.Falloff(16f));
        // A distance that is not a number must count as dark, or it would turn any sum it enters
        // into NaN.
        Assert.Equal(0f, Lamp.Falloff(float.NaN));
        // A high lamp spreads wider than a low one of the same reach.
        Assert.True(Lamp.Falloff(6f) > (Lamp with { Height = 2f }).Falloff(6f));
    }

    [Fact]
    public void The_baked_map_holds_each_pool_where_it_stands_sums_overlaps_and_records_the_lamp_height()
    {
        var pools = new LightPools();
        // With no pools there is no map at all, so callers must handle null; the same holds after
        // Clear.
        Assert.Null(pools.Bake());
        int before = pools.Version;
        pools.Add(Lamp);
        pools.Add(Lamp with { Position = new Vector3(18f, 4f, 20f), Height = 4f });
        pools.Add(new LightPool(new Vector3(10f, 3f, 60f), 3f, 5f, Color.White));
        Assert.NotEqual(before, pools.Version);
        var map = pools.Bake(0.5f)!;

        var under = map.Sample(10f, 20f);
        // Under the first lamp: its own light plus what the second, 8 m off, adds.
        float expected = 1f + (Lamp with { Height = 4f }).Falloff(8f);
        Assert.Equal(expected, under.r, 1);
        Assert.Equal(expected * 0.8f, under.g, 1);
        // The highest lamp that reaches a spot says how far up the walls its light climbs.
        Assert.Equal(7f, under.a, 1);
        Assert.Equal(7f, map.Sample(18.2f, 20f).a, 1);
        Assert.Equal(3f, map.Sample(10.2f, 60.2f).a, 1);
        Assert.True(map.Sample(10f, 30f).r < under.r * 0.3f);
        // This spot is 20 m from the first lamp, about 21.5 m from the second and 20 m from the
        // third, beyond the reach of each.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), map.Sample(10f, 40f));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), map.Sample(-100f, 20f));

        var big = new LightPools();
        big.Add(Lamp);
        big.Add(Lamp with { Position = new Vector3(5000f, 7f, 20f) });
        // The two lamps and their reach span about 5,022 m. Over at most 256 cells that is nearly
        // 20 m a cell, wider than the 16 m reach, so sampling cell centres alone could miss a
        // lamp.
        var coarse = big.Bake(0.5f, maxSide: 256)!;
        Assert.True(coarse.Width <= 256 && coarse.Height <= 256, $"{coarse.Width}×{coarse.Height}");
        Assert.True(coarse.Sample(5000f, 20f).r > 0f, "a far lamp lost in the coarse map");

        pools.Clear();
        Assert.Null(pools.Bake());
    }
}
