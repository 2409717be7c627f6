/*
 * Exercises the static customization calls on real bus builds: setters that change a car, saving
 * and loading through Preferences, resetting to a reference bus and the customization mode. Each
 * test works on a rig of its own and reads the outcome from the car's fields, from the stored keys
 * or from the captured errors. Stored keys start with the vehicle's scene object name, so a test
 * that saves and loads has to keep that name unchanged in between.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Storage;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;
using CityBus.Game.Vehicle.Effects;
using CityBus.Game.Vehicle.Ui;
using CityBus.Game.Vehicle.Wheels;

using C = CityBus.Game.Vehicle.Customization.VKD_Customization_1;
using WheelType = CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1.WheelType;

namespace CityBus.Tests.Customization;

public sealed class CustomizationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Loading_from_a_fresh_store_leaves_every_bus_as_built(int busIndex)
    {
        // Nothing has been saved under this bus's name, so loading has to keep the current value
        // for each missing key. A load that put in zeros or fixed defaults would show up in the
        // text comparison.
        using var rig = new CustomizationRig(busIndex);
        var before = CustomizationRig.Figures(rig.Car);
        C.LoadStats(rig.Car);
        Assert.Equal(before, CustomizationRig.Figures(rig.Car));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Keys_are_the_vehicle_name_and_a_suffix_in_their_stored_formats()
    {
        using var rig = new CustomizationRig(0);
        var car = rig.Car;
        // The name is the key prefix, so fixing it here lets the assertions below spell the keys
        // out in full.
        car.SceneObject.Name = "Bus";
        car.applyCounterSteering = true;
        C.SetHeadlightsColor(car, new Color(1f, 0.5f, 0.25f, 1f));
        C.SaveStats(car);

        // The default of -1 tells a missing key from a stored 0 or 1; flags are kept as integers.
        Assert.Equal(1, Preferences.GetInt("Bus_CounterSteering", -1));
        // This key has no underscore between name and suffix, unlike its neighbours. Adding one
        // would orphan set-ups that are already saved, and the last assertion guards against it.
        Assert.Equal(0, Preferences.GetInt("BusNOS", -1));
        Assert.Equal("RWD", Preferences.GetString("Bus_DrivetrainMode"));
        Assert.Equal(100f, Preferences.GetFloat("Bus_MaximumSpeed"));
        Assert.Equal(car.FrontLeftWheelCollider!.wheelCollider!.suspensionSpring.damper, Preferences.GetFloat("Bus_FrontSuspensionsDamper"));
        // Colours are float blocks of r, g, b, a.
        Assert.Equal("AAAAgD8AAAA/AACAPgAAgD8=", Preferences.GetString("Bus_HeadlightsColor"));
        // The test never sets a smoke colour, so saving writes this key for an untouched colour as
        // well.
        Assert.True(Preferences.HasKey("Bus_WheelsSmokeColor"));
        Assert.False(Preferences.HasKey("Bus_NOS"));
    }

    [Fact]
    public void A_saved_set_up_comes_back_on_a_vehicle_of_the_same_name_only()
    {
        using var rig = new CustomizationRig(0, 0);
        var (car, other) = (rig.Buses[0].Controller, rig.Buses[1].Controller);
        // Both buses come from index 0. The new name gives the second one its own key prefix, so
        // it must not pick up what the first one saves.
        other.SceneObject.Name = "Another Bus";
        C.SetFrontCambers(car, 3f);
        C.SetRearSuspensionsDistances(car, 0.22f);
        C.SetFrontSuspensionsSpringForce(car, 60000f);
        C.SetRearSuspensionsSpringDamper(car, 4000f);
        C.SetMaximumSpeed(car, 140f);
        C.SetDrivetrainMode(car, WheelType.AWD);
        C.SetABS(car, true);
        C.SetNOS(car, true);
        C.SetSmokeColor(car, 0, Color.Red);
        C.SetHeadlightsColor(car, Color.Blue);
        var customized = CustomizationRig.Figures(car);
        var untouched = CustomizationRig.Figures(other);
        C.SaveStats(car);

        C.LoadStats(other);
        Assert.Equal(untouched, CustomizationRig.Figures(other));

        // Undo everything by hand, then load the saved set-up back.
        C.SetFrontCambers(car, 0f);
        C.SetRearSuspensionsDistances(car, 0.3f);
        C.SetFrontSuspensionsSpringForce(car, 20000f);
        C.SetRearSuspensionsSpringDamper(car, 1000f);
        C.SetMaximumSpeed(car, 100f);
        C.SetDrivetrainMode(car, WheelType.RWD);
        C.SetABS(car, false);
        C.SetNOS(car, false);
        C.SetSmokeColor(car, 0, Color.White);
        C.SetHeadlightsColor(car, Color.White);
        C.LoadStats(car);
        Assert.Equal(customized, CustomizationRig.Figures(car));
        // The colour was set with index 0, yet it has to arrive at the last particle system of a
        // rear wheel too.
        Assert.Equal(Color.Red, car.RearRightWheelCollider!.allWheelParticles[^1].startColor);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_biased_drivetrain_is_saved_by_name_but_never_loaded()
    {
        using var rig = new CustomizationRig(0);
        var car = rig.Car;
        // Written to the field directly instead of through the setter, to get the value into the
        // saved text.
        car._wheelTypeChoise = WheelType.BIASED;
        C.SaveStats(car);
        Assert.Equal("BIASED", Preferences.GetString(car.SceneObject.Name + C.DrivetrainModeKey));
        // Moving to RWD first makes the check meaningful: if the stored name were applied, the car
        // would go back to BIASED.
        car._wheelTypeChoise = WheelType.RWD;
        C.LoadStats(car);
        Assert.Equal(WheelType.RWD, car._wheelTypeChoise);
    }

    /// <summary>
    /// The rows give 10 to 300 for speed, 500 to 50000 for torque, a floor of 0 for the brake and a
    /// floor of 0.05 for travel. The target is stored as one minus the given value, held to 0..1:
    /// 0.25 becomes 0.75, 1.3 would be -0.3 and becomes 0, and -2 would be 3 and becomes 1.
    /// </summary>
    [Theory]
    [InlineData("speed", 5f, 10f)]
    [InlineData("speed", 1000f, 300f)]
    [InlineData("torque", 100f, 500f)]
    [InlineData("torque", 60000f, 50000f)]
    [InlineData("brake", -1f, 0f)]
    [InlineData("travel", 0f, 0.05f)]
    [InlineData("travel", -0.2f, 0.05f)]
    [InlineData("travel", 0.4f, 0.4f)]
    [InlineData("target", 1.3f, 0f)]
    [InlineData("target", 0.25f, 0.75f)]
    [InlineData("target", -2f, 1f)]
    public void Setters_clamp_where_the_limits_are(string what, float given, float expected)
    {
        using var rig = new CustomizationRig(0);
        var car = rig.Car;
        var front = car.FrontLeftWheelCollider!.wheelCollider!;
        float result = what switch
        {
            "speed" => Run(() => C.SetMaximumSpeed(car, given), () => car.maxspeed),
            "torque" => Run(() => C.SetMaximumTorque(car, given), () => car.engineTorque),
            "brake" => Run(() => C.SetMaximumBrake(car, given), () => car.brakeTorque),
            "travel" => Run(() => C.SetFrontSuspensionsDistances(car, given), () => front.suspensionDistance),
            _ => Run(() => C.SetFrontSuspensionsTargetPos(car, given), () => front.suspensionSpring.targetPosition),
        };
        Assert.Equal(expected, result, 5);
        var right = car.FrontRightWheelCollider!.wheelCollider!;
        // Whatever the row, the two front wheels must end up alike; a setter that reached the left
        // wheel alone would fail here.
        Assert.Equal((front.suspensionDistance, front.suspensionSpring), (right.suspensionDistance, right.suspensionSpring));

        // The value comes through a delegate because a plain argument would be evaluated before
        // the setter runs and would hold the old number.
        static float Run(Action set, Func<float> read)
        {
            set();
            return read();
        }
    }

    [Fact]
    public void A_smaller_suspension_target_value_lifts_the_bus()
    {
        // The workshop's High button passes the smaller value; the body must rise, not sink.
        float Height(float target)
        {
            using var rig = new CustomizationRig(0);
            C.SetAllSuspensionsTargetPos(rig.Car, target);
            rig.Host.RunSeconds(2.5f);
            return rig.Car.Transform.Position.Y;
        }
        // The setter stores one minus the value, so 0.3 becomes a target of 0.7 and 0.7 becomes
        // 0.3; the larger stored target carries the body higher.
        float high = Height(0.3f), stock = Height(0.5f), low = Height(0.7f);
        Assert.True(high > stock + 0.02f && stock > low + 0.01f, $"body at {high:0.000} / {stock:0.000} / {low:0.000} m");
    }

    [Fact]
    public void An_axle_takes_the_left_wheels_damper_and_rest_when_its_spring_changes()
    {
        using var rig = new CustomizationRig(0);
        var car = rig.Car;
        var left = car.FrontLeftWheelCollider!.wheelCollider!;
        var right = car.FrontRightWheelCollider!.wheelCollider!;
        left.suspensionSpring = new JointSpring(40000f, 3000f, 0.4f);
        // The right wheel starts with a different damper and target on purpose. Afterwards both
        // sides must show 3000 and 0.4 from the left wheel, which proves that its whole spring is
        // copied across with one member replaced.
        right.suspensionSpring = new JointSpring(40000f, 9000f, 0.6f);
        // Read from the left rear wheel but compared with the right one at the end, so the check
        // also relies on the rear pair starting out equal.
        var rear = car.RearLeftWheelCollider!.wheelCollider!.suspensionSpring;

        C.SetFrontSuspensionsSpringForce(car, 55000f);
        Assert.Equal(new JointSpring(55000f, 3000f, 0.4f), left.suspensionSpring);
        Assert.Equal(new JointSpring(55000f, 3000f, 0.4f), right.suspensionSpring);
        // Changing the damper keeps the 55000 that the call before it set, so successive setters
        // build on each other.
        C.SetFrontSuspensionsSpringDamper(car, 7000f);
        Assert.Equal(new JointSpring(55000f, 7000f, 0.4f), right.suspensionSpring);
        Assert.Equal(rear, car.RearRightWheelCollider!.wheelCollider!.suspensionSpring);
    }

    [Fact]
    public void Rear_settings_reach_a_coachs_tag_axle_but_its_springs_stay()
    {
        using var rig = new CustomizationRig(2);
        var car = rig.Car;
        // The tag axle's wheels are in the extra rear list, apart from the main rear pair, so a
        // rear setter has to visit that list separately. Camber and travel do so; the spring force
        // does not.
        var tag = Assert.Single(car.ExtraRearWheelsCollider, w => w.Name == "TagLeft");
        var tagSpring = tag.wheelCollider!.suspensionSpring;
        C.SetRearCambers(car, -2f);
        C.SetRearSuspensionsDistances(car, 0.25f);
        C.SetRearSuspensionsSpringForce(car, 70000f);
        Assert.Equal((-2f, 0.25f), (tag.camber, tag.wheelCollider.suspensionDistance));
        Assert.Equal(tagSpring, tag.wheelCollider.suspensionSpring);
        Assert.Equal(0f, car.FrontLeftWheelCollider!.camber);
    }

    [Fact]
    public void Head_lamps_take_the_colour_and_the_low_beam_comes_on_even_for_the_same_colour()
    {
        using var rig = new CustomizationRig(0);
        var car = rig.Car;
        var heads = car.GetComponentsInChildren<VKD_Light_1>().Where(l => l.lightType == VKD_Light_1.LightType.HeadLight).ToList();
        var colour = heads[0]._light!.color;
        var brake = car.GetComponentsInChildren<VKD_Light_1>().First(l => l.lightType == VKD_Light_1.LightType.BrakeLight)._light!.color;
        // The low beam has to be off to begin with, or the check after the call would prove
        // nothing.
        Assert.False(car.lowBeamHeadLightsOn);
        // Passing the colour the lamps already have rules out an early return for an unchanged
        // colour, because the call must still switch the low beam on.
        C.SetHeadlightsColor(car, colour);
        Assert.True(car.lowBeamHeadLightsOn);
        C.SetHeadlightsColor(car, Color.Green);
        Assert.All(heads, l => Assert.Equal(Color.Green, l._light!.color));
        // The setter has to filter by lamp type: the first brake lamp keeps the colour read at the
        // start.
        Assert.Equal(brake, car.GetComponentsInChildren<VKD_Light_1>().First(l => l.lightType == VKD_Light_1.LightType.BrakeLight)._light!.color);
    }

    [Fact]
    public void Changing_wheels_twice_leaves_one_visible_replacement_mirrored_on_the_right()
    {
        using var rig = new CustomizationRig(2);
        var car = rig.Car;
        var list = VKD_ChangableWheels_1.Instance!.wheels;
        // The test uses entries 1 and 2, so the list must hold at least three.
        Assert.True(list.Length >= 3);
        C.ChangeWheels(car, list[1].wheel);
        C.ChangeWheels(car, list[2].wheel);
        rig.Host.RunFrames(2);

        var wheels = car.GetComponentsInChildren<VKD_WheelCollider_1>();
        // The coach has six wheels with its tag axle, and the loop below expects the replacement
        // on every one of them.
        Assert.Equal(6, wheels.Length);
        foreach (var wheel in wheels)
        {
            var model = wheel.wheelModel!;
            var shown = model.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
            var copy = Assert.Single(shown);
            Assert.Equal(list[2].wheel!.Name, copy.Name);
            Assert.Equal(3, model.ChildCount); // the stock tyre and the first copy stay, hidden
            // The side is taken from the sign of the model's local X: a wheel at positive X gets
            // its copy scaled by -1, which mirrors it, and the others keep 1.
            Assert.Equal(model.LocalPosition.X > 0 ? -1f : 1f, copy.LocalScale.X);
            Assert.True(Vector3.Distance(model.Position, copy.Position) < 1e-4f);
        }
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Resetting_copies_the_reference_bus_saves_and_whitens_the_colours()
    {
        using var rig = new CustomizationRig(0, 1);
        var (car, reference) = (rig.Buses[0].Controller, rig.Buses[1].Controller);
        // These three changes come first so that the reset has something to undo. Without the red,
        // white afterwards could simply be the colour the lamps were built with.
        C.SetMaximumTorque(car, 20000f);
        C.SetTCS(car, true);
        C.SetHeadlightsColor(car, Color.Red);
        C.ResetStats(car, reference);
        Assert.Equal((reference.engineTorque, reference.brakeTorque, false), (car.engineTorque, car.brakeTorque, car.TCS));
        Assert.Equal(reference.FrontLeftWheelCollider!.wheelCollider!.suspensionSpring.spring, car.FrontRightWheelCollider!.wheelCollider!.suspensionSpring.spring);
        Assert.Equal(Color.White, car.FrontLeftWheelCollider!.allWheelParticles[0].startColor);
        // The test never calls SaveStats, so finding the reference torque in the store shows that
        // the reset saves by itself, under the car's own name.
        Assert.Equal(reference.engineTorque, Preferences.GetFloat(car.SceneObject.Name + C.MaximumTorqueKey));
        Assert.Equal("AAAAgD8AAIA/AACAPwAAgD8=", Preferences.GetString(car.SceneObject.Name + C.HeadlightsColorKey));
    }

    [Fact]
    public void Without_a_vehicle_nothing_changes_and_the_miss_is_logged_once()
    {
        using var rig = new CustomizationRig(0);
        var before = CustomizationRig.Figures(rig.Car);
        // A missing reference counts as a missing vehicle even though the car is there, and the
        // car must then stay as it was.
        C.ResetStats(rig.Car, null);
        C.SetMaximumSpeed(null, 50f);
        C.SaveStats(null);
        // The whole list is compared, so three calls must give exactly three errors; a second
        // message from any of them would fail.
        Assert.Equal(new[] { C.MissingVehicleError, C.MissingVehicleError, C.MissingVehicleError }, rig.Log.Errors);
        Assert.Equal(before, CustomizationRig.Figures(rig.Car));
        Assert.False(Preferences.HasKey(rig.Car.SceneObject.Name + C.MaximumSpeedKey));
        // Entering the mode without a car reports a different message from the setters.
        C.SetCustomizationMode(null, true);
        Assert.Equal(C.NotSelectedError, rig.Log.Errors.Last());
    }

    [Fact]
    public void Customization_mode_holds_the_controls_and_leaving_it_ends_the_previews()
    {
        using var rig = new CustomizationRig(0);
        var car = rig.Car;
        var dashboard = new SceneObject("Dashboard").AddComponent<VKD_UIDashboardDisplay_1>();
        // The mode changes the display of whatever is registered here, so the dashboard has to be
        // in place before the mode is entered.
        VKD_SceneManager_1.Instance.activePlayerCanvas = dashboard;
        var exhaust = car.GetComponentInChildren<VKD_Exhaust_1>()!;

        C.SetCustomizationMode(car, true);
        Assert.False(car.canControl);
        Assert.Equal(VKD_UIDashboardDisplay_1.DisplayType.Customization, dashboard.displayType);
        C.SetExhaustFlame(car, true);
        C.SetSmokeParticle(car, true);
        // The two previews leave their marks on the exhaust, the throttle and the rigid body.
        // Leaving the mode must clear all three, or the bus would stay held in place with the gas
        // on.
        Assert.True(exhaust.previewFlames && car.permanentGas && car.rigid!.isKinematic);

        C.SetCustomizationMode(car, false);
        Assert.True(car.canControl);
        Assert.False(exhaust.previewFlames || car.permanentGas || car.rigid!.isKinematic);
        Assert.Equal(VKD_UIDashboardDisplay_1.DisplayType.Full, dashboard.displayType);
    }

    [Fact]
    public void Repair_only_asks_the_damage_system()
    {
        using var rig = new CustomizationRig(0);
        // Clearing the flag first ties the true value to the call. No frame runs before the check,
        // so the request is seen before anything updated per frame could act on it.
        rig.Car.repairNow = false;
        C.Repair(rig.Car);
        Assert.True(rig.Car.repairNow);
    }
}
