using CityBus.Engine.Core;
using CityBus.Engine.Storage;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// A bus's workshop set-up as the values the workshop saves (springs, dampers, travel, camber, gearbox, engine
/// and brake limits, the driven wheels, the aids), so a replay can carry a set-up changed in the middle of a drive.
/// </summary>
public static class ReplaySetUp
{
    /// <summary>The set-up <paramref name="car"/> has now, without touching the player's saved set-ups.</summary>
    public static Dictionary<string, PreferenceValue> Capture(VKD_CarControllerV3_1 car)
    {
        var context = EngineContext.Current;
        var own = context.SwapPreferences(new PreferenceService(new MemoryPreferenceStore(), context.Log));
        try
        {
            VKD_Customization_1.SaveStats(car);
            return context.Preferences.Snapshot();
        }
        finally
        {
            context.SwapPreferences(own);
        }
    }

    /// <summary>Gives <paramref name="car"/> the captured set-up, through the same setters the workshop's saved set-ups go through.</summary>
    public static void Apply(VKD_CarControllerV3_1 car, IReadOnlyDictionary<string, PreferenceValue> setUp)
    {
        var context = EngineContext.Current;
        var own = context.SwapPreferences(new PreferenceService(new MemoryPreferenceStore(setUp), context.Log));
        try
        {
            VKD_Customization_1.LoadStats(car);
        }
        finally
        {
            context.SwapPreferences(own);
        }
    }
}
