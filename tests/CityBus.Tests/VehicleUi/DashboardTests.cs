/*
 * Checks that the screen gauge cluster and the cabin dials turn vehicle values into needle angles,
 * visibility and light. ClusterRig builds the game's cluster over a registered vehicle and then
 * disables the controller, so a value written by a test survives until the gauges read it on the
 * next frame. The cabin test assembles its own dials under the vehicle, because its resting angles
 * and multipliers have to be chosen before the component wakes. A test therefore writes values,
 * runs a frame and compares angles.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content.Controls;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;
using CityBus.Tests.Vehicle;

namespace CityBus.Tests.VehicleUi;

public class DashboardTests
{
    /// <summary>The game's gauge cluster over a registered vehicle whose simulation is switched off, so the test sets its values.</summary>
    private sealed class ClusterRig : IDisposable
    {
        public readonly VehicleRig Rig;
        public VKD_DashboardInputs_1 Gauges = null!;

        /// <summary>
        /// The settings callback is passed on to the vehicle rig, so units and UI type can be
        /// chosen before the cluster is built.
        /// </summary>
        public ClusterRig(Action<VKD_Settings_1>? settings = null)
        {
            Rig = VehicleRig.Create(settings, alsoInScene: _ =>
            {
                new SceneObject("Registry").AddComponent<VKD_SceneManager_1>();
                Gauges = GaugeCluster.Build(UiFactory.Canvas().Transform);
            });
            Rig.Host.RunFrame();
            // Disabled after the first frame, so that the vehicle and cluster have started up
            // before the simulation stops overwriting the test's values.
            Car.Enabled = false;
        }

        public VKD_CarControllerV3_1 Car => Rig.Vehicle;

        /// <summary>
        /// Euler angles may read back as 0 to 360; the delta from zero makes them signed, so 260°
        /// becomes -100°.
        /// </summary>
        public static float TurnOf(SceneObject? needle) => Maths.DeltaAngle(0f, needle!.Transform.LocalEulerAngles.Z);

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Clockwise is negative. In miles the reading is scaled by 0.62 first, so a speed of 100 turns
    /// the needle 62° instead of 100°.
    /// </summary>
    [Theory]
    [InlineData(100f, false, -100f)]
    [InlineData(100f, true, -62f)]
    [InlineData(40f, false, -40f)]
    public void The_speed_needle_turns_a_degree_per_unit(float speed, bool mph, float turn)
    {
        using var rig = new ClusterRig(s => s.units = mph ? VKD_Settings_1.Units.MPH : VKD_Settings_1.Units.KMH);
        rig.Car.speed = speed;
        rig.Rig.Host.RunFrame();
        Assert.Equal(turn, ClusterRig.TurnOf(rig.Gauges.KMHNeedle), 3);
    }

    [Fact]
    public void Needles_and_optional_gauges_follow_the_vehicle()
    {
        using var rig = new ClusterRig();
        var g = rig.Gauges;
        // These optional gauges are added by hand after the build; the cluster picks them up on
        // the next frame.
        g.fuelGauge = new SceneObject("Fuel Gauge");
        g.fuelNeedle = new SceneObject("Fuel Needle", g.fuelGauge.Transform);
        g.NOSGauge = new SceneObject("Boost Gauge");
        rig.Car.engineRPM = 2000f;
        rig.Car.useFuelConsumption = true;
        rig.Car.fuelTank = rig.Car.fuelTankCapacity / 2f;
        rig.Car.handbrakeInput = 0.5f;
        rig.Car.lowBeamHeadLightsOn = true;
        rig.Rig.Host.RunFrame();
        // The rev needle turns one degree per 50 rpm, so 2000 gives -40. Half a tank gives -135,
        // half of a 270° sweep.
        Assert.Equal(-40f, ClusterRig.TurnOf(g.RPMNeedle), 3);
        Assert.Equal(-135f, ClusterRig.TurnOf(g.fuelNeedle), 3);
        Assert.True(g.fuelGauge.ActiveSelf);
        Assert.False(g.NOSGauge.ActiveSelf);
        Assert.True(g.Park && g.Headlights);

        rig.Car.useNOS = true;
        rig.Rig.Host.RunFrame();
        Assert.True(g.NOSGauge.ActiveSelf);

        // A vehicle that is not taking the driver's inputs leaves the cluster as it was.
        rig.Car.canControl = false;
        // At 500 rpm a live needle would stand at -10°, so staying at -40° shows the update was
        // skipped.
        rig.Car.engineRPM = 500f;
        rig.Rig.Host.RunFrame();
        Assert.Equal(-40f, ClusterRig.TurnOf(g.RPMNeedle), 3);
    }

    [Fact]
    public void Without_a_screen_dashboard_in_the_settings_the_cluster_hides_for_good()
    {
        using var rig = new ClusterRig(s => s.uiType = VKD_Settings_1.UIType.None);
        Assert.False(rig.Gauges.Enabled);
        Assert.False(rig.Gauges.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cabin_needles_turn_from_rest_by_their_multiplier_and_backlights_follow_the_beams()
    {
        using var rig = VehicleRig.Create();
        var car = rig.Vehicle;
        var rpm = new SceneObject("Rpm Dial", car.Transform);
        var fuel = new SceneObject("Fuel Dial", car.Transform);
        rpm.Transform.LocalRotation = Rotation.Euler(0f, 30f, 0f);
        var light = new SceneObject("Backlight", car.Transform).AddComponent<Light>();
        light.Enabled = false;
        var holder = new SceneObject("Dashboard", car.Transform);
        // The holder stays inactive while the fields are filled, so the component wakes with its
        // dials, lights and axis in place. Activating it must find the controller at once, without
        // a frame.
        holder.SetActive(false);
        var dials = holder.AddComponent<VKD_DashboardObjects_1>();
        dials.RPMMeterDial = rpm;
        dials.fuelDial = fuel;
        dials.dashboardLights = new[] { light };
        dials.lightIntensity = 2f;
        dials.RPMMeterDialMultiplier = 0.03f;
        dials.rotateAround = VKD_DashboardObjects_1.RotateAround.Z;
        holder.SetActive(true);
        Assert.Same(car, dials.carController);
        car.Enabled = false;

        car.engineRPM = 3000f;
        car.fuelTank = 40f;
        car.engineHeat = 90f;
        rig.Host.RunFrame();
        // 3000 rpm times 0.03 is 90°, applied about Z on top of the 30° resting turn. The order of
        // the product matters: the swing is in the dial's own frame.
        var expected = Rotation.Euler(0f, 30f, 0f) * Rotation.AngleAxis(-90f, Vector3.UnitZ);
        Assert.True(Quaternion.Dot(expected, rpm.Transform.LocalRotation) > 0.99999f);
        // No multiplier was set for fuel, and 40 units turn 40°. The speed and heat dials stay
        // unassigned, which the update must tolerate.
        Assert.Equal(40f, Rotation.Angle(Quaternion.Identity, fuel.Transform.LocalRotation), 2);
        Assert.True(light.Enabled);
        // Dark means zero intensity: the light that was disabled above is switched on even with
        // both beams off.
        Assert.Equal(0f, light.intensity);

        car.highBeamHeadLightsOn = true;
        rig.Host.RunFrame();
        Assert.Equal(2f, light.intensity);
    }
}
