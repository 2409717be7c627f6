using CityBus.Engine.Core;
using CityBus.Engine.Storage;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content;

/// <summary>
/// The player's choice of driving controls on the desktop: the keyboard, or the on-screen touch controls.
/// The choice is kept in the game's own preference key; the executable can override it for one run.
/// It reaches the vehicle settings when they are first loaded, and at once when the player changes it.
/// </summary>
public static class ControlScheme
{
    /// <summary>Preference key of the choice, holding <see cref="KeyboardName"/> or <see cref="TouchName"/>.</summary>
    public const string PreferenceKey = "citybus.controls";

    public const string KeyboardName = "keyboard";
    public const string TouchName = "touch";

    /// <summary>Reads "keyboard" or "touch" (any case); false for anything else.</summary>
    public static bool TryParse(string? text, out VKD_Settings_1.ControllerType type)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case KeyboardName: type = VKD_Settings_1.ControllerType.Keyboard; return true;
            case TouchName: type = VKD_Settings_1.ControllerType.Mobile; return true;
            default: type = VKD_Settings_1.ControllerType.Keyboard; return false;
        }
    }

    public static string NameOf(VKD_Settings_1.ControllerType type) =>
        type == VKD_Settings_1.ControllerType.Mobile ? TouchName : KeyboardName;

    /// <summary>The scheme in force: this run's override, else the saved choice, else the keyboard.</summary>
    public static VKD_Settings_1.ControllerType Resolve(EngineContext context)
    {
        if (context.GetService<RunOverride>() is { } forThisRun) return forThisRun.Type;
        return TryParse(context.Preferences.GetString(PreferenceKey, KeyboardName), out var saved) ? saved : VKD_Settings_1.ControllerType.Keyboard;
    }

    /// <summary>Uses <paramref name="type"/> for this run without changing the saved choice (the executable's option).</summary>
    public static void UseForThisRun(EngineContext context, VKD_Settings_1.ControllerType type)
    {
        context.SetService(new RunOverride(type));
        ApplyToLoadedSettings(context);
    }

    /// <summary>The player's choice (a menu setting): saved, and applied to the vehicles at once.</summary>
    public static void Choose(EngineContext context, VKD_Settings_1.ControllerType type)
    {
        context.Preferences.SetString(PreferenceKey, NameOf(type));
        context.SetService<RunOverride>(null);
        ApplyToLoadedSettings(context);
    }

    private static void ApplyToLoadedSettings(EngineContext context)
    {
        if (!ReferenceEquals(EngineContext.Current, context)) return;
        var settings = VKD_Settings_1.Loaded;
        if (settings != null) settings.controllerType = Resolve(context);
    }

    private sealed record RunOverride(VKD_Settings_1.ControllerType Type);
}
