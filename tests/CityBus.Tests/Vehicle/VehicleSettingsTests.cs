/*
 * Checks how the vehicle settings are found, shared and replaced. The settings are registered as a
 * resource in the current engine context and read through a static accessor, so a host must exist
 * before anything is registered or read. The tests cover sharing between vehicles, a resource of
 * the wrong type, a change of context, the default key codes, and the clips that the game's own
 * registration supplies.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Services;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

public class VehicleSettingsTests
{
    [Fact]
    public void Every_reader_shares_the_one_loaded_asset_and_sees_changes_at_once()
    {
        using var rig = VehicleRig.Create();
        var second = VehicleRig.AddVehicle("Second bus");
        Assert.Same(rig.Settings, VKD_Settings_1.Instance);
        Assert.Same(rig.Settings, rig.Vehicle.VKDSettings);
        Assert.Same(rig.Settings, second.VKDSettings);

        // The write goes through the static accessor and is read back through each vehicle. Both
        // see it without a frame in between, which fails if a vehicle keeps its own copy of the
        // value.
        VKD_Settings_1.Instance.useAutomaticGear = false;
        Assert.False(rig.Vehicle.automaticGear);
        Assert.False(second.automaticGear);
    }

    [Fact]
    public void A_resource_of_another_type_leaves_the_settings_unloaded_and_is_tried_again()
    {
        using var host = new HeadlessHost();
        using var log = host.Context.Log.Capture();
        // The path resolves, but to a string, so loading has to cope with an object that is not a
        // settings asset.
        Resources.Register(VKD_Settings_1.ResourcePath, () => "not settings");

        Assert.Null(VKD_Settings_1.Loaded);
        var standIn = VKD_Settings_1.Instance;
        Assert.Same(standIn, VKD_Settings_1.Instance);
        // The asset has been asked for three times by now, yet only one error naming the path may
        // be logged.
        Assert.Single(log.Entries, e => e.IsError && e.Text.Contains(VKD_Settings_1.ResourcePath));

        // Registering under the same path replaces the string. The earlier failure must not be
        // remembered, or both reads below would miss the new object.
        var real = VehicleRig.RegisterSettings();
        Assert.Same(real, VKD_Settings_1.Loaded);
        Assert.Same(real, VKD_Settings_1.Instance);
    }

    [Fact]
    public void A_new_engine_context_loads_its_own_settings()
    {
        VKD_Settings_1 first;
        using (var host = new HeadlessHost())
        {
            // Mobile differs from the Keyboard expected in the second context, so settings carried
            // over from the first host would show up there.
            first = VehicleRig.RegisterSettings(s => s.controllerType = VKD_Settings_1.ControllerType.Mobile);
            Assert.Same(first, VKD_Settings_1.Instance);
        }
        using (var host = new HeadlessHost())
        {
            var second = VehicleRig.RegisterSettings();
            Assert.Same(second, VKD_Settings_1.Instance);
            Assert.Equal(VKD_Settings_1.ControllerType.Keyboard, VKD_Settings_1.Instance.controllerType);
        }
    }

    [Fact]
    public void Key_bindings_keep_their_stored_codes()
    {
        var s = new VKD_Settings_1();
        // Codes and bindings are matched by position: 32 belongs to handbrakeKB, 98 to lookBackKB.
        // Comparing integers also catches a renumbered KeyCode member, which comparing enum names
        // would hide.
        Assert.Equal(new[] { 32, 105, 108, 107, 101, 113, 122, 304, 306, 110, 102, 103, 99, 114, 112, 98 },
            new[] { s.handbrakeKB, s.startEngineKB, s.lowBeamHeadlightsKB, s.highBeamHeadlightsKB, s.rightIndicatorKB, s.leftIndicatorKB,
                s.hazardIndicatorKB, s.shiftGearUp, s.shiftGearDown, s.NGear, s.boostKB, s.slowMotionKB, s.changeCameraKB, s.recordKB,
                s.playbackKB, s.lookBackKB }.Select(k => (int)k));
    }
}

public class ShippedVehicleAssetsTests
{
    [Fact]
    public void Shipped_settings_carry_the_game_clips_and_the_siren_is_the_template_properties_clip()
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        // Registration has to precede the first read of the settings and clips below, since it
        // supplies both to this context.
        GameSetup.Register(host.Context);
        var s = VKD_Settings_1.Instance;
        var clips = GameClips.Current;
        Assert.Equal(VKD_Settings_1.ControllerType.Keyboard, s.controllerType);
        Assert.Equal(clips.GearShifts, s.gearShiftingClips);
        Assert.Equal(clips.Crashes, s.crashClips);
        Assert.Equal(clips.BlowOffs, s.blowoutClip);
        Assert.Equal(clips.ExhaustPops, s.exhaustFlameClips);
        Assert.All(new[] { s.reversingClip, s.windClip, s.brakeClip, s.indicatorClip, s.NOSClip, s.turboClip }, Assert.NotNull);
        // The controller is constructed directly, without a scene object, so the siren clip must
        // be available before any set-up runs.
        Assert.Same(clips.Siren, new VKD_CarControllerV3_1().sirenClip);
    }
}
