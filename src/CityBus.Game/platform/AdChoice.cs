using CityBus.Engine.Core;

namespace CityBus.Game.Platform;

/// <summary>
/// Which advertising service the game talks to: by default the quiet one, which shows nothing; the house
/// adverts (the game's own stand-in) when the player's setting or the executable's --ads option asks.
/// </summary>
public static class AdChoice
{
    public const string None = "none";
    public const string House = "house";

    /// <summary>True for the values the setting and the option accept.</summary>
    public static bool IsKnown(string? value) => value is None or House;

    /// <summary>Uses <paramref name="value"/> for this run whatever the setting says (the --ads option).</summary>
    public static void UseForThisRun(EngineContext context, string value)
    {
        context.SetService(new RunOverride(value));
        Install(context, value);
    }

    /// <summary>The setting's change: takes effect unless this run was told otherwise.</summary>
    public static void Use(EngineContext context, string value)
    {
        if (context.GetService<RunOverride>() is { } forThisRun) value = forThisRun.Value;
        Install(context, value);
    }

    private static void Install(EngineContext context, string value)
    {
        var current = context.GetService<IAdService>();
        if (value == House)
        {
            if (current is not HouseAdService) HouseAdService.Install(context);
            return;
        }
        if (current is QuietAdService) return;
        // Adverts already up go with the service that put them there.
        if (current is HouseAdService house && ReferenceEquals(EngineContext.Current, context) && house.Overlay is { } overlay)
            SceneObject.Destroy(overlay.SceneObject);
        AdService.Register(context, new QuietAdService());
    }

    private sealed record RunOverride(string Value);
}
