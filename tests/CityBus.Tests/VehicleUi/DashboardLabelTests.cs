/*
 * Checks the small text and colour helpers of the dashboard: a timed message label, a slider's
 * numeric readout and a tint shared by several images. Each test builds a tiny canvas scene in its
 * own headless host, runs a frame so the components take up their state, then changes an input and
 * reads the widgets. The message test advances simulated time as well, because the label hides
 * itself after a second.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Tests.VehicleUi;

public class DashboardLabelTests
{
    [Fact]
    public void A_new_message_restarts_the_second_the_info_label_shows()
    {
        // Steps of 0.05 s are fine enough to land clearly on either side of the one-second limit.
        using var host = new HeadlessHost(frameTime: 0.05f);
        VKD_InfoLabel_1 info = null!;
        host.CreateScene("info", _ =>
        {
            var label = UiFactory.Label(UiFactory.Canvas().Transform, "Info", "", UiPlace.At(0, 0, 800, 60));
            info = label.SceneObject.AddComponent<VKD_InfoLabel_1>();
        });
        host.RunFrame();
        Assert.Same(info, VKD_InfoLabel_1.Instance);
        Assert.False(info.text!.Enabled);

        info.ShowInfo("Engine started");
        host.RunSeconds(0.5f);
        Assert.True(info.text.Enabled);
        info.ShowInfo("Hand brake on");
        // By now 1.4 s have passed since the first message but 0.9 s since the second, so a label
        // still showing proves the restart. The further 0.2 s brings the second message to 1.1 s,
        // past its limit.
        host.RunSeconds(0.9f);
        Assert.True(info.text.Enabled);
        Assert.Equal("Hand brake on", info.text.text);
        host.RunSeconds(0.2f);
        Assert.False(info.text.Enabled);
    }

    [Theory]
    [InlineData(0.26f, "0.3")]
    [InlineData(1f, "1.0")]
    [InlineData(0f, "0.0")]
    public void A_slider_reader_shows_one_decimal(float value, string shown)
    {
        using var host = new HeadlessHost();
        Slider slider = null!;
        Label text = null!;
        host.CreateScene("reader", _ =>
        {
            slider = UiFactory.Slider(UiFactory.Canvas().Transform, "Volume", UiPlace.At(0, 0, 400, 60));
            text = UiFactory.Label(slider.Transform, "Value", "", UiPlace.At(0, 60, 100, 40));
            // The reader gets no references: it has to find the slider on its own object and the
            // label among the children.
            slider.SceneObject.AddComponent<VKD_UISliderTextReader_1>();
        });
        slider.value = value;
        host.RunFrame();
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void The_tint_takes_the_sliders_colour_and_keeps_each_images_alpha()
    {
        using var host = new HeadlessHost();
        VKD_DashboardColors_1 tint = null!;
        Image a = null!, b = null!;
        Slider r = null!, g = null!, bl = null!;
        host.CreateScene("tint", _ =>
        {
            var root = UiFactory.Canvas().Transform;
            a = UiFactory.Image(root, "A", UiPlace.At(0, 0, 10, 10), new Color(1, 1, 1, 0.5f));
            b = UiFactory.Image(root, "B", UiPlace.At(0, 0, 10, 10), new Color(1, 1, 1, 1f));
            r = UiFactory.Slider(root, "R", UiPlace.At(0, 0, 100, 20));
            g = UiFactory.Slider(root, "G", UiPlace.At(0, 0, 100, 20));
            bl = UiFactory.Slider(root, "B Slider", UiPlace.At(0, 0, 100, 20));
            tint = new SceneObject("Tint").AddComponent<VKD_DashboardColors_1>();
            // Images and colour are set before the first frame, which copies the colour into the
            // sliders: green must read 0.4.
            tint.huds = new[] { a, b };
            tint.hudColor = new Color(0.2f, 0.4f, 0.6f, 1f);
            (tint.hudColor_R, tint.hudColor_G, tint.hudColor_B) = (r, g, bl);
        });
        host.RunFrame();
        Assert.Equal(0.4f, g.value, 4);
        // The tint's alpha is 1 but this image started at 0.5 and must stay there; only red, green
        // and blue are taken over.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), a.color);

        // After the first frame the sliders lead: moving red to 1 changes that channel and leaves
        // 0.4 and 0.6 alone.
        r.value = 1f;
        host.RunFrame();
        Assert.Equal(new Color(1f, 0.4f, 0.6f, 1f), b.color);
    }

    [Fact]
    public void A_tint_without_images_switches_itself_off()
    {
        using var host = new HeadlessHost();
        VKD_DashboardColors_1 tint = null!;
        host.CreateScene("tint", _ => tint = new SceneObject("Tint").AddComponent<VKD_DashboardColors_1>());
        host.RunFrame();
        Assert.False(tint.Enabled);
    }
}
