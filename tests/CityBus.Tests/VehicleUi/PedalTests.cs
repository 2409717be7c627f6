/*
 * Checks how an on-screen pedal turns pressing into an input from 0 to 1, on a plain button and on
 * a slider. Each test builds a PedalRig, whose constructor sets the window size, registers the
 * vehicle settings, creates the scene and runs one frame. The tests then press through the scene's
 * UiEventSystem or by calling OnPress, advance the host frame by frame and read input and
 * pressing.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Ui;
using CityBus.Tests.Vehicle;

namespace CityBus.Tests.VehicleUi;

public class PedalTests
{
    private sealed class PedalRig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public VKD_UIController_1 Pedal = null!;
        public Slider? Slider;

        public PedalRig(bool onSlider = false)
        {
            Host.Context.Application.ScreenWidth = 1920;
            Host.Context.Application.ScreenHeight = 1080;
            VehicleRig.RegisterSettings();
            Host.CreateScene("pedal", _ =>
            {
                var canvas = UiFactory.Canvas();
                SceneObject target;
                // The pedal component goes on the same object as the slider or button, which the
                // tests then reach through the pedal's own slider or button field.
                if (onSlider)
                {
                    Slider = UiFactory.Slider(canvas.Transform, "Pedal", UiPlace.At(0, 0, 600, 80));
                    target = Slider.SceneObject;
                }
                else target = UiFactory.Button(canvas.Transform, "Pedal", "GAS", UiPlace.At(0, 0, 200, 300)).SceneObject;
                Pedal = target.AddComponent<VKD_UIController_1>();
            });
            Host.RunFrame();
        }

        public UiEventSystem Events => Host.ActiveScene!.GetSystem<UiEventSystem>();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_held_pedal_rises_at_the_sensitivity_and_a_released_one_falls_at_the_gravity()
    {
        using var rig = new PedalRig();
        Assert.True(rig.Events.Hold("Pedal"));
        Assert.True(rig.Pedal.pressing);
        rig.Host.RunFrames(10);
        // Ten frames give 0.5, so the input rises by 0.05 a frame and is full after twenty.
        Assert.Equal(0.5f, rig.Pedal.input, 3);
        rig.Host.RunFrames(10);
        Assert.Equal(1f, rig.Pedal.input, 3);
        rig.Host.RunFrames(30);
        Assert.Equal(1f, rig.Pedal.input);

        // Lifted anywhere, even off the pedal, the finger lets go of it.
        rig.Events.SendPointerUp(new Vector2(10, 10));
        Assert.False(rig.Pedal.pressing);
        // Falling is quicker than rising: six frames take off 0.5, about 0.083 each, so twelve
        // empty a full pedal.
        rig.Host.RunFrames(6);
        Assert.Equal(0.5f, rig.Pedal.input, 3);
        rig.Host.RunFrames(6);
        Assert.Equal(0f, rig.Pedal.input, 3);
        rig.Host.RunFrames(5);
        Assert.Equal(0f, rig.Pedal.input);
    }

    [Fact]
    public void A_pedal_that_is_not_interactable_or_is_hidden_lets_go_at_once()
    {
        using var rig = new PedalRig();
        rig.Events.Hold("Pedal");
        rig.Host.RunFrames(30);
        rig.Pedal.button!.interactable = false;
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Pedal.input);
        Assert.False(rig.Pedal.pressing);

        rig.Pedal.button.interactable = true;
        rig.Pedal.OnPress(true);
        rig.Host.RunFrames(30);
        Assert.Equal(1f, rig.Pedal.input);
        // No frame runs between hiding and the checks, so deactivating the object must itself
        // clear the input and the press.
        rig.Pedal.SceneObject.SetActive(false);
        Assert.Equal(0f, rig.Pedal.input);
        Assert.False(rig.Pedal.pressing);
    }

    [Fact]
    public void A_slider_control_reads_the_slider_while_held_and_snaps_it_back_when_released()
    {
        using var rig = new PedalRig(onSlider: true);
        var slider = rig.Slider!;
        Assert.Same(slider, rig.Pedal.slider);
        // Pressed three quarters along the track.
        rig.Events.SendPointerDown(new Vector2(960f + 150f, 540f));
        rig.Host.RunFrame();
        Assert.True(rig.Pedal.input > 0.6f && rig.Pedal.input < 0.9f, $"input {rig.Pedal.input}");
        Assert.Equal(slider.value, rig.Pedal.input);

        rig.Events.SendPointerUp(new Vector2(960f + 150f, 540f));
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Pedal.input);
        Assert.Equal(0f, slider.value);

        slider.value = 0.7f;
        rig.Pedal.OnPress(true);
        // Losing interactable during a press must empty the slider as well as the pedal's input.
        slider.interactable = false;
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Pedal.input);
        Assert.Equal(0f, slider.value);
        Assert.False(rig.Pedal.pressing);
    }
}
