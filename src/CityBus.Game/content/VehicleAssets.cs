namespace CityBus.Game;

/// <summary>The vehicle assets the game ships, registered with the resources by path.</summary>
public static class VehicleAssets
{
    public static void Register(EngineContext context)
    {
        context.Resources.Register(VKD_Settings_1.ResourcePath, () => CreateSettings(context));
    }

    /// <summary>
    /// The shipped vehicle settings. The numbers are the stock ones: 50 physics steps a second, automatic
    /// gearbox, engines running from the start and overturned buses put back on their wheels. The control
    /// scheme comes from the player's choice.
    /// </summary>
    public static VKD_Settings_1 CreateSettings(EngineContext context)
    {
        var settings = new VKD_Settings_1
        {
            name = "VKD_Settings",
            VKDVersion = "CityBus 1.0",
            controllerType = ControlScheme.Resolve(context),
        };
        return settings;
    }
}
