using CityBus.Engine.Core;

namespace CityBus.Game.Platform;

/// <summary>Reaches the one advertising service of the running engine; the house service unless another was registered.</summary>
public static class AdService
{
    public static IAdService Current => EngineContext.Current.GetOrAddService<IAdService>(static () => new HouseAdService());

    /// <summary>Registers <paramref name="service"/> as the engine context's advertising service.</summary>
    public static void Register(EngineContext context, IAdService service) => context.SetService(service);
}
