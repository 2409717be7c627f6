/*
 * Presses dashboard buttons on a headless vehicle and checks what the vehicle, the quality level,
 * the time scale and the button images hold afterwards. ButtonRig builds the scene: a vehicle, a
 * registry that may or may not adopt it as the player's, and one wired button per ButtonType. A
 * test writes the starting state straight onto the car, clicks through the rig and mostly reads
 * the result without running a frame, so the buttons must act synchronously; the engine start and
 * gear shifts need simulated time first. IndicatorTellTaleTests uses a plain VehicleRig instead
 * and feeds the arrows a hand-set indicator mode and timer.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;
using CityBus.Tests.Vehicle;

using ButtonType = CityBus.Game.Vehicle.Ui.VKD_UIDashboardButton_1.ButtonType;
using Indicators = CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1.IndicatorsOn;

namespace CityBus.Tests.VehicleUi;

public class DashboardButtonTests
{
    /// <summary>A registered vehicle and one dashboard button of each given type (with a gear lever on the gear button).</summary>
    private sealed class ButtonRig : IDisposable
    {
        public readonly VehicleRig Rig;
        public readonly Dictionary<ButtonType, VKD_UIDashboardButton_1> Buttons = new();
        /// <summary>
        /// Filled by the scene callback inside the constructor, when the loop reaches the Gear
        /// type.
        /// </summary>
        public Scrollbar Lever = null!;

        /// <summary>
        /// With register false the registry does not adopt the vehicle as the player's, so the
        /// buttons have no vehicle to act on although Car still exists.
        /// </summary>
        public ButtonRig(bool register = true)
        {
            Rig = VehicleRig.Create(alsoInScene: _ =>
            {
                new SceneObject("Registry").AddComponent<VKD_SceneManager_1>().registerFirstVehicleAsPlayer = register;
                var root = UiFactory.Canvas().Transform;
                // Looping over the enum gives a newly added ButtonType its button here without
                // further edits.
                foreach (var type in Enum.GetValues<ButtonType>())
                {
                    var button = UiFactory.Button(root, type.ToString(), type.ToString(), UiPlace.At(0, 0, 100, 60));
                    var dash = button.SceneObject.AddComponent<VKD_UIDashboardButton_1>();
                    dash._buttonType = type;
                    // Click presses the Button component, and this listener carries the press to
                    // the dashboard component.
                    button.onClick.AddListener(dash.OnClicked);
                    Buttons[type] = dash;
                    // The lever is only parented to the gear button; nothing assigns it, and the
                    // gear test checks that the component found it as its gearSlider.
                    if (type == ButtonType.Gear) Lever = UiFactory.Scrollbar(button.Transform, "Lever", UiPlace.At(0, 0, 40, 200));
                }
            });
            Rig.Host.RunFrames(2);
        }

        public VKD_CarControllerV3_1 Car => Rig.Vehicle;

        /// <summary>
        /// Red alone stands for brightness: 1 is bright and 0.25 is dim in these tests.
        /// </summary>
        public float Brightness(ButtonType type) => Buttons[type].GetComponent<Image>()!.color.r;

        public void Click(ButtonType type) => Buttons[type].GetComponent<Button>()!.Press();

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Aid_buttons_toggle_their_flag_and_show_it_bright_or_dim()
    {
        using var rig = new ButtonRig();
        // Starting from true fixes the order: the first click must give false and 0.25, the second
        // true and 1.
        rig.Car.ABS = true;
        rig.Click(ButtonType.ABS);
        Assert.False(rig.Car.ABS);
        Assert.Equal(0.25f, rig.Brightness(ButtonType.ABS));
        rig.Click(ButtonType.ABS);
        Assert.True(rig.Car.ABS);
        Assert.Equal(1f, rig.Brightness(ButtonType.ABS));

        // The starting value is read rather than assumed, so the check holds whichever way the
        // vehicle is set up.
        bool helper = rig.Car.steeringHelper;
        rig.Click(ButtonType.SH);
        Assert.Equal(!helper, rig.Car.steeringHelper);
        rig.Click(ButtonType.TCS);
        rig.Click(ButtonType.ESP);
        // One click on each must end at true, so this relies on both aids being off in the rig's
        // vehicle.
        Assert.True(rig.Car.TCS && rig.Car.ESP);
    }

    [Theory]
    [InlineData(false, false, true, false)]   // off: low beam
    [InlineData(true, false, true, true)]     // low: low and high
    [InlineData(true, true, false, false)]    // both: off
    [InlineData(false, true, false, false)]   // high alone: off
    public void The_headlights_button_steps_through_the_beams(bool low, bool high, bool lowAfter, bool highAfter)
    {
        using var rig = new ButtonRig();
        rig.Car.lowBeamHeadLightsOn = low;
        rig.Car.highBeamHeadLightsOn = high;
        rig.Click(ButtonType.Headlights);
        Assert.Equal((lowAfter, highAfter), (rig.Car.lowBeamHeadLightsOn, rig.Car.highBeamHeadLightsOn));
        // One lit beam is enough for a bright button: low and high both on expect 1, both off
        // expect 0.25.
        Assert.Equal(lowAfter || highAfter ? 1f : 0.25f, rig.Brightness(ButtonType.Headlights));
    }

    /// <summary>
    /// A press on the mode already showing switches it off; from another mode it goes straight to
    /// the button's own. All counts as another mode for the left button, so it yields Left, not
    /// Off.
    /// </summary>
    [Theory]
    [InlineData(ButtonType.LeftIndicator, Indicators.All, Indicators.Left)]
    [InlineData(ButtonType.LeftIndicator, Indicators.Left, Indicators.Off)]
    [InlineData(ButtonType.RightIndicator, Indicators.Left, Indicators.Right)]
    [InlineData(ButtonType.HazardLights, Indicators.Right, Indicators.All)]
    [InlineData(ButtonType.HazardLights, Indicators.All, Indicators.Off)]
    public void Indicator_buttons_switch_to_their_side_or_off(ButtonType type, Indicators before, Indicators after)
    {
        using var rig = new ButtonRig();
        rig.Car.indicatorsOn = before;
        rig.Click(type);
        Assert.Equal(after, rig.Car.indicatorsOn);
    }

    /// <summary>
    /// The 0.5 case lies at neither end of the toggle and must drop to 0.2, just as full speed
    /// does.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(1f, 0.2f)]
    [InlineData(0.5f, 0.2f)]
    public void Slow_motion_toggles_between_a_fifth_and_full_speed(float before, float after)
    {
        using var rig = new ButtonRig();
        Time.timeScale = before;
        rig.Click(ButtonType.SlowMo);
        Assert.Equal(after, Time.timeScale);
    }

    [Fact]
    public void Quality_and_engine_buttons_act_at_once()
    {
        using var rig = new ButtonRig();
        rig.Click(ButtonType.Med);
        Assert.Equal(3, QualityLevels.GetQualityLevel());
        rig.Click(ButtonType.High);
        Assert.Equal(5, QualityLevels.GetQualityLevel());
        // The engine is stopped first so that a running engine at the end can be credited to the
        // Start click.
        rig.Car.KillEngine();
        rig.Click(ButtonType.Start);
        // Starting takes simulated time, so the flag is read after 1.2 seconds instead of right
        // after the click.
        rig.Rig.Host.RunSeconds(1.2f);
        Assert.True(rig.Car.engineRunning);
    }

    [Fact]
    public void The_gear_lever_holds_neutral_reverses_and_returns_to_first_gear()
    {
        using var rig = new ButtonRig();
        var car = rig.Car;
        Assert.Same(rig.Lever, rig.Buttons[ButtonType.Gear].gearSlider);

        // Setting the value notifies the button at once, so neutral is checked without a frame.
        // Both 0.3 and 0.4 lie in the neutral part of the travel.
        rig.Lever.value = 0.3f;
        Assert.True(car.NGear && car.semiAutomaticGear);
        Assert.False(car.changingGear);
        rig.Lever.value = 0.4f;   // the same position: nothing new
        Assert.Equal(1, rig.Buttons[ButtonType.Gear].gearDirection);

        rig.Lever.value = 0.8f;
        Assert.False(car.NGear);
        Assert.True(car.changingGear);
        // The direction flips when the shift completes, not when the lever moves; changingGear is
        // true until then, hence the half second.
        rig.Rig.Host.RunSeconds(0.5f);
        Assert.Equal(-1, car.direction);

        rig.Lever.value = 0f;
        rig.Rig.Host.RunSeconds(0.5f);
        Assert.Equal(1, car.direction);
        // Gear index 0 is first gear; direction tells forward (1) from reverse (-1).
        Assert.Equal(0, car.currentGear);
    }

    [Fact]
    public void Without_a_player_vehicle_clicks_and_looks_are_ignored()
    {
        using var rig = new ButtonRig(register: false);
        rig.Car.ABS = true;
        rig.Car.indicatorsOn = Indicators.Off;
        rig.Click(ButtonType.ABS);
        rig.Click(ButtonType.LeftIndicator);
        rig.Lever.value = 1f;
        Assert.True(rig.Car.ABS);
        Assert.Equal(Indicators.Off, rig.Car.indicatorsOn);
        Assert.False(rig.Car.semiAutomaticGear);
        // The image still has its theme colour, so neither the bright nor the dim look was
        // applied.
        Assert.Equal(UiTheme.ButtonColor(ButtonStyle.Primary), rig.Buttons[ButtonType.ABS].GetComponent<Image>()!.color);
    }
}

public class IndicatorTellTaleTests
{
    /// <summary>
    /// The blink has a one-second cycle, lit in its first half. A timer of 7.2 is 0.2 into its
    /// cycle and so lit, while 0.7 is dark.
    /// </summary>
    [Theory]
    [InlineData(Indicators.Left, 0.2f, true, false)]
    [InlineData(Indicators.Left, 0.7f, false, false)]   // the dark half of the second
    [InlineData(Indicators.Right, 0.1f, false, true)]
    [InlineData(Indicators.Right, 7.2f, false, true)]   // no lamps restarted the timer
    [InlineData(Indicators.All, 0.3f, true, true)]
    [InlineData(Indicators.Off, 0.1f, false, false)]
    public void The_arrows_blink_with_the_vehicles_indicators(Indicators on, float timer, bool leftLit, bool rightLit)
    {
        using var rig = VehicleRig.Create(alsoInScene: _ => new SceneObject("Registry").AddComponent<VKD_SceneManager_1>());
        var tellTales = new SceneObject("Tell-tales").AddComponent<IndicatorTellTales>();
        tellTales.leftArrow = new SceneObject("L").AddComponent<Image>();
        tellTales.rightArrow = new SceneObject("R").AddComponent<Image>();
        rig.Host.RunFrame();
        // With the controller disabled its own update cannot advance the timer, so the next frame
        // sees exactly the values written below.
        rig.Vehicle.Enabled = false;
        rig.Vehicle.indicatorsOn = on;
        rig.Vehicle.indicatorTimer = timer;
        rig.Host.RunFrame();
        // Lit means an alpha of exactly 1; a dark arrow may have another alpha.
        Assert.Equal(leftLit, tellTales.leftArrow.color.a == 1f);
        Assert.Equal(rightLit, tellTales.rightArrow.color.a == 1f);
    }
}
