namespace CityBus.Game;

/// <summary>
/// One wheel of a vehicle, between the vehicle controller and the engine's wheel collider on the same object.
/// So far it carries what the controller hands it and what the controller reads back; driving, friction,
/// skidmarks and the placing of the model come with the wheel model itself.
/// </summary>
public sealed class VKD_WheelCollider_1 : Behaviour
{
    [NotCopied] public VKD_Settings_1? VKDSettingsInstance;

    [NotCopied] private WheelCollider? _wheelCollider;

    /// <summary>The visible wheel; assigned by the controller at its set-up.</summary>
    public Transform? wheelModel;

    /// <summary>Wheel speed estimate, km/h, recomputed each physics step.</summary>
    public float wheelRPMToSpeed;

    /// <summary>Multiplier on the sideways stiffness, written by the traction helper (front wheels, 0..1).</summary>
    public float tractionHelpedSidewaysStiffness = 1f;

    public VKD_Settings_1 VKDSettings => VKD_Settings_1.Cached(ref VKDSettingsInstance);

    /// <summary>The engine wheel collider on the same object, looked up on first use.</summary>
    public WheelCollider? wheelCollider
    {
        get
        {
            if (_wheelCollider == null || !_wheelCollider.IsAlive) _wheelCollider = GetComponent<WheelCollider>();
            return _wheelCollider;
        }
    }
}
