/*
 * Measures what PixelCanvas and HouseAdPainter draw by adding up pixel alpha, which turns a
 * picture into a covered area that can be compared with geometry. Shapes must come within one
 * percent of their true area, and painted adverts must leave no transparency at any tested size.
 */
using CityBus.Engine.Mathematics;
using CityBus.Game.Platform;

namespace CityBus.Tests.Game;

public class HouseArtTests
{
    /// <summary>
    /// A fully opaque pixel adds 1 and a half covered edge pixel about 0.5, so soft edges still sum
    /// to the true area.
    /// </summary>
    private static float Area(PixelCanvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) sum += c.GetPixel(x, y).a;
        return sum;
    }

    [Theory]
    [InlineData("circle", 3217.0f)]          // pi * 32^2
    [InlineData("rounded", 3200 - 86.0f)]    // 80 x 40 less (4 - pi) * 10^2 at the corners
    [InlineData("square", 3200.0f)]
    [InlineData("triangle", 1600.0f)]        // half of 80 x 40
    public void Shapes_cover_their_true_area_with_soft_edges(string shape, float area)
    {
        var c = new PixelCanvas(100, 100);
        switch (shape)
        {
            case "circle": c.FillCircle(50, 50, 32, Color.White); break;
            // The fractional corner makes the straight edges cut through pixels, unlike those of
            // the square case.
            case "rounded": c.FillRoundedRect(10.3f, 20.7f, 80, 40, 10, Color.White); break;
            case "square": c.FillRect(10, 20, 80, 40, Color.White); break;
            case "triangle": c.FillTriangle(new Vector2(10, 60), new Vector2(90, 60), new Vector2(10, 20), Color.White); break;
        }
        Assert.InRange(Area(c), area * 0.99f, area * 1.01f);
        // No shape reaches this corner, so any alpha here is spill.
        Assert.Equal(0f, c.GetPixel(0, 0).a);
    }

    [Fact]
    public void Every_creative_paints_an_opaque_picture_in_every_format()
    {
        foreach (var creative in HouseAdArt.Creatives)
            foreach (var (w, h) in new[] { (160, 25), (75, 62), (240, 135) })
            {
                var c = new PixelCanvas(w, h);
                HouseAdPainter.Paint(creative, c, 0, 0, w, h);
                // Opaque means the sum equals the pixel count: 240 by 135 must give 32400, give or
                // take 1.
                Assert.Equal(w * h, Area(c), 1f);
            }
    }
}
