/*
 * Guards the UI against allocating managed memory in a settled frame. Both tests build widgets,
 * run some frames to get one-off allocations over with, and hand AllocationProbe a callback that
 * runs one frame and returns the bytes allocated.
 */
using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Ui;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Engine.UI;

public class UiAllocationTests
{
    [Fact]
    public void A_screen_of_widgets_with_a_mouse_over_it_allocates_nothing_per_frame()
    {
        using var ui = new UiFixture(1280, 720);
        var panel = UiFactory.Panel(ui.Root, "Panel", UiPlace.At(0, 0, 1400, 900)).Transform;
        UiFactory.Button(panel, "Play", "PLAY", UiPlace.At(-300, 300, 300, 90));
        UiFactory.Toggle(panel, "ABS", "ABS", UiPlace.At(-300, 150, 300, 56), isOn: true);
        UiFactory.Slider(panel, "Camber", UiPlace.At(0, 0, 600, 50), -5f, 5f, 1f);
        UiFactory.Scrollbar(panel, "Lever", UiPlace.At(500, 0, 80, 400), numberOfSteps: 3);
        UiFactory.Dropdown(panel, "Drivetrain", UiPlace.At(-300, -200, 360, 80), "FWD", "RWD", "AWD");
        UiFactory.InputField(panel, "Speed", UiPlace.At(200, -200, 360, 80), "speed");
        var list = new UiDrawList();
        // Building the draw list in the host's draw step makes its cost part of the measured
        // frame; the list is created once and reused.
        ui.Host.Draw = _ => ui.Events.BuildDrawList(list);
        ui.Events.Press("Speed");
        var input = ui.Host.Input;
        ui.Host.RunFrames(30);
        AllocationProbe.AssertSteadyStateAllocatesNothing(60, i =>
        {
            // The mouse sweeps over the widgets, changing what it hovers.
            input.SetMouse(new Vector2(200f + i * 15f, 360f), false);
            ui.Host.RunFrame();
            return ui.Host.LastFrameAllocatedBytes;
        });
        // Guards against a pass that comes only from drawing next to nothing.
        Assert.True(list.Count > 12, $"only {list.Count} commands");
    }

    [Fact]
    public void Plates_switched_on_and_off_and_numbers_that_change_allocate_nothing_until_drawn()
    {
        using var ui = new UiFixture(1280, 720);
        var plate = UiFactory.Panel(ui.Root, "Plate", UiPlace.At(0, 0, 300, 80));
        var readout = UiFactory.Label(plate.Transform, "Readout", "", UiPlace.At(0, 0, 300, 80));
        ui.Host.RunFrames(5);
        AllocationProbe.AssertSteadyStateAllocatesNothing(60, i =>
        {
            // Counting starts before the switch and the number change, so their own allocations
            // are included, not just the frame's.
            long before = GC.GetAllocatedBytesForCurrentThread();
            plate.SceneObject.SetActive(i % 2 == 0);
            readout.ShowNumber(i * 1.25, "F1");
            ui.Host.RunFrame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // The last step is i = 59, so the value is 73.75. The plate is off at odd steps, yet
        // reading the text gives the latest number.
        Assert.Equal("73.8", readout.text);
        readout.ShowNumber(2.5, "F2");
        Assert.Equal("2.50", readout.text);
        // Text set by hand must make the label forget its last number, or repeating 2.5 would
        // leave Stop in place.
        readout.text = "Stop";
        readout.ShowNumber(2.5, "F2");
        Assert.Equal("2.50", readout.text);
    }
}
