/*
 * Declares the player's settings as shared static objects, each holding its saved value's key and,
 * where a change must act at once, a delegate that pushes the value on, for example into the
 * audio, the window or the driving feel. Set and Apply run that delegate; a setting without one
 * takes effect where other code calls its Get. Static fields initialise from top to bottom, so
 * ApplyAudio must stand above the volumes and the settings above All, or null would be captured.
 * BuildRows fixes the order that SettingsPanel.Build turns into rows and headings.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using CityBus.Game.Content.Controls;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Game;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Input;

namespace CityBus.Game.Settings;

/// <summary>
/// Every setting the player can change, in the order the settings panel shows them, grouped under their
/// sections. To add a setting: declare it here (key "citybus." + name, a caption, a section, what a
/// change does) and put it into <see cref="All"/>; the panel gives it a row, it is saved, and it is
/// applied at start and on every change.
/// </summary>
public static class SettingRows
{
    public const string SoundSection = "Sound";
    public const string DisplaySection = "Display";
    public const string GameSection = "Game";
    public const string DrivingSection = "Driving";

    /// <summary>
    /// Ignores the value passed in, so one delegate serves the four volumes. Set saves before it
    /// invokes OnChange, so the new value is already stored when this runs.
    /// </summary>
    private static readonly Action<EngineContext, float> ApplyAudio = static (c, _) => AudioSettings.Apply(c);

    // ----- sound -----

    /// <summary>The menu's music button (its own face, not a row).</summary>
    public static readonly ToggleSetting MusicOn = new("citybus.music", "Music", true) { OnChange = static (c, _) => AudioSettings.Apply(c) };

    /// <summary>The menu's sound button: every sound but the music (its own face, not a row).</summary>
    public static readonly ToggleSetting SoundOn = new("citybus.sound", "Sound", true) { OnChange = static (c, _) => AudioSettings.Apply(c) };

    /// <summary>
    /// The volumes go from 0 to 1 in steps of 0.05 and are snapped on reading and on writing: 0.63
    /// is 12.6 steps, rounds to 13 and becomes 0.65, which the default Format shows as 65 %.
    /// </summary>
    public static readonly SliderSetting MasterVolume = new("citybus.volume.master", "Master volume", 0f, 1f, 1f, 0.05f) { Section = SoundSection, OnChange = ApplyAudio };
    public static readonly SliderSetting MusicVolume = new("citybus.volume.music", "Music volume", 0f, 1f, 0.6f, 0.05f) { Section = SoundSection, OnChange = ApplyAudio };
    public static readonly SliderSetting EffectsVolume = new("citybus.volume.effects", "Effects volume", 0f, 1f, 1f, 0.05f) { Section = SoundSection, OnChange = ApplyAudio };
    public static readonly SliderSetting VoiceVolume = new("citybus.volume.voice", "Voice volume", 0f, 1f, 1f, 0.05f) { Section = SoundSection, OnChange = ApplyAudio };

    // ----- display -----

    public static readonly SliderSetting Quality = new("citybus.quality", "Graphics quality", 0f, QualityLevels.Count - 1, 3f, 1f)
    {
        Section = DisplaySection,
        Format = static v => $"{(int)v} {QualityLevels.Get((int)v).Name}",
        OnChange = static (c, v) => c.Application.QualityLevel = (int)v,
    };

    /// <summary>
    /// The first choice, windowed, is the default because no other is named. A value added here
    /// needs its own arm in ParseWindowMode, which falls back to Windowed.
    /// </summary>
    public static readonly ChoiceSetting WindowMode = new("citybus.window", "Window",
        new[] { ("windowed", "Windowed"), ("fullscreen", "Full screen"), ("borderless", "Borderless") })
    {
        Section = DisplaySection,
        OnChange = static (c, v) => c.Application.Display.Mode = ParseWindowMode(v),
    };

    public static readonly ChoiceSetting Resolution = new("citybus.resolution", "Window size",
        new[] { ("1280x720", "1280 × 720"), ("1600x900", "1600 × 900"), ("1920x1080", "1920 × 1080"), ("2560x1440", "2560 × 1440"), ("1024x768", "1024 × 768"), ("800x600", "800 × 600") })
    {
        Section = DisplaySection,
        OnChange = static (c, v) =>
        {
            var (w, h) = ParseSize(v);
            c.Application.Display.Width = w;
            c.Application.Display.Height = h;
        },
    };

    public static readonly ToggleSetting VSync = new("citybus.vsync", "Vertical sync", true)
    {
        Section = DisplaySection,
        OnChange = static (c, on) => c.Application.Display.VSync = on,
    };

    /// <summary>
    /// Each value is a whole number kept as text and must parse; "None" passes on 0. The default
    /// has to be named, since the first choice is 30.
    /// </summary>
    public static readonly ChoiceSetting FrameCap = new("citybus.fps", "Frame cap",
        new[] { ("30", "30 / s"), ("60", "60 / s"), ("120", "120 / s"), ("144", "144 / s"), ("0", "None") }, "60")
    {
        Section = DisplaySection,
        OnChange = static (c, v) => c.Application.Display.FrameCap = int.Parse(v, System.Globalization.CultureInfo.InvariantCulture),
    };

    // ----- game -----

    public static readonly ChoiceSetting SpeedUnits = new("citybus.units", "Speed in", new[] { (SpeedUnit.Kmh, "km/h"), (SpeedUnit.Mph, "mph") })
    {
        // With no OnChange a new unit is only saved, so code that shows a speed has to call Get
        // again to notice it.
        Section = GameSection,
    };

    public static readonly ToggleSetting PauseOnFocusLoss = new("citybus.pause-unfocused", "Pause when the window loses focus", true)
    {
        Section = GameSection,
    };

    public static readonly ChoiceSetting Adverts = new("citybus.ads", "Adverts", new[] { (AdChoice.None, "None"), (AdChoice.House, "House adverts") })
    {
        Section = GameSection,
        OnChange = static (c, v) => AdChoice.Use(c, v),
    };

    public static readonly ToggleSetting Subtitles = new(GuidanceSettings.SubtitlesKey, "Subtitles for the voice prompts", true)
    {
        Section = GameSection,
    };

    public static readonly ToggleSetting ControlsHint = new("citybus.hint", "Show the controls hint while driving", true)
    {
        Section = GameSection,
    };

    /// <summary>
    /// The switch says north up while the minimap is told heading up, hence the negation. With no
    /// active scene, or no Minimap in it, the call is skipped and the value stays saved.
    /// </summary>
    public static readonly ToggleSetting MapNorthUp = new(GuidanceSettings.NorthUpKey, "Map keeps north up (off: turns with the bus)", false)
    {
        Section = GameSection,
        OnChange = static (c, on) => c.ActiveScene?.FindFirst<Minimap>()?.SetHeadingUp(!on),
    };

    /// <summary>
    /// TrafficSettings.Normal must be among TrafficSettings.Choices: when nothing valid is saved,
    /// Describe looks up the default's position and indexes the list with it.
    /// </summary>
    public static readonly ChoiceSetting Traffic = new(TrafficSettings.Key, "Traffic and walkers in the city (from the next level)", TrafficSettings.Choices, TrafficSettings.Normal)
    {
        Section = GameSection,
    };

    // ----- driving -----

    public static readonly SliderSetting SteeringSensitivity = new(DriveFeel.SensitivityKey, "Steering sensitivity (keys)",
        DriveFeel.MinSensitivity, DriveFeel.MaxSensitivity, 1f, 0.1f)
    {
        Section = DrivingSection,
        Format = static v => $"{v:0.0} x",
        OnChange = static (_, v) => DriveFeel.Current.SteeringSensitivity = v,
    };

    public static readonly SliderSetting SpeedSensitiveSteering = new(DriveFeel.SpeedSteeringKey, "Less steering at speed",
        DriveFeel.MinSpeedSteering, DriveFeel.MaxSpeedSteering, 1f, 0.05f)
    {
        Section = DrivingSection,
        OnChange = static (_, v) => DriveFeel.Current.SpeedSensitiveSteering = v,
    };

    public static readonly SliderSetting GamepadDeadZone = new(DriveFeel.DeadZoneKey, "Gamepad dead zone",
        DriveFeel.MinDeadZone, DriveFeel.MaxDeadZone, 0.12f, 0.02f)
    {
        Section = DrivingSection,
        OnChange = static (_, v) => DriveFeel.Current.GamepadDeadZone = v,
    };

    /// <summary>
    /// Saves nothing under its key, which names the row and its button. The section text has to
    /// equal the one in KeyBindings, or the panel would open another heading above this row.
    /// </summary>
    public static readonly ActionSetting ResetKeys = new("citybus.key.reset", "All keys", "RESET TO DEFAULTS", KeyBindings.ResetAll)
    {
        Section = "Keys",
    };

    /// <summary>The panel's rows, in order.</summary>
    public static readonly Setting[] All = BuildRows();

    /// <summary>Settings with faces of their own instead of rows (the menu's music and sound buttons).</summary>
    public static readonly Setting[] Switches = { MusicOn, SoundOn };

    /// <summary>
    /// Settings of one section must stay next to each other: the panel opens a heading whenever the
    /// section differs from the row before, so a stray row would repeat one. The result holds 19
    /// settings, 18 keys and the reset button, 38 rows under 5 headings.
    /// </summary>
    private static Setting[] BuildRows()
    {
        var rows = new List<Setting>
        {
            MasterVolume, MusicVolume, EffectsVolume, VoiceVolume,
            Quality, WindowMode, Resolution, VSync, FrameCap,
            SpeedUnits, PauseOnFocusLoss, Adverts, Subtitles, ControlsHint, MapNorthUp, Traffic,
            SteeringSensitivity, SpeedSensitiveSteering, GamepadDeadZone,
        };
        rows.AddRange(KeyBindings.All);
        rows.Add(ResetKeys);
        return rows.ToArray();
    }

    /// <summary>
    /// The enum is written with its full namespace because the field WindowMode hides its short
    /// name inside expressions.
    /// </summary>
    public static WindowMode ParseWindowMode(string value) => value switch
    {
        "fullscreen" => CityBus.Engine.Services.WindowMode.Fullscreen,
        "borderless" => CityBus.Engine.Services.WindowMode.Borderless,
        _ => CityBus.Engine.Services.WindowMode.Windowed,
    };

    /// <summary>
    /// Splits at the letter x: in "1600x900" it sits at index 4, which leaves "1600" and "900". The
    /// captions' × would not be found and the slice would throw, but Resolution's Get and Set let
    /// only the listed values through.
    /// </summary>
    private static (int, int) ParseSize(string value)
    {
        int x = value.IndexOf('x');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (int.Parse(value[..x], inv), int.Parse(value[(x + 1)..], inv));
    }
}
