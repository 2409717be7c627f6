using CityBus.Engine.Core;
using CityBus.Engine.Services;

namespace CityBus.Game.Vehicle.Customization;

/// <summary>
/// The wheel models the customizer offers. Each entry's <see cref="ChangableWheels.wheel"/> is a template
/// that the wheel change copies onto every visible wheel of a vehicle. A template is made as a left-hand
/// wheel (hub face towards −x); right-hand copies are mirrored.
/// </summary>
public sealed class VKD_ChangableWheels_1 : Asset
{
    /// <summary>Where the shipped list is registered with <see cref="Resources"/>.</summary>
    public const string ResourcePath = "VKD Assets/VKD_ChangableWheels";

    private static readonly ContextSlot<VKD_ChangableWheels_1?> instance = new();

    // A test host starts a fresh engine context; that context's resources are the ones to load from.
    private static readonly ContextSlot<EngineContext?> instanceContext = new();

    public ChangableWheels[] wheels = Array.Empty<ChangableWheels>();

    /// <summary>One offered wheel model.</summary>
    public sealed class ChangableWheels
    {
        public SceneObject? wheel;
    }

    /// <summary>The shipped list, loaded from <see cref="ResourcePath"/> on first use; null while none of this type is registered.</summary>
    public static VKD_ChangableWheels_1? Instance
    {
        get
        {
            var context = EngineContext.HasCurrent ? EngineContext.Current : null;
            if (!ReferenceEquals(instanceContext.Value, context))
            {
                instanceContext.Value = context;
                instance.Value = null;
            }
            if (instance.Value == null && context != null) instance.Value = Resources.Load<VKD_ChangableWheels_1>(ResourcePath);
            return instance.Value;
        }
    }
}
