/*
 * Checks how canvas units become window pixels, for differing window sizes, for anchored widgets
 * and for rotated or scaled ones. The layout is made for a 1920 × 1080 reference, and the
 * fixture's window size decides the scale. Positions are read back through GetScreenCorners and
 * ScreenCenter, and the last test sends clicks to see that the hit area follows the drawn shape.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Tests.Engine.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// At 1280 × 720 the scale is 1280 / 1920 = ⅔, so 100, 200, 300 and 80 become 66.667, 133.333,
    /// 200 and 53.333.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 100f, 200f, 300f, 80f)]
    [InlineData(1280, 720, 66.667f, 133.333f, 200f, 53.333f)]
    public void The_same_reference_rectangle_maps_in_proportion_to_the_window(int w, int h, float x, float y, float width, float height)
    {
        using var ui = new UiFixture(w, h);
        // A rectangle at (100, 200) from the bottom-left, 300 × 80 canvas units.
        var rt = UiFactory.Rect(ui.Root, "Box", new UiPlace(Anchors.BottomLeft, Anchors.BottomLeft, Anchors.BottomLeft, new Vector2(100, 200), new Vector2(300, 80)));
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        // Corner 0 is the bottom-left and corner 2 the one diagonally opposite, so these two fix
        // the whole rectangle.
        Assert.Equal(x, c[0].X, 2);
        Assert.Equal(y, c[0].Y, 2);
        Assert.Equal(x + width, c[2].X, 2);
        Assert.Equal(y + height, c[2].Y, 2);
    }

    [Fact]
    public void A_wider_window_keeps_the_aspect_and_edge_anchored_widgets_at_the_edges()
    {
        using var ui = new UiFixture(2560, 1080);
        Assert.Equal(1f, ui.Canvas.scaleFactor, 4);
        var right = UiFactory.Rect(ui.Root, "Right", UiPlace.Anchored(Anchors.TopRight, -10, -10, 100, 100));
        var centre = UiFactory.Rect(ui.Root, "Centre", UiPlace.At(0, 0, 100, 100));
        // The scale stays 1, so the extra width becomes extra canvas. The right box ends 10 units
        // from the edges and is 100 wide: 2560 - 10 - 50 = 2500, and 1080 - 10 - 50 = 1020.
        Assert.Equal(new Vector2(2500f, 1020f), right.ScreenCenter());
        Assert.Equal(new Vector2(1280f, 540f), centre.ScreenCenter());
    }

    [Fact]
    public void Rotation_and_scale_move_the_hit_area_with_the_widget()
    {
        using var ui = new UiFixture();
        var image = UiFactory.Image(ui.Root, "Bar", UiPlace.At(0, 0, 400, 40), Color.White);
        int downs = 0;
        image.SceneObject.AddComponent<PointerEvents>().pointerDown.AddListener(_ => downs++);
        // The same point, 150 units above the centre, is clicked three times. The flat bar reaches
        // only 20 units up and misses it; turned by 90° it reaches 200 and is hit; at half scale
        // it reaches 100 and misses again, so the count stays 1.
        ui.Events.SendClick(UiFixture.FromCenter(0, 150));
        Assert.Equal(0, downs);
        image.rectTransform.localEulerAngles = new Vector3(0, 0, 90); // now a vertical bar
        ui.Events.SendClick(UiFixture.FromCenter(0, 150));
        Assert.Equal(1, downs);
        image.rectTransform.localScale = new Vector3(0.5f, 0.5f, 1f); // 200 long: 150 is outside
        ui.Events.SendClick(UiFixture.FromCenter(0, 150));
        Assert.Equal(1, downs);
        Assert.Equal(90f, image.rectTransform.ScreenRotationDegrees(), 3);
    }
}
