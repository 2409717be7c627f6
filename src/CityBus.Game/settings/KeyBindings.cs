using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Settings;

/// <summary>
/// The player's keys for driving and the camera. Each is a <see cref="KeySetting"/>; the arrow keys stay
/// on throttle, brake and steering beside whatever keys the player picks for them. The bindings reach the
/// vehicle settings when those are made and at once when a binding changes.
/// </summary>
public static class KeyBindings
{
    private const string Section = "Keys";

    private static KeySetting Bind(string name, string caption, KeyCode key) =>
        new("citybus.key." + name, caption, key) { Section = Section, OnChange = static (c, _) => Apply(c) };

    public static readonly KeySetting Throttle = Bind("throttle", "Throttle", KeyCode.W);
    public static readonly KeySetting Brake = Bind("brake", "Brake / reverse", KeyCode.S);
    public static readonly KeySetting SteerLeft = Bind("steer-left", "Steer left", KeyCode.A);
    public static readonly KeySetting SteerRight = Bind("steer-right", "Steer right", KeyCode.D);
    public static readonly KeySetting Handbrake = Bind("handbrake", "Hand brake", KeyCode.Space);
    public static readonly KeySetting StartEngine = Bind("engine", "Start / stop engine", KeyCode.I);
    public static readonly KeySetting LowBeam = Bind("low-beam", "Low beam", KeyCode.L);
    public static readonly KeySetting HighBeam = Bind("high-beam", "High beam and horn", KeyCode.K);
    public static readonly KeySetting LeftIndicator = Bind("indicator-left", "Left indicator", KeyCode.Q);
    public static readonly KeySetting RightIndicator = Bind("indicator-right", "Right indicator", KeyCode.E);
    public static readonly KeySetting Hazard = Bind("hazard", "Hazard lights", KeyCode.Z);
    public static readonly KeySetting Neutral = Bind("neutral", "Neutral (held)", KeyCode.N);
    public static readonly KeySetting GearUp = Bind("gear-up", "Gear up", KeyCode.LeftShift);
    public static readonly KeySetting GearDown = Bind("gear-down", "Gear down", KeyCode.LeftControl);
    public static readonly KeySetting Boost = Bind("boost", "Boost (held)", KeyCode.F);
    public static readonly KeySetting SlowMotion = Bind("slow-motion", "Slow motion (held)", KeyCode.G);
    public static readonly KeySetting Camera = Bind("camera", "Cabin / outside view", KeyCode.C);
    public static readonly KeySetting Pause = Bind("pause", "Pause (Escape too)", KeyCode.P);

    /// <summary>Every binding, in the order the settings list them.</summary>
    public static readonly KeySetting[] All =
    {
        Throttle, Brake, SteerLeft, SteerRight, Handbrake, StartEngine, LowBeam, HighBeam, LeftIndicator,
        RightIndicator, Hazard, Neutral, GearUp, GearDown, Boost, SlowMotion, Camera, Pause,
    };

    /// <summary>Sets every binding back to its default.</summary>
    public static void ResetAll(EngineContext context)
    {
        foreach (var key in All) context.Preferences.DeleteKey(key.Key);
        Apply(context);
    }

    /// <summary>The bindings onto the input axes and, when they are loaded already, the vehicle settings.</summary>
    public static void Apply(EngineContext context)
    {
        context.Input.SetAxisKeys("Horizontal", KeyCode.LeftArrow, SteerLeft.Get(context), KeyCode.RightArrow, SteerRight.Get(context));
        context.Input.SetAxisKeys("Vertical", KeyCode.DownArrow, Brake.Get(context), KeyCode.UpArrow, Throttle.Get(context));
        if (ReferenceEquals(EngineContext.Current, context) && VKD_Settings_1.LoadedAlready is { } settings) ApplyTo(settings, context);
    }

    /// <summary>Writes the bindings into <paramref name="settings"/> (the vehicles read their keys there).</summary>
    public static void ApplyTo(VKD_Settings_1 settings, EngineContext context)
    {
        settings.handbrakeKB = Handbrake.Get(context);
        settings.startEngineKB = StartEngine.Get(context);
        settings.lowBeamHeadlightsKB = LowBeam.Get(context);
        settings.highBeamHeadlightsKB = HighBeam.Get(context);
        settings.leftIndicatorKB = LeftIndicator.Get(context);
        settings.rightIndicatorKB = RightIndicator.Get(context);
        settings.hazardIndicatorKB = Hazard.Get(context);
        settings.NGear = Neutral.Get(context);
        settings.shiftGearUp = GearUp.Get(context);
        settings.shiftGearDown = GearDown.Get(context);
        settings.boostKB = Boost.Get(context);
        settings.slowMotionKB = SlowMotion.Get(context);
        settings.changeCameraKB = Camera.Get(context);
    }
}
