/*
 * Pins down lazy redrawing: a request only keeps the callback and raises the version, and the next
 * pixel read runs the newest one.
 */
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;

namespace CityBus.Tests.Engine.UI;

public class SpriteTests
{
    [Fact]
    public void A_redraw_asked_for_runs_once_when_the_pixels_are_next_read_and_the_latest_one_wins()
    {
        var sprite = new Sprite(2, 2, "view");
        int drawn = 0;
        sprite.RedrawWhenSeen(() => drawn += 100);
        sprite.RedrawWhenSeen(() =>
        {
            drawn++;
            sprite.SetPixel(1, 0, Color.White);
        });
        Assert.Equal(2, sprite.version);
        Assert.Equal(0, drawn);
        Assert.Equal(Color.White, sprite.GetPixel(1, 0));
        _ = sprite.pixels;
        // The replaced callback would have added 100, and a repeated run would give 2.
        Assert.Equal(1, drawn);
    }
}
