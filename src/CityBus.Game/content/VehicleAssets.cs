using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Ground;
using CityBus.Game.Platform;
using CityBus.Game.Settings;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Content;

/// <summary>The vehicle assets the game ships, registered with the resources by path.</summary>
public static class VehicleAssets
{
    public static void Register(EngineContext context)
    {
        context.Resources.Register(VKD_Settings_1.ResourcePath, () => CreateSettings(context));
        context.Resources.Register(VKD_GroundMaterials_1.ResourcePath, GroundMaterialTable.Create);
        context.Resources.Register(VKD_ChangableWheels_1.ResourcePath, WheelStyles.CreateList);
        context.Resources.Register(TZ_SkarvelProperties.ResourcePath, () => new TZ_SkarvelProperties
        {
            name = "TZ_SkarvelProperties",
            sirenAudioClip = GameClips.Current.Siren,
        });
    }

    /// <summary>
    /// The shipped vehicle settings. The numbers are the stock ones (50 physics steps a second, automatic
    /// gearbox, engines running from the start and overturned buses put back on their wheels) except the
    /// handling preset: Custom, so each bus keeps the values it is built with (see BusTuning). The clips are
    /// the game's synthesized set; the control scheme is the player's choice.
    /// </summary>
    public static VKD_Settings_1 CreateSettings(EngineContext context)
    {
        var clips = GameClips.Current;
        var settings = new VKD_Settings_1
        {
            name = "VKD_Settings",
            VKDVersion = "CityBus 1.0",
            controllerType = ControlScheme.Resolve(context),
            behaviorType = VKD_Settings_1.BehaviorType.Custom,
            gearShiftingClips = clips.GearShifts,
            crashClips = clips.Crashes,
            reversingClip = clips.ReversingBeeper,
            windClip = clips.Wind,
            brakeClip = clips.BrakeHiss,
            indicatorClip = clips.IndicatorTick,
            NOSClip = clips.NitrousHiss,
            turboClip = clips.TurboWhistle,
            blowoutClip = clips.BlowOffs,
            exhaustFlameClips = clips.ExhaustPops,
            skidmarksManager = SkidmarkManagerTemplate.Create(),
            projector = HeadLampProjectorTemplate.Create(),
            chassisJoint = ChassisJointTemplate.Create(),
            contactParticles = ContactSparksTemplate.Create(),
        };
        KeyBindings.ApplyTo(settings, context);
        return settings;
    }
}
